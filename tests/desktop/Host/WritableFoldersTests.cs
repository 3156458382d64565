/*
 * Checks how the game finds out which of its folders it can write into and how it goes on without
 * them. WritableFolders.Check is given a made-up probe, so its flags and its one warning are
 * tested without touching the disk, while CanWrite is tried on a real temporary folder. The last
 * two tests start the game as a child process: one leaves it no folder to write into, the other
 * sees that version and bot runs keep off the player's files.
 */
namespace Desktop.Tests;

public class WritableFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one has a folder of its
    /// own, which Dispose deletes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-folders").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// These folders need not exist: the tests that use them pass a canWrite of their own, and the
    /// paths are only compared as text.
    /// </summary>
    private static readonly AppPaths Paths = new("/c/deckdrift", "/d/deckdrift") { CacheDir = "/k/deckdrift" };

    /// <summary>
    /// The first folder that fails opens the line and the later ones are joined on with "nor into",
    /// each with what is lost by it. With none failing the warning is null and not an empty line.
    /// </summary>
    [Theory]
    [InlineData("", true, true, true, null)]
    [InlineData("/c/deckdrift", false, true, true, "cannot write into /c/deckdrift (settings: progress is kept in memory for this run)")]
    [InlineData("/c/deckdrift /d/deckdrift /k/deckdrift", false, false, false,
        "cannot write into /c/deckdrift (settings: progress is kept in memory for this run); nor into /d/deckdrift (log, analytics and screenshots are not kept); nor into /k/deckdrift (start-up caches are not kept)")]
    public void EveryFolderThatFailsIsInTheOneLine(string failing, bool settings, bool data, bool cache, string? said)
    {
        var bad = failing.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (paths, warning) = WritableFolders.Check(Paths, settings: true, data: true, cache: true, canWrite: f => !bad.Contains(f));
        Assert.Equal((settings, data, cache), (paths.SettingsWritable, paths.DataWritable, paths.CacheWritable));
        Assert.Equal(said == null ? null : $"deckdrift: warning: {said}", warning);
    }

    [Fact]
    public void OnlyTheFoldersTheRunWritesAreTried()
    {
        var tried = new List<string>();
        // The probe notes each folder it is asked about and refuses it. A folder the run does not
        // need keeps its flag at true though it was never tried, so no warning is given about it.
        var (paths, warning) = WritableFolders.Check(Paths, settings: false, data: true, cache: false, canWrite: f => { tried.Add(f); return false; });
        Assert.Equal(["/d/deckdrift"], tried);
        Assert.True(paths.SettingsWritable && paths.CacheWritable);
        Assert.DoesNotContain("/c/", warning);
    }

    [Fact]
    public void AProbeLeavesNothingInTheFolderItMade()
    {
        string folder = Path.Combine(_dir, "a", "b");
        // CanWrite makes the missing folders a and b itself and leaves them in place, but whatever
        // it wrote to try them has to be gone again.
        Assert.True(WritableFolders.CanWrite(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        // A path under a regular file is answered with false, not with an exception.
        Assert.False(WritableFolders.CanWrite(Path.Combine(_dir, "file", "under")));
    }

    [SkippableFact]
    public void AWindowWithNoWritableFolderPlaysAndSaysSoOnce()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        // Nothing can be made under a file, not even by root.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        string shot = Path.Combine(_dir, "out.png");

        var (code, _, stderr) = GameProcess.Run(_dir, env =>
        {
            // The three base folders all point at a file, so no deckdrift folder can be made in
            // any of them. The screenshot goes to a folder that can be written, and must still be
            // saved.
            env["XDG_CONFIG_HOME"] = env["XDG_DATA_HOME"] = env["XDG_CACHE_HOME"] = blocker;
        }, "--frames", "20", "--screenshot", shot);

        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        // The GL driver and the sound library say their own piece about their caches; the game speaks once.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("deckdrift:", StringComparison.Ordinal));
        Assert.StartsWith($"deckdrift: warning: cannot write into {blocker}/deckdrift (settings", line);
        Assert.Contains($"nor into {blocker}/deckdrift (start-up caches", line);
        Assert.True(File.Exists(shot), "the asked-for screenshot was not written");
        // Lists all that is left in the folder, so a stray temporary file from the screenshot or
        // from trying the folders would fail this.
        Assert.Equal(["blocker", "out.png"], Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void BotAndVersionRunsLeaveThePlayersLogAnalyticsAndCachesAlone()
    {
        string data = Path.Combine(_dir, "deckdrift"), cache = Path.Combine(_dir, "cache");
        Directory.CreateDirectory(data);
        // The player's files are put in place before the runs, in the folder where the bot's own
        // log turns up afterwards, so a run that used the player's names would change them.
        File.WriteAllText(Path.Combine(data, "deckdrift.log"), "the player's log\n");
        File.WriteAllText(Path.Combine(data, "analytics.jsonl"), "{\"the player's\":1}\n");
        void Env(IDictionary<string, string?> env) => env["XDG_CACHE_HOME"] = cache;

        Assert.Equal(0, GameProcess.Run(_dir, Env, "--version").Code);
        var (code, _, stderr) = GameProcess.Run(_dir, Env, "--headless", "--autoplay", "--levels", "1", "--settings-dir", Path.Combine(_dir, "bot"));
        Assert.True(code == 0, stderr);

        Assert.Equal("the player's log\n", File.ReadAllText(Path.Combine(data, "deckdrift.log")));
        Assert.False(File.Exists(Path.Combine(data, "deckdrift.log.1")), "the player's log was rolled");
        Assert.Equal("{\"the player's\":1}\n", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        // The test never makes this folder, so finding it would mean that one of the runs had.
        Assert.False(Directory.Exists(cache), "a cache was written");
        // The bot's log has a name of its own; finding its text there shows that the run did log,
        // only elsewhere.
        Assert.Contains("headless autoplay", File.ReadAllText(Path.Combine(data, "deckdrift-bot.log")));
    }
}
