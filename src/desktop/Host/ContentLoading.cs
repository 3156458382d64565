using Game.Scripts.Core;
using Platform;
using Platform.Content;
using Platform.Settings;

namespace Desktop;

/// <summary>The content being loaded and checked on a worker; its problems are printed by whoever waits for it.</summary>
internal sealed class ContentLoading
{
    private readonly StringWriter _problems = new();
    private readonly Task<LoadedContent?> _task;
    private bool _printed;

    internal ContentLoading(Func<TextWriter, LoadedContent?> load) => _task = Task.Run(() => load(_problems));

    /// <summary>The content, or null once its problems are printed to <paramref name="stderr"/> (only the first wait prints them).</summary>
    public LoadedContent? Wait(TextWriter stderr)
    {
        var content = _task.GetAwaiter().GetResult();
        if (!_printed)
        {
            _printed = true;
            stderr.Write(_problems.ToString());
        }
        return content;
    }
}
