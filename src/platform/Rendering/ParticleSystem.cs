using System.Numerics;

namespace Platform.Rendering;

/// <summary>A value drawn uniformly between two bounds for each new particle; one number converts to a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);
    public float Sample(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>Particles emitted at once when the system's cycle time reaches <see cref="TimeSeconds"/> (every cycle when looping).</summary>
public readonly record struct ParticleBurst(float TimeSeconds, int Count);

/// <summary>What a system does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction { None, Destroy, Deactivate }

public enum ParticleShapeKind { Cone, Sphere, Box }

/// <summary>
/// Where particles start and which way they fly, in the object's local space. Cone: from a disc of
/// <see cref="Radius"/> across the local z axis, spreading up to <see cref="AngleDegrees"/> from +z. Sphere: from inside a
/// ball of <see cref="Radius"/>, outwards. Box: from inside <see cref="BoxSize"/>, along +z.
/// </summary>
public sealed class ParticleShape
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    public float AngleDegrees { get; set; } = 25f;
    public float Radius { get; set; } = 1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float Size;
    public float RotationDegrees;
    public float RotationSpeedDegrees;
    public float AgeSeconds;
    public float LifetimeSeconds;

    public readonly float NormalizedAge => LifetimeSeconds > 0f ? Math.Clamp(AgeSeconds / LifetimeSeconds, 0f, 1f) : 1f;
}

