/*
 * Checks the balance chart by what comes out of it: the pixels of the saved PNG, read back through
 * Raylib, and the text boxes the chart lists in Labels. Levels makes the input, while Column and
 * WinY work out from the panel edges where a level's bar should stand and how high it should
 * reach. The pixel test uses one small set of levels picked to reach its branches; the layout test
 * runs several shapes of catalogue and looks only at the boxes. The remaining tests cover a
 * missing font and the rounding of the time axis steps.
 */
using Desktop.Designer;
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Raylib_cs;

namespace Desktop.Tests.Designer;

// The chart is drawn in this process from made-up levels: no content is loaded and no world played.
public class BalanceChartTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");

    /// <summary>Levels numbered from 1, tutorials first, in cycles of <paramref name="perCycle"/>.</summary>
    private static List<LevelBalance> Levels(int tutorials, double[] winRates, int perCycle = 4, double[]? seconds = null, double?[]? afterLost = null) =>
        winRates.Select((w, i) => new LevelBalance(i, $"level {i + 1}", i < tutorials ? LevelType.Tutorial : LevelType.Main, i / perCycle, 20,
            w, seconds?[i] ?? 10 + i, 12 + i, 1, 2, null, (int)Math.Round((1 - w) * 20), afterLost?[i])).ToList();

    /// <summary>
    /// The middle of a level's slot in pixels: the plot's width is shared evenly among lastLevel
    /// slots, and levels count from 1, hence the half taken off. Of 7 levels, level 1 is centred at
    /// 0.5/7 of the width and level 7 at 6.5/7.
    /// </summary>
    private static float Column(int level, int lastLevel) => BalanceChart.Left + (level - 0.5f) * (BalanceChart.Right - BalanceChart.Left) / lastLevel;
    /// <summary>
    /// Pixel rows grow downwards, so the height is taken off the panel's bottom: 0 % gives
    /// WinBottom, 50 % the row halfway up and 100 % WinTop.
    /// </summary>
    private static float WinY(double percent) => (float)(BalanceChart.WinBottom - percent / 100 * (BalanceChart.WinBottom - BalanceChart.WinTop));

    [Fact]
    public void The_written_chart_decodes_with_each_bar_at_its_level_to_its_height_in_its_colour_and_the_times_below()
    {
        // Picked to reach the branches below: two full tutorial bars, one bar exactly at the 0.5
        // limit, a short one at 5 % and one of no height. In cycles of 3 the seven levels make
        // three cycles, one more than the two names passed to Draw.
        double[] wins = [1, 1, 0.5, 0.05, 0.9, 0.75, 0];
        double[] seconds = [5, 6, 30, 12, 20, 14, 9];
        // A null is a level with no ride after a loss, which must get no diamond: levels 1, 2 and
        // 5.
        double?[] after = [null, null, 4, 2, null, 3, 8];
        var levels = Levels(2, wins, perCycle: 3, seconds, after);
        string dir = Directory.CreateTempSubdirectory("deckdrift-chart-").FullName;
        try
        {
            string path = Path.Combine(dir, "chart.png");
            // The boxes are copied out because the chart is disposed before they are compared with
            // the picture.
            List<LabelBox> labels;
            using (var chart = BalanceChart.Draw(levels, 3, ["Dawn", "Lagoon"], Fonts, BotProfile.Person))
            {
                chart.Save(path);
                labels = chart.Labels.ToList();
            }
            // The image lives in unmanaged memory, so the finally block must unload it even when
            // an assertion throws.
            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((BalanceChart.Width, BalanceChart.Height), (image.Width, image.Height));
                Color At(float x, float y) => Raylib.GetImageColor(image, (int)x, (int)y);
                static bool Same(Color a, Color b) => (a.R, a.G, a.B) == (b.R, b.G, b.B);

                foreach (var l in levels)
                {
                    float x = Column(l.LevelNumber, levels.Count) + 0.5f, top = WinY(l.WinRate * 100);
                    var colour = l.Type == LevelType.Tutorial ? BalanceChart.Tutorial : BalanceChart.Main;
                    // The bar fills its slot's middle from the axis up to its win rate, and nothing of it shows above.
                    if (l.WinRate > 0) Assert.True(Same(colour, At(x, BalanceChart.WinBottom - 2)), $"level {l.LevelNumber}: no bar at its foot");
                    // The probe lies 20 pixels below the bar's top, which a short bar may not
                    // reach down to, so levels 4 (5 %) and 7 (0 %) are left out.
                    if (l.WinRate > 0.2) Assert.True(Same(colour, At(x, top + 20)), $"level {l.LevelNumber}: bar shorter than its win rate");
                    // A bar of 90 % or more leaves little or no panel above it to probe, so levels
                    // 1, 2 and 5 are left out.
                    if (l.WinRate < 0.9) Assert.False(Same(colour, At(x, top - 16)), $"level {l.LevelNumber}: bar taller than its win rate");
                    // Beside the bar, between the slots, the bar's colour does not show.
                    Assert.False(Same(colour, At(x + (BalanceChart.Right - BalanceChart.Left) / levels.Count * 0.45f, BalanceChart.WinBottom - 2)));

                    // Its value sits inside a tall bar and on top of a short one.
                    string value = $"{l.WinRate * 100:F0}";
                    // The text alone does not single out a label, as levels 1 and 2 both read 100.
                    // The box must also be centred within 2 pixels of the column and end no lower
                    // than the win panel's bottom.
                    var label = labels.Single(b => b.Text == value && Math.Abs((b.X0 + b.X1) / 2 - x) < 2 && b.Y1 <= BalanceChart.WinBottom);
                    if (l.WinRate >= 0.5) Assert.True(label.Y0 >= top && label.Y1 <= BalanceChart.WinBottom, $"level {l.LevelNumber}: value outside its bar");
                    else Assert.True(label.Y1 <= top && label.Y0 >= BalanceChart.WinTop, $"level {l.LevelNumber}: value not above its short bar");

                    // Below: a time diamond only where a loss was ridden on, and the mean-time line in each column.
                    var column = Enumerable.Range(BalanceChart.TimeTop, BalanceChart.TimeBottom - BalanceChart.TimeTop).Select(y => At(x, y)).ToList();
                    // The whole height of the time panel is searched at the column's middle, so
                    // this holds whatever scale the time axis picked.
                    Assert.True(column.Any(c => Same(c, BalanceChart.TimeColor)), $"level {l.LevelNumber}: no mean-time point");
                    // Comparing the two truths checks both directions: a missing diamond fails,
                    // and so does one drawn for a level without a ride.
                    Assert.Equal(l.MedianSecondsAfterLost != null, column.Any(c => Same(c, BalanceChart.AfterColor)));
                }
                // The longest level's point is the highest, the shortest's the lowest.
                int Height(int level) => Enumerable.Range(BalanceChart.TimeTop, BalanceChart.TimeBottom - BalanceChart.TimeTop)
                    .First(y => Same(At(Column(level, levels.Count) + 0.5f, y), BalanceChart.TimeColor));
                // Height gives the first matching row from the top, so a smaller number is a
                // higher point: 30 s at level 3, then 20 s at level 5, then 5 s at level 1.
                Assert.True(Height(3) < Height(5) && Height(5) < Height(1));
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Each shape strains the layout differently: 36 levels in nine cycles with only three names,
    /// three very wide slots, 150 levels in fifty narrow cycles with an overlong and a null name,
    /// and an empty chart, which must still have its title, axis title and legend.
    /// </summary>
    public static TheoryData<string, List<LevelBalance>, int, string?[]> Layouts => new()
    {
        { "the shipped catalogue's shape", Levels(4, Enumerable.Range(0, 36).Select(i => i % 5 == 0 ? 0.02 : 0.6 + i % 4 * 0.1).ToArray()), 4, ["Dawn Meadow", "Lagoon", "Violet Dusk"] },
        { "a few wide levels", Levels(2, [1, 0.98, 0.3]), 4, ["A"] },
        { "many levels, long cycle names", Levels(8, Enumerable.Range(0, 150).Select(i => i % 7 / 6.0).ToArray(), perCycle: 3), 3, ["A cycle whose name is far too long to fit", null] },
        { "no levels", [], 4, [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_text_overlaps_another_or_leaves_the_picture_and_the_legend_sits_under_both_panels(string what, List<LevelBalance> levels, int perCycle, string?[] cycles)
    {
        using var chart = BalanceChart.Draw(levels, perCycle, cycles, Fonts, BotProfile.Person);
        var labels = chart.Labels;
        foreach (var b in labels)
            Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= BalanceChart.Width && b.Y1 <= BalanceChart.Height, $"{what}: '{b.Text}' leaves the picture at {b}");
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
                Assert.False(labels[i].Overlaps(labels[j]), $"{what}: '{labels[i].Text}' {labels[i]} overlaps '{labels[j].Text}' {labels[j]}");

        Assert.Contains(labels, b => b.Text.StartsWith($"Difficulty curve: {levels.Count} levels x ", StringComparison.Ordinal) && b.Text.EndsWith(", bot person", StringComparison.Ordinal));
        // Single also proves the axis title is drawn once. Its lower edge is the line that the
        // legend items must stay below.
        var axisTitle = labels.Single(b => b.Text == "level (T: tutorial)");
        foreach (string item in new[] { "win rate, main level (%)", "win rate, tutorial (%)", "target band / floor", "mean time (s)", "median s ridden after lost" })
            Assert.True(labels.Single(b => b.Text == item).Y0 >= axisTitle.Y1, $"{what}: legend item '{item}' is not under the panels");
        if (levels.Count > 0)
        {
            // Level numbers are thinned, never dropped: the last level's number, or a round one near it, is there.
            Assert.Contains(labels, b => int.TryParse(b.Text, out int n) && n > levels.Count * 0.8 && b.Y0 > BalanceChart.WinBottom && b.Y1 < BalanceChart.TimeTop);
            // Each cycle is named, by its number at least where its span is narrow.
            int cycleCount = levels.Max(l => l.Cycle) + 1;
            // Cycle labels are known only by their place: they start below row 54 and end no lower
            // than the top of the win panel.
            var cycleLabels = labels.Where(b => b.Y1 <= BalanceChart.WinTop && b.Y0 > 54).ToList();
            // With fifty cycles, "cycle 1" is also the start of "cycle 12", so the character after
            // the number must not be a digit. Where the label ends at the number, FirstOrDefault
            // gives a null character, which passes.
            for (int c = 1; c <= cycleCount; c++)
                Assert.Contains(cycleLabels, b => b.Text == $"{c}" || b.Text.StartsWith($"cycle {c}", StringComparison.Ordinal) && !char.IsDigit(b.Text[$"cycle {c}".Length..].FirstOrDefault()));
        }
    }

    [Fact]
    public void A_missing_font_is_an_error_that_names_it()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-chart-").FullName;
        try
        {
            // The folder exists but is empty, so the font is what is missing. ThrowsAny accepts
            // any kind of IOException, and Dispose is reached only if Draw wrongly succeeds.
            var e = Assert.ThrowsAny<IOException>(() => BalanceChart.Draw(Levels(0, [0.5]), 4, [], dir, null).Dispose());
            Assert.Contains($"font not found: {Path.Combine(dir, BalanceChart.RegularFont)}", e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The rough step is rounded up to the next allowed one, never down: 10.4 becomes 20, not 10,
    /// while 1.0 and 2.0 are allowed already and stay. The 9 is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0.2875, 0.5)]
    [InlineData(1.0, 1.0)]
    [InlineData(2.0, 2.0)]
    [InlineData(0.3, 0.5)]
    [InlineData(8.6, 10.0)]
    [InlineData(10.4, 20.0)]
    [InlineData(41.0, 50.0)]
    public void Time_axis_steps_are_one_two_or_five_times_a_power_of_ten(double rough, double step) =>
        Assert.Equal(step, BalanceChart.NiceStep(rough), 9);
}
