/*
 * Checks how the player's speed and camera field of view change as the controller switches between
 * its default, speed-up and slow-down states. Each test builds a Fixture, a bare world with one
 * controller and made-up state values, then steps it so that the controller enters Default before
 * the test switches state. From there frames are counted at 1/60 s and the numbers compared with
 * hand-worked ones. The fixture also keeps two logs, the switches seen by a subscriber and the
 * entries into each state, so a test can tell a real switch from an ignored one.
 */
using Game.Scripts.Gameplay.Character;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Character;

public class SpeedStateTests
{
    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly PlayerStateController Controller;
        /// <summary>
        /// Old is nullable because the first switch, into Default, has no state before it.
        /// </summary>
        public readonly List<(PlayerStateType? Old, PlayerStateType New)> Switches = new();
        /// <summary>
        /// A type is missing here until its transition event first fires, so an empty dictionary
        /// means that no entry event fired.
        /// </summary>
        public readonly Dictionary<PlayerStateType, int> Entries = new();

        public Fixture(float speedUpDuration = 1.5f, float slowDownTransition = 0.25f)
        {
            Controller = World.CreateObject("Player").AddComponent<PlayerStateController>();
            // The arguments after the type are speed, field of view, transition seconds and
            // duration seconds. Default's zeros mean it takes its destination at once and has no
            // end.
            Controller._defaultState = State(PlayerStateType.Default, 4f, 60f, 0f, 0f);
            Controller._speedUpState = State(PlayerStateType.SpeedUp, 10f, 70f, 0.5f, speedUpDuration);
            Controller._slowDownState = State(PlayerStateType.SlowDown, 2f, 50f, slowDownTransition, 1f);
            Controller.PlayerState.Subscribe((_, o, n) => Switches.Add((o?.PlayerStateType, n!.PlayerStateType)));
        }

        private PlayerState State(PlayerStateType type, float speed, float fov, float transition, float duration)
        {
            var state = new PlayerState
            {
                _playerStateType = type, DestinationSpeed = speed, DestinationCameraFOV = fov, InTransition = transition, _duration = duration,
                OnTransitionToState = new SceneEvent(),
            };
            // The count goes up on the state's own event, apart from the controller's change
            // notice, so the two can be checked against each other.
            state.OnTransitionToState.AddListener(() => Entries[type] = Entries.GetValueOrDefault(type) + 1);
            return state;
        }

