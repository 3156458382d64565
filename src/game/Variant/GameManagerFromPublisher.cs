using System.Collections;
using Platform;
using Platform.Input;
using Platform.Rendering;

/// <summary>Keeps the card count the HUD shows, runs the two end sequences and holds the star-burst templates.</summary>
public sealed class GameManagerFromPublisher : Component
{
    /// <summary>The current world's; the first of a world stays its own until it is destroyed.</summary>
    public static GameManagerFromPublisher? Instance => World.Current?.Services.Get<GameManagerFromPublisher>();

    public int StartingCardsCount;
    public GameObject? confetti;
    public ParticleSystem[] speedLines = [];
    public Template[] starBurstTemplates = [];
    public int CurrentCardCount;

    /// <summary>
    /// These are positions in starBurstTemplates, so that array must be filled in the same order:
    /// red, yellow, green, blue, white.
    /// </summary>
    public readonly int RED_STARS = 0;
    public readonly int YELLOW_STARS = 1;
    public readonly int GREEN_STARS = 2;
    public readonly int BLUE_STARS = 3;
    public readonly int WHITE_STARS = 4;

    protected override void Awake()
    {
        if (World.Services.Get<GameManagerFromPublisher>() == null) World.Services.Set(this);
    }

    protected override void OnDestroy() => World.Services.Set<GameManagerFromPublisher>(null);

    /// <summary>
    /// HandCardsManager starts earlier by its execution order, so StartingCardsCount already holds
    /// the size of the hand.
    /// </summary>
    protected override void Start()
    {
        UiHandler.Instance?.SetCardCounterText(StartingCardsCount);
        CurrentCardCount = StartingCardsCount;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T)) DeactivateSpeedLines();
    }

    public void IncrementCards(int num, Color color)
    {
        CurrentCardCount += num;
        UiHandler.Instance?.SetCardCounterText(CurrentCardCount);
        UiHandler.Instance?.ShowIncrement(num, color);
    }

    // Not clamped: a wrong start count shows up as a negative counter rather than being hidden.
    public void DecrementCards(int num, Color color)
    {
        CurrentCardCount -= num;
        UiHandler.Instance?.SetCardCounterText(CurrentCardCount);
        UiHandler.Instance?.ShowDecrement(num, color);
    }

    public void ShowLevelComplete()
    {
        DeactivateSpeedLines();
        StartRoutine(LevelCompleteSequence());
    }

    public void ShowLevelGameOver()
    {
        DeactivateSpeedLines();
        StartRoutine(GameOverSequence());
    }

    /// <summary>Only new particles stop: the lines already on screen fly out.</summary>
    public void DeactivateSpeedLines()
    {
        foreach (var lines in speedLines)
            if (lines != null) lines.EmissionRate = 0f;
    }

    /// <summary>
    /// The panel appears 2.75 s after the finish: 0.75 s, then the confetti, then 2 s more.
    /// </summary>
    public IEnumerator LevelCompleteSequence()
    {
        yield return Wait.Seconds(0.75f);
        confetti?.SetActive(true);
        yield return Wait.Seconds(2f);
        UiHandler.ShowLevelComplete();
    }

    /// <summary>
    /// The panel appears after 0.85 s and scene 0 loads 2.5 s later, with no button press needed.
    /// </summary>
    public IEnumerator GameOverSequence()
    {
        yield return Wait.Seconds(0.85f);
        UiHandler.ShowLevelGameOver();
        yield return Wait.Seconds(2.5f);
        World.Scenes.Load(0);
    }
}
