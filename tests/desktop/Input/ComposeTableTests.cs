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
        Assert.Equal(leftOut && OperatingSystem.IsLinux(), ComposeTable.NotNeeded(options));
    }
}
