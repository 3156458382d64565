/*
 * Runs the game as a separate process that saves a screenshot, then loads the picture and checks
 * its size, its sky colour and its variety of colours. The expected sky colour comes from the
 * game's own content files, so the test follows a change made there.
 */
using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Starts the game in a window, lets it reach the start screen and looks at the picture it drew.</summary>
public sealed class RenderScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-render").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void StartScreenShowsTheFirstCyclesSkyAndAFullScene()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        string shot = Path.Combine(_dir, "start.png");

        // The settings directory starts out empty, so no stored progress can move the game past
        // its first cycle.
        RunGame("--frames", "150", "--seed", "1", "--screenshot", shot, "--settings-dir", _dir);

        var image = Raylib.LoadImage(shot); // decoding needs no window
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var top = FirstCycleSkyTop();
            var (r, g, b) = MeanOfRows(image, 0, 4);
            Assert.True(Math.Abs(r - top.R) < 16 && Math.Abs(g - top.G) < 16 && Math.Abs(b - top.B) < 16,
                $"top rows average ({r:0}, {g:0}, {b:0}); the sky's top colour is ({top.R}, {top.G}, {top.B})");

            // Sky, fogged ground, track, rails, cards and the screen's texts and button: far from one flat colour.
            var seen = new HashSet<(int, int, int)>();
            // Samples 68 by 120 points and drops the low 3 bits of each channel, so near shades
            // mostly count as one.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R >> 3, c.G >> 3, c.B >> 3));
                }
            Assert.True(seen.Count >= 40, $"only {seen.Count} distinct colours");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Averages the rows from the first bound up to but not including the second, taking every
    /// third column. Rows 0 to 4 of a 540-pixel image give 4 * 180 = 720 samples.
    /// </summary>
    private static (double R, double G, double B) MeanOfRows(Raylib_cs.Image image, int from, int to)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = from; y < to; y++)
            for (int x = 0; x < image.Width; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The first entry of "cycles" is a path below the content directory without its extension. In
    /// "skyTop" the first character is skipped and the next six are read as hex: "#3366CC" gives
    /// 51, 102, 204.
    /// </summary>
    private static Color FirstCycleSkyTop()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var progression = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Game", "Progression.json")));
        string first = progression.RootElement.GetProperty("cycles")[0].GetString()!;
        using var cycle = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, first + ".json")));
        string hex = cycle.RootElement.GetProperty("skyTop").GetString()!;
        uint v = Convert.ToUInt32(hex[1..7], 16);
        return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255);
    }

    private void RunGame(params string[] args)
    {
        var (code, _, stderr) = GameProcess.Run(_dir, null, args);
        // Checking the exit code here reports a crash with its stderr, before a missing screenshot
        // could confuse matters.
        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
    }
}
