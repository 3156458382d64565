using Game.Scripts.Core;
using Game.Scripts.UI;
using Platform.UI;

namespace Game.Tests.Cards;

/// <summary>The count beside the hand and the floating digits it spawns.</summary>
public class HandWidgetTests
{
    private const string NoRowsLevel = """{ "title": "T", "initialHand": ["red 3", "red 8", "red 1"], "finishZ": 20, "rows": [] }""";

    [Theory]
    // a miss adds cards: loud, red and with a bang; a play's -1 (and a zero) in the play colour
    [InlineData(2, "+2!", true)]
    [InlineData(4, "+4!", true)]
    [InlineData(1, "+1!", true)]
    [InlineData(-1, "-1", false)]
    [InlineData(0, "0", false)]
    public void TheFloatingDigitShowsAGainAsAMissAndThePlainNumberOtherwise(int digit, string text, bool miss)
    {
        var r = new LevelRun(NoRowsLevel);
        var widget = r.World.Instantiate(GameTemplates.Current.FloatingDigit);
        widget.UpdateDigit(digit);
        Assert.Equal(text, widget._text!.Value);
        Assert.Equal(miss ? GameTemplates.MissRed : Platform.Color.White, widget._text.Color);
        r.G.Step(5);
        Assert.Equal(text, widget._text!.Value);

        widget.UpdateText("zeb");
        Assert.Equal(("zeb", Platform.Color.White), (widget._text!.Value, widget._text.Color));
    }

    /// <summary>The digit's text as the window's draw walk hands it out: its alpha and the height of its top edge, or null when not drawn.</summary>
    private static (float Alpha, float TopY)? Drawn(LevelRun r, FloatingDigitWidget widget)
    {
        (float, float)? seen = null;
        // Matches by reference, so other world-space graphics are ignored; with no match the
        // result stays null.
        r.World.UI.VisitDrawables(RenderMode.WorldSpace, (in UIDrawItem d) =>
        {
            if (ReferenceEquals(d.Graphic, widget._text)) seen = (d.FinalColor.A, d.TopLeft.Y);
        });
        return seen;
    }

