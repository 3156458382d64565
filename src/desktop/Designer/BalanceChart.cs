using Game.Scripts.Core;
using Game.Scripts.Tools;
using ScottPlot;

namespace Desktop.Designer;

/// <summary>The difficulty curve: win rate as bars (tutorials in their own colour), mean time as a line, cycles shaded.</summary>
internal static class BalanceChart
{
    public const int Width = 1400, Height = 700;
    private const string FontName = "DejaVu Sans";

    public static void Save(IReadOnlyList<LevelBalance> levels, LoadedContent content, string path, string fontsDir, BotProfile? bot = null)
    {
        // The game's own font, so the chart reads the same on a machine with no system fonts.
        string regular = Path.Combine(fontsDir, "DejaVuSans.ttf"), bold = Path.Combine(fontsDir, "DejaVuSans-Bold.ttf");
        if (File.Exists(regular)) Fonts.AddFontFile(FontName, regular);
        if (File.Exists(bold)) Fonts.AddFontFile(FontName, bold, bold: true);

        var plot = new Plot();
        if (File.Exists(regular)) plot.Font.Set(FontName);
        var main = Color.FromHex("#3B7DD8");
        var tutorial = Color.FromHex("#F2A33A");

        // Shade every other cycle, and name each cycle at the top.
        int perCycle = Math.Max(1, content.Progression.LevelsInCycle);
        int lastCycle = levels.Count == 0 ? -1 : levels.Max(l => l.Cycle);
        for (int c = 0; c <= lastCycle; c++)
        {
            double from = c * perCycle + 0.5, to = (c + 1) * perCycle + 0.5;
            if (c % 2 == 0) plot.Add.HorizontalSpan(from, to, Color.FromHex("#000000").WithAlpha(0.06));
            var setup = content.Cycles.Count > 0 ? content.Cycles[c % content.Cycles.Count] : null;
            var label = plot.Add.Text($"cycle {c + 1}{(string.IsNullOrEmpty(setup?.Name) ? "" : ": " + setup!.Name)}", (from + to) / 2, 104);
            label.LabelAlignment = Alignment.LowerCenter;
            label.LabelFontSize = 13;
            label.LabelFontColor = Color.FromHex("#555555");
        }

        var bars = levels.Select(l => new Bar
        {
            Position = l.LevelNumber,
            Value = l.WinRate * 100,
            FillColor = l.Type == LevelType.Tutorial ? tutorial : main,
            LineWidth = 0,
            Label = $"{l.WinRate * 100:F0}",
        }).ToList();
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 11;

        var time = plot.Add.Scatter(levels.Select(l => (double)l.LevelNumber).ToArray(), levels.Select(l => l.MeanSeconds).ToArray());
        time.Axes.YAxis = plot.Axes.Right;
        time.Color = Color.FromHex("#C0392B");
        time.LineWidth = 2.5f;
        time.MarkerSize = 7;

        // A legend entry for each kind of bar.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate, main level (%)", FillColor = main });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win rate, tutorial (%)", FillColor = tutorial });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "mean time (s)", LineColor = time.Color, LineWidth = 2.5f, MarkerColor = time.Color, MarkerShape = MarkerShape.FilledCircle });
        plot.ShowLegend(Alignment.LowerLeft);

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        foreach (var l in levels) ticks.AddMajor(l.LevelNumber, $"{l.LevelNumber}{(l.Type == LevelType.Tutorial ? "\nT" : "")}");
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Bottom.Label.Text = "level (T: tutorial)";
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "mean time (s)";
        plot.Axes.SetLimitsX(0.5, Math.Max(1, levels.Count == 0 ? 1 : levels.Max(l => l.LevelNumber)) + 0.5);
        plot.Axes.SetLimitsY(0, 112, plot.Axes.Left);
        double longest = levels.Count == 0 ? 1 : levels.Max(l => l.MeanSeconds);
        plot.Axes.SetLimitsY(0, Math.Max(1, longest) * 1.25, plot.Axes.Right);
        plot.Title($"Difficulty curve: {levels.Count} levels x {(levels.Count == 0 ? 0 : levels[0].Seeds)} seeds{(bot == null ? "" : ", bot " + bot.Name)}");
        plot.SavePng(path, Width, Height);
    }
}
