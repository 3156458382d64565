/*
 * Checks the upgrade shop from three sides: what a purchase does to coins, level and card, where
 * the prices come from, and how a bad price file is reported. The purchase tests start from the
 * Shop helper, which stores a level and a balance, starts a world and replaces the shipped shop
 * with one built from the test's prices. They buy through Upgrade or the button, then compare the
 * card with the Coins and UpgradeElement settings. The content tests use a plain world, a
 * hand-made LoadedContent or a temporary copy of the content folder instead.
 */
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Content;
using Platform.Settings;

namespace Game.Tests.UI;

public class UpgradeShopTests
{
    /// <summary>The game on the start screen, with its shop swapped for one selling at the given prices.</summary>
    private static (GameWorld G, UIUpgrade Shop) Shop(int level, int coins, params int[] prices)
    {
        // Level and coins go into the store before the world is created, so the game starts up
        // with them instead of seeing them change later.
        var store = new MemorySettingsStore();
        store.SetInt("UpgradeElement", level);
        store.SetInt("Coins", coins);
        var g = new GameWorld(settings: store);
        g.Step(2);
        var shipped = g.World.FindObjectOfType<UIUpgrade>()!;
        // The shipped shop is looked up for its parent and then switched off, so the replacement
        // hangs in the same place and is the shop that a click by button name reaches.
        shipped.GameObject.SetActive(false);
        UIUpgrade shop;
        using (g.World.BeginBuild()) shop = UpgradeShopUi.Build(g.World, shipped.Transform.Parent!, prices);
        // Show draws the card from the stored level and coins, so it runs once the build scope has
        // closed and before a test reads the card.
        shop.Show();
        return (g, shop);
    }

    private static string Look(UIUpgrade s) =>
        $"{s._textCurUpgrade!.Value} {s._textPrice!.Value} grey={s._btnGray!.ActiveSelf} can={s._objCanUpgrade!.ActiveSelf} " +
        $"max={s._objMax!.ActiveSelf} on={s._button!.Interactable}";

    /// <summary>
    /// In the row 0, 350, 2 the first press pays 100 and leaves 250, and the second pays 250 and
    /// leaves 0 at level 2. Buying up to the last level keeps the price 250 and the hidden grey
    /// object of the previous draw, while a shop opened at level 2 shows price 0 with grey on. A
    /// balance of 99 is refused against a price of 100, and exactly 100 is enough.
    /// </summary>
    [Theory]
    // level, coins, presses -> what the card shows, coins and level after
    [InlineData(0, 0, 0, "0/2 100 grey=True can=False max=False on=False", 0, 0)]
    [InlineData(0, 99, 1, "0/2 100 grey=True can=False max=False on=False", 99, 0)]
    [InlineData(0, 100, 0, "0/2 100 grey=False can=True max=False on=True", 100, 0)]
    [InlineData(0, 100, 1, "1/2 250 grey=True can=False max=False on=False", 0, 1)]
    [InlineData(0, 300, 1, "1/2 250 grey=True can=False max=False on=False", 200, 1)]
    [InlineData(0, 350, 2, "2/2 250 grey=False can=False max=True on=False", 0, 2)]
    [InlineData(2, 999, 3, "2/2 0 grey=True can=False max=True on=False", 999, 2)]
    [InlineData(5, 999, 1, "5/2 250 grey=False can=True max=False on=True", 999, 5)]
    public void PurchasesSpendTheListedPriceAndTheCardShowsLevelPriceAndLook(int level, int coins, int presses, string look, int coinsAfter, int levelAfter)
    {
        var (g, shop) = Shop(level, coins, 100, 250);
        for (int i = 0; i < presses; i++) shop.Upgrade();
        Assert.Equal(look, Look(shop));
        Assert.Equal((coinsAfter, levelAfter), (g.Settings.GetInt("Coins"), g.Settings.GetInt("UpgradeElement")));
    }

