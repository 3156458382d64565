using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Services;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>One coin image in flight: first to a point near the screen centre, then to the coin counter.</summary>
public sealed class FlyCoin
{
    public GameObject _coin;
    public float _speed;
    public Vector3 _customPos;
    public bool _goToCustomPos;

    public FlyCoin(GameObject coin, float speed, Vector3 customPos)
    {
        _coin = coin;
        _speed = speed;
        _customPos = customPos;
        _goToCustomPos = true;
    }
}

/// <summary>
/// The screen of a won level: the panel comes in, confetti starts, and after a short wait a burst of coins
/// flies to the counter. The collect button and the counter's new total appear when the last coin lands.
/// </summary>
public sealed class UIWinScreen : UIElement
{
    public const float CoinsDelay = 1.25f;
    private const float FirstLegSpeedFactor = 0.35f;

    public Animator? _animator;
    public GameObject? _btnCollect;
    public GameObject? _canvas;
    public Template? _coinTemplate;
    public Transform? _needPos;
    public Vector2 _coinsSpeeds = new(700f, 1100f);
    /// <summary>Shows the level's reward on the panel ("+25").</summary>
    internal Text? _textReward;

    internal List<FlyCoin> _listCoins = new();
    internal bool _isCoinsFly;
    private int _coinsLanded;

    public override void Show()
    {
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
        _btnCollect?.SetActive(false);
        if (_textReward != null && GameManager.Instance != null)
            _textReward.Value = "+" + World.Services.Texts.Number(GameManager.Instance.GetCoinsAddByLvl());
        CameraMovement.Instance?.SetActiveConfetti(true);
        StartRoutine(SpawnCoins(CoinsDelay));
    }

    private IEnumerator SpawnCoins(float time)
    {
        yield return Wait.Seconds(time);
        _listCoins = new List<FlyCoin>();
        _coinsLanded = 0;
        // No coins to fly: the flight is over at once, so the player still gets the button to go on.
        if (_coinTemplate == null || _canvas == null)
        {
            EndFlight();
            yield break;
        }
        int count = Random.Range(10, 15);
        for (int i = 0; i < count; i++)
        {
            var coin = World.Instantiate(_coinTemplate, _canvas.Transform);
            float width = World.Screen.Width;
            int a = Random.Range(-100, 100);
            float height = World.Screen.Height;
            int b = Random.Range(-100, 100);
            float speed = Random.Range(_coinsSpeeds.X, _coinsSpeeds.Y);
            _listCoins.Add(new FlyCoin(coin, speed, new Vector3(a + width * 0.5f, b + height * 0.5f, 0f)));
        }
        _isCoinsFly = true;
    }

    protected override void FixedUpdate()
    {
        if (!_isCoinsFly) return;
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < _listCoins.Count; i++)
        {
            var fly = _listCoins[i];
            var coin = fly._coin.Transform;
            float speed = fly._speed;
            Vector3 target;
            if (fly._goToCustomPos)
            {
                speed *= FirstLegSpeedFactor;
                target = fly._customPos;
            }
            else target = _needPos?.Position ?? coin.Position;

            var d = target - coin.Position;
            float distance = d.Length();
            float step = speed * dt;
            if (distance < step)
            {
                if (fly._goToCustomPos)
                {
                    fly._goToCustomPos = false;
                    continue;
                }
                World.Destroy(fly._coin);
                _listCoins.RemoveAt(i--);
                GameManager.Instance?.PlayHaptic(HapticKind.LightImpact);
                // Each coin one step up a major scale: the flight plays a run, not a row of equal clicks.
                GameManager.Instance?.PlaySound(SoundCue.CoinLanded, ScalePitch.Major(_coinsLanded++));
                continue;
            }
            if (distance > 0f) coin.Position += d * (step / distance);
        }

