/*
 * Checks selection buttons inside a horizontal scroll strip: scaling, haptic pulses, scrolling
 * limits and the difference between a tap and a drag. Strip builds a small world with its own
 * scripted input and recording haptics, and offers Tap, Drag and Step so that the tests speak in
 * gestures. A gesture presses at a screen position, ticks frames at 60 per second and releases,
 * then waits until the animations are over. Scales and positions are therefore read at rest.
 */
using System.Numerics;
using Game.Scripts.UI;
using Platform;
using Platform.Input;
using Platform.Services;
using Platform.UI;

namespace Game.Tests.UI;

public class SelectionKitTests
{
    /// <summary>A 600-wide viewport with a 1400-wide strip of three selectable buttons, its left edge on the viewport's.</summary>
    private sealed class Strip
    {
        public readonly World World = new();
        public readonly ScriptedInput Input;
        public readonly RecordingHaptics Haptics = new();
        public readonly SelectionGroupScrollRect Rect;
        public readonly RectTransform Content;
        public readonly List<SelectionButton> Buttons = new();

        /// <summary>
        /// A width below the viewport's 600 gives a strip with nothing to scroll, and selectable
        /// false gives buttons that refuse selection.
        /// </summary>
        public Strip(float contentWidth = 1400f, bool selectable = true)
        {
            Input = new ScriptedInput(World);
            World.Input.Source = Input;
            World.Services.Haptics = Haptics;
            using (World.BeginBuild())
            {
                var canvasRt = RectTransform.Create(World, "Canvas");
                canvasRt.GameObject.AddComponent<Canvas>();
                var viewport = UiFactory.Rect(World, "Viewport", canvasRt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(600f, 200f));
                // The anchor is the viewport's left middle, so placing the centre at half the
                // width puts the left edge on the viewport's: 700 for a width of 1400.
                Content = UiFactory.Rect(World, "Content", viewport.Transform, new Vector2(0f, 0.5f), new Vector2(contentWidth / 2f, 0f), new Vector2(contentWidth, 200f));
                UiFactory.Image(Content, null, new Color(1f, 1f, 1f, 0.1f), raycastTarget: true);
                Rect = viewport.GameObject.AddComponent<SelectionGroupScrollRect>();
                Rect.content = Content;
                Rect.viewport = viewport;
                Rect.scrollThreshold = 20f;
                for (int i = 0; i < 3; i++)
                {
                    // Centres lie 200, 600 and 1000 from the strip's left edge, so the buttons,
                    // 160 wide, leave gaps of 240.
                    var rt = UiFactory.Rect(World, "Button" + i, Content.Transform, new Vector2(0f, 0.5f), new Vector2(200f + i * 400f, 0f), new Vector2(160f, 160f));
                    UiFactory.Image(rt, null, Color.White, raycastTarget: true);
                    rt.GameObject.AddComponent<Button>();
                    var b = rt.GameObject.AddComponent<SelectionButton>();
                    b.isSelectable = selectable;
                    b._groupScrollRect = Rect;
                    Buttons.Add(b);
                }
            }
            // A frame passes before Initialize. The buttons come last and in a loop of their own,
            // because each is given the list of all three, which must be full by then.
            Step(1);
            Rect.Initialize();
            foreach (var b in Buttons) b.Initialize(Buttons);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Tick(1f / 60f);
        }

        /// <summary>
        /// Asked again for each gesture, because the buttons move with the strip. A button with no
        /// screen rectangle fails here instead of giving a useless point.
        /// </summary>
        public Vector2 Centre(Component c)
        {
            Assert.True(RectTransform.Ensure(c.GameObject).TryGetScreenRect(out var r));
            return r.Center;
        }

        /// <summary>
        /// The two frames with the pointer down let the press be seen before the release.
        /// </summary>
        public void Tap(SelectionButton b)
        {
            Input.Press(Centre(b));
            Step(2);
            Input.Release();
            Step(20); // the 0.15 s pulses end
        }

        /// <summary>
        /// The way is split into ten equal moves, a frame each, so the scroll threshold is crossed
        /// in mid-drag as with a real finger. A single jump would not show whether the strip starts
        /// smoothly.
        /// </summary>
        public void Drag(Vector2 from, float dx)
        {
            Input.Press(from);
            Step(2);
            for (int i = 1; i <= 10; i++)
            {
                Input.MoveTo(from + new Vector2(dx * i / 10f, 0f));
                Step(1);
            }
            Input.Release();
            Step(20);
        }

        /// <summary>
        /// Reads x for the whole scale.
        /// </summary>
        public float Scale(SelectionButton b) => b.Transform.LocalScale.X;
    }

