/*
 * Plays the settings panel as a player would, with clicks, keys and a slider press on a simulated
 * game, then checks what is open, stored and shown. Each test builds its game with OnStartScreen,
 * opens the panel by its button, acts, and reads the settings store, the panel's controls or a
 * service. Switch and ShowsOn find a control by object name and read its "On" child, so a test can
 * compare the stored number with what the switch shows. Services come from the static current
 * world, so the game has to be built before they are asked for.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Services;
using Platform.Settings;
using Platform.UI;

namespace Game.Tests.UI;

public class SettingsPanelTests
{
    /// <summary>
    /// Without a store the game gets an empty one and runs on its defaults. A test that needs
    /// stored values fills a store first and passes it in, because the game receives it at
    /// construction.
    /// </summary>
    private static GameWorld OnStartScreen(MemorySettingsStore? store = null)
    {
        var g = new GameWorld(settings: store ?? new MemorySettingsStore());
        g.Step(2);
        return g;
    }

    /// <summary>
    /// First throws when no button has the name, so renaming a control fails here rather than
    /// further on.
    /// </summary>
    private static GameObject Switch(GameWorld g, string name) =>
        g.World.FindObjectsOfType<Button>().First(b => b.GameObject.Name == name).GameObject;

    /// <summary>
    /// ActiveSelf is the child's own flag, which is what the switch flips to show on or off.
    /// </summary>
    private static bool ShowsOn(GameWorld g, string name) => Switch(g, name).Transform.Find("On")!.GameObject.ActiveSelf;

    [Fact]
    public void TheGearOpensThePanelOverTheStartScreenAndDoneClosesIt()
    {
        var g = OnStartScreen();
        Assert.False(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        g.Click(SettingsPanelUi.OpenButtonName);
        Assert.True(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        // The panel lies over the start screen without being a UI state of its own, so the state
        // must not move when it opens.
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        // The whole line is compared, so a change of title or version has to be made here too.
        Assert.Equal("Deckdrift 0.1.0", Platform.World.Current!.Services.Get<UISettings>()!._aboutText!.Value);
        g.Click(SettingsPanelUi.CloseButtonName);
        Assert.False(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that each call is a separate
    /// press and the same key can be sent twice in a row.
    /// </summary>
    private static void Press(GameWorld g, Platform.Input.Key key)
    {
        g.Input.HoldKey(key);
        g.Step(1);
        g.Input.ReleaseKey(key);
        g.Step(1);
    }

    [Fact]
    public void KeysWalkThePanelAndEscClosesIt()
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        Press(g, Platform.Input.Key.Down);
        var first = g.World.UI.Navigation.Focused;
        // The first Down lands on the close button. The Up after it only has to move the focus off
        // that button; where it goes is not pinned.
        Assert.Equal(SettingsPanelUi.CloseButtonName, first?.GameObject.Name);
        Press(g, Platform.Input.Key.Up);
        Assert.NotEqual(first, g.World.UI.Navigation.Focused);
        Press(g, Platform.Input.Key.Escape);
        Assert.False(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        Assert.Null(g.World.FindObjectOfType<UIQuitPrompt>()); // the Esc was the panel's, not a quit
    }

    [Fact]
    public void ThePausePanelsSettingsButtonOpensThePanelOverItAndDoneLeavesTheGamePaused()
    {
        var g = OnStartScreen();
        g.Click("StartButton");
        g.Step(5);
        // The pause is called on the service directly, so this test depends on the pause panel's
        // settings button but not on whatever opens the pause.
        Platform.World.Current!.Services.Get<UIPauseScreen>()!.Pause();
        g.Step(1);
        g.Click(PauseUi.SettingsButtonName);
        Assert.True(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        g.Click(SettingsPanelUi.CloseButtonName);
        Assert.False(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        Assert.True(Platform.World.Current!.Services.Get<UIPauseScreen>()!.IsPaused);
        // Closing the settings must not start the clock again: the pause under the panel still
        // owns the time scale.
        Assert.Equal(0f, g.World.Time.TimeScale);
    }

    /// <summary>
    /// The first click must store the given number and the second must store 0. Antialiasing stores
    /// 4 for on where the others store 1, so the number is part of each row.
    /// </summary>
    [Theory]
    // button, key, stored after one click
    [InlineData("SettingColourBlind", "ColourBlindPalette", 1)]
    [InlineData("SettingLargeText", "LargeText", 1)]
    [InlineData("SettingReducedMotion", "ReducedMotion", 1)]
    [InlineData("SettingAntialiasing", "antialiasing", 4)]
    public void EachSwitchStoresItsKeyAndShowsWhatIsStored(string button, string key, int stored)
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        // The store is empty here, so this also pins that all four switches are off by default.
        Assert.False(ShowsOn(g, button));
        g.Click(button);
        Assert.Equal(stored, g.Settings.GetInt(key));
        Assert.True(ShowsOn(g, button));
        g.Click(button);
        Assert.Equal(0, g.Settings.GetInt(key));
        Assert.False(ShowsOn(g, button));
    }

    /// <summary>
    /// Kept apart from the stored switches because its result is read from the screen's Fullscreen
    /// and not from a settings key.
    /// </summary>
    [Fact]
    public void FullscreenSwitchAsksTheHostThroughTheScreen()
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        g.Click("SettingFullscreen");
        Assert.True(g.World.Screen.Fullscreen);
        Assert.True(ShowsOn(g, "SettingFullscreen"));
    }

    /// <summary>
    /// Each row gives a switch, a change that ends without the switch being told, and what the
    /// switch must then show. The first row clicks fullscreen on and then turns it off at the
    /// screen, so the expected answer is off. The haptic row stores 0 and also expects off.
    /// </summary>
    public static TheoryData<string, Action<GameWorld>, bool> ChangesBehindThePanel => new()
    {
        // The window left fullscreen without the switch (F11, or the host refusing the switch).
        { "SettingFullscreen", g => { g.Click("SettingFullscreen"); g.World.Screen.Fullscreen = false; }, false },
        { "SettingFullscreen", g => g.World.Screen.Fullscreen = true, true },
        { "SettingColourBlind", g => g.Settings.SetInt("ColourBlindPalette", 1), true },
        { "SettingLargeText", g => g.Settings.SetInt("LargeText", 1), true },
        { "SettingReducedMotion", g => g.Settings.SetInt("ReducedMotion", 1), true },
        { "SettingAntialiasing", g => g.Settings.SetInt("antialiasing", 4), true },
        { SettingsPanelUi.HapticButtonName, g => g.Settings.SetInt("HapticEnabled", 0), false },
    };

    [Theory]
    [MemberData(nameof(ChangesBehindThePanel))]
    public void EverySwitchShowsTheLiveValueWhileThePanelIsOpen(string button, Action<GameWorld> change, bool on)
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        g.Step(2); // every control has read its value once
        // The change comes after that first reading, so a switch that read its value only on
        // opening would still show the old one. It gets one step to catch up.
        change(g);
        g.Step(1);
        Assert.Equal(on, ShowsOn(g, button));
    }

    [Fact]
    public void AVolumeStoredElsewhereShowsOnItsRowAtOnce()
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        g.Settings.SetInt("SfxVolume", 30);
        g.Step(1);
        // One stored number feeds two controls on different scales: 30 is "30 %" in the text and
        // 0.3 on the slider.
        Assert.Equal("30 %", g.World.FindObjectsOfType<Text>().First(t => t.GameObject.Name == "Sound effects %").Value);
        Assert.Equal(0.3f, g.World.FindObjectsOfType<Slider>().First(s => s.GameObject.Name == "Sound effects slider").Value, 3);
    }

    /// <summary>The rows' notes were drawn at 30 (8 px capitals in the first window on a 768-line screen).</summary>
    [Fact]
    public void NoTextOnThePanelOutsideItsButtonsIsSmallerThanBodyText()
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        var panel = Platform.World.Current!.Services.Get<UISettings>()!.GameObject;
        // Inactive texts are included, so parts of the panel that are hidden at this moment are
        // measured too. A text fails if its size is under the body size, or if it has a minimum
        // above 0 that would let it shrink below it. The result is a list of descriptions, so a
        // failure names each text and its sizes.
        var small = panel.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.GameObject.GetComponentInParent<Button>() == null)
            .Where(t => t.FontSize < GameUi.BodyTextSize || (t.MinFontSize > 0f && t.MinFontSize < GameUi.BodyTextSize))
            .Select(t => $"{t.GameObject.Name} at {t.FontSize} (down to {t.MinFontSize})");
        Assert.Empty(small);
    }

    [Fact]
    public void TheHapticSwitchIsTheGameButtonBoundToHapticEnabled()
    {
        var store = new MemorySettingsStore();
        // Starting from a stored 0 makes the first click the one that turns haptics on.
        store.SetInt("HapticEnabled", 0);
        var g = OnStartScreen(store);
        g.Click(SettingsPanelUi.OpenButtonName);
        g.Step(1); // the switch reads the store before its first frame
        Assert.NotNull(Switch(g, SettingsPanelUi.HapticButtonName).GetComponent<UIButtonHaptic>());
        Assert.False(ShowsOn(g, SettingsPanelUi.HapticButtonName));
        // Pulses made before this point, such as from opening the panel, are skipped below, so the
        // one found must come from the click that switched haptics on. The setting therefore has
        // to take effect in time for its own click.
        int before = g.Haptics.Pulses.Count;
        g.Click(SettingsPanelUi.HapticButtonName);
        Assert.Equal(1, g.Settings.GetInt("HapticEnabled"));
        Assert.True(ShowsOn(g, SettingsPanelUi.HapticButtonName));
        Assert.Contains((HapticKind.MediumImpact, false), g.Haptics.Pulses.Skip(before));
        g.Click(SettingsPanelUi.HapticButtonName);
        Assert.Equal(0, g.Settings.GetInt("HapticEnabled"));
        Assert.False(ShowsOn(g, SettingsPanelUi.HapticButtonName));
    }

    /// <summary>
    /// A step goes to the next multiple of ten in its direction and does not add ten: 73 becomes 80
    /// or 70, not 83 or 63. At the ends it stays put, so 95 with two presses gives 100 and 5 with
    /// three gives 0. A stored 250 is out of range and reads as the default, 70.
    /// </summary>
    [Theory]
    // stored (null: none), presses of + (negative: of −) -> stored after, text shown
    [InlineData(null, 0, 70, "70 %")]
    [InlineData(null, 1, 80, "80 %")]
    [InlineData(73, -1, 70, "70 %")]
    [InlineData(73, 1, 80, "80 %")]
    [InlineData(95, 2, 100, "100 %")]
    [InlineData(5, -3, 0, "0 %")]
    [InlineData(250, 0, 70, "70 %")]
    public void MusicVolumeStepsByTensWithinTheRangeAndABadValueReadsAsTheDefault(int? stored, int presses, int after, string shown)
    {
        var store = new MemorySettingsStore();
        if (stored is int s) store.SetInt("MusicVolume", s);
        var g = OnStartScreen(store);
        g.Click(SettingsPanelUi.OpenButtonName);
        // With 0 presses a name is still picked, but the loop below never clicks it.
        string button = presses >= 0 ? "Music +" : "Music -";
        for (int i = 0; i < Math.Abs(presses); i++) g.Click(button);
        // Read through the game's settings and not the raw store, since in the rows without a
        // press the 70 comes from the default and not from a stored number.
        Assert.Equal(after, g.World.FindObjectOfType<GameManager>()!.Settings.MusicVolume);
        var percent = g.World.FindObjectsOfType<Text>().First(t => t.GameObject.Name == "Music %");
        Assert.Equal(shown, percent.Value);
        // Only the out-of-range row must leave a log line naming the key and the bad value.
        if (stored == 250) Assert.True(g.LogSink.Contains("\"MusicVolume\" is 250"));
    }

    [Fact]
    public void DraggingTheSliderSetsTheSoundEffectsVolume()
    {
        var g = OnStartScreen();
        g.Click(SettingsPanelUi.OpenButtonName);
        var slider = g.World.FindObjectsOfType<Slider>().First(s => s.GameObject.Name == "Sound effects slider");
        Assert.True(RectTransform.Ensure(slider.GameObject).TryGetScreenRect(out var r));
        // The pointer goes down a quarter of the way along and is held there without moving, so
        // the press alone has to set the value. That should give about 25, and the accepted 20 to
        // 30 leaves the exact mapping open.
        g.Input.Press(new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        g.Step(2);
        g.Input.Release();
        g.Step(1);
        Assert.InRange(g.Settings.GetInt("SfxVolume"), 20, 30);
    }

    [Fact]
    public void ResetAsksFirstThenStartsOverAndKeepsTheSettings()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 6);
        store.SetInt("Coins", 900);
        // Progress comes in three keys, and the volume stands for the settings that a reset must
        // leave alone.
        store.SetInt("UpgradeElement", 2);
        store.SetInt("MusicVolume", 40);
        var g = OnStartScreen(store);
        g.Click(SettingsPanelUi.OpenButtonName);
        g.Click(SettingsPanelUi.ResetButtonName);
        // Cancelling must change nothing and return to the open panel, not close it.
        g.Click(SettingsPanelUi.ResetCancelName);
        Assert.Equal((6, 900, 2), (store.GetInt("Level"), store.GetInt("Coins"), store.GetInt("UpgradeElement")));
        Assert.True(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);

        g.Click(SettingsPanelUi.ResetButtonName);
        g.Click(SettingsPanelUi.ResetConfirmName);
        Assert.Equal((0, 0, 0, 40), (store.GetInt("Level"), store.GetInt("Coins"), store.GetInt("UpgradeElement"), store.GetInt("MusicVolume")));
        Assert.False(Platform.World.Current!.Services.Get<UISettings>()!.IsOpen);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        // The running game has to start over as well as the store, or it would go on at level 6
        // until the next launch.
        Assert.Equal(0, g.World.FindObjectOfType<GameManager>()!.LevelNum);
    }

    [Fact]
    public void LargerTextGrowsTheScreensTextsAndBackAgain()
    {
        var g = OnStartScreen();
        // The text object is kept across the clicks, so its size is compared before, during and
        // after on the same text.
        var play = g.World.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "StartButton").GetComponentInChildren<Text>()!;
        float size = play.FontSize;
        g.Click(SettingsPanelUi.OpenButtonName);
        g.Click("SettingLargeText");
        Assert.Equal(size * LargeTextScaler.Factor, play.FontSize, 3);
        g.Click("SettingLargeText");
        // Coming back to the exact size shows that the factor is undone and does not pile up from
        // one toggle to the next.
        Assert.Equal(size, play.FontSize, 3);
    }
}
