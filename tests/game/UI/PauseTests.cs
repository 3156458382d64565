/*
 * Drives pausing, resuming and quitting as a player would, with key presses, button clicks and
 * loss of window focus, and judges the result by the pause screen's state, the time scale and the
 * player's position. Tests of a running level start from Running, while those of the start screen
 * build their own world and leave PLAY alone. Services are looked up through World.Current, which
 * follows the world built last, so the order in which worlds are created matters.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.UI;

using Player = Game.Scripts.Gameplay.Character.Player;

public class PauseTests
{
    /// <summary>
    /// Gives a level already under way. It has no rows and a finish at 200, so nothing on the track
    /// ends the run during the few frames a test plays.
    /// </summary>
    private static GameWorld Running()
    {
        var level = GameWorld.Level("""{ "initialHand": ["red 3", "red 4"], "finishZ": 200, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        g.Step(10);
        return g;
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so that pressing the same key
    /// again, as with Escape to pause and Escape to resume, counts as a new press.
    /// </summary>
    private static void Press(GameWorld g, Key key)
    {
        g.Input.HoldKey(key);
        g.Step();
        g.Input.ReleaseKey(key);
        g.Step();
    }

    /// <summary>
    /// Looked up afresh at each read, so a saved value can be compared with the current one.
    /// </summary>
    private static float PlayerZ => Player.Instance!.Transform.Position.Z;

    /// <summary>
    /// Each row pairs a pausing key with a resuming one; Escape followed by GamepadB shows that the
    /// two need not come from the same device.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.GamepadStart, Key.GamepadStart)]
    [InlineData(Key.Escape, Key.Enter)]      // resume is the panel's main button
    [InlineData(Key.GamepadStart, Key.GamepadA)]
    [InlineData(Key.Escape, Key.GamepadB)]   // and its cancel button
    public void AKeyPausesARunningLevelGameTimeStopsAndAnotherResumes(Key pause, Key resume)
    {
        var g = Running();
        var screen = Platform.World.Current!.Services.Get<UIPauseScreen>()!;
        Press(g, pause);
        Assert.True(screen.IsPaused);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.True(screen.GameObject.ActiveInHierarchy);

        // A second of frozen time: the hand stays put, steering included, while the panel's own animation plays.
        float z = PlayerZ, x = Player.Instance!._handHolder!.LocalPosition.X;
        var animator = screen._animator!;
        float before = animator.NormalizedTime;
        g.Input.HorizontalAxis = 1f;
        // Lets the axis steer the hand, so that the unchanged x below is owed to the pause and not
        // to an input that moves nothing.
        g.World.Input.AxisSteersPointer = true;
        g.Step(60);
        g.Input.HorizontalAxis = 0f;
        // Compared exactly, without a tolerance: at a time scale of 0 not even a tiny step is
        // allowed.
        Assert.Equal(z, PlayerZ);
        Assert.Equal(x, Player.Instance._handHolder.LocalPosition.X);
        Assert.True(animator.NormalizedTime > before, "the pause panel's animation stood still with the game");

        Press(g, resume);
        Assert.False(screen.IsPaused);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(screen.GameObject.ActiveInHierarchy);
        // Movement after the resume shows that the level itself goes on, not just that the flags
        // were put back.
        g.Step(10);
        Assert.True(PlayerZ > z);
    }

    [Fact]
    public void LosingTheWindowFocusPausesOnlyARunningLevel()
    {
        var g = Running();
        g.Input.WindowUnfocused = true;
        g.Step();
        Assert.True(Platform.World.Current!.Services.Get<UIPauseScreen>()!.IsPaused);
        g.Input.WindowUnfocused = false;
        g.Step(5);
        Assert.True(Platform.World.Current!.Services.Get<UIPauseScreen>()!.IsPaused); // coming back does not resume behind the player's back

        // From here World.Current is this second world, still on its start screen, so the last
        // assert reads its pause screen and not the paused one above.
        var onStart = new GameWorld(GameWorld.WithLevels([], [GameWorld.Level("""{ "initialHand": ["red 3"], "finishZ": 200, "rows": [] }""")]));
        onStart.Step(2);
        onStart.Input.WindowUnfocused = true;
        onStart.Step();
        Assert.False(Platform.World.Current!.Services.Get<UIPauseScreen>()!.IsPaused);
    }

    [Fact]
    public void QuitLevelGoesBackToTheStartScreenOfTheSameLevelWithTimeRunning()
    {
        var g = Running();
        int levelBefore = GameManager.Instance!.LevelNum;
        Press(g, Key.Escape);
        g.Click(PauseUi.QuitToStartButtonName);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(Platform.World.Current!.Services.Get<UIPauseScreen>()!.IsPaused);
        Assert.Equal(levelBefore, GameManager.Instance.LevelNum);
        // Leaving a level must be reported neither as won nor as lost, so only start events may be
        // present.
        Assert.DoesNotContain(g.Analytics.Events, e => e.Status != Platform.Services.ProgressionStatus.Start);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsPanelOverThePauseAndEscComesBack()
    {
        var g = Running();
        int asked = 0;
        var pause = Platform.World.Current!.Services.Get<UIPauseScreen>()!;
        // Counts the requests, to show that one click raises the event once.
        pause.SettingsRequested += () => asked++;
        Press(g, Key.Escape);
        g.Click(PauseUi.SettingsButtonName);
        Assert.Equal(1, asked);
        Assert.True(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        Assert.True(pause.IsPaused);
        // Only the children are switched off; the pause itself holds, so time stays frozen under
        // the settings.
        Assert.All(pause.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf)); // out of the way, out of reach

        Press(g, Key.Escape); // closes the settings, not the pause
        Assert.False(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        Assert.True(pause.IsPaused);
        // Gives the pause panel another frame to bring its children back after the settings close.
        g.Step();
        Assert.All(pause.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(0f, g.World.Time.TimeScale);
    }

    [Fact]
    public void EscOnTheStartScreenAsksBeforeQuittingAndEscAgainStays()
    {
        var g = new GameWorld(GameWorld.WithLevels([], [GameWorld.Level("""{ "initialHand": ["red 3"], "finishZ": 200, "rows": [] }""")]));
        g.Step(2);
        Press(g, Key.Escape);
        var prompt = g.World.FindObjectOfType<UIQuitPrompt>()!;
        Assert.True(prompt.IsOpen);
        Assert.False(Platform.World.Current!.Services.Get<UIPauseScreen>()!.IsPaused);
        // The second Escape only closes the question. QuitRequested is still false here, so the
        // true at the end can come only from the Enter that follows the third Escape.
        Press(g, Key.Escape);
        Assert.False(prompt.IsOpen);
        Assert.False(g.World.Screen.QuitRequested);

        Press(g, Key.Escape);
        Press(g, Key.Enter); // QUIT is the question's main button
        Assert.True(g.World.Screen.QuitRequested);
    }
}
