using System.Globalization;
using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Desktop;

/// <summary>What the command line asked for. Null means "not given": the program picks its default.</summary>
public sealed record Options
{
    public string? SettingsDir { get; init; }
    public ulong? Seed { get; init; }
    /// <summary>Exit after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written from the last frame before exiting.</summary>
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Level { get; init; }
    public string? ContentDir { get; init; }
    public bool CheckContent { get; init; }
    public bool Bench { get; init; }
    /// <summary>Start in the variant runner's scene instead of the start-up scene.</summary>
    public bool Variant { get; init; }
    /// <summary>Overrides the "antialiasing" setting for this run.</summary>
    public Antialiasing? Antialiasing { get; init; }
    /// <summary>No sound at all: the audio device is not opened.</summary>
    public bool Mute { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>PNG of the program's icon, written without opening a window.</summary>
    public string? ExportIcon { get; init; }
    /// <summary>Play every level of the catalogue on many seeds and report how hard each is.</summary>
    public bool Balance { get; init; }
    /// <summary>Seeds per level of a balance run.</summary>
    public int? Seeds { get; init; }
    /// <summary>Worker threads a balance run plays on (default: one per core).</summary>
    public int? Jobs { get; init; }
    /// <summary>Folder for the balance report's CSV and chart.</summary>
    public string? Out { get; init; }
    /// <summary>An earlier balance report's CSV: the report adds each level's change from it.</summary>
    public string? Compare { get; init; }
    /// <summary>Set on the balance run's own child (started with the server collector): show its progress bar or not.</summary>
    public string? BalanceChild { get; init; }
    /// <summary>Lay out and tune new levels to a target win rate (the designer's generator).</summary>
    public bool Generate { get; init; }
    /// <summary>The win rate --generate aims at, a fraction from 0 to 1.</summary>
    public double? Target { get; init; }
    /// <summary>The ideas a generated level plays with; the first is its own.</summary>
    public IReadOnlyList<string>? Ideas { get; init; }
    /// <summary>Levels --generate writes (a cycle when more than one).</summary>
    public int? Count { get; init; }
    /// <summary>The generated level's title.</summary>
    public string? Title { get; init; }
    /// <summary>Replay file written at the end of the run: seed, content identity and every frame's input.</summary>
    public string? Record { get; init; }
    /// <summary>Replay file played back instead of live input.</summary>
    public string? Replay { get; init; }
    /// <summary>The language of this run's texts (a code of content/Strings), over the setting and the system's.</summary>
    public string? Language { get; init; }
    /// <summary>The level opened in the editor, by resource path ("Levels/Main05").</summary>
    public string? Edit { get; init; }
    /// <summary>Set on the editor's own balance workers: they read the level to measure from stdin.</summary>
    public bool EditWorker { get; init; }
    /// <summary>Text file written at the end of a windowed run: when each frame was shown.</summary>
    public string? FrameTimes { get; init; }

    /// <summary>
    /// Every path made absolute from <paramref name="startFolder"/>, where the program was started: the window
    /// moves the working folder while it opens, and work beside it must not read the paths from somewhere else.
    /// </summary>
    public Options WithPathsFrom(string startFolder)
    {
        string? Full(string? path) => path == null ? null : Path.GetFullPath(path, startFolder);
        return this with
        {
            SettingsDir = Full(SettingsDir),
            Screenshot = Full(Screenshot),
            ContentDir = Full(ContentDir),
            ExportIcon = Full(ExportIcon),
            Out = Full(Out),
            Compare = Full(Compare),
            Record = Full(Record),
            Replay = Full(Replay),
            FrameTimes = Full(FrameTimes),
        };
    }

    /// <summary>The bot's profiles, by name: one for --autoplay, one or more (measured in turn) for --balance.</summary>
    public IReadOnlyList<BotProfile>? Bots { get; init; }

    /// <summary>The profile --autoplay plays with: an expert unless told, so it gets through the levels it is given.</summary>
    public BotProfile AutoplayBot => Bots is { Count: > 0 } b ? b[0] : BotProfile.Expert;

    /// <summary>The profiles --balance measures: a person unless told.</summary>
    public IReadOnlyList<BotProfile> BalanceBots => Bots is { Count: > 0 } b ? b : [BalanceTrial.DefaultProfile];
}

/// <summary>The outcome of parsing: options, a request for help, or one line saying what was wrong.</summary>
internal sealed record ParseResult(Options? Options, bool ShowHelp, string? Error)
{
    public static ParseResult Ok(Options o) => new(o, false, null);
    public static ParseResult Help() => new(null, true, null);
    public static ParseResult Fail(string message) => new(null, false, message);
}

internal static class CommandLine
{
    /// <summary>
    /// Usage and AppPaths spell the name out for themselves, so changing this constant alone leaves
    /// them as they were.
    /// </summary>
    public const string ProgramName = "deckdrift";