    [Fact]
    public void TheFloatingDigitRisesOpaqueThenFadesOnScreen_ThenCostsNothing()
    {
        var r = new LevelRun(NoRowsLevel);
        var widget = r.World.Instantiate(GameTemplates.Current.FloatingDigit);
        widget.UpdateDigit(-1);
        r.G.Step();
        var first = Drawn(r, widget)!.Value;
        Assert.True(first.Alpha > 0.99f, $"alpha {first.Alpha}");

        r.G.Step(23); // 0.4 s: still read in full
        var early = Drawn(r, widget)!.Value;
        Assert.True(early.Alpha > 0.99f, $"alpha {early.Alpha}");
        Assert.True(early.TopY > first.TopY + 0.1f, $"rose from {first.TopY} to {early.TopY}");

        r.G.Step(18); // 0.7 s: on its way out
        Assert.InRange(Drawn(r, widget)!.Value.Alpha, 0.1f, 0.9f);

        r.G.Step(15); // past 0.9 s
        Assert.Null(Drawn(r, widget));
        // Faded: no longer drawn or called each frame, but still under its holder.
        Assert.True(widget.IsAlive);
        Assert.False(widget.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ADigitThatWouldLandOnOneStillBeingReadGoesALineAbove_OnceTheyHaveFadedTheSpotIsFreeAgain()
    {
        var r = new LevelRun(NoRowsLevel);
        var holder = r.World.CreateObject("FloatingDigits").Transform;
        var spot = new System.Numerics.Vector3(0.1f, 0.32f, 0.1f);
        FloatingDigitWidget Spawn(int digit)
        {
            var w = r.World.Instantiate(GameTemplates.Current.FloatingDigit, spot, System.Numerics.Quaternion.Identity, holder);
            w.UpdateDigit(digit);
            r.G.Step();
            return w;
        }
        var a = Spawn(-1);
        r.G.Step(5);
        var b = Spawn(-1);
        var c = Spawn(4); // same frame as the next would be: a third line
        float line = c._lineHeight;
        Assert.True(line > 0.1f, $"line {line}");
        float ya = a.Transform.LocalPosition.Y, yb = b.Transform.LocalPosition.Y, yc = c.Transform.LocalPosition.Y;
        Assert.True(yb - ya >= line * 0.99f, $"{ya} then {yb}");
        Assert.True(yc - yb >= line * 0.99f, $"{yb} then {yc}");
        // On screen too: each text's top edge above the one before by more than the text is tall.
        var (ta, tb) = (Drawn(r, a)!.Value.TopY, Drawn(r, b)!.Value.TopY);
        Assert.True(tb - ta > a._text!.FontSize * a.Transform.LocalScale.Y * 0.9f, $"tops {ta} and {tb}");

        r.G.StepUntil(() => !c.GameObject.ActiveSelf, 3f, "the digits to fade");
        var d = Spawn(-1);
        Assert.True(d.Transform.LocalPosition.Y < ya + line * 0.5f, $"{d.Transform.LocalPosition.Y} above the free spot {ya}");
    }

    [Theory]
    [InlineData(true, "LAST CARD!")]
    [InlineData(false, "zeb")] // the field's own default, for content that names no word
    public void TheLastCardIsAnnouncedInPlainWords(bool shippedTuning, string word)
    {
        // Playing red 3 on red 5 leaves one card, which triggers the announcement.
        var level = """{ "title": "T", "initialHand": ["red 3", "red 8"], "finishZ": 20, "rows": [{ "z": 4, "cards": [{ "card": "red 5", "x": 0 }] }] }""";
        var r = new LevelRun(level, tuning: shippedTuning ? null : new TuningFile());
        r.Start();
        r.G.StepUntil(() => r.Digits.Count == 1, 5f, "the play");
        Assert.Equal(word, LevelRun.DigitText(r.Digits[0]));
    }

    [Fact]
    public void TheCountWidgetShowsTheCount_AndIsTransparentOnlyAtZero()
    {
        var r = new LevelRun(NoRowsLevel);
        var widget = r.Hand.GameObject.GetComponentInChildren<CardsAmountWidget>()!;
        var group = widget.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal("3", widget._text!.Value);
        Assert.Equal(1f, group.Alpha);

        // Covers leaving zero, staying at zero and a two-digit count.
        foreach (var (count, alpha) in new[] { (0, 0f), (2, 1f), (0, 0f), (0, 0f), (12, 1f), (1, 1f) })
        {
            r.Hand.CardsAmount.Value = count;
            // No step lies between the assignment and this check, so the widget must react to the
            // change at once.
            Assert.Equal((count.ToString(), alpha), (widget._text!.Value, group.Alpha));
        }
    }

    [Theory]
    [InlineData(3, "3")]
    [InlineData(0, "0")]
    public void ACountWidgetSetUpLater_ShowsTheCurrentCount_WithItsAuthoredAlpha(int count, string text)
    {
        var r = new LevelRun(NoRowsLevel);
        // Set before the widget exists, so it has no change to react to and must read the current
        // value itself.
        r.Hand.CardsAmount.Value = count;
        var go = r.World.CreateObject("LateCount", r.Hand.Transform);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0.4f;
        var label = go.AddComponent<Text>();
        var widget = go.AddComponent<CardsAmountWidget>();
        // Both references must be in place before the step below, after which the label has to
        // show the count.
        widget._text = label;
        widget._hand = r.Hand;
        r.G.Step();

        Assert.Equal(text, label.Value);
        // Setting up leaves alpha alone, even at a count of 0; only a later change writes it, here
        // from 0.4 to 1.
        Assert.Equal(0.4f, group.Alpha);
        r.Hand.CardsAmount.Value = 5;
        Assert.Equal(("5", 1f), (label.Value, group.Alpha));
    }
}
