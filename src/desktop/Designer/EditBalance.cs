using System.Diagnostics;
using System.Globalization;
using System.Text;
using Game.Scripts.Core;
using Game.Scripts.Editing;
using Game.Scripts.Tools;

namespace Desktop.Designer;

/// <summary>
/// The editor's balance while you edit: worker processes of this program, started once when the editor opens, each
/// holding the content loaded. Every edit sends the new version to all of them; each plays its share of the
/// trials (every profile on every seed, seed by seed, so early figures cover every profile) and prints them as it goes.
/// A newer edit makes the workers drop the older measurement between two trials. (Worlds now play side by side on
/// threads, as the balance report's do; these workers are still processes.)
/// </summary>
internal sealed class EditBalance : IDisposable
{
    public const string WorkerOption = "--edit-worker";
    public const int DefaultSeeds = BalanceJobs.DefaultSeeds;
    public const ulong FirstSeed = 1;

    private readonly List<Process> _workers = new();
    private readonly object _gate = new();
    private readonly TextWriter _stdout;
    private readonly IReadOnlyList<BotProfile> _profiles;
    private int _current = -1, _currentVersion = -1, _lastId;
    private int _doneWorkers;
    private readonly List<EditTrial> _trials = new();
    private readonly Stopwatch _watch = new();
    private string? _failure;

    /// <param name="editLevel">The level being edited: the workers load the content as the editor does, that level's problems set aside.</param>
    public EditBalance(string contentRoot, int workers, TextWriter stdout, string editLevel, IReadOnlyList<BotProfile>? profiles = null, int seeds = DefaultSeeds)
    {
        _stdout = stdout;
        Seeds = seeds;
        _profiles = profiles ?? [BotProfile.Person, BotProfile.Clumsy, BotProfile.Expert];
        for (int w = 0; w < workers; w++)
        {
            var p = Process.Start(BalanceWorkers.Self([WorkerOption, "--content", Path.GetFullPath(contentRoot), "--edit", editLevel]))!;
            _workers.Add(p);
            int index = w;
            _ = Task.Run(() => Read(p, index));
            _ = p.StandardError.ReadToEndAsync();
        }
    }

    /// <summary>One worker per core but one (the window's), at most twelve.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount - 1, 1, 12);

    public IReadOnlyList<BotProfile> Profiles => _profiles;

    /// <summary>Seeds each profile plays, from <see cref="FirstSeed"/>: the first seeds of a <c>--balance</c> run.</summary>
    public int Seeds { get; }

    /// <summary>The version being measured (the editor's <see cref="LevelEditor.Version"/>), -1 before the first.</summary>
    public int Measuring { get { lock (_gate) return _currentVersion; } }

    /// <summary>Seconds the last whole measurement took; null while one is under way.</summary>
    public double? LastSeconds { get; private set; }

    public string? Failure { get { lock (_gate) return _failure; } }

    /// <summary>
    /// Starts measuring <paramref name="level"/>, dropping whatever measurement was under way. Each measurement has an
    /// id of its own, so a late line of an older one (another level's too) is never counted in a newer.
    /// </summary>
    public void Measure(int version, string resourcePath, LevelDocument level)
    {
        string json = Convert.ToBase64String(Encoding.UTF8.GetBytes(LevelJson.Write(level)));
        int id;
        lock (_gate)
        {
            id = _current = ++_lastId;
            _currentVersion = version;
            _trials.Clear();
            _doneWorkers = 0;
            _failure = null;
            LastSeconds = null;
            _watch.Restart();
        }
        string profiles = string.Join(",", _profiles.Select(p => p.Name));
        for (int w = 0; w < _workers.Count; w++)
        {
            string line = string.Create(CultureInfo.InvariantCulture, $"measure {id} {w} {_workers.Count} {FirstSeed} {Seeds} {profiles} {resourcePath} {json}");
            try
            {
                _workers[w].StandardInput.WriteLine(line);
                _workers[w].StandardInput.Flush();
            }
            catch (IOException e)
            {
                lock (_gate) _failure = $"balance worker {w} is gone: {e.Message}";
            }
        }
    }

    /// <summary>The figures of the current measurement so far, one per profile.</summary>
    public IReadOnlyList<EditBalanceFigures> Figures()
    {
        lock (_gate)
            return _profiles.Select(p => EditBalanceFigures.From(p.Name, Seeds, _trials.Where(t => t.Profile == p.Name).ToList())).ToList();
    }

