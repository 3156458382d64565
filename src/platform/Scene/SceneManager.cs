namespace Platform;

/// <summary>
/// Scenes are builders registered by name; the build index is the order of registration.
/// A load requested during a frame happens at the end of that frame: every object that does not
/// survive loads is removed, then the new scene's builder runs (inside one build scope).
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private int? _pending;

    internal SceneManager(World world) => _world = world;

    public int Count => _scenes.Count;
    public string? ActiveSceneName { get; private set; }
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public int Register(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
    public string NameOf(int index) => _scenes[index].Name;

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _world.Log.Error($"Scene '{name}' is not registered."); return; }
        _pending = i;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) { _world.Log.Error($"No scene at build index {buildIndex}."); return; }
        _pending = buildIndex;
    }

    public void ReloadActive()
    {
        if (ActiveSceneIndex >= 0) _pending = ActiveSceneIndex;
    }

    /// <summary>Builds a scene now; for hosts starting the first scene before the first frame.</summary>
    public void LoadImmediately(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        World.Current = _world;
        Apply(i);
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not int i) return;
        _pending = null;
        Apply(i);
    }

    private void Apply(int index)
    {
        _world.UnloadScene();
        ActiveSceneIndex = index;
        ActiveSceneName = _scenes[index].Name;
        using (_world.BeginBuild()) _scenes[index].Build(_world);
        _world.Log.Info($"scene '{ActiveSceneName}' loaded");
        SceneLoaded?.Invoke(ActiveSceneName);
    }
}
