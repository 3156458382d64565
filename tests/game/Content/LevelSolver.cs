using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;

namespace Game.Tests.Content;

/// <summary>
/// Perfect play over a loaded level: at each row the player may hold the hand anywhere between the steering
/// bounds, and the cards it overlaps there are the ones it meets. Only positions that meet one card, or none,
/// are taken. The real play rule decides; a same-card pickup puts the touched record on top; a random pickup
/// ends that line of play, since its outcome is not the player's to choose. The level is won once the hand is empty.
/// A level's own track width narrows the steering bounds. A row that slides as one is met in its own frame, with the
/// bounds narrowed by its swing so every window stays in reach wherever the row is; a card sliding alone is taken at
/// its place (the pilot follows it).
/// </summary>
internal sealed class LevelSolver
{
    // Steering is not exact: a position must clear other cards, and meet its own, by this much.
    private const float Margin = 0.01f;
    private const float Step = 0.002f;

    private readonly PlayCardStrategy _rule;
    private readonly CardsRepository _catalogue;
    private readonly float _reach, _tunedMin, _tunedMax;
    private float _xMin, _xMax;
    private readonly Dictionary<string, bool> _memo = new();

    public LevelSolver(LoadedContent content)
    {
        _rule = content.PlayRule;
        _catalogue = content.Catalogue.CardsRepository;
        _reach = (content.Tuning.Hand.TriggerWidth + content.Tuning.Card.Width) / 2f;
        _xMin = _tunedMin = content.Tuning.Steering.XMin;
        _xMax = _tunedMax = content.Tuning.Steering.XMax;
    }

    /// <summary>One choice at a row: where to hold the hand, and the card met there (none for a gap).</summary>
    public readonly record struct Move(float X, CardData? Card);

    /// <summary>The moves of a winning line of play, one per row until the hand is empty; null when there is none.</summary>
    public List<Move>? Solve(LoadedLevel level)
    {
        _memo.Clear();
        _xMin = _tunedMin * level.LaneScale;
        _xMax = _tunedMax * level.LaneScale;
        var plan = new List<Move>();
        return Win(level, 0, level.InitialHand, plan) ? plan : null;
    }

    /// <summary>The distinct outcomes a row offers: each card that can be met alone, and a gap if there is one.</summary>
    public List<Move> Options(LoadedRow row)
    {
        var found = new Dictionary<int, List<float>>(); // card index, or -1 for none
        float swing = row.Slides.Count > 0 && row.Slides.Distinct().Count() == 1 && row.Slides[0] is { } slide ? slide.Amplitude : 0f;
        for (float x = _xMin + swing; x <= _xMax - swing + 1e-6f; x += Step)
        {
            int met = -1, count = 0;
            bool clear = true;
            for (int i = 0; i < row.Cards.Count; i++)
            {
                float d = MathF.Abs(row.Cards[i].X - x);
                if (d < _reach - Margin) { met = i; count++; }
                else if (d <= _reach + Margin) clear = false; // too close to call
            }
            if (!clear || count > 1) continue;
            (found.TryGetValue(met, out var xs) ? xs : found[met] = new List<float>()).Add(x);
        }
        // The middle of each window leaves the most room for the steering.
        return found.OrderBy(kv => kv.Key)
            .Select(kv => new Move(kv.Value[kv.Value.Count / 2], kv.Key < 0 ? null : row.Cards[kv.Key].Card))
            .ToList();
    }

    private bool Win(LoadedLevel level, int rowIndex, List<CardData> hand, List<Move> plan)
    {
        if (hand.Count == 0) return true;
        if (rowIndex == level.Rows.Count) return false;
        string key = rowIndex + ":" + string.Join(",", hand.Select(CardNotation.Format));
        if (_memo.TryGetValue(key, out var known)) return known;

        bool won = false;
        // Plays first, then a gap, then pickups: the line a level is built around is found at once, and the
        // search only widens where that line fails.
        var top = hand[0];
        var options = Options(level.Rows[rowIndex])
            .OrderBy(m => m.Card == null ? 1 : _rule.CanPlay(top, m.Card) ? 0 : 2);
        foreach (var move in options)
        {
            var next = Apply(hand, move.Card);
            if (next == null) continue;
            plan.Add(move);
            if (Win(level, rowIndex + 1, next, plan)) { won = true; break; }
            plan.RemoveAt(plan.Count - 1);
        }
        _memo[key] = won;
        return won;
    }

    /// <summary>The hand after meeting <paramref name="card"/>; null when a random pickup takes the outcome out of the player's hands.</summary>
    private List<CardData>? Apply(List<CardData> hand, CardData? card)
    {
        if (card == null) return hand;
        if (_rule.CanPlay(hand[0], card)) return hand.Skip(1).ToList();
        return _catalogue.Get(card.Color, card.Value)?.PickupStrategy switch
        {
            PickupSameCard => hand.Prepend(card).ToList(),
            PickUpNRandomCards { amount: <= 0 } => hand,
            _ => null,
        };
    }
}
