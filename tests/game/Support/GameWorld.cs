using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Platform;
using Platform.Content;
using Platform.Input;
using Platform.Services;
using Platform.Settings;

namespace Game.Tests.Support;

/// <summary>
/// A headless game world on the shipped content (or a given level), with recording services and
/// scripted input. Frames are stepped at a fixed 1/60 s.
/// </summary>
public sealed class GameWorld
{
    public const float Dt = 1f / 60f;
    // Loaded once for all the tests, whichever threads ask first.
    private static readonly Lazy<LoadedContent> Shipped = new(() => GameContent.Load(ContentJson.Open(ContentRoot)));

    public World World { get; }
    public ScriptedInput Input { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public Platform.Audio.RecordingSound Sound { get; } = new();
    public ISettingsStore Settings { get; }
    public MemoryLogSink LogSink { get; } = new();
    public LoadedContent Content { get; }

    /// <summary>The shipped content folder, copied next to the test assembly.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static LoadedContent ShippedContent() => Shipped.Value;

    /// <summary>Shipped content with its level lists replaced by the given levels (tutorials first).</summary>
    public static LoadedContent WithLevels(IEnumerable<LoadedLevel> tutorials, IEnumerable<LoadedLevel> levels)
    {
        var c = ShippedContent();
        return c.WithLevels(tutorials.ToList(), levels.ToList());
    }

    /// <summary>Parses and checks a level written inline as JSON, failing the test on any problem.</summary>
    public static LoadedLevel Level(string json, string name = "Levels/Test")
    {
        ShippedContent();
        var options = ShippedContent().Store.Options;
        var file = System.Text.Json.JsonSerializer.Deserialize<LevelFile>(json, options)!;
        var problems = new List<ContentProblem>();
        var level = GameContent.CheckLevel(name, file, ShippedContent().Catalogue, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return level!;
    }

    public GameWorld(LoadedContent? content = null, ulong seed = 1, ISettingsStore? settings = null, bool startInGame = true, int? levelToTry = null)
    {
        Content = content ?? ShippedContent();
        Settings = settings ?? new MemorySettingsStore();
        World = new World(seed);
        World.Log.AddSink(LogSink.Write);
        World.Services.Settings = Settings;
        World.Services.Analytics = Analytics;
        World.Services.Haptics = Haptics;
        World.Services.Sound = Sound;
        Input = new ScriptedInput(World);
        World.Input.Source = Input;
        GameScenes.Register(World, Content, loadingScreenSeconds: 0f, levelToTry: levelToTry);
        World.Scenes.LoadImmediately(startInGame ? GameScenes.GameSceneName : GameScenes.StartupSceneName);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 120f, string? what = null)
    {
        int max = (int)(maxSeconds / Dt);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            World.Tick(Dt);
        }
        Assert.Fail($"timed out after {maxSeconds} s waiting for {what ?? "the condition"}");
    }

    /// <summary>Steps until the named button is active, as after the win screen's coin flight.</summary>
    public void WaitForButton(string buttonName, float maxSeconds = 10f) =>
        StepUntil(() => World.FindObjectsOfType<Platform.UI.Button>().Any(b => b.GameObject.Name == buttonName), maxSeconds, $"the button {buttonName}");

    /// <summary>Clicks the named on-screen button with the pointer, as a player would.</summary>
    public void Click(string buttonName)
    {
        var button = World.FindObjectsOfType<Platform.UI.Button>().FirstOrDefault(b => b.GameObject.Name == buttonName)
            ?? throw new InvalidOperationException($"no active button named {buttonName}");
        Assert.True(Platform.UI.RectTransform.Ensure(button.GameObject).TryGetScreenRect(out var rect));
        Input.Press(rect.Center);
        Step(2);
        Input.Release();
        Step(1);
    }
}
