/*
 * Checks the count label attached to the hand and the floating digit made from a template. Each
 * test starts a LevelRun on a level without rows, so the count changes only when the test writes
 * CardsAmount. The count label follows that value as it changes, while the floating digit is told
 * its text directly and then animates with the frames.
 */
using Game.Scripts.Core;
using Game.Scripts.UI;
using Platform.UI;

namespace Game.Tests.Cards;

/// <summary>The count beside the hand and the floating digits it spawns.</summary>
public class HandWidgetTests
{
    /// <summary>
    /// Three cards in hand and no rows, which is why the count label first reads "3".
    /// </summary>
    private const string NoRowsLevel = """{ "title": "T", "initialHand": ["red 3", "red 8", "red 1"], "finishZ": 20, "rows": [] }""";

    /// <summary>
    /// Only gains get a sign added: 2 becomes "+2", -1 already carries its minus, and 0 stays "0".
    /// Stepping must not alter the text, and UpdateText replaces it with any string as it is.
    /// </summary>
    [Theory]
    [InlineData(2, "+2")]
    [InlineData(4, "+4")]
    [InlineData(1, "+1")]
    [InlineData(-1, "-1")]
    [InlineData(0, "0")]
    public void TheFloatingDigitShowsPlusForGainsAndThePlainNumberOtherwise(int digit, string text)
    {
        var r = new LevelRun(NoRowsLevel);
        var widget = r.World.Instantiate(GameTemplates.Current.FloatingDigit);
        widget.UpdateDigit(digit);
        Assert.Equal(text, widget._text!.Value);
        r.G.Step(5);
        Assert.Equal(text, widget._text!.Value);

        widget.UpdateText("zeb");
        Assert.Equal("zeb", widget._text!.Value);
    }

    /// <summary>
    /// After 120 frames the digit has faded and risen but still exists, so it does not destroy
    /// itself when its animation ends.
    /// </summary>
    [Fact]
    public void TheFloatingDigitAnimatesAwayButStays()
    {
        var r = new LevelRun(NoRowsLevel);
        var widget = r.World.Instantiate(GameTemplates.Current.FloatingDigit);
        widget.UpdateDigit(-1);
        var group = widget.GameObject.GetComponent<CanvasGroup>()!;
        var start = widget.Transform.Position;
        r.G.Step(120);
        Assert.True(widget.IsAlive);
        Assert.True(group.Alpha < 0.05f, $"alpha {group.Alpha}");
        Assert.True(widget.Transform.Position.Y > start.Y + 0.1f, "moves up");
    }

    /// <summary>
    /// No step is run between setting the count and checking, so the widget must react to the
    /// change itself. The list goes through zero twice in a row and on to 12 and 1, to show that
    /// the alpha comes back in full.
    /// </summary>
    [Fact]
    public void TheCountWidgetShowsTheCount_AndIsTransparentOnlyAtZero()
    {
        var r = new LevelRun(NoRowsLevel);
        var widget = r.Hand.GameObject.GetComponentInChildren<CardsAmountWidget>()!;
        var group = widget.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal("3", widget._text!.Value);
        Assert.Equal(1f, group.Alpha);

        foreach (var (count, alpha) in new[] { (0, 0f), (2, 1f), (0, 0f), (0, 0f), (12, 1f), (1, 1f) })
        {
            r.Hand.CardsAmount.Value = count;
            Assert.Equal((count.ToString(), alpha), (widget._text!.Value, group.Alpha));
        }
    }

    /// <summary>
    /// Starting up fills in the text but leaves the alpha alone, so even a count of 0 keeps the
    /// authored 0.4. Only a later change sets it: going to 5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(3, "3")]
    [InlineData(0, "0")]
    public void ACountWidgetSetUpLater_ShowsTheCurrentCount_WithItsAuthoredAlpha(int count, string text)
    {
        var r = new LevelRun(NoRowsLevel);
        r.Hand.CardsAmount.Value = count;
        var go = r.World.CreateObject("LateCount", r.Hand.Transform);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0.4f;
        var label = go.AddComponent<Text>();
        var widget = go.AddComponent<CardsAmountWidget>();
        widget._text = label;
        widget._hand = r.Hand;
        r.G.Step();

        Assert.Equal(text, label.Value);
        Assert.Equal(0.4f, group.Alpha);
        r.Hand.CardsAmount.Value = 5;
        Assert.Equal(("5", 1f), (label.Value, group.Alpha));
    }
}
