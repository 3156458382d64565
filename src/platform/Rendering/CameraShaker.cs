using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The camera-shake facility: shakes add up, and every registered camera gets the sum each frame in
/// <see cref="Camera.ShakeOffset"/> (world units, along the camera's own right, up and forward axes) and
/// <see cref="Camera.ShakeRotationDegrees"/> (about those axes). Both are exactly zero when no shake runs.
/// Runs after the behaviours' late callbacks, so it sees where the camera rig has put the camera.
/// <para>
/// Deterministic: the noise of each shake is seeded from a source derived once from the world's seed,
/// without drawing from <see cref="World.Random"/>, so shaking never shifts the game's random sequence.
/// </para>
/// </summary>
public sealed class CameraShaker : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<ShakeInstance> _shakes = new();
    private RandomSource? _random;

    public CameraShaker(World world) : base(world) { }

    public Vector3 DefaultPositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Vector3 DefaultRotationInfluence { get; set; } = new(1f, 1f, 1f);

    public IReadOnlyList<ShakeInstance> ActiveShakes => _shakes;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The summed offsets written in the latest frame.</summary>
    public Vector3 CurrentPositionOffset { get; private set; }
    public Vector3 CurrentRotationOffset { get; private set; }

    public ShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, DefaultPositionInfluence, DefaultRotationInfluence);

    public ShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime,
        Vector3 positionInfluence, Vector3 rotationInfluence)
    {
        Check(magnitude, nameof(magnitude));
        Check(roughness, nameof(roughness));
        Check(fadeInTime, nameof(fadeInTime));
        Check(fadeOutTime, nameof(fadeOutTime));
        _random ??= new RandomSource(World.Random.Seed ^ 0x5AC3_E11E_D00D_F00DUL);
        var shake = new ShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, _random.NextUInt(), _random.Range(0f, 1000f))
        {
            PositionInfluence = positionInfluence,
            RotationInfluence = rotationInfluence,
        };
        _shakes.Add(shake);
        return shake;
    }

    private static void Check(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"Camera shake: {name} must be a finite number of at least 0.");
    }

    /// <summary>Registers the camera on <paramref name="cameraObject"/> (or the first one below it).</summary>
    public void Register(GameObject cameraObject)
    {
        var camera = FindCamera(cameraObject)
            ?? throw new ArgumentException($"'{cameraObject.Name}' carries no camera to shake.", nameof(cameraObject));
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    /// <summary>Stops shaking the camera of <paramref name="cameraObject"/> and puts it back at rest; unknown objects are ignored.</summary>
    public void Unregister(GameObject cameraObject)
    {
        var camera = FindCamera(cameraObject);
        if (camera == null || !_cameras.Remove(camera)) return;
        camera.ShakeOffset = Vector3.Zero;
        camera.ShakeRotationDegrees = Vector3.Zero;
    }

    private static Camera? FindCamera(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<Camera>() ?? go.GetComponentInChildren<Camera>(includeInactive: true);
    }

    public override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        int kept = 0;
        for (int i = 0; i < _shakes.Count; i++)
        {
            var s = _shakes[i];
            if (!s.Advance(dt, ref position, ref rotation)) continue;
            _shakes[kept++] = s;
        }
        _shakes.RemoveRange(kept, _shakes.Count - kept);
        CurrentPositionOffset = position;
        CurrentRotationOffset = rotation;

        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            var camera = _cameras[i];
            if (!camera.IsAlive) { _cameras.RemoveAt(i); continue; }
            camera.ShakeOffset = position;
            camera.ShakeRotationDegrees = rotation;
        }
    }

    public override void SceneUnloaded()
    {
        _shakes.Clear();
        _cameras.RemoveAll(static c => !c.IsAlive);
        CurrentPositionOffset = Vector3.Zero;
        CurrentRotationOffset = Vector3.Zero;
    }
}
