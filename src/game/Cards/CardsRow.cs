using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.Utils;
using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>One row of cards across the track: complete as soon as any of its cards is picked up.</summary>
public sealed class CardsRow : Component
{
    /// <summary>Highest streak step the cleared-row chime climbs to: past an octave it would only shrill.</summary>
    public const int MaxChimeStep = 7;

    /// <summary>Spawned across the row, in the played card's colour, when a play clears it.</summary>
    internal Template? _clearBurst;
    /// <summary>The track's width as a share of the normal one: the burst spans the track the row lies on.</summary>
    internal float _trackWidthScale = 1f;

    private GenericAnimationPlayer? _genericAnimationPlayer;
    private readonly List<Card> _children = new();
    private readonly HandlerList<EventHandler> OnRowComplete = new();
    private readonly AllAtOnceDisposer _trash = new();

    public Card[] Cards => _children.ToArray();

    protected override void Awake() => _genericAnimationPlayer = GetComponent<GenericAnimationPlayer>();

    protected override void Start()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var card = children[i].GameObject.GetComponent<Card>();
            if (card == null) continue;
            _children.Add(card);
            _trash.Retain(card.SubscribeOnCardPickup(OnChildPickUp));
        }
        _genericAnimationPlayer?.Play();
    }

    protected override void OnDestroy() => _trash.Dispose();

    public Disposable SubscribeOnRowComplete(EventHandler call) => OnRowComplete.Subscribe(call);

    /// <summary>
    /// A play cleared this row: a burst across the track in the played card's colour, and a chime a scale step
    /// higher for each row cleared since the last miss.
    /// </summary>
    public void Clear(Card played, int streak)
    {
        GameManager.Instance?.PlaySound(SoundCue.RowCleared, ScalePitch.Major(Math.Min(streak, MaxChimeStep)));
        if (_clearBurst == null) return;
        // At the row's middle and the played card's depth; its own placement keeps the template's lift and turn.
        var burst = World.Instantiate(_clearBurst);
        var at = Transform.Position;
        burst.Transform.Position = new Vector3(at.X, at.Y, played.Transform.Position.Z) + burst.Transform.LocalPosition;
        foreach (var ps in burst.GetComponentsInChildren<ParticleSystem>())
        {
            ps.StartColor = CardPalette.Spark(played.CardData.Color);
            if (ps.Shape.Kind == ParticleShapeKind.Box)
                ps.Shape.BoxSize = ps.Shape.BoxSize with { X = ps.Shape.BoxSize.X * _trackWidthScale };
        }
    }

    private void OnChildPickUp(object? sender, EventArgs e)
    {
        if (sender is not Card card) return;
        card.OnPickUp -= OnChildPickUp;
        _children.Remove(card);
        foreach (var call in OnRowComplete.Handlers) call(this, EventArgs.Empty);
        foreach (var other in _children) other.BlockForPickup();
    }
}

/// <summary>The level's rows, the incomplete ones kept in order along the track.</summary>
public sealed class CardsRowContainer : Component
{
    private readonly List<CardsRow> _incompleteCardRows = new();
    private readonly AllAtOnceDisposer _trash = new();

    public int IncompleteCardsRowsCount => _incompleteCardRows.Count;
    public CardsRow? ClosestIncompleteRow => _incompleteCardRows.Count > 0 ? _incompleteCardRows[0] : null;

    protected override void Start()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var row = children[i].GameObject.GetComponent<CardsRow>();
            if (row == null) continue;
            _incompleteCardRows.Add(row);
            _trash.Retain(row.SubscribeOnRowComplete(OnRowComplete));
        }
        // By exact z: whole-unit differences would not be transitive, so rows a little under a unit apart
        // could leave a far row first. The stable sort keeps rows at equal z in child order.
        var sorted = _incompleteCardRows.OrderBy(static r => r.Transform.Position.Z).ToList();
        _incompleteCardRows.Clear();
        _incompleteCardRows.AddRange(sorted);
    }

    protected override void OnDestroy() => _trash.Dispose();

    private void OnRowComplete(object? sender, EventArgs e)
    {
        if (sender is CardsRow row) _incompleteCardRows.Remove(row);
    }
}
