using System.Globalization;
using Platform;
using Platform.Settings;

namespace Desktop;

/// <summary>
/// The settings store of one run, and the promise that it is stored whole on every way out: the normal end,
/// an error (the caller's <c>finally</c>), and a SIGTERM or <c>Environment.Exit</c> (process exit).
/// </summary>
internal sealed class SettingsFile : IDisposable
{
    /// <summary>Test hook: the process kills itself right after this many settings writes (1, 2, ...).</summary>
    public const string KillAfterWriteVariable = "DECKDRIFT_KILL_AFTER_SETTINGS_WRITE";

    private readonly EventHandler? _onExit;

    private SettingsFile(ISettingsStore store, EventHandler? onExit)
    {
        Store = store;
        _onExit = onExit;
        if (onExit != null) AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    public ISettingsStore Store { get; }

    /// <summary>
    /// In memory for a bench run, and for a headless run not told where to keep them (a bot run must never move
    /// the player's real progress on); else the folder's settings file.
    /// </summary>
    public static SettingsFile Open(Options options, AppPaths paths, Log log, Func<string, string?> env)
    {
        if (options.Bench || (options.Headless && options.SettingsDir == null))
        {
            log.Info("settings kept in memory for this run (give --settings-dir to keep them)");
            return new SettingsFile(new MemorySettingsStore(), null);
        }
        if (!paths.SettingsWritable)
        {
            // The progress stored there still plays; only this run's changes stay in memory.
            log.Info($"settings kept in memory for this run ({paths.SettingsDir} cannot be written)");
            return new SettingsFile(new JsonFileSettingsStore(paths.SettingsDir, log, () => DateTime.Now, readOnly: true), null);
        }
        var store = new JsonFileSettingsStore(paths.SettingsDir, log);
        if (int.TryParse(env(KillAfterWriteVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int killAfter))
            store.AfterWrite = n => { if (n >= killAfter) System.Diagnostics.Process.GetCurrentProcess().Kill(); };
        return new SettingsFile(store, (_, _) => store.Dispose());
    }

    public void Dispose()
    {
        if (_onExit != null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
        (Store as IDisposable)?.Dispose();
    }
}
