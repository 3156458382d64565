/*
 * Checks that hover and clicks follow changes in the UI while the pointer stays put. The tests
 * build a UIFixture world, park the pointer at one screen point, alter the scene, then advance a
 * single frame without new pointer input. The order matters: the altering step must come after the
 * pointer has settled, so that only the scene change can explain a different result.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// The pointer pass is kept while the pointer is still and nothing it looked at changed: each change that moves what
/// lies under a still pointer must be seen in the very next frame.
/// </summary>
public class PointerPassTests
{
    // Inside the 200 x 100 pixel button, 80 pixels right of its centre: a narrower or turned button no longer covers it.
    private static readonly Vector2 Still = UIFixture.Screen(Vector2.Zero) + new Vector2(80f, 0f);

    /// <summary>
    /// A new value needs both an InlineData row and a switch case; without a case nothing changes,
    /// the button stays hovered and the asserts fail.
    /// </summary>
    public enum Change
    {
        Scaled, Turned, Resized, Moved, GroupTransparent, GroupPassesThrough, NotARaycastTarget, GraphicDisabled,
        Deactivated, Destroyed, CoveredByANewImage, CoveringCanvasRaised,
    }

    [Theory]
    [InlineData(Change.Scaled)]
    [InlineData(Change.Turned)]
    [InlineData(Change.Resized)]
    [InlineData(Change.Moved)]
    [InlineData(Change.GroupTransparent)]
    [InlineData(Change.GroupPassesThrough)]
    [InlineData(Change.NotARaycastTarget)]
    [InlineData(Change.GraphicDisabled)]
    [InlineData(Change.Deactivated)]
    [InlineData(Change.Destroyed)]
    [InlineData(Change.CoveredByANewImage)]
    [InlineData(Change.CoveringCanvasRaised)]
    public void AChangeUnderAStillPointerIsSeenInTheNextFrame(Change change)
    {
        var f = new UIFixture();
        var image = f.ImageAt("button", f.Canvas, Vector2.Zero, new Vector2(400, 200));
        var button = image.GameObject.AddComponent<Button>();
        var group = image.GameObject.AddComponent<CanvasGroup>();
        // Order -1 puts this canvas below the fixture's, which has 0, so its larger image starts
        // out behind the button.
        var lower = f.NewCanvas("lower", -1);
        f.ImageAt("cover", lower, Vector2.Zero, new Vector2(600, 300));
        f.Move(Still);
        // Move has already ticked once; this second frame passes with the pointer at rest, before
        // the change.
        f.World.Tick(1f / 60f);
        Assert.True(button.IsHovered);

        switch (change)
        {
            // Half width drops from 100 to 50 pixels, short of the pointer's 80.
            case Change.Scaled: image.Transform.LocalScale = new Vector3(0.5f, 1f, 1f); break;
            case Change.Turned: image.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 90f); break;
            case Change.Resized: image.RectTransform.SizeDelta = new Vector2(100, 200); break;
            // 400 units is 200 pixels up, beyond the button's 50 pixel half height.
            case Change.Moved: image.RectTransform.AnchoredPosition = new Vector2(0, 400); break;
            case Change.GroupTransparent: group.Alpha = 0f; break;
            case Change.GroupPassesThrough: group.BlocksRaycasts = false; break;
            case Change.NotARaycastTarget: image.RaycastTarget = false; break;
            case Change.GraphicDisabled: image.Enabled = false; break;
            case Change.Deactivated: image.GameObject.SetActive(false); break;
            case Change.Destroyed: f.World.Destroy(image.GameObject); break;
            case Change.CoveredByANewImage: f.ImageAt("new cover", f.Canvas, Vector2.Zero, new Vector2(600, 300)); break;
            case Change.CoveringCanvasRaised: lower.SortingOrder = 5; break;
        }
        f.World.Tick(1f / 60f);
        Assert.False(button.IsHovered);
        // Null is expected even where the plain cover image still lies under the pointer.
        Assert.Null(f.World.UI.HoveredObject);
    }

    [Fact]
    public void AButtonThatComesUnderAStillPointerIsHoveredAndClicked()
    {
        var f = new UIFixture();
        var image = f.ImageAt("button", f.Canvas, Vector2.Zero, new Vector2(400, 200));
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        image.RaycastTarget = false;
        // This press and release miss the button, so the final count of 1 also proves they added
        // no click.
        f.Press(Still);
        f.Release(Still);
        Assert.False(f.World.UI.IsPointerOverUI);

        image.RaycastTarget = true;
        f.World.Tick(1f / 60f);
        Assert.True(button.IsHovered);
        f.Press(Still);
        f.Release(Still);
        Assert.Equal(1, clicks);
    }
}
