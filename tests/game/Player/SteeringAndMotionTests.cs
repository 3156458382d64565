/*
 * Checks how touches steer the hand sideways, how the player and camera move in each phase, and
 * what a card hit changes. Tests build a GameWorld on an inline level, drive it by press, move and
 * release with a frame stepped after each, and read the result from the hand holder's local X. A
 * press needs its own frame before the drag, because travel is measured from where the touch
 * began. Steering also works before the start, while moving forward needs the action phase.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Support;

namespace Game.Tests.Character;

using Player = Game.Scripts.Gameplay.Character.Player;

public class SteeringAndMotionTests
{
    /// <summary>
    /// A screen point on the open track, clear of the buttons, so a press here is free to steer.
    /// </summary>
    private static readonly Vector2 Center = new(270f, 500f);

    // Nothing on the track, so nothing but the test changes the speed state.
    private static GameWorld EmptyTrack(bool started = true)
    {
        var level = GameWorld.Level("""{ "initialHand": ["red 3", "red 4"], "finishZ": 200, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        if (started) g.Click(GameUi.StartButtonName);
        return g;
    }

    private static float HolderX => Player.Instance!._handHolder!.LocalPosition.X;

    /// <summary>
    /// Gives the world X under a screen point at the player's own steering distance. Callers
    /// subtract two results from the same moment, so the camera's position cancels out.
    /// </summary>
    private static float Projected(Vector2 screen)
    {
        var p = Player.Instance!;
        return p._camera!.ScreenToWorldPoint(screen, p._distanceFromCamera).X;
    }

    [Fact]
    public void ANewTouchNeverMovesTheHandAndADragMovesItByTheProjectedTravel()
    {
        var g = EmptyTrack();
        var p = Player.Instance!;
        g.Input.Press(Center);
        g.Step();
        // Exactly zero: a press sets the starting point of a drag and is not a target for the hand
        // to jump to.
        Assert.Equal(0f, HolderX);

        var to = Center + new Vector2(30f, 40f);
        g.Input.MoveTo(to);
        g.Step();
        // What one frame of dragging should give: the projected travel from (270, 500) to (300,
        // 540), scaled by sensitivity and by responsiveness. A second step before the check would
        // make this formula wrong.
        float expected = (Projected(to) - Projected(Center)) * p._horizontalMovementSensitivity * p._moveResponsiveness;
        Assert.True(expected > 0.01f);
        Assert.Equal(expected, HolderX, 5);

        // Lifted and put down far away: the first frame of the new touch moves nothing.
        float x = HolderX;
        g.Input.Release();
        g.Step();
        g.Input.Press(new Vector2(20f, 900f));
        g.Step();
        Assert.Equal(x, HolderX);
        g.Step(5);
        Assert.Equal(x, HolderX);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void DraggingFarStopsExactlyAtTheEdgeOfTheAllowedRange(int direction)
    {
        var g = EmptyTrack();
        var range = Player.Instance!._xRestriction;
        g.Input.Press(Center);
        g.Step();
        // Forty moves of 25 pixels make 1000 to either side, far beyond the range. The exact
        // comparison below then requires a clamp to the limit itself, not an approach to it.
        for (int i = 1; i <= 40; i++)
        {
            g.Input.MoveTo(Center + new Vector2(direction * 25f * i, 0f));
            g.Step();
        }
        Assert.Equal(direction > 0 ? range.To : range.From, HolderX);
        Assert.Equal(0f, Player.Instance._handHolder!.LocalPosition.Z);
    }

    [Fact]
    public void ThePlayerAdvancesOnlyInTheActionPhaseAtTheCurrentSpeedWithTheCameraFollowingTheState()
    {
        var g = EmptyTrack(started: false);
        var player = Player.Instance!;
        var controller = player.GetComponent<PlayerStateController>()!;
        float z0 = player.Transform.Position.Z;

        // Before the start a drag on the track steers the hand, but the player does not move on.
        g.Input.Press(Center);
        g.Step();
        g.Input.MoveTo(Center + new Vector2(60f, 0f));
        g.Step(30);
        Assert.True(HolderX > 0.01f, $"the hand stayed at {HolderX}");
        Assert.Equal(z0, player.Transform.Position.Z);
        // The finger must be lifted first, since Click sends its own press and release through the
        // same pointer.
        g.Input.Release();
        g.Step();

        g.Click(GameUi.StartButtonName);
        controller.SwitchState(PlayerStateType.SpeedUp);
        var camera = player._camera!;
        for (int i = 0; i < 60; i++)
        {
            float z = player.Transform.Position.Z;
            g.Step();
            var state = controller.PlayerState.Value!;
            // The speed is read after the step, so the distance covered in a frame must come from
            // that same frame's speed, even while it is still changing.
            Assert.Equal(state.CurrentSpeed * GameWorld.Dt, player.Transform.Position.Z - z, 4);
            Assert.Equal(state.CurrentCameraFOV, camera.FieldOfView);
        }
        Assert.True(player.Transform.Position.Z > z0 + 1f);

        GameManager.Instance!.CurLevel!.CompleteLevel(2);
        float zEnd = player.Transform.Position.Z, fov = camera.FieldOfView;
        // A state change after the level has ended must move neither the player nor the field of
        // view.
        controller.SwitchState(PlayerStateType.SlowDown);
        g.Step(30);
        Assert.Equal(zEnd, player.Transform.Position.Z);
        Assert.Equal(fov, camera.FieldOfView);
    }

    [Theory]
    [InlineData("red 5", PlayerStateType.SpeedUp, "HitCorrect", 1f, "no cards left")]
    [InlineData("blue 7", PlayerStateType.SlowDown, "HitWrong", -1f, "2 cards left")]
    public void AHitSwitchesTheSpeedStateSpawnsItsParticlesAndReportsProgress(string card, PlayerStateType state, string particles, float progress, string text)
    {
        // The doubled dollar sign lets single braces stand as JSON, while double braces insert the
        // card. Red 5 matches red 3, so the hand empties; blue 7 does not, so the hand grows to 2.
        var level = GameWorld.Level($$"""{ "initialHand": ["red 3"], "finishZ": 40, "rows": [ { "z": 3, "cards": [ { "card": "{{card}}", "x": 0 } ] } ] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        var player = Player.Instance!;
        var controller = player.GetComponent<PlayerStateController>()!;
        var hand = player._hand!;
        Assert.Equal(0f, UIProgress.Instance!.DestinationValue);

        g.Click(GameUi.StartButtonName);
        g.StepUntil(() => controller.PlayerState.Value!.PlayerStateType != PlayerStateType.Default, 5f, "a hit");

        Assert.Equal(state, controller.PlayerState.Value!.PlayerStateType);
        Assert.Contains(player._spawnParticlesPosition!.Children, c => c.GameObject.Name == particles);
        // The state switches before the card count does, so the hand needs more frames. Waiting
        // for anything but 1 serves both cases, 0 and 2.
        g.StepUntil(() => hand.CardsAmount.Value != 1, 2f, "the hand to change");
        Assert.Equal(progress, UIProgress.Instance.DestinationValue);
        Assert.Equal(text, UIProgress.Instance._text!.Value);
    }

    private static Vector2 PointOn(GameWorld g, string objectName, float fromLeft)
    {
        // Single makes the test fail when the name is missing or used twice, instead of pressing
        // on the wrong object.
        var go = g.World.FindObjectsOfType<Platform.UI.RectTransform>().Single(r => r.GameObject.Name == objectName).GameObject;
        Assert.True(Platform.UI.RectTransform.Ensure(go).TryGetScreenRect(out var rect));
        // The point lies at a fraction of the width and at mid-height: 0.5 is the centre, and 0.15
        // is near the left edge.
        return new Vector2(rect.X + rect.Width * fromLeft, rect.Center.Y);
    }

    [Theory]
    // where the press lands (an object's name, or the open track), how far along its width -> whether the drag steers
    [InlineData(GameUi.StartButtonName, 0.5f, false)]
    [InlineData("Upgrade: trophy", 0.15f, false)] // the shop card, beside its buy button
    [InlineData(null, 0f, true)]
    public void ADragBeforePlaySteersOnlyWhenThePressLandsOnTheTrack(string? on, float fromLeft, bool steers)
    {
        var g = EmptyTrack(started: false);
        var press = on == null ? Center : PointOn(g, on, fromLeft);
        g.Input.Press(press);
        g.Step();
        // Twenty moves of 8 pixels drag 160 to the right, enough to leave the button and to steer
        // visibly when steering is allowed.
        for (int i = 1; i <= 20; i++)
        {
            g.Input.MoveTo(press + new Vector2(8f * i, 0f));
            g.Step();
        }
        g.Input.Release();
        g.Step();

        if (steers) Assert.True(HolderX > 0.02f, $"the hand stayed at {HolderX}");
        else Assert.Equal(0f, HolderX);
        Assert.False(GameManager.Instance!.IsInAp); // the drag left the button before its release: no PLAY either

        // The next press, on the track, steers whatever the last one began on.
        float x = HolderX;
        // A press that began on the interface must not leave steering blocked. The result is
        // compared with x, not 0, because the track case has already moved the hand.
        g.Input.Press(Center);
        g.Step();
        g.Input.MoveTo(Center - new Vector2(100f, 0f));
        g.Step(10);
        Assert.True(HolderX < x - 0.02f, $"from {x} to {HolderX}");
    }
}
