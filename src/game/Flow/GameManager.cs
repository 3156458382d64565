using Game.Scripts.Core;
using Game.Scripts.Gameplay.Observables;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;
using Platform.Audio;
using Platform.Services;

/// <summary>
/// Runs the life of a level in the game scene: set-up, the action phase, the record of a win, the
/// persisted player values, the analytics progression events and the one switch for haptic pulses.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static GameManager? Instance => World.Current?.Services.Get<GameManager>();

    public LevelsContainer? _levelsContainer;
    public CyclesContainer? _cyclesContainer;
    public int _levelsInCycle = 4;
    public int _coinsAddByLvl;
    /// <summary>A level asked for on the command line, played from memory so the player's progress stays theirs.</summary>
    internal int? _levelToTry;

    private readonly HandlerList<Action> OnActionPhaseStarted = new();
    private readonly HandlerList<Action> OnActionPhaseFinished = new();
    private readonly HandlerList<Action> OnLevelInit = new();

    private Level? _curLevel;
    private bool _isInAP;

    public ObservableCycleSetup CycleSetup { get; } = new();

    public Level? CurLevel => _curLevel;
    public bool IsInAp => _isInAP;
    public int LevelsInCycle => _levelsInCycle;

    public int GetCoinsAddByLvl() => _coinsAddByLvl;

    private Platform.Settings.ISettingsStore Store => World.Services.Settings;
    private PlayerSettings? _settings;

    /// <summary>The player's settings, in the same store as the progress.</summary>
    public PlayerSettings Settings => _settings ??= new PlayerSettings(Store, Log);

    /// <summary>0-based number of the level to play; a stored negative number reads as 0.</summary>
    public int LevelNum
    {
        get => _levelToTry ?? StoredLevel;
        set
        {
            if (_levelToTry is not int tried)
            {
                Store.SetInt("Level", value);
                return;
            }
            // While trying, the stored level moves on only for a win of the player's own next level, so it
            // never goes back and never skips ahead.
            if (value == tried + 1 && tried == StoredLevel) Store.SetInt("Level", value);
            _levelToTry = value;
        }
    }

    private int StoredLevel => Math.Max(0, Store.GetInt("Level", 0));

    /// <summary>Coin balance; a stored negative number reads as 0.</summary>
    public int Coins
    {
        get => Math.Max(0, Store.GetInt("Coins", 0));
        set => Store.SetInt("Coins", value);
    }

    public bool HapticEnabled
    {
        get => Store.GetInt("HapticEnabled", 1) == 1;
        set => Store.SetInt("HapticEnabled", value ? 1 : 0);
    }

    /// <summary>Upgrade level; a stored negative number reads as 0.</summary>
    public int UpgradeElement
    {
        get => Math.Max(0, Store.GetInt("UpgradeElement", 0));
        set => Store.SetInt("UpgradeElement", value);
    }

    /// <summary>The sleeve that dresses the hand: the chosen one while it is unlocked, else the plain one.</summary>
    public int WornSleeve => IsSleeveUnlocked(Settings.Sleeve) ? Settings.Sleeve : 0;

    /// <summary>Cycles of levels the player's own progress has finished (a level tried on the command line wins none).</summary>
    public int CyclesCompleted => StoredLevel / Math.Max(1, _levelsInCycle);

    /// <summary>The position in the cycle list of the cycle whose finish wins <paramref name="sleeve"/>, or -1 if none does.</summary>
    public int CycleWinning(int sleeve)
    {
        var cycles = _cyclesContainer?._cycles;
        if (cycles == null || sleeve <= 0) return -1;
        // A plain loop: every card picked up asks, and a capturing lambda would allocate each time.
        for (int i = 0; i < cycles.Count; i++) if (cycles[i].Sleeve == sleeve) return i;
        return -1;
    }

    /// <summary>The plain sleeve always; any other once the cycle that wins it has been finished.</summary>
    public bool IsSleeveUnlocked(int sleeve)
    {
        if (sleeve == 0) return true;
        if (sleeve < 0 || sleeve >= PlayerSettings.SleeveCount) return false;
        int cycle = CycleWinning(sleeve);
        return cycle >= 0 && cycle < CyclesCompleted;
    }

    /// <summary>Chooses the sleeve and dresses the cards already in the hand with it, so the choice shows at once.</summary>
    public void WearSleeve(int sleeve)
    {
        if (!IsSleeveUnlocked(sleeve)) return;
        Settings.Sleeve = sleeve;
        if (_curLevel == null) return;
        foreach (var card in _curLevel.GetComponentsInChildren<Game.Scripts.Gameplay.Cards.Card>())
            if (card.IsPickedUp) card.DressAsHeld();
    }

    /// <summary>
    /// Fewest cards left at the finish line in a lost run of the level now played, or null before its first
    /// loss. One level is kept: the best belongs to the level number stored beside it.
    /// </summary>
    public int? BestCardsLeft =>
        Store.HasKey("BestCardsLeft") && Store.GetInt("BestCardsLeftLevel", -1) == LevelNum && Store.GetInt("BestCardsLeft") > 0
            ? Store.GetInt("BestCardsLeft") : null;

    private void RecordCardsLeft(int cardsLeft)
    {
        // A level tried on the command line is not the player's own: its runs set no best.
        if (cardsLeft <= 0 || LevelNum != StoredLevel) return;
        if (BestCardsLeft is int best && best <= cardsLeft) return;
        using (Store.Batch())
        {
            Store.SetInt("BestCardsLeftLevel", LevelNum);
            Store.SetInt("BestCardsLeft", cardsLeft);
        }
    }

    protected override void Awake()
    {
        World.Services.Set(this);
        _curLevel = null;
        _isInAP = false;
    }

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    protected override void Start() => Init();

    public Disposable SubscribeToOnActionPhaseStarted(Action call) => OnActionPhaseStarted.Subscribe(call);

    public Disposable SubscribeToonActionPhaseFinished(Action call) => OnActionPhaseFinished.Subscribe(call);

    public Disposable SubscribeOnLevelInit(Action call) => OnLevelInit.Subscribe(call);

    private static void Raise(HandlerList<Action> handlers)
    {
        foreach (var call in handlers.Handlers) call();
    }

    public void Init()
    {
        Raise(OnLevelInit);

        if (_curLevel != null)
        {
            _curLevel.GameObject.SetActive(false);
            World.Destroy(_curLevel.GameObject);
            _curLevel = null;
        }

        int levelNum = LevelNum;
        var template = _levelsContainer?.GetLevelTemplate(levelNum);
        var setup = _cyclesContainer?.GetCycleSetup(levelNum);
        CycleSetup.Value = setup!;
        setup?.UpdateRenderSettings(World);
        if (setup != null) World.Services.Sound.PlayMusic(setup.Music);

        if (template != null) _curLevel = World.Instantiate(template);

        CameraMovement.Instance?.Init();
        UIManager.Instance?.ChangeState(UIState.Start);
    }

    /// <summary>Starts over: the first level, no coins, no upgrades; the settings stay. The start screen reloads.</summary>
    public void ResetProgress()
    {
        _levelToTry = null;
        using (Store.Batch())
        {
            Store.SetInt("Level", 0);
            Store.SetInt("Coins", 0);
            Store.SetInt("UpgradeElement", 0);
            Store.DeleteKey("BestCardsLeft");
            Store.DeleteKey("BestCardsLeftLevel");
        }
        _isInAP = false;
        Init();
    }

    public void OnLevelStarted()
    {
        _isInAP = true;
        Raise(OnActionPhaseStarted);
        GASendEvent(ProgressionStatus.Start);
        PlayHaptic(HapticKind.MediumImpact);
    }

    public void OnLevelFinished(bool success)
    {
        _isInAP = false;
        Raise(OnActionPhaseFinished);
        if (success)
        {
            GASendEvent(ProgressionStatus.Complete);
            PlaySound(SoundCue.LevelWon);
            UIManager.Instance?.ChangeState(UIState.Finish);
            // One write for both: a kill between two writes would keep the level and lose its coins.
            using (Store.Batch())
            {
                LevelNum = SaturatingAdd(LevelNum, 1);
                Coins = SaturatingAdd(Coins, _coinsAddByLvl);
            }
        }
        else
        {
            PlaySound(SoundCue.LevelLost);
            UIManager.Instance?.ChangeState(UIState.Lose);
            // After the lose screen has read the best so far, so it can say whether this run beat it.
            if (_curLevel != null) RecordCardsLeft(_curLevel.CardsLeftAtFinish);
            GASendEvent(ProgressionStatus.Fail);
        }
    }

    public void PlayHaptic(HapticKind type)
    {
        if (HapticEnabled) World.Services.Haptics.Play(type, vibrationFallback: false);
    }

    /// <summary>One sound effect; the host mixes it under the player's volumes.</summary>
    public void PlaySound(SoundCue cue, float pitch = 1f) => World.Services.Sound.Play(cue, pitch);

    // At the top of the range a wrap would send the player back to the first tutorial or zero the coins.
    private static int SaturatingAdd(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);

    private void GASendEvent(ProgressionStatus status)
    {
        long number = LevelNum + 1L;
        World.Services.Analytics.ProgressionEvent(status, "level_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
