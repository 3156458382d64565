using Game.Scripts.Core;
using Game.Scripts.Tools;
using ScottPlot;
using SkiaSharp;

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
    private const string FontName = "DejaVu Sans";
    // Both panels keep the same left and right margins, so their level axes line up.
    private const int Left = 70, Right = 70, TopHeight = 520;

    public static void Save(IReadOnlyList<LevelBalance> levels, LoadedContent content, string path, string fontsDir, BotProfile? bot = null)
    {
        // The game's own font, so the chart reads the same on a machine with no system fonts.
        string regular = Path.Combine(fontsDir, "DejaVuSans.ttf"), bold = Path.Combine(fontsDir, "DejaVuSans-Bold.ttf");
        bool ownFont = File.Exists(regular);
        if (ownFont) Fonts.AddFontFile(FontName, regular);
        if (File.Exists(bold)) Fonts.AddFontFile(FontName, bold, bold: true);

        int lastLevel = levels.Count == 0 ? 1 : levels.Max(l => l.LevelNumber);
        var wins = WinPanel(levels, content, bot, lastLevel);
        var times = TimePanel(levels, lastLevel);
        if (ownFont)
        {
            wins.Font.Set(FontName);
            times.Font.Set(FontName);
            times.Legend.FontName = FontName;
        }
        wins.Layout.Fixed(new PixelPadding(Left, Right, 40, 96));
        times.Layout.Fixed(new PixelPadding(Left, Right, 110, 12));

        // Each panel drawn on its own, then stacked: a plot clears the whole canvas it is drawn on.
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        foreach (var (panel, top, height) in new[] { (wins, 0, TopHeight), (times, TopHeight, Height - TopHeight) })
        {
            using var part = SKSurface.Create(new SKImageInfo(Width, height));
            panel.Render(part.Canvas, Width, height);
            using var drawn = part.Snapshot();
            surface.Canvas.DrawImage(drawn, 0, top);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        Platform.Settings.DurableFile.Write(path, stream => png.SaveTo(stream));
    }

    private static readonly Color Main = Color.FromHex("#3B7DD8"), Tutorial = Color.FromHex("#F2A33A");
    private static readonly Color Band = Color.FromHex("#2E9E5B"), TimeColor = Color.FromHex("#C0392B"), AfterColor = Color.FromHex("#7D3C98");

    private static Plot WinPanel(IReadOnlyList<LevelBalance> levels, LoadedContent content, BotProfile? bot, int lastLevel)
    {
        var plot = new Plot();
        // Shade every other cycle; name each cycle once, along the top, in two lines so neighbours never run together.
        int perCycle = Math.Max(1, content.Progression.LevelsInCycle);
        int lastCycle = levels.Count == 0 ? -1 : levels.Max(l => l.Cycle);
        var cycleTicks = new ScottPlot.TickGenerators.NumericManual();
        for (int c = 0; c <= lastCycle; c++)
        {
            double from = c * perCycle + 0.5, to = Math.Min((c + 1) * perCycle, lastLevel) + 0.5;
            if (c % 2 == 0) plot.Add.HorizontalSpan(from, to, Color.FromHex("#000000").WithAlpha(0.06));
            var setup = content.Cycles.Count > 0 ? content.Cycles[c % content.Cycles.Count] : null;
            bool tutorials = levels.Where(l => l.Cycle == c).All(l => l.Type == LevelType.Tutorial);
            string name = string.IsNullOrEmpty(setup?.Name) ? "" : setup!.Name!;
            cycleTicks.AddMajor((from + to) / 2, $"cycle {c + 1}{(tutorials ? " (tutorials)" : "")}\n{name}");
        }
        plot.Axes.Top.TickGenerator = cycleTicks;
        plot.Axes.Top.MajorTickStyle.Length = 0;
        plot.Axes.Top.TickLabelStyle.FontSize = 12;
        plot.Axes.Top.TickLabelStyle.ForeColor = Color.FromHex("#444444");

        // The rules' bands for this profile: a shaded band where a range is asked for, a dashed line for a floor.
        if (bot != null)
            foreach (var band in SeasonRules.Bands(bot.Name, levels))
            {
                double x1 = band.FromLevel - 0.5, x2 = band.ToLevel + 0.5;
                if (band.High > band.Low)
                {
                    var rect = plot.Add.Rectangle(x1, x2, band.Low * 100, band.High * 100);
                    rect.FillStyle.Color = Band.WithAlpha(0.3);
                    rect.LineStyle.Width = 0;
                }
                var line = plot.Add.Line(x1, band.Low * 100, x2, band.Low * 100);
                line.Color = Band;
                line.LineWidth = 2.5f;
                line.LinePattern = LinePattern.Dashed;
            }

        var bars = levels.Select(l => new Bar
        {
            Position = l.LevelNumber,
            Value = l.WinRate * 100,
            FillColor = l.Type == LevelType.Tutorial ? Tutorial : Main,
            LineWidth = 0,
            // Narrower than the slot, so the bands and floors show between the bars.
            Size = 0.72,
        }).ToList();
        plot.Add.Bars(bars);
        // Value labels inside the top of each bar (above a short one), so none leaves the 0–100 axis.
        foreach (var l in levels)
        {
            double v = l.WinRate * 100;
            bool inside = v >= 12;
            var label = plot.Add.Text($"{v:F0}", l.LevelNumber, inside ? v - 1.5 : v + 1.5);
            label.LabelAlignment = inside ? Alignment.UpperCenter : Alignment.LowerCenter;
            label.LabelFontSize = 10;
            label.LabelBold = true;
            label.LabelFontName = FontName;
            label.LabelFontColor = inside ? Colors.White : Color.FromHex("#333333");
        }

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        foreach (var l in levels) ticks.AddMajor(l.LevelNumber, $"{l.LevelNumber}{(l.Type == LevelType.Tutorial ? "\nT" : "")}");
        plot.Axes.Bottom.TickGenerator = ticks;
        var yTicks = new ScottPlot.TickGenerators.NumericManual();
        for (int y = 0; y <= 100; y += 10) yTicks.AddMajor(y, $"{y}");
        plot.Axes.Left.TickGenerator = yTicks;
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.SetLimitsX(0.5, lastLevel + 0.5, plot.Axes.Bottom);
        plot.Axes.SetLimitsX(0.5, lastLevel + 0.5, plot.Axes.Top);
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Left);
        plot.Axes.Title.Label.Text = $"Difficulty curve: {levels.Count} levels x {(levels.Count == 0 ? 0 : levels[0].Seeds)} seeds{(bot == null ? "" : ", bot " + bot.Name)}";
        plot.Axes.Title.Label.FontSize = 16;
        return plot;
    }

    private static Plot TimePanel(IReadOnlyList<LevelBalance> levels, int lastLevel)
    {
        var plot = new Plot();
        double[] xs = levels.Select(l => (double)l.LevelNumber).ToArray();
        var time = plot.Add.Scatter(xs, levels.Select(l => l.MeanSeconds).ToArray());
        time.Color = TimeColor;
        time.LineWidth = 2.5f;
        time.MarkerSize = 6;
        var lost = levels.Where(l => l.MedianSecondsAfterLost != null).ToList();
        if (lost.Count > 0)
        {
            var after = plot.Add.ScatterPoints(lost.Select(l => (double)l.LevelNumber).ToArray(), lost.Select(l => l.MedianSecondsAfterLost!.Value).ToArray());
            after.Color = AfterColor;
            after.MarkerSize = 7;
            after.MarkerShape = MarkerShape.FilledDiamond;
        }
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        foreach (var l in levels) ticks.AddMajor(l.LevelNumber, $"{l.LevelNumber}");
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Bottom.Label.Text = "level (T: tutorial)";
        plot.Axes.Left.Label.Text = "seconds";
        plot.Axes.SetLimitsX(0.5, lastLevel + 0.5);
        double longest = levels.Count == 0 ? 1 : levels.Max(l => l.MeanSeconds);
        plot.Axes.SetLimitsY(0, Math.Max(1, longest) * 1.15);

        // One legend for both panels, under them.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate, main level (%)", FillColor = Main });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate, tutorial (%)", FillColor = Tutorial });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "target band / floor", FillColor = Band.WithAlpha(0.3), LineColor = Band, LineWidth = 2, LinePattern = LinePattern.Dashed });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "mean time (s)", LineColor = TimeColor, LineWidth = 2.5f, MarkerColor = TimeColor, MarkerShape = MarkerShape.FilledCircle });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "median s ridden after lost", MarkerColor = AfterColor, MarkerShape = MarkerShape.FilledDiamond, MarkerSize = 7 });
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.Orientation = Orientation.Horizontal;
        return plot;
    }
}
