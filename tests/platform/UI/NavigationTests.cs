using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Three buttons: Left and Right side by side (Right is the main one), Back below them (the cancel one);
    /// a key pressed is held for one frame and let go on the next.
    /// </summary>
    private sealed class Menu
    {
        public readonly UIFixture F = new();
        public readonly Button Left, Right, Back;
        public readonly List<string> Clicks = new();
        public bool GameSawEsc;

        public Menu()
        {
            Left = Add("Left", new Vector2(-250, 200));
            Right = Add("Right", new Vector2(250, 200));
            Right.IsDefault = true;
            Back = Add("Back", new Vector2(0, -300));
            Back.IsCancel = true;
            // Game code reading keys after the UI, as a behaviour's Update does.
            F.World.CreateObject("game").AddComponent<EscReader>().Seen = () => GameSawEsc = true;
            F.World.Tick(1f / 60f);
        }

        private Button Add(string name, Vector2 at)
        {
            var b = F.ImageAt(name, F.Canvas, at, new Vector2(300, 150)).GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public void Key(Key k)
        {
            F.Input.HoldKey(k);
            F.World.Tick(1f / 60f);
            F.Input.ReleaseKey(k);
            F.World.Tick(1f / 60f);
        }

        public Button? Focused => F.World.UI.Navigation.Focused;
    }

    private sealed class EscReader : Component
    {
        public Action? Seen;
        protected override void Update() { if (Input.GetKeyDown(Platform.Input.Key.Escape)) Seen?.Invoke(); }
    }

    [Theory]
    [InlineData(Key.Enter, "Right")]
    [InlineData(Key.Space, "Right")]
    [InlineData(Key.GamepadA, "Right")]
    [InlineData(Key.Escape, "Back")]
    [InlineData(Key.GamepadB, "Back")]
    [InlineData(Key.GamepadBack, "Back")]
    public void WithNoFocusTheKeysPressTheMainOrTheCancelButton(Key key, string pressed)
    {
        var m = new Menu();
        m.Key(key);
        Assert.Equal([pressed], m.Clicks);
        Assert.False(m.GameSawEsc); // taken by the UI: the game does not also read it as its own Esc
        Assert.Null(m.Focused);
    }

    [Fact]
    public void ArrowsTabAndTheDpadWalkTheFocusAndEnterPressesTheFocusedButton()
    {
        var m = new Menu();
        m.Key(Key.Down);                 // the first key only shows the focus, on the main button
        Assert.Same(m.Right, m.Focused);
        m.Key(Key.Left);
        Assert.Same(m.Left, m.Focused);
        m.Key(Key.Left);                 // nothing further left: stays
        Assert.Same(m.Left, m.Focused);
        m.Key(Key.DpadDown);
        Assert.Same(m.Back, m.Focused);
        m.Key(Key.Up);
        Assert.Same(m.Left, m.Focused);  // the nearest above
        m.Key(Key.Tab);                  // reading order: Left, Right, Back
        Assert.Same(m.Right, m.Focused);
        m.Key(Key.Tab);
        Assert.Same(m.Back, m.Focused);
        m.Key(Key.Tab);
        Assert.Same(m.Left, m.Focused);
        m.F.Input.HoldKey(Key.LeftShift);
        m.Key(Key.Tab);
        Assert.Same(m.Back, m.Focused);
        m.F.Input.ReleaseKey(Key.LeftShift);
        m.Key(Key.Enter);
        Assert.Equal(["Back"], m.Clicks);
    }

    [Fact]
    public void AModalBackdropHidesTheButtonsBehindItFromKeysAsFromThePointer()
    {
        var m = new Menu();
        var modal = m.F.NewCanvas("modal", 5);
        var dim = m.F.ImageAt("dim", modal, Vector2.Zero, new Vector2(1080, 1920));
        var ok = dim.GameObject.AddComponent<Button>();
        ok.IsDefault = true;
        ok.OnClick.AddListener(() => m.Clicks.Add("Ok"));
        m.F.World.Tick(1f / 60f);
        m.Key(Key.Enter);
        m.Key(Key.Escape);               // no cancel button on the modal: nothing pressed, the game gets Esc
        m.Key(Key.Down);
        Assert.Equal(["Ok"], m.Clicks);
        Assert.True(m.GameSawEsc);
        Assert.Same(ok, m.Focused);

        modal.GameObject.SetActive(false);
        m.F.World.Tick(1f / 60f);
        Assert.Null(m.Focused);          // the focused button went away
        m.Key(Key.Enter);
        Assert.Equal(["Ok", "Right"], m.Clicks);
    }

    [Fact]
    public void AnInactiveOrNonInteractableButtonIsNeverPressedByKeys()
    {
        var m = new Menu();
        m.Right.Interactable = false;
        m.Back.GameObject.SetActive(false);
        m.Key(Key.Enter);
        m.Key(Key.Escape);
        Assert.Empty(m.Clicks);
        m.Key(Key.Right);
        Assert.Same(m.Left, m.Focused);
    }

    [Fact]
    public void TheLastDeviceFollowsKeysPadsAndTheRealPointerButNotTheVirtualFinger()
    {
        var f = new UIFixture();
        var input = f.World.Input;
        input.AxisSteersPointer = true;
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        f.Input.HoldKey(Key.Enter);
        f.World.Tick(1f / 60f);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        Assert.False(f.World.UI.Navigation.FocusVisible); // nothing focused yet
        f.Input.ReleaseKey(Key.Enter);
        f.Input.HoldKey(Key.GamepadA);
        f.World.Tick(1f / 60f);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // Keys steering: the finger goes down and moves, and that is still the keyboard.
        f.Input.HorizontalAxis = 1f;
        for (int i = 0; i < 5; i++) f.World.Tick(1f / 60f);
        Assert.True(input.PointerHeld && input.PointerIsVirtual);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        f.Input.HorizontalAxis = 0f;
        f.World.Tick(1f / 60f);
        f.World.Tick(1f / 60f);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        f.Move(new Vector2(100, 100));
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }

    [Fact]
    public void TheVirtualFingerNeverPressesAButtonItPassesOver()
    {
        var f = new UIFixture();
        f.World.Input.AxisSteersPointer = true;
        int clicks = 0;
        // A button right where the finger comes down.
        var at = new Vector2(0, (480 - VirtualFinger.Y) * 2);
        f.ImageAt("b", f.Canvas, at, new Vector2(600, 300)).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        f.World.Tick(1f / 60f);
        f.Input.HorizontalAxis = 0.2f;
        for (int i = 0; i < 10; i++) f.World.Tick(1f / 60f);
        f.Input.HorizontalAxis = 0f;
        f.World.Tick(1f / 60f);
        Assert.Equal(0, clicks);
        Assert.Null(f.World.UI.PressedObject);
    }
}

