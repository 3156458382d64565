using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// Feeds the HUD from the run: the progress bar from the hand's depth between start and finish, coins for
/// the rows passed, and a place that improves as the hand empties.
/// </summary>
internal sealed class RaceTracker : Component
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
