/*
 * Checks what happens between winning a level and collecting the reward: coins fly from the panel
 * to the coin counter, and only then do the new total and the collect button appear. Some tests
 * play through a full GameWorld by completing the current level and stepping until the flight
 * ends. The movement tests use Flight, a bare world where coins are placed by hand and each tick
 * is one fixed step, so positions can be worked out exactly. The storage test adds a settings
 * store that reports writes as stored only when told to.
 */
using System.Numerics;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Animation;
using Platform.Services;
using Platform.Settings;

namespace Game.Tests.UI;

public class WinScreenTests
{
    /// <summary>
    /// Takes a fresh list of the living coins directly under the canvas, so a coin drops out of the
    /// next call once it has been destroyed.
    /// </summary>
    private static List<GameObject> FlyingCoins(UIWinScreen win) =>
        win._canvas!.Transform.Children.Select(t => t.GameObject).Where(go => go.IsAlive && go.Name == "FlyingCoin").ToList();

    /// <summary>
    /// Skips the pulses recorded before the given index, so that earlier clicks and the win itself
    /// do not count as landings.
    /// </summary>
    private static int LightPulses(GameWorld g, int from) => g.Haptics.Pulses.Skip(from).Count(p => p.Kind == HapticKind.LightImpact);

    [Theory]
    [InlineData(1UL, true)]
    [InlineData(2UL, true)]
    [InlineData(3UL, false)]
    [InlineData(7UL, true)]
    public void AWinFliesCoinsToTheCounterAndShowsTheCollectButtonAndTheNewTotalOnlyWhenTheLastLands(ulong seed, bool haptics)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Coins", 40);
        store.SetInt("HapticEnabled", haptics ? 1 : 0);
        var g = new GameWorld(seed: seed, settings: store);
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        var gm = GameManager.Instance!;
        gm.CurLevel!.CompleteLevel(0);

        var win = g.World.FindObjectOfType<UIWinScreen>()!;
        var collect = win._btnCollect!;
        var counter = UICoins.Instance!._textCoinsCnt!;
        Assert.True(win._animator!.IsInState("ShowPanel"));
        Assert.False(collect.ActiveSelf);
        Assert.True(CameraMovement.Instance!._confettiVfx!.ActiveSelf);
        Assert.Equal("+" + gm.GetCoinsAddByLvl(), win._textReward!.Value);
        int pulsesBefore = g.Haptics.Pulses.Count;

        g.Step(60);
        Assert.Empty(FlyingCoins(win));
        g.StepUntil(() => FlyingCoins(win).Count > 0, 1f, "the coins");
        var coins = FlyingCoins(win);
        // This list is not refreshed during the flight, so its count stays the total against which
        // landings are measured.
        Assert.InRange(coins.Count, 10, 14);
        // They start at the panel's reward coin.
        var rewardCoin = win.GameObject.GetComponentsInChildren<Platform.UI.Image>(true).First(i => i.GameObject.Name == "RewardCoin").Transform.Position;
        Assert.All(coins, c => Assert.True(Vector3.Distance(rewardCoin, c.Transform.Position) < 0.5f));

        int frames = 0;
        while (win._isCoinsFly)
        {
            Assert.False(collect.ActiveSelf);
            Assert.Equal("40", counter.Value);
            // Coins launched minus coins still alive is the number landed, and each landing gives
            // one light pulse. With 12 launched and 9 alive, 3 pulses are expected, or none when
            // haptics are off.
            Assert.Equal(haptics ? coins.Count - FlyingCoins(win).Count : 0, LightPulses(g, pulsesBefore));
            g.Step();
            // Bounds the loop, so a coin that never arrives fails the test instead of hanging it.
            Assert.True(++frames < 600, "the coins never all arrived");
        }

        Assert.Empty(FlyingCoins(win));
        Assert.True(collect.ActiveSelf);
        Assert.True(collect.GetComponent<Animator>()!.IsInState("ShowPanel"));
        Assert.Equal((40 + gm.GetCoinsAddByLvl()).ToString(), counter.Value);
        Assert.Equal(haptics ? coins.Count : 0, LightPulses(g, pulsesBefore));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AWinScreenWithoutCoinsToFly_StillShowsTheCollectButtonAndTheNewTotal(bool hasTemplate, bool hasCanvas)
    {
        var g = new GameWorld();
        g.Step(2);
        // The win screen is still inactive before the level is won, so the search has to include
        // inactive objects. Its fields are cleared now, before the win makes use of them.
        var win = g.World.FindObjectOfType<UIWinScreen>(includeInactive: true)!;
        if (!hasTemplate) win._coinTemplate = null;
        if (!hasCanvas) win._canvas = null;
        g.Click(GameUi.StartButtonName);
        GameManager.Instance!.CurLevel!.CompleteLevel(0);

        g.Step(30);
        // Even with nothing to fly the button does not come at once: it is still hidden after 30
        // steps and has to appear within the wait that follows.
        Assert.False(win._btnCollect!.ActiveSelf);
        g.WaitForButton(GameUi.NextButtonName, 3f);
        Assert.Equal(GameManager.Instance.Coins.ToString(), UICoins.Instance!._textCoinsCnt!.Value);

        g.Click(GameUi.NextButtonName);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
    }

    /// <summary>A bare win screen whose coins fly toward a target object, one fixed step per tick.</summary>
    private sealed class Flight
    {
        public const float Step = 0.02f;
        public readonly World World = new(1);
        public readonly UIWinScreen Screen;
        public readonly Transform Target;

