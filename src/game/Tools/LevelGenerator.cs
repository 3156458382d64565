using System.Globalization;
using Game.Scripts.Core;
using Platform;

namespace Game.Scripts.Tools;

/// <summary>
/// Lays a main level out from a seed, a difficulty and the ideas it plays with; <see cref="LevelTuner"/> moves the
/// difficulty until the bot's win rate meets a target.
/// <para>
/// The hand's cards are the top cards a clean run meets, one per play row, in order. Each play row holds a card that
/// plays on that top card and decoys that do not. Rows past the hand's size are spare: a run that lost a row or two wins
/// on them, and the finish comes right after them, so a clean run sees the gate and a lost run ends soon after.
/// Difficulty grows along a level (gentle rows first, the hardest last) and, past 1, adds reading load: one card to play
/// a row, look-alike decoys (6/9, 3/8, 1/7), longer hands.
/// </para>
/// <para>
/// Every row draws from a random stream of its own (the seed and the row's place), and where rows lie depends on the
/// seed and the row count alone, so a change of difficulty changes what the rows hold more than where they are: the
/// win rate moves smoothly with the difficulty, which the tuner's search needs.
/// </para>
/// </summary>
public static class LevelGenerator
{
    /// <summary>The ideas a level can play with, each with the words its first row says when the level brings it in.</summary>
    public static IReadOnlyDictionary<string, string> Ideas { get; } = new Dictionary<string, string>
    {
        ["dodge"] = "Nothing to play? Slip through the gap",
        ["black"] = "A black top card: play black or the same number",
        ["slide"] = "These rows slide: steer to where the card will be",
        ["speed"] = "A faster track: read ahead",
        ["reveal"] = "Face-down cards turn over as you come near",
        ["narrow"] = "A narrow track: thread the gaps",
        ["appear"] = "Rows come out of the dark: stay ready",
    };

    public const double MaxDifficulty = 3.0;

    private static readonly string[] Colours = ["red", "green", "blue", "yellow"];
    private static readonly Dictionary<string, string> LookAlike = new() { ["6"] = "9", ["9"] = "6", ["3"] = "8", ["8"] = "3", ["1"] = "7", ["7"] = "1" };
    private static readonly Dictionary<string, string> Confusable = new() { ["red"] = "yellow", ["yellow"] = "red", ["blue"] = "green", ["green"] = "blue" };
    private const float Reach = 0.26f, XLimit = 0.42f, NormalWidth = 1.2f;
    private const float SpareSpacing = 2.8f, GentleSpacing = 12.5f, Spacing = 9.5f;

    /// <param name="ideas">Names from <see cref="Ideas"/>; the first is the level's own, said on the track when <paramref name="introduce"/>.</param>
    public static LevelFile Build(string title, ulong seed, double difficulty, IReadOnlyList<string> ideas, bool introduce = false)
    {
        foreach (var idea in ideas)
            if (!Ideas.ContainsKey(idea)) throw new ArgumentException($"no idea '{idea}' (ideas: {string.Join(", ", Ideas.Keys)})", nameof(ideas));
        return new Layout(title, seed, Math.Clamp(difficulty, 0, MaxDifficulty), ideas, introduce).Build();
    }

    private static string Card(string colour, string value) => $"{colour} {value}";
    private static string Card(string colour, int value) => Card(colour, value.ToString(CultureInfo.InvariantCulture));
    private static (string Colour, string Value) Parse(string card) { int i = card.IndexOf(' '); return (card[..i], card[(i + 1)..]); }

    /// <summary>The classic rule: +2/+4 never play; otherwise same colour or same number.</summary>
    public static bool PlaysOn(string top, string card)
    {
        var (tc, tv) = Parse(top);
        var (cc, cv) = Parse(card);
        return !cv.StartsWith('+') && (cc == tc || cv == tv);
    }

    /// <summary>The widest stretch of hand x that meets card <paramref name="i"/> and no other card of the row.</summary>
    private static float SoloWindow(IReadOnlyList<float> xs, int i, float min, float max)
    {
        float lo = Math.Max(min, xs[i] - Reach), hi = Math.Min(max, xs[i] + Reach);
        for (int j = 0; j < xs.Count; j++)
        {
            if (j == i) continue;
            if (xs[j] > xs[i]) hi = Math.Min(hi, xs[j] - Reach);
            else if (xs[j] < xs[i]) lo = Math.Max(lo, xs[j] + Reach);
            else return 0;
        }
        return Math.Max(0, hi - lo);
    }

