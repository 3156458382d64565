using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Autoplay;

/// <summary>Worlds in one process share nothing: played together, each plays as it does alone.</summary>
public class WorldsSideBySideTests
{
    private const int Levels = 3;

    // Different seeds, bots and levels, so that one world leaking into the other shows in the lines.
    private static HeadlessRun[] Runs() =>
    [
        new(GameWorld.ShippedContent()) { Seed = 3, Bot = BotProfile.Person, StartLevel = 5, LoadingScreenSeconds = 0f },
        new(GameWorld.ShippedContent()) { Seed = 11, Bot = BotProfile.Clumsy, StartLevel = 12, LoadingScreenSeconds = 0f },
    ];

    /// <summary>Ticks the runs' worlds in turn, a frame each, on this thread; each run's level lines and summary.</summary>
    private static List<string>[] PlayInTurn(params HeadlessRun[] runs)
    {
        var worlds = runs.Select(r => r.Create()).ToArray();
        var recorders = worlds.Select(w => new LevelRecorder(w)).ToArray();
        var lines = runs.Select(_ => new List<string>()).ToArray();
        for (int frame = 0; recorders.Any(r => r.Results.Count < Levels); frame++)
        {
            Assert.True(frame < 60 * 60 * 60, "the levels did not end within an hour of game time");
            for (int i = 0; i < worlds.Length; i++)
            {
                if (recorders[i].Results.Count >= Levels) continue;
                worlds[i].Tick(HeadlessRun.FrameSeconds);
                if (recorders[i].AfterFrame() is { } result)
                    lines[i].Add(result.ToLine() + (recorders[i].Results.Count == Levels ? " | " + HeadlessRun.Summary(recorders[i].Results) : ""));
            }
        }
        return lines;
    }

    private static List<string>[] Alone() => Runs().Select(r => PlayInTurn(r)[0]).ToArray();

    [Fact]
    public void TwoWorldsTickedInTurnOnOneThreadPlayAsEachPlaysAlone()
    {
        var alone = Alone();
        Assert.NotEqual(alone[0], alone[1]);

        var together = PlayInTurn(Runs());

        Assert.Equal(alone[0], together[0]);
        Assert.Equal(alone[1], together[1]);
    }

    [Fact]
    public void TwoLevelsPlayedAtOnceOnTwoThreadsGiveTheLinesEachGivesAlone()
    {
        var alone = Alone();
        var runs = Runs();
        var start = new Barrier(runs.Length);
        var results = new List<string>[runs.Length];
        var failures = new Exception?[runs.Length];
        // A thread each, started together; a failure on one comes back here instead of ending the test process.
        var threads = runs.Select((run, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                results[i] = PlayInTurn(run)[0];
            }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(failures, Assert.Null);

        Assert.Equal(alone[0], results[0]);
        Assert.Equal(alone[1], results[1]);
    }

    [Fact]
    public void EachWorldFindsItsOwnControllersWhicheverTicksLast()
    {
        var a = new GameWorld(seed: 1);
        var b = new GameWorld(seed: 2);
        a.Step();
        var first = GameManager.Instance;
        b.Step();
        var second = GameManager.Instance;

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Same(a.World, first!.World);
        Assert.Same(b.World, second!.World);
        Assert.Same(a.World, a.World.Services.Get<GameManager>()!.World);
        // Out of any world, nothing is found.
        World.Current = null;
        Assert.Null(GameManager.Instance);
        Assert.Null(UIManager.Instance);
    }
}
