using Game.Scripts.Gameplay.Cards;
using Platform;

namespace Game.Scripts.Core;

/// <summary>One card as the bot saw it in one frame: where it was, and whether it lay face down (its face not yet readable).</summary>
internal readonly record struct SeenCard(Card Card, CardsRow Row, float X, float Z, bool FaceDown);

/// <summary>
/// What the bot knows of the track: every frame it looks at the rows within its look-ahead, and it acts on the
/// frame it saw a reaction time ago, so a card that moves or comes into view is acted on that much later. A card
/// not yet in sight is not seen, and a face-down one is seen but not read. Each card is read once, when first acted
/// on face up; a number card may be read wrongly, and stays misread.
/// </summary>
internal sealed class BotEyes
{
    private sealed class Frame
    {
        public double Time;
        // Sized for more cards than a look ever holds, so a look with more cards than the last grows no list mid-level.
        public readonly List<SeenCard> Cards = new(64);
    }

    private readonly BotProfile _profile;
    private readonly RandomSource _random;
    private readonly List<Frame> _frames = new();
    private readonly Stack<Frame> _pool = new();
    // Sized for every card of a long level: a table that grows while the bot reads allocates in the middle of play.
    private readonly Dictionary<Card, CardData> _reads = new(256, ReferenceEqualityComparer.Instance);
    private Frame? _seen, _before;

    public BotEyes(BotProfile profile, RandomSource random)
    {
        _profile = profile;
        _random = random;
    }

    /// <summary>Forgets everything: a new level, or the bot looked away (the start or end screen).</summary>
    public void Clear()
    {
        foreach (var f in _frames) Recycle(f);
        _frames.Clear();
        if (_seen != null) Recycle(_seen);
        if (_before != null) Recycle(_before);
        _seen = _before = null;
        _reads.Clear();
    }

    /// <summary>This frame's look at the rows (in track order) from the hand to the look-ahead.</summary>
    public void Look(double time, float handZ, float behind, IReadOnlyList<CardsRow> rows, int from)
    {
        var frame = _pool.Count > 0 ? _pool.Pop() : new Frame();
        frame.Time = time;
        frame.Cards.Clear();
        float far = handZ + _profile.LookAhead;
        for (int i = from; i < rows.Count; i++)
        {
            var row = rows[i];
            float z = row.Transform.Position.Z;
            if (z > far) break;
            if (z < handZ - behind) continue;
            var children = row.Transform.Children;
            for (int c = 0; c < children.Count; c++)
                if (children[c].GameObject.GetComponent<Card>() is { IsPickable: true, IsPickedUp: false } card)
                {
                    var near = card.GameObject.GetComponent<ShowWhenNear>();
                    if (near is { IsUnseen: true }) continue;
                    var at = card.Transform.Position;
                    frame.Cards.Add(new SeenCard(card, row, at.X, at.Z, near is { IsFaceDown: true }));
                }
        }
        _frames.Add(frame);
    }

    /// <summary>The newest look at least a reaction time old (none yet at the start of a level).</summary>
    public IReadOnlyList<SeenCard>? Perceive(double now)
    {
        double upTo = now - _profile.ReactionSeconds + 1e-6;
        int take = 0;
        while (take < _frames.Count && _frames[take].Time <= upTo) take++;
        for (int i = 0; i < take; i++)
        {
            if (_before != null) Recycle(_before);
            _before = _seen;
            _seen = _frames[i];
        }
        _frames.RemoveRange(0, take);
        return _seen?.Cards;
    }

    /// <summary>Seconds since the frame acted on was seen.</summary>
    public double Age(double now) => _seen == null ? 0 : now - _seen.Time;

    /// <summary>The card's sideways speed between the two last frames acted on (0 if it was not in both).</summary>
    public float SidewaysSpeed(in SeenCard card)
    {
        if (_seen == null || _before == null || _seen.Time <= _before.Time) return 0f;
        foreach (var b in _before.Cards)
            if (ReferenceEquals(b.Card, card.Card)) return (float)((card.X - b.X) / (_seen.Time - _before.Time));
        return 0f;
    }

    /// <summary>What the bot takes the card for: its own colour and value, or the misreading it made at first sight.</summary>
    public CardData Read(Card card)
    {
        if (_reads.TryGetValue(card, out var read)) return read;
        read = card.CardData;
        // Drawn for every card, so a profile that never misreads sees the same track as one that does.
        float chance = _random.Value;
        if (chance < _profile.MisreadChance && IsNumberCard(read)) read = Misread(read, _random);
        _reads[card] = read;
        return read;
    }

    /// <summary>A card with a digit on it that a hand may hold: the cards people misread (a +2 or +4 looks like nothing else).</summary>
    public static bool IsNumberCard(CardData data) =>
        DefsFacade.I.CardsRepository.Get(data.Color, data.Value) is { CanPlaceInHand: true, PickupStrategy: not PickUpNRandomCards };

    /// <summary>
    /// A reading people make of a number card: a digit taken for its look-alike (6 and 9, 3 and 8, 1 and 7), or a
    /// colour for its neighbour (blue and green, red and yellow). Black has no neighbour; a card that has neither
    /// look-alike is read as it is.
    /// </summary>
    public static CardData Misread(CardData real, RandomSource random)
    {
        int? digit = real.Value switch { 6 => 9, 9 => 6, 3 => 8, 8 => 3, 1 => 7, 7 => 1, _ => null };
        CardColor? colour = real.Color switch
        {
            CardColor.Blue => CardColor.Green,
            CardColor.Green => CardColor.Blue,
            CardColor.Red => CardColor.Yellow,
            CardColor.Yellow => CardColor.Red,
            _ => null,
        };
        if (digit == null && colour == null) return real;
        bool byDigit = digit != null && (colour == null || random.Value < 0.5f);
        return byDigit ? new CardData(real.Color, digit!.Value) : new CardData(colour!.Value, real.Value);
    }

    private void Recycle(Frame f)
    {
        f.Cards.Clear();
        _pool.Push(f);
    }
}
