/*
 * Sets up the camera rig and the particle effects of the run. BuildCamera needs the finished hand,
 * because it follows an anchor among the hand's children, and it hands the speed lines and
 * confetti to the game manager. BuildWind fills the whole course with drifting specks. StarBursts
 * and Smoke return templates instead of scene objects; both get their one-shot behaviour from
 * OneShotBurst and then set their own look.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

// The variant's camera and its effects: confetti, wind, star bursts and smoke.
public static partial class VariantScene
{
    private static GameObject BuildCamera(World world, HandCardsManager hand, GameManagerFromPublisher manager)
    {
        var go = world.CreateObject("Main Camera");
        // Starts 4.2 behind the hand, the same depth as the CameraTarget anchor it will follow.
        go.Transform.LocalPosition = new Vector3(0f, 3.6f, StartZ - 4.2f);
        go.Transform.LocalRotation = Euler.ToQuaternion(24f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.ClearColor = new Color(0.62f, 0.72f, 0.98f);
        // The anchor is found by name, so renaming it in BuildHand makes First throw here.
        go.AddComponent<SimpleFollowCamera>().target = hand.Transform.Children.First(t => t.GameObject.Name == "CameraTarget");

        var lines = new List<ParticleSystem>();
        for (int side = -1; side <= 1; side += 2)
        {
            // Being children of the camera, both emitters travel with it; side gives x -1.7 and
            // then 1.7.
            var l = world.CreateObject(side < 0 ? "SpeedLinesLeft" : "SpeedLinesRight", go.Transform);
            l.Transform.LocalPosition = new Vector3(side * 1.7f, -0.4f, 7f);
            l.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
            var ps = l.AddComponent<ParticleSystem>();
            ps.EmissionRate = 18f;
            ps.StartLifetime = new FloatRange(0.35f, 0.5f);
            ps.StartSpeed = new FloatRange(14f, 18f);
            ps.StartSize = new FloatRange(0.03f, 0.05f);
            ps.StartColor = new Color(1f, 1f, 1f, 0.7f);
            ps.Shape.Kind = ParticleShapeKind.Box;
            ps.Shape.BoxSize = new Vector3(0.6f, 2.4f, 0.2f);
            // Roomy: 18 a second living at most 0.5 s keeps about 9 alive.
            ps.MaxParticles = 60;
            lines.Add(ps);
        }
        manager.speedLines = [.. lines];
        manager.confetti = Confetti(world, go.Transform);
        return go;
    }

    private static GameObject Confetti(World world, Transform camera)
    {
        var go = world.CreateObject("Confetti", camera);
        go.Transform.LocalPosition = new Vector3(0f, 1.6f, 3.5f);
        Color[] colours = [HandCardsManager.Red, HandCardsManager.Yellow, HandCardsManager.Green, HandCardsManager.Blue, Color.White];
        foreach (var colour in colours)
        {
            // One system per colour, each with its own StartColor, all under one parent so that a
            // single switch governs them.
            var ps = world.CreateObject("ConfettiColour", go.Transform).AddComponent<ParticleSystem>();
            ps.EmissionRate = 14f;
            ps.Bursts.Add(new ParticleBurst(0f, 24));
            ps.StartLifetime = new FloatRange(1.6f, 2.4f);
            ps.StartSpeed = new FloatRange(0.4f, 1.4f);
            ps.StartSize = new FloatRange(0.04f, 0.07f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.RotationSpeed = new FloatRange(-360f, 360f);
            ps.StartColor = colour;
            ps.GravityModifier = 0.12f;
            ps.Shape.Kind = ParticleShapeKind.Box;
            ps.Shape.BoxSize = new Vector3(3f, 0.2f, 1.5f);
            // The first burst of 24 plus 14 a second over 2.4 s comes to about 58, so the cap
            // leaves room.
            ps.MaxParticles = 120;
        }
        // Handed over switched off; the manager gets the parent, and activating that starts all
        // five colours.
        go.SetActive(false);
        return go;
    }

    private static void BuildWind(World world)
    {
        var go = world.CreateObject("Wind");
        // The box is centred halfway and is FinishZ long, so with 14 rows it covers z 0 to 88.5.
        // Adding rows stretches it too.
        go.Transform.LocalPosition = new Vector3(0f, 1.5f, FinishZ / 2f);
        go.AddComponent<VfxHandler>();
        var fx = world.CreateObject("WindFx", go.Transform).AddComponent<ParticleSystem>();
        fx.EmissionRate = 8f;
        fx.StartLifetime = 3f;
        fx.StartSpeed = new FloatRange(1f, 2f);
        fx.StartSize = new FloatRange(0.04f, 0.08f);
        fx.StartColor = new Color(1f, 1f, 1f, 0.5f);
        fx.Shape.Kind = ParticleShapeKind.Box;
        fx.Shape.BoxSize = new Vector3(8f, 2f, FinishZ);
    }

    /// <summary>An effect that fires one burst and then destroys itself.</summary>
    private static ParticleSystem OneShotBurst(GameObject root, float duration, int count)
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.DurationSeconds = duration;
        // With no steady emission and no looping, the burst at time 0 is all that comes out.
        // Callers set lifetime, speed, colour and shape on the returned system.
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StopAction = ParticleStopAction.Destroy;
        return ps;
    }

    /// <summary>Red, yellow, green, blue and white, in the order the star-burst indices expect.</summary>
    private static Template[] StarBursts()
    {
        (string, Color)[] kinds =
        [
            ("RedStars", HandCardsManager.Red), ("YellowStars", HandCardsManager.Yellow), ("GreenStars", HandCardsManager.Green),
            ("BlueStars", HandCardsManager.Blue), ("WhiteStars", Color.White),
        ];
        // Each lambda captures its own k, so every template keeps its colour. Position in the
        // array is the index: 2 is green, 4 is white.
        return kinds.Select(k => new Template(k.Item1, root =>
        {
            var ps = OneShotBurst(root, 0.3f, 26);
            ps.StartLifetime = new FloatRange(0.45f, 0.8f);
            ps.StartSpeed = new FloatRange(2f, 4.5f);
            ps.StartSize = new FloatRange(0.07f, 0.14f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.StartColor = k.Item2;
            ps.GravityModifier = 0.4f;
            ps.Shape.Kind = ParticleShapeKind.Sphere;
            ps.Shape.Radius = 0.2f;
        })).ToArray();
    }

    /// <summary>
    /// Each call makes a new template; BuildHand calls it once and shares the result.
    /// </summary>
    private static Template Smoke() => new("Smoke", root =>
    {
        var ps = OneShotBurst(root, 0.2f, 14);
        ps.StartLifetime = new FloatRange(0.4f, 0.7f);
        ps.StartSpeed = new FloatRange(0.4f, 1.2f);
        ps.StartSize = new FloatRange(0.12f, 0.24f);
        ps.StartColor = new Color(0.85f, 0.85f, 0.9f, 0.8f);
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.Shape.Radius = 0.15f;
    });
}
