using System.Numerics;
using Desktop.Audio;
using Game.Scripts.Core;
using Platform;
using Platform.Audio;
using Platform.Settings;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Owns the window and drives the engine: one world tick per displayed frame on real frame times, the
/// frame drawn straight into the window, letterboxed at the reference aspect. Everything it opens it closes,
/// also when a frame throws.
/// </summary>
public sealed class Host
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;
    public const string WindowTitle = "Deckdrift";

    private readonly Options _options;
    private readonly AppPaths _paths;
    private readonly LogFile _logFile;
    private readonly ContentLoading _loading;
    private LoadedContent _content = null!;

    private readonly TextWriter _stdout;
    private SettingsFile? _settings;
    private GameWindow? _window;
    private ulong _seed;
    private readonly Designer.SessionReplay _session;
    private Game.Scripts.Tools.HotReload? _hotReload;

    /// <param name="replay">A recorded session to play instead of live input.</param>
    public Host(Options options, AppPaths paths, LogFile logFile, ContentLoading content, TextWriter stdout, Game.Scripts.Tools.Replay? replay = null)
    {
        _session = new Designer.SessionReplay(options, replay);
        _stdout = stdout;
        _options = options;
        _paths = paths;
        _logFile = logFile;
        _loading = content;
        World = CreateWorld();
    }

    public World World { get; }

    private World CreateWorld()
    {
        // A bench run repeats itself unless told otherwise.
        ulong seed = _seed = _session.Seed ?? _options.Seed ?? (_options.Bench ? 1UL : (ulong)Random.Shared.NextInt64(long.MaxValue));
        var world = new World(seed);
        world.Log.MinimumLevel = LogLevel.Debug;
        world.Log.AddSink(_logFile.Write);
        world.Log.Info($"Deckdrift starting; seed {seed} (--seed {seed} repeats it)");
        world.Log.Info($"settings folder {_paths.SettingsDir}; data folder {_paths.DataDir}");
        if (StartupJit.Note is { } jitNote) world.Log.Info(jitNote);
        // A cache folder already named as unwritable at start is not said again for the driver's cache inside it.
        if (ShaderCache.Note is { } shaderNote)
        {
            if (_paths.CacheWritable) world.Log.Warning(shaderNote);
            else world.Log.Info(shaderNote);
        }

        world.Screen.Width = ReferenceWidth;
        world.Screen.Height = ReferenceHeight;
        // A bench run leaves the player's progress alone.
        _settings = SettingsFile.Open(_options, _paths, world.Log, Environment.GetEnvironmentVariable);
        world.Services.Settings = _session.Settings ?? _settings.Store;
        _session.Started(seed, world.Services.Settings);

        GameServices.Configure(world, _paths, player: !_options.Autoplay && !_options.Bench);
        return world;
    }

    /// <summary>Plays until the window closes. Returns the exit code: 1 when the content is refused (its problems
    /// printed to <paramref name="stderr"/>, the window never shown).</summary>
    public int Run(TextWriter stderr)
    {
        var log = World.Log;
        RaylibTrace.Install(log);
        bool windowOpen = false, audioReady = false;
        try
        {
            var antialiasing = AntialiasingSetting.Read(_options, World.Services.Settings, log);
            // Opened hidden: the content is still being checked, and the window is placed before it is seen.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (antialiasing == Antialiasing.Msaa4x ? ConfigFlags.Msaa4xHint : 0);
            Raylib.SetConfigFlags(_options.Bench ? flags : flags | ConfigFlags.VSyncHint);
            // The cards are drawn once, in the colours the player chose; what needs no window is drawn while it opens.
            var palette = new PlayerSettings(World.Services.Settings, log).ColourBlindPalette ? Art.CardColourScheme.ColourBlind : Art.CardColourScheme.Standard;
            var icon = GameWindow.DrawIcon();
            // The fonts are rasterised while the content is still being checked, and a bad font would crash the
            // rasteriser: they are checked first, and then refused with the rest of the content's problems.
            var fontProblems = new List<ContentProblem>();
            GameContent.CheckFonts(ContentJson.Open(GameLaunch.ContentRoot(_options)), fontProblems);
            if (fontProblems.Count > 0)
            {
                _loading.Wait(stderr);
                log.Info("content refused (its fonts); the window was never opened");
                return 1;
            }
            // A bot's or bench's window reads the cache but leaves it as it found it.
            using var atlasAhead = Art.SpriteAtlas.Prepare(log, Path.Combine(GameLaunch.ContentRoot(_options), "Fonts"), _paths.CacheDir,
                saveCache: _paths.CacheWritable && !_options.Autoplay && !_options.Bench, palette: palette);
            OpenWindow();
            windowOpen = Raylib.IsWindowReady();
            if (!windowOpen) throw new InvalidOperationException($"could not open a window (details in {_logFile.Path})");
            if (_loading.Wait(stderr) is not { } content)
            {
                log.Info("content refused; the window was never shown");
                return 1;
            }
            _content = content;
            SceneCatalog.RegisterAll(World, _content, _options.Bench ? null : _session.LevelToTry, _options.Variant, _session.LoadingScreenSeconds);
            log.Info($"antialiasing: {AntialiasingSetting.Describe(antialiasing)}");
            Raylib.SetWindowMinSize(ReferenceWidth / 4, ReferenceHeight / 4);
            GamepadMappings.Load(_paths.SettingsDir, log);
            // In the main game played by a person Esc belongs to the game (pause, then a question before quitting);
            // the bot's windows and the variant have no such panels, so there it still quits. The close button always does.
            bool gameTakesEsc = !_options.Autoplay && !_options.Bench && !_options.Variant;
            Raylib.SetExitKey(gameTakesEsc ? KeyboardKey.Null : KeyboardKey.Escape);
            _window = GameWindow.Open(World, remember: !_options.Bench, ReferenceWidth, ReferenceHeight, icon);
            int targetFps = _options.Bench ? 0 : World.Time.TargetFrameRate;
            Raylib.SetTargetFPS(targetFps);

            if (_options.Mute) log.Info("sound off (--mute)");
            else
            {
                AlsaQuiet.Install(log);
                Raylib.InitAudioDevice();
                audioReady = Raylib.IsAudioDeviceReady();
                if (!audioReady) log.Info("no sound device; carrying on without sound");
            }

            using var input = new RaylibInput(log);
            // The bot plays through the same input interface; keys are still read for F11, F12 and Esc.
            World.Input.Source = _options.Autoplay || _options.Bench ? new AutoplayInput(World, _seed, _options.AutoplayBot) : input;
            World.Input.AxisSteersPointer = World.Input.Source == input;
            if (!_options.Bench && !_options.Variant) World.Input.Source = _session.Input(World, World.Input.Source);
            using var clicks = audioReady ? new HapticClicks() : null;
            // The bench times drawing: it plays in silence, as a run without a device does.
            using var sound = audioReady && !_options.Bench
                ? new RaylibSound(World.Services.Settings, log, muted: false, _content.Cycles.Select(c => c.Music))
                : null;
            if (sound != null) World.Services.Sound = sound;
            if (clicks != null && World.Services.Haptics is LoggedHaptics haptics)
                haptics.Sound = sound == null ? clicks.Play : kind => clicks.Play(kind, sound.ClickGain);
            using var atlas = Art.SpriteAtlas.Create(atlasAhead);
            using var renderer = new SceneRenderer(atlas, log);
            int? startLevel = _options.Bench ? WindowBench.LevelOf(_options, _content) : _options.Level;
            // The bench's store is its own, in memory, kept on the level under test; a plain --level is handed
            // to the game scene, which plays it without touching the store.
            if (_options.Bench && startLevel is int level) World.Services.Settings.SetInt("Level", level);
            World.Scenes.LoadImmediately(SceneCatalog.FirstSceneFor(_options));

            if (_options.Bench) atlas.FinishLoading();
            long frames = _options.Bench
                ? new WindowBench(World, renderer, WindowBench.FramesOf(_options), startLevel!.Value).Run(_stdout)
                : PlayAndKeepReplay(renderer, atlas, input, sound, ref targetFps);
            log.Info($"stopped after {frames} frames; peak resident memory {ProcessMemory.PeakResidentMegabytes()} MB");
            return 0;
        }
        finally
        {
            World.Input.Source = null;
            World.Services.Sound = new NullSound();
            if (windowOpen) _window?.SavePlace();
            if (audioReady) Raylib.CloseAudioDevice();
            if (windowOpen) Raylib.CloseWindow();
            RaylibTrace.Uninstall();
            AlsaQuiet.Uninstall();
            _settings?.Dispose();
        }
    }

    private long PlayAndKeepReplay(SceneRenderer renderer, Art.SpriteAtlas atlas, RaylibInput input, RaylibSound? sound, ref int targetFps)
    {
        long frames;
        // A designer pointing the game at a content folder sees each save take effect while it runs.
        string? watched = _session.Playing || _options.Variant ? null : _options.ContentDir;
        using var hotReload = watched != null ? new Game.Scripts.Tools.HotReload(World, watched, _content, GameLaunch.DrawableSprites) : null;
        if (watched != null) World.Log.Info($"watching {Path.GetFullPath(watched)} for saved content");
        _hotReload = hotReload;
        try { frames = Play(renderer, atlas, input, sound, ref targetFps); }
        catch
        {
            _session.SaveAfterError(World, _paths.DataDir);
            throw;
        }
        _session.Finish(World);
        return frames;
    }

    /// <summary>The game's own loop: one tick per displayed frame on real frame times. Returns the frames shown.</summary>
    private long Play(SceneRenderer renderer, Art.SpriteAtlas atlas, RaylibInput input, RaylibSound? sound, ref int targetFps)
    {
        var recorder = new LevelRecorder(World);
        // A level's line is printed once what it changed is on disk.
        var reports = new StoredReports(World.Services.Settings, _stdout);
        var clock = new FrameClock();

        // --screenshot on its own means "the first frame"; with --frames or --levels, the last one.
        int? frameLimit = _options.Frames ?? (_options.Screenshot != null && _options.Levels == null ? 1 : null);
        long frames = 0;
        string? pendingShot = null;
        bool finalShotSaved = false;
        string? shownScene = null;
        bool atlasComplete = false;
        while (!Raylib.WindowShouldClose() && !World.Screen.QuitRequested)
        {
            if (World.Time.TargetFrameRate != targetFps) Raylib.SetTargetFPS(targetFps = World.Time.TargetFrameRate);
            var box = WindowLetterbox();
            input.Letterbox = box;

            _hotReload?.Poll();
            float delta = _session.NextSeconds(clock);
            World.Tick(delta);
            sound?.Update(delta);
            var result = recorder.AfterFrame();
            bool last = frames + 1 >= frameLimit || (result != null && recorder.Results.Count >= _options.Levels) || _session.Finished;
            // A picture is read back from the frame just drawn, before it is shown: it is exactly what the window shows.
            string? shot = pendingShot ?? (last ? _options.Screenshot : null);
            DrawFrame(renderer, box, shot is null ? null : view => SaveShot(view, shot, timestamped: pendingShot != null));
            frames++;
            // A scene's first frames can take long; this line says when one is really on screen.
            if (World.Scenes.ActiveSceneName != shownScene) World.Log.Debug($"scene '{shownScene = World.Scenes.ActiveSceneName}' shown");
            if (shot != null)
            {
                clock.Skip(); // writing the PNG is not game time
                finalShotSaved |= pendingShot == null;
                pendingShot = null;
            }

            // The loading screen is up: the rest of the art is uploaded once drawn (or when a sprite of it is
            // first asked for), and that is not game time.
            if (!atlasComplete && !last)
            {
                if (atlas.ReadyToFinish) atlas.FinishLoading();
                if (atlas.Complete)
                {
                    atlasComplete = true;
                    clock.Skip();
                }
            }
            reports.Poll();
            if (result != null) reports.Add(result.ToLine());
            input.ReadKeyPresses();
            _window?.Update(input.WasPressed(KeyboardKey.F11));
            // The key is seen after a frame is shown, so the next frame is the one saved.
            if (input.WasPressed(KeyboardKey.F12)) pendingShot = Screenshots.UniquePath(_paths.DataDir, DateTime.Now);
            if (last) break;
        }
        reports.Drain();
        // The window was closed first: the last frame is drawn once more, unchanged, to be saved.
        if (_options.Screenshot is { } path && frames > 0 && !finalShotSaved)
            DrawFrame(renderer, WindowLetterbox(), view => SaveShot(view, path, timestamped: false));
        return frames;
    }

    internal static Letterbox WindowLetterbox() =>
        Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), ReferenceWidth, ReferenceHeight);

    /// <summary>One frame drawn straight into the window, letterboxed; <paramref name="beforeShown"/> runs before it is shown.</summary>
    internal void DrawFrame(SceneRenderer renderer, Letterbox box, Action<FrameView>? beforeShown = null) =>
        DrawFrame(World, renderer, box, beforeShown);

    internal static void DrawFrame(World world, SceneRenderer renderer, Letterbox box, Action<FrameView>? beforeShown = null)
    {
        var view = FrameView.InWindow(box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Gfx.BeginDrawing();
        renderer.Render(world, view);
        beforeShown?.Invoke(view);
        Gfx.EndDrawing();
    }

    private void OpenWindow()
    {
        // Raylib has its own F12 capture that writes into the folder current when the window opens; point it
        // at the data folder (and clear it away after ours) rather than litter wherever the game was started.
        // A data folder that cannot be written (said at start) is not made; the window opens where the game was started.
        string startFolder = Environment.CurrentDirectory;
        if (_paths.DataWritable) Environment.CurrentDirectory = _paths.DataDir;
        try { Raylib.InitWindow(ReferenceWidth, ReferenceHeight, WindowTitle); }
        finally { Environment.CurrentDirectory = startFolder; }
    }

    private void SaveShot(FrameView view, string path, bool timestamped)
    {
        if (!timestamped)
        {
            Screenshots.Save(view, path);
            World.Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
            return;
        }
        try
        {
            Screenshots.Save(view, path);
            World.Log.Info($"screenshot saved to {path}");
            foreach (var stray in Directory.EnumerateFiles(_paths.DataDir, "screenshot???.png")) File.Delete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed snapshot must not end the game.
            World.Log.Error($"screenshot not saved: {e.Message}");
        }
    }
}
