using System.Globalization;

namespace Game.Scripts.Core;

/// <summary>
/// How well the autoplay bot plays, in the limits people have: how late it sees, how far ahead it reads, how
/// fast and how exactly it moves its finger, and which mistakes it makes. The named profiles are what the
/// balance report measures levels with; the numbers are documented in the README.
/// </summary>
public sealed record BotProfile
{
    /// <summary>Name on the command line and in the report.</summary>
    public required string Name { get; init; }

    /// <summary>Seconds between what happens on the track and the bot acting on it: it plans on what it saw that long ago.</summary>
    public float ReactionSeconds { get; init; }

    /// <summary>How far ahead of the hand, in track units, it reads cards; rows further on are not seen.</summary>
    public float LookAhead { get; init; }

    /// <summary>Seconds between two choices of where to go; between them it keeps following the card it chose.</summary>
    public float ReplanSeconds { get; init; }

    /// <summary>Top finger speed, in pixels per second on a screen <see cref="ReferenceScreenHeight"/> pixels tall.</summary>
    public float PointerSpeed { get; init; }

    /// <summary>How fast the finger gets up to speed and stops, in pixels per second squared (same screen).</summary>
    public float PointerAcceleration { get; init; }

    /// <summary>Spread of where the hand ends up around the point aimed at, in track units (one standard deviation; at most twice that).</summary>
    public float AimNoise { get; init; }

    /// <summary>Share of the number cards it reads wrongly: 6 for 9, 3 for 8, 1 for 7, or blue for green, red for yellow.</summary>
    public float MisreadChance { get; init; }

    /// <summary>Share of the rows in which a card it must avoid lies in its way and it starts the dodge late.</summary>
    public float LateDodgeChance { get; init; }

    /// <summary>How much later than it could it starts a late dodge, in seconds.</summary>
    public float LateDodgeSeconds { get; init; }

    /// <summary>How much of a moving card's motion it allows for (0 aims where it saw the card, 1 where the card will be).</summary>
    public float MotionPrediction { get; init; }

    /// <summary>Pointer speeds are given for a screen this tall, and scale with the window, so the bot plays alike at any size.</summary>
    public const float ReferenceScreenHeight = 960f;

    /// <summary>Quick, far-sighted and exact; makes no mistakes of reading. Every shipped level should be won by it.</summary>
    public static readonly BotProfile Expert = new()
    {
        Name = "expert", ReactionSeconds = 0.18f, LookAhead = 10f, ReplanSeconds = 0.1f, PointerSpeed = 2600f, PointerAcceleration = 40000f,
        AimNoise = 0.008f, MisreadChance = 0f, LateDodgeChance = 0f, LateDodgeSeconds = 0f, MotionPrediction = 1f,
    };

    /// <summary>A casual player paying attention: the profile the season's curve is measured with.</summary>
    public static readonly BotProfile Person = new()
    {
        Name = "person", ReactionSeconds = 0.25f, LookAhead = 6f, ReplanSeconds = 0.15f, PointerSpeed = 1600f, PointerAcceleration = 16000f,
        AimNoise = 0.025f, MisreadChance = 0.03f, LateDodgeChance = 0.06f, LateDodgeSeconds = 0.3f, MotionPrediction = 0.6f,
    };

    /// <summary>A new or distracted player: slower, shorter-sighted, less exact and more often wrong.</summary>
    public static readonly BotProfile Clumsy = new()
    {
        Name = "clumsy", ReactionSeconds = 0.30f, LookAhead = 5.5f, ReplanSeconds = 0.2f, PointerSpeed = 1300f, PointerAcceleration = 11000f,
        AimNoise = 0.035f, MisreadChance = 0.05f, LateDodgeChance = 0.08f, LateDodgeSeconds = 0.3f, MotionPrediction = 0.3f,
    };

    public static IReadOnlyList<BotProfile> Named { get; } = [Expert, Person, Clumsy];

    public static BotProfile? Find(string name) => Named.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The profile's numbers on one line, for the report and the logs.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Name}: reaction {ReactionSeconds:0.###} s, look-ahead {LookAhead:0.#} units, re-plan {ReplanSeconds:0.###} s, pointer {PointerSpeed:0} px/s (accel {PointerAcceleration:0} px/s²), aim noise {AimNoise:0.###}, misread {MisreadChance * 100:0.#} %, late dodge {LateDodgeChance * 100:0.#} % (+{LateDodgeSeconds:0.##} s), motion prediction {MotionPrediction:0.##}");
}
