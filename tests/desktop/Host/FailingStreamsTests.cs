/*
 * Runs the built game as a child process with its output closed or full, or with a data or cache
 * folder that cannot take writes, and checks the exit code, the warnings and the saved progress.
 * The stream tests go through /bin/sh, since closing a stream is shell syntax; the folder tests
 * point an environment variable at the bad folder through GameProcess.Run. Full disks are small
 * tmpfs mounts recorded in _mounted, and their tests are skipped where mounting fails.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The program as a child process when its output streams or its data folder fail under it.</summary>
public sealed class FailingStreamsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-streams").FullName;
    /// <summary>
    /// Set only once a mount has succeeded; null tells Dispose that there is nothing to unmount.
    /// </summary>
    private string? _mounted;

    public void Dispose()
    {
        // Has to come before the delete, because a folder that is still a mount point cannot be
        // removed.
        if (_mounted != null) RunTool("umount", _mounted);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns the tool's exit code, or -1 if it cannot be started. A system without mount
    /// therefore looks like one that refuses it, and the callers' test for a nonzero code skips
    /// both.
    /// </summary>
    private static int RunTool(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>
    /// A piece of shell text, quoted so that spaces in either path survive. DOTNET_HOST_PATH names
    /// the dotnet that runs the tests; if it is unset, the one on the PATH is used.
    /// </summary>
    private string Game => $"'{Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet"}' '{Path.Combine(AppContext.BaseDirectory, "deckdrift.dll")}'";

    /// <summary>
    /// "&gt;&amp;-" closes stdout and "2&gt;&amp;-" closes stderr, while /dev/full opens normally
    /// and fails each write as if the disk were full.
    /// </summary>
    [Theory]
    [InlineData("2>&-")]
    [InlineData("2>/dev/full")]
    [InlineData(">/dev/full 2>&-")]
    [InlineData(">&-")]
    [InlineData(">&- 2>&-")]
    public void AWarningToAClosedOrFullStreamNeverEndsTheRun(string redirect)
    {
        string settings = Path.Combine(_dir, "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "settings.json"), "not json"); // a warning at start
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true };
        info.ArgumentList.Add("-c");
        // With exec the game replaces the shell, so the process waited for, and its exit code, are
        // the game's own.
        info.ArgumentList.Add($"exec {Game} --headless --autoplay --levels 2 --settings-dir '{settings}' {redirect}");
        info.Environment["XDG_DATA_HOME"] = _dir;
        using var p = Process.Start(info)!;
        // Drains stdout until it closes, so the game cannot block on a full pipe before the timed
        // wait begins.
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)));

        Assert.Equal(0, p.ExitCode);
        // Level 2 in the file shows that both levels were played and saved, although the settings
        // were unreadable at the start.
        Assert.Contains("\"Level\": 2", File.ReadAllText(Path.Combine(settings, "settings.json")));
    }

    /// <summary>A refusal ends with its own exit code, whatever became of the stream it is told on.</summary>
    [Theory]
    [InlineData("--bogus", "2>&-", 2)]
    [InlineData("--bogus", ">&- 2>&-", 2)]
    [InlineData("--headless --autoplay --content BAD", "2>&-", 1)]
    [InlineData("--headless --autoplay --content BAD", ">&- 2>&-", 1)]
    public void ARefusalToAClosedStreamKeepsItsExitCode(string args, string redirect, int code)
    {
        // An empty folder stands in for bad content, which is refused with code 1; an unknown
        // option is refused with 2.
        string bad = Path.Combine(_dir, "bad");
        Directory.CreateDirectory(bad);
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"exec {Game} {args.Replace("BAD", bad)} {redirect}");
        info.Environment["XDG_DATA_HOME"] = _dir;
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.Equal(code, p.ExitCode);
    }

    [Fact]
    public void ALogFolderThatCannotBeMadeIsOneWarningAndTheRunGoesOn()
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, ""); // the data folder cannot be made under a file, so the log cannot open

        var (code, stdout, stderr) = GameProcess.Run(_dir, env => env["XDG_DATA_HOME"] = blocker, "--headless", "--autoplay", "--levels", "1");

        // Passing stderr as the message makes a failed run show what the game said.
        Assert.True(code == 0, stderr);
        Assert.Contains("summary: levels=1 won=1", stdout);
        // Said once, at start, for the folder; the log and the analytics then say nothing more.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("warning"));
        // Only the start is compared, which leaves the rest of the line open.
        Assert.StartsWith($"deckdrift: warning: cannot write into {blocker}/deckdrift (log, analytics and screenshots are not kept)", line);
    }

    [SkippableFact]
    public void AFullCacheDiskTurnsTheDriversShaderCacheOffAndTheWindowStillPlays()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb");
        string cache = Path.Combine(_dir, "cache");
        Directory.CreateDirectory(cache);
        // Mounting usually needs root, so an ordinary test run skips here.
        Skip.If(RunTool("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", cache) != 0, "cannot mount a small tmpfs here");
        _mounted = cache;
        using (var filler = new FileStream(Path.Combine(cache, "filler"), FileMode.Create))
        {
            // Only the exception ends this loop: 64k holds at most 16 blocks of 4096 bytes. The
            // file stays in place, so the disk is still full when the game starts.
            try { while (true) filler.Write(new byte[4096]); }
            catch (IOException) { }
        }

        // The driver's cache index mapped on a full disk used to end the run with a bus error (exit 135).
        var (code, _, stderr) = GameProcess.Run(_dir, env => env["XDG_CACHE_HOME"] = cache, "--frames", "30", "--mute");

        Assert.True(code == 0, stderr);
        // Demands exactly one line about the cache; the next check then fixes its full wording,
        // with the system's own reason.
        var line = Assert.Single(stderr.Split('\n'), l => l.Contains("shader cache"));
        Assert.Equal($"deckdrift: warning: shader cache: {cache}/mesa_shader_cache cannot take writes (No space left on device); " +
            "the GL driver's shader cache is off for this run, so shaders are compiled at every start", line);
    }

    [SkippableFact]
    public void AFullDataFolderWarnsOnceAndTheGameKeepsPlayingAndSaving()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        Skip.If(RunTool("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", data) != 0, "cannot mount a small tmpfs here");
        _mounted = data;
        // Fill it: the log and the analytics then meet "No space left on device" on every write.
        Directory.CreateDirectory(Path.Combine(data, "deckdrift"));
        // The deckdrift folder is made before the disk fills, so the game finds it there and the
        // failure comes from writing the log, not from making the folder.
        using (var filler = new FileStream(Path.Combine(data, "deckdrift", "filler"), FileMode.Create))
        {
            try { while (true) filler.Write(new byte[4096]); }
            catch (IOException) { }
        }
        // Lies outside the full mount, so progress can still be saved; the check for level 3 below
        // relies on that.
        string settings = Path.Combine(_dir, "settings");

        var (code, stdout, stderr) = GameProcess.Run(_dir, env => env["XDG_DATA_HOME"] = data,
            "--headless", "--autoplay", "--levels", "3", "--settings-dir", settings);

        Assert.True(code == 0, stderr);
        Assert.Contains("summary: levels=3 won=3", stdout);
        Assert.Contains("\"Level\": 3", File.ReadAllText(Path.Combine(settings, "settings.json")));
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("cannot write the log") && l.Contains("No space left on device"));
        // A headless run keeps no analytics, so the full disk is met by the log alone.
        Assert.DoesNotContain(lines, l => l.Contains("analytics"));
        // Equal counts mean that no line was printed twice, so a write that keeps failing must not
        // repeat its warning.
        Assert.Equal(lines.Length, lines.Distinct().Count());
    }
}
