using Platform.Content;

namespace Game.Scripts.Core;

/// <summary>
/// Every limit the content check holds the content to. Within them the longest level ends within
/// <see cref="WorstLevelSeconds"/> of game time and the most cards a level can put on the track and in the hand
/// stay a few thousand, so whatever passes the check runs, ends and stays bounded. The README lists them.
/// </summary>
public static class ContentLimits
{
    public const long MaxFileBytes = ContentStore.MaxFileBytes;

    // Catalogue and progression.
    public const int MaxCatalogueKinds = 256;
    public const int MaxTutorials = 50;
    public const int MaxMainLevels = 200;
    public const int MaxCycles = 50;
    /// <summary>The last sleeve a cycle can name as its reward (sleeve 0, the plain back, is no reward).</summary>
    public const int MaxSleeve = PlayerSettings.SleeveCount - 1;
    public const int MaxLevelsInCycle = 100;
    public const int MaxCoinsPerLevel = 10_000;
    public const int MaxShopPrices = 100;
    public const int MaxPrice = 1_000_000;
    public const int MaxPickupAmount = 8;
    public const int MaxTextLength = 60;

    /// <summary>Why an authored text is too long to show, or null when it fits (or there is none).</summary>
    internal static string? TooLong(string? text) =>
        text?.Length > MaxTextLength ? $"has {text.Length} characters, more than {MaxTextLength}" : null;

    // One level.
    public const int MaxInitialHand = 30;
    public const int MaxRows = 100;
    public const int MaxCardsPerRow = 6;
    /// <summary>Cards whose rows lie within <see cref="CrowdSpan"/> of each other; bounds how many triggers overlap at one spot.</summary>
    public const int MaxCardsInCrowd = 24;
    public const float CrowdSpan = 1f;
    public const float MaxFinishZ = 300f;
    public const float MaxTrackLength = 400f;
    /// <summary>
    /// Cards drawn by a pickup wait at the world's origin until they join the hand, so the player starts at or past it
    /// and never runs back through them.
    /// </summary>
    public const float MinPlayerStartZ = 0f;
    /// <summary>The finish line, and every row, lie at least this far past the player's start.</summary>
    public const float MinRunUp = 1f;
    public const float MaxPlayerStartZ = MaxFinishZ - MinRunUp;

    // Speeds bound the time a level takes: the slowest state over the longest run.
    public const float MinSpeed = 1.5f;
    public const float MaxSpeed = 15f;

    /// <summary>
    /// A level's own multiplier on the speed states. At the fastest state it moves the hand under half a unit a
    /// fixed step, less than the depth of a card's volume and the hand's together, so no card is run through.
    /// </summary>
    public const float MinLevelSpeed = 0.5f, MaxLevelSpeed = 1.6f;

    /// <summary>A level's track width: at most the normal one, and wide enough that two cards spread by default do not overlap.</summary>
    public const float NormalTrackWidth = 2f * TrackLayout.HalfWidth;
    public const float MinTrackWidth = 0.9f;

    /// <summary>Seconds of one swing of a sliding card, and how far before a row the hand may be when it turns or appears.</summary>
    public const float MinSlidePeriod = 1f, MaxSlidePeriod = 12f;
    public const float MinNearDistance = 1f, MaxNearDistance = 40f;

    /// <summary>The longest a level within the limits can run, in game seconds, before its end screen.</summary>
    public const double WorstLevelSeconds = (MaxFinishZ - MinPlayerStartZ) / (MinSpeed * MinLevelSpeed);

    /// <summary>The most cards one level can bring into play: the track's and all that pickups can add to the hand.</summary>
    public const int WorstLevelCards = MaxRows * MaxCardsPerRow + MaxInitialHand + MaxRows * MaxPickupAmount;

    /// <summary>
    /// One tuning value's allowed range (inclusive), by its place in Game/Tuning.json, and where the value is read:
    /// a range is all the check needs, so a new tuning value is its field, its range here, and its use.
    /// </summary>
    public sealed record Range(string Place, float Min, float Max)
    {
        /// <summary>Reads the value from the tuning (a place in a section, such as "hand.stackStepY").</summary>
        internal Func<TuningFile, float>? Value { get; init; }

        /// <summary>Reads the value from each speed state (a place with no section, such as "speed").</summary>
        internal Func<SpeedStateTuning, float>? StateValue { get; init; }
    }

    /// <summary>The ranges of the tuning values; a speed state's fields hold for each of "default", "speedUp" and "slowDown".</summary>
    public static IReadOnlyList<Range> Tuning { get; } =
    [
        new("speed", MinSpeed, MaxSpeed) { StateValue = s => s.Speed },
        new("cameraFov", 20f, 120f) { StateValue = s => s.CameraFov },
        new("duration", 0f, 10f) { StateValue = s => s.Duration },
        new("inTransition", 0f, 5f) { StateValue = s => s.InTransition },
        new("steering.moveResponsiveness", 0.01f, 1f) { Value = t => t.Steering.MoveResponsiveness },
        new("steering.horizontalMovementSensitivity", 0.01f, 10f) { Value = t => t.Steering.HorizontalMovementSensitivity },
        new("steering.xMin", -TrackLayout.HalfWidth, TrackLayout.HalfWidth) { Value = t => t.Steering.XMin },
        new("steering.xMax", -TrackLayout.HalfWidth, TrackLayout.HalfWidth) { Value = t => t.Steering.XMax },
        new("steering.distanceFromCamera", 0.1f, 50f) { Value = t => t.Steering.DistanceFromCamera },
        new("hand.stackStepY", 0f, 0.05f) { Value = t => t.Hand.StackStepY },
        new("hand.sinAmplitude", 0f, 0.5f) { Value = t => t.Hand.SinAmplitude },
        new("hand.sinFrequency", 0f, 50f) { Value = t => t.Hand.SinFrequency },
        new("hand.delayBetweenMultiplePickups", 0f, 2f) { Value = t => t.Hand.DelayBetweenMultiplePickups },
        new("hand.triggerWidth", 0.05f, 2f * TrackLayout.HalfWidth) { Value = t => t.Hand.TriggerWidth },
        new("card.width", 0.05f, 1f) { Value = t => t.Card.Width },
        new("card.length", 0.05f, 1f) { Value = t => t.Card.Length },
        new("card.rightThrowZDisplacement", 0f, 20f) { Value = t => t.Card.RightThrowZDisplacement },
        new("card.jumpHeight", 0f, 10f) { Value = t => t.Card.JumpHeight },
        new("card.rotations", 0f, 20f) { Value = t => t.Card.Rotations },
        new("card.flyTime", 0.05f, 5f) { Value = t => t.Card.FlyTime },
        new("card.trackTiltDegrees", 0f, 90f) { Value = t => t.Card.TrackTiltDegrees },
        new("camera.offsetY", -10f, 10f) { Value = t => t.Camera.OffsetY },
        new("camera.offsetZ", -20f, 20f) { Value = t => t.Camera.OffsetZ },
        new("camera.pitchDegrees", -90f, 90f) { Value = t => t.Camera.PitchDegrees },
        new("camera.fieldOfView", 20f, 120f) { Value = t => t.Camera.FieldOfView },
    ];

    public static Range TuningRange(string place) =>
        Tuning.FirstOrDefault(r => r.Place == place) ?? throw new KeyNotFoundException($"no tuning range for '{place}'");
}
