using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// Makes a pop-up rise and fade over its short life. One that would appear on a pop-up still being read
/// (two changes in quick succession) starts a line above it, so the two never print over each other.
/// </summary>
public sealed class PopUpRise : Component
{
    public float riseUnits = 160f;
    public float seconds = 1.4f;
    /// <summary>Height of one line of pop-ups, in the parent's units; 0 lets them overlap.</summary>
    public float lineUnits = 120f;

    // Low: a pop-up fades slowly, and even a pale one shows through another printed over it.
    private const float StillReadAlpha = 0.12f;

    protected override void Start()
    {
        MoveClearOfOthers();
        Transform.TweenLocalPosition(Transform.LocalPosition + new Vector3(0f, riseUnits, 0f), seconds).SetEase(Ease.OutCubic);
        if (GetComponent<CanvasGroup>() is { } group) group.TweenAlpha(0f, seconds).SetEase(Ease.InQuad);
    }

    private void MoveClearOfOthers()
    {
        if (lineUnits <= 0f || Transform.Parent is not { } parent) return;
        var p = Transform.LocalPosition;
        var siblings = parent.Children;
        for (int pass = 0; pass < siblings.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < siblings.Count; i++)
            {
                var other = siblings[i];
                if (other == Transform || !other.GameObject.ActiveInHierarchy || other.GameObject.GetComponent<PopUpRise>() == null) continue;
                if (other.GameObject.GetComponent<CanvasGroup>() is { } g && g.Alpha < StillReadAlpha) continue;
                float y = other.LocalPosition.Y;
                if (MathF.Abs(y - p.Y) >= lineUnits) continue;
                p.Y = y + lineUnits;
                moved = true;
            }
            if (!moved) break;
        }
        Transform.LocalPosition = p;
    }
}

/// <summary>A gem on the track: touched by the hand, it flies to the HUD's gem icon.</summary>
public sealed class TrackGem : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var feedback = CollectibleVisualFeedback.Instance;
        var camera = Camera.Main(World);
        if (feedback?.canvas?.GameObject.GetComponent<Canvas>() is not { } canvas || camera == null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        feedback.ShowFeedback(canvas.ScreenToWorld(new Vector2(screen.X, screen.Y)));
    }
}

/// <summary>
/// Feeds the HUD from the run: the progress bar from the hand's depth between start and finish, coins for
/// the rows passed, and a place that improves as the hand empties.
/// </summary>
public sealed class RaceTracker : Component
{
    public Transform? hand;
    public HandCardsManager? cards;
    public float startZ;
    public float finishZ = 1f;
    public float[] rowZ = [];
    public int coinsPerRow = 5;

    private int _coins = -1;
    private int _place = -1;

    protected override void Update()
    {
        if (hand == null) return;
        float z = hand.Position.Z;
        UiHandler.ProgressBarSetValue(Math.Clamp((z - startZ) / MathF.Max(0.01f, finishZ - startZ), 0f, 1f), false);

        int passed = 0;
        foreach (var r in rowZ) if (z > r + 0.5f) passed++;
        int coins = passed * coinsPerRow;
        if (coins != _coins)
        {
            _coins = coins;
            UiHandler.CoinsSetValue = coins.ToString(CultureInfo.InvariantCulture);
        }

        int left = cards?.PlayerCards.Count ?? 0;
        int place = left <= 1 ? 0 : left <= 3 ? 1 : 2;
        if (place != _place && UiHandler.Instance is { } hud && place < hud.placeTexts.Length)
        {
            _place = place;
            hud.SetPlaceText(place);
        }
    }
}

/// <summary>Sprite names of the card faces, as the card art names them.</summary>
public static class VariantFaceArt
{
    private static readonly string[] Colours = ["red", "yellow", "green", "blue"];

    public static string SpriteName(HandCardsManager.eCardFace face)
    {
        int v = (int)face;
        if (v < 40) return $"card_{Colours[v / 10]}_{(v % 10 + 1) % 10}";
        return v == 44 ? "card_black_plus4" : $"card_{Colours[v - 40]}_plus2";
    }

    public static List<Sprite> Faces(World world) =>
        Enum.GetValues<HandCardsManager.eCardFace>().Select(f => world.Sprites.Get(SpriteName(f))).ToList();
}
