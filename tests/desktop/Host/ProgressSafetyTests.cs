/*
 * Checks that a player's level and coins survive kills, a second running copy, an unreadable
 * settings file and bot runs. Each test runs the real program on a temporary folder and then reads
 * settings.json from disk. The kill tests share one rule: a win and its coins are stored together,
 * so from a fresh start the coins equal the level times Reward. The others put a settings file in
 * place first and require its text to be unchanged afterwards.
 */
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The program's progress on disk when it is killed, run twice at once, or run by the bot.</summary>
public sealed class ProgressSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-progress").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Settings => Path.Combine(_dir, "settings");

    /// <summary>
    /// Throws if the file is missing, is not whole JSON or lacks either property, so each call also
    /// proves that a kill left a readable file.
    /// </summary>
    private (int Level, int Coins) Stored()
    {
        var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(Settings, "settings.json"))).RootElement;
        return (root.GetProperty("Level").GetInt32(), root.GetProperty("Coins").GetInt32());
    }

    /// <summary>
    /// Level counts the levels won, starting from 0, so a fresh run that wins six must store 150
    /// coins. A win saved without its reward would break that product.
    /// </summary>
    private const int Reward = 25; // coinsPerLevel of the shipped progression

    [Fact]
    public void KilledRightAfterAnySettingsWriteNoLevelIsKeptWithoutItsCoins()
    {
        // Each pass starts from an empty folder and lets the program live one settings write
        // longer than the pass before.
        for (int write = 1; write <= 3; write++)
        {
            if (Directory.Exists(Settings)) Directory.Delete(Settings, recursive: true);
            var (code, _, stderr) = GameProcess.Run(_dir, env => env[SettingsFile.KillAfterWriteVariable] = write.ToString(),
                "--headless", "--autoplay", "--levels", "6", "--settings-dir", Settings);

            var (level, coins) = Stored();
            Assert.Equal(level * Reward, coins);
            // Wins that come faster than the disk share a write, so a busy machine may see fewer writes than wins.
            if (code == 0)
            {
                Assert.Equal(6, level);
                break;
            }
            // 137 is 128 plus 9, the number of SIGKILL.
            Assert.True(code == 137, $"write {write}: expected the hook's SIGKILL, got exit {code}; stderr:\n{stderr}");
            // Each write carries at least one new win, and may carry several, so the level can be
            // above the write number but not below it.
            Assert.True(level >= write, $"write {write}: only {level} levels stored");
        }

        // The killed copy's lock went with it: the next run owns the folder and carries on from there.
        int before = Stored().Level;
        // The folder is left as the last pass ended it, so this run meets whatever lock file the
        // killed program left there.
        var (next, _, err) = GameProcess.Run(_dir, null, "--headless", "--autoplay", "--levels", "1", "--settings-dir", Settings);
        Assert.True(next == 0, err);
        Assert.DoesNotContain("another copy", err);
        Assert.Equal((before + 1, (before + 1) * Reward), Stored());
    }

    [Fact]
    public void KilledTheMomentAWinIsReportedTheWinIsOnDisk()
    {
        // Before a win's line waited for its write, most kills here lost the win just reported.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            if (Directory.Exists(Settings)) Directory.Delete(Settings, recursive: true);
            using var game = GameProcess.Start(_dir, null, "--headless", "--autoplay", "--levels", "3", "--settings-dir", Settings);
            // Drains stderr in the background. A full pipe would stall the game, and the loop
            // below would then wait for a line that never comes.
            _ = game.Process.StandardError.ReadToEndAsync();
            string? line;
            // Stops at the first win, or with null when the game ends without one, which the check
            // after the kill reports.
            while ((line = game.Process.StandardOutput.ReadLine()) != null && !line.Contains(" won ")) { }
            game.Process.Kill();
            game.Process.WaitForExit();

            Assert.NotNull(line);
            var (level, coins) = Stored();
            // More wins may reach the disk between the line and the kill, so the level may be
            // above 1.
            Assert.True(level >= 1, $"attempt {attempt}: the reported win is not stored");
            Assert.Equal(level * Reward, coins);
        }
    }

    [SkippableFact]
    public void KilledAtTheSecondRenameTheFirstWinIsKeptWhole()
    {
        string? strace = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);
        Skip.If(strace == null, "strace is not installed");
        var info = new System.Diagnostics.ProcessStartInfo(strace!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // strace follows the game's threads, throws its own log away and sends SIGKILL at the
        // second rename call. The process gets no chance to clean up, so Stored sees just what had
        // reached the folder by then.
        foreach (var a in new[] { "-f", "-o", "/dev/null", "-e", "trace=rename", "-e", "inject=rename:signal=KILL:when=2",
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "deckdrift.dll"),
                     "--headless", "--autoplay", "--levels", "5", "--settings-dir", Settings })
            info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = _dir;
        using var p = System.Diagnostics.Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)));

        var (level, coins) = Stored();
        Assert.Equal(level * Reward, coins);
    }

    /// <summary>A player's own run (as nobody) on a folder where a file cannot be read by them: the file outlives the run.</summary>
    [SkippableTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("left by sudo (root's, 0600)", "root", UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData("mode 000", "nobody", UnixFileMode.None)]
    public void ASettingsFileThePlayerCannotReadIsNeverWrittenOver(string what, string owner, UnixFileMode mode)
    {
        // Giving files to another user and starting a process as that user both need root.
        Skip.IfNot(Environment.UserName == "root" && File.Exists("/usr/bin/setpriv"), "needs root, to run the game as another user");
        const string Progress = "{\"Level\": 9, \"Coins\": 225}";
        // This is mode 0755. A temporary folder is created for its owner alone, so without this
        // the game, running as nobody, could not reach the settings inside it.
        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_101_101);
        Directory.CreateDirectory(Settings);
        string file = Path.Combine(Settings, "settings.json");
        File.WriteAllText(file, Progress);
        // The folder belongs to the player, who may therefore replace files in it, even one they
        // cannot read. Permissions alone would not save the file; the program has to hold back.
        Chown("nobody", Settings);
        Chown(owner, file);
        File.SetUnixFileMode(file, mode);

        var info = new System.Diagnostics.ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        // 65534 has to be the id of nobody, the user given the folder above. Clearing the groups
        // drops those inherited from root, which might still open the file.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "deckdrift.dll"), "--headless", "--autoplay", "--levels", "1", "--settings-dir", Settings })
            info.ArgumentList.Add(a);
        // The game cannot count on writing to root's home, so both variables point at the folder
        // it owns.
        info.Environment["HOME"] = info.Environment["XDG_DATA_HOME"] = Settings;
        using var p = System.Diagnostics.Process.Start(info)!;
        // One stream is read in the background while the other is read here, so neither pipe can
        // fill and block the game.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)));

        Assert.True(p.ExitCode == 0, $"{what}: {stderr}");
        // A stored Level of 9 would have started the run at level 10.
        Assert.Contains("level   1 ", stdout.Result); // played from defaults
        Assert.Equal(Progress, File.ReadAllText(file));
        Assert.Equal(mode, File.GetUnixFileMode(file));
        Assert.Contains($"cannot read {file} (permission denied); this session's progress is kept in memory only and the file is left as it is; " +
            "to keep progress, give it back to your user (chown) and make it readable and writable (chmod u+rw)", stderr);
    }

    /// <summary>
    /// .NET's File class can set a file's mode but not its owner, so this calls the chown tool and
    /// fails the test if it reports an error.
    /// </summary>
    private static void Chown(string user, string path)
    {
        using var chown = System.Diagnostics.Process.Start("chown", [user, path]);
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysSoAndLeavesTheFirstOnesProgress()
    {
        Directory.CreateDirectory(Settings);
        string file = Path.Combine(Settings, "settings.json");
        // The text is compared whole at the end, so even a save of the same values in another
        // layout would be noticed.
        File.WriteAllText(file, "{\"Coins\": 400, \"Level\": 16}");
        // This test holds the folder as a first running copy would.
        using var first = new FileStream(Path.Combine(Settings, "settings.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var (code, stdout, stderr) = GameProcess.Run(_dir, null, "--headless", "--autoplay", "--levels", "2", "--settings-dir", Settings);

        Assert.True(code == 0, stderr);
        Assert.Contains("in use by another copy of the game; this copy keeps its progress in memory only", stderr);
        Assert.Contains("level  17 ", stdout); // it played on from the stored progress
        Assert.Equal("{\"Coins\": 400, \"Level\": 16}", File.ReadAllText(file));
    }

    [Fact]
    public void AHeadlessBotRunWithoutASettingsFolderLeavesThePlayersProgressAlone()
    {
        // The settings file a run without --settings-dir would use, placed below _dir so that
        // nobody's real progress is involved.
        string real = Path.Combine(_dir, "deckdrift", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"Level\": 7}");

        var (code, stdout, stderr) = GameProcess.Run(_dir, null, "--headless", "--autoplay", "--levels", "1");

        Assert.True(code == 0, stderr);
        // The bot starts from nothing and wins level 1. Had it picked up the stored Level of 7, it
        // would have played level 8.
        Assert.Contains("next_level=2", stdout);
        Assert.Equal("{\"Level\": 7}", File.ReadAllText(real));
    }
}