public class VirtualFingerTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AHeldAxisMovesTheFingerTheSameDistancePerSecondAtAnyFrameRate(int fps)
    {
        // The distance the game sees is the sum of moves between held frames: the first frame of a touch counts none.
        var finger = new VirtualFinger();
        float seen = 0f;
        Vector2? last = null;
        int frames = fps * 2; // long enough to re-grip at the edge
        for (int i = 0; i < frames; i++)
        {
            if (finger.Step(1f, 1f / fps, 540f, out var at))
            {
                if (last is { } l) seen += at.X - l.X;
                last = at;
            }
            else last = null;
        }
        // Two seconds at full tilt; what the last frames still owe is paid on the next, so allow one frame's worth.
        float expected = VirtualFinger.PixelsPerSecond * 2f;
        Assert.InRange(seen, expected - VirtualFinger.PixelsPerSecond * 2.5f / fps, expected + 0.01f);
    }

    [Fact]
    public void LettingGoLiftsTheFingerAndForgetsWhatWasOwed()
    {
        var finger = new VirtualFinger();
        Assert.True(finger.Step(-0.5f, 0.05f, 540f, out var first));
        Assert.Equal(new Vector2(270f, VirtualFinger.Y), first);
        Assert.True(finger.Step(-0.5f, 0.05f, 540f, out var second));
        // Both frames' travel: the press frame's is paid here.
        Assert.Equal(270f - 0.5f * VirtualFinger.PixelsPerSecond * 0.1f, second.X, 3);
        Assert.False(finger.Step(0f, 0.05f, 540f, out _));
        Assert.True(finger.Step(1f, 0.05f, 540f, out var again));
        Assert.Equal(270f, again.X);
    }

    [Fact]
    public void AtTheScreenEdgeTheFingerLiftsForAFrameAndComesDownInTheMiddle()
    {
        var finger = new VirtualFinger();
        bool lifted = false;
        for (int i = 0; i < 200 && !lifted; i++) lifted = !finger.Step(1f, 0.05f, 540f, out _);
        Assert.True(lifted);
        Assert.True(finger.Step(1f, 0.05f, 540f, out var p));
        Assert.Equal(270f, p.X);
    }
}
