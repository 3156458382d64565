using System.Numerics;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.UI;

/// <summary>What a keyboard player sees: the focus ring (the button's own shape, seen on whatever lies behind it) and the steering hint.</summary>
public class KeyboardPlayerCuesTests
{
    /// <summary>The window's width on a 768-pixel-high laptop screen, the smallest the game is laid out for.</summary>
    private const float SmallWindowWidth = 387f;
    private const float ReferenceWidth = 1080f;

    [Fact]
    public void OneBandOfTheRingStandsOutByThreeToOneFromAnyBackgroundAndEachIsTwoPixelsWide()
    {
        double worst = double.MaxValue;
        Color worstAt = Color.White;
        for (int r = 0; r <= 16; r++)
            for (int g = 0; g <= 16; g++)
                for (int b = 0; b <= 16; b++)
                {
                    var behind = new Color(r / 16f, g / 16f, b / 16f);
                    double best = Math.Max(Contrast(UIFocusRing.LightBand, behind), Contrast(UIFocusRing.DarkBand, behind));
                    if (best < worst) (worst, worstAt) = (best, behind);
                }
        Assert.True(worst >= 3.0, $"{worst:0.00}:1 against {worstAt}");
        // The bands against each other: the ring's own edge reads as well.
        Assert.True(Contrast(UIFocusRing.LightBand, UIFocusRing.DarkBand) >= 3.0);
        Assert.Equal(1f, UIFocusRing.LightBand.A);
        Assert.Equal(1f, UIFocusRing.DarkBand.A);
        foreach (float width in new[] { UIFocusRing.LightWidth, UIFocusRing.DarkWidth })
            Assert.True(width * SmallWindowWidth / ReferenceWidth >= 2f, $"{width} reference pixels");
    }

    private static void Press(GameWorld g, Key k)
    {
        g.Input.HoldKey(k);
        g.Step();
        g.Input.ReleaseKey(k);
        g.Step();
    }

    [Fact]
    public void TheRingTakesTheFocusedButtonsShapeLiesJustBehindItAndFollowsItsPulse()
    {
        var g = new GameWorld();
        g.Step(2);
        Press(g, Key.Down); // the first key shows the focus, on PLAY
        var ring = g.World.FindObjectOfType<UIFocusRing>()!;
        var play = ring.FocusedButton!;
        Assert.Equal(GameUi.StartButtonName, play.GameObject.Name);

        var (dark, light) = ring.Bands;
        var shape = ((Image)play.TargetGraphic!).Sprite;
        Assert.NotNull(shape);
        Assert.Same(shape, dark!.Sprite);
        Assert.Same(shape, light!.Sprite);
        // Drawn right before the button, so the button covers all but the rim.
        var anchor = dark.Transform.Parent!;
        Assert.Same(play.Transform.Parent, anchor.Parent);
        Assert.Equal(play.Transform.GetSiblingIndex() - 1, anchor.GetSiblingIndex());

        Rect Screen(Component c)
        {
            Assert.True(c.GameObject.GetComponent<RectTransform>()!.TryGetScreenRect(out var rect));
            return rect;
        }
        var button = Screen(play);
        float scale = g.World.Screen.Width / ReferenceWidth;
        Assert.Equal(button.Width + 2f * UIFocusRing.LightWidth * scale, Screen(light).Width, 1);
        Assert.Equal(button.Width + 2f * (UIFocusRing.LightWidth + UIFocusRing.DarkWidth) * scale, Screen(dark).Width, 1);
        Assert.Equal(button.Center, Screen(dark).Center);

        // The button shrinks under a press: the ring goes with it.
        play.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        g.Step();
        Assert.Equal(Screen(play).Center, Screen(dark).Center);
        Assert.Equal(Screen(play).Width + 2f * UIFocusRing.LightWidth * scale * 0.9f, Screen(light).Width, 1);

        // On a round button the ring is round.
        for (int i = 0; i < 12 && ring.FocusedButton!.GameObject.Name != SleevesPanelUi.OpenButtonName; i++) Press(g, Key.Tab);
        Assert.Equal("count_badge", ring.Bands.Dark!.Sprite!.Name);

        // The pointer hides it.
        g.Input.MoveTo(new Vector2(30f, 30f));
        g.Step();
        Assert.False(anchor.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheSteeringHintSpeaksOfTheDeviceInUseUntilThePlayerSteers()
    {
        var g = new GameWorld(); // the first tutorial, which shows the hint
        g.World.Input.AxisSteersPointer = true;
        g.Step(2);
        var hint = g.World.FindObjectOfType<UISteerHint>(includeInactive: true)!;
        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.Equal("Drag left and right to steer", hint._text!.Value);

        Press(g, Key.Enter); // PLAY by key
        Assert.True(GameManager.Instance!.IsInAp);
        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.Equal("\u2190 \u2192 or A/D to steer", hint._text.Value);

        Press(g, Key.DpadUp); // a pad's button, which steers nothing
        Assert.Equal("Stick or d-pad to steer", hint._text.Value);
        Assert.True(hint.GameObject.ActiveInHierarchy);

        g.Input.HorizontalAxis = 1f; // steering ends the step
        g.Step(5);
        Assert.False(hint.GameObject.ActiveInHierarchy);
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);

    private static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
