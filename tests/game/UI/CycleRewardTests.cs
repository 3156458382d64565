/*
 * Checks what the player meets between levels: the reward at the end of a cycle or season, the
 * music a cycle gets, and the level title on the start screen. The reward tests mostly go through
 * WinLevel, which stores a level index, wins that level and presses NEXT, then look at the
 * UICycleReward found in the world. The music tests call CycleMusic and MusicTheme directly and
 * need no world, apart from reading the shipped cycles. GameManager and UIManager are reached
 * through static instances, so a GameWorld has to be made before they are read.
 */
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Input;
using Platform.Settings;

namespace Game.Tests.UI;

/// <summary>The end of a cycle: after NEXT has set the next level up, its reward opens over the start screen.</summary>
public class CycleRewardTests
{
    /// <summary>Wins the level after the stored one and presses NEXT.</summary>
    private static GameWorld WinLevel(int stored, MemorySettingsStore? store = null)
    {
        store ??= new MemorySettingsStore();
        // The stored level is an index from 0: with 3 the level shown as number 4 is played, and
        // after NEXT LevelNum is 4.
        store.SetInt("Level", stored);
        var g = new GameWorld(settings: store);
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        // Ends the level as a win without playing its cards. The NEXT button comes some frames
        // later, so it is waited for.
        GameManager.Instance!.CurLevel!.CompleteLevel(0);
        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);
        return g;
    }

    /// <summary>
    /// Inactive objects are included so that a closed reward is still found and can be asked
    /// whether it is open.
    /// </summary>
    private static UICycleReward Reward(GameWorld g) => g.World.FindObjectOfType<UICycleReward>(includeInactive: true)!;

    /// <summary>Until the buttons have sprung in.</summary>
    private static void LetItOpen(GameWorld g) => g.Step(90);

    /// <summary>
    /// The names of the card backs now showing, each once: a single name means that all the cards
    /// found with a back showing wear the same sleeve.
    /// </summary>
    private static string[] HandBacks(GameWorld g) => g.World.FindObjectsOfType<Card>().Select(c => c.GetComponent<CardWidget>()!._back!)
        .Where(b => b.Enabled).Select(b => b.Sprite!.Name).Distinct().ToArray();

    [Fact]
    public void TheLastWinOfACycle_OpensItsSleeveOverTheNextStartScreen_AndWearItPutsItOnTheWaitingHand()
    {
        // Index 3 is the last of the four tutorials, which make up the first cycle.
        var g = WinLevel(stored: 3);
        var won = g.Content.Cycles[0];

        // NEXT did what it always does: the next level is set up in the next cycle's sky.
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        Assert.Equal(4, GameManager.Instance!.LevelNum);
        Assert.Same(g.Content.Cycles[1], GameManager.Instance.CycleSetup.Value);
        // The road behind shows what the new cycle wins: its sleeve.
        var road = g.World.FindObjectOfType<UITrophyRoad>()!;
        Assert.Equal(PlayerSettings.SleeveSprite(g.Content.Cycles[1].Sleeve), road._futureReward!.Sprite!.Name);
        var reward = Reward(g);
        Assert.True(reward.IsOpen);
        Assert.Equal(won.Sleeve, reward.Sleeve);
        Assert.Equal(PlayerSettings.SleeveSprite(won.Sleeve), reward._rewardImage!.Sprite!.Name);
        Assert.Equal(("CYCLE COMPLETE!", won.Name), (reward._textHeadline!.Value, reward._textCycle!.Value));
        Assert.Equal($"The {g.World.Services.Texts.Get(TextKeys.Sleeve(won.Sleeve))} sleeve is yours!", reward._textLine!.Value);
        Assert.Contains(SoundCue.RewardOpened, g.Sound.Cues);

        LetItOpen(g);
        // Winning the sleeve does not put it on: the hand keeps the old back until WEAR IT is
        // pressed.
        Assert.Equal(["sleeve_0"], HandBacks(g));
        Assert.Equal("LATER", reward._textContinue!.Value);
        g.Click(GameUi.WearButtonName);

        Assert.False(reward.IsOpen);
        Assert.Equal(won.Sleeve, g.Settings.GetInt("Sleeve"));
        // The waiting hand changes its backs at once, without the level being set up again.
        Assert.Equal([PlayerSettings.SleeveSprite(won.Sleeve)], HandBacks(g));
        g.Click(GameUi.StartButtonName); // the start screen is the player's again
        Assert.Equal(UIState.ActionPhase, UIManager.Instance.GetCurrentState());
    }

    [Theory]
    // how the player goes on -> the sleeve worn after
    [InlineData("LATER", 0)]
    [InlineData("Enter", 1)] // WEAR IT is the main button
    [InlineData("Escape", 0)]
    public void TheRewardClosesByItsButtonsOrKeys(string how, int sleeveAfter)
    {
        var g = WinLevel(stored: 3);
        LetItOpen(g);
        if (how == "LATER") g.Click(GameUi.ContinueButtonName);
        else
        {
            var key = how == "Enter" ? Key.Enter : Key.Escape;
            // The key is down for one frame and up for the next, so the game sees one whole press.
            g.Input.HoldKey(key);
            g.Step();
            g.Input.ReleaseKey(key);
            g.Step();
        }
        Assert.False(Reward(g).IsOpen);
        // The default of 0 covers a sleeve setting that was never stored, as may be the case when
        // the reward is put off.
        Assert.Equal(sleeveAfter, g.Settings.GetInt("Sleeve", 0));
        // The key that closes the reward must not reach the screen below: Enter leaves the game on
        // the start screen instead of starting the level.
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
    }

    /// <summary>
    /// A cycle has four levels, so winning index 7 completes one (8 = 2 × 4) and index 4 does not.
    /// Index 39 also ends a block of four, and only the pass tells it from 7.
    /// </summary>
    [Theory]
    [InlineData(4, false)] // a win inside a cycle
    [InlineData(7, true)]
    [InlineData(39, false)] // the second pass over the cycles wins nothing new
    public void OnlyAFinishedCycleOfTheFirstPass_OpensAReward(int stored, bool opens)
    {
        var g = WinLevel(stored);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        Assert.Equal(stored + 1, GameManager.Instance!.LevelNum);
        Assert.Equal(opens, Reward(g).IsOpen);
    }

    [Fact]
    public void StartingTheGameOnACyclesFirstLevel_OpensNoReward()
    {
        var store = new MemorySettingsStore();
        // Index 8 opens the third cycle, where a win of level 7 would have led with a reward; here
        // the game merely starts there, with nothing won.
        store.SetInt("Level", 8);
        var g = new GameWorld(settings: store);
        g.Step(2);
        Assert.False(Reward(g).IsOpen);
    }

    [Fact]
    public void TheSeasonsLastWin_OpensTheSeasonMoment_ThenTheMainLevelsBeginAgain()
    {
        var content = GameWorld.ShippedContent();
        int season = content.Tutorials.Count + content.Levels.Count;
        // The last index is one below the number of levels, tutorials included.
        var g = WinLevel(stored: season - 1);
        var reward = Reward(g);

        Assert.True(reward.IsOpen);
        Assert.Equal("SEASON COMPLETE!", reward._textHeadline!.Value);
        Assert.Equal($"All {season} levels cleared", reward._textCycle!.Value);
        // The cycle of the season's last level. For example, 32 levels in cycles of four give 31 /
        // 4 = 7, wrapped round if there are fewer cycles than that.
        var last = content.Cycles[(season - 1) / content.Progression.LevelsInCycle % content.Cycles.Count];
        Assert.Same(last.FutureReward, reward._rewardImage!.Sprite);
        Assert.EndsWith("\nThe levels begin again.", reward._textLine!.Value);
        Assert.False(reward._btnWear!.GameObject.ActiveSelf);

        LetItOpen(g);
        g.Click(GameUi.ContinueButtonName);
        // After the season play returns to the first main level, not to the tutorials, while the
        // number shown goes on counting.
        Assert.Equal(content.Levels[0].File.Title, GameManager.Instance!.CurLevel!.Title);
        Assert.Equal($"Level {season + 1}", g.World.FindObjectOfType<UILevelTitle>()!.titleText!.Value);
    }

    [Fact]
    public void ASeasonThatEndsInsideACycle_StillHasItsMoment_WithoutAPictureItDidNotWin()
    {
        var shipped = GameWorld.ShippedContent();
        // Four tutorials and one main level: the last win, at index 4, is the first level of its
        // cycle, so the season ends with that cycle unfinished. The steps of WinLevel are repeated
        // here because it takes no content of its own.
        var content = GameWorld.WithLevels(shipped.Tutorials, [shipped.Levels[0]]); // a season of 5 levels
        var store = new MemorySettingsStore();
        store.SetInt("Level", 4);
        var g = new GameWorld(content, settings: store);
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        GameManager.Instance!.CurLevel!.CompleteLevel(0);
        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);

        var reward = Reward(g);
        Assert.True(reward.IsOpen);
        Assert.Equal(("SEASON COMPLETE!", "Every level cleared!\nThe levels begin again."), (reward._textHeadline!.Value, reward._textLine!.Value));
        // No cycle was completed, so there is neither a picture to show nor a sleeve to wear.
        Assert.False(reward._rewardImage!.Enabled);
        Assert.False(reward._btnWear!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAutoplayBot_GoesOnPastARewardAndPlaysTheNextLevel()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 3);
        var run = new HeadlessRun(GameWorld.ShippedContent()) { Settings = store, LoadingScreenSeconds = 0f, Seed = 3 };
        // Two levels are asked for, so the bot has to get past the reward between them. Results
        // number levels from 1, so stored index 3 is reported as 4.
        var results = run.Play(2, TextWriter.Null);
        // The first win closed the tutorials' cycle: the bot went past its reward to play level 5.
        Assert.True(results[0].Won);
        Assert.Equal((4, 5), (results[0].LevelNumber, results[1].LevelNumber));
    }

    [Fact]
    public void TheStartScreen_ShowsTheLevelsAuthoredTitle_UnderItsNumber()
    {
        var g = new GameWorld(settings: new MemorySettingsStore());
        g.Step(2);
        var title = g.World.FindObjectOfType<UILevelTitle>()!;
        Assert.Equal("Level 1", title.titleText!.Value);
        Assert.Equal(g.Content.Tutorials[0].File.Title, title._levelNameText!.Value);
        Assert.True(title._levelNamePlate!.GameObject.ActiveSelf);
    }
}

