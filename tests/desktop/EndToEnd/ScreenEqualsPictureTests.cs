using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// What the window shows is what a screenshot saves: the window's pixels as the X server holds them, grabbed
/// from outside the program, against the F12 picture of the same moment.
/// </summary>
public sealed class ScreenEqualsPictureTests
{
    private static bool HasImport => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Any(dir => File.Exists(Path.Combine(dir, "import")));

    /// <param name="width">0 keeps the window as it opens (9:16); else it is resized, and the frame is letterboxed.</param>
    [SkippableTheory]
    [InlineData(0, 0, 0, 0, 540, 960)]
    [InlineData(1000, 800, 275, 0, 450, 800)]
    public void TheWindowAsTheXServerHasItEqualsTheF12Picture(int width, int height, int frameX, int frameY, int frameWidth, int frameHeight)
    {
        Skip.IfNot(DrivenGame.CanDrive && HasImport, "needs Xvfb, xdotool and ImageMagick's import");
        using var g = DrivenGame.StartToTheStartScreen("--seed", "1");
        string grab = Path.Combine(g.Dir, "grab.png");
        if (width > 0)
        {
            g.X.Xdo("windowsize", "--sync", g.Window, width.ToString(), height.ToString());
            Thread.Sleep(500);
        }

        // The start screen slides in; on a busy machine that can take a while. Wait until two grabs agree.
        string before = Path.Combine(g.Dir, "before.png");
        Import(g, before);
        for (int i = 0; i < 40; i++)
        {
            Thread.Sleep(500);
            Import(g, grab);
            if (Compare(before, grab, crop: null).Close >= 0.97) break;
            File.Copy(grab, before, overwrite: true);
        }
        g.Hold("F12");
        string shot = WaitForScreenshot(g.DataDir);
        Import(g, grab);

        var (close, mean) = Compare(grab, shot, frameX > 0 ? new Rectangle(frameX, frameY, frameWidth, frameHeight) : null, (frameWidth, frameHeight));
        // Only the steering hint moves on the start screen; translucent UI shown darker than saved (a frame
        // with alpha below 1 blended over black) would set a tenth of the picture apart.
        Assert.True(close >= 0.97, $"{1 - close:P1} of the sampled pixels differ by more than 6 levels (mean difference {mean:F2})");
        Assert.True(mean < 2.0, $"mean difference {mean:F2} levels");
    }

    /// <summary>The share of sampled pixels within 6 levels, and the mean difference, of a window grab (cut to the frame) and a picture.</summary>
    private static (double Close, double Mean) Compare(string grabbed, string picture, Rectangle? crop, (int W, int H)? pictureSize = null)
    {
        var screen = Raylib.LoadImage(grabbed);
        var saved = Raylib.LoadImage(picture);
        try
        {
            if (pictureSize is { } size) Assert.Equal(size, (saved.Width, saved.Height));
            if (crop is { } c)
            {
                // The picture is the frame without the bars; the bars are black.
                var bar = Raylib.GetImageColor(screen, (int)c.X / 2, screen.Height / 2);
                Assert.True(bar.R < 8 && bar.G < 8 && bar.B < 8, $"the bar is ({bar.R}, {bar.G}, {bar.B})");
                Raylib.ImageCrop(ref screen, c);
            }
            Assert.Equal((saved.Width, saved.Height), (screen.Width, screen.Height));
            int close = 0, total = 0;
            long sum = 0;
            for (int y = 0; y < saved.Height; y += 2)
                for (int x = 0; x < saved.Width; x += 2)
                {
                    var a = Raylib.GetImageColor(screen, x, y);
                    var b = Raylib.GetImageColor(saved, x, y);
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    sum += d;
                    if (d <= 6) close++;
                    total++;
                }
            return (close / (double)total, sum / (double)total);
        }
        finally
        {
            Raylib.UnloadImage(screen);
            Raylib.UnloadImage(saved);
        }
    }

    private static void Import(DrivenGame g, string path)
    {
        var info = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-window", g.Window, "-depth", "8", "png24:" + path }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = g.X.Name;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); Assert.Fail("import hung"); }
        Assert.True(p.ExitCode == 0 && File.Exists(path), $"import failed ({p.ExitCode}): {err.Result}");
    }

    private static string WaitForScreenshot(string folder)
    {
        for (int i = 0; i < 200; i++)
        {
            var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "screenshot-*.png") : [];
            if (shots.Length > 0)
            {
                Thread.Sleep(200); // written whole before it is read
                return shots[0];
            }
            Thread.Sleep(50);
        }
        Assert.Fail("F12 saved no screenshot");
        return "";
    }
}