    public const string Usage =
        """
        usage: deckdrift [options]

          --help                 show this help and exit
          --version              print the version and exit
          --settings-dir DIR     keep settings in DIR (default: ~/.config/deckdrift; the system's own folder on Windows and macOS)
          --seed N               seed of the random source (a whole number ≥ 0), to repeat a run
          --frames N             exit after N frames (N ≥ 1)
          --screenshot PATH      save a PNG of the last frame to PATH, then exit (after the first frame unless --frames or --levels)
          --headless             play without a window (needs --autoplay or --replay)
          --autoplay             let the built-in bot play, through the same input as a player
          --bot PROFILE          how well the bot plays: expert, person or clumsy (default: expert for --autoplay,
                                 person for --balance); --balance takes several, comma-separated, and reports each
          --levels N             play N levels, then exit (N ≥ 1)
          --level N              start at level N, counted from 0 (tutorials first)
          --content DIR          read game content from DIR instead of the bundled content folder
          --check-content        check the content files, report problems and exit
          --bench                let the bot play a level uncapped for --frames frames (default 1200), replay
                                 its recorded drawing alone, and print frame times and allocations
          --variant              start in the variant runner instead of the start-up scene
          --antialiasing N       0 (off) or 4 (4x multisampling) for this run, over the "antialiasing" setting
          --mute                 play without sound (music, effects and clicks)
          --export-icon PATH     write the program's icon to PATH (.png, or .ico for Windows) and exit
          --balance              let the bot play every level on --seeds seeds (of the first --levels levels) and
                                 print each level's win rate, times (mean, median, p90, worst), plays, pickups, losses
                                 by cause and the time ridden after a run was lost, where in the level runs are lost,
                                 then the season's checks, pass or fail per rule
          --seeds N              seeds per level for --balance (default 100), from --seed (default 1)
          --out DIR              write the --balance report as balance.csv and balance.png into DIR
          --compare FILE         with --balance: set each level beside an earlier report's balance.csv and show
                                 the change in win rate, mean time and time ridden after a loss
          --jobs N               worker threads --balance plays on (default: one per core)
          --generate             lay out a new main level and tune it until the bot (--bot, default person) wins
                                 --target of its runs over --seeds seeds (default 100); writes GeneratedNN.json
                                 into --out DIR, checked, and prints the measured win_rate last. --seed N picks the
                                 layout, --ideas the ideas it plays with (dodge, black, slide, speed, reveal, narrow,
                                 appear; comma-separated, the first is its own), --count N writes a cycle of N levels
                                 that opens easier than it closes, --title TEXT names it
          --target RATE          the win rate --generate aims at, a fraction from 0 to 1 (0.7 for 70 %)
          --ideas LIST           the ideas of a generated level, comma-separated
          --count N              levels --generate writes (default 1)
          --title TEXT           the title of a generated level (default "Generated")
          --record FILE          write a replay of this run (seed, content identity, every frame's input) to FILE
          --replay FILE          play a recorded run again, in the window or with --headless
          --language CODE        show the game's texts in this language (en, de, fr, ru) for this run; by default
                                 the one chosen in the settings, else the system's, else English
          --edit Levels/NAME     open the level in the editor (of the --content folder): place cards and rows, play
                                 it from any row, see its win rate for the bot's profiles after each edit
          --frame-times FILE     write when each frame was shown (milliseconds, timed at present) and its scene to FILE

        Options take their value as '--opt value' or '--opt=value'.
        """;

