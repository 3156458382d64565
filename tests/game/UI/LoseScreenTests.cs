/*
 * Checks the words of the lose panel and the best result kept between tries. The two theories call
 * UILoseScreen.TextsFor directly with the shipped strings, so they need no running game. The two
 * facts run a GameWorld over a MemorySettingsStore, end levels through CompleteLevel, and read
 * both the panel and the stored keys. A second world built on the same store stands for a restart
 * of the game, and GameManager.Instance is then read as that newer world's manager.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Languages;
using Platform.Settings;

namespace Game.Tests.UI;

/// <summary>The lose panel says how many cards were left, how close that was, and the best so far on the level.</summary>
public class LoseScreenTests
{
    /// <summary>
    /// The rows pin the steps of the headline: 1 is SO CLOSE, 2 and 3 are ALMOST, 4 and more are
    /// NOT YET. A null best means no earlier loss on the level; the colour-or-number tip then
    /// appears for 12 cards but not for 3. Equal to the best is a tie, not a new best: 4 after 4
    /// gives False.
    /// </summary>
    [Theory]
    // cards left, best before -> headline | line | best line | told as a new best
    [InlineData(1, null, "SO CLOSE!|Just 1 card left at the finish!||False")]
    [InlineData(3, null, "ALMOST!|3 cards left at the finish.||False")]
    [InlineData(12, null, "NOT YET!|12 cards left at the finish.|Match a colour or a number.|False")]
    [InlineData(2, 3, "ALMOST!|2 cards left at the finish.|A new best for this level!|True")]
    [InlineData(4, 4, "NOT YET!|4 cards left at the finish.|That ties your best here.|False")]
    [InlineData(6, 1, "NOT YET!|6 cards left at the finish.|Your best here: 1 card left.|False")]
    [InlineData(2, 1, "ALMOST!|2 cards left at the finish.|Your best here: 1 card left.|False")]
    [InlineData(9, 5, "NOT YET!|9 cards left at the finish.|Your best here: 5 cards left.|False")]
    [InlineData(-1, 2, "SO CLOSE!|Cards left at the finish line.||False")] // ended without a count: the test button
    public void TheWordsFollowHowCloseItWasAndTheBestBefore(int left, int? best, string expected)
    {
        // A null best line is formatted as nothing, which is why rows without one show two bars in
        // a row.
        var (headline, line, bestLine, isNew) = UILoseScreen.TextsFor(left, best, Texts("en"));
        Assert.Equal(expected, $"{headline}|{line}|{bestLine}|{isNew}");
    }

    /// <summary>
    /// Both numbers in a row are counted separately: 22 left with a best of 21 needs "карты" in one
    /// line and "карта" in the other.
    /// </summary>
    [Theory]
    // Russian counts in three forms: 1, 21 (one); 2-4, 22-24 (few); 5-20, 25-30 (many). French counts 0 and 1 as one.
    [InlineData("ru", 1, 5, "ТАК БЛИЗКО!|На финише осталась всего 1 карта!|Новый рекорд этого уровня!")]
    [InlineData("ru", 3, 2, "ПОЧТИ!|На финише остались 3 карты.|Твой рекорд здесь: 2 карты.")]
    [InlineData("ru", 12, 11, "ЕЩЁ НЕ ВСЁ!|На финише осталось 12 карт.|Твой рекорд здесь: 11 карт.")]
    [InlineData("ru", 22, 21, "ЕЩЁ НЕ ВСЁ!|На финише остались 22 карты.|Твой рекорд здесь: 21 карта.")]
    [InlineData("de", 2, 1, "FAST!|2 Karten waren im Ziel übrig.|Dein Bestwert hier: 1 Karte übrig.")]
    [InlineData("fr", 1, 4, "SI PRÈS\u202F!|Plus que 1 carte à l’arrivée\u202F!|Nouveau record pour ce niveau\u202F!")]
    public void EachLanguageCountsTheCardsLeftInItsOwnForms(string language, int left, int best, string expected)
    {
        var (headline, line, bestLine, _) = UILoseScreen.TextsFor(left, best, Texts(language));
        Assert.Equal(expected, $"{headline}|{line}|{bestLine}");
    }

    private static Localizer Texts(string language)
    {
        // The tables are the game's shipped ones, so rewording a string there means changing the
        // expected rows here. The assert makes a missing language fail by itself, not as a
        // puzzling difference in text.
        var texts = new Localizer(GameWorld.ShippedContent().Strings);
        Assert.True(texts.Use(language));
        return texts;
    }

    private static UILoseScreen Lose(GameWorld g, int left)
    {
        // PLAY is clicked only from the start screen; after TryAgain the level is already running.
        if (UIManager.Instance!.GetCurrentState() == UIState.Start) g.Click(GameUi.StartButtonName);
        GameManager.Instance!.CurLevel!.CompleteLevel(left);
        return g.World.FindObjectOfType<UILoseScreen>()!;
    }

    private static void TryAgain(GameWorld g)
    {
        // The button can't be clicked in the very frame of the loss, so wait for it first.
        g.WaitForButton(GameUi.RetryButtonName);
        g.Click(GameUi.RetryButtonName);
        g.Step(1);
    }

    [Fact]
    public void TheBestIsKeptForTheLevelPlayed_UntilItIsWon()
    {
        var store = new MemorySettingsStore();
        // Level 5 is set but no best, so the first loss below has nothing to compare with.
        store.SetInt("Level", 5);
        var g = new GameWorld(settings: store);
        g.Step(2);

        var panel = Lose(g, 5);
        Assert.Equal(("5 cards left at the finish.", "Match a colour or a number."), (panel._textLine!.Value, panel._textBest!.Value));
        TryAgain(g);
        panel = Lose(g, 3);
        Assert.Equal("A new best for this level!", panel._textBest!.Value);
        TryAgain(g);
        // 4 is worse than the 3 just reached, so the panel quotes 3 and the store keeps it, beside
        // the level it belongs to.
        panel = Lose(g, 4);
        Assert.Equal("Your best here: 3 cards left.", panel._textBest!.Value);
        Assert.Equal((3, 5), (store.GetInt("BestCardsLeft"), store.GetInt("BestCardsLeftLevel")));

        // A game started afresh on the same level still knows it; the next level starts with none.
        var again = new GameWorld(settings: store);
        again.Step(2);
        Assert.Equal(3, GameManager.Instance!.BestCardsLeft);
        again.Click(GameUi.StartButtonName);
        // Zero cards left is a win, which clears the best.
        GameManager.Instance.CurLevel!.CompleteLevel(0);
        Assert.Null(GameManager.Instance.BestCardsLeft);
    }

    [Fact]
    public void ALevelTriedOnTheCommandLine_SetsNoBest_AndAResetForgetsIt()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 5);
        store.SetInt("BestCardsLeft", 2);
        store.SetInt("BestCardsLeftLevel", 5);
        var tried = new GameWorld(settings: store, levelToTry: 2);
        tried.Step(2);
        // One card would beat the stored 2 if this try counted, so the unchanged pair proves that
        // it doesn't.
        Lose(tried, 1);
        Assert.Equal((2, 5), (store.GetInt("BestCardsLeft"), store.GetInt("BestCardsLeftLevel")));

        var g = new GameWorld(settings: store);
        g.Step(2);
        GameManager.Instance!.ResetProgress();
        // The key itself must be gone, not merely set to zero.
        Assert.False(store.HasKey("BestCardsLeft"));
        Assert.Null(GameManager.Instance.BestCardsLeft);
    }
}