        public Flight()
        {
            // The fixed step equals the length passed to Tick, so every tick moves the coins
            // exactly once.
            World.Time.FixedDeltaTime = Step;
            var canvas = World.CreateObject("Canvas");
            Target = World.CreateObject("Target", canvas.Transform).Transform;
            Target.Position = new Vector3(500f, 400f, 0f);
            Screen = World.CreateObject("Win").AddComponent<UIWinScreen>();
            Screen._canvas = canvas;
            Screen._needPos = Target;
        }

        /// <summary>
        /// Stands in for the screen's own launch by adding the coin to its list and raising the
        /// flying flag. With firstLeg false the coin skips its custom point and heads straight for
        /// the target.
        /// </summary>
        public FlyCoin Coin(Vector3 at, float speed, Vector3 customPos, bool firstLeg = true)
        {
            var go = World.CreateObject("FlyingCoin", Screen._canvas!.Transform);
            go.Transform.Position = at;
            var coin = new FlyCoin(go, speed, customPos) { _goToCustomPos = firstLeg };
            Screen._listCoins.Add(coin);
            Screen._isCoinsFly = true;
            return coin;
        }
    }

    /// <summary>
    /// Allows a thousandth of a unit for rounding in the vector arithmetic.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ACoinWithinOneStepOfItsFirstPointEndsTheLegInPlaceAndAnArrivingCoinHoldsNoOtherBack()
    {
        var f = new Flight();
        // Full speed 1000: 20 units a step, 7 on the first leg.
        var arriving = f.Coin(f.Target.Position + new Vector3(5f, 0f, 0f), 1000f, Vector3.Zero, firstLeg: false);
        var close = f.Coin(new Vector3(100f, 100f, 0f), 1000f, new Vector3(103f, 100f, 0f));
        var far = f.Coin(new Vector3(500f, 0f, 0f), 1000f, Vector3.Zero, firstLeg: false);

        f.World.Tick(Flight.Step);
        Assert.False(arriving._coin.IsAlive);
        Assert.Equal(new[] { close, far }, f.Screen._listCoins);
        // The coin is 3 units from its first point, within the 7 of a first-leg step, so the leg
        // ends without moving it.
        Near(new Vector3(100f, 100f, 0f), close._coin.Transform.Position);
        Assert.False(close._goToCustomPos);
        Near(new Vector3(500f, 20f, 0f), far._coin.Transform.Position);

        // From the next step on, the close coin heads for the counter at full speed.
        f.World.Tick(Flight.Step);
        // From (100, 100) to the target at (500, 400) is 500 units in the direction (0.8, 0.6), so
        // a step of 20 adds 16 and 12.
        Near(new Vector3(116f, 112f, 0f), close._coin.Transform.Position);
        Assert.True(f.Screen._isCoinsFly);
    }

    [Fact]
    public void TheFirstLegFliesAtAThirdOfTheSpeedAndTheSecondFollowsAMovingTarget()
    {
        var f = new Flight();
        var coin = f.Coin(Vector3.Zero, 1000f, new Vector3(0f, 100f, 0f));
        f.World.Tick(Flight.Step);
        // The first leg covers 7 units where full speed would cover 20, a factor of 0.35.
        Near(new Vector3(0f, 7f, 0f), coin._coin.Transform.Position);

        coin._goToCustomPos = false;
        // The target moves to the coin's own height, so a full step shows as 20 units along X
        // alone. It also proves that the target's position is read during the flight and not fixed
        // at launch.
        f.Target.Position = new Vector3(300f, 7f, 0f);
        f.World.Tick(Flight.Step);
        Near(new Vector3(20f, 7f, 0f), coin._coin.Transform.Position);
    }
}

public class WinScreenStorageTests
{
    /// <summary>Stores in memory, but says nothing is stored until told.</summary>
    private sealed class SlowDisk : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();
        private long _changes;
        public long Landed;
        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        /// <summary>
        /// Each write raises the change count, and Mark hands out the count so far. A mark counts
        /// as stored once Landed has reached it, while reads return new values at once.
        /// </summary>
        public void SetInt(string key, int value) { _values.SetInt(key, value); _changes++; }
        public void DeleteKey(string key) { _values.DeleteKey(key); _changes++; }
        public long Mark() => _changes;
        public bool IsStored(long mark) => Landed >= mark;
    }

    [Fact]
    public void TheNewTotalAndTheButtonWaitUntilTheWinIsOnDisk()
    {
        var disk = new SlowDisk();
        var g = new GameWorld(settings: disk);
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        int coinsBefore = GameManager.Instance!.Coins;
        GameManager.Instance.CurLevel!.CompleteLevel(0);
        var win = g.World.FindObjectOfType<UIWinScreen>()!;
        g.StepUntil(() => win._isCoinsFly, 3f, "the coins");
        g.StepUntil(() => !win._isCoinsFly, 10f, "the coins' landing");

        // The coins have landed, but Landed is still 0, below the mark of any write, so the screen
        // has to hold back both the button and the total.
        g.Step(30);
        Assert.False(win._btnCollect!.ActiveSelf);
        Assert.Equal(coinsBefore.ToString(), UICoins.Instance!._textCoinsCnt!.Value);

        // The largest value covers every mark, so all writes count as stored from here on.
        disk.Landed = long.MaxValue;
        g.Step(2);
        Assert.True(win._btnCollect.ActiveSelf);
        Assert.Equal(GameManager.Instance.Coins.ToString(), UICoins.Instance._textCoinsCnt.Value);
    }
}
