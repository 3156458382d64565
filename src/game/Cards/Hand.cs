using System.Collections;
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Observables;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.Services;
using Platform.Tweens;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// The player's stack of cards. Plays or picks up on contact with track cards, throws played cards,
/// and reports the cards left at the finish line.
/// </summary>
public sealed class Hand : Component
{
    public static readonly string ThrowKey = "throw";
    public static readonly string WinKey = "win";
    public static readonly string LoseKey = "lose";

    public Vector3 _newCardDisplacement;
    public PlayCardStrategy? _playCardStrategy;
    public List<CardData> _initialHand = new();
    public Template<Card>? _cardTemplate;
    public Transform? _cardsPosition;
    public float _sinAmplitude = 0.1f;
    public float _sinFrequency = 4f;
    public string _oneCardLeftText = "zeb";
    public Transform? _floatingDigitPosition;
    public Transform? _floatingDigitHolder;
    public Template<FloatingDigitWidget>? _floatingDigitTemplate;
    public float _delayBetweenMultiplePickups = 0.2f;

    private readonly LinkedList<CardData> _allCards = new();
    private readonly LinkedList<Card> _visibleCards = new();
    private readonly AllAtOnceDisposer _trash = new();
    private bool _isActionPhaseActive;
    private bool _hasFinished;
    // Played cards waiting for the throw event. A second play restarts the throw animation before the first
    // card's event, so one event may have several cards to send off.
    private readonly Queue<Card> _thrownCards = new();
    private Transform? _thrownCardsContainer;
    private Transform? _cardThrowLine;
    private CardsRowContainer? _cardsRowContainer;
    private float _timeElapsed;
    private Animator? _animator;
    private int _clearStreak;

    public IntObservable CardsAmount { get; } = new();
    public CardDataObservable CardOnTop { get; } = new();

    private readonly HandlerList<Action> OnHitCorrectCard = new();
    private readonly HandlerList<Action> OnHitWrongCard = new();

    public int InitialCardsAmount => _initialHand.Count;

    /// <summary>The track card of the latest play, for whoever dresses the hit in its colour.</summary>
    public CardData? LastPlayedCard { get; private set; }

    /// <summary>Rows cleared by plays in a row since the last miss; each one sounds a step higher.</summary>
    public int ClearStreak => _clearStreak;

    /// <summary>Runs after the player and the trail have subscribed, so they see the starting count and top card.</summary>
    public override int ExecutionOrder => 100;

    internal bool HasFinished => _hasFinished;
    internal int VisibleCardCount => _visibleCards.Count;
    internal IEnumerable<Card> VisibleCards => _visibleCards;

    public Disposable SubscribeOnHitCorrectCard(Action call) => OnHitCorrectCard.Subscribe(call);

