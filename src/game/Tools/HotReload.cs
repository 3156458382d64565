using Game.Scripts.Core;
using Game.Scripts.UI;
using Platform;
using Platform.Content;

namespace Game.Scripts.Tools;

/// <summary>
/// Content edited while the game runs. Saved files are read and checked as a whole, as at start-up. Sound
/// content takes over at once: a change of cycles only re-dresses the level being played; any other change
/// rebuilds the game scene, which sets up the current level again from the new files (the stored level and
/// coins are untouched). Content with problems is not used: the last good content plays on, and the problems
/// (the lines of the content check) stay on screen until a save fixes them.
/// </summary>
public sealed class HotReload : IDisposable
{
    private readonly World _world;
    private readonly string _root;
    private readonly IReadOnlySet<string>? _sprites;
    private readonly ContentWatcher? _watcher;
    private GameObject? _panel;

    /// <param name="watch">Watch the folder; without it, changes are handed in through <see cref="Apply"/>.</param>
    public HotReload(World world, string root, LoadedContent content, IReadOnlySet<string>? sprites = null, bool watch = true)
    {
        _world = world;
        _root = root;
        _sprites = sprites;
        Content = content;
        if (watch) _watcher = new ContentWatcher(root);
    }

    /// <summary>The content the game plays: the last that was sound.</summary>
    public LoadedContent Content { get; private set; }
    /// <summary>The problems of the last save, shown on screen; empty once the content is sound.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>Call between frames: takes the files saved since the last call, once the folder is quiet.</summary>
    public bool Poll()
    {
        if (_watcher?.TakeSettled() is not { } changed) return false;
        try
        {
            return Apply(changed);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A designer's save must never end the session: say so and play on.
            _world.Log.Error($"content reload failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the whole folder again after <paramref name="changed"/> files were saved; true when the new content was taken.</summary>
    public bool Apply(IReadOnlyCollection<string> changed)
    {
        var store = ContentJson.Open(_root);
        LoadedContent loaded;
        try
        {
            loaded = GameContent.Load(store, _sprites);
        }
        catch (ContentCheckException e)
        {
            ShowProblems(e.Problems.Select(p => p.ToString()).ToList());
            return false;
        }

        ClearProblems();
        Content = loaded;
        if (!GameScenes.UseContent(_world, loaded)) return true;
        if (_world.Scenes.ActiveSceneName != GameScenes.GameSceneName)
        {
            _world.Log.Info($"content reloaded ({Describe(changed)}); it plays from the next level on");
            return true;
        }
        bool cyclesOnly = changed.Count > 0 && changed.All(p => p.StartsWith("Cycles/", StringComparison.Ordinal));
        if (cyclesOnly && _world.Services.Get<GameManager>() is { } gm && gm._cyclesContainer is { } cycles)
        {
            cycles._cycles.Clear();
            cycles._cycles.AddRange(loaded.Cycles);
            var setup = cycles.GetCycleSetup(gm.LevelNum);
            gm.CycleSetup.Value = setup!;
            setup?.UpdateRenderSettings(_world);
            _world.Log.Info($"content reloaded ({Describe(changed)}): the cycle's look is applied");
            return true;
        }
        // Between frames, so no component of the old scene runs with the new content half in place.
        _world.Scenes.LoadImmediately(GameScenes.GameSceneName);
        _world.Log.Info($"content reloaded ({Describe(changed)}): the level starts again from the new files");
        return true;
    }

    private void ShowProblems(List<string> problems)
    {
        if (problems.SequenceEqual(Problems)) return;
        ClearProblems();
        Problems = problems;
        _world.Log.Warning($"content not reloaded: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; the last good content plays on");
        foreach (var p in problems) _world.Log.Warning($"content error: {p}");
        _panel = ContentErrorPanel.Show(_world, problems);
        // The panel stays through the scene loads of the game flow until the content is fixed.
        _panel.SurvivesSceneLoad = true;
    }

    private void ClearProblems()
    {
        if (_panel is { IsAlive: true }) _world.Destroy(_panel);
        _panel = null;
        Problems = [];
    }

    private static string Describe(IReadOnlyCollection<string> changed) =>
        changed.Count == 0 ? "no file named" : string.Join(", ", changed.Order(StringComparer.Ordinal).Take(4)) + (changed.Count > 4 ? ", ..." : "");

    public void Dispose() => _watcher?.Dispose();
}
