using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Services;

namespace Game.Tests.Cards;

/// <summary>Whole levels played through the pointer, as a player plays them.</summary>
public class WholeLevelTests
{
    [Fact]
    public void TheFirstTutorial_IsWonByDraggingOntoTheCardOfYourColourInEachRow()
    {
        var g = new GameWorld();
        g.Step(2);
        var level = GameManager.Instance!.CurLevel!;
        Assert.Equal(LevelType.Tutorial, level.LevelType);
        var hand = Player.Instance!._hand!;
        var container = g.World.FindObjectOfType<CardsRowContainer>()!;
        var rows = container.Transform.Children.Select(t => t.GameObject.GetComponent<CardsRow>()!).ToList();
        // Each row holds one card of the hand's colour beside one that is not, on either side.
        var top = hand.CardOnTop.Value!.Color;
        var xs = rows.Select(r => r.Cards.Single(c => c.CardData.Color == top).Transform.Position.X).ToList();
        Assert.Contains(xs, x => x < 0f);
        Assert.Contains(xs, x => x > 0f);
        int correct = 0, wrong = 0;
        hand.SubscribeOnHitCorrectCard(() => correct++);
        hand.SubscribeOnHitWrongCard(() => wrong++);

        g.Click(GameUi.StartButtonName);
        var pilot = new DragPilot(g, row => xs[row]);
        g.StepUntil(() => !GameManager.Instance!.IsInAp, 30f, "the end of the level");

        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.Equal([(ProgressionStatus.Start, "level_1"), (ProgressionStatus.Complete, "level_1")], g.Analytics.Events);
        Assert.Equal(1, g.Settings.GetInt("Level"));
        Assert.Equal(g.Content.Progression.CoinsPerLevel, g.Settings.GetInt("Coins"));
        // Three cards in hand, three plays: the last throw ends the level with rows still ahead.
        Assert.Equal((3, 0), (correct, wrong));
        Assert.Equal(0, hand.CardsAmount.Value);
        Assert.Equal(rows.Count - 3, container.IncompleteCardsRowsCount);
        Assert.True(pilot.DragFrames > 10, $"{pilot.DragFrames} drag frames");

        g.Step(240); // the win screen plays out before its button takes a press
        g.Click(GameUi.NextButtonName);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        Assert.Equal(g.Content.Tutorials[1].File.Title, GameManager.Instance!.CurLevel!.Title);
    }

    [Fact]
    public void ALevelWhoseRowsForcePickups_IsLostAtTheFinish_AndPlayedAgain()
    {
        // Every row spans the track, and nothing in it can be played on any card the row before can give.
        var level = GameWorld.Level("""
            { "title": "No Way Through", "type": "Main", "initialHand": ["red 3"], "finishZ": 26, "rows": [
              { "z": 6,  "cards": ["blue 7", "green 9", "yellow 6"] },
              { "z": 12, "cards": ["red 1", "black 2", "red 4"] },
              { "z": 18, "cards": ["blue 5", "green 8", "yellow 0"] } ] }
            """);
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.World.Input.Source = new AutoplayInput(g.World, seed: 3, BotProfile.Expert);
        g.Step(2);
        var hand = Player.Instance!._hand!;

        g.StepUntil(() => UIManager.Instance!.GetCurrentState() == UIState.Lose, 30f, "the loss");

        Assert.Equal(4, hand.CardsAmount.Value);
        Assert.True(hand.GameObject.GetComponent<Platform.Animation.Animator>()!.GetBool(Hand.LoseKey));
        Assert.Equal([(ProgressionStatus.Start, "level_1"), (ProgressionStatus.Fail, "level_1")], g.Analytics.Events);
        Assert.Equal(0, g.Settings.GetInt("Level"));
        Assert.Equal(0, g.Settings.GetInt("Coins"));
        Assert.False(GameManager.Instance!.IsInAp);

        // The bot presses the retry button: the same level is set up afresh.
        g.StepUntil(() => UIManager.Instance!.GetCurrentState() == UIState.Start, 5f, "the retry");
        g.Step();
        Assert.Equal(0, g.Settings.GetInt("Level"));
        Assert.False(hand.IsAlive);
        var again = Player.Instance!._hand!;
        Assert.NotSame(hand, again);
        Assert.Equal(1, again.CardsAmount.Value);
        Assert.Equal("No Way Through", GameManager.Instance!.CurLevel!.Title);
    }
}
