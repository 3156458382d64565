/*
 * Checks how the config and data folders are derived from environment variables on systems other
 * than Windows. The lookup is passed in as a function, so the real environment is neither read nor
 * changed.
 */
using Platform.Settings;

namespace Platform.Tests.Settings;

public sealed class AppFoldersTests
{
    [Theory]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/Deckdrift", "/xdg/data/Deckdrift")]
    [InlineData(null, null, "/home/ann/.config/Deckdrift", "/home/ann/.local/share/Deckdrift")]
    [InlineData("", "", "/home/ann/.config/Deckdrift", "/home/ann/.local/share/Deckdrift")]
    [InlineData("relative/config", "./data", "/home/ann/.config/Deckdrift", "/home/ann/.local/share/Deckdrift")]
    public void Xdg_variables_are_used_only_when_absolute(string? configHome, string? dataHome, string config, string data)
    {
        // The expected paths are Unix ones, so on Windows the cases pass without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_DATA_HOME"] = dataHome,
            ["HOME"] = "/home/ann",
        };
        // Gives null for a name outside the dictionary, like an unset variable.
        string? Lookup(string name) => env.GetValueOrDefault(name);

        Assert.Equal(config, AppFolders.ConfigDirectory("Deckdrift", Lookup));
        Assert.Equal(data, AppFolders.DataDirectory("Deckdrift", Lookup));
    }
}
