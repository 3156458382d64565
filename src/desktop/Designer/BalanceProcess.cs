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
        info.Environment["DOTNET_gcServer"] = "1";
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
