using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Face = HandCardsManager.eCardFace;

/// <summary>The variant runner's scene: a short track of card rows, the hand, the camera and the HUD.</summary>
public static partial class VariantScene
{
    public const string Name = "Variant";

    public const float StartZ = 0f;
    /// <summary>
    /// At HandSpeed the hand covers 5 units a second, so it reaches the first row after about 2 s
    /// and each further row 1.1 s later.
    /// </summary>
    public const float FirstRowZ = 10f;
    public const float RowSpacing = 5.5f;
    /// <summary>
    /// At 0.2 a frame, changing lane takes 7 frames of full input, about 0.23 s at 30 frames a
    /// second, well inside the 1.1 s between rows.
    /// </summary>
    public const float LaneX = 1.4f;
    public const float HandSpeed = 5f;
    /// <summary>Sideways step per frame at full input; the steering keys give full input at 30 frames a second.</summary>
    public const float HandSensitivity = 0.2f;
    /// <summary>Just past the outer lanes: the camera still shows the hand there, and the finish line spans it.</summary>
    public const float SteerLimit = LaneX + 0.15f;
    /// <summary>
    /// The outer cards end at 1.4 + 0.45 = 1.85, which leaves a margin inside the track's edge.
    /// </summary>
    private const float TrackHalfWidth = 2.3f;
    /// <summary>
    /// Used for both the rotation and the height of a track card, so that a new angle keeps its
    /// lower edge just above the track.
    /// </summary>
    private const float CardTiltDegrees = 60f;
    private static readonly Vector2 CardSize = new(0.9f, 1.3f);

    /// <summary>Left, middle and right card of each row, nearest row first.</summary>
    public static readonly Face[][] Rows =
    [
        [Face.red7, Face.blue4, Face.green1],
        [Face.yellow2, Face.addBlue2, Face.red9],
        [Face.green3, Face.yellow7, Face.blue5],
        [Face.addRed2, Face.blue8, Face.yellow4],
        [Face.red1, Face.green5, Face.addCards4],
        [Face.blue2, Face.red3, Face.yellow9],
        [Face.green8, Face.addYellow2, Face.blue6],
        [Face.yellow1, Face.red5, Face.green0],
        [Face.addGreen2, Face.blue1, Face.red8],
        [Face.yellow5, Face.green2, Face.blue9],
        [Face.red6, Face.addCards4, Face.yellow3],
        [Face.blue7, Face.green6, Face.red0],
        [Face.yellow8, Face.addBlue2, Face.green4],
        [Face.red2, Face.blue0, Face.yellow6],
    ];

    /// <summary>
    /// Top card first. In the first row red7 matches red4 by colour and blue4 by digit, while
    /// green1 is added to the hand.
    /// </summary>
    public static readonly Face[] StartingHand = [Face.red4, Face.yellow4, Face.blue3, Face.green7, Face.red2];

    /// <summary>
    /// Rows count from 0: row 0 lies at 10 and row 13, the last of the fourteen, at 81.5.
    /// </summary>
    public static float RowZ(int row) => FirstRowZ + row * RowSpacing;
    /// <summary>
    /// With fourteen rows the finish lies at 88.5. It is worked out from Rows, so a longer table
    /// moves it.
    /// </summary>
    public static float FinishZ => RowZ(Rows.Length - 1) + 7f;

    /// <summary>
    /// The order matters in places. The faces come first because the card manager, the rows and the
    /// hand all use them; the hand comes before the camera, which looks up a child of it; and the
    /// tracker comes last because it takes the hand and the row positions.
    /// </summary>
    public static void Build(World world)
    {
        world.RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.98f);
        // One list serves the card manager, the track cards and the hand. CardOnTrack compares
        // sprites by reference, so a second set of equal sprites would leave the cards unknown.
        var faces = VariantFaceArt.Faces(world);

        var cardsManager = world.CreateObject("CardsManager").AddComponent<CardsManager>();
        cardsManager.cardFaces = faces;

        var stars = StarBursts();
        var manager = world.CreateObject("GameManagerFromPublisher").AddComponent<GameManagerFromPublisher>();
        manager.starBurstTemplates = stars;

        BuildTrack(world);
        var rowZ = BuildRows(world, faces);
        BuildGems(world);
        BuildFinish(world);
        var hand = BuildHand(world, faces);
        BuildCamera(world, hand, manager);
        BuildWind(world);
        BuildHud(world);

        var tracker = world.CreateObject("RaceTracker").AddComponent<RaceTracker>();
        tracker.hand = hand.Transform;
        tracker.cards = hand;
        tracker.startZ = StartZ;
        tracker.finishZ = FinishZ;
        tracker.rowZ = rowZ;
    }
}
