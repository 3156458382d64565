using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Input;

namespace Game.Tests.Cards;

/// <summary>
/// Steers like a player's finger: during the action phase it holds the pointer down and drags it sideways,
/// working out from the player's camera how many pixels move the hand to the x wanted for the next row.
/// </summary>
internal sealed class DragPilot
{
    private const float PassedBy = 0.4f; // the hand is clear of a row this far past it
    private const float MaxPixelsPerFrame = 40f;
    private readonly GameWorld _g;
    private readonly Func<int, float?> _targetForRow;
    private bool _holding;

    /// <param name="targetForRow">The hand x for the row with this index (file order); null holds still.</param>
    public DragPilot(GameWorld g, Func<int, float?> targetForRow)
    {
        _g = g;
        _targetForRow = targetForRow;
        g.Input.Script = Frame;
    }

    /// <summary>Frames in which the pointer was dragged; a test can see the steering came from it.</summary>
    public int DragFrames { get; private set; }

    /// <summary>
    /// How far the card nearest the wanted x (at its place in the row) has slid from its place: a target set for a
    /// sliding card, or for a row sliding as one, is followed as it moves.
    /// </summary>
    private static float SlideOffset(Transform row, float wanted)
    {
        float offset = 0f, nearest = float.MaxValue;
        foreach (var child in row.Children)
        {
            float place = child.GameObject.GetComponent<SlideAcrossLanes>() is { } s ? s._baseX : child.LocalPosition.X;
            if (MathF.Abs(place - wanted) >= nearest) continue;
            nearest = MathF.Abs(place - wanted);
            offset = child.LocalPosition.X - place;
        }
        return offset;
    }

    private void Frame(long frame, ScriptedInput input)
    {
        if (UIManager.Instance?.GetCurrentState() != UIState.ActionPhase || Player.Instance is not { } player)
        {
            // Lift the finger when the phase ends, so the screens' buttons take the next press.
            if (_holding) input.Release();
            _holding = false;
            return;
        }
        var hand = player._hand!;
        var holder = player._handHolder!;
        var camera = player._camera!;
        var screen = _g.World.Screen;
        if (hand.HasFinished) { input.Release(); return; }
        if (!input.PointerHeld)
        {
            // The touch that begins a drag moves nothing.
            input.Press(new Vector2(screen.Width * 0.5f, screen.Height * 0.72f));
            _holding = true;
            return;
        }

        var container = _g.World.FindObjectOfType<CardsRowContainer>()!;
        float handZ = hand.Transform.Position.Z;
        int row = container.Transform.Children.Count(t => t.Position.Z < handZ - PassedBy);
        if (row >= container.Transform.Children.Count || _targetForRow(row) is not float wanted) return;
        wanted += SlideOffset(container.Transform.Children[row], wanted);
        float target = Math.Clamp(wanted, player._xRestriction.From, player._xRestriction.To);
        float dx = target - holder.Position.X;
        if (MathF.Abs(dx) < 0.002f) return;

        var p = input.PointerPosition;
        float depth = player._distanceFromCamera;
        float worldPerPixel = (camera.ScreenToWorldPoint(p + new Vector2(10f, 0f), depth).X - camera.ScreenToWorldPoint(p, depth).X) / 10f;
        float gain = worldPerPixel * player._horizontalMovementSensitivity * Math.Clamp(player._moveResponsiveness, 0f, 1f);
        float nextX = p.X + Math.Clamp(dx / gain, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        if (nextX < 4f || nextX > screen.Width - 4f) { input.Release(); return; } // lift and put the finger down again
        input.MoveTo(new Vector2(nextX, p.Y));
        DragFrames++;
    }
}