    public Disposable SubscribeOnHitWrongCard(Action call) => OnHitWrongCard.Subscribe(call);

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start()
    {
        _cardsRowContainer = World.FindObjectOfType<CardsRowContainer>();
        _thrownCardsContainer = World.FindWithTag("ThrownCardsContainer")?.Transform;
        _cardThrowLine = World.FindWithTag("CardThrowLine")?.Transform;

        foreach (var record in _initialHand) _allCards.AddLast(record);
        CardsAmount.Value = _allCards.Count;

        foreach (var record in _allCards)
        {
            if (_cardTemplate == null || _cardsPosition == null) break;
            var card = World.Instantiate(_cardTemplate, _cardsPosition);
            card.Transform.LocalScale = Vector3.One;
            card.UpdateCardData(record);
            card.PickUp();
            Hold(card);
            _visibleCards.AddLast(card);
        }
        UpdateVisibleCardsPosition();
        CardOnTop.Value = _allCards.First?.Value;

        var gm = GameManager.Instance;
        if (gm != null)
        {
            _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() =>
            {
                _isActionPhaseActive = true;
                UpdateTutorialHelp();
            }));
            _trash.Retain(gm.SubscribeToonActionPhaseFinished(() => _isActionPhaseActive = false));
        }
    }

    protected override void OnDestroy() => _trash.Dispose();

    protected override void Update()
    {
        if (!_isActionPhaseActive) return;
        var p = Transform.Position;
        float a = _sinAmplitude;
        // Height swings between 0 and twice the amplitude, starting at the top: with amplitude 0.1
        // and time 0 it is 0.1 + 0.1 * 1 = 0.2. At frequency 4 one full swing takes about 1.57
        // seconds.
        float y = a + a * MathF.Sin(MathF.PI / 2f + _timeElapsed * _sinFrequency);
        _timeElapsed += Time.DeltaTime;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Card"))
        {
            var card = go.GetComponent<Card>();
            if (card != null) InteractWithCard(card);
        }
        if (go.CompareTag("FinishLine") && !_hasFinished) HandleFinish();
    }

    public void InteractWithFinish()
    {
        if (!_hasFinished) HandleFinish();
    }

    public bool CanPlayCard(Card other)
    {
        var top = _allCards.First?.Value;
        if (top == null || _playCardStrategy == null) return false;
        return _playCardStrategy.CanPlay(top, other.CardData);
    }

    public void ThrowCard() => _animator?.SetTrigger(ThrowKey);

    /// <summary>
    /// A card of the stack takes no part in contacts: the hand's own trigger meets the track for all of them, and
    /// a held card's contacts (with the hand, with nothing else that listens) were never heard. Its trigger is off
    /// until the lose throw makes it a body again, so a stack moving with the hand costs the overlap layer nothing.
    /// </summary>
    private static void Hold(Card card)
    {
        if (card.Collider != null) card.Collider.Enabled = false;
    }

    private void UpdateVisibleCardsPosition()
    {
        int n = _visibleCards.Count, i = 0;
        foreach (var card in _visibleCards)
        {
            // The bottom card stays at zero and each card above it sits one step further: with
            // three cards the top gets 2 steps, the next 1, the last 0.
            card.Transform.LocalPosition = _newCardDisplacement * (n - 1 - i);
            i++;
        }
    }

    private void InteractWithCard(Card pickup)
    {
        if (pickup.IsPickedUp || !pickup.IsPickable) return;
        // Taken before the play test: the pickup event completes the card's row at once, so the
        // row container has moved on by the time UpdateTutorialHelp asks for the closest row.
        pickup.PickUp();
        // With an empty hand the card is still taken and its row completed, but neither a hit nor
        // a miss follows.
        if (_allCards.Count == 0) return;
        if (CanPlayCard(pickup)) PlayCard(pickup);
        else PickupCards(pickup);
    }

    private void PlayCard(Card pickup)
    {
        // Set before the handlers run so that they can read the card just played.
        LastPlayedCard = pickup.CardData;
        foreach (var call in OnHitCorrectCard.Handlers) call();
        GameManager.Instance?.PlayHaptic(HapticKind.LightImpact);
        GameManager.Instance?.PlaySound(SoundCue.CardPlayed);
        // The row gets the streak from before the increment: the first clear passes 0, the second
        // 1. If the card's parent has no CardsRow, the argument is not evaluated and the streak
        // stays as it was.
        pickup.Transform.Parent?.GameObject.GetComponent<CardsRow>()?.Clear(pickup, _clearStreak++);
        // The track card is the one destroyed; what flies is the hand's own top card, queued
        // below, and the next card down becomes the top.
        World.Destroy(pickup.GameObject);
        _allCards.RemoveFirst();
        CardsAmount.Value = _allCards.Count;
        if (_visibleCards.First is { } top)
        {
            _thrownCards.Enqueue(top.Value);
            _visibleCards.RemoveFirst();
        }
        InstantiateFloatingDigit(-1);
        ThrowCard();
        CardOnTop.Value = _allCards.First?.Value;
        UpdateTutorialHelp();
    }

    private void PickupCards(Card pickup)
    {
        foreach (var call in OnHitWrongCard.Handlers) call();
        GameManager.Instance?.PlayHaptic(HapticKind.MediumImpact);
        _clearStreak = 0;
        var definition = DefsFacade.I.CardsRepository.Get(pickup.CardData.Color, pickup.CardData.Value);
        // The strategy is handed the pickup, so it runs before that object is destroyed. No
        // definition or no strategy gives an empty list, and the hand then gains nothing.
        var cardsForHand = definition?.PickupStrategy?.GetCardsForHand(pickup) ?? new List<Card>();
        GameManager.Instance?.PlaySound(cardsForHand.Count >= 2 ? SoundCue.CardsDrawn : SoundCue.CardPickedUp);
        World.Destroy(pickup.GameObject);
        StartRoutine(Co_ProcessPickupCard(cardsForHand));
    }

    private IEnumerator Co_ProcessPickupCard(List<Card> cardsForHand)
    {
        int k = cardsForHand.Count;
        // Drawn cards wait where they were made until their turn; taken at once, the hand never meets them as track
        // cards. They wait out of sight: where they were made is the world's origin, in view near the track's start.
        foreach (var card in cardsForHand)
        {
            card.PickUp();
            Hold(card);
            card.GameObject.SetActive(false);
        }
        foreach (var card in cardsForHand)
        {
            _allCards.AddFirst(card.CardData);
            CardsAmount.Value = _allCards.Count;
            _visibleCards.AddFirst(card);
            if (_cardsPosition != null) card.Transform.SetParent(_cardsPosition, worldPositionStays: false);
            card.GameObject.SetActive(true);
            if (k >= 2)
            {
                GameManager.Instance?.PlayHaptic(HapticKind.LightImpact);
                yield return Wait.Seconds(_delayBetweenMultiplePickups);
            }
        }
        InstantiateFloatingDigit(k);
        CardOnTop.Value = _allCards.First?.Value;
        UpdateVisibleCardsPosition();
        UpdateTutorialHelp();
    }

    private void InstantiateFloatingDigit(int digit)
    {
        if (_floatingDigitTemplate == null || _floatingDigitPosition == null) return;
        var widget = World.Instantiate(_floatingDigitTemplate, _floatingDigitPosition.Position, Quaternion.Identity, _floatingDigitHolder);
        if (_allCards.Count == 1) widget.UpdateText(World.Services.Texts.Authored(TextKeys.OneCardLeft, _oneCardLeftText));
        else widget.UpdateDigit(digit);
    }

    /// <summary>Called by the throw animation when the card leaves the hand: every card played since the last event flies.</summary>
    public void OnThrowCard()
    {
        bool thrown = false;
        while (_thrownCards.TryDequeue(out var card))
            if (card.IsAlive) { Fly(card); thrown = true; }
        // Cards let go in one event leave together: one whoosh.
        if (thrown) GameManager.Instance?.PlaySound(SoundCue.CardThrown);
        UpdateVisibleCardsPosition();

        // The last card is gone but rows remain, so the run ends here instead of at the finish
        // line. With no rows left, ending it is left to the finish contact.
        if (_allCards.Count == 0 && _cardsRowContainer != null && _cardsRowContainer.IncompleteCardsRowsCount >= 1 && !_hasFinished)
            HandleFinish();
    }

    private void Fly(Card card)
    {
        var t = card.Transform;
        // Released from the hand first, so the hand's movement no longer carries the card along
        // during its flight.
        t.SetParent(_thrownCardsContainer, worldPositionStays: true);
        var line = _cardThrowLine?.Position ?? t.Position;
        // X and height come from the throw line, or from the card when there is none; depth is the
        // card's own plus its displacement. A card at z 12 with displacement 3 lands at z 15.
        var target = new Vector3(line.X, line.Y, t.Position.Z + card.RightThrowZDisplacement);
        // Reduced motion: a low arc without the spin.
        bool gentle = GameManager.Instance?.Settings.ReducedMotion == true;
        float height = gentle ? card.JumpHeight * 0.3f : card.JumpHeight;
        // With the default height 1 and 3 rotations, a gentle throw rises 0.3 without turning,
        // against 1 and -1080 degrees normally.
        float turns = gentle ? 0f : card.Rotations;
        World.Tweens.Sequence()
            .Append(t.TweenJump(target, height, 1, card.FlyTime, snapping: false))
            .Join(t.TweenLocalRotateBy(new Vector3(0, 0, -360f * turns), card.FlyTime))
            .OnComplete(() => World.Destroy(card.GameObject));
    }

    private void HandleFinish()
    {
        // Set before CompleteLevel is called, so that anything it sets off cannot finish the run
        // again.
        _hasFinished = true;
        int cardsLeft = _allCards.Count;
        _animator?.SetBool(WinKey, cardsLeft == 0);
        _animator?.SetBool(LoseKey, cardsLeft > 0);
        GameManager.Instance?.CurLevel?.CompleteLevel(cardsLeft);
    }

    /// <summary>Called by the lose animation: every card of the stack flies off and tumbles onto the track.</summary>
    public void OnThrowCardsWhenLose()
    {
        foreach (var card in _visibleCards)
        {
            if (!card.IsAlive) continue;
            card.Transform.SetParent(_thrownCardsContainer, worldPositionStays: true);
            if (card.Collider != null)
            {
                card.Collider.Enabled = true;
                card.Collider.IsTrigger = false;
            }
            var body = card.GameObject.AddComponent<Rigidbody>();
            float a = Random.Range(10f, 20f);
            float b = Random.Range(3f, 5f);
            float c = Random.Range(20f, 30f);
            // World axes, not the card's own: the cards fly down the track whichever way the hand faces.
            body.AddForce(Vector3.UnitZ * a + Vector3.UnitY * b, ForceMode.Impulse);
            body.AddTorque(Vector3.UnitX * c, ForceMode.Force);
        }
    }

    /// <summary>
    /// What can be played depends on the top card and the closest row, hence the calls when the
    /// action phase starts and after each play or pickup.
    /// </summary>
    private void UpdateTutorialHelp()
    {
        var level = GameManager.Instance?.CurLevel;
        if (level == null || level.LevelType != LevelType.Tutorial) return;
        var row = _cardsRowContainer?.ClosestIncompleteRow;
        if (row == null) return;
        if (_allCards.Count == 0) return;
        foreach (var card in row.Cards)
            if (CanPlayCard(card)) card.ActivateHelp();
    }
}