    /// <summary>The stretches of hand x where the hand meets none of the cards.</summary>
    private static List<(float From, float To)> SlipWindows(IEnumerable<float> xs, float min, float max)
    {
        var windows = new List<(float, float)>();
        float x = min;
        foreach (float cx in xs.Order())
        {
            if (cx - Reach > x) windows.Add((x, Math.Min(cx - Reach, max)));
            x = Math.Max(x, cx + Reach);
            if (x >= max) break;
        }
        if (x < max) windows.Add((x, max));
        return windows.Where(w => w.Item2 - w.Item1 > 1e-6f).ToList();
    }

    private enum Kind { Free, Play, Dodge, Spare }

    private sealed class Row
    {
        public float Z;
        public List<(string Card, float X)> Cards = [];
        public string? Hint;
        public SlideFile? Slide;
        public float? Reveal, Appear;
    }

    private sealed class Layout(string title, ulong seed, double d, IReadOnlyList<string> ideas, bool introduce)
    {
        private RandomSource _r = new(seed);
        private readonly double _d1 = Math.Min(1, d);
        private readonly double _reading = Math.Clamp((d - 1) / 2, 0, 1);
        private bool _hinted;
        private float Width => (float)Math.Round(Has("narrow") ? 0.9 + 0.15 * (1 - _d1) : NormalWidth, 2);
        private float Scale => Width / NormalWidth;
        private string? Idea => ideas.Count > 0 ? ideas[0] : null;

        private bool Has(string idea) => ideas.Contains(idea);
        private double Random() => _r.Value;
        private T Pick<T>(IReadOnlyList<T> items) => items[_r.Range(0, items.Count)];
        private string Other(string colour, params string[] not) => Pick(Colours.Where(c => c != colour && !not.Contains(c)).ToArray());
        private string OtherValue(string value, params string[] not) =>
            Pick(Enumerable.Range(0, 10).Select(v => v.ToString(CultureInfo.InvariantCulture)).Where(v => v != value && !not.Contains(v)).ToArray());

        /// <summary>A stream of its own for each row (and each try at it): the seed and the place, never the difficulty.</summary>
        private void Stream(int row, int attempt = 0) => _r = new RandomSource(seed * 1009UL + (ulong)row + 7919UL * (ulong)attempt);

        private (List<string> Hand, List<string> Recovery) Hand(int size)
        {
            var cards = new List<string>();
            var recovery = new List<string>();
            string colour = Pick(Colours);
            while (cards.Count < size)
            {
                // Long runs of one colour early, shorter toward the end of a hard level.
                double mean = 5.0 - 3.0 * _d1 * cards.Count / size;
                int run = Math.Max(1, (int)Math.Round(mean + (Random() - 0.5) * 1.6));
                // The run's decoys wear one colour; late in hard levels the colour people confuse with the run's.
                bool late = cards.Count >= size * 0.6;
                string rec = late && Random() < 0.2 + 0.6 * _d1 ? Confusable[colour] : Other(colour, Confusable[colour]);
                for (int i = 0; i < run && cards.Count < size; i++)
                {
                    cards.Add(Card(colour, _r.Range(0, 10)));
                    recovery.Add(rec);
                }
                colour = Other(colour);
            }
            if (Has("black"))
            {
                // Black top cards: only a black card or the same number plays on them.
                int n = Math.Min(introduce && Idea == "black" ? 2 : 3 + (int)(2 * _d1), size - 3);
                var spots = Enumerable.Range(2, size - 3).OrderBy(_ => _r.NextUInt()).Take(n);
                foreach (int i in spots) cards[i] = Card("black", _r.Range(0, 10));
            }
            return (cards, recovery);
        }

        private string Decoy(string top, string? rec, double dl, bool drawOk = true)
        {
            var (tc, tv) = Parse(top);
            if (drawOk && Random() < 0.02 + 0.4 * dl)
            {
                if (Random() < 0.3 + 0.3 * dl) return "black +4";
                // A +2 in the top card's own colour looks playable and never is.
                return Card(tc != "black" && Random() < 0.4 ? tc : rec ?? Other(tc), "+2");
            }
            if (rec == null || rec == tc || Random() < 0.5 * Math.Max(0, dl - 0.35)) rec = Other(tc);
            // Past difficulty 1 a decoy may wear the look-alike of the top card's number: misread, whatever the reflexes.
            if (LookAlike.TryGetValue(tv, out var alike) && Random() < 0.7 * _reading * dl) return Card(rec, alike);
            return Card(rec, OtherValue(tv));
        }

