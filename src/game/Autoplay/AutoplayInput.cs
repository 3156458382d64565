using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Game.Scripts.Core;

/// <summary>
/// A bot that plays through the same input a person uses: it presses the on-screen buttons with the pointer and
/// drags to steer the hand toward a playable card of the next row, around the others. How well it plays is its
/// <see cref="BotProfile"/>: it acts on what it saw a reaction time ago, reads only as far as its look-ahead,
/// moves its finger no faster than a hand can, misses its aim a little, misreads a number card now and then and
/// sometimes dodges late. It never takes a card it knows it cannot play when it has a better choice.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly World _world;
    private readonly RandomSource _random;
    private readonly BotEyes _eyes;
    private readonly Button?[] _buttons = new Button?[4];
    private InputSample _state;
    private UIState _lastState = (UIState)(-1);
    private int _framesInState;
    private int _pressFrames;
    private const float PointerY = 0.72f;
    /// <summary>Half a card plus half the hand: a row whose cards are further behind the hand than this cannot be touched.</summary>
    internal const float TouchDepth = 0.19f + 0.15f;
    private const float PassedDistance = TouchDepth + 0.05f;

    public AutoplayInput(World world, ulong seed, BotProfile? profile = null)
    {
        _world = world;
        _random = new RandomSource(seed ^ 0xA076_1D64_78BD_642FUL);
        Profile = profile ?? BotProfile.Expert;
        _eyes = new BotEyes(Profile, _random);
    }

    public BotProfile Profile { get; }

    /// <summary>Game time of the first frame in which the bot moved the hand in the current level (null until then).</summary>
    public double? FirstSteerTime { get; private set; }

    public void Sample(ref InputSample sample)
    {
        var ui = _world.Services.Get<UIManager>();
        if (ui == null) { Release(); sample = _state; return; }
        var state = ui.GetCurrentState();
        if (state != _lastState)
        {
            _lastState = state;
            _framesInState = 0;
            _pressFrames = 0;
            ForgetLevel();
            Release();
        }
        _framesInState++;
        switch (state)
        {
            // A finished cycle's reward opens over the start screen: the bot goes on past it first.
            case UIState.Start when _world.Services.Get<UICycleReward>() is { IsOpen: true } reward:
                PressButton(GameUi.ContinueButtonName, 3, afterFrames: 90); break;
            case UIState.Start: PressButton(GameUi.StartButtonName, 0, afterFrames: 30); break;
            case UIState.Finish: PressButton(GameUi.NextButtonName, 1, afterFrames: 60); break;
            case UIState.Lose: PressButton(GameUi.RetryButtonName, 2, afterFrames: 60); break;
            default: Steer(); break;
        }
        sample = _state;
    }

    private void Release()
    {
        _state.PointerHeld = false;
        _velocity = 0f;
    }

    private void ForgetLevel()
    {
        _eyes.Clear();
        _plannedRow = null;
        _aimRow = null;
        _plannedCard = null;
        _hasTarget = false;
        _lastHandZ = float.NaN;
        FirstSteerTime = null;
    }

    private void PressButton(string name, int slot, int afterFrames)
    {
        if (_framesInState < afterFrames) return;
        var button = _buttons[slot];
        if (button == null || !button.IsAlive)
        {
            button = null;
            foreach (var b in _world.FindObjectsOfType<Button>(includeInactive: true))
                if (b.GameObject.Name == name) { button = b; break; }
            _buttons[slot] = button;
        }
        if (button == null || !button.IsActiveAndEnabled || !button.RectTransformOf().TryGetScreenRect(out var rect)) return;
        // Down for a few frames over the button's centre, then up over it: a click.
        _state.PointerPosition = rect.Center;
        _pressFrames++;
        _state.PointerHeld = _pressFrames <= 3;
        if (_pressFrames > 6) _pressFrames = 0;
    }

    // The plan: the row aimed for, the card in it (none for a gap between cards), and where relative to it.
    private CardsRow? _plannedRow;
    private Card? _plannedCard;
    private float _plannedOffset;
    private float _gapX;
    private bool _hasTarget;
    private double _nextPlan;
    // Drawn once per row: the aim error, and whether a dodge in it starts late.
    private CardsRow? _aimRow;
    private float _aimError;
    private bool _lateRow;
    private double _rowSeenAt;
    // The finger's sideways speed in pixels per second, and the hand's forward speed as the bot sees it.
    private float _velocity;
    private float _lastHandZ = float.NaN;
    private float _forwardSpeed = 4f;

    private void Steer()
    {
        var player = _world.Services.Get<Player>();
        var hand = player?._hand;
        var holder = player?._handHolder;
        var camera = player?._camera;
        if (player == null || hand == null || holder == null || camera == null || hand.HasFinished) { Release(); return; }

        float width = _world.Screen.Width, height = _world.Screen.Height;
        double now = _world.Time.TotalTime;
        float dt = _world.Time.DeltaTime;
        float handX = holder.Position.X;
        float handZ = hand.Transform.Position.Z;
        if (!float.IsNaN(_lastHandZ) && dt > 0f) _forwardSpeed = Math.Max(1f, (handZ - _lastHandZ) / dt);
        _lastHandZ = handZ;

        var rows = Rows(handZ);
        if (rows != null) _eyes.Look(now, handZ, PassedDistance, _rowsByZ, _rowCursor);
        var seen = _eyes.Perceive(now);

        if (!_state.PointerHeld)
        {
            // Put the finger down near the middle; the touch that begins moves nothing.
            _state.PointerPosition = new Vector2(width * 0.5f, height * PointerY);
            _state.PointerHeld = true;
            return;
        }

        // The pointer's travel that moves the hand by one unit, as the player's steering maps it.
        var p = _state.PointerPosition;
        float depth = player._distanceFromCamera;
        float perPixel = (camera.ScreenToWorldPoint(p + new Vector2(100f, 0f), depth).X - camera.ScreenToWorldPoint(p, depth).X) / 100f;
        float gain = perPixel * player._horizontalMovementSensitivity * Math.Clamp(player._moveResponsiveness, 0f, 1f);
        if (MathF.Abs(gain) < 1e-6f) return;

        if (seen != null) Think(seen, now, hand, handX, handZ, player, gain, height);
        float targetX = _hasTarget ? Target(seen, now, handZ, player) : handX;
        Move(targetX - handX, dt, gain, width, height, now);
    }

    /// <summary>Chooses a target at the profile's re-plan rate, and at once when the row aimed for is done.</summary>
    private void Think(IReadOnlyList<SeenCard> seen, double now, Hand hand, float handX, float handZ, Player player, float gain, float height)
    {
        var row = NextSeenRow(seen, handZ);
        if (row == null) { _hasTarget = false; _plannedRow = null; return; }
        if (row != _aimRow)
        {
            _aimRow = row;
            _aimError = Gaussian() * Profile.AimNoise;
            _lateRow = _random.Value < Profile.LateDodgeChance;
            _rowSeenAt = now;
        }
        if (row == _plannedRow && now < _nextPlan) return;
        _nextPlan = now + Profile.ReplanSeconds;
        _plannedRow = row;
        Plan(seen, row, now, hand, handX, handZ, player, gain, height);
    }

    /// <summary>
    /// Of the rows seen, the nearest the hand can still touch that it has not touched already (the bot feels its
    /// own hits; what others do it sees late).
    /// </summary>
    private static CardsRow? NextSeenRow(IReadOnlyList<SeenCard> seen, float handZ)
    {
        CardsRow? best = null;
        float bestZ = float.MaxValue;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            if (s.Z < handZ - PassedDistance || s.Z > bestZ) continue;
            if (s.Row.IsAlive && !HasPickableCard(s.Row) && s.Z < handZ + 1f) continue;
            if (s.Z < bestZ || best == null) { best = s.Row; bestZ = s.Z; }
        }
        return best;
    }

    /// <summary>Where a card seen in the frame acted on will be when the hand reaches it, as far as the profile allows for its motion.</summary>
    private float Predicted(in SeenCard s, double now, float handZ)
    {
        if (Profile.MotionPrediction <= 0f) return s.X;
        float v = _eyes.SidewaysSpeed(s);
        if (v == 0f) return s.X;
        float ahead = (float)_eyes.Age(now) + Math.Max(0f, s.Z - handZ - TouchDepth) / _forwardSpeed;
        return s.X + v * ahead * Profile.MotionPrediction;
    }

    private float Target(IReadOnlyList<SeenCard>? seen, double now, float handZ, Player player)
    {
        float x = _gapX;
        if (_plannedCard != null && seen != null)
            for (int i = 0; i < seen.Count; i++)
                if (ReferenceEquals(seen[i].Card, _plannedCard)) { x = Predicted(seen[i], now, handZ) + _plannedOffset; break; }
        return Math.Clamp(x + _aimError, player._xRestriction.From, player._xRestriction.To);
    }

    /// <summary>
    /// Picks the target in a row from what the bot saw and read: a card it takes for playable that it can reach
    /// in time, aimed where it touches no other card; failing that a gap that touches nothing; failing that the
    /// least costly card. A dodge it starts late holds its course for a while.
    /// </summary>
    private void Plan(IReadOnlyList<SeenCard> seen, CardsRow row, double now, Hand hand, float handX, float handZ, Player player, float gain, float height)
    {
        float xMin = player._xRestriction.From, xMax = player._xRestriction.To;
        var top = hand.CardOnTop.Value;
        var rule = hand._playCardStrategy;
        _rowX.Clear();
        float rowZ = 0f;
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].Row == row) { _rowX.Add(Predicted(seen[i], now, handZ)); rowZ = seen[i].Z; }
        _rowX.Sort();
        float time = Math.Max(0f, rowZ - handZ - TouchDepth) / _forwardSpeed;
        float reach = Reachable(time, gain, height);

        Card? bestCard = null;
        float bestX = handX, bestCost = float.MaxValue, bestOffset = 0f;
        bool inTheWay = false;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            if (s.Row != row) continue;
            float cx = Predicted(s, now, handZ);
            // A face-down card is not read yet: it may be playable, so it is worth more than passing the row by,
            // less than a card known to play; the bot looks again when it has turned.
            var read = s.FaceDown ? null : _eyes.Read(s.Card);
            bool playable = read != null && top != null && rule != null && rule.CanPlay(top, read);
            if (read != null && !playable && MathF.Abs(cx - handX) < Reach) inTheWay = true;
            // Hand centres that touch this card and none of the others.
            float lo = Math.Max(xMin, cx - Reach + Margin), hi = Math.Min(xMax, cx + Reach - Margin);
            NearestOthers(cx, out bool hasRight, out float right, out bool hasLeft, out float left);
            if (hasRight) hi = Math.Min(hi, right - Reach - Margin);
            if (hasLeft) lo = Math.Max(lo, left + Reach + Margin);
            if (hi < lo) lo = hi = Math.Clamp(cx, xMin, xMax);
            float x = Math.Clamp(cx, lo, hi);
            float distance = MathF.Abs(x - handX);
            float cost = (read == null ? UnknownCost : playable ? 0f : 10f * PickupCost(read)) + distance * 0.5f + (distance > reach ? 20f : 0f);
            if (cost < bestCost) { bestCost = cost; bestX = x; bestCard = s.Card; bestOffset = x - cx; }
        }
        if (bestCost >= 8f && FreeGap(handX, xMin, xMax, out float gapX))
        {
            float distance = MathF.Abs(gapX - handX);
            float cost = 8f + distance * 0.5f + (distance > reach ? 20f : 0f);
            if (cost < bestCost) { bestCost = cost; bestCard = null; bestX = gapX; }
        }

        bool dodging = inTheWay && MathF.Abs(bestX - handX) >= Reach * 0.5f;
        if (dodging && _lateRow && now < _rowSeenAt + Profile.LateDodgeSeconds)
        {
            // Noticed late: keep going straight, and look again when the delay is over.
            bestCard = null;
            bestX = handX;
            _nextPlan = Math.Min(_nextPlan, _rowSeenAt + Profile.LateDodgeSeconds);
        }
        _hasTarget = true;
        _plannedCard = bestCard;
        _plannedOffset = bestOffset;
        _gapX = bestX;
    }

    /// <summary>How far the hand can go sideways in this many seconds at the profile's finger speed and acceleration.</summary>
    private float Reachable(float seconds, float gain, float height)
    {
        float scale = height / BotProfile.ReferenceScreenHeight;
        float v = Profile.PointerSpeed * scale, a = Math.Max(1f, Profile.PointerAcceleration * scale);
        float rampTime = v / a;
        float px = seconds <= rampTime ? 0.5f * a * seconds * seconds : 0.5f * v * rampTime + v * (seconds - rampTime);
        return px * MathF.Abs(gain);
    }

    /// <summary>Moves the finger toward the target at no more than the profile's speed, speeding up and slowing down as a hand does.</summary>
    private void Move(float dx, float dt, float gain, float width, float height, double now)
    {
        if (MathF.Abs(dx) < 0.004f || dt <= 0f) { _velocity = 0f; return; }
        float scale = height / BotProfile.ReferenceScreenHeight;
        float vMax = Profile.PointerSpeed * scale, a = Math.Max(1f, Profile.PointerAcceleration * scale);
        float want = dx / gain;
        float desired = MathF.Sign(want) * Math.Min(vMax, MathF.Sqrt(2f * a * MathF.Abs(want)));
        float change = Math.Clamp(desired - _velocity, -a * dt, a * dt);
        _velocity += change;
        float step = _velocity * dt;
        if (MathF.Sign(step) == MathF.Sign(want) && MathF.Abs(step) > MathF.Abs(want)) step = want;
        if (step == 0f) return;
        var p = _state.PointerPosition;
        float nextX = p.X + step;
        if (nextX < 8f || nextX > width - 8f) { Release(); return; } // lift the finger and put it down again
        _state.PointerPosition = new Vector2(nextX, p.Y);
        FirstSteerTime ??= now;
    }

    /// <summary>Roughly normal, with spread 1, cut at twice that: nobody misses by a mile.</summary>
    private float Gaussian()
    {
        float u1 = Math.Max(1e-6f, _random.Value), u2 = _random.Value;
        float g = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
        return Math.Clamp(g, -2f, 2f);
    }

    // The level's rows in track order, sorted once per level; a cursor skips the rows behind the hand, so the
    // bot's cost does not grow with the level.
    private CardsRowContainer? _container;
    private CardsRowContainer? _sortedFor;
    private int _sortedChildren;
    private readonly List<CardsRow> _rowsByZ = new();
    private int _rowCursor;

    private List<CardsRow>? Rows(float handZ)
    {
        var container = FindContainer();
        if (container == null) return null;
        if (container != _sortedFor || container.Transform.ChildCount != _sortedChildren) SortRows(container);
        float passed = handZ - PassedDistance;
        while (_rowCursor < _rowsByZ.Count && _rowsByZ[_rowCursor].Transform.Position.Z < passed) _rowCursor++;
        while (_rowCursor > 0 && _rowsByZ[_rowCursor - 1].Transform.Position.Z >= passed) _rowCursor--;
        return _rowsByZ;
    }

    private CardsRowContainer? FindContainer()
    {
        if (_container is { IsAlive: true }) return _container;
        _container = _world.FindObjectOfType<CardsRowContainer>();
        return _container;
    }

    private void SortRows(CardsRowContainer container)
    {
        _sortedFor = container;
        _sortedChildren = container.Transform.ChildCount;
        _rowsByZ.Clear();
        var children = container.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<CardsRow>() is { } row) _rowsByZ.Add(row);
        // Insertion sort: stable, so rows at the same z keep the level's order; allocation-free, and levels are
        // written in order, so it is a single pass in practice.
        for (int i = 1; i < _rowsByZ.Count; i++)
        {
            var row = _rowsByZ[i];
            float z = row.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && _rowsByZ[j].Transform.Position.Z > z) { _rowsByZ[j + 1] = _rowsByZ[j]; j--; }
            _rowsByZ[j + 1] = row;
        }
        _rowCursor = 0;
    }

    private static bool HasPickableCard(CardsRow row)
    {
        var children = row.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Card>() is { IsPickedUp: false, IsPickable: true }) return true;
        return false;
    }

    // The x the bot expects the planned row's cards at, in ascending order; kept between plans so planning allocates nothing.
    private readonly List<float> _rowX = new();

    /// <summary>Of the row's other cards, the smallest x above <paramref name="x"/> and the largest x at or below it.</summary>
    private void NearestOthers(float x, out bool hasRight, out float right, out bool hasLeft, out float left)
    {
        int first = _rowX.Count, above = _rowX.Count;
        for (int i = 0; i < _rowX.Count; i++) if (_rowX[i] >= x) { first = i; break; }
        for (int i = first; i < _rowX.Count; i++) if (_rowX[i] > x) { above = i; break; }
        hasRight = above < _rowX.Count;
        right = hasRight ? _rowX[above] : 0f;
        // The card itself is one of those at x; another one there is the nearest on the left.
        hasLeft = above - first >= 2 || first > 0;
        left = above - first >= 2 ? x : first > 0 ? _rowX[first - 1] : 0f;
    }

    private const float Reach = 0.13f + 0.13f; // hand half-width + card half-width: closer centres touch
    private const float Margin = 0.015f;
    private const float UnknownCost = 6f;

    private static float PickupCost(CardData card)
    {
        var definition = DefsFacade.I.CardsRepository.Get(card.Color, card.Value);
        return definition?.PickupStrategy is PickUpNRandomCards r ? r.amount : 1f;
    }

    /// <summary>The free interval of hand centres (between the row's expected card positions) nearest to the hand; aims at its nearest point that keeps a margin.</summary>
    private bool FreeGap(float handX, float xMin, float xMax, out float x)
    {
        x = handX;
        float bestDistance = float.MaxValue;
        bool found = false;
        // Interval boundaries: the track bounds and the edges of each card's reach, in x order.
        Span<float> edges = stackalloc float[2 + 2 * 16];
        int n = 0;
        edges[n++] = xMin;
        edges[n++] = xMax;
        for (int i = 0; i < _rowX.Count && n + 2 <= edges.Length; i++)
        {
            edges[n++] = Math.Clamp(_rowX[i] - Reach, xMin, xMax);
            edges[n++] = Math.Clamp(_rowX[i] + Reach, xMin, xMax);
        }
        var sorted = edges[..n];
        sorted.Sort();
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = sorted[k], hi = sorted[k + 1];
            if (hi - lo < 2f * Margin) continue;
            float mid = (lo + hi) * 0.5f;
            if (Touches(mid)) continue;
            float room = (hi - lo) * 0.5f - Margin;
            float from = lo + Math.Min(room, 0.05f) + Margin, to = hi - Math.Min(room, 0.05f) - Margin;
            // In a gap just wide enough the two bounds meet, and rounding can cross them.
            float target = from <= to ? Math.Clamp(handX, from, to) : mid;
            float d = MathF.Abs(target - handX);
            if (d < bestDistance) { bestDistance = d; x = target; found = true; }
        }
        return found;
    }

    private bool Touches(float x)
    {
        for (int i = 0; i < _rowX.Count; i++)
            if (MathF.Abs(_rowX[i] - x) < Reach) return true;
        return false;
    }
}

internal static class ButtonExtensions
{
    public static RectTransform RectTransformOf(this Button button) => RectTransform.Ensure(button.GameObject);
}