    [Fact]
    public void ATapSelectsAtOneFifteenAndReturnsTheOtherToItsBase()
    {
        var s = new Strip();
        s.Tap(s.Buttons[0]);
        Assert.Equal(1.15f, s.Scale(s.Buttons[0]), 3);
        s.Tap(s.Buttons[1]);
        Assert.Equal((false, true), (s.Buttons[0].isSelected, s.Buttons[1].isSelected));
        // Rounded first, because a tuple is compared exactly and the animated scale may be off in
        // the last digits.
        Assert.Equal((1f, 1.15f), (MathF.Round(s.Scale(s.Buttons[0]), 3), MathF.Round(s.Scale(s.Buttons[1]), 3)));
        Assert.All(s.Haptics.Pulses, p => Assert.Equal((HapticKind.LightImpact, false), p));
        // Two taps give two pulses, so the button that loses its selection adds none.
        Assert.Equal(2, s.Haptics.Pulses.Count);
    }

    [Fact]
    public void PressingTheSelectedButtonTakesItBackToItsBaseAndReleasingGrowsItAgain()
    {
        var s = new Strip();
        var b = s.Buttons[0];
        s.Tap(b);
        // Tap is not used here, because the scale has to be read while the pointer is still down.
        s.Input.Press(s.Centre(b));
        s.Step(20);
        Assert.Equal(1f, s.Scale(b), 3);
        s.Input.Release();
        s.Step(20);
        Assert.Equal(1.15f, s.Scale(b), 3);
        Assert.True(b.isSelected);
    }

    [Fact]
    public void ADragFromAButtonScrollsTheStripWithinItsBoundsAndSelectsNothing()
    {
        var s = new Strip();
        // The limits are half the difference in width to either side: (1400 - 600) / 2 = 400. The
        // strip starts at the upper one, with its left edge in view.
        Assert.Equal((-400f, 400f), (s.Rect.minScrollCoordX, s.Rect.maxScrollCoordX));
        float start = s.Content.Transform.LocalPosition.X;
        s.Drag(s.Centre(s.Buttons[1]), -150f);
        // Moves of 15 px: the scroll starts at the second (30 px, past the 20 px threshold), from there, so the strip never jumps.
        Assert.Equal(start - (150f - 30f), s.Content.Transform.LocalPosition.X, 0);
        Assert.DoesNotContain(s.Buttons, b => b.isSelected);
        Assert.False(s.Rect.isScrolling);

        // Far more than the room left, so the strip must stop at its limit. The next drag does the
        // same the other way.
        s.Drag(s.Centre(s.Buttons[1]), -2000f);
        Assert.Equal(-400f, s.Content.Transform.LocalPosition.X, 0);
        s.Drag(s.Centre(s.Buttons[1]), 3000f);
        Assert.Equal(400f, s.Content.Transform.LocalPosition.X, 0);
        // Initialising again after scrolling must give the same limits, so they may not build on
        // the earlier ones.
        s.Rect.Initialize();
        Assert.Equal((-400f, 400f), (s.Rect.minScrollCoordX, s.Rect.maxScrollCoordX));
    }

    [Fact]
    public void AStripNarrowerThanItsViewportHasItsBoundsTheWrongWayRoundAndClampsToOne()
    {
        var s = new Strip(contentWidth: 400f);
        Assert.True(s.Rect.minScrollCoordX > s.Rect.maxScrollCoordX);
        // With the limits crossed no value lies between them in the usual sense, so far left,
        // middle and far right must all land exactly on one of the two.
        foreach (float x in new[] { -1000f, 0f, 1000f })
            Assert.Contains(s.Rect.Clamp(x), new[] { s.Rect.minScrollCoordX, s.Rect.maxScrollCoordX });
    }

    [Fact]
    public void AButtonThatIsNotSelectableIgnoresSelectAndGivesNoPulse()
    {
        var s = new Strip(selectable: false);
        s.Tap(s.Buttons[0]);
        // Calls Select directly as well, so the refusal must lie in the button and not just in its
        // handling of the pointer.
        s.Buttons[1].Select();
        s.Step(20);
        Assert.DoesNotContain(s.Buttons, b => b.isSelected);
        Assert.Empty(s.Haptics.Pulses);
        Assert.Equal(1f, s.Scale(s.Buttons[0]), 3);
    }

    [Fact]
    public void BasicAttributesPulseThePlainButtonAndCallBackOnPress()
    {
        var s = new Strip();
        int calls = 0;
        var plain = s.Buttons[2].GetComponent<Button>()!;
        // The third button also carries a SelectionButton. Its triggers are taken off first, so
        // the scale and the pulse below come from ApplyBasicAttributes alone.
        ExtensionMethods.RemoveTriggers(plain.GameObject);
        s.Step(1);
        plain.ApplyBasicAttributes(playHaptic: true, pulseAmplitude: 0.2f, pulseDuration: 0.2f, () => calls++);
        s.Input.Press(s.Centre(plain));
        // Fifteen frames are 0.25 s, longer than the 0.2 s pulse, so the button rests at 1 - 0.2 =
        // 0.8 while held.
        s.Step(15);
        Assert.Equal(0.8f, plain.Transform.LocalScale.X, 3);
        // Read before the release, which shows that the press itself makes the call.
        Assert.Equal(1, calls);
        Assert.Equal((HapticKind.LightImpact, false), s.Haptics.Pulses.Single());
        s.Input.Release();
        s.Step(15);
        Assert.Equal(1f, plain.Transform.LocalScale.X, 3);
    }
}
