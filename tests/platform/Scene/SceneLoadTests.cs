/*
 * Checks scene registration and loading: builders are registered by name, and a load replaces the
 * current objects with what the builder creates. Load and ReloadActive are followed by a tick,
 * since the switch happens at the end of a frame. Objects flagged to survive are carried over into
 * the new scene.
 */
namespace Platform.Tests.Scene;

public class SceneLoadTests
{
    private const float Frame = 0.02f;

    [Fact]
    public void Load_HappensAtEndOfFrame_AndKeepsSurvivors()
    {
        var world = new World();
        var log = new List<string>();
        Recorder? survivor = null;
        Recorder? menu = null;
        world.Scenes.Register("menu", w =>
        {
            menu = w.CreateObject("menu").AddComponent(new Recorder(log, "menu"));
            // Keeps a second build of this scene from adding another survivor beside the one
            // carried over.
            if (survivor != null) return;
            var keep = w.CreateObject("keep");
            keep.SurvivesSceneLoad = true;
            // Built after the menu, yet order -1 makes it run first, so the load is requested
            // before the menu's Update.
            survivor = keep.AddComponent(new Recorder(log, "keep", order: -1));
        });
        world.Scenes.Register("game", w => w.CreateObject("game").AddComponent(new Recorder(log, "game")));
        world.Scenes.LoadImmediately("menu");
        world.Tick(Frame);
        log.Clear();

        var oldMenu = menu!;
        survivor!.OnNextUpdate = () => world.Scenes.Load("game");
        world.Tick(Frame);

        // The old scene finishes its whole frame after the request. It is then torn down before
        // the new builder runs.
        Assert.Equal(
            ["keep.FixedUpdate", "menu.FixedUpdate", "keep.Update", "menu.Update", "keep.LateUpdate", "menu.LateUpdate",
             "menu.OnDisable", "menu.OnDestroy", "game.Awake", "game.OnEnable"], log);
        Assert.False(oldMenu.IsAlive);
        Assert.True(survivor.IsAlive);
        Assert.Equal("game", world.Scenes.ActiveSceneName);
        // Build indexes follow registration order: menu is 0, game is 1.
        Assert.Equal(1, world.Scenes.ActiveSceneIndex);

        log.Clear();
        world.Tick(Frame);
        Assert.Equal(["game.Start", "keep.FixedUpdate", "game.FixedUpdate", "keep.Update", "game.Update", "keep.LateUpdate", "game.LateUpdate"], log);
    }

    [Fact]
    public void Load_ByBuildIndexAndReload_RebuildTheScene()
    {
        var world = new World();
        int builds = 0;
        world.Scenes.Register("first", w => { builds++; w.CreateObject("a"); });
        world.Scenes.Register("second", w => w.CreateObject("b"));

        world.Scenes.Load(0);
        world.Tick(Frame);
        world.Scenes.ReloadActive();
        world.Tick(Frame);

        Assert.Equal(2, builds);
        // The builder ran twice but one "a" is left, so the reload removed the earlier object.
        Assert.Equal(["a"], world.AllObjects().Select(o => o.Name));
    }

    [Fact]
    public void Load_OfAnUnknownScene_IsLoggedAndChangesNothing()
    {
        var world = new World();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink.Write);
        world.Scenes.Register("only", w => w.CreateObject("x"));
        world.Scenes.LoadImmediately("only");

        world.Scenes.Load("missing");
        world.Scenes.Load(3);
        // Gives a wrongly queued load the chance to take effect before the state is checked.
        world.Tick(Frame);

        Assert.True(sink.Contains("'missing'"));
        Assert.True(sink.Contains("build index 3"));
        Assert.Equal("only", world.Scenes.ActiveSceneName);
        Assert.Single(world.AllObjects());
        Assert.Throws<ArgumentException>(() => world.Scenes.Register("only", _ => { }));
    }
}
