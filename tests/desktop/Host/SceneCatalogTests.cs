/*
 * Builds the game's world in-process and checks which scene a set of options leads to. Each test
 * gets its world from Started, then reads the active scene's index and name. The longer test also
 * steps the world by hand at 60 ticks a second, so its waits are counted in ticks and not in real
 * time.
 */
using Game.Scripts.Core;
using Platform;
using Platform.Content;

namespace Desktop.Tests;

public class SceneCatalogTests
{
    private static World Started(Options options)
    {
        // The scenes are registered before one is loaded, since the load asks the world for a
        // scene by the value FirstSceneFor returns.
        var world = new World(7);
        world.Input.Source = new Platform.Input.ScriptedInput(world);
        SceneCatalog.RegisterAll(world, GameContent.Load(new ContentStore(GameContent.DefaultRoot)), variant: options.Variant);
        world.Scenes.LoadImmediately(SceneCatalog.FirstSceneFor(options));
        return world;
    }

    [Fact]
    public void TheMainGameStartsAtBuildIndexZero()
    {
        var world = Started(new Options());
        Assert.Equal((0, GameScenes.StartupSceneName), (world.Scenes.ActiveSceneIndex, world.Scenes.ActiveSceneName));
    }

    /// <summary>Held in the middle lane the shipped run ends with cards left: game over, then a fresh run, not the main game.</summary>
    [Fact]
    public void ALostVariantRunComesBackToAFreshVariantRun()
    {
        var world = Started(new Options { Variant = true });
        Assert.Equal((0, SceneCatalog.VariantScene), (world.Scenes.ActiveSceneIndex, world.Scenes.ActiveSceneName));
        var hand = world.FindObjectOfType<HandCardsManager>()!;
        // At most 2400 ticks, 40 seconds of game time. The loop ends early once the speed reaches
        // zero, and the assert on the speed tells that from running out of ticks.
        for (int i = 0; i < 60 * 40 && hand.hm!.speed > 0f; i++) world.Tick(1f / 60f);
        Assert.NotEmpty(hand.PlayerCards);
        Assert.Equal(0f, hand.hm!.speed);

        // A restart loads index 0 again, so only a different HandCardsManager object shows that it
        // happened. frames++ stands last and counts just the ticks run: 3.2 to 3.5 seconds is 192
        // to 210 of them, under the cap of 300.
        int frames = 0;
        while (world.Scenes.ActiveSceneIndex == 0 && world.FindObjectOfType<HandCardsManager>() == hand && frames++ < 60 * 5) world.Tick(1f / 60f);
        world.Tick(1f / 60f);

        Assert.InRange(frames / 60f, 3.2f, 3.5f); // the game-over panel's time, then the first scene
        Assert.Equal((0, SceneCatalog.VariantScene), (world.Scenes.ActiveSceneIndex, world.Scenes.ActiveSceneName));
        var fresh = world.FindObjectOfType<HandCardsManager>()!;
        Assert.NotSame(hand, fresh);
        Assert.True(fresh.Transform.Position.Z < 0.2f);
        Assert.Equal(VariantScene.StartingHand.Length.ToString(), UiHandler.Instance!.cardCounter!.Value);
        Assert.False(UiHandler.Instance.panelLevelGameOver!.ActiveSelf);
    }
}
