using System.Numerics;
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweens;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.Core;

/// <summary>
/// The game's object templates, built once from the tuning: the card, the floating digit, hit particles,
/// speed effects and the hand's animator. Data assets name templates by these names.
/// </summary>
public sealed class GameTemplates
{
    private readonly Dictionary<string, GenericAnimation> _rowAnimations = new(StringComparer.Ordinal);

    public GameTemplates(TuningFile tuning)
    {
        Card = CardTemplates.Build(tuning.Card);
        FloatingDigit = BuildFloatingDigit();
        HitCorrectParticles = BuildBurst("HitCorrect", new Color(1f, 0.86f, 0.3f), 26, 1.6f);
        HitWrongParticles = BuildBurst("HitWrong", new Color(0.55f, 0.55f, 0.6f), 18, 1.0f);
        RowClearBurst = BuildRowClearBurst();
        SpeedLines = BuildSpeedLines();
        SlowMist = BuildSlowMist();
        HandController = BuildHandController();
        TrailGradients = Enum.GetValues<CardColor>().Select(c => (c, Fade(CardPalette.Of(c)))).ToList();
        _rowAnimations["Bob"] = new MoveWithResetAnimation { _displacement = new Vector3(0f, 0.06f, 0f), _durationIn = 0.7f, _durationOut = 0.7f };
        _rowAnimations["Sway"] = new MoveWithResetAnimation { _displacement = new Vector3(0.12f, 0f, 0f), _durationIn = 1.1f, _durationOut = 1.1f, _easeInt = Ease.InOutSine, _easeOut = Ease.InOutSine };
        _rowAnimations["Pulse"] = new ScaleLoopAnimation { _duration = 0.6f, _toScale = new Vector3(1.08f, 1f, 1.08f) };
        _rowAnimations["Float"] = new LevitateAnimation { _displacement = new(new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.08f, 0f)), _rotations = new(new Vector3(0, -4, 0), new Vector3(0, 4, 0)), _duration = 0.9f };
    }

    /// <summary>The templates of the current world's game (its game scene publishes them), for data assets that name a template.</summary>
    public static GameTemplates Current => Of(World.Current);

    /// <summary>The templates <paramref name="world"/>'s game was built with.</summary>
    public static GameTemplates Of(World? world) => world?.Services.Get<GameTemplates>()
        ?? throw new InvalidOperationException("The game templates have not been built.");

    public Template<Card> Card { get; }
    public Template<FloatingDigitWidget> FloatingDigit { get; }
    public Template HitCorrectParticles { get; }
    public Template HitWrongParticles { get; }
    /// <summary>A fountain across the whole track when a play clears a row; the row tints it with the played card.</summary>
    public Template RowClearBurst { get; }
    public Template SpeedLines { get; }
    public Template SlowMist { get; }
    public AnimatorController HandController { get; }
    public List<(CardColor Color, Gradient Gradient)> TrailGradients { get; }

    /// <summary>The jolt of touching a card that cannot be played: strong enough to feel, over before the next row.</summary>
    public CameraShakeParams WrongCardShake { get; } = new() { Magnitude = 1f, Roughness = 10f, FadeInTime = 0.05f, FadeOutTime = 0.35f };

    public static IReadOnlyCollection<string> RowAnimationNames => new[] { "Bob", "Sway", "Pulse", "Float" };

    public GenericAnimation RowAnimation(string name) =>
        _rowAnimations.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"no row animation named '{name}'");

    /// <summary>The card template a rule asset names (only "Card" exists), of the current world or the one given.</summary>
    public static Template<Card> CardNamed(string? name, World? world = null)
    {
        if (name is null or CardTemplates.CardTemplateName) return Of(world ?? World.Current).Card;
        throw new KeyNotFoundException($"no card template named '{name}'");
    }

    private static Gradient Fade(Color c) => new(
        new[] { new GradientColorKey(c, 0f), new GradientColorKey(c, 1f) },
        new[] { new GradientAlphaKey(0.85f, 0f), new GradientAlphaKey(0f, 1f) });

    /// <summary>
    /// The root is the world canvas itself and carries the canvas group: the draw walk starts at a canvas, so a
    /// group above it would never fade what it draws. Wide enough for the one-card-left word.
    /// </summary>
    private static Template<FloatingDigitWidget> BuildFloatingDigit() => new("FloatingDigit", root =>
    {
        var world = root.World;
        var canvasRt = RectTransform.Ensure(root);
        root.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasRt.SizeDelta = new Vector2(520f, 110f);
        canvasRt.Pivot = UiFactory.Center;
        root.Transform.LocalScale = new Vector3(0.0022f, 0.0022f, 0.0022f);
        root.AddComponent<Billboard>();
        root.AddComponent<CanvasGroup>();
        var text = UiFactory.Text(UiFactory.Stretch(world, "Digit", root.Transform), "", 84f, Color.White, bold: true).OnTrack(8f);
        var widget = root.AddComponent<FloatingDigitWidget>();
        widget._text = text;
        widget._playColor = Color.White;
        widget._missColor = MissRed;
        // One box high: the text sits well inside it, so stacked digits keep a gap.
        widget._lineHeight = canvasRt.SizeDelta.Y * root.Transform.LocalScale.Y;
        // Opaque while it is read, then gone quickly: a digit fading from its first frame reads grey on the pale track.
        widget._animationsOnStart.Add(new FadeAwayAfter { _delay = 0.5f, _duration = 0.4f });
        widget._animationsOnStart.Add(new SingleDirectionMoveCanvasAnimation { _displacement = new Vector3(0f, 0.35f, 0.15f), _duration = 0.9f });
    });

    /// <summary>The red of the cards a miss adds, light enough to stand out from the dark outline.</summary>
    public static readonly Color MissRed = new(1f, 0.42f, 0.38f);

    private static Template BuildBurst(string name, Color color, int count, float speed) => new(name, root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.DurationSeconds = 0.6f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new Platform.Rendering.FloatRange(0.35f, 0.7f);
        ps.StartSpeed = new Platform.Rendering.FloatRange(speed * 0.5f, speed);
        ps.StartSize = new Platform.Rendering.FloatRange(0.03f, 0.07f);
        ps.StartColor = color;
        ps.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.GravityModifier = 0.6f;
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.Shape.Radius = 0.08f;
        ps.StopAction = ParticleStopAction.Destroy;
        ps.MaxParticles = count;
    });

    /// <summary>
    /// Turned so the box's +z, the way it emits, points up and on down the track: sparks rise from the row's width
    /// and fly ahead with the hand a while before they fall, rather than being left behind the camera at once.
    /// </summary>
    private static Template BuildRowClearBurst() => new("RowClear", root =>
    {
        root.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        root.Transform.LocalRotation = Euler.ToQuaternion(-62f, 0f, 0f);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.DurationSeconds = 0.9f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.StartLifetime = new Platform.Rendering.FloatRange(0.55f, 0.95f);
        ps.StartSpeed = new Platform.Rendering.FloatRange(1.6f, 3.4f);
        ps.StartSize = new Platform.Rendering.FloatRange(0.018f, 0.045f);
        ps.StartRotation = new Platform.Rendering.FloatRange(0f, 360f);
        ps.RotationSpeed = new Platform.Rendering.FloatRange(-240f, 240f);
        ps.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        ps.GravityModifier = 0.5f;
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Shape.BoxSize = new Vector3(TrackLayout.HalfWidth * 2f, 0.08f, 0.05f);
        ps.StopAction = ParticleStopAction.Destroy;
        ps.MaxParticles = 60;
    });

    private static Template BuildSpeedLines() => new("SpeedLines", root =>
    {
        root.Transform.LocalPosition = new Vector3(0f, 0.6f, 3f);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.EmissionRate = 40f;
        ps.StartLifetime = new Platform.Rendering.FloatRange(0.25f, 0.4f);
        ps.StartSpeed = new Platform.Rendering.FloatRange(-9f, -7f);
        ps.StartSize = new Platform.Rendering.FloatRange(0.015f, 0.03f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.8f);
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Shape.BoxSize = new Vector3(2.2f, 1.2f, 0.2f);
        ps.MaxParticles = 64;
    });

    private static Template BuildSlowMist() => new("SlowMist", root =>
    {
        root.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.3f);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.EmissionRate = 18f;
        ps.StartLifetime = new Platform.Rendering.FloatRange(0.5f, 0.8f);
        ps.StartSpeed = new Platform.Rendering.FloatRange(0.1f, 0.3f);
        ps.StartSize = new Platform.Rendering.FloatRange(0.06f, 0.12f);
        ps.StartColor = new Color(0.45f, 0.5f, 0.7f, 0.45f);
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.Shape.Radius = 0.25f;
        ps.MaxParticles = 48;
    });

    /// <summary>
    /// Idle; "throw" kicks the stack and lets the card go at 0.08 s; "win" lifts and spins it; "lose" flings every card.
    /// Win and lose wait for a throw in progress to let its card go first.
    /// </summary>
    private static AnimatorController BuildHandController()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Position("CardsPosition", (0f, new Vector3(0f, 0.02f, 0f)), (1f, new Vector3(0f, 0.02f, 0f)));
        var toss = new AnimationClip("Throw", 0.3f)
            .Position("CardsPosition", (0f, new Vector3(0f, 0.02f, 0f)), (0.08f, new Vector3(0f, 0.06f, 0.03f)), (0.3f, new Vector3(0f, 0.02f, 0f)))
            .Rotation("CardsPosition", (0f, Vector3.Zero), (0.08f, new Vector3(-14f, 0f, 0f)), (0.3f, Vector3.Zero))
            .Event(0.08f, nameof(Hand.OnThrowCard));
        var win = new AnimationClip("Win", 1.2f)
            .Position("CardsPosition", (0f, new Vector3(0f, 0.02f, 0f)), (0.5f, new Vector3(0f, 0.3f, 0f)), (1.2f, new Vector3(0f, 0.25f, 0f)))
            .Rotation("CardsPosition", (0f, Vector3.Zero), (1.2f, new Vector3(0f, 360f, 0f)));
        var lose = new AnimationClip("Lose", 0.6f)
            .Position("CardsPosition", (0f, new Vector3(0f, 0.02f, 0f)), (0.12f, new Vector3(0f, -0.02f, 0f)), (0.6f, new Vector3(0f, 0.02f, 0f)))
            .Event(0.12f, nameof(Hand.OnThrowCardsWhenLose));
        var c = new AnimatorController("Hand");
        c.AddTrigger(Hand.ThrowKey);
        c.AddBool(Hand.WinKey);
        c.AddBool(Hand.LoseKey);
        c.AddState("Idle", idle);
        c.AddState("Throw", toss);
        c.AddState("Win", win);
        c.AddState("Lose", lose);
        c.DefaultState = "Idle";
        c.AddTransition("Idle", "Win").WhenTrue(Hand.WinKey);
        c.AddTransition("Idle", "Lose").WhenTrue(Hand.LoseKey);
        c.AddTransition("Throw", "Win").WhenTrue(Hand.WinKey).AtExitTime(1f);
        c.AddTransition("Throw", "Lose").WhenTrue(Hand.LoseKey).AtExitTime(1f);
        c.AddTransition("Idle", "Throw").WhenTrigger(Hand.ThrowKey);
        c.AddTransition("Throw", "Throw").WhenTrigger(Hand.ThrowKey).AllowTransitionToSelf();
        c.AddTransition("Throw", "Idle").AtExitTime(1f);
        c.Validate();
        return c;
    }
}
