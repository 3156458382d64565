using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Editing;
using Game.Scripts.UI;
using Platform;
using Platform.Content;
using Platform.Services;
using Platform.Settings;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop.Designer;

/// <summary>
/// The level editor's window (<c>--edit Levels/NAME</c>): the editor's view while editing, and the game itself,
/// in a world of its own built by the same code as the game's, while a play-test runs. Leaving a play-test drops
/// its world and shows the editor as it was (view, selection, undo history).
/// </summary>
internal sealed class EditorWindow
{
    public const int Width = 1280, Height = 800;

    private readonly Options _options;
    private readonly AppPaths _paths;
    private readonly LogFile _logFile;
    private readonly ContentLoading _loading;
    private readonly TextWriter _stdout;
    private readonly Log _log = new();

    public EditorWindow(Options options, AppPaths paths, LogFile logFile, ContentLoading loading, TextWriter stdout)
    {
        _options = options;
        _paths = paths;
        _logFile = logFile;
        _loading = loading;
        _stdout = stdout;
        _log.MinimumLevel = LogLevel.Debug;
        _log.AddSink(logFile.Write);
    }

    /// <summary>Edits until the window closes; 1, with the reason on <paramref name="stderr"/>, when the content or the level cannot be opened.</summary>
    public int Run(TextWriter stderr)
    {
        if (_loading.Wait(stderr) is not { } content) return 1;
        string path = _options.Edit!.EndsWith(".json", StringComparison.Ordinal) ? _options.Edit[..^5] : _options.Edit;
        LevelEditor editor;
        try { editor = LevelEditor.Open(content, path); }
        catch (ContentException e)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: --edit: {e.Message.Replace("content error: ", "", StringComparison.Ordinal)}");
            return 1;
        }
        RaylibTrace.Install(_log);
        bool open = false;
        try
        {
            using var atlasAhead = Art.SpriteAtlas.Prepare(_log, Path.Combine(content.Store.Root, GameContent.FontFolder), _paths.CacheDir, saveCache: _paths.CacheWritable);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(Width, Height, $"Deckdrift editor: {path}");
            open = Raylib.IsWindowReady();
            if (!open) throw new InvalidOperationException($"could not open a window (details in {_logFile.Path})");
            FitToMonitor();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            using var atlas = Art.SpriteAtlas.Create(atlasAhead);
            using var renderer = new SceneRenderer(atlas, _log);
            using var input = new RaylibInput(_log);
            using var balance = new EditBalance(content.Store.Root, EditBalance.DefaultWorkers, _stdout, editLevel: path);
            using var view = new EditorView(editor, balance, Path.Combine(content.Store.Root, GameContent.FontFolder, GameContent.RegularFontFile));
            _log.Info($"editing {editor.FullPath}; {EditBalance.DefaultWorkers} balance workers");
            Loop(editor, view, balance, atlas, renderer, input);
            return 0;
        }
        finally
        {
            if (open) Raylib.CloseWindow();
            RaylibTrace.Uninstall();
        }
    }

    /// <summary>On a screen smaller than the editor's size (a 768-pixel laptop), the window shrinks to fit and is centred, title bar included.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (Width <= mw * 0.95 && Height <= mh * 0.9)) return;
        int w = Math.Min(Width, (int)(mw * 0.95)), h = Math.Min(Height, (int)(mh * 0.9));
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    private void Loop(LevelEditor editor, EditorView view, EditBalance balance, Art.SpriteAtlas atlas, SceneRenderer renderer, RaylibInput input)
    {
        PlayTest? play = null;
        int measured = -1;
        long frames = 0;
        bool asking = false;
        string? refused = null;
        while (true)
        {
            // raylib's desktop backend takes the window's close request each frame and clears it, so the window stays
            // open unless this loop ends: a close with unsaved work asks first, and a second close while asking waits too.
            if (Raylib.WindowShouldClose())
            {
                if (play != null && view.Unsaved)
                {
                    play = null;
                    view.Say("the play-test ended: the window was closed with unsaved changes");
                }
                view.RequestClose();
            }
            if (view.Closing.Asking != asking)
            {
                asking = view.Closing.Asking;
                _log.Info(asking ? "close asked with unsaved changes: save, discard or cancel" : "close question answered: cancel");
            }
            if (view.Closing.Refusal != refused)
            {
                refused = view.Closing.Refusal;
                if (refused != null) _log.Info($"close question: the save was refused, the window stays open: {refused}");
            }
            if (view.Closing.Closed)
            {
                _log.Info(editor.Unsaved ? $"closed; unsaved changes to {editor.ResourcePath} discarded" : "closed");
                break;
            }
            if (!atlas.Complete && atlas.ReadyToFinish) atlas.FinishLoading();
            if (_options.Screenshot is { } shot && _options.Frames is int last && frames == last - 1) view.SaveLastFrame(shot);
            if (play == null)
            {
                // Every version that passes the check is measured once; a newer one replaces the older in the workers.
                if (editor.Version != measured && editor.Checked != null)
                {
                    measured = editor.Version;
                    balance.Measure(editor.Version, editor.ResourcePath, editor.Level);
                }
                if (view.Frame() is { } from) play = Start(editor, view, from, input);
                if (view.OpenAsked is { } other)
                {
                    view.OpenAsked = null;
                    try
                    {
                        editor = LevelEditor.Open(editor.Content, other);
                        view.Show(editor);
                        measured = -1;
                        Raylib.SetWindowTitle($"Deckdrift editor: {other}");
                    }
                    catch (ContentException e) { view.Say($"cannot open {other}: {e.Message.Replace("content error: ", "", StringComparison.Ordinal)}"); }
                }
            }
            else if (!play.Frame(renderer, input))
            {
                play = null;
                view.Say("back in the editor");
            }
            frames++;
            if (_options.Frames is int limit && frames >= limit) break;
        }
    }

    private PlayTest? Start(LevelEditor editor, EditorView view, PlayFrom from, RaylibInput input)
    {
        var (level, hand) = EditedContent.PlayTest(editor.Content, editor.Level, from.Row);
        int handSize = editor.Level.InitialHand?.Count ?? 0;
        if (level == null)
        {
            view.Say($"cannot play from row {from.Row}: {hand!.Describe(handSize)} (F6 plays from the start)");
            return null;
        }
        var problems = new List<ContentProblem>();
        var loaded = EditedContent.Check(editor.Content, editor.ResourcePath, level, problems);
        if (loaded == null)
        {
            view.Say(problems.Count > 0 ? $"cannot play: {PlacedProblem.From(problems[0]).Text}" : "cannot play this level");
            return null;
        }
        var (content, index) = EditedContent.With(editor.Content, loaded);
        string which = from.Row is int r && hand != null
            ? $"from row {r} (z {editor.Level.Rows![r].Z:0.##}) with {hand.Describe(handSize)}"
            : $"from the start with the level's hand ({handSize} cards)";
        view.Say($"played {which}");
        _log.Info($"play-test {which}");
        return new PlayTest(content, index, input, _logFile.Write, which);
    }
}

