/*
 * Checks the way from the startup scene to the game scene, frame by frame. HeldSocialSdk keeps the
 * completion callback, so a test can answer late or report a failure by leaving IsInitialized
 * false. Neither case may hold up the scene load.
 */
using Game.Scripts.Core;
using Game.Tests.Support;
using Platform.Services;

namespace Game.Tests.Flow;

public class StartupTests
{
    /// <summary>A social SDK whose initialisation completes only when the test says so.</summary>
    private sealed class HeldSocialSdk : ISocialSdk
    {
        public Action? Callback;
        public int Activations;
        public bool IsInitialized { get; set; }
        /// <summary>
        /// Stores the callback without calling it; the test invokes it later, once IsInitialized
        /// has the value it wants.
        /// </summary>
        public void Initialize(Action onInitialized) => Callback = onInitialized;
        public void ActivateApp() => Activations++;
    }

    [Fact]
    public void WithNoLoadingTimeTheGameSceneLoadsOnTheNextFrameAndTheAppManagerSurvives()
    {
        var g = new GameWorld(startInGame: false);
        var sdk = new HeldSocialSdk();
        g.World.Services.Social = sdk;

        g.Step();
        Assert.Equal(GameScenes.StartupSceneName, g.World.Scenes.ActiveSceneName);
        Assert.Equal(1, g.Analytics.Initialized);
        Assert.NotNull(sdk.Callback);

        // The load comes one frame after the first step, and the SDK has not answered yet.
        g.Step();
        Assert.Equal(GameScenes.GameSceneName, g.World.Scenes.ActiveSceneName);
        var app = AppManager.Instance!;
        Assert.True(app.IsAlive);
        Assert.Same(app, g.World.FindObjectOfType<AppManager>());

        // The SDK that never completed still gets its answer handled after the load.
        sdk.IsInitialized = true;
        sdk.Callback!();
        Assert.Equal(1, sdk.Activations);

        g.Step(2);
        Assert.NotNull(GameManager.Instance!.CurLevel);
        // Still 1 after the game scene has run, so analytics is not initialised a second time.
        Assert.Equal(1, g.Analytics.Initialized);
    }

    [Fact]
    public void AFailedSocialInitialisationIsOnlyLogged()
    {
        var g = new GameWorld(startInGame: false);
        var sdk = new HeldSocialSdk();
        g.World.Services.Social = sdk;
        g.Step();
        // IsInitialized is still false here, which makes this answer a failure: it is logged and
        // the app is not activated.
        sdk.Callback!();
        Assert.Equal(0, sdk.Activations);
        Assert.True(g.LogSink.Contains("Social SDK failed"));
        g.Step();
        Assert.Equal(GameScenes.GameSceneName, g.World.Scenes.ActiveSceneName);
    }
}