        private string Target(string top, string rec, double dl)
        {
            var (tc, tv) = Parse(top);
            if (tc == "black") return Random() < 0.5 ? Card("black", OtherValue(tv)) : Card(Pick(Colours), tv);
            if (Random() < 0.05 + 0.5 * dl) return Card(Other(tc, rec), tv);
            return Card(tc, OtherValue(tv));
        }

        private string PlainDecoy(string top, string? rec, double dl, bool drawOk = true)
        {
            string c = Decoy(top, rec, dl, drawOk);
            while (PlaysOn(top, c)) c = Decoy(top, rec, dl);
            return c;
        }

        private (List<(string, float)> Cards, float X) PlayRow(string top, string rec, float prevX, double dl)
        {
            string target = Target(top, rec, dl);
            double kind = Random(), p3 = 0.1 + 0.7 * dl;
            if (Random() < Math.Max(0, d - 0.6) * 0.3 && dl > 0.5)
            {
                // A narrow gate: the card to play between two close decoys.
                float side = 0.3f / Scale;
                return ([(PlainDecoy(top, rec, dl), -side), (target, 0f), (PlainDecoy(top, rec, dl), side)], 0f);
            }
            float[] xs = kind < p3 ? [-0.45f, 0f, 0.45f] : kind < p3 + (1 - p3) * 0.7 ? [-0.2f, 0.2f] : [-0.4f, 0.4f];
            int slot;
            if (Random() < 0.1 + 0.7 * dl)
            {
                // Far from the last card, but never across the whole track.
                var near = Enumerable.Range(0, xs.Length).Where(i => Math.Abs(xs[i] - prevX) <= 0.5f).ToList();
                if (near.Count == 0) near = Enumerable.Range(0, xs.Length).ToList();
                slot = near.OrderByDescending(i => Math.Abs(xs[i] - prevX) + Random() * 0.05).First();
            }
            else slot = Enumerable.Range(0, xs.Length).OrderBy(i => Math.Abs(xs[i] - prevX) + Random() * 0.3).First();
            var cards = new List<(string, float)>();
            for (int i = 0; i < xs.Length; i++)
                cards.Add((i == slot ? target : PlainDecoy(top, rec, dl, xs.Length == 3 || dl > 0.4), xs[i]));
            return (cards, xs[slot]);
        }

        private List<(string, float)> DodgeRow(string top, string rec, double dl)
        {
            float[][] shapes = dl < 0.4 ? [[-0.4f, 0.4f], [0f]] : [[-0.4f, 0.4f], [0f], [-0.45f, 0.05f], [-0.05f, 0.45f]];
            // On a narrow track only some shapes leave a gap; one card at an edge always does.
            var open = shapes.Where(xs => HasGap(xs.Select(x => ("", x)), 0)).ToArray();
            if (open.Length == 0) open = [[-0.42f], [0.42f]];
            return Pick(open).Select(x => (PlainDecoy(top, rec, dl), x)).ToList();
        }

        /// <summary>A row past the clean run's last play: a card for each of the hand's last three top cards.</summary>
        private List<(string, float)> SpareRow(List<string> hand, double dl)
        {
            var cards = new List<string>();
            foreach (var top in hand.TakeLast(3))
            {
                if (cards.Any(c => PlaysOn(top, c))) continue;
                var (tc, tv) = Parse(top);
                cards.Add(Random() < 0.5 ? Card(Other(tc), tv) : tc != "black" ? Card(tc, _r.Range(0, 10)) : Card(Pick(Colours), tv));
            }
            while (cards.Count < 3)
                cards.Add(Random() < 0.2 + 0.6 * dl ? (Random() < 0.4 ? "black +4" : Card(Pick(Colours), "+2")) : Card(Pick(Colours), _r.Range(0, 10)));
            var order = cards.OrderBy(_ => _r.NextUInt()).ToList();
            return [(order[0], -0.45f), (order[1], 0f), (order[2], 0.45f)];
        }

        private List<(string, float)> FreeRow(string top)
        {
            var (tc, tv) = Parse(top);
            string a = Card(tc, OtherValue(tv));
            string b = tc != "black" && Random() < 0.5 ? Card(tc, OtherValue(tv, Parse(a).Value)) : Card(Other(tc), tv);
            return Random() < 0.5 ? [(a, -0.2f), (b, 0.2f)] : [(b, -0.2f), (a, 0.2f)];
        }

