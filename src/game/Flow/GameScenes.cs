using System.Numerics;
using Game.Scripts.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.Core;

/// <summary>The start-up scene and the game scene, built from the loaded content.</summary>
public static class GameScenes
{
    public const string StartupSceneName = "Startup";
    public const string GameSceneName = "Game";
    public const float DefaultLoadingScreenSeconds = 1.2f;

    /// <summary>
    /// Registers the scenes; the start-up scene is build index 0, the variant runner index 2.
    /// <paramref name="levelToTry"/> starts the game at that level without touching the stored progress.
    /// </summary>
    public static void Register(World world, LoadedContent content, float loadingScreenSeconds = DefaultLoadingScreenSeconds, int? levelToTry = null)
    {
        new GameSetup(content, levelToTry).Publish(world);
        world.Scenes.Register(StartupSceneName, w => BuildStartup(w, loadingScreenSeconds));
        world.Scenes.Register(GameSceneName, w => w.Services.Get<GameSetup>()!.Build(w));
        world.Scenes.Register(VariantScene.Name, VariantScene.Build);
    }

    /// <summary>
    /// Builds the game scene from <paramref name="content"/> from its next load on (the level tried, if any, stays);
    /// false when the world has no game scene registered.
    /// </summary>
    public static bool UseContent(World world, LoadedContent content)
    {
        if (world.Services.Get<GameSetup>() is not { } game) return false;
        new GameSetup(content, game.LevelToTry).Publish(world);
        return true;
    }

    private static void BuildStartup(World world, float loadingSeconds)
    {
        var app = world.CreateObject("AppManager");
        var manager = app.AddComponent<AppManager>();
        manager._targetFramerate = 60;
        manager._gameEntrySceneName = GameSceneName;
        manager._loadingScreenTime = loadingSeconds;

        var camGo = world.CreateObject("LoadingCamera");
        camGo.AddComponent<Camera>();

        var canvasRt = RectTransform.Create(world, "LoadingCanvas");
        canvasRt.GameObject.AddComponent<Canvas>();
        var bg = UiFactory.Stretch(world, "Background", canvasRt.Transform);
        UiFactory.Image(bg, world.Sprites.Get("loading_background"), Color.White);
        var screenRt = UiFactory.Stretch(world, "LoadingScreen", canvasRt.Transform);
        var logo = UiFactory.Rect(world, "Logo", screenRt.Transform, UiFactory.Center, new Vector2(0f, 180f), new Vector2(760f, 380f));
        UiFactory.Image(logo, world.Sprites.Get("logo"), Color.White);
        var tagline = UiFactory.Rect(world, "Tagline", screenRt.Transform, UiFactory.Center, new Vector2(0f, -120f), new Vector2(900f, 80f));
        UiFactory.Text(tagline, "", 46f, Color.White).OnTrack().Say(TextKeys.LoadingTagline);
        var loading = UiFactory.Rect(world, "Loading", screenRt.Transform, UiFactory.Bottom, new Vector2(0f, 220f), new Vector2(600f, 70f));
        UiFactory.Text(loading, "", 40f, Color.White).OnTrack().Say(TextKeys.LoadingShuffling);
        var screen = screenRt.GameObject.AddComponent<UILoadingScreen>();
        var logoAnimator = screenRt.GameObject.AddComponent<Animator>();
        var show = new AnimationClip("ShowLogo", 0.9f)
            .Scale("Logo", (0f, new Vector3(0.6f, 0.6f, 1f)), (0.55f, new Vector3(1.08f, 1.08f, 1f)), (0.9f, Vector3.One))
            .Alpha("", (0f, 0f), (0.4f, 1f));
        screenRt.GameObject.AddComponent<CanvasGroup>();
        var controller = new AnimatorController("Loading");
        controller.AddState("ShowLogo", show);
        logoAnimator.Controller = controller;
        screen._logoAnimator = logoAnimator;
        // The first thing a player reads already follows their text size.
        canvasRt.GameObject.AddComponent<LargeTextScaler>().Apply(new PlayerSettings(world.Services.Settings, world.Log).LargeText);
    }
}
