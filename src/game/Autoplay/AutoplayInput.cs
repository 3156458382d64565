using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Game.Scripts.Core;

/// <summary>
/// A bot that plays through the same input a person uses: it presses the on-screen buttons with the
/// pointer and drags to steer the hand toward a playable card of the next row, around the others.
/// It plays well but not perfectly: now and then it misjudges a row, and its aim is a little off.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly World _world;
    private readonly RandomSource _random;
    private readonly Button?[] _buttons = new Button?[4];
    private InputSample _state;
    private UIState _lastState = (UIState)(-1);
    private int _framesInState;
    private int _pressFrames;
    private CardsRow? _plannedRow;
    private float _plannedX;
    private const float PointerY = 0.72f;
    private const float PassedDistance = 0.19f + 0.15f + 0.05f;

    /// <param name="mistakeRate">Chance per row of misjudging it (0 plays as well as the bot can).</param>
    public AutoplayInput(World world, ulong seed, float mistakeRate = 0.07f, float aimNoise = 0.03f)
    {
        _world = world;
        _random = new RandomSource(seed ^ 0xA076_1D64_78BD_642FUL);
        MistakeRate = mistakeRate;
        AimNoise = aimNoise;
    }

    public float MistakeRate { get; }
    public float AimNoise { get; }

    public void Sample(ref InputSample sample)
    {
        // The singletons outlive their world: another world in the same process may have left its own behind.
        var ui = UIManager.Instance;
        if (ui == null || !ui.IsAlive || ui.World != _world) { Release(); sample = _state; return; }
        var state = ui.GetCurrentState();
        if (state != _lastState) { _lastState = state; _framesInState = 0; _pressFrames = 0; _plannedRow = null; Release(); }
        _framesInState++;
        switch (state)
        {
            // A finished cycle's reward opens over the start screen: the bot goes on past it first.
            case UIState.Start when UICycleReward.Instance is { IsOpen: true } reward && reward.World == _world:
                PressButton(GameUi.ContinueButtonName, 3, afterFrames: 90); break;
            case UIState.Start: PressButton(GameUi.StartButtonName, 0, afterFrames: 30); break;
            case UIState.Finish: PressButton(GameUi.NextButtonName, 1, afterFrames: 60); break;
            case UIState.Lose: PressButton(GameUi.RetryButtonName, 2, afterFrames: 60); break;
            default: Steer(); break;
        }
        sample = _state;
    }

    private void Release() => _state.PointerHeld = false;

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

    private void Steer()
    {
        var player = Player.Instance is { } current && current.World == _world ? current : null;
        var hand = player?._hand;
        var holder = player?._handHolder;
        var camera = player?._camera;
        if (player == null || hand == null || holder == null || camera == null || hand.HasFinished) { Release(); return; }

        float width = _world.Screen.Width, height = _world.Screen.Height;
        if (!_state.PointerHeld)
        {
            // Put the finger down near the middle; the touch that begins moves nothing.
            _state.PointerPosition = new Vector2(width * 0.5f, height * PointerY);
            _state.PointerHeld = true;
            return;
        }

        float handX = holder.Position.X;
        float handZ = hand.Transform.Position.Z;
        var row = NextRow(handZ);
        if (row != null && row != _plannedRow)
        {
            _plannedRow = row;
            _plannedX = Plan(row, hand, handX, player);
        }
        float targetX = row != null ? _plannedX : 0f;
        float dx = targetX - handX;
        if (MathF.Abs(dx) < 0.004f) return;

        // How far the pointer must travel, in pixels, to move the hand by dx.
        var p = _state.PointerPosition;
        float depth = player._distanceFromCamera;
        float perPixel = (camera.ScreenToWorldPoint(p + new Vector2(100f, 0f), depth).X - camera.ScreenToWorldPoint(p, depth).X) / 100f;
        float gain = perPixel * player._horizontalMovementSensitivity * Math.Clamp(player._moveResponsiveness, 0f, 1f);
        if (MathF.Abs(gain) < 1e-6f) return;
        float step = Math.Clamp(dx / gain, -38f, 38f);
        float nextX = p.X + step;
        if (nextX < 8f || nextX > width - 8f) { Release(); return; } // lift the finger and put it down again
        _state.PointerPosition = new Vector2(nextX, p.Y);
    }

    /// <summary>
    /// The first row not yet completed whose cards are still ahead of the hand (of rows at the same z, the last
    /// in the level's order). Rows stay where they were laid along the track, so they are sorted once per level
    /// and the rows behind the hand are skipped by a cursor: the bot's cost does not grow with the level.
    /// </summary>
    private CardsRow? NextRow(float handZ)
    {
        var container = Player.Instance is { World: var w, _hand: not null } && w == _world ? FindContainer() : null;
        if (container == null) return null;
        if (container != _sortedFor || container.Transform.ChildCount != _sortedChildren) SortRows(container);
        // A row counts as passed only once the hand's volume has cleared its cards (half a card plus half the hand).
        float passed = handZ - PassedDistance;
        while (_rowCursor < _rowsByZ.Count && _rowsByZ[_rowCursor].Transform.Position.Z < passed) _rowCursor++;
        while (_rowCursor > 0 && _rowsByZ[_rowCursor - 1].Transform.Position.Z >= passed) _rowCursor--;
        CardsRow? best = null;
        for (int i = _rowCursor; i < _rowsByZ.Count; i++)
        {
            var row = _rowsByZ[i];
            float z = row.Transform.Position.Z;
            if (best != null && z > best.Transform.Position.Z) break;
            if (HasPickableCard(row)) best = row;
        }
        return best;
    }

    private CardsRowContainer? _container;
    private CardsRowContainer? _sortedFor;
    private int _sortedChildren;
    private readonly List<CardsRow> _rowsByZ = new();
    private int _rowCursor;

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

    /// <summary>
    /// The x to steer to for this row: the centre of the hand positions that touch a playable card and no
    /// other; failing that a gap that touches nothing; failing that the least costly card. Positions are
    /// intervals of the hand's centre, so a narrow gate is aimed at its middle.
    /// </summary>
    private float Plan(CardsRow row, Hand hand, float handX, Player player)
    {
        var children = row.Transform.Children;
        float xMin = player._xRestriction.From, xMax = player._xRestriction.To;
        bool misjudge = _random.Value < MistakeRate;
        float best = float.NaN, bestCost = float.MaxValue, bestSlack = 0f;
        SortPickableX(children);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<Card>() is not { IsPickable: true, IsPickedUp: false } card) continue;
            float cx = card.Transform.Position.X;
            // Hand centres that touch this card and none of the others: only the nearest other card on each side
            // narrows them (a card at the same x counts as on the left).
            float lo = Math.Max(xMin, cx - Reach + Margin), hi = Math.Min(xMax, cx + Reach - Margin);
            NearestOthers(cx, out bool hasRight, out float right, out bool hasLeft, out float left);
            if (hasRight) hi = Math.Min(hi, right - Reach - Margin);
            if (hasLeft) lo = Math.Max(lo, left + Reach + Margin);
            if (hi < lo) { lo = hi = Math.Clamp(cx, xMin, xMax); }
            float x = Math.Clamp(cx, lo, hi);
            float cost;
            if (misjudge) cost = _random.Value; // a wrong read of the row: any card will do
            else if (hand.CanPlayCard(card)) cost = 0f;
            else cost = PickupCost(card) * 10f;
            cost += MathF.Abs(x - handX) * 0.5f; // prefer what is near
            if (cost < bestCost) { bestCost = cost; best = x; bestSlack = Math.Min(x - lo, hi - x); }
        }
        if (!misjudge && bestCost >= 10f && FreeGap(children, handX, xMin, xMax, out float gapX, out float gapSlack))
            return gapX + Noise(gapSlack);
        return float.IsNaN(best) ? handX : best + Noise(bestSlack);
    }

    // The x of the row's pickable cards in ascending order, kept between plans so planning allocates nothing.
    private float[] _sortedX = new float[16];
    private int _sortedCount;

    private void SortPickableX(IReadOnlyList<Transform> cards)
    {
        _sortedCount = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].GameObject.GetComponent<Card>() is not { IsPickable: true, IsPickedUp: false }) continue;
            if (_sortedCount == _sortedX.Length) Array.Resize(ref _sortedX, _sortedCount * 2);
            _sortedX[_sortedCount++] = cards[i].Position.X;
        }
        Array.Sort(_sortedX, 0, _sortedCount);
    }

    /// <summary>Of the other pickable cards, the smallest x above <paramref name="x"/> and the largest x at or below it.</summary>
    private void NearestOthers(float x, out bool hasRight, out float right, out bool hasLeft, out float left)
    {
        var s = _sortedX.AsSpan(0, _sortedCount);
        int low = 0, high = s.Length; // first index at or above x
        while (low < high) { int mid = (low + high) >>> 1; if (s[mid] < x) low = mid + 1; else high = mid; }
        int first = low;
        high = s.Length; // first index above x
        while (low < high) { int mid = (low + high) >>> 1; if (s[mid] <= x) low = mid + 1; else high = mid; }
        int above = low;
        hasRight = above < s.Length;
        right = hasRight ? s[above] : 0f;
        // The card itself is one of those at x; another one there is the nearest on the left.
        hasLeft = above - first >= 2 || first > 0;
        left = above - first >= 2 ? x : first > 0 ? s[first - 1] : 0f;
    }

    private const float Reach = 0.13f + 0.13f; // hand half-width + card half-width: closer centres touch
    private const float Margin = 0.015f;

    /// <summary>Aim error, never more than the room there is.</summary>
    private float Noise(float slack) => _random.Range(-1f, 1f) * Math.Min(AimNoise, Math.Max(0f, slack));

    private static float PickupCost(Card card)
    {
        var definition = DefsFacade.I.CardsRepository.Get(card.CardData.Color, card.CardData.Value);
        return definition?.PickupStrategy is PickUpNRandomCards r ? r.amount : 1f;
    }

    /// <summary>The free interval of hand centres nearest to the hand; aims at the nearest point that keeps a margin.</summary>
    private static bool FreeGap(IReadOnlyList<Transform> cards, float handX, float xMin, float xMax, out float x, out float slack)
    {
        x = handX;
        slack = 0f;
        float bestDistance = float.MaxValue;
        bool found = false;
        // Interval boundaries: the track bounds and the edges of each card's reach, in x order.
        Span<float> edges = stackalloc float[2 + 2 * 12];
        int n = 0;
        edges[n++] = xMin;
        edges[n++] = xMax;
        for (int i = 0; i < cards.Count && n + 2 <= edges.Length; i++)
        {
            if (cards[i].GameObject.GetComponent<Card>() is not { IsPickable: true }) continue;
            float cx = cards[i].Position.X;
            edges[n++] = Math.Clamp(cx - Reach, xMin, xMax);
            edges[n++] = Math.Clamp(cx + Reach, xMin, xMax);
        }
        var sorted = edges[..n];
        sorted.Sort();
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = sorted[k], hi = sorted[k + 1];
            if (hi - lo < 2f * Margin) continue;
            float mid = (lo + hi) * 0.5f;
            if (Touches(cards, mid)) continue;
            float room = (hi - lo) * 0.5f - Margin;
            float from = lo + Math.Min(room, 0.05f) + Margin, to = hi - Math.Min(room, 0.05f) - Margin;
            // In a gap just wide enough the two bounds meet, and rounding can cross them.
            float target = from <= to ? Math.Clamp(handX, from, to) : mid;
            float d = MathF.Abs(target - handX);
            if (d < bestDistance) { bestDistance = d; x = target; slack = Math.Min(target - lo, hi - target) - Margin; found = true; }
        }
        return found;
    }

    private static bool Touches(IReadOnlyList<Transform> cards, float x)
    {
        for (int i = 0; i < cards.Count; i++)
            if (cards[i].GameObject.GetComponent<Card>() is { IsPickable: true } && MathF.Abs(cards[i].Position.X - x) < Reach) return true;
        return false;
    }
}

internal static class ButtonExtensions
{
    public static RectTransform RectTransformOf(this Button button) => RectTransform.Ensure(button.GameObject);
}