        private float RoomToPlay(IReadOnlyList<(string Card, float X)> cards, string top, float swing = 0)
        {
            float max = XLimit * Scale - swing;
            var xs = cards.Select(c => c.X * Scale).ToList();
            float best = 0;
            for (int i = 0; i < cards.Count; i++)
                if (PlaysOn(top, cards[i].Card)) best = Math.Max(best, SoloWindow(xs, i, -max, max));
            return best;
        }

        /// <summary>Adds the level's row fields (slides, face-down cards, rows that appear) past the level's start.</summary>
        private void Dress(Row row, int i, int total, double dl, string? top, bool dodge)
        {
            bool first = introduce;
            if (i < (first ? total / 3 : 2)) return;
            if (Has("slide") && Random() < (first ? 0.35 : 0.3 + 0.5 * dl))
            {
                float room = Width / 2 - row.Cards.Max(c => Math.Abs(c.X)) * Scale;
                float amp = (float)Math.Min(room, first ? 0.1 : 0.1 + 0.2 * dl);
                while (top != null && amp >= 0.05f && RoomToPlay(row.Cards, top, amp) < 0.06f) amp -= 0.02f;
                // A sliding row to dodge must keep a gap the hand gets through wherever the row is.
                while (dodge && amp >= 0.05f && !HasGap(row.Cards, amp)) amp -= 0.02f;
                if (amp >= 0.05f)
                    row.Slide = new SlideFile { Amplitude = (float)(Math.Floor(amp * 100 + 1e-4) / 100), Period = (float)Math.Round(first ? 4.5 : 4.5 - 2 * dl, 1), Phase = R2(Random()) };
            }
            if (Has("reveal") && Random() < (first ? 0.4 : 0.35 + 0.5 * dl)) row.Reveal = (float)Math.Round(first ? 10 : 10 - 3 * dl, 1);
            if (Has("appear") && Random() < (first ? 0.4 : 0.35 + 0.5 * dl)) row.Appear = (float)Math.Round(first ? 14 : 14 - 6 * dl, 1);
        }

        private bool HasGap(IEnumerable<(string Card, float X)> cards, float slide)
        {
            float max = XLimit * Scale;
            return SlipWindows(cards.Select(c => c.X * Scale), -max, max).Any(w => w.To - w.From >= 0.1f + 2 * slide);
        }

        private static float R2(double v) => (float)Math.Round(v, 2);

        private float HardSpacing() => (float)(Has("speed") || Has("slide") ? Math.Max(4.6, 5.8 - 1.1 * d) : Math.Max(4.0, 5.4 - 1.1 * d));

