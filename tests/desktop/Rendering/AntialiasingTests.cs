/*
 * Checks how the antialiasing mode is chosen: the command-line option wins, then the stored
 * number, then Off, and a stored number such as 2 or -1 gives Off with a logged warning. The first
 * test hands the option in directly beside an in-memory store. The second sends argument text
 * through CommandLine.Parse, where a bad count is an error and not a warning.
 */
using Platform;
using Platform.Settings;

namespace Desktop.Tests;

public class AntialiasingTests
{
    [Theory]
    [InlineData(null, null, Antialiasing.Off, false)]
    [InlineData(null, 4, Antialiasing.Msaa4x, false)]
    [InlineData(null, 0, Antialiasing.Off, false)]
    [InlineData(null, 2, Antialiasing.Off, true)]
    [InlineData(null, -1, Antialiasing.Off, true)]
    [InlineData(Antialiasing.Off, 4, Antialiasing.Off, false)]
    [InlineData(Antialiasing.Msaa4x, 0, Antialiasing.Msaa4x, false)]
    public void CommandLineWinsOverTheSettingAndABadSettingReadsAsTheDefaultWithAWarning(
        Antialiasing? option, int? stored, Antialiasing expected, bool warned)
    {
        var settings = new MemorySettingsStore();
        // A null leaves the key out of the store, so those cases cover a missing setting, which is
        // not the same as a stored 0.
        if (stored is int v) settings.SetInt(AntialiasingSetting.Key, v);
        var log = new Log();
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));

        var got = AntialiasingSetting.Read(new Options { Antialiasing = option }, settings, log);

        Assert.Equal(expected, got);
        Assert.Equal(warned, lines.Any(l => l.Contains("\"antialiasing\" is", StringComparison.Ordinal)));
        Assert.Equal(stored, settings.HasKey(AntialiasingSetting.Key) ? settings.GetInt(AntialiasingSetting.Key) : null); // read, never rewritten
    }

    [Theory]
    [InlineData("--antialiasing=4", Antialiasing.Msaa4x, null)]
    [InlineData("--antialiasing=0", Antialiasing.Off, null)]
    [InlineData("--antialiasing=8", null, "--antialiasing needs 0 (off) or 4 (4x multisampling), got '8'")]
    [InlineData("--antialiasing=on", null, "--antialiasing needs 0 (off) or 4 (4x multisampling), got 'on'")]
    public void TheOptionTakesTheSampleCount(string arg, Antialiasing? expected, string? error)
    {
        var parsed = CommandLine.Parse([arg]);
        Assert.Equal(error, parsed.Error);
        Assert.Equal(expected, parsed.Options?.Antialiasing);
    }
}
