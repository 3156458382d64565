using System.Numerics;
using Game.Scripts.Utils;
using Platform;
using Platform.UI;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// A card's swing across the lanes: <see cref="Amplitude"/> either side of its place, one swing every
/// <see cref="PeriodSeconds"/>, starting <see cref="Phase"/> of a swing in (0 in the middle moving right, 0.25 at the right).
/// </summary>
public readonly record struct LaneSlide(float Amplitude, float PeriodSeconds, float Phase)
{
    /// <summary>The sideways offset from the card's place after this many seconds of the action phase.</summary>
    public float OffsetAt(double seconds) => Amplitude * (float)Math.Sin(2.0 * Math.PI * (seconds / PeriodSeconds + Phase));
}

/// <summary>
/// Slides its card across the lanes on the action phase's clock, moving the card's object and so its trigger volume.
/// The clock starts with the action phase and not with the level, so the time spent on the start screen does not
/// change where a card is when the hand reaches it: the same run meets the same card at the same x.
/// </summary>
internal sealed class SlideAcrossLanes : Component
{
    internal LaneSlide _slide;
    /// <summary>The card's place in its row (local x), the middle of the swing.</summary>
    internal float _baseX;

    private double _seconds;
    private bool _running;
    private readonly AllAtOnceDisposer _trash = new();

    public LaneSlide Slide => _slide;

    /// <summary>Seconds of the action phase this card has slid for.</summary>
    public double Seconds => _seconds;

    /// <summary>The card's local x after <paramref name="seconds"/> of the action phase.</summary>
    public float LocalXAt(double seconds) => _baseX + _slide.OffsetAt(seconds);

    /// <summary>The card's world x <paramref name="secondsAhead"/> from now, if its row stays where it is: for a player who reads ahead.</summary>
    public float WorldXIn(float secondsAhead) => (Transform.Parent?.Position.X ?? 0f) + LocalXAt(_seconds + Math.Max(0f, secondsAhead));

    protected override void Start()
    {
        if (GameManager.Instance is { } gm)
        {
            _running = gm.IsInAp;
            _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() => _running = true));
        }
        Place();
    }

    protected override void Update()
    {
        if (!_running) return;
        _seconds += Time.DeltaTime;
        Place();
    }

    protected override void OnDestroy() => _trash.Dispose();

    private void Place()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(LocalXAt(_seconds), p.Y, p.Z);
    }
}