        public LevelFile Build()
        {
            int size = (int)Math.Round(11 + 4 * _d1 + 2 * _reading);
            var (hand, recovery) = Hand(size);
            int spare = Math.Max(1, (int)(5.5 - 2.5 * d));
            int dodges = Has("dodge") ? (introduce && Idea == "dodge" ? 2 : 2 + (int)(2 * _d1)) : 0;
            int hard = Math.Min(5, 2 + (int)Math.Round(2 * d));
            int free = (int)Math.Round(size * (0.45 - 0.25 * _reading));
            int middle = size - free - hard;
            float speed = Has("speed") ? (introduce && Idea == "speed" ? 1.1f : (float)Math.Round(1.1 + 0.1 * _d1, 2)) : 1f;

            var plan = new List<(Kind Kind, int Stretch)>();
            plan.AddRange(Enumerable.Repeat((Kind.Free, 0), free));
            plan.AddRange(Enumerable.Repeat((Kind.Play, 1), middle));
            plan.AddRange(Enumerable.Repeat((Kind.Play, 2), hard));
            plan.AddRange(Enumerable.Repeat((Kind.Spare, 2), spare));
            // The dodge rows' places from a stream of their own.
            _r = new RandomSource(seed * 1009UL + 99_991UL);
            for (int i = 0; i < dodges; i++)
            {
                int at = _r.Range(free + 1, free + middle + hard);
                plan.Insert(at, (Kind.Dodge, plan[at - 1].Stretch == 0 ? 1 : plan[at - 1].Stretch));
            }

            float[] gaps = [GentleSpacing, Spacing, HardSpacing()];
            var rows = new List<Row>();
            float z = 10f, prevX = 0f;
            int k = 0;
            for (int i = 0; i < plan.Count; i++)
            {
                var (kind, stretch) = plan[i];
                Stream(i);
                double dl = stretch switch { 0 => 0, 1 => 0.1 * _d1, _ => Math.Min(1, 0.3 + 0.7 * d) };
                string top = hand[Math.Min(k, size - 1)], rec = recovery[Math.Min(k, size - 1)];
                var row = new Row { Z = (float)Math.Round(z, 1) };
                bool hint = false;
                if (kind == Kind.Dodge && k < size)
                {
                    row.Cards = DodgeRow(top, rec, dl);
                    hint = Idea == "dodge";
                }
                else if (kind == Kind.Free)
                {
                    row.Cards = FreeRow(top);
                    prevX = 0f;
                    hint = Idea == "black" && Parse(top).Colour == "black";
                    k++;
                }
                else if (k < size)
                {
                    // A row whose card to play has too little room around it is laid again from the next stream.
                    (List<(string, float)> Cards, float X) laid = default;
                    for (int attempt = 0; attempt < 40; attempt++)
                    {
                        Stream(i, attempt);
                        laid = PlayRow(top, rec, prevX, dl);
                        if (RoomToPlay(laid.Cards, top) >= 0.06f) break;
                    }
                    row.Cards = laid.Cards!;
                    prevX = laid.X;
                    hint = Idea == "black" && Parse(top).Colour == "black";
                    k++;
                }
                else
                {
                    row.Cards = SpareRow(hand, dl);
                    k++;
                }
                bool dodging = kind == Kind.Dodge && k < size;
                if (stretch > 0) Dress(row, i, plan.Count, dl, kind == Kind.Play && k <= size ? top : null, dodging);
                hint = hint || (Idea is "slide" && row.Slide != null) || (Idea is "reveal" && row.Reveal != null)
                    || (Idea is "appear" && row.Appear != null) || (Idea is "speed" or "narrow" && i == 0);
                if (hint && introduce && !_hinted && Idea != null)
                {
                    row.Hint = Ideas[Idea];
                    _hinted = true;
                }
                rows.Add(row);
                // Where the next row lies: the spacing of its stretch, jittered from a stream of the row's place alone.
                var jitter = new RandomSource(seed * 7753UL + (ulong)i);
                float step = i + 1 < plan.Count && plan[i + 1].Kind == Kind.Spare ? SpareSpacing : gaps[i + 1 < plan.Count ? plan[i + 1].Stretch : stretch];
                z += step * speed * (1f + jitter.Range(-0.05f, 0.05f));
            }
            float finish = (float)Math.Round(rows[^1].Z + 1.5f, 1);
            var level = new LevelFile
            {
                Title = title,
                Type = LevelType.Main,
                InitialHand = hand,
                FinishZ = finish,
                TrackLength = (float)Math.Round(finish + 6f, 1),
                Speed = speed != 1f ? speed : null,
                TrackWidth = Width != NormalWidth ? Width : null,
                Rows = rows.Select(r => new RowFile
                {
                    Z = r.Z,
                    Cards = r.Cards.Select(c => new RowCardFile { Card = c.Card, X = (float)Math.Round(c.X * Scale, 3) }).ToList(),
                    Hint = r.Hint,
                    Slide = r.Slide,
                    Reveal = r.Reveal,
                    Appear = r.Appear,
                }).ToList(),
            };
            Check(level, hand, plan);
            return level;
        }

        /// <summary>A clean run can play every play row and pass every dodge row, with room to steer.</summary>
        private void Check(LevelFile level, List<string> hand, List<(Kind Kind, int Stretch)> plan)
        {
            float max = XLimit * Scale;
            int k = 0;
            for (int i = 0; i < plan.Count; i++)
            {
                var row = level.Rows![i];
                var cards = row.Cards!;
                var xs = cards.Select(c => c.X ?? 0).ToList();
                float slide = row.Slide?.Amplitude ?? 0;
                if (plan[i].Kind == Kind.Dodge && k < hand.Count)
                {
                    if (!SlipWindows(xs, -max, max).Any(w => w.To - w.From >= 0.1f + 2 * slide))
                        throw new InvalidOperationException($"generated level '{title}': dodge row {i + 1} has no gap to slip through");
                    continue;
                }
                if (k < hand.Count)
                {
                    float best = 0;
                    for (int c = 0; c < xs.Count; c++)
                        if (PlaysOn(hand[k], cards[c].Card)) best = Math.Max(best, SoloWindow(xs, c, -max, max));
                    if (best < 0.06f) throw new InvalidOperationException($"generated level '{title}': row {i + 1} leaves no room to play {hand[k]}");
                }
                k++;
            }
        }
    }
}
