using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Raylib_cs;

namespace Desktop.Designer;

/// <summary>
/// The difficulty curve, in two panels that share the level axis: above, win rate as bars (tutorials in their own
/// colour and marked T) with the season's target bands and floors for the profile, the cycles shaded and named
/// along the top; below, mean time and the median time ridden after a loss, so no line crosses a bar's label.
/// The legend sits under both, outside the data.
/// </summary>
internal static class BalanceChart
{
    public const int Width = 1400, Height = 760;
    public const string RegularFont = "DejaVuSans.ttf", BoldFont = "DejaVuSans-Bold.ttf";

    /// <summary>The data areas of both panels: the same left and right edges, so their level axes line up.</summary>
    public const int Left = 70, Right = Width - 70, WinTop = 96, WinBottom = 480, TimeTop = 532, TimeBottom = 650;

    public static readonly Color Main = ChartPainter.Hex("#3B7DD8"), Tutorial = ChartPainter.Hex("#F2A33A");
    public static readonly Color Band = ChartPainter.Hex("#2E9E5B"), TimeColor = ChartPainter.Hex("#C0392B"), AfterColor = ChartPainter.Hex("#7D3C98");
    private static readonly Color Ink = ChartPainter.Hex("#000000"), Soft = ChartPainter.Hex("#444444"), Grid = ChartPainter.Hex("#000000", 0.1f);
    private static readonly Color Shade = ChartPainter.Hex("#000000", 0.06f), BandFill = ChartPainter.Hex("#2E9E5B", 0.3f);

    private const int TitleSize = 18, AxisTitleSize = 17, TickSize = 14, CycleSize = 14, ValueSize = 12, LegendSize = 14;

    /// <summary>The chart as a PNG file's bytes.</summary>
    public static byte[] Png(IReadOnlyList<LevelBalance> levels, LoadedContent content, string fontsDir, BotProfile? bot = null)
    {
        using var chart = Draw(levels, content.Progression.LevelsInCycle, content.Cycles.Select(c => c.Name).ToList(), fontsDir, bot);
        return PngFile.Encode(chart.Image, BalanceReport.ChartName);
    }

    /// <summary>The chart, drawn: <paramref name="cycleNames"/> are the cycles' setups in turn, repeating as the game repeats them.</summary>
    public static ChartPainter Draw(IReadOnlyList<LevelBalance> levels, int levelsInCycle, IReadOnlyList<string?> cycleNames, string fontsDir, BotProfile? bot)
    {
        var chart = new ChartPainter(Width, Height, Path.Combine(fontsDir, RegularFont), Path.Combine(fontsDir, BoldFont));
        try
        {
            int lastLevel = levels.Count == 0 ? 1 : levels.Max(l => l.LevelNumber);
            var x = new LevelAxis(lastLevel);
            string title = $"Difficulty curve: {levels.Count} levels x {(levels.Count == 0 ? 0 : levels[0].Seeds)} seeds{(bot == null ? "" : ", bot " + bot.Name)}";
            chart.Text(title, (Left + Right) / 2f, 36, TitleSize, Ink, across: Anchor.Centre);
            WinPanel(chart, x, levels, Math.Max(1, levelsInCycle), cycleNames, bot);
            TimePanel(chart, x, levels);
            Legend(chart);
            return chart;
        }
        catch
        {
            chart.Dispose();
            throw;
        }
    }

    /// <summary>Level numbers to pixels across; the slots run from half a level before the first to half after the last.</summary>
    private readonly record struct LevelAxis(int LastLevel)
    {
        public float Slot => (Right - Left) / (float)LastLevel;
        public float At(double level) => (float)(Left + (level - 0.5) * Slot);
    }

