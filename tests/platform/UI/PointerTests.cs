/*
 * Checks how scripted pointer input turns into button clicks, trigger events and the UI's pointer
 * state. Each test builds a new UIFixture, directly or through ButtonScene, and drives it with
 * Press, Move and Release; each of those scripts the input and ticks the world once, so an
 * assertion right after the call sees that frame's result. Those calls take screen pixels, while
 * elements are laid out in reference units at half scale with y up. Any state a press depends on
 * must therefore be set before Press is called.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class PointerTests
{
    private static readonly Vector2 ButtonCenter = UIFixture.Screen(Vector2.Zero);
    /// <summary>
    /// Reference (0, 600) maps to pixel (270, 180). The 400x200 button covers x 170 to 370 and y
    /// 430 to 530, so this point is on the screen but misses it.
    /// </summary>
    private static readonly Vector2 Outside = UIFixture.Screen(new Vector2(0, 600));

    private sealed class ButtonScene
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the fixture's canvas already
        /// exists when the button is built on it.
        /// </summary>
        public readonly UIFixture F = new();
        public readonly Button Button;
        public int Clicks;

        public ButtonScene()
        {
            var image = F.ImageAt("button", F.Canvas, Vector2.Zero, new Vector2(400, 200));
            Button = image.GameObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
        }

        /// <summary>
        /// Spans reference x -50 to 150, so it lies over ButtonCenter but not the whole button.
        /// Being created after the button, it is in front when both share a canvas.
        /// </summary>
        public Image Cover(Component parent) => F.ImageAt("cover", parent, new Vector2(50, 0), new Vector2(200, 200));
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_once()
    {
        var s = new ButtonScene();
        s.F.Press(ButtonCenter);
        Assert.True(s.Button.IsPressed);
        Assert.Equal(s.Button.GameObject, s.F.World.UI.PressedObject);
        Assert.Equal(0, s.Clicks);
        s.F.Move(ButtonCenter + new Vector2(10, 5)); // a little wobble stays over it
        s.F.Release(ButtonCenter + new Vector2(10, 5));
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Button.IsPressed);
        s.F.Move(ButtonCenter);
        Assert.Equal(1, s.Clicks);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)] // tapped beside it
    [InlineData(true, true, 0)]   // the pointer is already held elsewhere: not a new press
    public void A_press_and_release_within_one_frame_is_a_click(bool onTheButton, bool heldBefore, int clicks)
    {
        var s = new ButtonScene();
        var log = new List<string>();
        var trigger = s.Button.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, () => log.Add("down"));
        trigger.Add(EventTriggerType.PointerUp, () => log.Add("up"));
        // The press starts off the button and is never released, so the pointer is still down when
        // the tap arrives.
        if (heldBefore) s.F.Press(Outside);

        s.F.Input.Tap(onTheButton ? ButtonCenter : Outside);
        s.F.World.Tick(1f / 60f);
        Assert.Equal(clicks, s.Clicks);
        // The trigger must agree with the button: a counted tap gives both events in order within
        // one tick, and a rejected one gives neither, not even a lone "up".
        Assert.Equal(clicks == 1 ? new[] { "down", "up" } : [], log);
        Assert.False(s.Button.IsPressed);

        s.F.World.Tick(1f / 60f); // the tap was one frame's; it does not click again
        Assert.Equal(clicks, s.Clicks);
        // The tap must leave an earlier hold as it was, and must not leave the pointer held when
        // there was none.
        Assert.Equal(heldBefore, s.F.World.Input.PointerHeld);
    }

    /// <summary>
    /// The first seven values block the click and the last seven allow it. A new value needs an
    /// InlineData row to run at all, and a switch case or a step after the press to have any
    /// effect; without one it silently tests a plain click.
    /// </summary>
    public enum Setup
    {
        NotInteractable, GroupNotInteractable, CoveredByImage, CoveredByHigherCanvas, ReleasedElsewhere,
        MadeNonInteractableWhilePressed, ButtonDisabled,
        DraggedOutAndBack, CoverIgnoresRaycasts, CoverUnderTransparentGroup, CoverUnderPassThroughGroup,
        CoverIsDisabled, CoverIsText, CoverUnderLowerCanvas,
    }

    [Theory]
    [InlineData(Setup.NotInteractable, 0)]
    [InlineData(Setup.GroupNotInteractable, 0)]
    [InlineData(Setup.CoveredByImage, 0)]
    [InlineData(Setup.CoveredByHigherCanvas, 0)]
    [InlineData(Setup.ReleasedElsewhere, 0)]
    [InlineData(Setup.MadeNonInteractableWhilePressed, 0)]
    [InlineData(Setup.ButtonDisabled, 0)]
    [InlineData(Setup.DraggedOutAndBack, 1)]
    [InlineData(Setup.CoverIgnoresRaycasts, 1)]
    [InlineData(Setup.CoverUnderTransparentGroup, 1)]
    [InlineData(Setup.CoverUnderPassThroughGroup, 1)]
    [InlineData(Setup.CoverIsDisabled, 1)]
    [InlineData(Setup.CoverIsText, 1)]
    [InlineData(Setup.CoverUnderLowerCanvas, 1)]
    public void A_click_needs_an_interactable_uncovered_button_under_press_and_release(Setup setup, int clicks)
    {
        var s = new ButtonScene();
        var f = s.F;
        var release = ButtonCenter;
        switch (setup)
        {
            case Setup.NotInteractable: s.Button.Interactable = false; break;
            // The group sits on the canvas, not the button, so this shows that a group on an
            // ancestor switches the button off.
            case Setup.GroupNotInteractable: f.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Setup.CoveredByImage: s.Cover(f.Canvas); break;
            case Setup.CoveredByHigherCanvas: s.Cover(f.NewCanvas("popup", 5)); break;
            case Setup.ReleasedElsewhere: release = Outside; break;
            case Setup.ButtonDisabled: s.Button.Enabled = false; break;
            case Setup.CoverIgnoresRaycasts: s.Cover(f.Canvas).RaycastTarget = false; break;
            // Alpha 0 hides the cover, and a hidden cover must not block the press.
            case Setup.CoverUnderTransparentGroup: AddGroup(s.Cover(f.Canvas)).Alpha = 0f; break;
            case Setup.CoverUnderPassThroughGroup: AddGroup(s.Cover(f.Canvas)).BlocksRaycasts = false; break;
            case Setup.CoverIsDisabled: s.Cover(f.Canvas).Enabled = false; break;
            case Setup.CoverIsText:
                // The label is as large as the button and created after it, so only its being Text
                // lets the press through.
                f.Element("label", f.Canvas, Vector2.Zero, new Vector2(400, 200)).GameObject.AddComponent<Text>().Value = "Play";
                break;
            case Setup.CoverUnderLowerCanvas:
                // Drawn first although created later: the button's canvas is on top.
                s.Cover(f.NewCanvas("backdrop", -1));
                break;
        }

        f.Press(ButtonCenter);
        // Runs between the press and release ticks: the press is accepted, and the button is
        // already non-interactable when the release is handled.
        if (setup == Setup.MadeNonInteractableWhilePressed) s.Button.Interactable = false;
        // Each Move ticks a frame, so the UI really sees the pointer leave and return; only where
        // the release lands decides the click.
        if (setup == Setup.DraggedOutAndBack) { f.Move(Outside); f.Move(ButtonCenter); }
        f.Release(release);
        Assert.Equal(clicks, s.Clicks);
    }

    private static CanvasGroup AddGroup(Image cover) => cover.GameObject.AddComponent<CanvasGroup>();

    [Fact]
    public void Event_trigger_gets_down_on_a_press_inside_it_and_up_wherever_the_release_is()
    {
        var f = new UIFixture();
        var strip = f.Element("strip", f.Canvas, Vector2.Zero, new Vector2(800, 300));
        var trigger = strip.GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.Add(EventTriggerType.PointerUp, () => log.Add("up"));
        // The returned entry is kept as the handle for RemoveEntry below. "up" is registered
        // first, so the logged order comes from the events and not from registration.
        var down = trigger.Add(EventTriggerType.PointerDown, () => log.Add("down"));
        // The press lands on a child graphic; the trigger above it handles it.
        f.ImageAt("icon", strip, Vector2.Zero, new Vector2(100, 100));

        f.Press(ButtonCenter);
        Assert.Equal(new[] { "down" }, log);
        f.Move(Outside);
        f.Release(Outside);
        Assert.Equal(new[] { "down", "up" }, log);

        Assert.True(trigger.RemoveEntry(down));
        f.Press(ButtonCenter);
        f.Release(ButtonCenter);
        // With its down entry gone the trigger still takes the press, because the release adds
        // another "up".
        Assert.Equal(new[] { "down", "up", "up" }, log);

        trigger.Clear();
        f.Press(ButtonCenter);
        f.Release(ButtonCenter);
        Assert.Equal(3, log.Count);
        Assert.Empty(trigger.Entries);
    }

    [Fact]
    public void A_button_and_a_trigger_on_one_object_both_take_the_press()
    {
        var s = new ButtonScene();
        var log = new List<string>();
        var trigger = s.Button.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, () => log.Add("down"));
        trigger.Add(EventTriggerType.PointerUp, () => log.Add("up"));
        s.Button.OnClick.AddListener(() => log.Add("click"));

        s.F.Press(ButtonCenter);
        s.F.Release(ButtonCenter);
        // The click comes after the trigger's "up", although one release tick produces both.
        Assert.Equal(new[] { "down", "up", "click" }, log);
    }

    [Fact]
    public void A_trigger_replaced_during_set_up_is_the_only_one_that_fires()
    {
        var f = new UIFixture();
        var image = f.ImageAt("button", f.Canvas, Vector2.Zero, new Vector2(400, 200));
        int oldCalls = 0, newCalls = 0;
        image.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, () => oldCalls++);
        // No tick runs between the removal and the new component, so the old trigger must be out
        // of play by the next press. GetComponent is called while only the old one exists, which
        // keeps the lookup unambiguous.
        f.World.Destroy(image.GetComponent<EventTrigger>());
        image.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, () => newCalls++);

        f.Press(ButtonCenter);
        Assert.Equal((0, 1), (oldCalls, newCalls));
    }

    [Fact]
    public void The_pointer_accessors_follow_a_drag()
    {
        var s = new ButtonScene();
        var ui = s.F.World.UI;
        s.F.Move(ButtonCenter);
        Assert.True(s.Button.IsHovered);
        Assert.True(ui.IsPointerOverUI);
        s.F.Press(ButtonCenter);
        // Moves to pixel (300, 476), still on the button, so the pressed colour is expected below.
        // DragDelta is the pixel offset from PressPosition, not scaled to reference units.
        s.F.Move(ButtonCenter + new Vector2(30, -4));
        Assert.Equal(ButtonCenter, ui.PressPosition);
        Assert.Equal(new Vector2(30, -4), ui.DragDelta);
        Assert.Equal(s.Button.PressedColor, s.Button.StateColor);
        // The move and the release share one tick, so hover, drag and pressed object must all be
        // cleared after a single frame.
        s.F.Release(Outside);
        Assert.Equal(Vector2.Zero, ui.DragDelta);
        Assert.False(ui.IsPointerOverUI);
        Assert.False(s.Button.IsHovered);
        Assert.Null(ui.PressedObject);
    }

}
