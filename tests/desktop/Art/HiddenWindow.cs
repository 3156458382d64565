using System.Collections.Concurrent;
using Raylib_cs;

namespace Desktop.Tests.Art;

/// <summary>
/// A hidden 1×1 window for tests that need a GL context. The context belongs to the thread that made it and
/// test methods may run on any thread, so every call goes through <see cref="Run{T}"/> on one owned thread.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;

    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public HiddenWindow()
    {
        if (!DisplayAvailable) return;
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(1, 1, "art tests");
                ready.SetResult();
            }
            catch (Exception e)
            {
                ready.SetException(e);
                return;
            }
            foreach (var item in _work.GetConsumingEnumerable()) item();
            Raylib.CloseWindow();
        })
        { IsBackground = true, Name = "gl" };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
    }

    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action work) => Run(() => { work(); return 0; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(10));
    }
}