    private static void WinPanel(ChartPainter chart, LevelAxis x, IReadOnlyList<LevelBalance> levels, int perCycle, IReadOnlyList<string?> cycleNames, BotProfile? bot)
    {
        float Y(double percent) => (float)(WinBottom - percent / 100 * (WinBottom - WinTop));

        // Shade every other cycle; name each cycle once, along the top, in two lines so neighbours never run together.
        int lastCycle = levels.Count == 0 ? -1 : levels.Max(l => l.Cycle);
        for (int c = 0; c <= lastCycle; c++)
        {
            float from = x.At(c * perCycle + 0.5), to = x.At(Math.Min((c + 1) * perCycle, x.LastLevel) + 0.5);
            if (from >= Right) break;
            if (c % 2 == 0) chart.Fill(from, WinTop, to, WinBottom, Shade);
            string name = cycleNames.Count > 0 ? cycleNames[c % cycleNames.Count] ?? "" : "";
            bool tutorials = levels.Where(l => l.Cycle == c).All(l => l.Type == LevelType.Tutorial);
            float room = to - from - 4;
            // Where the cycle is too narrow for its full label, a shorter one: its number at least.
            string[] labels = tutorials ? [$"cycle {c + 1} (tutorials)", $"cycle {c + 1} (T)", $"{c + 1}"] : [$"cycle {c + 1}", $"{c + 1}"];
            string label = labels.FirstOrDefault(t => chart.Measure(t, CycleSize) <= room) ?? "";
            chart.Text(label, (from + to) / 2, WinTop - 34, CycleSize, Soft, across: Anchor.Centre);
            if (name.Length > 0) chart.Text(Fit(chart, name, room, CycleSize), (from + to) / 2, WinTop - 19, CycleSize, Soft, across: Anchor.Centre);
        }

        for (int y = 0; y <= 100; y += 10)
        {
            chart.Fill(Left, Y(y), Right, Y(y) + 1, Grid);
            chart.Fill(Left - 5, Y(y), Left, Y(y) + 1, Ink);
            chart.Text($"{y}", Left - 8, Y(y) + 0.5f, TickSize, Ink, across: Anchor.End, down: Anchor.Centre);
        }
        foreach (var l in levels) chart.Fill(x.At(l.LevelNumber), WinTop, x.At(l.LevelNumber) + 1, WinBottom, Grid);
        chart.TextUpwards("win rate (%)", 22, (WinTop + WinBottom) / 2f, AxisTitleSize, Ink);

        // The rules' bands for this profile: a shaded band where a range is asked for, a dashed line for a floor.
        if (bot != null)
            foreach (var band in SeasonRules.Bands(bot.Name, levels))
            {
                float x1 = x.At(band.FromLevel - 0.5), x2 = x.At(band.ToLevel + 0.5);
                if (band.High > band.Low) chart.Fill(x1, Y(band.High * 100), x2, Y(band.Low * 100), BandFill);
                float floor = Y(band.Low * 100);
                chart.Line(new Vector2(x1 + 1.5f, floor), new Vector2(x2 - 1.5f, floor), 2.5f, Band, dash: 9f, gap: 5f);
            }

        // Narrower than the slot, so the bands and floors show between the bars.
        float half = x.Slot * 0.36f;
        bool values = chart.Measure("100", ValueSize, bold: true) + 2 <= x.Slot;
        foreach (var l in levels)
        {
            double v = l.WinRate * 100;
            float centre = x.At(l.LevelNumber), top = Y(v);
            chart.Fill(centre - half, top, centre + half, WinBottom, l.Type == LevelType.Tutorial ? Tutorial : Main);
            if (!values) continue;
            // Inside the top of the bar, or above a short one, so none leaves the 0–100 axis.
            string label = v.ToString("F0", CultureInfo.InvariantCulture);
            if (v >= 12) chart.Text(label, centre, top + 3, ValueSize, ChartPainter.Hex("#FFFFFF"), bold: true, across: Anchor.Centre);
            else chart.Text(label, centre, top - 2, ValueSize, ChartPainter.Hex("#333333"), bold: true, across: Anchor.Centre, down: Anchor.End);
        }
        chart.Frame(Left - 1, WinTop - 1, Right + 1, WinBottom + 1, Ink);
        LevelTicks(chart, x, levels, WinBottom, tutorialMark: true);
    }

    private static void TimePanel(ChartPainter chart, LevelAxis x, IReadOnlyList<LevelBalance> levels)
    {
        double longest = levels.Count == 0 ? 1 : levels.Max(l => Math.Max(l.MeanSeconds, l.MedianSecondsAfterLost ?? 0));
        double top = Math.Max(1, longest) * 1.15, step = NiceStep(top / 4);
        float Y(double seconds) => (float)(TimeBottom - seconds / top * (TimeBottom - TimeTop));

        for (int i = 0; i * step <= top; i++)
        {
            float y = Y(i * step);
            chart.Fill(Left, y, Right, y + 1, Grid);
            chart.Fill(Left - 5, y, Left, y + 1, Ink);
            chart.Text((i * step).ToString("0.##", CultureInfo.InvariantCulture), Left - 8, y + 0.5f, TickSize, Ink, across: Anchor.End, down: Anchor.Centre);
        }
        foreach (var l in levels) chart.Fill(x.At(l.LevelNumber), TimeTop, x.At(l.LevelNumber) + 1, TimeBottom, Grid);
        chart.TextUpwards("seconds", 22, (TimeTop + TimeBottom) / 2f, AxisTitleSize, Ink);

        var points = levels.Select(l => new Vector2(x.At(l.LevelNumber) + 0.5f, Y(l.MeanSeconds))).ToList();
        for (int i = 1; i < points.Count; i++) chart.Line(points[i - 1], points[i], 2.5f, TimeColor);
        foreach (var p in points) chart.Dot(p, 3.5f, TimeColor);
        foreach (var l in levels)
            if (l.MedianSecondsAfterLost is { } after) chart.Diamond(new Vector2(x.At(l.LevelNumber) + 0.5f, Y(after)), 5f, AfterColor);

        chart.Frame(Left - 1, TimeTop - 1, Right + 1, TimeBottom + 1, Ink);
        float below = LevelTicks(chart, x, levels, TimeBottom, tutorialMark: false);
        chart.Text("level (T: tutorial)", (Left + Right) / 2f, below + 4, AxisTitleSize, Ink, across: Anchor.Centre);
    }

