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

/// <summary>One level played once by the bot on one seed.</summary>
public sealed record TrialResult(int LevelIndex, ulong Seed, bool Won, double Seconds, int Plays, int Pickups, LossCause? Cause)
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
        $"trial {LevelIndex} {Seed} {(Won ? 1 : 0)} {Seconds:R} {Plays} {Pickups} {(Cause is { } c ? ((int)c).ToString(CultureInfo.InvariantCulture) : "-")}");

    public static bool TryParse(string line, out TrialResult result)
    {
        result = null!;
        var p = line.Split(' ');
        if (p.Length != 8 || p[0] != "trial") return false;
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
        result = new TrialResult(level, seed, p[3] == "1", seconds, plays, pickups, cause);
        return true;
    }
}

/// <summary>
/// Plays one level of the catalogue once, headless, in a world of its own seeded with the trial's seed, so a
/// trial's result depends on nothing but the content, the level and the seed (not on which trials ran before).
/// </summary>
public static class BalanceTrial
{
    public static TrialResult Play(LoadedContent content, int levelIndex, ulong seed)
    {
        var run = new HeadlessRun(content) { Seed = seed, StartLevel = levelIndex, LoadingScreenSeconds = 0f };
        var world = run.Create();
        var recorder = new LevelRecorder(world);
        var watch = new LossWatch(world);
        double start = world.Time.TotalTime;
        while (true)
        {
            world.Tick(HeadlessRun.FrameSeconds);
            watch.AfterFrame();
            if (recorder.AfterFrame() is { } r)
                return new TrialResult(levelIndex, seed, r.Won, r.GameSeconds, r.Plays, r.Pickups, r.Won ? null : watch.Cause());
            if (world.Time.TotalTime - start > HeadlessRun.MaxSecondsPerLevel)
                throw new InvalidOperationException($"level {levelIndex} on seed {seed} did not end within {HeadlessRun.MaxSecondsPerLevel} s of game time");
        }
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

        public LossWatch(World world) => _world = world;

        public void AfterFrame()
        {
            var ui = UIManager.Instance;
            if (ui == null || ui.World != _world) return;
            var state = ui.GetCurrentState();
            if (state == _last) return;
            _last = state;
            if (state == UIState.ActionPhase) Begin();
            else if (state is UIState.Finish or UIState.Lose) End();
        }

        private void Begin()
        {
            _trash.Dispose();
            _draws = _copies = _untouchedRows = 0;
            _rows = _world.FindObjectOfType<CardsRowContainer>();
            if (_rows != null)
#pragma warning disable format
                foreach (var row in _rows.GetComponentsInChildren<CardsRow>())
                foreach (var card in row.Cards)
                    _trash.Retain(card.SubscribeOnCardPickup((s, _) => _lastTouched = s as Card));
#pragma warning restore format
            if (Player.Instance is { } player && player.World == _world && player._hand is { } hand)
                _trash.Retain(hand.SubscribeOnHitWrongCard(OnWrongCard));
        }

        private void OnWrongCard()
        {
            var card = _lastTouched;
            var rule = card == null ? null : DefsFacade.I.CardsRepository.Get(card.CardData.Color, card.CardData.Value)?.PickupStrategy;
            if (rule is PickUpNRandomCards) _draws++;
            else _copies++;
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
