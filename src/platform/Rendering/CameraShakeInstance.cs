using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One shake: it fades in to full strength, fades straight out again and then ends. Its offset is smooth
/// noise: <see cref="Roughness"/> is the noise frequency (lattice cells per second), <see cref="Magnitude"/>
/// the amplitude, shaped per axis by the two influences (position in world units, rotation in degrees).
/// </summary>
public sealed class ShakeInstance
{
    private enum Phase { FadingIn, FadingOut, Ended }

    private readonly uint _seed;
    private Phase _phase;
    private float _amount;
    private float _fadeOutTime;
    private float _noiseTime;

    internal ShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime, uint seed, float noiseStart)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        FadeInTime = fadeInTime;
        _fadeOutTime = fadeOutTime;
        _seed = seed;
        _noiseTime = noiseStart;
        _phase = fadeInTime > 0f ? Phase.FadingIn : Phase.FadingOut;
        _amount = fadeInTime > 0f ? 0f : 1f;
    }

    public float Magnitude { get; set; }
    public float Roughness { get; set; }
    public float FadeInTime { get; }
    public float FadeOutTime => _fadeOutTime;
    public Vector3 PositionInfluence { get; set; }
    public Vector3 RotationInfluence { get; set; }

    /// <summary>Current strength, 0..1.</summary>
    public float CurrentAmount => _amount;
    public bool IsFadingIn => _phase == Phase.FadingIn;
    public bool IsEnded => _phase == Phase.Ended;

    /// <summary>Fades out from the current strength over <paramref name="seconds"/> (0 ends the shake at the next frame).</summary>
    public void StartFadeOut(float seconds)
    {
        if (_phase == Phase.Ended) return;
        // The fade time is kept as the time of a full 1 -> 0 fade, so scale it to the strength left.
        _fadeOutTime = float.IsFinite(seconds) && seconds > 0f ? seconds / MathF.Max(_amount, 1e-6f) : 0f;
        _phase = Phase.FadingOut;
    }

    /// <summary>Advances by <paramref name="seconds"/> and adds this frame's offsets; false once the shake has ended.</summary>
    internal bool Advance(float seconds, ref Vector3 position, ref Vector3 rotation)
    {
        float left = seconds;
        if (_phase == Phase.FadingIn)
        {
            float needed = (1f - _amount) * FadeInTime;
            if (left < needed) { _amount += left / FadeInTime; left = 0f; }
            else
            {
                // Time left over after reaching full strength goes into the fade-out.
                _amount = 1f;
                _phase = Phase.FadingOut;
                left -= needed;
            }
        }
        if (_phase == Phase.FadingOut)
        {
            float needed = _amount * _fadeOutTime;
            if (left >= needed) { _amount = 0f; _phase = Phase.Ended; return false; }
            _amount -= left / _fadeOutTime;
        }

        _noiseTime += MathF.Max(0f, Roughness) * seconds;
        float a = Magnitude * _amount;
        float t = _noiseTime;
        position += a * PositionInfluence * new Vector3(
            CameraShakeNoise.Sample(t, _seed), CameraShakeNoise.Sample(t, _seed + 1), CameraShakeNoise.Sample(t, _seed + 2));
        rotation += a * RotationInfluence * new Vector3(
            CameraShakeNoise.Sample(t, _seed + 3), CameraShakeNoise.Sample(t, _seed + 4), CameraShakeNoise.Sample(t, _seed + 5));
        return true;
    }
}