    /// <summary>
    /// A stored -1 with 500 coins pays the first price, 100, and stores level 1, not 0. A refused
    /// purchase writes nothing back, so -7 with 50 coins stays -7 although the card reads 0/2.
    /// </summary>
    [Theory]
    // An empty list sells nothing; a negative stored level reads as the first.
    [InlineData(0, 500, new int[0], "0/0 max=True on=False", 500, 0)]
    [InlineData(-1, 500, new int[0], "0/0 max=True on=False", 500, -1)]
    [InlineData(3, 500, new int[0], "3/0 max=True on=False", 500, 3)]
    [InlineData(-1, 500, new[] { 100, 250 }, "1/2 max=False on=True", 400, 1)]
    [InlineData(-7, 50, new[] { 100, 250 }, "0/2 max=False on=False", 50, -7)]
    public void OddPriceListsAndStoredLevels_NeitherThrowNorSellNothing(int level, int coins, int[] prices, string look, int coinsAfter, int levelAfter)
    {
        var (g, shop) = Shop(level, coins, prices);
        shop.Upgrade();
        Assert.Equal(look, $"{shop._textCurUpgrade!.Value} max={shop._objMax!.ActiveSelf} on={shop._button!.Interactable}");
        Assert.Equal((coinsAfter, levelAfter), (g.Settings.GetInt("Coins"), g.Settings.GetInt("UpgradeElement")));
    }

    [Fact]
    public void TheBuyButtonBuysThroughThePointerAndRefreshesTheCoinCounter()
    {
        var (g, shop) = Shop(0, 300, 100, 250);
        var counter = UICoins.Instance!._textCoinsCnt!;
        Assert.Equal("300", counter.Value);

        g.Click(GameUi.UpgradeButtonName);
        // 300 less 100 leaves 200, short of the next price of 250, so the card turns grey after a
        // single purchase.
        Assert.Equal("200", counter.Value);
        Assert.Equal("1/2 250 grey=True can=False max=False on=False", Look(shop));

        // The grey button takes no presses, and a balance that grows while shown does not relight it.
        g.Settings.SetInt("Coins", 1000);
        // 1000 coins would cover the 250, but the button keeps the state of its last draw. Only
        // after Show draws the card again does a click buy, leaving 750 coins at level 2.
        g.Click(GameUi.UpgradeButtonName);
        Assert.Equal(1, g.Settings.GetInt("UpgradeElement"));
        shop.Show();
        g.Click(GameUi.UpgradeButtonName);
        Assert.Equal((750, 2), (g.Settings.GetInt("Coins"), g.Settings.GetInt("UpgradeElement")));
        Assert.True(shop._objMax!.ActiveSelf);
    }

