/*
 * Checks which options let the game do without the compose table, with which X11 turns dead keys
 * and key sequences into characters, and that a program started by the game gets the desktop's
 * setting back.
 */
namespace Desktop.Tests;

public class ComposeTableTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--bench")]
    [InlineData(true, "--variant")]
    [InlineData(false, "--edit", "Levels/Main01")] // its fields take text, dead keys and all
    public void OnlyAWindowThatTakesNoTextLeavesTheComposeTableOut(bool leftOut, params string[] args)
    {
        var options = CommandLine.Parse(args).Options;
        Assert.NotNull(options);
        // Off Linux the answer has to be false in each row, whatever leftOut says.
        Assert.Equal(leftOut && OperatingSystem.IsLinux(), ComposeTable.NotNeeded(options));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/home/someone/.XCompose")]
    public void AProgramTheGameStartsGetsTheDesktopsTableBack(string? desktops)
    {
        var info = new System.Diagnostics.ProcessStartInfo("true");
        info.Environment[ComposeTable.Variable] = ComposeTable.Empty; // as this process's own environment now says
        ComposeTable.GiveBack(info, desktops);
        // A null stands for a variable the desktop had not set; the game's own value must be gone
        // in that case too.
        Assert.Equal(desktops, info.Environment.TryGetValue(ComposeTable.Variable, out var v) ? v : null);
    }
}
