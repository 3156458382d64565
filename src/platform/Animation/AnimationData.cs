/*
 * Converts animation clips and controllers to and from JSON by way of plain data classes, which
 * hold values and check nothing themselves. Reading runs from ReadClip or ReadController through
 * Deserialize to the matching FromData, which checks the data and builds the live object. Writing
 * runs from ToJson through ToData to the serializer. The controller conversions call the clip
 * conversions for the clips they carry. Bad data surfaces as InvalidDataException, and the two
 * Read methods put the source name in front of the message. AnimationData keeps no state of its
 * own between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Platform.Animation;

// Plain data shapes for authoring clips and controllers as JSON (System.Text.Json, enums as names).

public sealed class AnimationClipData
{
    /// <summary>
    /// FromData rejects a blank clip name, because states find their clip by this text. Within one
    /// controller the names must differ, compared ordinally, so "Run" and "run" are two clips.
    /// </summary>
    public string Name { get; set; } = "";
    /// <summary>0: the time of the last key or event.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<CurveData> Curves { get; set; } = new();
    public List<EventData> Events { get; set; } = new();
}

public sealed class CurveData
{
    /// <summary>'/'-separated names below the animated object; "" is the object itself.</summary>
    public string Path { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    public List<KeyData> Keys { get; set; } = new();
}

public sealed class KeyData
{
    /// <summary>
    /// Keys may be listed in any order: AnimationClip.Curve sorts them by time and keeps the listed
    /// order for equal times, which makes a jump.
    /// </summary>
    public float Time { get; set; }
    /// <summary>Three numbers for position, rotation (Euler degrees) and scale; one for alpha and active (0 or 1).</summary>
    public float[] Value { get; set; } = Array.Empty<float>();
    /// <summary>
    /// Has no effect on an Active curve, whose keys FromData always builds with the Step ease.
    /// </summary>
    public KeyEase Ease { get; set; }
}

public sealed class EventData
{
    public float Time { get; set; }
    public string Method { get; set; } = "";
    /// <summary>At most one of the three arguments may be given.</summary>
    public string? String { get; set; }
    /// <summary>
    /// Nullable so that 0 still counts as a given argument; only null means the event carries no
    /// int.
    /// </summary>
    public int? Int { get; set; }
    public float? Float { get; set; }
}

public sealed class AnimatorControllerData
{
    public string Name { get; set; } = "";
    public List<ParameterData> Parameters { get; set; } = new();
    public List<StateData> States { get; set; } = new();
    public string? DefaultState { get; set; }
    public List<TransitionData> Transitions { get; set; } = new();
    /// <summary>Clips the states name; states may also name clips supplied by the caller.</summary>
    public List<AnimationClipData> Clips { get; set; } = new();
}

public sealed class ParameterData
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public float Default { get; set; }
}

public sealed class StateData
{
    public string Name { get; set; } = "";
    public string? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>
    /// Null means not given, which is distinct from false; FromData hands it to AddState unchanged.
    /// </summary>
    public bool? Loop { get; set; }
}

public sealed class TransitionData
{
    /// <summary>Null or "*": from any state.</summary>
    public string? From { get; set; }
    public string To { get; set; } = "";
    public List<ConditionData> Conditions { get; set; } = new();
    public float? ExitTime { get; set; }
    public float Duration { get; set; }
    public bool CanTransitionToSelf { get; set; }
}

public sealed class ConditionData
{
    public string Parameter { get; set; } = "";
    public ConditionMode Mode { get; set; }
    public float Threshold { get; set; }
}

// Generated serializers, so a trimmed program reads clips without reflection.
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(AnimatorControllerData))]
[JsonSerializable(typeof(AnimationClipData))]
internal sealed partial class AnimationJsonContext : JsonSerializerContext;

/// <summary>Conversions between the data shapes and clips/controllers, and JSON reading with errors that say where.</summary>
internal static class AnimationData
{
    /// <summary>
    /// Compared with From exactly, so a state that is itself named "*" cannot be the source of a
    /// transition read from data.
    /// </summary>
    public const string AnyState = "*";

    /// <summary>Reads a controller from JSON; <paramref name="source"/> (a file name) leads every error message.</summary>
    public static AnimatorController ReadController(string json, string source, IReadOnlyDictionary<string, AnimationClip>? clips = null)
    {
        // Stays outside the try because Deserialize already puts the source in its messages;
        // inside, the name would appear twice.
        var data = Deserialize<AnimatorControllerData>(json, source);
        try { return FromData(data, clips); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"{source}: {ex.Message}", ex); }
    }

    public static AnimationClip ReadClip(string json, string source)
    {
        var data = Deserialize<AnimationClipData>(json, source);
        try { return FromData(data); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"{source}: {ex.Message}", ex); }
    }

    public static string ToJson(AnimatorController controller) => JsonSerializer.Serialize(ToData(controller), AnimationJsonContext.Default.AnimatorControllerData);
    public static string ToJson(AnimationClip clip) => JsonSerializer.Serialize(ToData(clip), AnimationJsonContext.Default.AnimationClipData);

    /// <summary>
    /// T must be a type the generated context knows, or GetTypeInfo gives null and the call fails.
    /// To read another root type, add a JsonSerializable attribute for it to AnimationJsonContext.
    /// </summary>
    private static T Deserialize<T>(string json, string source) where T : class
    {
        try
        {
            var info = (JsonTypeInfo<T>)AnimationJsonContext.Default.GetTypeInfo(typeof(T))!;
            // The JSON text "null" parses without error but yields no object. This exception is
            // not a JsonException, so the catch below does not wrap it again.
            return JsonSerializer.Deserialize(json, info) ?? throw new InvalidDataException($"{source}: the file holds null, not an object.");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Checks run from the outside in, so a message can name the clip, then the curve or event,
    /// then the key. The clip is returned only after everything has passed; a failure midway leaves
    /// the caller with nothing half built.
    /// </summary>
    public static AnimationClip FromData(AnimationClipData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string clip = $"clip '{data.Name}'";
        if (string.IsNullOrWhiteSpace(data.Name)) throw new InvalidDataException("A clip has no name.");
        // Length 0 is allowed and makes the clip end at its last key or event. A negative length
        // is refused here, although the AnimationClip constructor would read it as 0.
        if (!float.IsFinite(data.Length) || data.Length < 0f) throw new InvalidDataException($"{clip}: length {data.Length} must be finite and 0 or more.");
        var result = new AnimationClip(data.Name, data.Length, data.Loop);
        // The property initializers do not help when the JSON says null outright, so a null list
        // is read here as an empty one.
        var curves = data.Curves ?? new();
        for (int c = 0; c < curves.Count; c++)
        {
            var cd = curves[c] ?? throw new InvalidDataException($"{clip}: curve {c} is null.");
            string where = $"{clip}: curve {c} ({cd.Property} of '{cd.Path}')";
            // An enum variable can hold a number that has no named member, so the value is checked
            // before the key width is chosen from it.
            if (!Enum.IsDefined(cd.Property)) throw new InvalidDataException($"{where}: unknown property.");
            int width = cd.Property is AnimatedProperty.Alpha or AnimatedProperty.Active ? 1 : 3;
            var keysData = cd.Keys ?? new();
            if (keysData.Count == 0) throw new InvalidDataException($"{where} has no keys.");
            var keys = new Keyframe[keysData.Count];
            for (int k = 0; k < keys.Length; k++)
            {
                var kd = keysData[k] ?? throw new InvalidDataException($"{where}: key {k} is null.");
                var v = kd.Value ?? Array.Empty<float>();
                // The count must match exactly: an Alpha key with [1, 0, 0] fails with "has 3
                // value(s); Alpha takes 1", and a Scale key with [2] fails too, rather than being
                // spread over three axes.
                if (v.Length != width) throw new InvalidDataException($"{where}: key {k} has {v.Length} value(s); {cd.Property} takes {width}.");
                if (!float.IsFinite(kd.Time) || kd.Time < 0f) throw new InvalidDataException($"{where}: key {k} has time {kd.Time}; it must be finite and 0 or more.");
                if (v.Any(x => !float.IsFinite(x))) throw new InvalidDataException($"{where}: key {k} has a value that is not a finite number.");
                if (!Enum.IsDefined(kd.Ease)) throw new InvalidDataException($"{where}: key {k} has an unknown ease.");
                // A single number travels in X, with Y and Z at 0; ToData reads it back from X.
                var value = width == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector3(v[0], 0, 0);
                // Active is an on/off value with nothing between its keys to blend, so its ease is
                // forced to Step, as the fluent Active method does.
                keys[k] = new Keyframe(kd.Time, value, cd.Property == AnimatedProperty.Active ? KeyEase.Step : kd.Ease);
            }
            result.Curve(cd.Path ?? "", cd.Property, keys);
        }
        var events = data.Events ?? new();
        for (int e = 0; e < events.Count; e++)
        {
            var ed = events[e] ?? throw new InvalidDataException($"{clip}: event {e} is null.");
            string where = $"{clip}: event {e} ('{ed.Method}')";
            if (string.IsNullOrWhiteSpace(ed.Method)) throw new InvalidDataException($"{clip}: event {e} has no method name.");
            if (!float.IsFinite(ed.Time) || ed.Time < 0f) throw new InvalidDataException($"{where}: time {ed.Time} must be finite and 0 or more.");
            // Counts what is present, not what is non-zero: Int 0 with Float 0 gives 2 and is
            // refused, while an empty String alone gives 1 and is accepted.
            int args = (ed.String != null ? 1 : 0) + (ed.Int != null ? 1 : 0) + (ed.Float != null ? 1 : 0);
            if (args > 1) throw new InvalidDataException($"{where} gives {args} arguments; at most one of String, Int and Float.");
            // Add inserts by time, so events may be listed in any order; those at the same time
            // fire-order as listed in the data.
            result.Add(ed.String != null ? AnimationEvent.WithString(ed.Time, ed.Method, ed.String)
                : ed.Int is int i ? AnimationEvent.WithInt(ed.Time, ed.Method, i)
                : ed.Float is float f ? AnimationEvent.WithFloat(ed.Time, ed.Method, f)
                : new AnimationEvent(ed.Time, ed.Method));
        }
        return result;
    }

    public static AnimationClipData ToData(AnimationClip clip)
    {
        // LengthSeconds is the effective length, not the stored setting. A clip left at 0 whose
        // last key is at 1.5 is written with Length 1.5, and once read back that length is fixed
        // and no longer follows keys added later.
        var d = new AnimationClipData { Name = clip.Name, Length = clip.LengthSeconds, Loop = clip.Loop };
        foreach (var c in clip.Curves)
        {
            // Must agree with the width chosen in FromData, or written clips would be refused when
            // read. A new single-number property has to be added in both places.
            bool wide = c.Property is not (AnimatedProperty.Alpha or AnimatedProperty.Active);
            d.Curves.Add(new CurveData
            {
                Path = c.Path,
                Property = c.Property,
                Keys = c.Keys.Select(k => new KeyData
                {
                    Time = k.Time,
                    Value = wide ? new[] { k.Value.X, k.Value.Y, k.Value.Z } : new[] { k.Value.X },
                    Ease = k.Ease,
                }).ToList(),
            });
        }
        foreach (var e in clip.Events)
            d.Events.Add(new EventData
            {
                Time = e.Time,
                Method = e.MethodName,
                String = e.Argument == AnimationEventArgument.String ? e.StringArgument : null,
                Int = e.Argument == AnimationEventArgument.Int ? e.IntArgument : null,
                Float = e.Argument == AnimationEventArgument.Float ? e.FloatArgument : null,
            });
        return d;
    }

    /// <summary>
    /// The order matters: clips come first because states look them up, then parameters, states and
    /// transitions, and Validate runs last on the finished controller.
    /// </summary>
    public static AnimatorController FromData(AnimatorControllerData data, IReadOnlyDictionary<string, AnimationClip>? clips = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        string name = string.IsNullOrWhiteSpace(data.Name) ? "controller" : data.Name;
        var own = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var cd in data.Clips ?? new())
        {
            var clip = FromData(cd ?? throw new InvalidDataException($"controller '{name}': a clip entry is null."));
            // The clip's name is the lookup key, so a second clip of the same name would leave it
            // unclear which one a state means.
            if (!own.TryAdd(clip.Name, clip)) throw new InvalidDataException($"controller '{name}': clip '{clip.Name}' is defined twice.");
        }
        var c = new AnimatorController(name) { DefaultState = data.DefaultState };
        foreach (var p in data.Parameters ?? new())
        {
            if (p == null || !Enum.IsDefined(p.Type)) throw new InvalidDataException($"controller '{name}': parameter '{p?.Name}' has an unknown type.");
            c.AddParameter(new AnimatorParameter(p.Name, p.Type, p.Default));
        }
        foreach (var s in data.States ?? new())
        {
            if (s == null) throw new InvalidDataException($"controller '{name}': a state entry is null.");
            AnimationClip? clip = null;
            // The controller's own clips are searched before the caller's, so on a shared name its
            // own wins. A state with a null or empty clip name skips the lookup and is added with
            // no clip.
            if (!string.IsNullOrEmpty(s.Clip) && !own.TryGetValue(s.Clip, out clip) && (clips == null || !clips.TryGetValue(s.Clip, out clip)))
                throw new InvalidDataException($"controller '{name}': state '{s.Name}' names clip '{s.Clip}', which is not defined.");
            c.AddState(s.Name, clip, s.Speed, s.Loop);
        }
        foreach (var t in data.Transitions ?? new())
        {
            if (t == null) throw new InvalidDataException($"controller '{name}': a transition entry is null.");
            var tr = t.From is null or AnyState ? c.AddAnyStateTransition(t.To) : c.AddTransition(t.From, t.To);
            foreach (var cond in t.Conditions ?? new())
            {
                if (cond == null || !Enum.IsDefined(cond.Mode)) throw new InvalidDataException($"controller '{name}': transition {tr} has a bad condition.");
                tr.When(cond.Parameter, cond.Mode, cond.Threshold);
            }
            // Without a value AtExitTime is not called at all; an exit time of 0 is still passed
            // on.
            if (t.ExitTime is float e) tr.AtExitTime(e);
            tr.WithDuration(t.Duration).AllowTransitionToSelf(t.CanTransitionToSelf);
        }
        // Rethrown as InvalidDataException so that callers handle one exception type and
        // ReadController can add the source name.
        try { c.Validate(); }
        catch (InvalidOperationException ex) { throw new InvalidDataException(ex.Message, ex); }
        return c;
    }

    /// <summary>
    /// Clips are written out in full, including those the caller once supplied by dictionary, so
    /// reading the result back needs no dictionary.
    /// </summary>
    public static AnimatorControllerData ToData(AnimatorController controller)
    {
        var d = new AnimatorControllerData { Name = controller.Name, DefaultState = controller.DefaultState };
        foreach (var p in controller.Parameters) d.Parameters.Add(new ParameterData { Name = p.Name, Type = p.Type, Default = p.DefaultValue });
        var clips = new HashSet<AnimationClip>();
        foreach (var s in controller.States)
        {
            d.States.Add(new StateData { Name = s.Name, Clip = s.Clip?.Name, Speed = s.Speed, Loop = s.Loop });
            // Clips are told apart by instance, so one shared by two states is written once.
            // Writing it twice would make FromData refuse the result as defined twice.
            if (s.Clip != null && clips.Add(s.Clip)) d.Clips.Add(ToData(s.Clip));
        }
        foreach (var t in controller.Transitions)
            d.Transitions.Add(new TransitionData
            {
                From = t.From,
                To = t.To,
                Conditions = t.Conditions.Select(x => new ConditionData { Parameter = x.Parameter, Mode = x.Mode, Threshold = x.Threshold }).ToList(),
                ExitTime = t.ExitTime,
                Duration = t.DurationSeconds,
                CanTransitionToSelf = t.CanTransitionToSelf,
            });
        return d;
    }
}
