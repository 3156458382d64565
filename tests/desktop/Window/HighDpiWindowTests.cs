using System.Buffers.Binary;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>A 4K screen whose desktop asks for 2× (Xft.dpi 192, as a desktop's 200 % setting does).</summary>
public class HighDpiWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-hidpi").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool HasXprop => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xprop")));

    [SkippableFact]
    public void TheFirstWindowHasTheSizeOnTheDeskOf1080pAndItsScreenshotIsTheWholeFrame()
    {
        Skip.IfNot(XvfbDisplay.Available && HasXprop, "needs Xvfb and xprop");
        string shot = Path.Combine(_dir, "shot.png");
        var (code, _, stderr) = GameProcess.RunOnScreen(_dir, env =>
        {
            // The server keeps the setting (it runs with -noreset); GLFW reads it when the program connects.
            using var xprop = Process.Start(new ProcessStartInfo("xprop", ["-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi: 192"])
            {
                Environment = { ["DISPLAY"] = env["DISPLAY"] },
            })!;
            xprop.WaitForExit();
        }, "3840x2160x24", "--frames", "20", "--screenshot", shot, "--settings-dir", _dir);

        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        Assert.Contains("window: 1080×1920 at", File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log")));
        var bytes = File.ReadAllBytes(shot);
        // The frame as drawn, not the window's size times the scale with the frame in one corner.
        Assert.Equal((1080, 1920), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        Assert.True(ScreenshotChecks.DistinctColours(shot) >= 8, "the screenshot is (nearly) one flat colour");
    }
}
