using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Cards;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// A row the hand passes without a contact stays the closest incomplete row, so the help arrows would stay
/// on it for the rest of the level. The tutorials are laid out so that this cannot happen.
/// </summary>
public class TutorialLayoutTests
{
    // Steering is not exact: a contact counts as certain only this far inside the reach.
    private const float Margin = 0.01f;

    /// <summary>The stretches of hand x in the steering range where the hand meets none of the row's cards.</summary>
    internal static List<(float From, float To)> SlipWindows(LoadedRow row, LoadedContent content)
    {
        float reach = (content.Tuning.Hand.TriggerWidth + content.Tuning.Card.Width) / 2f - Margin;
        float from = content.Tuning.Steering.XMin, to = content.Tuning.Steering.XMax;
        var windows = new List<(float, float)>();
        float x = from;
        foreach (var cx in row.Cards.Select(c => c.X).Order())
        {
            if (cx - reach > x) windows.Add((x, Math.Min(cx - reach, to)));
            x = Math.Max(x, cx + reach);
            if (x >= to) break;
        }
        if (x < to) windows.Add((x, to));
        return windows.Where(w => w.Item1 < w.Item2).ToList();
    }

    private static LoadedRow Row(params float[] xs) => new(10f, xs.Select(x => (new CardData(CardColor.Red, 1), x)).ToList(), null);

    [Fact]
    public void SlipWindowsAreWhereTheHandMeetsNoCard()
    {
        var content = GameWorld.ShippedContent();
        // One card off to a side, or two cards 0.8 apart, leave room to pass; two at ±0.2 or three 0.45 apart do not.
        Assert.Equal(2, SlipWindows(Row(0f), content).Count);
        var side = Assert.Single(SlipWindows(Row(-0.3f), content));
        Assert.Equal(-0.3f + 0.25f, side.From, 3);
        Assert.Equal(content.Tuning.Steering.XMax, side.To, 3);
        var middle = Assert.Single(SlipWindows(Row(0.4f, -0.4f), content));
        Assert.Equal(-0.15f, middle.From, 3);
        Assert.Equal(0.15f, middle.To, 3);
        Assert.Empty(SlipWindows(Row(-0.2f, 0.2f), content));
        Assert.Empty(SlipWindows(Row(0.45f, -0.45f, 0f), content));
        // Cards that only just meet leave a sliver where the contact is too close to call.
        Assert.NotEmpty(SlipWindows(Row(-0.255f, 0.255f), content));
    }

    /// <summary>
    /// Every row of every tutorial spans the steering range. The one exception is a gap lesson at the end of the
    /// last tutorial: once a row is slipped past no later row gets help, so any gap row must be followed only by gap rows.
    /// </summary>
    [Fact]
    public void NoTutorialRowCanBeSlippedPastWithoutAContact_ExceptATrailingGapLesson()
    {
        var content = GameWorld.ShippedContent();
        var faults = new List<string>();
        for (int t = 0; t < content.Tutorials.Count; t++)
        {
            var level = content.Tutorials[t];
            bool last = t == content.Tutorials.Count - 1;
            var windows = level.Rows.Select(r => SlipWindows(r, content)).ToList();
            int trailingGaps = windows.AsEnumerable().Reverse().TakeWhile(w => w.Count > 0).Count();
            for (int r = 0; r < windows.Count; r++)
            {
                bool allowed = last && r >= windows.Count - trailingGaps;
                if (windows[r].Count > 0 && !allowed)
                    faults.Add($"{level.ResourcePath} rows[{r}] (z {level.Rows[r].Z}): the hand passes untouched at x " +
                        string.Join(", ", windows[r].Select(w => $"{w.From:F2}..{w.To:F2}")));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<int> Tutorials()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < GameWorld.ShippedContent().Tutorials.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>A new player who only ever steers onto a card with a help arrow wins, and finds an arrow on every row met.</summary>
    [Theory]
    [MemberData(nameof(Tutorials))]
    public void FollowingTheHelpArrowsWinsEveryTutorial_WithAnArrowOnEveryRowMet(int index)
    {
        var content = GameWorld.ShippedContent();
        var level = content.Tutorials[index];
        var g = new GameWorld(GameWorld.WithLevels([level], []));
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        var rowsWithoutArrows = new SortedSet<int>();
        var pilot = new DragPilot(g, row => ArrowTarget(g, row, rowsWithoutArrows));
        var hand = Player.Instance!._hand!;
        int wrong = 0;
        hand.SubscribeOnHitWrongCard(() => wrong++);

        g.StepUntil(() => !GameManager.Instance!.IsInAp, 60f, "the end of the level");

        Assert.True(rowsWithoutArrows.Count == 0, $"{level.ResourcePath}: no help arrow on rows {string.Join(", ", rowsWithoutArrows)}");
        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.Equal(0, wrong);
        Assert.True(pilot.DragFrames > 0);
    }

    /// <summary>The x over the arrowed card nearest the hand, clear of the row's other cards; null (and noted) when the row shows no arrow.</summary>
    internal static float? ArrowTarget(GameWorld g, int rowIndex, ISet<int> rowsWithoutArrows)
    {
        var player = Player.Instance!;
        var container = g.World.FindObjectOfType<CardsRowContainer>()!;
        var row = container.Transform.Children[rowIndex].GameObject.GetComponent<CardsRow>()!;
        var cards = row.Cards;
        if (!cards.Any(c => c.IsPickable)) return null; // already met
        float handX = player._handHolder!.Position.X;
        float reach = (g.Content.Tuning.Hand.TriggerWidth + g.Content.Tuning.Card.Width) / 2f;
        var arrowed = cards.Where(c => c._arrowWidget!._image!.Enabled).OrderBy(c => MathF.Abs(c.Transform.Position.X - handX)).FirstOrDefault();
        if (arrowed == null)
        {
            // The arrows of a row come up when the row before it is met; a row still far ahead may wait for them.
            if (row.Transform.Position.Z - player._hand!.Transform.Position.Z < 3f) rowsWithoutArrows.Add(rowIndex);
            return null;
        }
        float cx = arrowed.Transform.Position.X;
        float lo = Math.Max(player._xRestriction.From, cx - reach + 0.03f), hi = Math.Min(player._xRestriction.To, cx + reach - 0.03f);
        foreach (var other in cards.Where(c => c != arrowed))
        {
            float ox = other.Transform.Position.X;
            if (ox > cx) hi = Math.Min(hi, ox - reach - 0.03f);
            else lo = Math.Max(lo, ox + reach + 0.03f);
        }
        return (lo + hi) / 2f;
    }
}
