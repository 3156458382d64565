using Platform;

namespace Game.Scripts.Core;

public enum LevelType
{
    Main = 0,
    Tutorial = 1,
}

/// <summary>The root of every level instance; reports the level's end to the game flow.</summary>
public sealed class Level : Component
{
    public LevelType _levelType = LevelType.Main;

    public LevelType LevelType => _levelType;

    /// <summary>Display name of the level as authored (for logs and the autoplay report).</summary>
    public string Title { get; set; } = "";

    /// <summary>Cards in the hand when the level ended; -1 while it runs, or when it was ended without a count.</summary>
    public int CardsLeftAtFinish { get; private set; } = -1;

    public void CompleteLevel(int cardsLeft)
    {
        CardsLeftAtFinish = cardsLeft;
        GameManager.Instance?.OnLevelFinished(cardsLeft == 0);
    }
}
