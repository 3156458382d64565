/*
 * Plays short scripted levels with a seeded bot and checks the sounds, chimes and sparks they
 * raise. Level and Row write a level as JSON; Play builds a world around it, attaches the bot and
 * steps until the UI reaches the wanted state. The tests then read what the sound service
 * recorded, or search the world for particle systems. Expected cues follow from which cards match,
 * so a test's hand, rows and expectations have to change together.
 */
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Input;
using Platform.Rendering;

namespace Game.Tests.Audio;

/// <summary>The sounds and sparks a level raises, heard through a recording sound service.</summary>
public class GameSoundTests
{
    // Every row spans the track, so the hand meets each one wherever it steers.
    private static LoadedLevel Level(string rows, string hand) => GameWorld.Level($$"""
        { "title": "Scripted", "type": "Main", "initialHand": [{{hand}}], "finishZ": 32, "rows": [{{rows}}] }
        """);

    private static string Row(int z, string card) => $$"""{ "z": {{z}}, "cards": ["{{card}}", "{{card}}", "{{card}}"] }""";

    private static GameWorld Play(LoadedLevel level, UIState until)
    {
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.World.Input.Source = new AutoplayInput(g.World, seed: 5, BotProfile.Expert);
        g.StepUntil(() => UIManager.Instance!.GetCurrentState() == until, 40f, $"the {until} screen");
        return g;
    }

    [Fact]
    public void AWonLevel_SoundsEachPlayPickupThrowAndClearedRow_InOrder_AndTheChimeClimbsUntilAMiss()
    {
        // Two cards are held at the start. Red 7 takes one of them, blue 9 matches neither red
        // card by colour or value and joins the hand, blue 2 goes with that blue 9, and red 1 with
        // the red card left. That makes 2 + 1 cards against three plays, so the hand ends empty
        // and the level is won.
        var level = Level(string.Join(",", Row(6, "red 7"), Row(12, "blue 9"), Row(18, "blue 2"), Row(24, "red 1")), "\"red 3\", \"red 5\"");
        var g = Play(level, UIState.Finish);

        SoundCue[] expected =
        [
            SoundCue.ButtonPressed,
            SoundCue.CardPlayed, SoundCue.RowCleared, SoundCue.CardThrown,
            SoundCue.CardPickedUp,
            SoundCue.CardPlayed, SoundCue.RowCleared, SoundCue.CardThrown,
            SoundCue.CardPlayed, SoundCue.RowCleared, SoundCue.CardThrown,
            SoundCue.LevelWon,
        ];
        Assert.Equal(expected, g.Sound.Cues);
        // The miss after the first clear starts the climb again: 1, then 1 and a step up.
        var chimes = g.Sound.Effects.Where(e => e.Cue == SoundCue.RowCleared).Select(e => e.Pitch).ToArray();
        Assert.Equal([1f, 1f, ScalePitch.Major(1)], chimes);
        Assert.Equal([g.Content.Cycles[0].Music], g.Sound.Music);
    }

    [Fact]
    public void APlusTwo_SoundsADraw_AndALevelLeftWithCards_SoundsTheLoss()
    {
        // A +2 is never playable, so the hand grows from one card to three and is not empty at the
        // finish.
        var g = Play(Level(Row(6, "yellow +2"), "\"red 3\""), UIState.Lose);
        Assert.Equal([SoundCue.ButtonPressed, SoundCue.CardsDrawn, SoundCue.LevelLost], g.Sound.Cues);
    }

    [Fact]
    public void TheCoinsOfAWin_LandOnARisingPitch_OneStepPerCoin()
    {
        var g = Play(Level(Row(6, "red 7"), "\"red 3\""), UIState.Finish);
        // Pitches are read once the next button is there, not as soon as the Finish state begins,
        // so that the coins have landed.
        g.WaitForButton(GameUi.NextButtonName, 10f);

        var pitches = g.Sound.Effects.Where(e => e.Cue == SoundCue.CoinLanded).Select(e => e.Pitch).ToList();
        Assert.InRange(pitches.Count, 10, 14);
        Assert.Equal(1f, pitches[0]);
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1], $"coin {i + 1} at {pitches[i]}, after {pitches[i - 1]}");
        // Two octaves at most: the top coin still chimes, it does not whistle.
        Assert.InRange(pitches[^1], 2.5f, 4f);
    }

    [Fact]
    public void APlay_ThrowsSparksInThePlayedCardsColour_AndClearsItsRowWithABurstAcrossTheTrack()
    {
        // Play stops at the action phase with both cards still held, so the wait below can catch
        // the hand falling from two cards to one.
        var g = Play(Level(Row(6, "blue 3") + "," + Row(14, "green 2"), "\"green 3\", \"blue 5\""), UIState.ActionPhase);
        var hand = Game.Scripts.Gameplay.Character.Player.Instance!._hand!;
        List<(string Name, Platform.Color Color, float Width)> seen = new();
        g.StepUntil(() => hand.CardsAmount.Value == 1, 10f, "the first play");
        g.Step();
        foreach (var ps in g.World.FindObjectsOfType<ParticleSystem>())
            if (ps.GameObject.Name is "HitCorrect" or "RowClear") seen.Add((ps.GameObject.Name, ps.StartColor, ps.Shape.BoxSize.X));

        var blue = CardPalette.Spark(Game.Scripts.Gameplay.Cards.CardColor.Blue);
        Assert.Contains(seen, s => s.Name == "HitCorrect" && s.Color == blue);
        Assert.Contains(seen, s => s.Name == "RowClear" && s.Color == blue && s.Width >= GameContent.TrackHalfWidth * 2f);
        // The row at z 14 is still ahead, so the blue row's burst is the only one.
        Assert.Equal(1, g.World.FindObjectsOfType<ParticleSystem>().Count(ps => ps.GameObject.Name == "RowClear"));
    }

    [Fact]
    public void BlackCards_SparkInAColourThatShowsAgainstTheTrack()
    {
        var spark = CardPalette.Spark(Game.Scripts.Gameplay.Cards.CardColor.Black);
        // Plain black would add up to 0 here.
        Assert.True(spark.R + spark.G + spark.B > 1.2f, $"black sparks are {spark}");
    }
}
