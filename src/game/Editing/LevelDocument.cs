using System.Collections.Immutable;
using Game.Scripts.Core;

namespace Game.Scripts.Editing;

/// <summary>A slide across the lanes, as a level file writes it.</summary>
public sealed record EditSlide(float Amplitude, float Period, float Phase);

/// <summary>One card of a row as written: its notation ("red 7"), its own x if it gives one, its own slide if any.</summary>
public sealed record EditCard(string Card, float? X = null, EditSlide? Slide = null);

/// <summary>One row as written; the optional fields are null when the file leaves them out.</summary>
public sealed record EditRow(float Z, ImmutableList<EditCard> Cards)
{
    public string? Animation { get; init; }
    public EditSlide? Slide { get; init; }
    public float? Reveal { get; init; }
    public float? Appear { get; init; }
    public string? Hint { get; init; }
}

/// <summary>
/// A level as the editor holds it: immutable, so every version an undo can return to shares what did not change
/// with the versions beside it. Fields are null where the file leaves them out, so a save writes what was there and
/// nothing more. <see cref="Spellings"/> keeps how the file wrote its numbers ("10.0" or "10"), so an unchanged value
/// is written back as it was read.
/// </summary>
public sealed record LevelDocument
{
    public string? Title { get; init; }
    /// <summary>Null when the file does not name its type (it is then a main level).</summary>
    public LevelType? Type { get; init; }
    public ImmutableList<string>? InitialHand { get; init; } = ImmutableList<string>.Empty;
    public float? Speed { get; init; }
    public float? TrackWidth { get; init; }
    public float FinishZ { get; init; }
    public float? TrackLength { get; init; }
    public float? PlayerStartZ { get; init; }
    public ImmutableList<EditRow>? Rows { get; init; } = ImmutableList<EditRow>.Empty;
    public NumberSpellings Spellings { get; init; } = NumberSpellings.None;

    public LevelType TypeOrDefault => Type ?? LevelType.Main;
    public float TrackHalfWidth => (TrackWidth ?? ContentLimits.NormalTrackWidth) / 2f;
    public float LaneScale => (TrackWidth ?? ContentLimits.NormalTrackWidth) / ContentLimits.NormalTrackWidth;
    public int RowCount => Rows?.Count ?? 0;

    /// <summary>Where a card of a row lies across the track: its own x, or its place in the default spread.</summary>
    public float XOf(int row, int card)
    {
        var r = Rows![row];
        return r.Cards[card].X ?? DefaultX(card, r.Cards.Count);
    }

    public float DefaultX(int card, int count) => (card - (count - 1) / 2f) * TrackLayout.LaneSpacing * LaneScale;

    /// <summary>The level file the game's loader and check read.</summary>
    public LevelFile ToFile() => new()
    {
        Title = Title,
        Type = TypeOrDefault,
        InitialHand = InitialHand?.ToList(),
        FinishZ = FinishZ,
        TrackLength = TrackLength,
        PlayerStartZ = PlayerStartZ ?? 0f,
        Speed = Speed,
        TrackWidth = TrackWidth,
        Rows = Rows?.Select(r => new RowFile
        {
            Z = r.Z,
            Cards = r.Cards.Select(c => new RowCardFile { Card = c.Card, X = c.X, Slide = ToFile(c.Slide) }).ToList(),
            Animation = r.Animation,
            Hint = r.Hint,
            Slide = ToFile(r.Slide),
            Reveal = r.Reveal,
            Appear = r.Appear,
        }).ToList(),
    };

    private static SlideFile? ToFile(EditSlide? s) => s == null ? null : new SlideFile { Amplitude = s.Amplitude, Period = s.Period, Phase = s.Phase };

    private static EditSlide? FromFile(SlideFile? s) => s == null ? null : new EditSlide(s.Amplitude, s.Period, s.Phase);

    /// <summary>
    /// The document of a level file; <paramref name="typePresent"/> and <paramref name="playerStartPresent"/> say whether
    /// the file wrote the two fields that have defaults, so a save writes them only if it did.
    /// </summary>
    public static LevelDocument FromFile(LevelFile file, bool typePresent = true, bool playerStartPresent = false, NumberSpellings? spellings = null) => new()
    {
        Title = file.Title,
        Type = typePresent ? file.Type : null,
        InitialHand = file.InitialHand?.ToImmutableList(),
        FinishZ = file.FinishZ,
        TrackLength = file.TrackLength,
        PlayerStartZ = playerStartPresent || file.PlayerStartZ != 0f ? file.PlayerStartZ : null,
        Speed = file.Speed,
        TrackWidth = file.TrackWidth,
        Rows = file.Rows?.Select(r => new EditRow(r.Z,
                (r.Cards ?? []).Select(c => new EditCard(c.Card, c.X, FromFile(c.Slide))).ToImmutableList())
        {
            Animation = r.Animation, Hint = r.Hint, Slide = FromFile(r.Slide), Reveal = r.Reveal, Appear = r.Appear,
        }).ToImmutableList(),
        Spellings = spellings ?? NumberSpellings.None,
    };
}

/// <summary>
/// How a file spelled its numbers, by field name and value ("z" 10 as "10.0"), and whether it writes whole numbers
/// with a point; a value the file never held is written in the file's manner.
/// </summary>
public sealed class NumberSpellings
{
    public static readonly NumberSpellings None = new(new Dictionary<(string, float), string>(), wholeWithPoint: false);

    private readonly Dictionary<(string Field, float Value), string> _spelled;

    public NumberSpellings(Dictionary<(string Field, float Value), string> spelled, bool wholeWithPoint)
    {
        _spelled = spelled;
        WholeWithPoint = wholeWithPoint;
    }

    /// <summary>The file writes a whole z or x as "10.0" (the season generator's manner) rather than "10".</summary>
    public bool WholeWithPoint { get; }

    public string Spell(string field, float value)
    {
        if (_spelled.TryGetValue((field, value), out var text)) return text;
        // The shortest text that reads back as the same float.
        string plain = value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        if (plain == "-0") plain = "0";
        if (WholeWithPoint && plain.IndexOfAny(['.', 'E', 'e']) < 0) plain += ".0";
        return plain;
    }
}
