using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.Languages;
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
        int? bestBefore = gm?.BestCardsLeft;
        _textHeadline?.Say(t => TextsFor(left, bestBefore, t).Headline);
        _textLine?.Say(t => TextsFor(left, bestBefore, t).Line);
        if (_textBest != null)
        {
            _textBest.Say(t => TextsFor(left, bestBefore, t).Best);
            _textBest.Color = TextsFor(left, bestBefore, World.Services.Texts).IsNewBest ? _newBestColor : _bestColor;
        }
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
    }

    /// <summary>The panel's three lines for a run that ended with <paramref name="left"/> cards (below 1: not counted).</summary>
    public static (string Headline, string Line, string Best, bool IsNewBest) TextsFor(int left, int? bestBefore, Localizer texts)
    {
        if (left < 1) return (texts.Get(TextKeys.LoseSoClose), texts.Get(TextKeys.LoseAtTheFinish), "", false);
        string headline = texts.Get(left == 1 ? TextKeys.LoseSoClose : left <= 3 ? TextKeys.LoseAlmost : TextKeys.LoseNotYet);
        string line = texts.Plural(TextKeys.LoseCardsLeft, left);
        string best = bestBefore switch
        {
            null => left >= 4 ? texts.Get(TextKeys.LoseTip) : "",
            int b when left < b => texts.Get(TextKeys.LoseNewBest),
            int b when left == b => texts.Get(TextKeys.LoseTiesBest),
            int b => texts.Plural(TextKeys.LoseBest, b),
        };
        return (headline, line, best, bestBefore is int p && left < p);
    }
}

/// <summary>The lose screen: the end panel with "SO CLOSE!", the cards left, the best so far and TRY AGAIN.</summary>
internal static class LoseScreenUi
{
    public static UILoseScreen Build(World world, Transform root)
    {
        var parts = EndScreenUi.Build<UILoseScreen>(world, root, "LoseScreen", TextKeys.LoseSoClose, TextKeys.LoseAtTheFinish, GameUi.Retry,
            GameUi.RetryButtonName, TextKeys.LoseTryAgain, GameUi.Retry, () => UIManager.Instance?.OnRetryBtnClick());
        var lose = parts.Element;
        lose._animator = parts.Animator;
        lose._textHeadline = parts.Headline;
        lose._textLine = parts.Line;
        var best = UiFactory.Rect(world, "Best", parts.Panel.Transform, UiFactory.Center, new Vector2(0f, -10f), new Vector2(780f, 80f));
        lose._textBest = UiFactory.Text(best, "", 42f, lose._bestColor, bold: true);
        return lose;
    }
}
