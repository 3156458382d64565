using System.Globalization;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;

namespace Game.Scripts.Core;

/// <summary>One finished level as the headless runner reports it.</summary>
public sealed record LevelResult(long LevelNumber, string Template, LevelType Type, bool Won, int CardsLeft, int Plays, int Pickups, double GameSeconds)
{
    public string ToLine() => string.Format(CultureInfo.InvariantCulture,
        "level {0,3}  {1,-24} {2,-8} {3,-4}  cards_left={4}  plays={5}  pickups={6}  time={7:F2}s",
        LevelNumber, Template, Type, Won ? "won" : "lost", CardsLeft, Plays, Pickups, GameSeconds);
}

/// <summary>Watches the game flow from outside and records each level from its start button to its end screen.</summary>
public sealed class LevelRecorder
{
    private readonly World _world;
    private readonly AllAtOnceDisposer _trash = new();
    private UIState _last = UIState.Start;
    private bool _inLevel;
    private long _levelNumber;
    private string _template = "";
    private LevelType _type;
    private int _plays, _pickups;
    private double _startTime;
    private Hand? _hand;

    public LevelRecorder(World world) => _world = world;

    public List<LevelResult> Results { get; } = new();

    /// <summary>Call after every frame; returns the level that ended in it, if one did.</summary>
    public LevelResult? AfterFrame()
    {
        var ui = _world.Services.Get<UIManager>();
        var gm = _world.Services.Get<GameManager>();
        if (ui == null || gm == null) return null;
        var state = ui.GetCurrentState();
        if (state == _last) return null;
        _last = state;
        if (state == UIState.ActionPhase) { Begin(gm); return null; }
        if (_inLevel && state is UIState.Finish or UIState.Lose) return End(state == UIState.Finish);
        return null;
    }

    private void Begin(GameManager gm)
    {
        _trash.Dispose();
        _inLevel = true;
        _levelNumber = gm.LevelNum + 1L; // counted from 1: the last int level is number 2^31, not a negative one
        _template = gm.CurLevel?.Title ?? "(none)";
        _type = gm.CurLevel?.LevelType ?? LevelType.Main;
        _plays = _pickups = 0;
        _startTime = _world.Time.TotalTime;
        _hand = Player.Instance?._hand;
        if (_hand != null)
        {
            _trash.Retain(_hand.SubscribeOnHitCorrectCard(() => _plays++));
            _trash.Retain(_hand.SubscribeOnHitWrongCard(() => _pickups++));
        }
    }

    private LevelResult End(bool won)
    {
        _inLevel = false;
        var result = new LevelResult(_levelNumber, _template, _type, won, _hand?.CardsAmount.Value ?? 0, _plays, _pickups,
            _world.Time.TotalTime - _startTime);
        _trash.Dispose();
        Results.Add(result);
        return result;
    }
}