        if (_listCoins.Count == 0) EndFlight();
    }

    private void EndFlight()
    {
        _isCoinsFly = false;
        // The new total, and the button that moves on, come once the win is on disk: what the panel shows
        // survives a kill right after it.
        var settings = World.Services.Settings;
        long mark = settings.Mark();
        if (settings.IsStored(mark)) ShowTotal();
        else StartRoutine(ShowTotalWhenStored(settings, mark));
    }

    private IEnumerator ShowTotalWhenStored(Platform.Settings.ISettingsStore settings, long mark)
    {
        yield return Wait.Until(() => settings.IsStored(mark));
        ShowTotal();
    }

    private void ShowTotal()
    {
        if (_btnCollect != null)
        {
            _btnCollect.SetActive(true);
            _btnCollect.GetComponent<Animator>()?.Play("ShowPanel", 0, 0f);
        }
        UICoins.Instance?.UpdateText();
    }

    // Hidden mid-flight (a test button, a forced restart): the coins would freeze on screen, so take them away.
    protected override void OnDisable()
    {
        foreach (var fly in _listCoins)
            if (fly._coin.IsAlive) World.Destroy(fly._coin);
        _listCoins.Clear();
        _isCoinsFly = false;
    }
}

/// <summary>
/// The win screen: the end panel with "LEVEL CLEAR!", the coins the level gives and NEXT. It is built in two
/// steps, because its coins fly to the coin counter, which is built after it so that it draws over the backdrop.
/// </summary>
internal static class WinScreenUi
{
    public static EndScreenUi.Parts<UIWinScreen> Build(World world, Transform root) =>
        EndScreenUi.Build<UIWinScreen>(world, root, "WinScreen", TextKeys.WinHeadline, TextKeys.WinLine, GameUi.Gold,
            GameUi.NextButtonName, TextKeys.WinNext, GameUi.Play, () => UIManager.Instance?.OnEndScreenBtnClick(true));

    /// <summary>The screen wired: its coins fly on <paramref name="canvas"/> to <paramref name="coinIcon"/>.</summary>
    public static UIWinScreen Finish(World world, EndScreenUi.Parts<UIWinScreen> parts, GameObject canvas, Transform coinIcon)
    {
        var win = parts.Element;
        win._animator = parts.Animator;
        win._btnCollect = parts.Button.GameObject;
        win._canvas = canvas;
        win._coinTemplate = CoinTemplate(GameUi.EndPanelCenter + GameUi.RewardCoinOnPanel);
        win._needPos = coinIcon;
        win._coinsSpeeds = new Vector2(700f, 1100f);
        win._textReward = BuildReward(world, parts.Panel);
        var collectAnimator = parts.Button.GameObject.AddComponent<Animator>();
        var collectController = new AnimatorController("CollectButton");
        collectController.AddState("ShowPanel", new AnimationClip("ShowPanel", 0.35f)
            .Scale("", (0f, new Vector3(0.6f, 0.6f, 1f)), (0.22f, new Vector3(1.08f, 1.08f, 1f)), (0.35f, Vector3.One)));
        collectAnimator.Controller = collectController;
        return win;
    }

    /// <summary>The reward line of the win panel: a coin and the coins the level gives.</summary>
    private static Text BuildReward(World world, RectTransform panel)
    {
        var coin = UiFactory.Rect(world, "RewardCoin", panel.Transform, UiFactory.Center, GameUi.RewardCoinOnPanel, new Vector2(120f, 120f));
        UiFactory.Image(coin, world.Sprites.Get("coin"), Color.White);
        var amount = UiFactory.Rect(world, "Reward", panel.Transform, UiFactory.Center, GameUi.RewardCoinOnPanel + new Vector2(180f, 0f), new Vector2(220f, 130f));
        return UiFactory.Text(amount, "+0", 96f, GameUi.Gold, TextAlignment.MiddleLeft, bold: true);
    }

    private static Template CoinTemplate(Vector2 startOnCanvas) => new("FlyingCoin", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(UiFactory.Center, UiFactory.Center);
        rt.Pivot = UiFactory.Center;
        rt.AnchoredPosition = startOnCanvas;
        rt.SizeDelta = new Vector2(90f, 90f);
        UiFactory.Image(rt, go.World.Sprites.Get("coin"), Color.White);
    });
}
