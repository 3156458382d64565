using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.UI;

using Player = Game.Scripts.Gameplay.Character.Player;

public class KeysAndPadsTests
{
    /// <summary>
    /// The key is down for one whole frame and up for the next, so two presses in a row are seen as
    /// two and not as one long hold.
    /// </summary>
    private static void Press(GameWorld g, Key key)
    {
        g.Input.HoldKey(key);
        g.Step();
        g.Input.ReleaseKey(key);
        g.Step();
    }

    public static TheoryData<string, Key, bool> Devices => new()
    {
        { "keyboard", Key.Enter, false },
        { "keyboard", Key.Space, false },
        { "pad", Key.GamepadA, true },
    };

    /// <summary>
    /// A whole level and the next one's start without the pointer: the main button starts it, the axis steers
    /// (arrow keys, or a pad's stick) through the virtual finger, the end screen's button goes on.
    /// </summary>
    [Theory, MemberData(nameof(Devices))]
    public void ALevelPlaysFromStartToTheNextWithKeysOrAPadAlone(string device, Key submit, bool pad)
    {
        _ = device;
        var g = new GameWorld();
        g.World.Input.AxisSteersPointer = true;
        g.Step(2);
        Press(g, submit);
        Assert.Equal(UIState.ActionPhase, UIManager.Instance!.GetCurrentState());

        var holder = Player.Instance!._handHolder!;
        float minX = 0f, maxX = 0f;
        g.Input.AxisFromGamepad = pad;
        int frame = 0;
        g.StepUntil(() =>
        {
            // Weave: a second to one side, a second to the other; a pad's stick half pushed.
            frame++;
            float side = frame / 60 % 2 == 0 ? 1f : -1f;
            g.Input.HorizontalAxis = pad ? side * 0.6f : side;
            minX = MathF.Min(minX, holder.LocalPosition.X);
            maxX = MathF.Max(maxX, holder.LocalPosition.X);
            return UIManager.Instance.GetCurrentState() is UIState.Finish or UIState.Lose;
        }, 180f, "the level to end");
        g.Input.HorizontalAxis = 0f;
        Assert.True(maxX > 0.05f && minX < -0.05f, $"the hand only went from {minX} to {maxX}");
        Assert.Equal(pad ? InputDevice.Gamepad : InputDevice.Keyboard, g.World.Input.LastDevice);

        bool won = UIManager.Instance.GetCurrentState() == UIState.Finish;
        if (won) g.WaitForButton(GameUi.NextButtonName);
        else g.Step(30);
        int starts = g.Analytics.Events.Count;
        Press(g, submit);
        if (won)
        {
            Assert.Equal(UIState.Start, UIManager.Instance.GetCurrentState());
            Press(g, submit);
        }
        else g.Step(1); // TRY AGAIN starts the level itself
        Assert.Equal(UIState.ActionPhase, UIManager.Instance.GetCurrentState());
        Assert.Equal(starts + 1, g.Analytics.Events.Count);
    }

