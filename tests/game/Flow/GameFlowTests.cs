/*
 * Plays whole sessions through GameWorld and checks what the screens, the settings store and the
 * analytics hold when levels start, end and are set up again. Most cases build a world over a
 * MemorySettingsStore, step it twice, then click buttons by name or call CompleteLevel, whose
 * argument is the number of cards left. GameManager and UIManager are reached through static
 * instances, so a world must be built and stepped before they are read. Levels are stored from
 * zero but reported and titled from one: a stored 4 is sent as level_5.
 */
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Services;
using Platform.Settings;

namespace Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>Records each progression event with what the game showed and stored at that moment.</summary>
    private sealed class MomentAnalytics(MemorySettingsStore store) : IAnalyticsService
    {
        public List<(ProgressionStatus Status, string Name, UIState Ui, int Level, int Coins)> Events { get; } = new();
        public void Initialize() { }

        /// <summary>
        /// Reads the screen and the store while the game is still inside its event call, so an
        /// entry with the old coins proves that the event came before the write. Keys not yet
        /// stored read as 0.
        /// </summary>
        public void ProgressionEvent(ProgressionStatus status, string name) =>
            Events.Add((status, name, UIManager.Instance!.GetCurrentState(), store.GetInt("Level", 0), store.GetInt("Coins", 0)));
    }

    /// <summary>
    /// Returns a world with its first level already running, so Events[0] is that level's Start.
    /// Progress has to be put into the store before the call.
    /// </summary>
    private static (GameWorld World, MomentAnalytics Analytics) Started(MemorySettingsStore? store = null)
    {
        store ??= new MemorySettingsStore();
        var g = new GameWorld(settings: store);
        var analytics = new MomentAnalytics(store);
        // Set before the click, because the click sends the Start event and a recorder put in
        // later would miss it.
        g.World.Services.Analytics = analytics;
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        return (g, analytics);
    }

    /// <summary>
    /// A missing counter or text throws here instead of comparing as null, so the test stops at the
    /// cause.
    /// </summary>
    private static string CoinsText(GameWorld g) => g.World.FindObjectOfType<UICoins>()!._textCoinsCnt!.Value;
    private static string TitleText(GameWorld g) => g.World.FindObjectOfType<UILevelTitle>()!.titleText!.Value;

    [Fact]
    public void FirstLaunchReadsDefaultsWithoutWritingAndReadsTheStoreOnEveryAccess()
    {
        var g = new GameWorld();
        g.Step(2);
        var gm = GameManager.Instance!;
        Assert.Equal((0, 0, true, 0), (gm.LevelNum, gm.Coins, gm.HapticEnabled, gm.UpgradeElement));
        // HasKey tells a default from a stored value, which GetInt cannot. A getter that saved its
        // default on first read would fail here.
        Assert.False(g.Settings.HasKey("Level") || g.Settings.HasKey("Coins") || g.Settings.HasKey("HapticEnabled"));

        // Written past the manager after it has already returned 0 for both. Getting 7 and 2 next
        // shows that it keeps no copy of its own.
        g.Settings.SetInt("Coins", 7);
        g.Settings.SetInt("UpgradeElement", 2);
        Assert.Equal((7, 2), (gm.Coins, gm.UpgradeElement));

        g.Click(GameUi.StartButtonName);
        Assert.Equal(new[] { (ProgressionStatus.Start, "level_1") }, g.Analytics.Events);
        Assert.Equal(new[] { (HapticKind.MediumImpact, false) }, g.Haptics.Pulses);
    }

    [Fact]
    public void AWinSendsCompleteBeforeFinishThenAdvancesLevelAndCoins()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Coins", 40);
        var (g, analytics) = Started(store);
        // Asked for while the stored level is still 0. The win raises it to 1, and the sum below
        // needs the reward of the level just played.
        int reward = GameManager.Instance!.GetCoinsAddByLvl();
        Assert.True(reward > 0);

        // No cards left is a win. The whole result is there when the call returns: the checks
        // below run without a step in between.
        GameManager.Instance.CurLevel!.CompleteLevel(0);

        // Both entries show the action phase, level 0 and 40 coins, so Complete goes out before
        // the screen changes and before either value is stored.
        Assert.Equal(new[]
        {
            (ProgressionStatus.Start, "level_1", UIState.ActionPhase, 0, 40),
            (ProgressionStatus.Complete, "level_1", UIState.ActionPhase, 0, 40),
        }, analytics.Events);
        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.False(GameManager.Instance.IsInAp);
        Assert.Equal((1, 40 + reward), (store.GetInt("Level"), store.GetInt("Coins")));
        // The coin counter of the win screen was shown before the reward was added.
        Assert.Equal("40", CoinsText(g));

        g.WaitForButton(GameUi.NextButtonName);
        // The count before the click is the index of the first pulse the click adds, whatever
        // pulses came earlier.
        int pulses = g.Haptics.Pulses.Count;
        g.Click(GameUi.NextButtonName);
        Assert.Equal(UIState.Start, UIManager.Instance.GetCurrentState());
        Assert.Equal(g.Content.Tutorials[1].File.Title, GameManager.Instance.CurLevel!.Title);
        Assert.Equal("Level 2", TitleText(g));
        Assert.Equal((HapticKind.MediumImpact, false), g.Haptics.Pulses[pulses]);
    }

    [Fact]
    public void ALossSendsFailAfterLose_AndTryAgainSetsTheSameLevelUpAndStartsItAtOnce()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 4);
        store.SetInt("Coins", 12);
        var (g, analytics) = Started(store);
        // Kept as text, because retrying replaces the level object and only the title can show
        // that the same level came back.
        string title = GameManager.Instance!.CurLevel!.Title;

        GameManager.Instance.CurLevel.CompleteLevel(2);

        // Here the event already sees the Lose screen, the reverse of a win, where Complete is
        // sent while the action phase is still showing. Moving either call changes what the
        // analytics record.
        Assert.Equal((ProgressionStatus.Fail, "level_5", UIState.Lose, 4, 12), analytics.Events[^1]);
        Assert.Equal(2, analytics.Events.Count);
        // A loss leaves both the level and the coins as they were.
        Assert.Equal((4, 12), (store.GetInt("Level"), store.GetInt("Coins")));

        var oldLevel = GameManager.Instance.CurLevel;
        int pulses = g.Haptics.Pulses.Count;
        g.Click(GameUi.RetryButtonName);
        g.Step(1);

        // Through the end-screen handler (a medium pulse, then Init: a new instance of the same level), then the start handler.
        Assert.False(oldLevel.IsAlive);
        Assert.Equal(title, GameManager.Instance.CurLevel!.Title);
        Assert.Equal(HapticKind.MediumImpact, g.Haptics.Pulses[pulses].Kind);
        Assert.Equal(UIState.ActionPhase, UIManager.Instance!.GetCurrentState());
        Assert.True(GameManager.Instance.IsInAp);
        Assert.Equal((ProgressionStatus.Start, "level_5"), (analytics.Events[^1].Status, analytics.Events[^1].Name));
        // Start, Fail and the second Start: a retry adds exactly one event, although it passes
        // through two handlers.
        Assert.Equal(3, analytics.Events.Count);
        // The new level heard the start: its player runs.
        float z = Game.Scripts.Gameplay.Character.Player.Instance!.Transform.Position.Z;
        g.Step(30);
        Assert.True(Game.Scripts.Gameplay.Character.Player.Instance!.Transform.Position.Z > z + 0.5f);
    }

    /// <summary>
    /// A win needs exactly zero cards: -1 loses just as 1 and 3 do. Only the win raises the stored
    /// level, from unset (read as 0) to 1.
    /// </summary>
    [Theory]
    [InlineData(0, UIState.Finish, 1)]
    [InlineData(1, UIState.Lose, 0)]
    [InlineData(3, UIState.Lose, 0)]
    [InlineData(-1, UIState.Lose, 0)]
    public void CompleteLevelWinsOnlyWithNoCardsLeft(int cardsLeft, UIState expected, int levelAfter)
    {
        var (g, _) = Started();
        GameManager.Instance!.CurLevel!.CompleteLevel(cardsLeft);
        Assert.Equal(expected, UIManager.Instance!.GetCurrentState());
        Assert.Equal(levelAfter, g.Settings.GetInt("Level"));
    }

    /// <summary>
    /// Haptics are on while nothing is stored, but once a value is there, 1 alone means on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneSwitchesHapticsOn(int stored, bool enabled)
    {
        var store = new MemorySettingsStore();
        store.SetInt("HapticEnabled", stored);
        var g = new GameWorld(settings: store);
        g.Step(2);
        var gm = GameManager.Instance!;
        Assert.Equal(enabled, gm.HapticEnabled);

        // The start button is not clicked in this test, since its own pulse would be in the list
        // too. With haptics off the request leaves no pulse.
        gm.PlayHaptic(HapticKind.LightImpact);
        Assert.Equal(enabled ? new[] { (HapticKind.LightImpact, false) } : [], g.Haptics.Pulses);

        // The setter writes 1 or 0 whatever was there before: a stored 2 reads as off, is switched
        // on here and becomes 1.
        gm.HapticEnabled = !enabled;
        Assert.Equal(enabled ? 0 : 1, store.GetInt("HapticEnabled"));
    }

    [Fact]
    public void InitAnnouncesTheNewLevelBeforeTheOldOneGoes()
    {
        var g = new GameWorld();
        g.Step(2);
        var gm = GameManager.Instance!;
        var old = gm.CurLevel!;
        var seen = new List<(Level? Current, bool OldActive, int Levels)>();
        // Samples the world during the announcement. The old level is still current, active and
        // the one Level found, so a subscriber cannot reach the new level yet. The single entry
        // also shows that subscribing does not call back at once.
        gm.SubscribeOnLevelInit(() => seen.Add((gm.CurLevel, old.GameObject.ActiveSelf, g.World.FindObjectsOfType<Level>().Count())));

        gm.Init();

        Assert.Equal(new[] { ((Level?)old, true, 1) }, seen);
        Assert.NotSame(old, gm.CurLevel);
        // Straight after Init the old level is checked only for being switched off; that it is
        // gone is checked after a step.
        Assert.False(old.GameObject.ActiveSelf);
        g.Step();
        Assert.False(old.IsAlive);
        Assert.Same(gm.CurLevel, Assert.Single(g.World.FindObjectsOfType<Level>()));
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
    }

    [Fact]
    public void EveryInitRepublishesTheCycleAndAppliesItsRenderSettings()
    {
        var g = new GameWorld();
        g.Step(2);
        var gm = GameManager.Instance!;
        CycleSetup? setup = gm.CycleSetup.Value;
        Assert.NotNull(setup);
        var notes = new List<(CycleSetup? Old, CycleSetup? New)>();
        // Two Inits must give two notes although the old and new setup are equal, so listeners
        // hear every Init and not just a change of value.
        gm.CycleSetup.Subscribe((_, o, n) => notes.Add((o, n)));
        // Overwritten so that the fog check below depends on Init applying the setup's colour
        // again.
        g.World.RenderSettings.FogColor = Platform.Color.White;

        gm.Init();
        gm.Init();

        Assert.Equal(new (CycleSetup?, CycleSetup?)[] { (setup, setup), (setup, setup) }, notes);
        Assert.Equal(setup!._fogColor, g.World.RenderSettings.FogColor);
        Assert.Same(setup._skybox, g.World.RenderSettings.SkyMaterial);
    }

    [Fact]
    public void AStoredNegativeLevelPlaysTheFirstLevel()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", -3);
        var (g, analytics) = Started(store);
        Assert.Equal(g.Content.Tutorials[0].File.Title, GameManager.Instance!.CurLevel!.Title);
        Assert.Equal("level_1", analytics.Events[0].Name);
        GameManager.Instance.CurLevel.CompleteLevel(0);
        // The win stores 1 and not -2, so the step up counts from the level played and not from
        // the stored -3.
        Assert.Equal(1, store.GetInt("Level"));
    }

    [Fact]
    public void TheGameStateForwarderInvokesItsEventOnEachActionPhaseStartUntilDestroyed()
    {
        var g = new GameWorld();
        g.Step(2);
        var forwarder = g.World.CreateObject("Forwarder").AddComponent<OnGameStateChanged>();
        int calls = 0;
        forwarder._onActionPhaseStarted = new Platform.SceneEvent();
        forwarder._onActionPhaseStarted.AddListener(() => calls++);
        g.Step();
        g.Click(GameUi.StartButtonName);
        Assert.Equal(1, calls);

        g.World.Destroy(forwarder.GameObject);
        g.Step();
        // Starts a level straight on the manager, with no button involved. The count staying at 1
        // shows that the destroyed forwarder no longer listens.
        GameManager.Instance!.OnLevelStarted();
        Assert.Equal(1, calls);
    }

    /// <summary>A store that remembers every value written under "Level".</summary>
    private sealed class LevelWrites : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();
        public List<int> Written { get; } = new();
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void SetInt(string key, int value)
        {
            // Keeps writes that a later one hides: storing 3 and then 12 again would end at 12 and
            // look untouched.
            if (key == "Level") Written.Add(value);
            _inner.SetInt(key, value);
        }
    }

    /// <summary>
    /// Titles are one above the level. In the first case trying 3 opens Level 4, the win leads to
    /// Level 5, the loss repeats it and the second win leads to Level 6, while the stored 12 stays.
    /// </summary>
    [Theory]
    // Trying an earlier level: wins move the trial on, never the player's progress.
    [InlineData(12, 3, new[] { true, false, true }, 12, "Level 6")]
    // Trying the player's own level is playing it: a win moves both on.
    [InlineData(3, 3, new[] { false, true, true }, 5, "Level 6")]
    // Winning a level beyond the player's own skips nothing.
    [InlineData(0, 5, new[] { true }, 0, "Level 7")]
    public void TryingALevel_PlaysItFromMemory_AndTheStoredLevelOnlyGrowsByOwnWins(int stored, int tried, bool[] wins, int storedAfter, string titleAfter)
    {
        var store = new LevelWrites();
        // A zero is not written, so that case runs with no Level key in the store.
        if (stored > 0) store.SetInt("Level", stored);
        // Drops the setup's own write, which equals the stored value and would fail the last
        // check.
        store.Written.Clear();
        var g = new GameWorld(settings: store, levelToTry: tried);
        g.Step(2);
        Assert.Equal($"Level {tried + 1}", TitleText(g));

        foreach (bool win in wins)
        {
            // TRY AGAIN starts the level itself; after NEXT the start screen waits for PLAY.
            if (UIManager.Instance!.GetCurrentState() == UIState.Start) g.Click(GameUi.StartButtonName);
            GameManager.Instance!.CurLevel!.CompleteLevel(win ? 0 : 1);
            string button = win ? GameUi.NextButtonName : GameUi.RetryButtonName;
            g.WaitForButton(button);
            g.Click(button);
            // A win that closes a cycle opens its reward over the next start screen.
            if (Platform.World.Current!.Services.Get<UICycleReward>() is { IsOpen: true })
            {
                // Closed in the same pass, so the next pass and the title check begin with no
                // reward open.
                g.Step(90);
                g.Click(GameUi.ContinueButtonName);
            }
        }

        Assert.Equal(titleAfter, TitleText(g));
        Assert.Equal(storedAfter, store.GetInt("Level"));
        // Passes on an empty list too, which is right for a trial that never touches the player's
        // progress.
        Assert.All(store.Written, w => Assert.True(w > stored, $"the stored level was set to {w}, not above {stored}"));
    }

    [Fact]
    public void AHeadlessRunFromAnEarlierLevel_LeavesTheStoredLevel()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 12);
        var run = new HeadlessRun(GameWorld.ShippedContent()) { Settings = store, StartLevel = 3 };
        var results = run.Play(2, TextWriter.Null);

        // StartLevel counts from zero and LevelNumber from one, so 3 comes out as 4.
        Assert.Equal(4, results[0].LevelNumber);
        Assert.Equal(12, store.GetInt("Level"));
    }
}
