using System.Globalization;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;

namespace Game.Scripts.Tools;

/// <summary>Why the bot lost a level, as the balance report counts it.</summary>
public enum LossCause
{
    /// <summary>It touched a +2 or +4 (a card whose rule draws random cards).</summary>
    Draw,
    /// <summary>A row went by without a play: passed untouched, or a card picked up as a copy.</summary>
    MissedRow,
    /// <summary>Every row was played and the track still ended with cards in hand.</summary>
    RanOut,
}

/// <summary>
/// One level played once by the bot on one seed. <paramref name="SecondsAfterLost"/>: of a lost run, the game time
/// from the moment it could no longer be won to its end screen (see <see cref="BalanceTrial"/>); none for a win.
/// <paramref name="LostAtRow"/>: of a lost run, where it was lost: the first row (counted from 1) whose cards the hand had
/// not yet passed at that moment (the row it is touching counts), or one past the last row when it was lost behind
/// them all; none for a win.
/// </summary>
public sealed record TrialResult(int LevelIndex, ulong Seed, bool Won, double Seconds, int Plays, int Pickups, LossCause? Cause, double? SecondsAfterLost = null, int? LostAtRow = null)
{
    public static string CauseText(LossCause? cause) => cause switch
    {
        LossCause.Draw => "+2/+4",
        LossCause.MissedRow => "missed row",
        LossCause.RanOut => "ran out of track",
        _ => "-",
    };

    /// <summary>The line a balance worker prints; seconds round-trip exactly so every worker count gives the same report.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"trial {LevelIndex} {Seed} {(Won ? 1 : 0)} {Seconds:R} {Plays} {Pickups} {(Cause is { } c ? ((int)c).ToString(CultureInfo.InvariantCulture) : "-")} {(SecondsAfterLost is { } a ? a.ToString("R", CultureInfo.InvariantCulture) : "-")} {(LostAtRow is { } r ? r.ToString(CultureInfo.InvariantCulture) : "-")}");

    public static bool TryParse(string line, out TrialResult result)
    {
        result = null!;
        var p = line.Split(' ');
        // Lines without the last fields come from workers of an older build.
        if (p.Length is not (8 or 9 or 10) || p[0] != "trial") return false;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(p[1], NumberStyles.None, inv, out int level) || !ulong.TryParse(p[2], NumberStyles.None, inv, out ulong seed)
            || p[3] is not ("0" or "1") || !double.TryParse(p[4], NumberStyles.Float, inv, out double seconds)
            || !int.TryParse(p[5], NumberStyles.None, inv, out int plays) || !int.TryParse(p[6], NumberStyles.None, inv, out int pickups))
            return false;
        LossCause? cause = null;
        if (p[7] != "-")
        {
            if (!int.TryParse(p[7], NumberStyles.None, inv, out int c) || !Enum.IsDefined((LossCause)c)) return false;
            cause = (LossCause)c;
        }
        double? after = null;
        if (p.Length >= 9 && p[8] != "-")
        {
            if (!double.TryParse(p[8], NumberStyles.Float, inv, out double a) || a < 0) return false;
            after = a;
        }
        int? row = null;
        if (p.Length == 10 && p[9] != "-")
        {
            if (!int.TryParse(p[9], NumberStyles.None, inv, out int r) || r < 1) return false;
            row = r;
        }
        result = new TrialResult(level, seed, p[3] == "1", seconds, plays, pickups, cause, after, row);
        return true;
    }
}

/// <summary>
/// Plays one level of the catalogue once, headless, in a world of its own seeded with the trial's seed, so a
/// trial's result depends on nothing but the content, the level, the bot's profile and the seed (not on which
/// trials ran before).
/// <para>
/// A run is lost, for the time ridden after it, at the first frame in which the cards in the hand (counting the
/// cards of a +2 or +4 still to arrive) outnumber the rows still ahead: incomplete rows whose cards the hand
/// has not yet passed. Each row takes at most one card from the hand, so from then on no steering wins.
/// </para>
/// </summary>
public static class BalanceTrial
{
    /// <summary>The profile a balance run plays with unless told otherwise.</summary>
    public static BotProfile DefaultProfile => BotProfile.Person;

    public static TrialResult Play(LoadedContent content, int levelIndex, ulong seed) => Play(content, levelIndex, seed, DefaultProfile);

    public static TrialResult Play(LoadedContent content, int levelIndex, ulong seed, BotProfile profile) => Play(content, levelIndex, seed, profile, null);