/// <summary>
/// CycleMusic.Read lays the fields a cycle file names over a fallback theme and reports bad ones as
/// problems; MusicTheme.DefaultFor makes a theme from an index and a name.
/// </summary>
public class CycleMusicTests
{
    /// <summary>
    /// Differs from the values the rows below set, so a field taken from the wrong side shows.
    /// </summary>
    private static readonly MusicTheme Fallback = new(0, MusicMode.Major, 100, 1);

    /// <summary>
    /// Keys become semitones above C: D is 2 and Bb is 10. Where a row has null, the expected value
    /// is the fallback's.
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
    /// Mode names are matched by case: "Major" is refused although "dorian" is accepted above.
    /// Tempos of 59 and 200 are both out of range.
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
        var problem = Assert.Single(problems);
        Assert.Equal(("Cycles/X.json", place), (problem.File, problem.Place));
        // The bad field is the only one named, so the whole theme must equal the fallback.
        Assert.Equal(Fallback, theme);
    }

    [Fact]
    public void EveryShippedCycle_AndEveryCycleThatNamesNoMusic_HasATuneOfItsOwn()
    {
        var shipped = GameWorld.ShippedContent().Cycles.Select(c => c.Music).ToList();
        Assert.Equal(shipped.Count, shipped.Distinct().Count());
        // One name for six indexes, so the differences in root and mode come from the index alone.
        // The last assertion turns this round: the same index with two names must give two seeds.
        var defaults = Enumerable.Range(0, 6).Select(i => MusicTheme.DefaultFor(i, "Cycle")).ToList();
        Assert.Equal(6, defaults.Select(d => (d.RootSemitone, d.Mode)).Distinct().Count());
        Assert.NotEqual(MusicTheme.DefaultFor(0, "Dawn").Seed, MusicTheme.DefaultFor(0, "Dusk").Seed);
    }
}

public class LevelTitleTests
{
    /// <summary>
    /// A short title keeps the size of 50; the long one has to shrink to 27.5, compared to one
    /// decimal place.
    /// </summary>
    [Theory]
    [InlineData("Warm", 50f)]
    [InlineData("A Title Of Nearly Sixty Characters, Set For The Road Ahead", 27.5f)]
    public void ALongTitle_IsSetSmaller_SoItStaysOnItsPlate(string name, float fontSize)
    {
        // A level without rows is enough, as it is never played. With no tutorials before it, it
        // is the one the start screen shows.
        var level = GameWorld.Level($$"""{ "title": "{{name}}", "type": "Main", "initialHand": ["red 3"], "finishZ": 10, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        var title = g.World.FindObjectOfType<UILevelTitle>()!;
        Assert.Equal(name, title._levelNameText!.Value);
        Assert.Equal(fontSize, title._levelNameText.FontSize, 1);
        // The plate's width is held between 260 and 1000 for both the short and the long title.
        Assert.InRange(title._levelNamePlate!.SizeDelta.X, 260f, 1000f);
    }
}