    /// <summary>Level numbers under a panel (every one, or every second, fifth… when they would touch); returns where they end.</summary>
    private static float LevelTicks(ChartPainter chart, LevelAxis x, IReadOnlyList<LevelBalance> levels, float bottom, bool tutorialMark)
    {
        int widest = levels.Count == 0 ? 0 : chart.Measure($"{x.LastLevel}", TickSize);
        int every = 1;
        while (every * x.Slot < widest + 6) every = (int)Math.Round(NiceStep(every + 1));
        float end = bottom + 4;
        foreach (var l in levels)
        {
            if (every > 1 && l.LevelNumber % every != 0) continue;
            float at = x.At(l.LevelNumber) + 0.5f;
            chart.Fill(at - 0.5f, bottom, at + 0.5f, bottom + 4, Ink);
            var box = chart.Text($"{l.LevelNumber}", at, bottom + 5, TickSize, Ink, across: Anchor.Centre);
            end = Math.Max(end, box.Y1);
            if (tutorialMark && l.Type == LevelType.Tutorial) end = Math.Max(end, chart.Text("T", at, box.Y1, TickSize, Ink, across: Anchor.Centre).Y1);
        }
        return end;
    }

    /// <summary>1, 2 or 5 times a power of ten, the first at least <paramref name="rough"/>.</summary>
    public static double NiceStep(double rough)
    {
        double power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (double m in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (m * power >= rough - 1e-9) return m * power;
        return 10 * power;
    }

    /// <summary>The text, cut short with an ellipsis where it is wider than <paramref name="room"/> (nothing where not two letters fit).</summary>
    private static string Fit(ChartPainter chart, string text, float room, int size)
    {
        if (chart.Measure(text, size) <= room) return text;
        for (int n = text.Length - 1; n > 1; n--)
        {
            string cut = text[..n].TrimEnd() + "…";
            if (chart.Measure(cut, size) <= room) return cut;
        }
        return "";
    }

    /// <summary>One legend for both panels, under them, each swatch drawn as its series is.</summary>
    private static void Legend(ChartPainter chart)
    {
        const int swatch = 22, gap = 6, between = 26, pad = 10, top = 708;
        var items = new (string Text, Action<float, float> Draw)[]
        {
            ("win rate, main level (%)", (x, y) => chart.Fill(x, y - 6, x + swatch, y + 6, Main)),
            ("win rate, tutorial (%)", (x, y) => chart.Fill(x, y - 6, x + swatch, y + 6, Tutorial)),
            ("target band / floor", (x, y) =>
            {
                chart.Fill(x, y - 6, x + swatch, y + 6, BandFill);
                chart.Line(new Vector2(x + 1.5f, y), new Vector2(x + swatch - 1.5f, y), 2.5f, Band, dash: 7f, gap: 4f);
            }),
            ("mean time (s)", (x, y) =>
            {
                chart.Line(new Vector2(x, y), new Vector2(x + swatch, y), 2.5f, TimeColor);
                chart.Dot(new Vector2(x + swatch / 2f, y), 3.5f, TimeColor);
            }),
            ("median s ridden after lost", (x, y) => chart.Diamond(new Vector2(x + swatch / 2f, y), 5f, AfterColor)),
        };
        int width = items.Sum(i => swatch + gap + chart.Measure(i.Text, LegendSize)) + between * (items.Length - 1) + 2 * pad;
        float left = (Width - width) / 2f, middle = top + pad + LegendSize / 2f;
        chart.Fill(left, top, left + width, top + LegendSize + 2 * pad, ChartPainter.Hex("#FFFFFF"));
        chart.Frame(left, top, left + width, top + LegendSize + 2 * pad, Ink);
        float at = left + pad;
        foreach (var (text, draw) in items)
        {
            draw(at, middle);
            var box = chart.Text(text, at + swatch + gap, middle, LegendSize, Ink, down: Anchor.Centre);
            at = box.X1 + between;
        }
    }
}