    private enum Kind { Flag, Text, Png, Icon, Count, Index, Seed, Samples, Bots, Fraction, Ideas, Language }

    /// <summary>
    /// Apply gets the value boxed by TryConvert and must cast it to exactly the type its kind
    /// yields: int for Count and Index, ulong for Seed, string for Text and Png, a pair of ints for
    /// Shard. A wrong pairing compiles but throws when the option is used. Flags get null.
    /// </summary>
    private sealed record Definition(string Name, Kind Kind, Func<Options, object?, Options> Apply);

    private static readonly Definition[] Known =
    [
        new("--settings-dir", Kind.Text, (o, v) => o with { SettingsDir = (string)v! }),
        new("--seed", Kind.Seed, (o, v) => o with { Seed = (ulong)v! }),
        new("--frames", Kind.Count, (o, v) => o with { Frames = (int)v! }),
        new("--screenshot", Kind.Png, (o, v) => o with { Screenshot = (string)v! }),
        new("--headless", Kind.Flag, (o, _) => o with { Headless = true }),
        new("--autoplay", Kind.Flag, (o, _) => o with { Autoplay = true }),
        new("--bot", Kind.Bots, (o, v) => o with { Bots = (IReadOnlyList<BotProfile>)v! }),
        new("--levels", Kind.Count, (o, v) => o with { Levels = (int)v! }),
        new("--level", Kind.Index, (o, v) => o with { Level = (int)v! }),
        new("--content", Kind.Text, (o, v) => o with { ContentDir = (string)v! }),
        new("--check-content", Kind.Flag, (o, _) => o with { CheckContent = true }),
        new("--bench", Kind.Flag, (o, _) => o with { Bench = true }),
        new("--variant", Kind.Flag, (o, _) => o with { Variant = true }),
        new("--antialiasing", Kind.Samples, (o, v) => o with { Antialiasing = (Antialiasing)v! }),
        new("--mute", Kind.Flag, (o, _) => o with { Mute = true }),
        new("--version", Kind.Flag, (o, _) => o with { ShowVersion = true }),
        new("--export-icon", Kind.Icon, (o, v) => o with { ExportIcon = (string)v! }),
        new("--balance", Kind.Flag, (o, _) => o with { Balance = true }),
        new("--seeds", Kind.Count, (o, v) => o with { Seeds = (int)v! }),
        new("--out", Kind.Text, (o, v) => o with { Out = (string)v! }),
        new("--compare", Kind.Text, (o, v) => o with { Compare = (string)v! }),
        new("--jobs", Kind.Count, (o, v) => o with { Jobs = (int)v! }),
        new("--generate", Kind.Flag, (o, _) => o with { Generate = true }),
        new("--target", Kind.Fraction, (o, v) => o with { Target = (double)v! }),
        new("--ideas", Kind.Ideas, (o, v) => o with { Ideas = (IReadOnlyList<string>)v! }),
        new("--count", Kind.Count, (o, v) => o with { Count = (int)v! }),
        new("--title", Kind.Text, (o, v) => o with { Title = (string)v! }),
        new("--record", Kind.Text, (o, v) => o with { Record = (string)v! }),
        new("--replay", Kind.Text, (o, v) => o with { Replay = (string)v! }),
        new("--language", Kind.Language, (o, v) => o with { Language = (string)v! }),
        new("--edit", Kind.Text, (o, v) => o with { Edit = (string)v! }),
        new("--frame-times", Kind.Text, (o, v) => o with { FrameTimes = (string)v! }),
        // Not in the usage: the editor starts its own workers with it.
        new("--edit-worker", Kind.Flag, (o, _) => o with { EditWorker = true }),
        new("--balance-child", Kind.Text, (o, v) => o with { BalanceChild = (string)v! }),
    ];

