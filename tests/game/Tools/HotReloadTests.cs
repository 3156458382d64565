/*
 * Runs a headless game on a temporary copy of the content folder and checks what HotReload does
 * when files in that copy are saved, broken, mended or swapped out. The constructor builds copy,
 * content, world and reload in that order, then waits for a level. A test then edits a file and
 * calls Until, which alternates polls of the reload with game frames until the expected change
 * shows or ten seconds pass. GameManager.Instance is static, so the state read through it belongs
 * to the last world set up.
 */
using System.Diagnostics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Tools;
using Game.Tests.Support;
using Platform;
using Platform.Settings;
using Platform.UI;

namespace Game.Tests.Tools;

/// <summary>A game running on a copy of the content folder, whose files the test edits as a designer would.</summary>
public sealed class HotReloadTests : IDisposable
{
    private const int Main01 = 4; // after the four tutorials
    private readonly string _root = Directory.CreateTempSubdirectory("deckdrift-hot-").FullName;
    private readonly World _world;
    private readonly HotReload _reload;
    private readonly MemorySettingsStore _settings = new();

    public HotReloadTests()
    {
        // The target folder is new and empty, so this copy needs no overwriting; the fixture
        // copied after it replaces a file already there and does.
        foreach (var f in Directory.EnumerateFiles(GameWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_root, Path.GetRelativePath(GameWorld.ContentRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // A level of the tests' own in place of the first main level, which the season's generator remakes.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "Main01.json"), LevelFile, overwrite: true);
        var content = GameContent.Load(ContentJson.Open(_root));
        // Coins 70 and stored level 5 are marks to recognise later: the stored level differs from
        // the start level 4, so a restart that wrote its own level number into the settings would
        // show.
        _settings.SetInt("Coins", 70);
        _settings.SetInt("Level", 5);
        var run = new HeadlessRun(content) { Seed = 3, StartLevel = Main01, Settings = _settings, LoadingScreenSeconds = 0f };
        _world = run.Create();
        _reload = new HotReload(_world, _root, content);
        // The controllers are statics: the last test's world may have left its own behind.
        Until(() => GameManager.Instance is { CurLevel: not null } gm && gm.World == _world, "the level to be set up");
    }

    public void Dispose()
    {
        // The reload is disposed before the folder it was given is deleted.
        _reload.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Throws while no level is set up, so read it only after an Until that has waited for one.
    /// </summary>
    private static Level CurrentLevel => GameManager.Instance!.CurLevel!;
    private int Rows => CurrentLevel.GetComponentsInChildren<CardsRow>().Length;
    private string LevelFile => Path.Combine(_root, "Levels", "Main01.json");

    /// <summary>Plays frames, taking saved files between them as the window does, until <paramref name="done"/>.</summary>
    private TimeSpan Until(Func<bool> done, string what)
    {
        // The limit is wall-clock time, not game time, because a saved file is noticed in real
        // time. The poll comes before the tick, so a change taken by it is already in the frame
        // that follows, and the short sleep lets real time pass between frames.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited 10 s for {what}");
            _reload.Poll();
            _world.Tick(HeadlessRun.FrameSeconds);
            Thread.Sleep(5);
        }
        return clock.Elapsed;
    }

    [Fact]
    public void Saving_a_level_file_restarts_the_level_from_it_keeping_coins_and_progress()
    {
        var before = CurrentLevel;
        Assert.Equal(22, Rows);
        // One row fewer, saved over the file the running level came from.
        File.WriteAllText(LevelFile, File.ReadAllText(LevelFile).Replace(",\n    { \"z\": 176.2, \"cards\": [\"blue 5\", \"green 8\", \"red 8\"] }", ""));

        // Waits for a different Level object, not just for any: CurLevel may be null during a
        // restart, and the old level would satisfy a plain null check at once.
        Until(() => GameManager.Instance?.CurLevel is { } now && now != before, "the level to restart");
        Assert.Equal(21, Rows);
        Assert.Equal("Warm Current", CurrentLevel.Title);
        Assert.Equal((70, 5, Main01), (GameManager.Instance!.Coins, _settings.GetInt("Level"), GameManager.Instance.LevelNum));
        Assert.Empty(_reload.Problems);
    }

    [Fact]
    public void A_broken_save_keeps_the_level_playing_and_shows_file_and_place_until_it_is_fixed()
    {
        var before = CurrentLevel;
        string good = File.ReadAllText(LevelFile);
        File.WriteAllText(LevelFile, good.Replace("\"red 1\"", "\"purple 1\""));

        // The restart must not happen here, so the wait is on the problem list; the level object
        // is compared further down.
        Until(() => _reload.Problems.Count > 0, "the problem to be reported");
        // The same line as the content check gives, naming the file and the place.
        Assert.Equal(GameContent.Check(ContentJson.Open(_root)).Select(p => p.ToString()), _reload.Problems);
        Assert.Contains(_reload.Problems, p => p.StartsWith("Levels/Main01.json: rows[0].cards[0]: ", StringComparison.Ordinal) && p.Contains("purple"));
        // Inactive texts are left out: the message has to be on screen, not merely present in the
        // world.
        var shown = _world.FindObjectsOfType<Text>(includeInactive: false).Select(t => t.Value).ToList();
        Assert.Contains(shown, t => t.Contains("Levels/Main01.json: rows[0].cards[0]:", StringComparison.Ordinal));
        // Thirty more frames without a poll give a restart already under way the time to show
        // itself before the level is compared.
        for (int i = 0; i < 30; i++) _world.Tick(HeadlessRun.FrameSeconds);
        Assert.Same(before, CurrentLevel);
        Assert.True(before.IsAlive);
        Assert.Equal(22, Rows);

        File.WriteAllText(LevelFile, good);
        Until(() => _reload.Problems.Count == 0, "the fix to be taken");
        // Inactive texts count this time, so a message that was only hidden with its old text
        // still in it fails.
        Assert.DoesNotContain(_world.FindObjectsOfType<Text>(includeInactive: true), t => t.Value.Contains("Levels/Main01.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_a_cycle_file_dresses_the_running_level_at_once()
    {
        var before = CurrentLevel;
        // Main01 is level 4: the second cycle's.
        string lagoon = Path.Combine(_root, "Cycles", "Lagoon.json");
        File.WriteAllText(lagoon, File.ReadAllText(lagoon).Replace("\"fogColor\": \"#B6E3E4\"", "\"fogColor\": \"#FF0000\""));

        // The file's old colour, B6E3E4, has red near 0.71 and green near 0.89, so neither half of
        // the condition holds before the new fog arrives.
        Until(() => _world.RenderSettings.FogColor.R > 0.99f && _world.RenderSettings.FogColor.G < 0.01f, "the new fog");
        Assert.Same(before, CurrentLevel);
    }

    /// <summary>
    /// The two ways differ in what the reload can see: the deletion is polled while the folder is
    /// missing, whereas both renames happen between two polls, so the path exists again by the next
    /// one.
    /// </summary>
    [Theory]
    [InlineData("deleted and made again")]
    [InlineData("replaced by a rename")]
    public void After_the_folder_is_replaced_a_later_save_is_still_seen(string how)
    {
        string fresh = _root + ".fresh", old = _root + ".old";
        CopyTree(_root, fresh);
        if (how == "replaced by a rename")
        {
            Directory.Move(_root, old);
            Directory.Move(fresh, _root);
        }
        else
        {
            Directory.Delete(_root, recursive: true);
            Until(() => _reload.Problems.Count > 0, "the missing folder to be told");
            Directory.Move(fresh, _root);
        }
        try
        {
            Until(() => _reload.Problems.Count == 0 && GameManager.Instance?.CurLevel != null, "the new folder to be read");
            var before = CurrentLevel;
            File.WriteAllText(LevelFile, File.ReadAllText(LevelFile).Replace(",\n    { \"z\": 176.2, \"cards\": [\"blue 5\", \"green 8\", \"red 8\"] }", ""));
            // The row count is part of the condition because taking the new folder may itself
            // restart the level with 22 rows; only the later save brings 21.
            Until(() => GameManager.Instance?.CurLevel is { } now && now != before && Rows == 21, "the save in the new folder to be taken");
        }
        finally
        {
            // Only the rename case leaves the old folder behind. The fresh copy has become the
            // root by now, which Dispose deletes.
            if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