    /// <summary>
    /// Plays the trial; its world's rigid-body simulation is taken from <paramref name="simulations"/> and given back at
    /// the end, so a batch of trials makes a handful rather than one each.
    /// </summary>
    public static TrialResult Play(LoadedContent content, int levelIndex, ulong seed, BotProfile profile, Platform.Physics.SimulationPool? simulations)
    {
        var run = new HeadlessRun(content) { Seed = seed, StartLevel = levelIndex, LoadingScreenSeconds = 0f, Bot = profile, Simulations = simulations };
        var world = run.Create();
        try
        {
            var recorder = new LevelRecorder(world);
            var watch = new LossWatch(world);
            double start = world.Time.TotalTime;
            while (true)
            {
                world.Tick(HeadlessRun.FrameSeconds);
                watch.AfterFrame();
                if (recorder.AfterFrame() is { } r)
                    return new TrialResult(levelIndex, seed, r.Won, r.GameSeconds, r.Plays, r.Pickups, r.Won ? null : watch.Cause(),
                        r.Won ? null : world.Time.TotalTime - (watch.LostAt ?? world.Time.TotalTime),
                        r.Won ? null : watch.LostAtRow ?? watch.RowsInLevel + 1);
                if (world.Time.TotalTime - start > HeadlessRun.MaxSecondsPerLevel)
                    throw new InvalidOperationException($"level {levelIndex} on seed {seed} did not end within {HeadlessRun.MaxSecondsPerLevel} s of game time");
            }
        }
        finally { world.Physics.Release(); } // the trial's world is never ticked again
    }

    /// <summary>Counts what went wrong in a level: draws from +2/+4 cards, copies picked up, rows left untouched.</summary>
    private sealed class LossWatch
    {
        private readonly World _world;
        private readonly AllAtOnceDisposer _trash = new();
        private UIState _last = UIState.Start;
        private Card? _lastTouched;
        private CardsRowContainer? _rows;
        private int _draws, _copies, _untouchedRows;
        private Hand? _hand;
        private readonly List<CardsRow> _rowList = new();
        private int _toArrive;

        public LossWatch(World world) => _world = world;

        /// <summary>Game time of the frame from which the run could no longer be won; none while it still can be.</summary>
        public double? LostAt { get; private set; }

        /// <summary>The first row whose cards the hand had not passed when the run was lost (from 1); none while it can still be won.</summary>
        public int? LostAtRow { get; private set; }

        public int RowsInLevel => _rowList.Count;

        public void AfterFrame()
        {
            var ui = _world.Services.Get<UIManager>();
            if (ui == null) return;
            var state = ui.GetCurrentState();
            if (state == UIState.ActionPhase && _last == UIState.ActionPhase) CheckLost();
            if (state == _last) return;
            _last = state;
            if (state == UIState.ActionPhase) Begin();
            else if (state is UIState.Finish or UIState.Lose) End();
        }

        private void Begin()
        {
            _trash.Dispose();
            _draws = _copies = _untouchedRows = _toArrive = 0;
            LostAt = null;
            LostAtRow = null;
            _rowList.Clear();
            _rows = _world.FindObjectOfType<CardsRowContainer>();
            if (_rows != null)
#pragma warning disable format
                foreach (var row in _rows.GetComponentsInChildren<CardsRow>())
                {
                    _rowList.Add(row);
                    foreach (var card in row.Cards)
                        _trash.Retain(card.SubscribeOnCardPickup((s, _) => _lastTouched = s as Card));
                }
#pragma warning restore format
            _hand = _world.Services.Get<Player>()?._hand;
            if (_hand != null)
            {
                _trash.Retain(_hand.SubscribeOnHitWrongCard(OnWrongCard));
                _trash.Retain(_hand.CardsAmount.Subscribe((_, old, now) => { if (now > old && _toArrive > 0) _toArrive -= Math.Min(_toArrive, now - old); }));
            }
        }

        private void OnWrongCard()
        {
            var card = _lastTouched;
            var rule = card == null ? null : DefsFacade.I.CardsRepository.Get(card.CardData.Color, card.CardData.Value)?.PickupStrategy;
            if (rule is PickUpNRandomCards draw) { _draws++; _toArrive += draw.amount; }
            else { _copies++; _toArrive += 1; }
        }

        private void CheckLost()
        {
            if (LostAt != null || _hand == null || !_hand.IsAlive) return;
            float handZ = _hand.Transform.Position.Z;
            int ahead = 0, notReached = 0;
            for (int i = 0; i < _rowList.Count; i++)
            {
                var row = _rowList[i];
                if (!row.IsAlive || row.Transform.Position.Z + AutoplayInput.TouchDepth <= handZ) continue;
                notReached++;
                if (HasPickableCard(row)) ahead++;
            }
            if (_hand.CardsAmount.Value + _toArrive <= ahead) return;
            LostAt = _world.Time.TotalTime;
            LostAtRow = _rowList.Count - notReached + 1;
        }

        private static bool HasPickableCard(CardsRow row)
        {
            var children = row.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].GameObject.GetComponent<Card>() is { IsPickable: true, IsPickedUp: false }) return true;
            return false;
        }

        private void End()
        {
            // The level is still there until the next one is set up: the rows left are the ones passed untouched.
            _untouchedRows = _rows is { IsAlive: true } ? _rows.IncompleteCardsRowsCount : 0;
            _trash.Dispose();
        }

        public LossCause Cause() =>
            _draws > 0 ? LossCause.Draw : _copies > 0 || _untouchedRows > 0 ? LossCause.MissedRow : LossCause.RanOut;
    }
}
