/*
 * Checks what the player sees and hears around levels and cycles: the reward screen after a
 * cycle's last win, the level title on its plate, and the music theme read for a cycle. The reward
 * tests share WinLevel, which starts from stored progress, wins one level and presses on, leaving
 * the test to look at the screen that follows. The music tests call CycleMusic and MusicTheme
 * directly and need no world. The title tests build a world and read the texts after two frames.
 */
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Input;
using Platform.Settings;

namespace Game.Tests.UI;

/// <summary>The end of a cycle: its reward opens between the last win and the next start screen.</summary>
public class CycleRewardTests
{
    /// <summary>
    /// Starts on the stored level, counted from zero, and ends it by calling CompleteLevel instead
    /// of playing it. The end screen's button has to be waited for before it can be clicked; what
    /// opens after that click is what the callers test.
    /// </summary>
    private static GameWorld WinLevel(int stored)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", stored);
        var g = new GameWorld(settings: store);
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        GameManager.Instance!.CurLevel!.CompleteLevel(0);
        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);
        return g;
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void TheLastWinOfACycle_OpensItsRewardFirst_AndAPressGoesOnToTheNextStartScreen(string how)
    {
        // Stored 3 is the last of the first cycle's levels 0 to 3, so the win leads to level 4,
        // the first of the next cycle.
        var g = WinLevel(stored: 3);
        var cycle = g.Content.Cycles[0];

        Assert.Equal(UIState.CycleReward, UIManager.Instance!.GetCurrentState());
        var panel = g.World.FindObjectOfType<UICycleReward>()!;
        Assert.Same(cycle.FutureReward, panel._rewardImage!.Sprite);
        Assert.Equal(cycle.Name, panel._textCycle!.Value);
        // The sprite's name carries the word on the screen: the prefix reward_ is cut off and the
        // rest goes into the sentence. A reward sprite without that prefix would give a wrong
        // expectation here.
        Assert.Equal($"The {cycle.FutureReward!.Name["reward_".Length..]} is yours!", panel._textLine!.Value);
        Assert.Contains(SoundCue.RewardOpened, g.Sound.Cues);

        // The button is waited for before the click, but a key goes on at once, without a wait.
        if (how == "button")
        {
            g.WaitForButton(GameUi.ContinueButtonName, 3f);
            g.Click(GameUi.ContinueButtonName);
        }
        else
        {
            var key = how == "Enter" ? Key.Enter : Key.Space;
            g.Input.HoldKey(key);
            // One frame sees the key down and the next sees it up, so the press is finished before
            // the state is read.
            g.Step();
            g.Input.ReleaseKey(key);
            g.Step();
        }

        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        Assert.Equal(4, GameManager.Instance!.LevelNum);
        Assert.Same(g.Content.Cycles[1], GameManager.Instance.CycleSetup.Value);
        // The whole list is compared: each cycle's theme starts once and in this order, so the
        // reward screen must not start the first theme again or add another.
        Assert.Equal([cycle.Music, g.Content.Cycles[1].Music], g.Sound.Music);
    }

    [Fact]
    public void AWinInsideACycle_GoesStraightToTheNextStartScreen()
    {
        // Level 4 is the second cycle's first, so its win ends no cycle and the click lands on the
        // start screen directly.
        var g = WinLevel(stored: 4);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        Assert.Equal(5, GameManager.Instance!.LevelNum);
    }

    [Fact]
    public void TheStartScreen_ShowsTheLevelsAuthoredTitle_UnderItsNumber()
    {
        // With nothing stored the game is on level 0, which the title shows as Level 1.
        var g = new GameWorld(settings: new MemorySettingsStore());
        g.Step(2);
        var title = g.World.FindObjectOfType<UILevelTitle>()!;
        Assert.Equal("Level 1", title.titleText!.Value);
        Assert.Equal(g.Content.Tutorials[0].File.Title, title._levelNameText!.Value);
        Assert.True(title._levelNamePlate!.GameObject.ActiveSelf);
    }
}

public class CycleMusicTests
{
    /// <summary>
    /// Differs from the overriding values in the tests below, so a field that is not taken over can
    /// be told from one that is.
    /// </summary>
    private static readonly MusicTheme Fallback = new(0, MusicMode.Major, 100, 1);

