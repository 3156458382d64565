/*
 * Checks how the player's file of gamepad mappings is read. A missing file gives null and no
 * problem, while a file without a mapping line gives null and a reason. These cases call
 * GamepadMappings.Read on a temporary folder; the last test starts the game and looks for the
 * number of lines in its log.
 */
using System.Diagnostics;

namespace Desktop.Tests;

public class GamepadMappingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-pads").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Two lines of the SDL game-controller-db format (a GUID, a name, the mapping, the platform).
    private const string Pad = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,";
    private const string OtherPad = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,leftx:a0,lefty:a1,platform:Linux,";

    /// <summary>
    /// Read is given the folder and adds this file name itself.
    /// </summary>
    private string Mappings => Path.Combine(_dir, GamepadMappings.FileName);

    /// <summary>
    /// The second row loses its comments, blank lines, carriage returns and leading spaces. Its two
    /// mappings stay in order, with one line feed between them and none at the end.
    /// </summary>
    [Theory]
    [InlineData(Pad + "\n", Pad)]
    [InlineData("# the player's own\r\n\r\n" + Pad + "\r\n  " + OtherPad + "\n# end\n", Pad + "\n" + OtherPad)]
    public void MappingLinesAreKeptAndCommentsDropped(string file, string expected)
    {
        File.WriteAllText(Mappings, file);
        Assert.Equal(expected, GamepadMappings.Read(_dir, out string? problem));
        Assert.Null(problem);
    }

    [Fact]
    public void NoFileIsNoProblem()
    {
        Assert.Null(GamepadMappings.Read(_dir, out string? problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("# only comments\n\n", "has no mapping lines")]
    public void AFileWithNothingToUseIsSaid(string file, string said)
    {
        File.WriteAllText(Mappings, file);
        Assert.Null(GamepadMappings.Read(_dir, out string? problem));
        Assert.Contains(said, problem);
    }

    [SkippableFact]
    public void APipeIsRefusedWithoutWaitingForAWriter()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        // A plain open of a pipe for reading blocks until something opens it for writing, and here
        // nothing ever does.
        using (var mkfifo = Process.Start("mkfifo", [Mappings])) mkfifo.WaitForExit();
        // The read runs as a task so that a hang fails the test after five seconds and does not
        // stall the whole run.
        var read = Task.Run(() => GamepadMappings.Read(_dir, out _));
        Assert.True(read.Wait(TimeSpan.FromSeconds(5)), "reading a pipe waited for a writer");
        Assert.Null(read.Result);
    }

    [SkippableFact]
    public void TheWindowLoadsThePlayersFile()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        File.WriteAllText(Path.Combine(_dir, GamepadMappings.FileName), Pad + "\n" + OtherPad + "\n");
        // The settings folder is the one that holds the mappings, and the log is read from the
        // deckdrift folder inside it.
        var (code, _, stderr) = GameProcess.Run(_dir, null, "--frames", "3", "--settings-dir", _dir);
        Assert.True(code == 0, stderr);
        Assert.Contains($"gamepad mappings: 2 lines from {Mappings}", File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log")));
    }
}
