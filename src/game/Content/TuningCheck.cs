namespace Game.Scripts.Core;

/// <summary>
/// Holds Game/Tuning.json to the ranges of <see cref="ContentLimits.Tuning"/>: every range is checked where its
/// place says, so a value with a range needs nothing here. A section's values are read only when it is there.
/// </summary>
internal static class TuningCheck
{
    private const string File = GameContent.TuningPath + ".json";

    /// <summary>The sections a range's place can start with, and what holds between their values beyond the ranges.</summary>
    private static readonly (string Name, Func<TuningFile, object?> Of, Action<TuningFile, List<ContentProblem>>? Between)[] Sections =
    [
        ("steering", t => t.Steering, (t, problems) =>
        {
            var s = t.Steering;
            if (!(s.XMin < s.XMax)) problems.Add(new(File, "steering", $"xMin ({s.XMin}) must be below xMax ({s.XMax})"));
        }),
        ("hand", t => t.Hand, (t, problems) =>
        {
            var h = t.Hand;
            if (h.OneCardLeftText == null) problems.Add(new(File, "hand.oneCardLeftText", "is null; write a short text"));
            else if (ContentLimits.TooLong(h.OneCardLeftText) is { } why) problems.Add(new(File, "hand.oneCardLeftText", why));
        }),
        ("card", t => t.Card, null),
        ("camera", t => t.Camera, null),
    ];

    public static void Check(TuningFile tuning, List<ContentProblem> problems)
    {
        void In(string place, float value, ContentLimits.Range r)
        {
            if (!(value >= r.Min && value <= r.Max)) // also refuses NaN
                problems.Add(new(File, place, $"must be between {r.Min} and {r.Max}, got {value}"));
        }
        bool Present(object? section, string place)
        {
            if (section != null) return true;
            problems.Add(new(File, place, "is null; leave the section out to take its defaults"));
            return false;
        }

        foreach (var (state, name) in new[] { (tuning.Default, "default"), (tuning.SpeedUp, "speedUp"), (tuning.SlowDown, "slowDown") })
        {
            if (!Present(state, name)) continue;
            foreach (var r in ContentLimits.Tuning)
                if (r.StateValue is { } read) In(name + "." + r.Place, read(state), r);
        }
        foreach (var (name, of, between) in Sections)
        {
            if (!Present(of(tuning), name)) continue;
            foreach (var r in ContentLimits.Tuning)
                if (r.Value is { } read && r.Place.StartsWith(name + ".", StringComparison.Ordinal)) In(r.Place, read(tuning), r);
            between?.Invoke(tuning, problems);
        }
    }
}
