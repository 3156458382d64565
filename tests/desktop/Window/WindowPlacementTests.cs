using Platform;
using Platform.Settings;

namespace Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);
    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);

    [Theory]
    [InlineData(1366, 768, 1f, 387, 688)]   // a laptop: 90 % of 768 is 691, the largest 9:16 under it
    [InlineData(1920, 1080, 1f, 540, 960)]  // fits: the reference size, never larger at 1×
    [InlineData(3840, 2160, 1f, 540, 960)]
    [InlineData(3840, 2160, 2f, 1080, 1920)] // 4K at 2×: the physical size 540×960 has on a 1080p screen
    [InlineData(2560, 1440, 1.5f, 729, 1296)] // 1.5× would be 810×1440; 90 % of the height is the bound
    [InlineData(3840, 2160, float.NaN, 540, 960)] // a scale that makes no sense is read as 1
    [InlineData(1280, 1024, 1f, 513, 912)]
    [InlineData(500, 2000, 1f, 450, 800)]    // a narrow screen limits by width
    [InlineData(0, 0, 2f, 540, 960)]        // no monitor information
    public void FirstWindowFitsNinetyPercentOfTheMonitorAtNineBySixteenAndTheScale(int mw, int mh, float scale, int w, int h)
    {
        var size = WindowPlacement.FirstSize(new ScreenRect(0, 0, mw, mh), 540, 960, scale);
        Assert.Equal((w, h), size);
        Assert.Equal(9 * size.Height, 16 * size.Width);
    }

    [Fact]
    public void WithNothingSavedTheWindowOpensCentredOnTheCurrentMonitor()
    {
        var right = new ScreenRect(1920, 0, 1366, 768);
        var place = WindowPlacement.Choose([FullHd, right], 1, saved: null, 540, 960);
        Assert.Equal(new ScreenRect(1920 + (1366 - 387) / 2, (768 - 688) / 2, 387, 688), place);
    }

    public static TheoryData<ScreenRect, ScreenRect> SavedPlaces => new()
    {
        // On the second monitor, wholly: kept as it was.
        { new ScreenRect(2000, 100, 400, 700), new ScreenRect(2000, 100, 400, 700) },
        // Half off the edge but still grabbable: kept.
        { new ScreenRect(-200, 40, 400, 700), new ScreenRect(-200, 40, 400, 700) },
        // Beyond every monitor (one unplugged since): centred on the current one at its saved size.
        { new ScreenRect(5000, 100, 400, 700), new ScreenRect((1920 - 400) / 2, (1080 - 700) / 2, 400, 700) },
        // Only a sliver left on screen: out of reach, so centred.
        { new ScreenRect(1900, 1060, 400, 700), new ScreenRect((1920 - 400) / 2, (1080 - 700) / 2, 400, 700) },
        // Taller than the laptop it is on now: shrunk to fit, aspect kept, still on that monitor.
        { new ScreenRect(2000, 0, 540, 960), new ScreenRect(2000, 0, 432, 768) },
    };

    [Theory, MemberData(nameof(SavedPlaces))]
    public void ASavedPlaceIsKeptWhileItIsOnAMonitor(ScreenRect saved, ScreenRect expected)
    {
        var laptopRight = Laptop with { X = 1920 };
        Assert.Equal(expected, WindowPlacement.Choose([FullHd, laptopRight], 0, saved, 540, 960));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, false)]          // nothing saved
    [InlineData(10, 20, 300, 600, true)]
    [InlineData(10, 20, -5, 600, false)]     // nonsense size
    [InlineData(10, 20, 300, 0, false)]
    [InlineData(10_000_000, 20, 300, 600, false)]
    public void TheSavedPlaceIsReadBackOrIgnoredWithAWarning(int x, int y, int w, int h, bool used)
    {
        var store = new MemorySettingsStore();
        var log = new Log();
        var warnings = new List<string>();
        log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); });
        if ((x, y, w, h) != (0, 0, 0, 0))
        {
            store.SetInt(SavedWindow.X, x);
            store.SetInt(SavedWindow.Y, y);
            store.SetInt(SavedWindow.Width, w);
            store.SetInt(SavedWindow.Height, h);
        }
        var read = SavedWindow.Read(store, log);
        Assert.Equal(used ? new ScreenRect(x, y, w, h) : null, read);
        Assert.Equal(!used && (x, y, w, h) != (0, 0, 0, 0), warnings.Count == 1);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(7, false, true)]
    public void TheFullscreenSwitchReadsZeroOrOne(int stored, bool on, bool warned)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SavedWindow.Fullscreen, stored);
        var log = new Log();
        int warnings = 0;
        log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings++; });
        Assert.Equal(on, SavedWindow.ReadFullscreen(store, log));
        Assert.Equal(warned, warnings == 1);
    }
}
