using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Desktop.Designer;

/// <summary>
/// Runs a balance run's trials on worker threads of this process. Each trial is a world of its own, and a world
/// keeps all its state, so worlds on different threads play side by side over the one loaded content; each
/// worker plays one world after another.
/// </summary>
internal static class BalanceWorkers
{
    /// <summary>Plays every trial, on <paramref name="workers"/> threads (on this one when 1); <paramref name="done"/> is called once per trial, from any thread.</summary>
    public static List<TrialResult> Run(LoadedContent content, BalanceJobs jobs, int workers, Action done)
    {
        var results = new TrialResult[jobs.Count];
        // The trials' worlds hand their rigid-body simulations on: as many are made as trials play at once.
        var simulations = new Platform.Physics.SimulationPool();
        int next = -1;
        // Each worker takes the next trial not yet taken, so none waits while another still has a long share.
        void Work()
        {
            for (int job; (job = Interlocked.Increment(ref next)) < jobs.Count;)
            {
                results[job] = jobs.Play(content, jobs[job], simulations);
                done();
            }
        }

        if (workers <= 1)
        {
            Work();
            return [.. results];
        }
        ExceptionDispatchInfo? failure = null;
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                try { Work(); }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                    Interlocked.Exchange(ref next, jobs.Count); // the others stop at their next trial
                }
            })
            { IsBackground = true, Name = $"balance worker {w}" };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        failure?.Throw();
        return [.. results];
    }

    /// <summary>
    /// In a worker: reads <paramref name="parentPipe"/>, the stdin held by the process that started it, on a thread of
    /// its own, hands each line to <paramref name="line"/> and calls <paramref name="gone"/> once the pipe closes.
    /// </summary>
    public static void WatchParent(TextReader parentPipe, Action<string> line, Action gone, string name)
    {
        var watch = new Thread(() =>
        {
            try
            {
                while (parentPipe.ReadLine() is { } l) line(l);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            gone();
        })
        { IsBackground = true, Name = name };
        watch.Start();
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
        ComposeTable.GiveBack(info);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
