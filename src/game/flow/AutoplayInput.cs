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
    private readonly Button?[] _buttons = new Button?[3];
    private InputSample _state;
    private UIState _lastState = (UIState)(-1);
    private int _framesInState;
    private int _pressFrames;
    private CardsRow? _plannedRow;
    private float _plannedX;
    private const float PointerY = 0.72f;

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
            _plannedX = Plan(row, hand, handX, player) + _random.Range(-AimNoise, AimNoise);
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

    /// <summary>The first row not yet completed whose cards are still ahead of the hand.</summary>
    private CardsRow? NextRow(float handZ)
    {
        var container = Player.Instance is { World: var w, _hand: { } h } && w == _world ? FindContainer(h) : null;
        if (container == null) return null;
        var rows = container.Transform.Children;
        CardsRow? best = null;
        float bestZ = float.MaxValue;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i].GameObject.GetComponent<CardsRow>();
            if (row == null) continue;
            float z = row.Transform.Position.Z;
            if (z < handZ - 0.05f || z > bestZ || !HasPickableCard(row)) continue;
            best = row;
            bestZ = z;
        }
        return best;
    }

    private CardsRowContainer? _container;

    private CardsRowContainer? FindContainer(Hand hand)
    {
        if (_container is { IsAlive: true }) return _container;
        _container = _world.FindObjectOfType<CardsRowContainer>();
        _ = hand;
        return _container;
    }

    private static bool HasPickableCard(CardsRow row)
    {
        var children = row.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Card>() is { IsPickedUp: false, IsPickable: true }) return true;
        return false;
    }

    /// <summary>The x to steer to for this row: a playable card if any, else a gap, else the least costly card.</summary>
    private float Plan(CardsRow row, Hand hand, float handX, Player player)
    {
        var children = row.Transform.Children;
        float xMin = player._xRestriction.From, xMax = player._xRestriction.To;
        bool misjudge = _random.Value < MistakeRate;
        float best = float.NaN, bestCost = float.MaxValue;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<Card>() is not { IsPickable: true, IsPickedUp: false } card) continue;
            float x = Math.Clamp(card.Transform.Position.X, xMin, xMax);
            float cost;
            if (misjudge) cost = _random.Value; // a wrong read of the row: any card will do
            else if (hand.CanPlayCard(card)) cost = 0f;
            else cost = PickupCost(card) * 10f;
            cost += MathF.Abs(x - handX) * 0.5f; // prefer what is near
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        if (!misjudge && bestCost >= 10f && FreeGap(children, handX, xMin, xMax, out float gapX)) return gapX;
        return float.IsNaN(best) ? handX : best;
    }

    private static float PickupCost(Card card)
    {
        var definition = DefsFacade.I.CardsRepository.Get(card.CardData.Color, card.CardData.Value);
        return definition?.PickupStrategy is PickUpNRandomCards r ? r.amount : 1f;
    }

    /// <summary>The nearest x at which the hand touches none of the row's cards, with a margin.</summary>
    private static bool FreeGap(IReadOnlyList<Transform> cards, float handX, float xMin, float xMax, out float x)
    {
        const float halfReach = 0.13f + 0.13f + 0.05f; // hand half-width + card half-width + margin
        x = handX;
        float bestDistance = float.MaxValue;
        bool found = false;
        // Candidates: the current x, the bounds, and just outside each card's reach.
        Span<float> candidates = stackalloc float[2 + 2 * 8 + 1];
        int n = 0;
        candidates[n++] = handX;
        candidates[n++] = xMin;
        candidates[n++] = xMax;
        for (int i = 0; i < cards.Count && n + 2 <= candidates.Length; i++)
        {
            float cx = cards[i].Position.X;
            candidates[n++] = cx - halfReach;
            candidates[n++] = cx + halfReach;
        }
        for (int c = 0; c < n; c++)
        {
            float cand = candidates[c];
            if (cand < xMin || cand > xMax) continue;
            bool clear = true;
            for (int i = 0; i < cards.Count; i++)
                if (cards[i].GameObject.GetComponent<Card>() is { IsPickable: true } && MathF.Abs(cards[i].Position.X - cand) < halfReach - 1e-4f) { clear = false; break; }
            if (!clear) continue;
            float d = MathF.Abs(cand - handX);
            if (d < bestDistance) { bestDistance = d; x = cand; found = true; }
        }
        return found;
    }
}

internal static class ButtonExtensions
{
    public static RectTransform RectTransformOf(this Button button) => RectTransform.Ensure(button.GameObject);
}
