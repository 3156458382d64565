using System.Diagnostics;
using Platform;
using Platform.Audio;
using Platform.Settings;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The game's sounds through raylib's audio device. Effects and music loops are synthesised on a worker, off
/// the frames; raylib is touched on the main thread only, in <see cref="Play"/> and once a frame in
/// <see cref="Update"/>, which brings finished buffers in, follows the volume settings and the duck, and feeds
/// the music stream. Only made when the device is ready, so without one nothing here runs at all.
/// </summary>
internal sealed unsafe class RaylibSound : ISoundService, IDisposable
{
    /// <summary>Frames per refill of the music stream; two are queued, so a frame may stall this long (186 ms) unheard.</summary>
    private const int ChunkFrames = 8192;
    private const float SettingsEverySeconds = 0.5f;
    private const float FadeOutSeconds = 0.4f;
    private const float FadeInSeconds = 1.2f;

    private readonly Log _log;
    private readonly AudioSettings _settings;
    private readonly bool _muted;
    private readonly AudioMixer _mixer;
    private readonly Task<Dictionary<SoundCue, short[]>> _effectsMade;
    private readonly Dictionary<SoundCue, Voices> _effects = new();
    private readonly Dictionary<MusicTheme, Task<short[]>> _loops = new();
    private readonly List<MusicTheme> _themes;
    private readonly short[] _chunk = new short[ChunkFrames];
    private AudioStream _stream;
    private bool _streamLoaded;
    private MusicTheme? _wanted;
    private MusicTheme? _playing;
    private short[]? _loop;
    private int _cursor;
    private float _fade;
    private float _sinceSettings;
    private bool _disposed;
    private bool _failureLogged;

