/*
 * Checks what the player sees and feels around the hand as a level runs: the camera's offset,
 * field of view and shake, the speed-state objects, the trail, the tap trigger, haptic pulses and
 * billboards. Each test builds a headless GameWorld from inline level JSON, sends it scripted
 * touches and steps it in fixed frames of 1/60 s. Scene objects are reached through statics such
 * as Player.Instance, which lead to the newest world, so they have to be read after OnLevel or
 * EmptyTrack returns. Many tests first assert that the starting condition really differs, so that
 * the final equality proves something.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Rendering;

namespace Game.Tests.Character;

using Player = Game.Scripts.Gameplay.Character.Player;

public class StateVisualsTests
{
    private static GameWorld OnLevel(string levelJson)
    {
        // The tutorial list is empty, so the given level is the one that loads. The constructor
        // loads the scene; the two frames after it let the components run before a test reads
        // them.
        var g = new GameWorld(GameWorld.WithLevels([], [GameWorld.Level(levelJson)]));
        g.Step(2);
        return g;
    }

    /// <summary>
    /// With no rows nothing can be hit, so only the test switches the speed state, and the finish
    /// at 200 is too far off to be reached in these short runs.
    /// </summary>
    private static GameWorld EmptyTrack() => OnLevel("""{ "initialHand": ["red 3", "red 4"], "finishZ": 200, "rows": [] }""");

    /// <summary>An empty track with a tap trigger whose firings are counted.</summary>
    private static (GameWorld G, StrongBox<int> Taps) TrackWithCountedTaps()
    {
        var g = EmptyTrack();
        var tap = g.World.CreateObject("Tap").AddComponent<TrackTapComponent>();
        // The count sits in a box because the listener and the caller must share it; a plain int
        // in the returned tuple would be a copy that stays at 0.
        var taps = new StrongBox<int>();
        tap._onTapPerformed = new SceneEvent();
        tap._onTapPerformed.AddListener(() => taps.Value++);
        g.Step();
        return (g, taps);
    }

    [Fact]
    public void APlayerThatStartsFurtherAlongTheTrackIsFollowedAtTheSameOffset()
    {
        OnLevel("""{ "initialHand": ["red 3"], "finishZ": 60, "rows": [] }""");
        // Taken as a value before the second world is built, because both Instance properties lead
        // to the new scene from then on.
        var atStart = CameraMovement.Instance!.Transform.Position - Player.Instance!.Transform.Position;
        OnLevel("""{ "initialHand": ["red 3"], "finishZ": 60, "playerStartZ": 30, "rows": [] }""");
        // Proves that the start really moved to 30; without it, equal offsets could just mean that
        // both levels started at the same place.
        Assert.Equal(30f, Player.Instance!.Transform.Position.Z, 3);
        Assert.Equal(atStart, CameraMovement.Instance!.Transform.Position - Player.Instance!.Transform.Position);
    }

    [Fact]
    public void TheRigKeepsExactlyTheOffsetRecordedAtInitWhileTheSpeedChanges()
    {
        var g = EmptyTrack();
        var rig = CameraMovement.Instance!;
        var player = Player.Instance!;
        var controller = player.GetComponent<PlayerStateController>()!;
        var confetti = rig._confettiVfx!;
        // Switched on beforehand so that the later check shows Init switching it off.
        rig.SetActiveConfetti(true);
        Assert.True(confetti.ActiveSelf);

        // Wherever the last level left the rig, Init measures from its authored placement.
        var authored = rig.Transform.Position;
        // Pushes the rig well away, 40 units of it along the track. Init has to return to the
        // authored placement, not record an offset from wherever the rig now stands.
        rig.Transform.Position += new Vector3(0.3f, 0.1f, 40f);
        rig.Init();
        Assert.Equal(authored, rig.Transform.Position);
        var offset = rig.Transform.Position - player.Transform.Position;
        Assert.False(confetti.ActiveSelf);

        g.Click(GameUi.StartButtonName);
        // Each state lasts 30 of the 120 frames: i = 0 gives SpeedUp, 30 SlowDown, 60 SpeedUp and
        // 90 Default, so both faster and slower changes are covered.
        var states = new[] { PlayerStateType.SpeedUp, PlayerStateType.SlowDown, PlayerStateType.SpeedUp, PlayerStateType.Default };
        for (int i = 0; i < 120; i++)
        {
            if (i % 30 == 0) controller.SwitchState(states[i / 30]);
            g.Step();
            // Compared without a tolerance: any lag, easing or rounding drift in the rig shows on
            // the frame where it happens.
            Assert.Equal(player.Transform.Position + offset, rig.Transform.Position);
        }
        // Guards against a player that stands still, for which the constant offset would hold
        // trivially.
        Assert.True(player.Transform.Position.Z > 3f);
    }

    [Fact]
    public void TheNextLevelStartsAtTheDefaultStatesFieldOfView_AfterAWinInSpeedUp()
    {
        // The last card is played just before the finish line: the level is won in SpeedUp.
        var g = OnLevel("""{ "initialHand": ["red 3"], "finishZ": 8, "rows": [{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }] }""");
        var camera = CameraMovement.Instance!.Camera!;
        float normal = Player.Instance!.GetComponent<PlayerStateController>()!._defaultState.DestinationCameraFOV;
        g.Click(GameUi.StartButtonName);
        g.StepUntil(() => !GameManager.Instance!.IsInAp, 10f, "the win");
        // The win must leave the view away from the default, or the last check would pass without
        // any reset.
        Assert.NotEqual(normal, camera.FieldOfView);

        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);

        // Click steps just one frame after its release, so the view has to be back at once; a slow
        // return would still be on its way here.
        Assert.Equal(normal, camera.FieldOfView);
    }

    [Fact]
    public void StateObjectsShowOnlyDuringTheActionPhaseAndFollowTheCurrentState()
    {
        var g = EmptyTrack();
        var player = Player.Instance!;
        var controller = player.GetComponent<PlayerStateController>()!;
        var entries = player.GetComponentInChildren<SwitchObjectsByPlayerState>()!._statesToObjects;
        // Lists the states whose objects are active at the moment of the call, and gives an empty
        // string when none are. Default is expected to show nothing, so it reads the same as
        // hidden.
        string Shown() => string.Join(",", entries.Where(e => e.SceneObject.ActiveSelf).Select(e => e.PlayerStateType));

        // Switching before the start shows nothing but is remembered: the click on the start
        // button alone brings up the SpeedUp objects.
        controller.SwitchState(PlayerStateType.SpeedUp);
        g.Step();
        Assert.Equal("", Shown());

        g.Click(GameUi.StartButtonName);
        Assert.Equal("SpeedUp", Shown());
        controller.SwitchState(PlayerStateType.SlowDown);
        // No frame is stepped between the switch and this check, so the objects must change within
        // the SwitchState call itself.
        Assert.Equal("SlowDown", Shown());
        controller.SwitchState(PlayerStateType.Default);
        Assert.Equal("", Shown());
        controller.SwitchState(PlayerStateType.SpeedUp);

        GameManager.Instance!.CurLevel!.CompleteLevel(1);
        Assert.Equal("", Shown());
        // Once the level is complete, a further switch must not bring the objects back.
        controller.SwitchState(PlayerStateType.SlowDown);
        Assert.Equal("", Shown());
    }

    [Fact]
    public void TheTrailShowsFromTheStartInTheTopCardsColourAndGoesOffWhenTheHandIsEmpty()
    {
        // The first listed card is on top. Red 5 takes red 3 off, which uncovers blue 3, and blue
        // 9 then takes that one, so the count runs 2, 1, 0.
        var g = OnLevel("""
            { "initialHand": ["red 3", "blue 3"], "finishZ": 40,
              "rows": [ { "z": 3, "cards": [ { "card": "red 5", "x": 0 } ] }, { "z": 8, "cards": [ { "card": "blue 9", "x": 0 } ] } ] }
            """);
        var hand = Player.Instance!._hand!;
        var trailColor = hand.GetComponentInChildren<TrailDynamicColor>()!;
        var trail = trailColor.GetComponent<TrailRenderer>()!;
        Gradient For(CardColor c) => trailColor._cardToTrailGradients.First(e => e.CardColor == c).Gradient;

        Assert.True(trail.Enabled);
        // Compares references, so the trail must hold the very gradient object listed for the
        // colour, not an equal one.
        Assert.Same(For(hand.CardOnTop.Value!.Color), trail.ColorGradient);
        Assert.Equal(CardColor.Red, hand.CardOnTop.Value.Color);

        g.Click(GameUi.StartButtonName);
        g.StepUntil(() => hand.CardsAmount.Value == 1, 5f, "the first play");
        Assert.Same(For(CardColor.Blue), trail.ColorGradient);
        Assert.True(trail.Enabled);

        g.StepUntil(() => hand.CardsAmount.Value == 0, 5f, "the second play");
        Assert.False(trail.Enabled);
    }

    [Fact]
    public void TheTapTriggerFiresOnceUntilTheNextActionPhaseStarts()
    {
        var (g, taps) = TrackWithCountedTaps();

        void Touch(int frames)
        {
            g.Input.Press(new Vector2(100f, 300f));
            g.Step(frames);
            g.Input.Release();
            g.Step();
        }

        // Two separate touches before the start give a single firing, so releasing the finger does
        // not re-arm the trigger.
        Touch(30);
        Touch(5);
        Assert.Equal(1, taps.Value);
        g.Click(GameUi.StartButtonName);
        // The click that starts the phase is itself a touch, yet it must not count; the next one
        // brings the total to 2.
        Assert.Equal(1, taps.Value);
        Touch(30);
        Assert.Equal(2, taps.Value);
    }

    [Fact]
    public void ATapWithinOneFrameFiresTheTapTrigger()
    {
        var (g, taps) = TrackWithCountedTaps();

        // The touch is over before the single step runs, so a trigger that only looked for a
        // finger still down would miss it.
        g.Input.Tap(new Vector2(100f, 300f));
        g.Step();
        Assert.Equal(1, taps.Value);
    }

    [Fact]
    public void AWrongCardGivesTheCameraAShortShake_APlayedCardNone()
    {
        // Blue 7 matches red 3 in neither colour nor number, so it joins the hand and the count
        // goes from 2 to 3. It then lies on top and is played by blue 5, back to 2.
        var g = OnLevel("""
            { "initialHand": ["red 3", "red 8"], "finishZ": 40,
              "rows": [ { "z": 4, "cards": [ { "card": "blue 7", "x": 0 } ] }, { "z": 12, "cards": [ { "card": "blue 5", "x": 0 } ] } ] }
            """);
        var camera = CameraMovement.Instance!.Camera!;
        var hand = Player.Instance!._hand!;
        g.Click(GameUi.StartButtonName);
        int shakenFrames = 0;
        // Counts shaken frames inside the condition, which StepUntil evaluates once before each
        // tick, so each frame is sampled once.
        void StepWatching(Func<bool> until, float seconds)
        {
            g.StepUntil(() => { if (camera.ShakeOffset != Vector3.Zero) shakenFrames++; return until(); }, seconds);
        }

        g.StepUntil(() =>
        {
            if (hand.CardsAmount.Value == 2) Assert.Equal(Vector3.Zero, camera.ShakeOffset);
            return hand.CardsAmount.Value == 3;
        }, 5f);
        double hitAt = g.World.Time.TotalTime;
        // Watches a full second, longer than the shake may last. At 60 frames a second the
        // accepted 0.2 to 0.8 s is about 12 to 48 shaken frames.
        StepWatching(() => g.World.Time.TotalTime - hitAt > 1.0, 2f);
        // Short: shaking for a few tenths of a second, then exactly at rest.
        Assert.InRange(shakenFrames * GameWorld.Dt, 0.2f, 0.8f);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);

        // The blue 7 on top plays the blue 5: no shake.
        shakenFrames = 0;
        StepWatching(() => hand.CardsAmount.Value == 2, 5f);
        g.Step(30);
        Assert.Equal(0, shakenFrames);
    }

    [Fact]
    public void TheFirstTouchOfEachActionPhaseGivesOneLightPulse()
    {
        var g = EmptyTrack();
        // Counts light pulses since the world was made, so the expected values 0, 1 and 2 are
        // running totals. Other kinds of pulse are left out.
        int Light() => g.Haptics.Pulses.Count(p => p.Kind == Platform.Services.HapticKind.LightImpact);
        void Touch(int frames)
        {
            g.Input.Press(new Vector2(270f, 700f));
            g.Step(frames);
            g.Input.Release();
            g.Step();
        }

        Touch(10);
        Assert.Equal(0, Light()); // before the start: the press on PLAY is not a grab of the hand
        g.Click(GameUi.StartButtonName);
        Touch(30);
        // A second touch in the same phase adds nothing; only a new action phase allows another
        // pulse.
        Touch(30);
        Assert.Equal(1, Light());

        GameManager.Instance!.CurLevel!.CompleteLevel(1);
        g.WaitForButton(GameUi.RetryButtonName);
        g.Click(GameUi.RetryButtonName); // starts the level again at once
        g.Step(1);
        Touch(5);
        Assert.Equal(2, Light());
    }

    [Fact]
    public void ABillboardFacesAlongTheCamerasViewWithWorldUp_WhateverTurnedItOrItsParent()
    {
        var g = EmptyTrack();
        var parent = g.World.CreateObject("Holder");
        // A child object, so that a turned parent would carry through to it unless the billboard
        // sets its rotation in world space.
        var go = g.World.CreateObject("Widget", parent.Transform);
        go.Transform.Position = new Vector3(0.5f, 0.3f, 4f);
        go.AddComponent<Billboard>();
        var camera = Camera.Main(g.World)!.Transform;

        void AssertFacing(string what)
        {
            var forward = go.Transform.Forward;
            // Facing means sharing the camera's view direction, not pointing at its position. A
            // level Right axis rules out tilt, and Up above zero rules out the upside-down case,
            // which has a level Right too.
            Assert.True(Vector3.Distance(camera.Forward, forward) < 1e-5f, $"{what}: {forward} vs {camera.Forward}");
            Assert.True(MathF.Abs(go.Transform.Right.Y) < 1e-5f, what);
            Assert.True(go.Transform.Up.Y > 0f, what);
        }

        foreach (var yaw in new[] { 0f, 35f, -80f })
        {
            camera.Rotation = Euler.ToQuaternion(20f, yaw, 0f);
            g.Step();
            AssertFacing($"camera yaw {yaw}");
            // The parent gets a different yaw and a roll: at camera yaw 35 it is turned to 85 with
            // a roll of 10, and neither may show in the widget.
            parent.Transform.Rotation = Euler.ToQuaternion(0f, yaw + 50f, 10f);
            g.Step();
            AssertFacing($"parent turned at yaw {yaw}");
            go.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 45f);
            g.Step();
            AssertFacing($"turned by someone else at yaw {yaw}");
            // Nothing is disturbed before this frame, so it catches a billboard that turns away
            // from its own correct result.
            g.Step();
            AssertFacing($"left alone at yaw {yaw}");
        }
    }
}
