/*
 * Checks that a row's hint appears while the hand is near that row in the action phase, and that a
 * level without hints gets no hint object. Both tests use the same level text, the second with its
 * hints cut out.
 */
using Game.Scripts.Gameplay.Character;
using Game.Scripts.Gameplay.Tutorial;
using Game.Scripts.UI;
using Game.Tests.Support;

namespace Game.Tests.Character;

public class TrackHintsTests
{
    /// <summary>Cards off to the side, so the hand runs straight past them; two hinted rows and a plain one between.</summary>
    private const string Level = """
        { "title": "Hints", "initialHand": ["red 3", "red 4"], "finishZ": 60, "rows": [
          { "z": 20, "cards": [{"card": "blue 7", "x": 0.55}], "hint": "first words" },
          { "z": 28, "cards": [{"card": "blue 7", "x": 0.55}] },
          { "z": 45, "cards": [{"card": "blue 7", "x": 0.55}], "hint": "second words" } ] }
        """;

    [Fact]
    public void AHintShowsFromTenUnitsBeforeItsRowToTwoPast_OnlyInTheActionPhase()
    {
        var g = new GameWorld(GameWorld.WithLevels([], [GameWorld.Level(Level)]));
        g.Step(2);
        var hints = g.World.FindObjectOfType<TrackHints>()!;
        Assert.Null(hints.Shown);
        Assert.False(hints._panel!.ActiveSelf);
        g.Click(GameUi.StartButtonName);
        var hand = Player.Instance!._hand!.Transform;

        // (hand z reached, hint expected then)
        foreach (var (z, expected) in new (float, string?)[] { (9f, null), (10.5f, "first words"), (21.5f, "first words"), (22.5f, null), (35.5f, "second words"), (47.5f, null) })
        {
            // The rows at 20 and 45 give windows from 10 to 22 and from 35 to 47. Each sample lies
            // just inside or outside an edge: 9 shows nothing, 10.5 and 21.5 the first hint, 22.5
            // nothing again.
            g.StepUntil(() => hand.Position.Z >= z, 30f, $"the hand at z {z}");
            g.Step(1);
            Assert.Equal(expected, hints.Shown);
            Assert.Equal(expected != null, hints._panel.ActiveSelf);
            if (expected != null) Assert.Equal(expected, hints._label!.Value);
        }
    }

    [Fact]
    public void ALevelWithoutHintsBuildsNoHintPanel()
    {
        // The comma before each hint is removed with it, so the rest stays valid JSON.
        string plain = Level.Replace(", \"hint\": \"first words\"", "", StringComparison.Ordinal).Replace(", \"hint\": \"second words\"", "", StringComparison.Ordinal);
        var g = new GameWorld(GameWorld.WithLevels([], [GameWorld.Level(plain)]));
        g.Step(2);
        // Inactive objects are searched too, so a hint object that was built but hidden would
        // fail.
        Assert.Null(g.World.FindObjectOfType<TrackHints>(includeInactive: true));
    }
}
