using System.Diagnostics;
using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Desktop.Designer;

/// <summary>
/// Runs a balance run's trials across child processes of this program. The game's controllers publish
/// themselves through process-wide statics, so two worlds may not play at once in one process: each worker is
/// a process of its own, playing its share of the trials one world after another.
/// </summary>
internal static class BalanceWorkers
{
    public const string WorkerOption = "--balance-worker";

    /// <summary>Plays every trial, in <paramref name="workers"/> processes (in this process when 1); <paramref name="done"/> is called once per trial, from any thread.</summary>
    public static List<TrialResult> Run(LoadedContent content, string contentRoot, BalanceJobs jobs, int workers, Action done)
    {
        if (workers <= 1)
        {
            var results = new List<TrialResult>(jobs.Count);
            foreach (var job in jobs.Shard(0, 1)) { results.Add(jobs.Play(content, job)); done(); }
            return results;
        }
        var processes = new List<Process>();
        try
        {
            for (int w = 0; w < workers; w++) processes.Add(Process.Start(StartInfo(contentRoot, jobs, w, workers))!);
            var readers = processes.Select((p, w) => Task.Run(() => Collect(p, w, done))).ToArray();
            Task.WaitAll(readers);
            var all = readers.SelectMany(r => r.Result).ToList();
            if (all.Count != jobs.Count) throw new InvalidOperationException($"balance workers returned {all.Count} of {jobs.Count} trials");
            return all;
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            throw e.InnerExceptions[0];
        }
        finally
        {
            foreach (var p in processes)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    /// <summary>
    /// Ends this worker process once <paramref name="parentPipe"/> (its stdin, held open by the balance run) reaches its
    /// end: the parent has gone, and nobody is left to read the results. Portable, unlike a parent-death signal.
    /// </summary>
    public static void EndWithParent(TextReader parentPipe, Action exit)
    {
        var watch = new Thread(() =>
        {
            try { while (parentPipe.Read() >= 0) { } }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            exit();
        })
        { IsBackground = true, Name = "balance parent watch" };
        watch.Start();
    }

    /// <summary>A worker's whole job: its share of the trials, one line each, flushed as it goes for the progress bar.</summary>
    public static int RunShard(LoadedContent content, BalanceJobs jobs, int worker, int workers, TextWriter stdout)
    {
        foreach (var job in jobs.Shard(worker, workers))
        {
            stdout.WriteLine(jobs.Play(content, job).ToLine());
            stdout.Flush();
        }
        return 0;
    }

    private static List<TrialResult> Collect(Process process, int worker, Action done)
    {
        var errors = process.StandardError.ReadToEndAsync();
        var results = new List<TrialResult>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!TrialResult.TryParse(line, out var result)) throw new InvalidOperationException($"balance worker {worker} printed '{line}'");
            results.Add(result);
            done();
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            string why = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "no message";
            throw new InvalidOperationException($"balance worker {worker} failed (exit {process.ExitCode}): {why}");
        }
        return results;
    }

    /// <summary>
    /// This program started again with <paramref name="args"/>; as a worker its stdin, stdout and stderr are piped: the
    /// worker watches its stdin, so when this process ends, however it ends, the pipe closes and the worker stops.
    /// </summary>
    public static ProcessStartInfo Self(IEnumerable<string> args, bool redirect = true)
    {
        // The program itself when it runs as its own executable; else (dotnet run, the tests) its assembly through the host.
        string self = Environment.ProcessPath ?? "dotnet";
        var info = Path.GetFileNameWithoutExtension(self) == CommandLine.ProgramName
            ? new ProcessStartInfo(self)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, CommandLine.ProgramName + ".dll") } };
        info.RedirectStandardInput = redirect;
        info.RedirectStandardOutput = redirect;
        info.RedirectStandardError = redirect;
        info.UseShellExecute = false;
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static ProcessStartInfo StartInfo(string contentRoot, BalanceJobs jobs, int worker, int workers) =>
        Self(new[]
                 {
                     WorkerOption, $"{worker}/{workers}", "--content", Path.GetFullPath(contentRoot),
                     "--seed", jobs.FirstSeed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--seeds", jobs.Seeds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--levels", jobs.Levels.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--bot", jobs.Bot.Name,
                 });
}
