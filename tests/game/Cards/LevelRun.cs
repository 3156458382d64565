using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Animation;

namespace Game.Tests.Cards;

/// <summary>
/// One inline level in the game scene, on the shipped catalogue: the start screen is up after construction,
/// <see cref="Start"/> presses the play button. Levels are written in the level file format.
/// </summary>
internal sealed class LevelRun
{
    public LevelRun(string levelJson, bool tutorial = false, TuningFile? tuning = null, ulong seed = 1, Platform.Settings.ISettingsStore? settings = null)
    {
        var level = GameWorld.Level(levelJson);
        var content = tutorial ? GameWorld.WithLevels([level], []) : GameWorld.WithLevels([], [level]);
        if (tuning != null) content = WithTuning(content, tuning);
        G = new GameWorld(content, seed, settings);
        G.Step(2);
    }

    public GameWorld G { get; }
    public World World => G.World;
    public Hand Hand => Player.Instance!._hand!;
    public Transform HandHolder => Player.Instance!._handHolder!;
    public CardsRowContainer Container => World.FindObjectOfType<CardsRowContainer>()!;
    public Animator HandAnimator => Hand.GameObject.GetComponent<Animator>()!;
    public Transform ThrownCards => World.FindWithTag("ThrownCardsContainer")!.Transform;
    public double Now => World.Time.TotalTime;

    /// <summary>The rows in file order.</summary>
    public CardsRow Row(int index) => Container.Transform.Children[index].GameObject.GetComponent<CardsRow>()!;

    /// <summary>The card of a row in file order, whether or not the row still counts it.</summary>
    public Card TrackCard(int row, int index) =>
        Container.Transform.Children[row].Children[index].GameObject.GetComponent<Card>()!;

    public List<FloatingDigitWidget> Digits => World.FindObjectsOfType<FloatingDigitWidget>().ToList();

    public static string DigitText(FloatingDigitWidget w) => w._text!.Value;

    public List<CardData> HandRecords => Hand.VisibleCards.Select(c => c.CardData).ToList();

    public void Start()
    {
        G.Click(GameUi.StartButtonName);
        Assert.True(GameManager.Instance!.IsInAp);
    }

    /// <summary>Puts the player back on the track at <paramref name="z"/> (and the hand at <paramref name="x"/>).</summary>
    public void PlaceHand(float z, float x)
    {
        var player = Player.Instance!.Transform;
        player.Position = new Vector3(player.Position.X, player.Position.Y, z);
        HandHolder.LocalPosition = new Vector3(x, HandHolder.LocalPosition.Y, HandHolder.LocalPosition.Z);
    }

    public static LoadedContent WithTuning(LoadedContent c, TuningFile tuning) => new()
    {
        Store = c.Store, Catalogue = c.Catalogue, PlayRule = c.PlayRule, Progression = c.Progression,
        Tutorials = c.Tutorials, Levels = c.Levels, Cycles = c.Cycles, Tuning = tuning, Shop = c.Shop, Strings = c.Strings,
    };

    public static CardData Card(string notation)
    {
        Assert.True(CardNotation.TryParse(notation, out var card, out var error), error);
        return card;
    }

    public static string Name(CardData? card) => card == null ? "none" : CardNotation.Format(card);
}