    /// <summary>
    /// A sixth of a second is a whole number of frames at each rate: 5 at 30, 10 at 60 and 24 at
    /// 144.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AHeldKeyMovesTheHandTheSameDistancePerSecondAtAnyFrameRate(int fps)
    {
        var level = GameWorld.Level("""{ "initialHand": ["red 3", "red 4"], "finishZ": 300, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.World.Input.AxisSteersPointer = true;
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        var holder = Player.Instance!._handHolder!;
        float x0 = holder.LocalPosition.X;
        g.Input.HorizontalAxis = -1f;
        // The world is ticked directly, because the frame length has to follow the rate under
        // test.
        for (int i = 0; i < fps / 6; i++) g.World.Tick(1f / fps);
        // A sixth of a second (short of the edge of the track): the first frame of a touch must cost nothing at 30.
        float moved = x0 - holder.LocalPosition.X;
        // The distance moved is already a plain number when Expected is read. That matters,
        // because the first reading builds another world and changes the static player.
        Assert.InRange(moved, Expected * 0.97f, Expected * 1.03f);
    }

    /// <summary>
    /// Measured on first use and then shared by all rates, so each rate is held against the same
    /// figure.
    /// </summary>
    private static float? _expected;
    private static float Expected => _expected ??= MeasureAt60();

    /// <summary>
    /// No drag is played and no frames are counted here: the distance is calculated. Two screen
    /// points, a sixth of a second of finger travel apart, are projected at the hand's distance
    /// from the camera, and the gap in world units is scaled by the player's sensitivity and
    /// responsiveness. The finger goes left, so w0 - w1 is positive, like the distance in the test.
    /// </summary>
    private static float MeasureAt60()
    {
        var level = GameWorld.Level("""{ "initialHand": ["red 3", "red 4"], "finishZ": 300, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        var p = Player.Instance!;
        // The same travel as a real finger dragging at the keys' speed for a sixth of a second.
        var from = new Vector2(270f, VirtualFinger.Y);
        var to = from - new Vector2(VirtualFinger.PixelsPerSecond / 6f, 0f);
        float w0 = p._camera!.ScreenToWorldPoint(from, p._distanceFromCamera).X;
        float w1 = p._camera.ScreenToWorldPoint(to, p._distanceFromCamera).X;
        return (w0 - w1) * p._horizontalMovementSensitivity * p._moveResponsiveness;
    }

    [Fact]
    public void KeyHintsShowOnlyAfterKeysOrAPadAndNameTheirKey()
    {
        var g = new GameWorld();
        g.Step(2);
        var play = g.World.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == GameUi.StartButtonName);
        var hint = play.GetComponent<UIKeyHint>()!;
        Assert.False(hint._hint!.ActiveSelf);

        g.Input.HoldKey(Key.Down); // walks the menu, starts nothing
        g.Step();
        Assert.True(hint._hint.ActiveSelf);
        Assert.Equal("ENTER", hint._text!.Value);
        // The label steps aside for the pill and keeps a gap from it and from the button's rounded left end, so
        // a long label shrinks rather than touching either.
        var label = play.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!;
        var pill = hint._hint.GetComponent<RectTransform>()!;
        var button = play.GetComponent<RectTransform>()!;
        float pillLeft = button.Size.X + pill.AnchoredPosition.X - pill.Size.X / 2f;
        float labelRight = button.Size.X + label.OffsetMax.X;
        Assert.True(pillLeft - labelRight >= 20f, $"label ends {pillLeft - labelRight} short of the pill");
        Assert.True(label.OffsetMin.X >= 20f, $"label starts {label.OffsetMin.X} from the button's left end");
        var ring = g.World.FindObjectOfType<UIFocusRing>()!;
        Assert.Same(play, ring.FocusedButton);
        g.Input.ReleaseKey(Key.Down);
        g.Input.HoldKey(Key.DpadDown); // nothing below PLAY: the focus stays
        g.Step();
        g.Input.ReleaseKey(Key.DpadDown);
        Assert.Equal("A", hint._text.Value);
        g.Input.HoldKey(Key.GamepadA);
        g.Step();
        g.Input.ReleaseKey(Key.GamepadA);
        g.Step();
        Assert.Equal(UIState.ActionPhase, UIManager.Instance!.GetCurrentState());

        g.Input.MoveTo(new Vector2(100f, 100f));
        g.Step();
        Assert.Null(ring.FocusedButton);
    }

    [Fact]
    public void OnTheStartScreenTheHandIsClearOfTheUpgradeCardAndPlayAndTheKeysSteerIt()
    {
        var g = new GameWorld();
        g.World.Input.AxisSteersPointer = true;
        g.Step(2);
        var hand = Player.Instance!._hand!;
        var camera = Player.Instance._camera!;
        var handRect = ScreenBoundsOf(hand, camera);
        foreach (var name in new[] { "Upgrade: trophy", GameUi.StartButtonName })
        {
            var ui = g.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == name);
            Assert.True(ui.TryGetScreenRect(out var rect));
            bool overlap = rect.X < handRect.Max.X && handRect.X < rect.Max.X && rect.Y < handRect.Max.Y && handRect.Y < rect.Max.Y;
            Assert.False(overlap, $"{name} at {rect} covers the hand at {handRect}");
        }

        var holder = Player.Instance._handHolder!;
        float x = holder.LocalPosition.X;
        // Steering works before PLAY too, keys as well as a drag; the player does not move on.
        float z = Player.Instance.Transform.Position.Z;
        g.Input.HorizontalAxis = 1f;
        g.Step(30);
        g.Input.HorizontalAxis = 0f;
        g.Step();
        Assert.True(holder.LocalPosition.X > x + 0.02f, $"from {x} to {holder.LocalPosition.X}");
        Assert.Equal(z, Player.Instance.Transform.Position.Z);
    }

    /// <summary>The hand's cards and its count badge as the camera shows them, in screen pixels (top left, y down).</summary>
    private static Rect ScreenBoundsOf(Hand hand, Camera camera)
    {
        // Starting from the opposite extremes lets the first point set both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        int cards = 0;
        foreach (var box in hand.GameObject.GetComponentsInChildren<Platform.Physics.BoxCollider>())
        {
            var m = box.Transform.LocalToWorld;
            // The three lowest bits of i choose the side on each axis, which gives the box's eight
            // corners: i = 5 is (0.5, -0.5, 0.5) times the size. The corners go through the box's
            // own matrix, so a tilted card is measured as it lies.
            for (int i = 0; i < 8; i++)
                Add(Vector3.Transform(box.Center + box.Size * new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m));
            cards++;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var canvas in hand.GameObject.GetComponentsInChildren<Canvas>())
        {
            // Screen-space canvases have no place in the camera's view, and a hidden badge covers
            // nothing.
            if (canvas.RenderMode != RenderMode.WorldSpace || !canvas.GameObject.ActiveInHierarchy) continue;
            RectTransform.Ensure(canvas.GameObject).GetWorldCorners(corners);
            foreach (var c in corners) Add(c);
        }
        // Without a card the rectangle would be just the badge, or have no points at all, and the
        // overlap test could pass for nothing.
        Assert.True(cards > 0, "the hand has no cards");
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
