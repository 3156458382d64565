using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>
/// The lose panel: how many cards were left, with a headline chosen by how close it was, and the best so far on
/// this level (read before the game records this run, so a better run says so).
/// </summary>
public sealed class UILoseScreen : UIElement
{
    public Animator? _animator;
    internal Text? _textHeadline;
    internal Text? _textLine;
    internal Text? _textBest;
    internal Color _newBestColor = new(0.85f, 0.55f, 0.05f);
    internal Color _bestColor = new(0.35f, 0.34f, 0.45f);

    public override void Show()
    {
        var gm = GameManager.Instance;
        int left = gm?.CurLevel?.CardsLeftAtFinish ?? -1;
        var (headline, line, best, isNewBest) = TextsFor(left, gm?.BestCardsLeft);
        if (_textHeadline != null) _textHeadline.Value = headline;
        if (_textLine != null) _textLine.Value = line;
        if (_textBest != null)
        {
            _textBest.Value = best;
            _textBest.Color = isNewBest ? _newBestColor : _bestColor;
        }
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
    }

    /// <summary>The panel's three lines for a run that ended with <paramref name="left"/> cards (below 1: not counted).</summary>
    public static (string Headline, string Line, string Best, bool IsNewBest) TextsFor(int left, int? bestBefore)
    {
        if (left < 1) return ("SO CLOSE!", "Cards left at the finish line.", "", false);
        string count = left.ToString(CultureInfo.InvariantCulture);
        string headline = left == 1 ? "SO CLOSE!" : left <= 3 ? "ALMOST!" : "NOT YET!";
        string line = left == 1 ? "Just 1 card left at the finish!" : count + " cards left at the finish.";
        string best = bestBefore switch
        {
            null => left >= 4 ? "Match a colour or a number." : "",
            int b when left < b => "A new best for this level!",
            int b when left == b => "That ties your best here.",
            1 => "Your best here: 1 card left.",
            int b => "Your best here: " + b.ToString(CultureInfo.InvariantCulture) + " cards left.",
        };
        return (headline, line, best, bestBefore is int p && left < p);
    }
}

/// <summary>The lose screen: the end panel with "SO CLOSE!", the cards left, the best so far and TRY AGAIN.</summary>
internal static class LoseScreenUi
{
    public static UILoseScreen Build(World world, Transform root)
    {
        var parts = EndScreenUi.Build<UILoseScreen>(world, root, "LoseScreen", "SO CLOSE!", "Cards left at the finish line.", GameUi.Retry,
            GameUi.RetryButtonName, "TRY AGAIN", GameUi.Retry, () => UIManager.Instance?.OnRetryBtnClick());
        var lose = parts.Element;
        lose._animator = parts.Animator;
        lose._textHeadline = parts.Headline;
        lose._textLine = parts.Line;
        var best = UiFactory.Rect(world, "Best", parts.Panel.Transform, UiFactory.Center, new Vector2(0f, -10f), new Vector2(780f, 80f));
        lose._textBest = UiFactory.Text(best, "", 42f, lose._bestColor, bold: true);
        return lose;
    }
}