    private void Read(Process worker, int index)
    {
        try
        {
            while (worker.StandardOutput.ReadLine() is { } line)
            {
                var parts = line.Split(' ', 3);
                if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) continue;
                lock (_gate)
                {
                    if (id != _current) continue;
                    if (parts[0] == "trial" && parts.Length == 3 && EditTrial.TryParse(parts[2], out var trial)) _trials.Add(trial);
                    else if (parts[0] == "failed") _failure = $"a trial failed: {(parts.Length == 3 ? parts[2] : "no message")}";
                    else if (parts[0] == "done" && ++_doneWorkers == _workers.Count)
                    {
                        LastSeconds = _watch.Elapsed.TotalSeconds;
                        _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"edit_balance: version {_currentVersion}, {_trials.Count} plays ({_profiles.Count} profiles x {Seeds} seeds) in {LastSeconds:F2} s on {_workers.Count} workers"));
                        _stdout.Flush();
                    }
                }
            }
            lock (_gate) _failure ??= $"balance worker {index} stopped (exit {(worker.WaitForExit(1000) ? worker.ExitCode : -1)})";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            lock (_gate) _failure ??= $"balance worker {index}: {e.Message}";
        }
    }

    public void Dispose()
    {
        foreach (var p in _workers)
        {
            try
            {
                p.StandardInput.Close();
                if (!p.WaitForExit(500)) p.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException) { }
            p.Dispose();
        }
        _workers.Clear();
    }

    /// <summary>
    /// A worker's whole life: it reads measurements from <paramref name="stdin"/> and plays its share of the newest,
    /// dropping it when a newer one arrives; it ends when its stdin ends (the editor has gone).
    /// </summary>
    public static int RunWorker(LoadedContent content, TextReader stdin, TextWriter stdout, Action exit)
    {
        string? latest = null;
        var arrived = new SemaphoreSlim(0);
        BalanceWorkers.WatchParent(stdin, line =>
        {
            Volatile.Write(ref latest, line);
            arrived.Release();
        }, exit, "edit balance reader");
        while (true)
        {
            arrived.Wait();
            var line = Volatile.Read(ref latest);
            if (line == null) continue;
            while (arrived.CurrentCount > 0) arrived.Wait(); // only the newest counts
            line = Volatile.Read(ref latest)!;
            Measure(content, line, stdout, () => !ReferenceEquals(Volatile.Read(ref latest), line));
        }
    }

    private static void Measure(LoadedContent content, string line, TextWriter stdout, Func<bool> superseded)
    {
        var p = line.Split(' ');
        var inv = CultureInfo.InvariantCulture;
        if (p.Length != 9 || p[0] != "measure" || !int.TryParse(p[1], NumberStyles.None, inv, out int id)
            || !int.TryParse(p[2], NumberStyles.None, inv, out int shard) || !int.TryParse(p[3], NumberStyles.None, inv, out int shards)
            || !ulong.TryParse(p[4], NumberStyles.None, inv, out ulong first) || !int.TryParse(p[5], NumberStyles.None, inv, out int seeds))
            return;
        var profiles = p[6].Split(',').Select(BotProfile.Find).ToList();
        if (profiles.Any(x => x == null)) return;
        LevelDocument level;
        try { level = LevelJson.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(p[8]))); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            stdout.WriteLine($"refused {id}");
            stdout.WriteLine($"done {id}");
            stdout.Flush();
            return;
        }
        var problems = new List<ContentProblem>();
        var loaded = EditedContent.Check(content, p[7], level, problems);
        if (loaded != null)
        {
            int job = 0;
            for (int s = 0; s < seeds; s++)
                foreach (var profile in profiles)
                {
                    if (job++ % shards != shard) continue;
                    if (superseded()) return;
                    EditTrial trial;
                    try { trial = EditTrial.Play(content, level, loaded, first + (ulong)s, profile!); }
                    catch (InvalidOperationException e)
                    {
                        stdout.WriteLine($"failed {id} {e.Message.ReplaceLineEndings(" ")}");
                        break;
                    }
                    stdout.WriteLine($"trial {id} {trial.ToLine()}");
                    stdout.Flush();
                }
        }
        stdout.WriteLine($"done {id}");
        stdout.Flush();
    }
}