    [Fact]
    public void TheShippedShopIsOnTheStartScreenWithTheShippedPrices()
    {
        var g = new GameWorld();
        g.Step(2);
        var shop = g.World.FindObjectOfType<UIUpgrade>()!;
        var prices = g.Content.Shop.Prices!;
        Assert.True(prices.Count > 0);
        Assert.Equal($"0/{prices.Count}", shop._textCurUpgrade!.Value);
        Assert.Equal(prices[0].ToString(), shop._textPrice!.Value);
        g.Click(GameUi.StartButtonName);
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheShopAndTheTrophyRoadShowTheContentTheGameWasGivenNotTheFilesOnDisk()
    {
        var c = GameWorld.ShippedContent();
        var content = new LoadedContent
        {
            Store = c.Store, Catalogue = c.Catalogue, PlayRule = c.PlayRule, Tutorials = c.Tutorials, Levels = c.Levels,
            Cycles = c.Cycles, Tuning = c.Tuning,
            Progression = new ProgressionFile { Levels = c.Progression.Levels, Cycles = c.Progression.Cycles, LevelsInCycle = 3, CoinsPerLevel = 5 },
            Shop = new ShopFile { Prices = [7, 8, 9, 10, 11] },
        };
        // These two checks guard the test itself: if the shipped values equalled the substituted
        // ones, the later assertions would pass even with the shop and road reading the disk.
        Assert.NotEqual(3, c.Progression.LevelsInCycle);
        Assert.NotEqual(content.Shop.Prices, c.Shop.Prices);

        var g = new GameWorld(content);
        g.Step(2);

        var shop = g.World.FindObjectOfType<UIUpgrade>()!;
        Assert.Equal(("0/5", "7"), (shop._textCurUpgrade!.Value, shop._textPrice!.Value));
        Assert.Equal(3, g.World.FindObjectOfType<UITrophyRoad>()!._listLevels.Count);
    }

    [Fact]
    public void TheTrophyGrowsAndBrightensWithEachLevel_AndShinesOnlyAtTheLast()
    {
        var (g, shop) = Shop(0, 10_000, 10, 10, 10);
        var scales = new List<float>();
        var reds = new List<float>();
        var shines = new List<bool>();
        // Three prices give four looks, levels 0 to 3. Each look is recorded before the purchase
        // that leads to the next, so the fourth Upgrade comes after the last look has been noted.
        for (int level = 0; level <= 3; level++)
        {
            scales.Add(shop._look!.Transform.LocalScale.X);
            reds.Add(shop._lookImage!.Color.R);
            shines.Add(shop._lookShine!.ActiveSelf);
            shop.Upgrade();
        }
        Assert.Equal(UIUpgrade.SmallestLook, scales[0], 3);
        Assert.Equal(1f, scales[^1], 3);
        // Being equal to its own sorted copy only proves that the list never falls; the distinct
        // count below rules out equal neighbours. The reds have no such second check, so two
        // levels may share a red value.
        Assert.Equal(scales.Order(), scales);
        Assert.Equal(scales.Count, scales.Distinct().Count());
        Assert.Equal(reds.Order(), reds);
        Assert.Equal([false, false, false, true], shines);
    }

    [Fact]
    public void TheShippedPrices_AreReachedByTheSeasonsCoins_TheLastLevelByItsLastWin()
    {
        var content = GameWorld.ShippedContent();
        int wins = content.Tutorials.Count + content.Levels.Count;
        int perWin = content.Progression.CoinsPerLevel;
        var prices = content.Shop.Prices!;
        // A player who buys each level as soon as it is affordable, one win after another.
        int coins = 0, level = 0, lastBuy = 0;
        // Wins count from 1, so a lastBuy of 0 would mean that nothing was bought.
        for (int win = 1; win <= wins; win++)
        {
            coins += perWin;
            // One win may pay for several levels, hence a loop. The bound is tested first, so the
            // price index stays inside the list.
            while (level < prices.Count && coins >= prices[level])
            {
                coins -= prices[level++];
                lastBuy = win;
            }
        }
        Assert.Equal(prices.Count, level);
        // Ties prices to income: their sum must exceed what all wins but the last pay, yet not
        // exceed the full income. With 3 wins of 5 coins and prices 4 and 9, the sum 13 lies
        // between 10 and 15, and the second level is bought on win 3. Changing prices, coins per
        // level or the number of levels can break this.
        Assert.Equal(wins, lastBuy);
    }

    [Theory]
    [InlineData(null, "Game/Shop.json", "")]
    [InlineData("{ \"prices\": [] }", "Game/Shop.json", "prices")]
    [InlineData("{ }", "Game/Shop.json", "prices")]
    [InlineData("{ \"prices\": [10, -5] }", "Game/Shop.json", "prices[1]")]
    public void TheContentCheckNamesTheFileAndPlaceOfABadPriceList(string? json, string file, string place)
    {
        // The unique folder name keeps parallel runs apart, and the shipped content is only read.
        var root = Path.Combine(Path.GetTempPath(), "shop-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(GameWorld.ContentRoot, root);
            var shopFile = Path.Combine(root, "Game", "Shop.json");
            if (json == null) File.Delete(shopFile);
            else File.WriteAllText(shopFile, json);

            var problems = GameContent.Check(new ContentStore(root));
            // Exactly one problem is allowed, so the rest of the copied content has to pass the
            // check as well.
            var problem = Assert.Single(problems);
            Assert.Equal((file, place), (problem.File, problem.Place));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // File.Copy does not create folders, so the whole tree of folders is made before any file
        // is copied.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, where the loop above creates nothing; for an
        // existing folder the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
