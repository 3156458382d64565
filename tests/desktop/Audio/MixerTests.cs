/*
 * Checks the gains an AudioMixer computes from volumes, mute and passing time, and how
 * AudioSettings reads stored volumes. The gain tests build a mixer from fixed volumes, report
 * effects to it through OnEffect and move its clock by hand with Advance, so the order and size of
 * those steps decide each expected value. The settings test runs on an in-memory store and gathers
 * warnings through a log sink.
 */
using Desktop.Audio;
using Platform;
using Platform.Audio;
using Platform.Settings;

namespace Desktop.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Each expected gain is (volume / 100) squared, so 50 gives 0.25 and 80 gives 0.64; music is
    /// then scaled by MusicLevel. Volumes outside the range are clamped first: 250 counts as 100
    /// and -5 as 0.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false, AudioMixer.MusicLevel, 1f)]
    [InlineData(50, 50, false, AudioMixer.MusicLevel * 0.25f, 0.25f)]
    [InlineData(0, 80, false, 0f, 0.64f)]
    [InlineData(70, 0, false, AudioMixer.MusicLevel * 0.49f, 0f)]
    [InlineData(100, 100, true, 0f, 0f)]
    [InlineData(250, -5, false, AudioMixer.MusicLevel, 0f)]
    public void TheGains_FollowTheVolumesOnASquaredCurve_AndMuteSilencesBoth(int music, int sfx, bool muted, float musicGain, float effectGain)
    {
        var mixer = new AudioMixer(new AudioVolumes(music, sfx, muted));
        Assert.Equal(musicGain, mixer.MusicGain, 4);
        Assert.Equal(effectGain, mixer.EffectGain(SoundCue.CardPlayed), 4);
        Assert.Equal(effectGain, mixer.ClickGain, 4);
    }

    [Fact]
    public void TheMusic_DucksUnderAnEffect_DeeperUnderAJingle_AndComesBack()
    {
        var mixer = new AudioMixer(new AudioVolumes(100, 100));
        float full = mixer.MusicGain;

        mixer.OnEffect(SoundCue.CardPlayed, 0.2f);
        mixer.Advance(0.1f);
        Assert.Equal(full * AudioMixer.DuckedLevel, mixer.MusicGain, 4);
        // The jingle arrives while the first effect still has 0.1 s to run, so the deeper level
        // has to win over the shallower one.
        mixer.OnEffect(SoundCue.LevelWon, 1.5f);
        mixer.Advance(0.1f);
        Assert.Equal(full * AudioMixer.JingleDuckedLevel, mixer.MusicGain, 4);

        // With the 0.1 s already advanced, these 14 steps reach the jingle's 1.5 s. The gain
        // climbs back gradually, so it is still below full here and gets there within one more
        // second.
        for (int i = 0; i < 14; i++) mixer.Advance(0.1f); // the jingle ends
        Assert.True(mixer.MusicGain < full);
        for (int i = 0; i < 10; i++) mixer.Advance(0.1f);
        Assert.Equal(full, mixer.MusicGain, 4);
    }

    [Fact]
    public void EffectsNobodyHears_LeaveTheMusicAlone()
    {
        var mixer = new AudioMixer(new AudioVolumes(100, 0));
        float full = mixer.MusicGain;
        mixer.OnEffect(SoundCue.LevelWon, 1.5f);
        mixer.Advance(0.1f);
        Assert.Equal(full, mixer.MusicGain, 4);
    }

    [Theory]
    [InlineData(null, null, 70, 80, 0)]
    [InlineData(0, 100, 0, 100, 0)]
    [InlineData(101, -1, 70, 80, 2)]
    [InlineData(40, 9999, 40, 80, 1)]
    public void TheVolumeSettings_ReadZeroToHundred_AndABadValueIsTheDefaultWithOneWarning(int? music, int? sfx, int musicRead, int sfxRead, int warnings)
    {
        var store = new MemorySettingsStore();
        // A null row leaves its key unset, which must read as the default without a warning.
        if (music is int m) store.SetInt(AudioSettings.MusicKey, m);
        if (sfx is int s) store.SetInt(AudioSettings.SfxKey, s);
        var log = new Log();
        var lines = new List<string>();
        log.AddSink(e => { if (e.Level == LogLevel.Warning) lines.Add(e.Message); });
        var settings = new AudioSettings(store, log);

        var first = settings.Read(muted: false);
        var again = settings.Read(muted: true);

        Assert.Equal(new AudioVolumes(musicRead, sfxRead), first);
        Assert.Equal(first with { Muted = true }, again);
        Assert.Equal(warnings, lines.Count); // read every half second, warned once
        Assert.All(lines, l => Assert.Matches("^settings: \"(MusicVolume|SfxVolume)\" is -?\\d+, not 0 to 100; using \\d+$", l));
        Assert.Equal(music, store.HasKey(AudioSettings.MusicKey) ? store.GetInt(AudioSettings.MusicKey) : null); // never rewritten
    }
}
