/*
 * Shows the run's state on screen for one world. Game code reaches it through the registered
 * instance, or through static members that look that instance up at each call and do nothing when
 * there is none. Start applies the enable flags and hooks the gem count to finished collectible
 * flights, while later calls write straight into the texts and panels. Scene references are
 * optional: a missing one skips its own part of the display. Pop-ups, the start panel and the coin
 * flight run as routines on this component.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweens;
using Platform.UI;

/// <summary>The variant's HUD: card counter and its pop-ups, coins and gems, progress, place, and the end panels.</summary>
public sealed class UiHandler : Component
{
    /// <summary>The current world's; the first of a world stays its own until it is destroyed.</summary>
    public static UiHandler? Instance => World.Current?.Services.Get<UiHandler>();

    public Text? cardCounter;
    public Transform? popUpTextOrigin;
    public GameObject? cardCounterContainer;
    public Template? popUpTextTemplate;
    public Text? racePositionText;
    public GameObject? collectibleImage;
    public RectTransform? destinationTransform;
    public Text? gemCountText;
    public GameObject? HUD;
    /// <summary>
    /// The value set before Start is the count shown first; each finished flight then adds one.
    /// </summary>
    public int gemCount;
    /// <summary>
    /// Best place first. RaceTracker picks index 0 with at most one card left, 1 with two or three
    /// and 2 with more, and skips an index beyond the array's end.
    /// </summary>
    public string[] placeTexts = ["1st", "2nd", "3rd"];
    public bool enableCoins = true;
    public bool enableProgressBar = true;
    public bool enableTextLevel = true;
    public bool enableTextOther = true;
    /// <summary>
    /// When false, the timed showing is skipped and the panel keeps the active state it already
    /// has.
    /// </summary>
    public bool enableStartPanel = true;
    public Image? progressBarFG;
    public Text? textCoins;
    public Text? textCoinsLevelCompleted;
    public Text? textOther;
    public Button? buttonRetry;
    public GameObject? panelLevelCompleted;
    public GameObject? panelStart;
    public GameObject? panelLevelGameOver;
    public GameObject? panelCoins;
    public GameObject? panelCoinsLevelCompleted;
    public GameObject? panelProgressBar;
    public GameObject? panelTextLevel;
    /// <summary>
    /// Overwritten at each coin flight when destinationTransform is set; otherwise the value held
    /// here is where the image flies.
    /// </summary>
    public Vector3 screenDestination;

    protected override void Awake()
    {
        if (World.Services.Get<UiHandler>() == null) World.Services.Set(this);
    }

    protected override void OnDestroy() => World.Services.Set<UiHandler>(null);

    protected override void Start()
    {
        if (gemCountText != null) gemCountText.Value = Decimal(gemCount);
        panelCoins?.SetActive(enableCoins);
        // The registered HUD's flag decides, so a second handler in the world follows the first;
        // its own flag counts only when none is registered.
        panelCoinsLevelCompleted?.SetActive(Instance?.enableCoins ?? enableCoins);
        textOther?.GameObject.SetActive(enableTextOther);
        panelProgressBar?.SetActive(enableProgressBar);
        panelTextLevel?.SetActive(enableTextLevel);
        buttonRetry?.OnClick.AddListener(OnClickRetry);
        if (enableStartPanel) StartRoutine(DelayStart());
        var feedback = CollectibleVisualFeedback.Instance;
        // Assigned, not added: this replaces any callback set before it.
        if (feedback != null) feedback.onVisualFeedbackComplete = UpdateGemCount;
    }

    public void SetCardCounterText(int num)
    {
        if (cardCounter != null) cardCounter.Value = Decimal(num);
    }

    public void ShowIncrement(int num, Color color) => ShowPopUp(num, color, increment: true);

    public void ShowDecrement(int num, Color color) => ShowPopUp(num, color, increment: false);

    private void ShowPopUp(int num, Color color, bool increment)
    {
        if (popUpTextTemplate == null) return;
        var root = Instantiate(popUpTextTemplate, Transform);
        var popUp = root.GetComponent<PopUpText>();
        if (popUpTextOrigin != null) root.Transform.Position = popUpTextOrigin.Position;
        if (popUp != null)
        {
            popUp.SetColor(color);
            if (increment) popUp.SetIncrementText(num);
            else popUp.SetDecrementText(num);
        }
        // Activated last, so a template kept inactive first appears with its place, colour and
        // text already set.
        root.SetActive(true);
        StartRoutine(DespawnAfterDelay(root));
    }

    public static void ShowLevelComplete()
    {
        var hud = Instance;
        if (hud == null) return;
        // Copies the coin text as it stands now: "15" becomes "+15", and with no coin text only
        // "+" is shown.
        if (hud.textCoinsLevelCompleted != null) hud.textCoinsLevelCompleted.Value = "+" + (hud.textCoins?.Value ?? "");
        hud.cardCounterContainer?.SetActive(false);
        hud.panelLevelCompleted?.SetActive(true);
    }

    // Game over hides the whole in-play HUD; level complete only the counter.
    public static void ShowLevelGameOver()
    {
        var hud = Instance;
        if (hud == null) return;
        hud.HUD?.SetActive(false);
        hud.panelLevelGameOver?.SetActive(true);
    }

    /// <summary>
    /// The value is a share from 0 to 1, clamped by RaceTracker and not here; inverted, 0.25 fills
    /// 0.75 of the bar.
    /// </summary>
    public static void ProgressBarSetValue(float value, bool invert)
    {
        var bar = Instance?.progressBarFG;
        if (bar != null) bar.FillAmount = invert ? 1f - value : value;
    }

    public static string CoinsSetValue
    {
        set { if (Instance?.textCoins is { } t) t.Value = value; }
    }

    public static string OtherTextSetValue
    {
        set { if (Instance?.textOther is { } t) t.Value = value; }
    }

    /// <summary>The caller keeps <paramref name="index"/> within <see cref="placeTexts"/>.</summary>
    public void SetPlaceText(int index)
    {
        if (racePositionText != null) racePositionText.Value = placeTexts[index];
    }

    public void UpdateGemCount()
    {
        gemCount++;
        if (gemCountText != null) gemCountText.Value = Decimal(gemCount);
    }

    /// <summary>
    /// Reloads the scene being played, whereas the game-over sequence loads scene 0.
    /// </summary>
    public void OnClickRetry() => World.Scenes.Load(World.Scenes.ActiveSceneIndex);

    public IEnumerator DelayStart()
    {
        panelStart?.SetActive(true);
        yield return Wait.Seconds(3f);
        panelStart?.SetActive(false);
    }

    public IEnumerator DespawnAfterDelay(GameObject gObj)
    {
        // Outlasts PopUpRise's default 1.4 s fade; a longer fade would be cut off unless this wait
        // grows too.
        yield return Wait.Seconds(1.5f);
        Destroy(gObj);
    }

    /// <summary>Flies <see cref="collectibleImage"/> from a point on the canvas to <see cref="destinationTransform"/>, then counts a gem.</summary>
    public void AcquireCoin(Vector3 screenOrigin) => StartRoutine(AcquireCoinRoutine(screenOrigin));

    private IEnumerator AcquireCoinRoutine(Vector3 screenOrigin)
    {
        var image = collectibleImage;
        // With the image missing or already destroyed by an earlier flight, the routine ends
        // without counting a gem.
        if (image == null || !image.IsAlive) yield break;
        if (destinationTransform != null) screenDestination = destinationTransform.Transform.Position;
        image.SetActive(true);
        image.Transform.Position = screenOrigin;
        // The routine resumes when the flight ends, so the gem is counted on arrival.
        yield return image.Transform.TweenPosition(screenDestination, 0.5f).SetEase(Ease.InQuad);
        Destroy(image);
        UpdateGemCount();
    }

    /// <summary>
    /// Invariant culture keeps digits and minus sign alike in every language; the card count can go
    /// below zero.
    /// </summary>
    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One pop-up label of a card-count change.</summary>
public sealed class PopUpText : Component
{
    public Text? text;

    public void SetIncrementText(int num)
    {
        if (text != null) text.Value = "+" + num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Expects the size of the change: 3 gives "-3", but -3 would give "--3".
    /// </summary>
    public void SetDecrementText(int num)
    {
        if (text != null) text.Value = "-" + num.ToString(CultureInfo.InvariantCulture);
    }

    public void SetColor(Color color)
    {
        if (text != null) text.Color = color;
    }
}