/// <summary>Which row a play-test starts before; null for the level's own start.</summary>
internal readonly record struct PlayFrom(int? Row);

/// <summary>
/// The level played by a person in the editor's window: a world of its own with the game's scenes on the edited
/// content, in memory (no progress, no analytics), started past its PLAY button. F5 (or Esc on an end screen) ends it.
/// </summary>
internal sealed class PlayTest
{
    private readonly World _world;
    private readonly FrameClock _clock = new();
    private int _framesOnStart;

    private readonly string _which;

    /// <param name="which">Where the test starts and with which hand, shown over the game all along.</param>
    public PlayTest(LoadedContent content, int levelIndex, RaylibInput input, Action<LogEntry> log, string which)
    {
        _which = which;
        _world = new World((ulong)Random.Shared.NextInt64(long.MaxValue));
        _world.Log.AddSink(log);
        _world.Screen.Width = Host.ReferenceWidth;
        _world.Screen.Height = Host.ReferenceHeight;
        _world.Services.Settings = new MemorySettingsStore();
        _world.Services.Analytics = new NullAnalytics();
        _world.Services.Haptics = new NullHaptics();
        GameScenes.Register(_world, content, loadingScreenSeconds: 0f, levelToTry: levelIndex);
        _world.Input.Source = input;
        _world.Input.AxisSteersPointer = true;
        _world.Scenes.LoadImmediately(GameScenes.StartupSceneName);
    }

    private static List<string> Wrapped(string text, float width, int size)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, size) > width) { lines.Add(line); line = word; }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>One frame of the game; false once the designer has asked to go back to the editor.</summary>
    public bool Frame(SceneRenderer renderer, RaylibInput input)
    {
        var box = Host.WindowLetterbox();
        input.Letterbox = box;
        _world.Tick(_clock.NextDelta());
        // Straight into the level: once the level is set up on its start screen, PLAY is pressed as the player would press it.
        if (_framesOnStart >= 0 && _world.Services.Get<UIManager>() is { } ui && ui.GetCurrentState() == UIState.Start && ++_framesOnStart > 20)
        {
            ui.OnStartGameClick();
            _framesOnStart = -1;
        }
        Host.DrawFrame(_world, renderer, box, _ =>
        {
            // Over the game's own top line (drawn in its reference size), on a band of its own: where the test starts and with which hand.
            var lines = Wrapped("PLAY-TEST  F5: back to the editor  " + _which, Host.ReferenceWidth - 24, 16);
            Raylib.DrawRectangle(0, 0, Host.ReferenceWidth, 10 + lines.Count * 20, new Color(0, 0, 0, 190));
            for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 12, 6 + i * 20, 16, Color.White);
        });
        input.ReadKeyPresses();
        bool ended = _world.Services.Get<UIManager>() is { } u && u.GetCurrentState() is UIState.Finish or UIState.Lose;
        return !(input.WasPressed(KeyboardKey.F5) || (ended && input.WasPressed(KeyboardKey.Escape)));
    }
}
