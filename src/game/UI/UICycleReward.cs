using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Input;
using Platform.Services;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The moment at the end of a cycle: after the win screen of the cycle's last level, the cycle's reward
/// opens on a panel of its own. Its button, Enter or Space goes on to the next level's start screen.
/// </summary>
public sealed class UICycleReward : UIElement
{
    public static UICycleReward? Instance { get; private set; }

    public Animator? _animator;
    /// <summary>Rings of light that keep swelling behind the reward while the panel is up.</summary>
    public AnimationPlayer? _glow;
    public Image? _rewardImage;
    /// <summary>The cycle's name, under the headline.</summary>
    public Text? _textCycle;
    /// <summary>"The shield is yours!"</summary>
    public Text? _textLine;
    public GameObject? _btnContinue;

    private bool _continued;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Show()
    {
        base.Show();
        _continued = false;
        var setup = GameManager.Instance?.CycleSetup.Value;
        if (_rewardImage != null) _rewardImage.Sprite = setup?.FutureReward;
        if (_textCycle != null) _textCycle.Value = setup?.Name is { Length: > 0 } name ? name : "";
        if (_textLine != null) _textLine.Value = LineFor(setup);
        _animator?.Play("OpenReward", 0, 0f);
        _glow?.Play();
        GameManager.Instance?.PlaySound(SoundCue.RewardOpened);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Continue();
    }

    /// <summary>Bound to the button: on to the next level's start screen, once however it is asked.</summary>
    public void Continue()
    {
        if (_continued) return;
        _continued = true;
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.PlaySound(SoundCue.ButtonPressed);
        gm.PlayHaptic(HapticKind.MediumImpact);
        gm.Init();
    }

    /// <summary>"The shield is yours!", from the reward picture's name.</summary>
    internal static string LineFor(Game.Scripts.Core.CycleSetup? setup)
    {
        string? sprite = setup?.FutureReward?.Name;
        string reward = sprite == null ? "" : sprite.StartsWith("reward_", StringComparison.Ordinal) ? sprite["reward_".Length..] : sprite;
        return reward.Length == 0 ? "A reward is yours!" : $"The {reward.Replace('_', ' ')} is yours!";
    }
}
