/*
 * Walks the tuning sections in a fixed order and appends a problem to the caller's list for each
 * broken rule. Nothing stops at the first problem, so one pass can report several. Each section
 * goes through Present before its values are read, and its numbers then go through In, which takes
 * the limits from ContentLimits. Rules that a single range can't express, such as xMin against
 * xMax, are written out beside the section they belong to.
 */
namespace Game.Scripts.Core;

/// <summary>Holds Game/Tuning.json to the ranges of <see cref="ContentLimits.Tuning"/>.</summary>
internal static class TuningCheck
{
    private const string File = GameContent.TuningPath + ".json";

    /// <summary>
    /// The tuning object itself must not be null; only its sections are tested. Existing entries in
    /// the list are kept.
    /// </summary>
    public static void Check(TuningFile tuning, List<ContentProblem> problems)
    {
        // Both bounds are allowed values. The place is what gets reported and, when no range is
        // given, also the key of the limits.
        void In(string place, float value, string? range = null)
        {
            var r = ContentLimits.TuningRange(range ?? place);
            if (!(value >= r.Min && value <= r.Max)) // also refuses NaN
                problems.Add(new(File, place, $"must be between {r.Min} and {r.Max}, got {value}"));
        }
        // On false the caller must skip the section, since reading its members would throw.
        bool Present(object? section, string place)
        {
            if (section != null) return true;
            problems.Add(new(File, place, "is null; leave the section out to take its defaults"));
            return false;
        }

        // The three states share one set of limits: a bad speedUp.speed is reported under that
        // name but measured against the range "speed".
        foreach (var (state, name) in new[] { (tuning.Default, "default"), (tuning.SpeedUp, "speedUp"), (tuning.SlowDown, "slowDown") })
        {
            if (!Present(state, name)) continue;
            In(name + ".speed", state.Speed, "speed");
            In(name + ".cameraFov", state.CameraFov, "cameraFov");
            In(name + ".duration", state.Duration, "duration");
            In(name + ".inTransition", state.InTransition, "inTransition");
        }
        if (Present(tuning.Steering, "steering"))
        {
            var s = tuning.Steering;
            In("steering.moveResponsiveness", s.MoveResponsiveness);
            In("steering.horizontalMovementSensitivity", s.HorizontalMovementSensitivity);
            In("steering.xMin", s.XMin);
            In("steering.xMax", s.XMax);
            // Two values can each be in range and still clash: 1 and 1 fails here, because equal
            // bounds are refused too.
            if (!(s.XMin < s.XMax)) problems.Add(new(File, "steering", $"xMin ({s.XMin}) must be below xMax ({s.XMax})"));
            In("steering.distanceFromCamera", s.DistanceFromCamera);
        }
        if (Present(tuning.Hand, "hand"))
        {
            var h = tuning.Hand;
            In("hand.stackStepY", h.StackStepY);
            In("hand.sinAmplitude", h.SinAmplitude);
            In("hand.sinFrequency", h.SinFrequency);
            In("hand.delayBetweenMultiplePickups", h.DelayBetweenMultiplePickups);
            In("hand.triggerWidth", h.TriggerWidth);
            // Null is tested first so that Length can be read; an empty text passes, as does one
            // of exactly MaxTextLength.
            if (h.OneCardLeftText == null) problems.Add(new(File, "hand.oneCardLeftText", "is null; write a short text"));
            else if (h.OneCardLeftText.Length > ContentLimits.MaxTextLength)
                problems.Add(new(File, "hand.oneCardLeftText", $"has {h.OneCardLeftText.Length} characters, more than {ContentLimits.MaxTextLength}"));
        }
        if (Present(tuning.Card, "card"))
        {
            var c = tuning.Card;
            In("card.width", c.Width);
            In("card.length", c.Length);
            In("card.rightThrowZDisplacement", c.RightThrowZDisplacement);
            In("card.jumpHeight", c.JumpHeight);
            In("card.rotations", c.Rotations);
            In("card.flyTime", c.FlyTime);
            In("card.trackTiltDegrees", c.TrackTiltDegrees);
        }
        if (Present(tuning.Camera, "camera"))
        {
            // These strings also select the limits, so renaming one changes the lookup as well as
            // the message.
            var c = tuning.Camera;
            In("camera.offsetY", c.OffsetY);
            In("camera.offsetZ", c.OffsetZ);
            In("camera.pitchDegrees", c.PitchDegrees);
            In("camera.fieldOfView", c.FieldOfView);
        }
    }
}
