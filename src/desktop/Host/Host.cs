using Desktop.Audio;
using Game.Scripts.Core;
using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Owns the window and drives the engine: one world tick per displayed frame on real frame times, the
/// frame drawn straight into the window, letterboxed at the reference aspect. Everything it opens it closes,
/// also when a frame throws.
/// </summary>
internal sealed class Host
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

    /// <param name="replay">A recorded session to play instead of live input.</param>
    public Host(Options options, AppPaths paths, LogFile logFile, ContentLoading content, TextWriter stdout, Game.Scripts.Core.Replay? replay = null)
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
        Task? audioOpening = null;
        try
        {
            var antialiasing = AntialiasingSetting.Read(_options, World.Services.Settings, log);
            // Opened hidden: the content is still being checked, and the window is placed before it is seen.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (antialiasing == Antialiasing.Msaa4x ? ConfigFlags.Msaa4xHint : 0);
            Raylib.SetConfigFlags(_options.Bench ? flags : flags | ConfigFlags.VSyncHint);
            // The cards are drawn once, in the colours the player chose; what needs no window is drawn while it opens.
            var palette = new PlayerSettings(World.Services.Settings, log).ColourBlindPalette ? Art.CardColourScheme.ColourBlind : Art.CardColourScheme.Standard;
            var icon = GameWindow.DrawIcon();
            // A bot's or bench's window reads the cache but leaves it as it found it. The fonts are rasterised while
            // the content is still being checked, and a bad font would crash the rasteriser: the worker checks them
            // before it reads them (and reads nothing more if they fail); they are refused with the rest of the content.
            string contentRoot = GameLaunch.ContentRoot(_options);
            using var atlasAhead = Art.SpriteAtlas.Prepare(log, Path.Combine(contentRoot, GameContent.FontFolder), _paths.CacheDir,
                saveCache: _paths.CacheWritable && !_options.Autoplay && !_options.Bench, palette: palette,
                fontsReadable: () => FontsReadable(contentRoot));
            // The sound device (nothing of GL's) opens on a worker while the window opens: that can take 60 ms.
            if (!_options.Mute) audioOpening = Task.Run(() => { AlsaQuiet.Install(log); Raylib.InitAudioDevice(); });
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
            log.Info($"language: {GameLanguage.Choose(World, _options.Language, SystemLanguage.Detect(Environment.GetEnvironmentVariable))}");
            log.Info($"antialiasing: {AntialiasingSetting.Describe(antialiasing)}");
            Raylib.SetWindowMinSize(ReferenceWidth / 4, ReferenceHeight / 4);
            GamepadMappings.Load(_paths.SettingsDir, log);
            // In the main game played by a person Esc belongs to the game (pause, then a question before quitting);
            // the bot's windows and the variant have no such panels, so there it still quits. The close button always does.
            bool gameTakesEsc = !_options.Autoplay && !_options.Bench && !_options.Variant;
            Raylib.SetExitKey(gameTakesEsc ? KeyboardKey.Null : KeyboardKey.Escape);
            _window = GameWindow.Open(World, remember: !_options.Bench, ReferenceWidth, ReferenceHeight, icon);
            // The frame cap comes with the second frame (FrameRateHook); the bench's frames have none.

            if (_options.Mute) log.Info("sound off (--mute)");
            else
            {
                audioOpening!.Wait();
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
                : PlayAndKeepReplay(renderer, atlas, input, sound);
            log.Info($"stopped after {frames} frames; peak resident memory {ProcessMemory.PeakResidentMegabytes()} MB (now {Environment.WorkingSet >> 20} MB, managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB)");
            return 0;
        }
        finally
        {
            World.Input.Source = null;
            World.Services.Sound = new NullSound();
            if (windowOpen) _window?.SavePlace();
            // A run that ended while the device was still opening closes it too.
            if (audioOpening != null && audioOpening.Wait(TimeSpan.FromSeconds(10))) audioReady = Raylib.IsAudioDeviceReady();
            if (audioReady) Raylib.CloseAudioDevice();
            if (windowOpen) Raylib.CloseWindow();
            RaylibTrace.Uninstall();
            AlsaQuiet.Uninstall();
            _settings?.Dispose();
        }
    }

    private static bool FontsReadable(string contentRoot)
    {
        var problems = new List<ContentProblem>();
        GameContent.CheckFonts(ContentJson.Open(contentRoot), problems);
        return problems.Count == 0;
    }

    private long PlayAndKeepReplay(SceneRenderer renderer, Art.SpriteAtlas atlas, RaylibInput input, RaylibSound? sound)
    {
        long frames;
        // A designer pointing the game at a content folder sees each save take effect while it runs.
        string? watched = _session.Playing || _options.Variant ? null : _options.ContentDir;
        using var hotReload = watched != null ? new Game.Scripts.Tools.HotReload(World, watched, _content, GameLaunch.DrawableSprites) : null;
        if (watched != null) World.Log.Info($"watching {Path.GetFullPath(watched)} for saved content");
        try { frames = Play(renderer, input, Hooks(renderer, atlas, input, sound, hotReload)); }
        catch
        {
            _session.SaveAfterError(World, _paths.DataDir);
            throw;
        }
        _session.Finish(World);
        return frames;
    }

    /// <summary>The loop's hooks, in the order each point calls them.</summary>
    private List<IFrameHook> Hooks(SceneRenderer renderer, Art.SpriteAtlas atlas, RaylibInput input, RaylibSound? sound,
        Game.Scripts.Tools.HotReload? hotReload)
    {
        // --screenshot on its own means "the first frame"; with --frames or --levels, the last one.
        int? frameLimit = _options.Frames ?? (_options.Screenshot != null && _options.Levels == null ? 1 : null);
        var screenshots = new ScreenshotHook(World, _paths.DataDir, _options.Screenshot,
            save => DrawFrame(renderer, WindowLetterbox(), save));
        var hooks = new List<IFrameHook>();
        // First, so each frame is timed as soon as it is presented.
        if (_options.FrameTimes is { } times) hooks.Add(new FrameTimesHook(World, times));
        hooks.Add(new FrameRateHook(World));
        if (hotReload != null) hooks.Add(new HotReloadHook(hotReload));
        hooks.Add(new ReplayClockHook(_session));
        // The level about to be played is played headless on a worker while the loading screen is up, so its code
        // is compiled before the frames that show it.
        var warmUp = GameWarmUp.Useful && !_options.Variant
            ? new GameWarmUpHook(World, _content, _session.LevelToTry ?? Math.Max(0, World.Services.Settings.GetInt("Level", 0)))
            : null;
        hooks.Add(new LoadingHoldHook(World, _session.LoadingScreenSeconds, () => renderer.WarmedUp && (warmUp?.Done ?? true), _session.Playing));
        if (sound != null) hooks.Add(new SoundHook(sound));
        if (frameLimit is int limit) hooks.Add(new FrameLimitHook(limit));
        hooks.Add(new LevelRecorderHook(World, _stdout, _options.Levels));
        hooks.Add(screenshots);
        hooks.Add(new SceneShownHook(World));
        hooks.Add(new AtlasStreamingHook(atlas));
        hooks.Add(new RenderWarmUpHook(renderer, atlas));
        if (warmUp != null) hooks.Add(warmUp);
        hooks.Add(new WindowKeysHook(input, _window, screenshots, _paths.DataDir));
        if (_options.ContentDir is { } designing && !_options.Autoplay && !_options.Variant && !_session.Playing)
            hooks.Add(new DesignerKeyHook(World, input, _content, designing));
        return hooks;
    }

    /// <summary>
    /// The game's own loop: one tick per displayed frame on real frame times; everything else the window does
    /// each frame is a hook (<see cref="Hooks"/>). Returns the frames shown.
    /// </summary>
    private long Play(SceneRenderer renderer, RaylibInput input, List<IFrameHook> hooks)
    {
        var frame = new HostFrame(new FrameClock());
        while (!Raylib.WindowShouldClose() && !World.Screen.QuitRequested)
        {
            var box = WindowLetterbox();
            input.Letterbox = box;
            foreach (var hook in hooks) hook.BeforeTick(frame);
            World.Tick(frame.Seconds);
            foreach (var hook in hooks) hook.AfterTick(frame);
            var view = FrameView.InWindow(box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Gfx.BeginDrawing();
            renderer.Render(World, view);
            foreach (var hook in hooks) hook.BeforeShown(frame, view);
            Gfx.EndDrawing();
            frame.Shown++;
            foreach (var hook in hooks) hook.AfterShown(frame);
            if (frame.Last) break;
        }
        foreach (var hook in hooks) hook.AfterLoop(frame);
        return frame.Shown;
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
}
