using Platform;
using Platform.Rendering;

/// <summary>The wind effect: it stands still until the scene gives it a speed.</summary>
public sealed class VfxHandler : Component
{
    public ParticleSystem? windFx;

    protected override void Start()
    {
        windFx = GetComponentInChildren<ParticleSystem>();
        if (windFx != null) windFx.SimulationSpeed = 0f;
    }

    /// <summary>1 keeps the effect still, 2 plays it at normal speed.</summary>
    public void SetSpeed(float speed)
    {
        if (windFx != null) windFx.SimulationSpeed = speed - 1f;
    }

    public void Stop() => windFx?.Stop();
}
