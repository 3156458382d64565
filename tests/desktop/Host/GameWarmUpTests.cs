using Game.Scripts.Core;
using Platform.Content;

namespace Desktop.Tests;

public class GameWarmUpTests
{
    private static readonly LoadedContent Content = GameContent.Load(new ContentStore(GameContent.DefaultRoot));

    /// <summary>The level warmed is the one the game scene is about to play: a first tutorial, a main level, one past the season (the main levels repeat).</summary>
    public static TheoryData<int> Levels => [0, Content.Tutorials.Count + 4, Content.Tutorials.Count + Content.Levels.Count + 2];

    [Theory]
    [MemberData(nameof(Levels))]
    public void PlaysTheLevelTheGameIsAboutToPlayToItsEnd(int level)
    {
        int tutorials = Content.Tutorials.Count, mains = Content.Levels.Count;
        var expected = level < tutorials ? Content.Tutorials[level] : Content.Levels[(level - tutorials) % mains];

        var warmUp = GameWarmUp.Start(Content, level);

        Assert.True(warmUp.Wait(TimeSpan.FromMinutes(2)), "the warm-up did not end");
        Assert.True(warmUp.Done);
        Assert.DoesNotContain("stopped", warmUp.Summary);
        Assert.Equal(expected.File.Title ?? expected.ResourcePath, warmUp.Played!.Template);
        Assert.Equal(level, warmUp.Played.LevelNumber - 1);
    }
}
