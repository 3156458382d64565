/*
 * Runs the one benchmark named on the command line, writing its figures to standard output. Main
 * finds the IBenchmark classes of this assembly by reflection, so a new class needs no
 * registration. Measure stands apart from that path, as helpers for code that times or counts
 * allocations.
 */
using System.Reflection;

namespace Bench;

/// <summary>One named benchmark; it prints its figures as "name: value unit" lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(TextWriter output);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Matched before the search below, so these launches construct no benchmark.
        if (args is [StartupBench.BareArgument]) return StartupBench.BareWindow();
        if (args is [StartupBench.BareArgument, var held]) return StartupBench.BareWindow(int.Parse(held, System.Globalization.CultureInfo.InvariantCulture));
        // Every benchmark is constructed even to run one, so each needs a public parameterless
        // constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        // The same list exits with 2 when no name was given, 0 when asked for.
        if (args.Length == 0 || args[0] is "--list" or "-l" or "--help" or "-h")
        {
            Console.WriteLine("usage: bench NAME   (runs one benchmark)   bench --list");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-10} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        // Later arguments are not passed on; HitchBench reads its --program from the environment's
        // command line.
        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen == null)
        {
            Console.Error.WriteLine($"bench: unknown benchmark '{args[0]}'; try --list");
            return 2;
        }
        chosen.Run(Console.Out);
        return 0;
    }
}

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Bytes allocated on this thread while <paramref name="action"/> runs.</summary>
    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The mean includes the delegate call: 5 ms over 1000 iterations gives 5.
    /// </summary>
    public static double MicrosecondsPer(int iterations, Action action)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) action();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
    }
}