/// <summary>
/// A headless particle simulation for the renderer to draw. Each frame, scaled by <see cref="SimulationSpeed"/>:
/// live particles age, fall by gravity and move; then, while emitting, bursts whose time is crossed and the
/// continuous rate add new ones (at most <see cref="MaxParticles"/> alive, further ones are dropped).
/// A cycle lasts <see cref="DurationSeconds"/>; a looping system starts the next one, a non-looping one stops
/// emitting. Once it has stopped (so, or by <see cref="Stop"/>) and no particle is left, it performs its
/// <see cref="StopAction"/>. Particles live in world space: moving the object later does not drag them along.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    private const float Slack = 1e-4f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    // Motion is stepped only when someone looks (the renderer, a test): each frame's step, its time and its pull of
    // gravity, is kept, and each particle takes the steps it has not taken yet, in order and with the very same sums,
    // when the particles are read. Ageing stays per frame: it decides when a particle dies, and so the count, the room
    // left for new particles and the end of the system. A headless run never pays for the motion.
    // Steps are counted from the last time every particle had taken them all; equal steps in a row are kept as one
    // run (a headless run's frames are all alike), so a few runs hold any lifetime.
    private int[] _taken = Array.Empty<int>();
    private StepRun[] _runs = Array.Empty<StepRun>();
    private int _runCount;
    private int _steps;
    private const int KeptRuns = 8;
    private const int MostSteps = 1 << 30;

    private struct StepRun
    {
        public float Seconds, Pull;
        public int End; // one past its last step
    }
    private int _maxParticles = 1000;
    private float _cycleTime;
    private double _emitDebt;
    private bool _cycleFresh;
    private bool _emitting;
    private bool _playing;
    private bool _awaitingEnd;
    private float _duration = 5f;

    public float DurationSeconds { get => _duration; set => _duration = float.IsFinite(value) ? MathF.Max(0.001f, value) : 5f; }
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the object becomes active, unless already playing.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles per second while emitting; 0 leaves only the bursts.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public FloatRange StartRotation { get; set; } = 0f;
    public FloatRange RotationSpeed { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplied with the start colour over each particle's life; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiple of 9.81 units/s² pulling particles down the world y axis.</summary>
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; } = new();
    /// <summary>Multiplies the frame time of the whole simulation; 0 freezes it (negative reads as 0).</summary>
    public float SimulationSpeed { get; set; } = 1f;
    public ParticleStopAction StopAction { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length == 0) return;
            Array.Resize(ref _particles, value);
            Array.Resize(ref _taken, value);
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping system has finished and its last particle died.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Emitting or still showing particles; a destroyed system never is (so this implies the component's own liveness).</summary>
    public new bool IsAlive => base.IsAlive && (_emitting || _count > 0);
    public int ParticleCount => _count;
    /// <summary>The live particles, valid until the next frame step.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            TakeSteps();
            return _particles.AsSpan(0, _count);
        }
    }
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTimeSeconds => _cycleTime;

    public Color ColorOf(in Particle p)
    {
        if (ColorOverLifetime == null) return p.StartColor;
        var g = ColorOverLifetime.Evaluate(p.NormalizedAge);
        return new Color(p.StartColor.R * g.R, p.StartColor.G * g.G, p.StartColor.B * g.B, p.StartColor.A * g.A);
    }

    /// <summary>Starts a new cycle from time 0 unless already playing; live particles are kept.</summary>
    public void Play()
    {
        if (_playing) return;
        // Size the buffer as the system starts rather than at its first particle, a later frame.
        SizeBuffers();
        _playing = true;
        _emitting = true;
        _awaitingEnd = false;
        _cycleTime = 0f;
        _cycleFresh = true;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        if (clear) Clear();
        if (!_playing) return;
        _playing = false;
        _emitting = false;
        _awaitingEnd = true;
    }

    public void Clear()
    {
        _count = 0;
        ForgetSteps();
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && Spawn(); i++) { }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime * (SimulationSpeed > 0f && float.IsFinite(SimulationSpeed) ? SimulationSpeed : 0f);
        if (dt > 0f)
        {
            Simulate(dt);
            if (_emitting) EmitOver(dt);
        }
        if (_awaitingEnd && _count == 0) Finish();
    }

    private void SizeBuffers()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        if (_taken.Length != _maxParticles) Array.Resize(ref _taken, _maxParticles);
        if (_runs.Length == 0) _runs = new StepRun[KeptRuns];
    }

    private void Simulate(float dt)
    {
        float pull = -Gravity * GravityModifier * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.AgeSeconds += dt;
            if (p.AgeSeconds >= p.LifetimeSeconds - Slack * 0.01f)
            {
                _particles[i] = _particles[--_count];
                _taken[i] = _taken[_count];
                continue;
            }
            i++;
        }
        if (_count == 0)
        {
            ForgetSteps();
            return;
        }
        if (_steps == MostSteps) TakeSteps();
        if (_runCount > 0 && _runs[_runCount - 1] is { } last && last.Seconds == dt && last.Pull == pull)
        {
            _runs[_runCount - 1].End = ++_steps;
            return;
        }
        if (_runCount == _runs.Length) MakeRoomForARun();
        _runs[_runCount++] = new StepRun { Seconds = dt, Pull = pull, End = ++_steps };
    }

    private void ForgetSteps()
    {
        _steps = 0;
        _runCount = 0;
    }

    /// <summary>Drops the runs every living particle has taken; when the oldest one still needs the first, all catch up.</summary>
    private void MakeRoomForARun()
    {
        int first = _steps;
        for (int i = 0; i < _count; i++) first = Math.Min(first, _taken[i]);
        int drop = 0;
        while (drop < _runCount && _runs[drop].End <= first) drop++;
        if (drop == 0)
        {
            TakeSteps();
            return;
        }
        Array.Copy(_runs, drop, _runs, 0, _runCount - drop);
        _runCount -= drop;
    }

    /// <summary>Every particle takes the steps it has not taken, as the frames gave them.</summary>
    private void TakeSteps()
    {
        if (_steps == 0) return;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            // Every run a particle still needs ends after its next step; those it has taken end at or before it.
            int k = _taken[i];
            for (int r = 0; r < _runCount; r++)
            {
                var run = _runs[r];
                var pull = new Vector3(0f, run.Pull, 0f);
                float dt = run.Seconds;
                for (; k < run.End; k++)
                {
                    p.Velocity += pull;
                    p.Position += p.Velocity * dt;
                    p.RotationDegrees += p.RotationSpeedDegrees * dt;
                }
            }
            _taken[i] = 0;
        }
        ForgetSteps();
    }

    private void EmitOver(float dt)
    {
        float remaining = dt;
        for (int guard = 0; guard < 1000; guard++)
        {
            float t0 = _cycleTime;
            float t1 = t0 + remaining;
            float end = MathF.Min(t1, _duration);
            EmitBursts(t0, end, _cycleFresh);
            _cycleFresh = false;
            _emitDebt += EmissionRate * (end - t0);
            int n = (int)(_emitDebt + 1e-4);
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
            if (t1 < _duration - Slack) { _cycleTime = t1; return; }
            remaining = t1 - _duration;
            if (!Looping)
            {
                _cycleTime = _duration;
                _emitting = false;
                _awaitingEnd = true;
                return;
            }
            _cycleTime = 0f;
            _cycleFresh = true;
            if (remaining <= 0f) return;
        }
    }

    // Bursts in (t0, t1], or [t0, t1] at the start of a cycle, so each fires once per cycle.
    private void EmitBursts(float t0, float t1, bool includeStart)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            bool crossed = includeStart ? b.TimeSeconds >= t0 - Slack : b.TimeSeconds > t0 + Slack;
            if (crossed && b.TimeSeconds <= t1 + Slack) Emit(b.Count);
        }
    }

    private void Finish()
    {
        _awaitingEnd = false;
        _playing = false;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy: World.Destroy(GameObject); break;
            case ParticleStopAction.Deactivate: GameObject.SetActive(false); break;
        }
    }

    private bool Spawn()
    {
        SizeBuffers();
        if (_count >= _particles.Length) return false;
        var rnd = World.Random;
        SampleShape(rnd, out var localPos, out var localDir);
        var tr = Transform;
        ref var p = ref _particles[_count++];
        p.Position = tr.TransformPoint(localPos);
        var dir = tr.TransformDirection(localDir);
        p.Velocity = dir * StartSpeed.Sample(rnd);
        p.StartColor = StartColor;
        p.Size = StartSize.Sample(rnd);
        p.RotationDegrees = StartRotation.Sample(rnd);
        p.RotationSpeedDegrees = RotationSpeed.Sample(rnd);
        p.AgeSeconds = 0f;
        p.LifetimeSeconds = StartLifetime.Sample(rnd);
        _taken[_count - 1] = _steps; // born after this frame's step
        return true;
    }

    private void SampleShape(RandomSource rnd, out Vector3 position, out Vector3 direction)
    {
        var s = Shape;
        switch (s.Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                var dir = RandomUnit(rnd);
                position = dir * (s.Radius * MathF.Cbrt(rnd.Value));
                direction = dir;
                break;
            }
            case ParticleShapeKind.Box:
            {
                var h = s.BoxSize * 0.5f;
                position = new Vector3(rnd.Range(-h.X, h.X), rnd.Range(-h.Y, h.Y), rnd.Range(-h.Z, h.Z));
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                // A uniform point on the unit disc; its offset from the axis sets how far the direction tilts.
                float a = rnd.Range(0f, MathF.Tau);
                float r = MathF.Sqrt(rnd.Value);
                var disc = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                position = new Vector3(disc * s.Radius, 0f);
                float spread = MathF.Tan(Math.Clamp(s.AngleDegrees, 0f, 89f) * MathF.PI / 180f);
                direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                break;
            }
        }
    }

    private static Vector3 RandomUnit(RandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float a = rnd.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
