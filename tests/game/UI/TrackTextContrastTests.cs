using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.UI;

namespace Game.Tests.UI;

/// <summary>
/// Text lying straight on the track or the sky (hints, the level title, "N cards left", the floating "−1", the
/// loading line) reads at 4.5:1 or better whatever passes under it: it is opaque and ringed by a dark outline,
/// and the contrast is taken against that outline over the lightest background there is, pure white.
/// </summary>
public class TrackTextContrastTests
{
    private const double Required = 4.5;
    /// <summary>Two pixels at 540×960 on the 1080-wide canvas: a ring the eye sees at the smallest size.</summary>
    private const float MinimumOutline = 4f;

    public static TheoryData<string> StartScreenTexts => new() { "Match colour or number. Never +2 or +4!", "Drag left and right to steer", "Level 1" };

    [Theory]
    [MemberData(nameof(StartScreenTexts))]
    public void StartScreenTextReads(string value)
    {
        var g = new GameWorld();
        g.Step(2);
        AssertReads(Find(g.World, value));
    }

    [Fact]
    public void CardsLeftReadsDuringTheLevel()
    {
        var g = new GameWorld();
        g.Step(2);
        g.Click("StartButton");
        g.Step(2);
        AssertReads(Find(g.World, v => v.EndsWith("cards left", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-1)] // a play
    [InlineData(2)] // a miss, in its red
    public void TheFloatingDigitReads(int value)
    {
        var world = new World(1);
        FloatingDigitWidget digit;
        using (world.BeginBuild()) digit = world.Instantiate(new GameTemplates(new TuningFile()).FloatingDigit);
        digit.UpdateDigit(value);
        AssertReads(digit._text!);
    }

    [Fact]
    public void TheLoadingLineReads()
    {
        var g = new GameWorld(startInGame: false);
        g.Step(1);
        AssertReads(Find(g.World, "Shuffling the deck…"));
    }

    private static Text Find(World world, string value) => Find(world, v => v == value);

    private static Text Find(World world, Func<string, bool> match) =>
        world.FindObjectsOfType<Text>(includeInactive: true).FirstOrDefault(t => match(t.Value))
        ?? throw new InvalidOperationException("no such text on screen");

    private static void AssertReads(Text text)
    {
        Assert.Equal(1f, text.Color.A);
        var outline = Assert.NotNull(text.Outline);
        Assert.True(text.OutlineWidth >= MinimumOutline, $"'{text.Value}': outline {text.OutlineWidth} units");
        // The outline's own see-through part lets the background in: the worst background is the lightest.
        var ring = new Color(outline.R * outline.A + (1 - outline.A), outline.G * outline.A + (1 - outline.A), outline.B * outline.A + (1 - outline.A));
        double ratio = Contrast(text.Color, ring);
        Assert.True(ratio >= Required, $"'{text.Value}': {ratio:0.0}:1");
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);

    private static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
