/*
 * Keeps one card's record in step with its picture: a changed record is looked up in the card
 * definitions and passed to the CardWidget beside it. A builder may set the record before Awake
 * has cached the sibling components, so the widget is fetched on demand, and Start draws once
 * more. Pickup sets a flag, changes the sleeve and then tells the subscribers.
 */
using Game.Scripts.Utils;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>A card on the track or in the hand: its record, its throw parameters and its pickup state.</summary>
public sealed class Card : Component
{
    public CardData _cardData = new(CardColor.Red, 0);
    public float _rightThrowZDisplacement;
    public int _jumpHeight = 1;
    public float _rotations = 3f;
    public float _flyTime = 1f;
    public PointingArrowWidget? _arrowWidget;
    public AnimationPlayer? _helpAnimation;

    private readonly HandlerList<EventHandler> _onPickUp = new();

    public event EventHandler? OnPickUp
    {
        add => _onPickUp.Add(value);
        remove => _onPickUp.Remove(value);
    }

    private bool _isPickedUp;
    private bool _isPickable = true;
    private CardWidget? _cardWidget;
    private Rigidbody? _rb;
    private Collider? _collider;

    public bool IsPickedUp => _isPickedUp;
    public bool IsPickable => _isPickable;
    public CardData CardData => _cardData;
    public Rigidbody? Rb => _rb;
    public Collider? Collider => _collider;
    public float RightThrowZDisplacement => _rightThrowZDisplacement;
    public int JumpHeight => _jumpHeight;
    public float Rotations => _rotations;
    public float FlyTime => _flyTime;

    protected override void Awake()
    {
        _cardWidget = GetComponent<CardWidget>();
        _rb = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
    }

    protected override void Start() => UpdateCardWidget();

    public Disposable SubscribeOnCardPickup(EventHandler call) => _onPickUp.Subscribe(call);

    public void PickUp()
    {
        // Set before the handlers run, so they already see IsPickedUp as true. Neither flag is
        // tested here, so a second call notifies them again.
        _isPickedUp = true;
        DressAsHeld();
        foreach (var call in _onPickUp.Handlers) call(this, EventArgs.Empty);
    }

    /// <summary>Puts the worn sleeve on a card of the hand.</summary>
    public void DressAsHeld()
    {
        // Without a GameManager there is no worn sleeve to read, and the card keeps its look.
        if (GameManager.Instance is { } gm)
            (_cardWidget ?? GetComponent<CardWidget>())?.Dress(World.Sprites.Get(PlayerSettings.SleeveSprite(gm.WornSleeve)),
                PlayerSettings.SleeveEdges[gm.WornSleeve]);
    }

    /// <summary>
    /// One-way: nothing in this class makes the card pickable again.
    /// </summary>
    public void BlockForPickup() => _isPickable = false;

    public void UpdateCardData(CardData newCardData)
    {
        _cardData = newCardData;
        UpdateCardWidget();
    }

    public void ActivateHelp()
    {
        _arrowWidget?.Activate();
        _helpAnimation?.Play();
    }

    private void UpdateCardWidget()
    {
        // Runs from UpdateCardData before Awake when a builder sets the record; look the widget up then.
        var widget = _cardWidget ?? GetComponent<CardWidget>();
        var definition = DefsFacade.I.CardsRepository.Get(_cardData.Color, _cardData.Value);
        // A colour and value pair with no definition leaves the previous picture in place,
        // although _cardData has already changed.
        if (widget != null && definition != null) widget.UpdateWidget(definition);
    }
}