    /// <summary>Parses the arguments; a later repeat of an option overrides the earlier one.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // Help wins over everything else, so "deckdrift --frobnicate --help" still shows it.
        foreach (var a in args) if (a is "--help" or "-h") return ParseResult.Help();

        var options = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return ParseResult.Fail($"unexpected argument '{arg}'");

            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (eq >= 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            var known = Array.Find(Known, s => s.Name == name);
            if (known == null) return ParseResult.Fail($"unknown option '{name}'");

            if (known.Kind == Kind.Flag)
            {
                if (inline != null) return ParseResult.Fail($"{name} takes no value, got '{inline}'");
                options = known.Apply(options, null);
                continue;
            }

            string? value = inline;
            if (value == null)
            {
                // "--screenshot --frames 3" almost certainly forgot the path; don't swallow the next option.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return ParseResult.Fail($"{name} needs {Expected(known.Kind)}");
            }

            if (!TryConvert(known.Kind, value, out object? converted))
                return ParseResult.Fail($"{name} needs {Expected(known.Kind)}, got '{value}'");
            options = known.Apply(options, converted);
        }
        // The variant has no bot and no headless run; saying so beats quietly starting the main game.
        if (options.Variant && options.Headless) return ParseResult.Fail("--variant runs in the window only; drop --headless");
        if (options.Variant && options.Autoplay) return ParseResult.Fail("--variant has no built-in player; drop --autoplay");
        if (options.Variant && options.Bench) return ParseResult.Fail("--bench times the main game, which the bot plays; drop --variant");
        if (options.Replay != null)
            foreach (var (given, name) in new[] { (options.Record != null, "--record"), (options.Autoplay, "--autoplay"), (options.Seed != null, "--seed"), (options.Level != null, "--level"), (options.Levels != null, "--levels"), (options.Bench, "--bench"), (options.Variant, "--variant"), (options.Balance, "--balance") })
                if (given) return ParseResult.Fail($"--replay plays the recorded run as it was; drop {name}");
        if (options.Record != null)
            foreach (var (given, name) in new[] { (options.Bench, "--bench"), (options.Variant, "--variant"), (options.Balance, "--balance") })
                if (given) return ParseResult.Fail($"--record records a game of the main levels; drop {name}");
        foreach (var (given, name) in new[] { (options.Target != null, "--target"), (options.Ideas != null, "--ideas"), (options.Count != null, "--count"), (options.Title != null, "--title") })
            if (given && !options.Generate) return ParseResult.Fail($"{name} is for --generate");
        if (options.Generate)
        {
            foreach (var (given, name) in new[] { (options.Balance, "--balance"), (options.Headless, "--headless"), (options.Autoplay, "--autoplay"), (options.Bench, "--bench"), (options.Variant, "--variant"), (options.Replay != null, "--replay"), (options.Record != null, "--record"), (options.Screenshot != null, "--screenshot"), (options.Frames != null, "--frames"), (options.Level != null, "--level"), (options.Levels != null, "--levels"), (options.Jobs != null, "--jobs") })
                if (given) return ParseResult.Fail($"--generate writes levels without a window; drop {name}");
            if (options.Target == null) return ParseResult.Fail("--generate needs --target RATE, the win rate to aim at (0.7 for 70 %)");
            if (options.Out == null) return ParseResult.Fail("--generate needs --out DIR, the folder to write the level into");
            if (options.Bots is { Count: > 1 }) return ParseResult.Fail("--bot takes one profile here; several are for --balance");
        }
        if (options.Bots != null && !options.Autoplay && !options.Balance && !options.Bench && !options.Generate)
            return ParseResult.Fail("--bot is for --autoplay, --balance or --generate");
        if (options.Bots is { Count: > 1 } && !options.Balance) return ParseResult.Fail("--bot takes one profile here; several are for --balance");
        if (options.Seeds != null && !options.Balance && !options.Generate) return ParseResult.Fail("--seeds is for --balance or --generate");
        if (options.Out != null && !options.Balance && !options.Generate) return ParseResult.Fail("--out is for --balance or --generate");
        if (options.Compare != null && !options.Balance) return ParseResult.Fail("--compare is for --balance");
        if (options.BalanceChild is { } child && (!options.Balance || child is not ("progress" or "quiet")))
            return ParseResult.Fail("--balance-child is the balance run's own: progress or quiet, with --balance");
        if (options.Jobs != null && !options.Balance) return ParseResult.Fail("--jobs is for --balance");
        if (options.Edit != null)
            foreach (var (given, name) in new[] { (options.Headless, "--headless"), (options.Autoplay, "--autoplay"), (options.Bench, "--bench"), (options.Variant, "--variant"), (options.Balance, "--balance"), (options.Replay != null, "--replay"), (options.Record != null, "--record"), (options.Level != null, "--level"), (options.Levels != null, "--levels") })
                if (given) return ParseResult.Fail($"--edit opens the level editor in a window; drop {name}");
        if (options.Balance)
            foreach (var (given, name) in new[] { (options.Bench, "--bench"), (options.Variant, "--variant"), (options.Screenshot != null, "--screenshot"), (options.Frames != null, "--frames"), (options.Level != null, "--level") })
                if (given) return ParseResult.Fail($"--balance plays every level without a window; drop {name}");
        if (options.FrameTimes != null)
            foreach (var (given, name) in new[] { (options.Headless, "--headless"), (options.Bench, "--bench"), (options.Balance, "--balance") })
                if (given) return ParseResult.Fail($"--frame-times times the frames a window shows; drop {name}");
        return ParseResult.Ok(options);
    }

