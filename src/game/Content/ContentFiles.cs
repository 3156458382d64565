namespace Game.Scripts.Core;

/// <summary>content/Game/Progression.json: which levels exist, in which order, and what a cycle is.</summary>
public sealed class ProgressionFile
{
    public List<string>? Tutorials { get; set; }
    public List<string>? Levels { get; set; }
    public int LevelsInCycle { get; set; } = 4;
    public int CoinsPerLevel { get; set; }
    public List<string>? Cycles { get; set; }
}

/// <summary>content/Game/Shop.json: the price of each upgrade level, from level 0 up.</summary>
public sealed class ShopFile
{
    public List<int>? Prices { get; set; }
}

/// <summary>content/Cycles/NAME.json: the dress of one cycle of levels.</summary>
internal sealed class CycleFile
{
    public string? Name { get; set; }
    public string? SkyTop { get; set; }
    public string? SkyBottom { get; set; }
    public string? SkyHorizon { get; set; }
    public string? FogColor { get; set; }
    public string? PreviousReward { get; set; }
    public string? FutureReward { get; set; }
    /// <summary>The card sleeve that finishing the cycle wins (1 and up); its back is then the reward picture.</summary>
    public int? Sleeve { get; set; }
    /// <summary>The cycle's music loop; left out, or any field left out, the cycle gets a tune of its own.</summary>
    public CycleMusicFile? Music { get; set; }
}

/// <summary>The generated music of a cycle: key ("C" … "B", sharps or flats), mode, tempo in bpm, melody seed.</summary>
internal sealed class CycleMusicFile
{
    public string? Key { get; set; }
    public string? Mode { get; set; }
    public int? Tempo { get; set; }
    public int? Seed { get; set; }
}

/// <summary>content/Game/Tuning.json: the values a designer sets on the game's components.</summary>
public sealed class TuningFile
{
    public SpeedStateTuning Default { get; set; } = new() { Speed = 4f, CameraFov = 60f };
    public SpeedStateTuning SpeedUp { get; set; } = new() { Speed = 6f, CameraFov = 68f, Duration = 1.2f, InTransition = 0.25f };
    public SpeedStateTuning SlowDown { get; set; } = new() { Speed = 2.2f, CameraFov = 54f, Duration = 1.0f, InTransition = 0.15f };
    public SteeringTuning Steering { get; set; } = new();
    public HandTuning Hand { get; set; } = new();
    public CardTuning Card { get; set; } = new();
    public CameraTuning Camera { get; set; } = new();
}

public sealed class SpeedStateTuning
{
    public float Speed { get; set; }
    public float CameraFov { get; set; } = 60f;
    public float Duration { get; set; }
    public float InTransition { get; set; }
}

public sealed class SteeringTuning
{
    public float MoveResponsiveness { get; set; } = 0.9f;
    public float HorizontalMovementSensitivity { get; set; } = 1.0f;
    public float XMin { get; set; } = -0.42f;
    public float XMax { get; set; } = 0.42f;
    public float DistanceFromCamera { get; set; } = 2f;
}

public sealed class HandTuning
{
    public float StackStepY { get; set; } = 0.012f;
    public float SinAmplitude { get; set; } = 0.04f;
    public float SinFrequency { get; set; } = 5f;
    public float DelayBetweenMultiplePickups { get; set; } = 0.2f;
    public string OneCardLeftText { get; set; } = "zeb";
    public float TriggerWidth { get; set; } = 0.26f;
}

public sealed class CardTuning
{
    public float Width { get; set; } = TrackLayout.DefaultCardWidth;
    public float Length { get; set; } = 0.38f;
    public float RightThrowZDisplacement { get; set; } = 2.5f;
    public int JumpHeight { get; set; } = 1;
    public float Rotations { get; set; } = 3f;
    public float FlyTime { get; set; } = 0.9f;
    /// <summary>How far track cards lean back toward the camera, in degrees (0 lies flat).</summary>
    public float TrackTiltDegrees { get; set; } = 35f;
}

public sealed class CameraTuning
{
    public float OffsetY { get; set; } = 1.5f;
    public float OffsetZ { get; set; } = -2.1f;
    public float PitchDegrees { get; set; } = 28f;
    public float FieldOfView { get; set; } = 60f;
}
