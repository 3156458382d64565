/*
 * Holds the README's limits tables and the content check's constants to each other, so that
 * neither can change alone. LimitsSection.Read cuts the section out of the README and turns its
 * two tables into Row records, which the tests share through one lazy field. Two tests compare
 * those rows with the code in both directions, turning expected entries into numbers through
 * Resolve and gathering mismatches through Compare. Another test runs the tuning check itself on
 * values at and just past each stated edge, and the last compares two statements in the section's
 * prose.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Game.Scripts.Core;
using Platform.Audio;

namespace Game.Tests.Content;

/// <summary>
/// The README's "Content limits" section against the limits the content check holds. A row is found by the
/// names in backticks in its first column (or the whole cell when it has none), so its wording can change; its
/// numbers are read in order from the second column, leaving out names in backticks and remarks in brackets.
/// </summary>
public class ReadmeLimitsTests
{
    /// <summary>
    /// Parsed on first use and kept for the later tests. A failed assertion inside Read is kept as
    /// well, so a README without the section or with a wrong number of tables fails each test that
    /// touches this field with the same message. The file is looked for beside the test assembly.
    /// </summary>
    private static readonly Lazy<LimitsSection> Readme = new(() => LimitsSection.Read(Path.Combine(AppContext.BaseDirectory, "README.md")));

    /// <summary>
    /// What each row of the files table states, in order: a number as written, or the name of the constant the
    /// check uses ("Type.Name" outside <see cref="ContentLimits"/>; a leading '-' negates it).
    /// </summary>
    private static readonly Dictionary<string, object[]> FileRows = new()
    {
        ["any content file"] = [1, "MaxFileBytes"],
        ["Game/Progression.json"] = [1, "MaxMainLevels", 0, "MaxTutorials", 1, "MaxCycles", 1, "MaxLevelsInCycle", 0, "MaxCoinsPerLevel"],
        ["Game/Shop.json"] = [1, "MaxShopPrices", 0, "MaxPrice"],
        ["Defs/DefsFacade.json"] = [1, "MaxCatalogueKinds"],
        ["Cycles/*.json"] = [1, "MaxSleeve", "MusicTheme.MinTempoBpm", "MusicTheme.MaxTempoBpm", 0],
        ["Rules/*.json"] = [0, "MaxPickupAmount"],
        ["title"] = ["MaxTextLength"],
        ["hint"] = [1, "MaxTextLength"],
        ["initialHand"] = [1, "MaxInitialHand"],
        ["rows"] = ["MaxRows", 1, "MaxCardsPerRow", "MaxCardsInCrowd", "CrowdSpan"],
        ["playerStartZ"] = ["MinPlayerStartZ", "MaxPlayerStartZ"],
        ["finishZ"] = [0, "MaxFinishZ", "MinRunUp", "MinRunUp"],
        ["trackLength"] = ["MaxTrackLength"],
        ["x"] = ["-GameContent.TrackHalfWidth", "GameContent.TrackHalfWidth"],
        ["speed"] = ["MinLevelSpeed", "MaxLevelSpeed"],
        ["trackWidth"] = ["MinTrackWidth", "NormalTrackWidth"],
        ["slide"] = [0, "MinSlidePeriod", "MaxSlidePeriod", 0, 1],
        ["reveal"] = ["MinNearDistance", "MaxNearDistance"],
        ["appear"] = ["MinNearDistance", "MaxNearDistance"],
    };

    /// <summary>Limits of <see cref="ContentLimits"/> that no files-table row states, and where they are told instead.</summary>
    private static readonly Dictionary<string, string> StatedElsewhere = new()
    {
        ["MinSpeed"] = "the tuning table's speed row",
        ["MaxSpeed"] = "the tuning table's speed row",
        ["WorstLevelSeconds"] = "the section's first sentence",
        ["WorstLevelCards"] = "nowhere: it follows from the others",
    };

    /// <summary>Tuning-table rows whose limit is not a range of <see cref="ContentLimits.Tuning"/>.</summary>
    private static readonly Dictionary<string, object[]> TuningTextRows = new()
    {
        ["hand.oneCardLeftText"] = ["MaxTextLength"],
    };

    /// <summary>
    /// Works in both directions: README rows are looked up in FileRows, then FileRows keys and
    /// ContentLimits constants are looked up among what was found. A new constant therefore fails
    /// here until it is used by a FileRows entry or listed in StatedElsewhere.
    /// </summary>
    [Fact]
    public void TheFilesTableStatesEveryLimitOfTheCheckWithItsNumbers()
    {
        // Mismatches are collected and asserted once at the end, so one run reports them together.
        var problems = new List<string>();
        var named = new HashSet<string>(StringComparer.Ordinal);
        // A row naming several things in its first column is checked once under each name, against
        // the same numbers.
        var rows = Readme.Value.Files.SelectMany(r => r.Keys.Select(k => (Key: k, Row: r))).ToList();
        foreach (var (key, row) in rows)
        {
            if (!FileRows.TryGetValue(key, out var stated)) problems.Add($"README row '{key}' states no limit the check holds");
            else Compare(key, row, stated.Select(t => Resolve(t, named)).ToList(), problems);
        }
        foreach (var key in FileRows.Keys.Except(rows.Select(r => r.Key)))
            problems.Add($"no README row '{key}'");
        // IsLiteral keeps the const fields only, so other static fields, which hold no single
        // limit, are not asked for.
        var limits = typeof(ContentLimits).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => f.Name);
        // The named set was filled by Resolve during the loop above, so this must run after it. A
        // row missing from the README also leaves its constants unnamed, and both are then
        // reported.
        foreach (var limit in limits.Except(named).Except(StatedElsewhere.Keys))
            problems.Add($"ContentLimits.{limit} is in no row of the README's files table");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheTuningTableStatesEveryTuningRangeWithItsNumbers()
    {
        var problems = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Readme.Value.Tuning)
            foreach (var key in row.Keys)
            {
                // Recorded before the lookup, so that the reverse check below sees each name the
                // README has, whichever branch handles it.
                keys.Add(key);
                var range = ContentLimits.Tuning.FirstOrDefault(r => r.Place == key);
                if (range != null) Compare(key, row, [range.Min, range.Max], problems);
                else if (TuningTextRows.TryGetValue(key, out var stated)) Compare(key, row, stated.Select(t => Resolve(t, null)).ToList(), problems);
                else problems.Add($"README tuning row '{key}' states no limit the check holds");
            }
        // The opposite direction: a range or text limit added in code without a README row is
        // reported here.
        foreach (var place in ContentLimits.Tuning.Select(r => r.Place).Concat(TuningTextRows.Keys).Except(keys))
            problems.Add($"the tuning limit '{place}' is in no row of the README's tuning table");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// One test case for each name rather than each row, so two names sharing a row are tried
    /// separately. Reading this already parses the README.
    /// </summary>
    public static TheoryData<string> TuningRows => new(Readme.Value.Tuning.SelectMany(r => r.Keys));

    /// <summary>The check takes each value at the edges the README gives and refuses it just past them.</summary>
    [Theory]
    [MemberData(nameof(TuningRows))]
    public void TheCheckHoldsEachTuningValueToTheReadmesRange(string key)
    {
        // Single also demands that a name stands in just one tuning row, since two rows could
        // state different ranges.
        var numbers = Readme.Value.Tuning.Single(r => r.Keys.Contains(key)).Numbers;
        // A speed state's fields are named without their state; "default" stands for the three.
        string place = key.Contains('.') ? key : "default." + key;
        var tuning = new TuningFile();
        // The default value has to pass first; otherwise a refusal past an edge could come from a
        // fault that was there before the value was changed.
        Assert.Empty(ProblemsAt(tuning, place));
        var (owner, property) = Property(tuning, place);
        var original = property.GetValue(owner);

        // A text has one limit, its greatest length, so it is tried at that length and one
        // character longer. Numbers take the path below, with a lower and an upper edge.
        if (property.PropertyType == typeof(string))
        {
            int most = (int)Assert.Single(numbers);
            Holds(new string('x', most), taken: true, $"a text of {most} characters");
            Holds(new string('x', most + 1), taken: false, $"a text of {most + 1} characters");
            return;
        }
        Assert.Equal(2, numbers.Count);
        double min = numbers[0], max = numbers[1];
        bool whole = property.PropertyType == typeof(int);
        // Just past an edge means 1 for an int. For other numbers it is a thousandth of the larger
        // bound, but at least 0.001: a range of 0 to 0.5 is tried at -0.001 and 0.501, a range of
        // 10 to 200 at 9.8 and 200.2. Such a step is far coarser than single precision, so it is
        // not lost when the value is converted to float.
        double step = whole ? 1 : 1e-3 * Math.Max(1, Math.Max(Math.Abs(min), Math.Abs(max)));
        foreach (var (value, taken) in new[] { (min, true), (max, true), (min - step, false), (max + step, false) })
            Holds(Convert.ChangeType(value, property.PropertyType, CultureInfo.InvariantCulture), taken, value.ToString(CultureInfo.InvariantCulture));

        // Sets one value, runs the whole tuning check and looks only at problems reported for this
        // place. The original value goes back even when the assertion throws, so each probe starts
        // from the same tuning.
        void Holds(object value, bool taken, string shown)
        {
            property.SetValue(owner, value);
            try
            {
                var problems = ProblemsAt(tuning, place);
                Assert.True(taken == (problems.Count == 0), taken
                    ? $"the README takes {place} = {shown}, the check refuses it: {string.Join("; ", problems)}"
                    : $"the README refuses {place} = {shown}, the check takes it");
            }
            finally { property.SetValue(owner, original); }
        }
    }

    [Fact]
    public void TheSectionsWordsMatchTheCheck()
    {
        var text = Readme.Value.Text;
        var worst = Regex.Match(text, @"ends after (\d+(?:\.\d+)?) s of game time");
        Assert.True(worst.Success, "the section no longer says how long the longest level runs");
        // Compared exactly, without a tolerance: the sentence has to give the constant in full,
        // not rounded.
        Assert.Equal(ContentLimits.WorstLevelSeconds, double.Parse(worst.Groups[1].Value, CultureInfo.InvariantCulture));

        // The sections the README says may be left out are the ones the check refuses as null.
        var listed = Regex.Match(text, @"every section \(([^)]*)\)");
        Assert.True(listed.Success, "the section no longer lists the tuning sections");
        var tuning = new TuningFile();
        // Nulling all sections at once makes a single check report each section that may not be
        // null. The message prefix then separates those from other problems.
        foreach (var section in typeof(TuningFile).GetProperties()) section.SetValue(tuning, null);
        var problems = new List<ContentProblem>();
        TuningCheck.Check(tuning, problems);
        var refused = problems.Where(p => p.Message.StartsWith("is null", StringComparison.Ordinal)).Select(p => p.Place);
        // Both sides are sorted, so the README may list the sections in its own order, but a
        // missing, extra or repeated name fails.
        Assert.Equal(refused.Order(), LimitsSection.Names(listed.Groups[1].Value).Order());
    }

    /// <summary>
    /// Count and order matter as well as the values: a row read as [5, 1] does not match limits [1,
    /// 5]. The message quotes the raw cell beside the numbers read from it, which shows whether the
    /// wording or the limit is at fault.
    /// </summary>
    private static void Compare(string key, Row row, IReadOnlyList<double> expected, List<string> problems)
    {
        // As the check compares them: in single precision, which the tuning's ranges are kept in.
        if (!expected.Select(e => (float)e).SequenceEqual(row.Numbers.Select(n => (float)n)))
            problems.Add($"README row '{key}' says \"{row.Limit}\", read as [{string.Join(", ", row.Numbers)}]; the code's limits are [{string.Join(", ", expected)}]");
    }

    /// <summary>
    /// Turns an entry of the expected tables into a number. A plain number passes through;
    /// "-GameContent.TrackHalfWidth" loses its sign, is split at the dot, read from GameContent by
    /// reflection and negated. Constants of ContentLimits are also noted in the given set, which is
    /// how the files-table test learns which limits are stated; the tuning test passes null because
    /// it keeps no such account.
    /// </summary>
    private static double Resolve(object token, HashSet<string>? named)
    {
        if (token is not string name) return Convert.ToDouble(token, CultureInfo.InvariantCulture);
        double sign = name.StartsWith('-') ? -1 : 1;
        name = name.TrimStart('-');
        // A name without a dot belongs to ContentLimits. A further type has to be added to this
        // switch before its constants can be used; until then the type is null and the assertion
        // below fails.
        var (type, member) = name.Split('.') switch
        {
            [var t, var m] => (t switch { nameof(GameContent) => typeof(GameContent), nameof(MusicTheme) => typeof(MusicTheme), _ => null }, m),
            _ => (typeof(ContentLimits), name),
        };
        var field = type?.GetField(member, BindingFlags.Public | BindingFlags.Static);
        // Only a const will do, because GetRawConstantValue reads the value from metadata and
        // throws for other fields.
        Assert.True(field is { IsLiteral: true }, $"no constant '{name}'");
        if (type == typeof(ContentLimits)) named?.Add(member);
        return sign * Convert.ToDouble(field!.GetRawConstantValue(), CultureInfo.InvariantCulture);
    }

    private static List<ContentProblem> ProblemsAt(TuningFile tuning, string place)
    {
        var problems = new List<ContentProblem>();
        TuningCheck.Check(tuning, problems);
        return problems.Where(p => p.Place == place).ToList();
    }

    /// <summary>The property a place such as "hand.stackStepY" names, and the section object that holds it.</summary>
    private static (object Owner, PropertyInfo Property) Property(TuningFile tuning, string place)
    {
        // IgnoreCase lets the camel-case names of the README and the JSON find the properties.
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var parts = place.Split('.');
        var sectionProperty = typeof(TuningFile).GetProperty(parts[0], Flags);
        Assert.True(sectionProperty != null, $"TuningFile has no section '{parts[0]}'");
        var section = sectionProperty.GetValue(tuning)!;
        var property = section.GetType().GetProperty(parts[1], Flags);
        Assert.True(property != null, $"{section.GetType().Name} has no value '{parts[1]}'");
        return (section, property);
    }

    /// <summary>
    /// Limit keeps the second cell as written, for failure messages; Numbers is what was read from
    /// it.
    /// </summary>
    private sealed record Row(IReadOnlyList<string> Keys, string Limit, IReadOnlyList<double> Numbers);

    private sealed record LimitsSection(string Text, IReadOnlyList<Row> Files, IReadOnlyList<Row> Tuning)
    {
        private const string Heading = "### Content limits";

        public static LimitsSection Read(string path)
        {
            var lines = File.ReadAllLines(path);
            int start = Array.FindIndex(lines, l => l.Trim() == Heading);
            Assert.True(start >= 0, $"README.md has no '{Heading}' section");
            // The section runs to the next line that starts with '#', whatever the heading's
            // level, or to the end of the file.
            int end = Array.FindIndex(lines, start + 1, l => l.StartsWith('#'));
            var body = lines[(start + 1)..(end < 0 ? lines.Length : end)];

            var tables = new List<List<Row>>();
            List<Row>? table = null;
            foreach (var line in body)
            {
                // A line that does not start with a bar closes the current table, so the next line
                // with a bar opens a new one.
                if (!line.TrimStart().StartsWith('|'))
                {
                    table = null;
                    continue;
                }
                // The outer bars are trimmed before splitting, so "| `x` | 1 to 2 |" gives two
                // cells and no empty ones at the ends.
                var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
                if (table == null) tables.Add(table = new List<Row>()); // the header
                else if (cells.All(c => Regex.IsMatch(c, "^:?-+:?$"))) continue;
                else table.Add(new Row(Keys(cells[0]), cells[1], Numbers(cells[1])));
            }
            // The tables are told apart by position only: the files table has to come first.
            Assert.True(tables.Count == 2, $"the '{Heading}' section has {tables.Count} tables, not the files table and the tuning table");
            return new LimitsSection(string.Join("\n", body), tables[0], tables[1]);
        }

        public static List<string> Names(string text) => Regex.Matches(text, "`([^`]+)`").Select(m => m.Groups[1].Value).ToList();

        /// <summary>
        /// The fallback to the whole cell is what lets a row such as "any content file" be found.
        /// </summary>
        private static List<string> Keys(string cell) => Names(cell) is { Count: > 0 } names ? names : [cell];

        private static List<double> Numbers(string cell)
        {
            // Names and remarks give way to a space rather than to nothing, so the digits on
            // either side of one cannot join into one number.
            string plain = Regex.Replace(Regex.Replace(cell, "`[^`]*`", " "), @"\([^)]*\)", " ");
            // "1 to 32 MiB" gives 1 and 33554432, as the unit multiplies only the number right
            // before it. In "1-5" the hyphen follows a digit and is not taken as a sign, so the
            // result is 1 and 5. Digits after a letter are skipped, and "1,000" would be read as 1
            // and 0, so the README has to write numbers without separators.
            return Regex.Matches(plain, @"(?<![\w.])([−-]?\d+(?:\.\d+)?)(\s*MiB\b)?")
                .Select(m => double.Parse(m.Groups[1].Value.Replace('−', '-'), CultureInfo.InvariantCulture) * (m.Groups[2].Success ? 1 << 20 : 1))
                .ToList();
        }
    }
}
