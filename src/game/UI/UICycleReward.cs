using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The moment a cycle is finished, on the start screen of the next level (after the win's NEXT has set it up,
/// so the new cycle's sky is already behind it): the reward won opens on a panel over the screen. A sleeve is
/// offered to wear at once, on the hand waiting behind the panel. The win that ends the first season makes it
/// the season's moment. Only the first pass wins anything, so later passes go straight to the start screen.
/// </summary>
public sealed class UICycleReward : UIElement
{
    /// <summary>The backdrop and panel, open only while a reward is shown; the element itself stays with the start screen.</summary>
    public GameObject? _screen;
    public Animator? _animator;
    /// <summary>Rings of light that keep swelling behind the reward while the panel is up.</summary>
    public AnimationPlayer? _glow;
    public Image? _rewardImage;
    public Text? _textHeadline;
    /// <summary>The cycle's name, or how many levels the season held.</summary>
    public Text? _textCycle;
    /// <summary>"The Ocean sleeve is yours!"</summary>
    public Text? _textLine;
    public Button? _btnWear;
    public Button? _btnContinue;
    public Text? _textContinue;
    /// <summary>Where the continue button stands alone, and where it stands beside the wear button.</summary>
    public RectTransform? _continueRect;
    /// <summary>The continue button's face: the main green alone, a quieter slate beside WEAR IT.</summary>
    public Image? _continueImage;
    public Color _continueColor = new(0.2f, 0.74f, 0.42f);
    public Color _laterColor = new(0.36f, 0.4f, 0.56f);

    private int _sleeve;

    public bool IsOpen => _screen?.ActiveSelf == true && GameObject.ActiveInHierarchy;

    /// <summary>The sleeve the shown reward is, 0 for a picture only.</summary>
    public int Sleeve => _sleeve;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public override void Show()
    {
        base.Show();
        // During Show the state machine still reports the state it leaves: a reward is due only straight after a win.
        var gm = GameManager.Instance;
        bool afterWin = UIManager.Instance?.GetCurrentState() == UIState.Finish;
        if (gm == null || !afterWin || !Due(gm, out bool season, out bool cycle)) { _screen?.SetActive(false); return; }
        Open(gm, season, cycle);
    }

    /// <summary>A cycle of the first pass over the cycle list was just finished, or the first season was.</summary>
    private static bool Due(GameManager gm, out bool season, out bool cycle)
    {
        int n = gm.LevelNum;
        int perCycle = Math.Max(1, gm.LevelsInCycle);
        int cycles = gm._cyclesContainer?._cycles.Count ?? 0;
        season = gm._levelsContainer is { SeasonLength: > 0 } levels && n == levels.SeasonLength;
        cycle = n > 0 && n % perCycle == 0 && n / perCycle <= cycles;
        return season || cycle;
    }

    private void Open(GameManager gm, bool season, bool cycle)
    {
        _screen?.SetActive(true);
        // The level before this one closed the cycle whose reward this is; a season that ends inside a cycle wins no picture.
        var setup = cycle ? gm._cyclesContainer?.GetCycleSetup(gm.LevelNum - 1) : null;
        _sleeve = setup?.Sleeve ?? 0;
        if (_rewardImage != null)
        {
            _rewardImage.Sprite = setup?.FutureReward;
            _rewardImage.Enabled = setup?.FutureReward != null;
        }
        if (_textHeadline != null) _textHeadline.Value = season ? "SEASON COMPLETE!" : "CYCLE COMPLETE!";
        if (_textCycle != null)
            _textCycle.Value = season ? $"All {gm.LevelNum.ToString(CultureInfo.InvariantCulture)} levels cleared" : setup?.Name ?? "";
        if (_textLine != null) _textLine.Value = (setup == null ? "Every level cleared!" : LineFor(setup)) + (season ? "\nThe levels begin again." : "");

        bool offer = _sleeve > 0 && gm.IsSleeveUnlocked(_sleeve) && gm.Settings.Sleeve != _sleeve;
        _btnWear?.GameObject.SetActive(offer);
        if (_btnWear != null) _btnWear.IsDefault = offer;
        if (_btnContinue != null) _btnContinue.IsDefault = !offer;
        if (_textContinue != null) _textContinue.Value = offer ? "LATER" : "CONTINUE";
        if (_continueImage != null) _continueImage.Color = offer ? _laterColor : _continueColor;
        if (_continueRect != null)
        {
            _continueRect.AnchoredPosition = new System.Numerics.Vector2(offer ? 210f : 0f, _continueRect.AnchoredPosition.Y);
            _continueRect.SizeDelta = new System.Numerics.Vector2(offer ? 380f : 560f, _continueRect.SizeDelta.Y);
        }
        _animator?.Play("OpenReward", 0, 0f);
        _glow?.Play();
        gm.PlaySound(SoundCue.RewardOpened);
    }

    /// <summary>Bound to WEAR IT: the won sleeve goes on the hand behind the panel, and the panel closes on it.</summary>
    public void Wear()
    {
        if (!IsOpen) return;
        GameManager.Instance?.WearSleeve(_sleeve);
        Close();
    }

    /// <summary>Bound to CONTINUE (LATER beside WEAR IT): the start screen is the player's again.</summary>
    public void Continue()
    {
        if (!IsOpen) return;
        Close();
    }

    private void Close()
    {
        _screen?.SetActive(false);
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
    }

    /// <summary>"The Ocean sleeve is yours!" for a sleeve, else "The shield is yours!" from the reward picture's name.</summary>
    internal static string LineFor(Game.Scripts.Core.CycleSetup? setup)
    {
        if (setup is { Sleeve: > 0 and < PlayerSettings.SleeveCount } s) return $"The {SleevesPanelUi.Names[s.Sleeve]} sleeve is yours!";
        string? sprite = setup?.FutureReward?.Name;
        string reward = sprite == null ? "" : sprite.StartsWith("reward_", StringComparison.Ordinal) ? sprite["reward_".Length..] : sprite;
        return reward.Length == 0 ? "A reward is yours!" : $"The {reward.Replace('_', ' ')} is yours!";
    }
}
