using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>Start-up and exit checks of the built program that need a child process.</summary>
public sealed class StartupChecksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-checks").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AnXServerThatNeverAnswersIsGivenUpOnWithTheUsualLine()
    {
        // Accepts the connection (the kernel does that for a listening socket) and never says a word.
        TcpListener? silent = null;
        int display = 0;
        // Display n of an X server listens on TCP port 6000 + n, so this tries ports 6060 to 6099.
        // A port already in use throws, and the next number is tried.
        for (int n = 60; n < 100 && silent == null; n++)
        {
            try { silent = new TcpListener(IPAddress.Loopback, 6000 + n); silent.Start(); display = n; }
            catch (SocketException) { silent = null; }
        }
        Assert.NotNull(silent);
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var (code, _, stderr) = GameProcess.Run(_dir, env => env["DISPLAY"] = $"127.0.0.1:{display}", "--frames", "1");

            Assert.Equal(1, code);
            Assert.Equal($"deckdrift: cannot open the display '127.0.0.1:{display}'; check DISPLAY or run under xvfb-run", stderr.Trim());
            // The lower bound shows that the program waited for an answer before giving up; the
            // upper one shows that the wait ends.
            Assert.InRange(started.Elapsed.TotalSeconds, 4, 60);
        }
        finally { silent.Stop(); }
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWrittenIsNeverReportedAsSaved()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        string shot = Path.Combine(_dir, "full.png");
        File.CreateSymbolicLink(shot, "/dev/full");

        var (code, _, stderr) = GameProcess.Run(_dir, null, "--frames", "2", "--screenshot", shot, "--settings-dir", _dir);

        // A link is never written through: refused before the run, and the device left as it was.
        Assert.Equal(2, code);
        Assert.Contains("is a symbolic link, not a regular file", stderr);
        Assert.False(File.Exists(Path.Combine(_dir, "deckdrift", "deckdrift.log")) && File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log")).Contains("screenshot saved"));
        Assert.Equal(Platform.FileKind.Device, Platform.FileFacts.KindOf("/dev/full"));
    }
}
