using Game.Scripts.Core;
using Platform;
using Platform.Content;

namespace Desktop.Tests;

public class LoadingHoldTests
{
    private static readonly LoadedContent Content = GameContent.Load(new ContentStore(GameContent.DefaultRoot));
    private const float Frame = 1f / 60f;

    /// <summary>The start-up scene with its real loading screen, ticked through the hook a frame at a time.</summary>
    private sealed class Loading
    {
        public readonly World World = new(1);
        public bool Ready;
        private readonly LoadingHoldHook _hook;
        private readonly HostFrame _frame = new(new FrameClock());

        public Loading(bool replaying)
        {
            GameScenes.Register(World, Content, loadingScreenSeconds: 1.2f);
            World.Scenes.LoadImmediately(GameScenes.StartupSceneName);
            _hook = new LoadingHoldHook(World, 1.2f, () => Ready, replaying);
        }

        /// <summary>Frames until the game scene is active (or <paramref name="most"/> if it never is).</summary>
        public int FramesToGame(int most)
        {
            for (int i = 1; i <= most; i++)
            {
                _frame.Seconds = Frame;
                _hook.BeforeTick(_frame);
                World.Tick(_frame.Seconds);
                if (World.Scenes.ActiveSceneName == GameScenes.GameSceneName) return i;
            }
            return most;
        }
    }

    [Fact]
    public void TheLoadingScreenStaysUntilTheWarmUpsAreDoneThenGoesOnAtOnce()
    {
        var loading = new Loading(replaying: false);

        Assert.Equal(240, loading.FramesToGame(240)); // four times its 1.2 s
        double stoppedAt = loading.World.Time.TotalTime;
        Assert.InRange(stoppedAt, 1.2 - LoadingHoldHook.StopShortSeconds - Frame, 1.2 - LoadingHoldHook.StopShortSeconds + 0.001);

        loading.Ready = true;
        Assert.InRange(loading.FramesToGame(60), 1, 5);
    }

    [Theory]
    [InlineData(true, false)] // warmed up already: the loading screen keeps its own time
    [InlineData(false, true)] // a replay plays the times it recorded, holds and all
    public void ALoadingScreenNotHeldEndsAfterItsTime(bool ready, bool replaying)
    {
        var loading = new Loading(replaying) { Ready = ready };

        Assert.InRange(loading.FramesToGame(240), 70, 76); // 1.2 s at 60 frames a second
    }
}
