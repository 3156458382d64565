using System.Diagnostics;
using System.Runtime;

namespace Desktop.Designer;

/// <summary>
/// A balance run on several threads starts this program once more for its work, with the server garbage collector.
/// Its worlds allocate as they are set up, and under the workstation collector every gen-0 collection stops every
/// worker thread: 36 levels × 50 seeds on 15 threads took 8.1 s that way, against 4.8 s with the server collector
/// (and 5.5 s in one process per worker). The collector is chosen when a process starts, and the game's window keeps
/// the workstation one for its memory, so the run that wants the other is a process of its own. Its output is passed
/// through as it comes; it watches its stdin, which this process holds, and stops when this process ends.
/// </summary>
internal static class BalanceProcess
{
    public const string ChildOption = "--balance-child";
    public const string Progress = "progress", Quiet = "quiet";

    /// <summary>
    /// The child's runtime settings (each unless the caller's environment already sets it), measured on 36 levels × 100
    /// seeds on 15 threads:
    /// <list type="bullet">
    /// <item>the server collector, see above;</item>
    /// <item>without its dynamic adaptation, which starts it on one heap with a small budget for containers short of
    /// memory: it collected every ~40 MB allocated, 150–200 times a run, each time finding every world in play alive and
    /// promoting it, so most were gen-1 and gen-2 collections (1–5 s of pauses under load); now about 10 collections
    /// and 0.2–0.6 s;</item>
    /// <item>a gen-0 budget of 32 MB per heap, which keeps that count with less memory than the default budget (about
    /// 0.75 GB at most against 0.93);</item>
    /// <item>methods promoted to optimised code as soon as they are called often enough: by default the runtime waits
    /// until no new method has been compiled for 100 ms, and every trial's first frames keep reaching code not yet run,
    /// so 15 threads ran unoptimised code for seconds (about 70 s of CPU for the run, against 54 s without the wait).</item>
    /// </list>
    /// </summary>
    internal static readonly (string Name, string Value)[] ChildRuntime =
    [
        ("DOTNET_gcServer", "1"),
        ("DOTNET_GCDynamicAdaptationMode", "0"),
        ("DOTNET_GCgen0size", "0x2000000"),
        ("DOTNET_TC_CallCountingDelayMs", "0"),
    ];

    /// <summary>True when this run should hand its work to a child with the server collector.</summary>
    public static bool Wanted(Options options, Func<string, string?> env) =>
        options.Balance && options.BalanceChild == null && !GCSettings.IsServerGC
        && BalanceReport.Threads(options.Jobs, Environment.ProcessorCount, int.MaxValue) > 1
        && string.IsNullOrEmpty(env("DOTNET_gcServer"));

    /// <summary>Runs the child to its end; null when it could not be started (the run then plays here).</summary>
    public static int? Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        bool progress = !Console.IsErrorRedirected && !Console.IsOutputRedirected;
        var info = BalanceWorkers.Self([.. args, ChildOption, progress ? Progress : Quiet]);
        foreach (var (name, value) in ChildRuntime)
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) info.Environment[name] = value;
        Process? child;
        try { child = Process.Start(info); }
        catch (System.ComponentModel.Win32Exception) { return null; }
        if (child == null) return null;
        using (child)
        {
            var errors = Task.Run(() => Pump(child.StandardError, stderr));
            Pump(child.StandardOutput, stdout);
            errors.Wait();
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    private static void Pump(StreamReader from, TextWriter to)
    {
        var buffer = new char[4096];
        for (int n; (n = from.Read(buffer, 0, buffer.Length)) > 0;)
            lock (to)
            {
                to.Write(buffer, 0, n);
                to.Flush();
            }
    }

    /// <summary>In the child: ends the process once its stdin, held by the run that started it, closes.</summary>
    public static void EndWithParent(TextReader parentPipe) =>
        BalanceWorkers.WatchParent(parentPipe, _ => { }, () => Environment.Exit(1), "balance parent watch");
}