    private static string Expected(Kind kind) => kind switch
    {
        Kind.Count => "a whole number ≥ 1",
        Kind.Index => "a whole number ≥ 0",
        Kind.Seed => "a whole number ≥ 0",
        Kind.Png => "a path ending in .png",
        Kind.Icon => "a path ending in .png or .ico",
        Kind.Samples => "0 (off) or 4 (4x multisampling)",
        Kind.Language => "a language code, like en, de, fr or ru",
        Kind.Fraction => "a fraction from 0 to 1, like 0.7",
        Kind.Ideas => "ideas separated by commas, from " + string.Join(", ", LevelGenerator.Ideas.Keys),
        Kind.Bots => "a profile name (" + string.Join(", ", BotProfile.Named.Select(p => p.Name)) + "), or several separated by commas",
        _ => "a path",
    };

    private static bool TryConvert(Kind kind, string text, out object? value)
    {
        value = null;
        switch (kind)
        {
            case Kind.Count:
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return false;
                value = n;
                return true;
            case Kind.Index:
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
                value = index;
                return true;
            case Kind.Seed:
                if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)) return false;
                value = s;
                return true;
            case Kind.Samples:
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int samples) || !AntialiasingSetting.TryParse(samples, out var aa)) return false;
                value = aa;
                return true;
            case Kind.Fraction:
                if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double fraction) || fraction is < 0 or > 1) return false;
                value = fraction;
                return true;
            case Kind.Ideas:
                var ideas = text.Split(',');
                if (ideas.Any(i => !LevelGenerator.Ideas.ContainsKey(i)) || ideas.Distinct().Count() != ideas.Length) return false;
                value = ideas;
                return true;
            case Kind.Bots:
                var bots = new List<BotProfile>();
                foreach (var name in text.Split(','))
                {
                    if (BotProfile.Find(name.Trim()) is not { } bot || bots.Contains(bot)) return false;
                    bots.Add(bot);
                }
                value = bots;
                return true;
            case Kind.Language:
                // Which languages there are is the content's to say; here only the shape of a code.
                if (text.Length is < 2 or > 8 || !char.IsAsciiLetter(text[0]) || !text.All(c => char.IsAsciiLetter(c) || c is '-' or '_')) return false;
                value = text;
                return true;
            case Kind.Png:
                if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.Length == 4) return false;
                value = text;
                return true;
            case Kind.Icon:
                if (!(text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) || text.Length == 4) return false;
                value = text;
                return true;
            default:
                if (string.IsNullOrWhiteSpace(text)) return false;
                value = text;
                return true;
        }
    }
}