    /// <summary>
    /// The key becomes a count of semitones above C: D is 2 and Bb is 10. A null field keeps the
    /// fallback's value, so a lone key changes the root and leaves mode, tempo and seed.
    /// </summary>
    [Theory]
    [InlineData("D", null, null, null, 2, MusicMode.Major, 100, 1)]
    [InlineData("Bb", "dorian", 88, 9, 10, MusicMode.Dorian, 88, 9)]
    [InlineData(null, "pentatonic", null, null, 0, MusicMode.Pentatonic, 100, 1)]
    public void AMusicBlock_OverridesOnlyTheFieldsItNames(string? key, string? mode, int? tempo, int? seed, int root, MusicMode m, int bpm, int s)
    {
        var problems = new List<ContentProblem>();
        var theme = CycleMusic.Read("Cycles/X.json", new CycleMusicFile { Key = key, Mode = mode, Tempo = tempo, Seed = seed }, Fallback, problems);
        Assert.Empty(problems);
        Assert.Equal(new MusicTheme(root, m, bpm, s), theme);
    }

    /// <summary>
    /// Names must match exactly: Major with a capital is refused. A tempo of 59 is too low and 200
    /// too high, and a seed may not be negative.
    /// </summary>
    [Theory]
    [InlineData("H", null, null, null, "music.key")]
    [InlineData(null, "Major", null, null, "music.mode")]
    [InlineData(null, null, 200, null, "music.tempo")]
    [InlineData(null, null, 59, null, "music.tempo")]
    [InlineData(null, null, null, -1, "music.seed")]
    public void ABadValue_IsAProblemNamingTheFileAndField_AndTheDefaultStands(string? key, string? mode, int? tempo, int? seed, string place)
    {
        var problems = new List<ContentProblem>();
        var theme = CycleMusic.Read("Cycles/X.json", new CycleMusicFile { Key = key, Mode = mode, Tempo = tempo, Seed = seed }, Fallback, problems);
        // Single also fails on a second problem, so one bad field must not be reported twice or
        // draw in the others.
        var problem = Assert.Single(problems);
        Assert.Equal(("Cycles/X.json", place), (problem.File, problem.Place));
        Assert.Equal(Fallback, theme);
    }

    [Fact]
    public void EveryShippedCycle_AndEveryCycleThatNamesNoMusic_HasATuneOfItsOwn()
    {
        var shipped = GameWorld.ShippedContent().Cycles.Select(c => c.Music).ToList();
        // Themes compare by value, so two cycles with the same root, mode, tempo and seed would
        // count as one.
        Assert.Equal(shipped.Count, shipped.Distinct().Count());
        var defaults = Enumerable.Range(0, 6).Select(i => MusicTheme.DefaultFor(i, "Cycle")).ToList();
        // The defaults for six positions must differ in root or mode, since a different seed or
        // tempo alone does not count here. The name matters as well: at the same position, Dawn
        // and Dusk get different seeds.
        Assert.Equal(6, defaults.Select(d => (d.RootSemitone, d.Mode)).Distinct().Count());
        Assert.NotEqual(MusicTheme.DefaultFor(0, "Dawn").Seed, MusicTheme.DefaultFor(0, "Dusk").Seed);
    }
}

public class LevelTitleTests
{
    /// <summary>
    /// The second title has 58 characters and drops from 50 to 27.5, while a short one keeps the
    /// full size.
    /// </summary>
    [Theory]
    [InlineData("Warm", 50f)]
    [InlineData("A Title Of Nearly Sixty Characters, Set For The Road Ahead", 27.5f)]
    public void ALongTitle_IsSetSmaller_SoItStaysOnItsPlate(string name, float fontSize)
    {
        // With two dollar signs, single braces are plain JSON and the doubled ones take in the
        // name.
        var level = GameWorld.Level($$"""{ "title": "{{name}}", "type": "Main", "initialHand": ["red 3"], "finishZ": 10, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        var title = g.World.FindObjectOfType<UILevelTitle>()!;
        Assert.Equal(name, title._levelNameText!.Value);
        Assert.Equal(fontSize, title._levelNameText.FontSize, 1);
        // The plate follows its text between limits: it neither shrinks to nothing under a short
        // title nor grows past 1000 for a long one.
        Assert.InRange(title._levelNamePlate!.SizeDelta.X, 260f, 1000f);
    }
}