        public PlayerState Current => Controller.PlayerState.Value!;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Tick(GameWorld.Dt); }
    }

    [Fact]
    public void TheControllerStartsInDefaultWithoutEnteringItAndIgnoresUnknownStates()
    {
        var f = new Fixture();
        f.Step();
        Assert.Equal(new (PlayerStateType?, PlayerStateType)[] { (null, PlayerStateType.Default) }, f.Switches);
        Assert.Empty(f.Entries);
        Assert.Equal((4f, 60f), (f.Current.CurrentSpeed, f.Current.CurrentCameraFOV));

        // 7 matches none of the three configured states, so the call must leave both the log and
        // the current state alone.
        f.Controller.SwitchState((PlayerStateType)7);
        Assert.Single(f.Switches);
        Assert.Equal(PlayerStateType.Default, f.Current.PlayerStateType);
    }

    [Fact]
    public void ATransitionShowsTheEntryValuesFirstThenMovesLinearlyToTheDestination()
    {
        var f = new Fixture();
        f.Step();
        f.Controller.SwitchState(PlayerStateType.SpeedUp);
        var s = f.Controller._speedUpState;
        f.Step();
        // The first frame is drawn with zero elapsed time, so it still shows Default's 4 and 60.
        Assert.Equal((4f, 60f), (s.CurrentSpeed, s.CurrentCameraFOV));
        // 15 frames are 0.25 s, half of the 0.5 s transition: 4 + 6 × 0.5 = 7 and 60 + 10 × 0.5 =
        // 65.
        f.Step(15);
        Assert.Equal(7f, s.CurrentSpeed, 3);
        Assert.Equal(65f, s.CurrentCameraFOV, 3);
        // The transition needs 30 frames after the first. The 31st allows for rounding in the
        // summed time, and the result must then equal the destination exactly.
        f.Step(16);
        Assert.Equal((10f, 70f), (s.CurrentSpeed, s.CurrentCameraFOV));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]
    public void ANoTransitionStateTakesItsDestinationInItsFirstFrame(float inTransition, float firstFrameSpeed)
    {
        var f = new Fixture(slowDownTransition: inTransition);
        f.Step();
        f.Controller.SwitchState(PlayerStateType.SlowDown);
        f.Step();
        Assert.Equal(firstFrameSpeed, f.Current.CurrentSpeed);
    }

    [Fact]
    public void AStateHandsOverToDefaultInTheFirstFrameWhoseElapsedTimeReachesItsDuration()
    {
        var f = new Fixture(speedUpDuration: 1.5f);
        f.Step();
        f.Controller.SwitchState(PlayerStateType.SpeedUp);
        var s = f.Controller._speedUpState;
        int frame = 0;
        // The limit of 200 frames ends the loop if the state never hands over; the range check
        // below then fails.
        while (f.Current == s && frame < 200)
        {
            // Read before the step, because the controller compares the time gathered in earlier
            // frames. The frame that brings the sum to 1.5 s still belongs to the state, and the
            // next one hands over.
            float before = s.TimeElapsed;
            f.Step();
            frame++;
            Assert.Equal(before >= 1.5f, f.Current != s);
        }
        // 1.5 s is 90 frames, so the handover falls near frame 91, with one frame either way for
        // rounding in the sum.
        Assert.InRange(frame, 90, 92);
        Assert.Equal(PlayerStateType.Default, f.Current.PlayerStateType);
        // Default starts from where the speed-up had got to, then takes its own destination at once.
        Assert.Equal(10f, f.Current.CurrentSpeed);
        f.Step();
        Assert.Equal(4f, f.Current.CurrentSpeed);
    }

    [Fact]
    public void AStateWithoutDurationLastsUntilTheNextSwitch()
    {
        var f = new Fixture(speedUpDuration: 0f);
        f.Step();
        f.Controller.SwitchState(PlayerStateType.SpeedUp);
        // 600 frames are 10 s, far beyond the 0.5 s transition, so only a zero duration that means
        // no end keeps the state current.
        f.Step(600);
        Assert.Equal(PlayerStateType.SpeedUp, f.Current.PlayerStateType);
        Assert.Equal(10f, f.Current.CurrentSpeed);
    }

    [Theory]
    [InlineData(PlayerStateType.SpeedUp, PlayerStateType.SpeedUp)]
    [InlineData(PlayerStateType.SlowDown, PlayerStateType.SpeedUp)]
    [InlineData(PlayerStateType.SpeedUp, PlayerStateType.SlowDown)]
    public void EnteringAStateRestartsItFromTheValuesReachedSoFar(PlayerStateType first, PlayerStateType second)
    {
        var f = new Fixture();
        f.Step();
        f.Controller.SwitchState(first);
        // Eight frames give 7/60 s of progress, which is inside both transitions: speed-up reaches
        // 4 + 6 × 0.233 = 5.4 and slow-down about 3.07.
        f.Step(8);
        float speed = f.Current.CurrentSpeed, fov = f.Current.CurrentCameraFOV;
        Assert.NotEqual(4f, speed);

        f.Controller.SwitchState(second);
        var s = f.Current;
        Assert.Equal(second, s.PlayerStateType);
        Assert.Equal((0f, speed, fov, speed, fov), (s.TimeElapsed, s.InitialSpeed, s.InitialCameraFOV, s.CurrentSpeed, s.CurrentCameraFOV));
        // Switching to the state that is already current still notifies, with the same type as old
        // and new, and counts as a second entry.
        Assert.Equal((first, second), f.Switches[^1]);
        Assert.Equal(first == second ? 2 : 1, f.Entries[second]);

        // The restarted transition again spends its first frame on the entry values; movement
        // shows only in the frames after it.
        f.Step();
        Assert.Equal(speed, s.CurrentSpeed);
        f.Step(3);
        Assert.NotEqual(speed, s.CurrentSpeed);
    }
}