    public RaylibSound(ISettingsStore settings, Log log, bool muted, IEnumerable<MusicTheme> themesAhead)
    {
        _log = log;
        _muted = muted;
        _settings = new AudioSettings(settings, log);
        _mixer = new AudioMixer(_settings.Read(muted));
        _effectsMade = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            var made = Enum.GetValues<SoundCue>().ToDictionary(c => c, EffectSynth.Make);
            log.Debug($"sound: {made.Count} effects made in {watch.Elapsed.TotalMilliseconds:F0} ms");
            return made;
        });
        // The first cycle's loop is made straight after the effects; each later one when the one before it starts
        // playing, so start-up shares the machine with one small job at a time.
        _themes = themesAhead.Distinct().ToList();
        if (_themes.Count > 0) _loops[_themes[0]] = _effectsMade.ContinueWith(_ => MakeLoop(_themes[0]), TaskScheduler.Default);
    }

    public AudioVolumes Volumes => _mixer.Volumes;

    /// <summary>How loud the haptic clicks play, under the effects' volume.</summary>
    public float ClickGain => _mixer.ClickGain;

    public void Play(SoundCue cue, float pitch = 1f)
    {
        if (_disposed || !_effects.TryGetValue(cue, out var voices)) return;
        var sound = voices.Next();
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.SetSoundVolume(sound, _mixer.EffectGain(cue));
        Raylib.PlaySound(sound);
        _mixer.OnEffect(cue, voices.Seconds / Math.Max(0.25f, pitch));
    }

    public void PlayMusic(MusicTheme theme)
    {
        if (_disposed) return;
        _wanted = theme;
        if (!_loops.ContainsKey(theme)) _loops[theme] = Task.Run(() => MakeLoop(theme));
    }

    public void StopMusic() => _wanted = null;

    /// <summary>Once a frame, on the main thread.</summary>
    public void Update(float seconds)
    {
        if (_disposed) return;
        if (_effects.Count == 0 && _effectsMade.IsCompletedSuccessfully) LoadEffects(_effectsMade.Result);
        else if (_effectsMade.IsFaulted && !_failureLogged)
        {
            _failureLogged = true;
            _log.Error($"sound: the effects could not be made, playing without them: {_effectsMade.Exception?.GetBaseException().Message}");
        }
        _sinceSettings += seconds;
        if (_sinceSettings >= SettingsEverySeconds)
        {
            _sinceSettings = 0f;
            _mixer.Volumes = _settings.Read(_muted);
        }
        _mixer.Advance(seconds);
        UpdateMusic(seconds);
    }

    private void UpdateMusic(float seconds)
    {
        if (_playing != _wanted || _loop == null)
        {
            // Fade the old tune out; once it is silent, start the new one from its first bar.
            _fade = MathF.Max(0f, _fade - seconds / FadeOutSeconds);
            if (_fade <= 0f)
            {
                _loop = null;
                _playing = null;
                if (_wanted is { } failed && _loops.TryGetValue(failed, out var broken) && broken.IsFaulted)
                {
                    _log.Error($"sound: the music {failed} could not be made: {broken.Exception?.GetBaseException().Message}");
                    _wanted = null;
                }
                if (_wanted is { } next && _loops.TryGetValue(next, out var made) && made.IsCompletedSuccessfully)
                {
                    _loop = made.Result;
                    _playing = next;
                    _cursor = 0;
                    EnsureStream();
                    int after = _themes.IndexOf(next) + 1;
                    if (after > 0 && after < _themes.Count && !_loops.ContainsKey(_themes[after]))
                        _loops[_themes[after]] = Task.Run(() => MakeLoop(_themes[after]));
                }
            }
        }
        else _fade = MathF.Min(1f, _fade + seconds / FadeInSeconds);

        if (!_streamLoaded) return;
        Raylib.SetAudioStreamVolume(_stream, _mixer.MusicGain * _fade);
        while (Raylib.IsAudioStreamProcessed(_stream)) Feed();
    }

    private void Feed()
    {
        var loop = _loop;
        for (int i = 0; i < ChunkFrames; i++)
        {
            if (loop == null) { _chunk[i] = 0; continue; }
            _chunk[i] = loop[_cursor];
            if (++_cursor >= loop.Length) _cursor = 0;
        }
        fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
    }

    private void EnsureStream()
    {
        if (_streamLoaded) return;
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        _streamLoaded = Raylib.IsAudioStreamValid(_stream);
        if (!_streamLoaded)
        {
            _log.Warning("sound: the music stream could not be opened; playing effects only");
            _wanted = null;
            return;
        }
        Feed();
        Feed();
        Raylib.PlayAudioStream(_stream);
    }

    private short[] MakeLoop(MusicTheme theme)
    {
        var watch = Stopwatch.StartNew();
        var loop = MusicSynth.Make(theme);
        _log.Debug($"sound: music {theme} made ({loop.Length / (float)Synth.SampleRate:F1} s loop) in {watch.Elapsed.TotalMilliseconds:F0} ms");
        return loop;
    }

    private void LoadEffects(Dictionary<SoundCue, short[]> made)
    {
        foreach (var (cue, pcm) in made)
            _effects[cue] = new Voices(Load(pcm), VoicesFor(cue), EffectSynth.Seconds(pcm));
    }

    /// <summary>Effects that come in quick runs get several voices, so the next one never cuts the last short.</summary>
    private static int VoicesFor(SoundCue cue) => cue switch
    {
        SoundCue.CoinLanded => 6,
        SoundCue.CardPlayed or SoundCue.CardThrown or SoundCue.RowCleared or SoundCue.CardPickedUp => 3,
        _ => 2,
    };

    private static Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            // The sound copies the samples into its own buffer, so the pinned array may go.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _effects.Values) v.Unload();
        _effects.Clear();
        if (_streamLoaded) Raylib.UnloadAudioStream(_stream);
        _streamLoaded = false;
    }

    /// <summary>One effect's sound and its aliases, which share its samples and play side by side.</summary>
    private sealed class Voices
    {
        private readonly Sound[] _sounds;
        private int _next;

        public Voices(Sound sound, int count, float seconds)
        {
            Seconds = seconds;
            _sounds = new Sound[Math.Max(1, count)];
            _sounds[0] = sound;
            for (int i = 1; i < _sounds.Length; i++) _sounds[i] = Raylib.LoadSoundAlias(sound);
        }

        public float Seconds { get; }

        public Sound Next()
        {
            var s = _sounds[_next];
            _next = (_next + 1) % _sounds.Length;
            return s;
        }

        public void Unload()
        {
            for (int i = 1; i < _sounds.Length; i++) Raylib.UnloadSoundAlias(_sounds[i]);
            Raylib.UnloadSound(_sounds[0]);
        }
    }
}
