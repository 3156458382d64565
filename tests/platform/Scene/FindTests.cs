/*
 * Checks which objects and components a world's searches return, by tag and by component type.
 * Each test calls Scene for a fresh world holding one marker under an inactive parent, one
 * disabled marker and one that is fully live, then searches it. No test ticks the world, so the
 * results depend on state that changes take effect on at once.
 */
namespace Platform.Tests.Scene;

public class FindTests
{
    private sealed class Marker : Component { public string Label = ""; }

    private static (World World, Marker Hidden, Marker Disabled, Marker Shown) Scene()
    {
        var world = new World();
        var hiddenParent = world.CreateObject("hiddenParent");
        var hidden = world.CreateObject("hidden", hiddenParent.Transform);
        hidden.Tag = "Card";
        var hiddenMarker = hidden.AddComponent<Marker>();
        hiddenMarker.Label = "hidden";
        hiddenParent.SetActive(false);

        var disabled = world.CreateObject("disabled").AddComponent<Marker>();
        disabled.Label = "disabled";
        disabled.Enabled = false;

        var shown = world.CreateObject("shown");
        shown.Tag = "Card";
        var shownMarker = shown.AddComponent<Marker>();
        shownMarker.Label = "shown";
        return (world, hiddenMarker, disabled, shownMarker);
    }

    [Fact]
    public void FindWithTag_SkipsObjectsUnderAnInactiveParent()
    {
        var (world, hidden, _, shown) = Scene();

        Assert.Same(shown.GameObject, world.FindWithTag("Card"));
        Assert.Equal([shown.GameObject], world.FindAllWithTag("Card"));

        // Both tagged objects now match, and the single search returns the hidden one, which was
        // created before the shown one.
        hidden.GameObject.Transform.Parent!.GameObject.SetActive(true);
        Assert.Same(hidden.GameObject, world.FindWithTag("Card"));
        Assert.Null(world.FindWithTag("card")); // tags compare exactly
    }

    [Fact]
    public void FindObjectsOfType_ExcludesInactiveAndDisabled_UnlessAsked()
    {
        var (world, _, _, shown) = Scene();

        Assert.Same(shown, world.FindObjectOfType<Marker>());
        Assert.Equal(["shown"], world.FindObjectsOfType<Marker>().Select(m => m.Label));
        Assert.Equal(["hidden", "disabled", "shown"], world.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Label));
    }

    [Fact]
    public void DestroyedObjects_AreNotFound_EvenBeforeTheirTeardown()
    {
        var (world, hidden, disabled, shown) = Scene();

        world.Destroy(shown.GameObject);
        // This destroys the component alone and leaves its object in place. The remaining "Card"
        // object still sits under an inactive parent, so the tag search below finds nothing, while
        // the search that includes inactive ones still returns its marker.
        world.Destroy(disabled);

        Assert.Null(world.FindWithTag("Card"));
        Assert.Null(world.FindObjectOfType<Marker>());
        Assert.Equal([hidden], world.FindObjectsOfType<Marker>(includeInactive: true));
    }
}
