/*
 * Puts odd things where the start-up profile belongs and checks what StartupJit.FitToRead answers
 * and what it leaves on the disk. True means the start can go on with that path, either because a
 * fit file is there or because the odd one was removed. False means that something unfit is still
 * in the way. The reason is read from StartupJit.Note after the call.
 */
namespace Desktop.Tests;

/// <summary>The runtime reads the start-up profile whole: one that is not a small regular file must never reach it.</summary>
public sealed class StartupJitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-jit").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("fifo", "was a named pipe, not a regular file; removed it")]
    [InlineData("/dev/zero", "was a character device, not a regular file; removed it")]
    [InlineData("/dev/urandom", "was a character device, not a regular file; removed it")]
    [InlineData("sparse", "was 8 GiB, more than the 4 MiB it may be; removed it")]
    public void AnOddProfileIsRemovedAndTheStartRecordsANewOne(string kind, string note)
    {
        string profile = Path.Combine(_dir, StartupJit.ProfileName);
        OddFile.Make(kind, profile);

        Assert.True(StartupJit.FitToRead(profile));

        // LinkTarget is not null while a symbolic link stands at the path, so this asks about the
        // link as well as about what it leads to.
        Assert.False(File.Exists(profile) || new FileInfo(profile).LinkTarget != null);
        Assert.Contains(note, StartupJit.Note);
        Assert.True(File.Exists("/dev/zero") && File.Exists("/dev/urandom")); // the link went, not its target
    }

    [Fact]
    public void AFolderInThePlaceOfTheProfileIsLeftAndTheStartGoesWithoutIt()
    {
        string profile = Path.Combine(_dir, StartupJit.ProfileName);
        // The inner folder keeps the profile's folder from being empty, and a delete that is not
        // recursive fails on such a folder.
        Directory.CreateDirectory(Path.Combine(profile, "inside"));

        Assert.False(StartupJit.FitToRead(profile));
        Assert.True(Directory.Exists(Path.Combine(profile, "inside")));
        Assert.Contains("is a folder, not a regular file and could not be removed", StartupJit.Note);

        File.WriteAllText(Path.Combine(_dir, "ok"), "profile");
        Assert.True(StartupJit.FitToRead(Path.Combine(_dir, "ok")));
        Assert.True(File.Exists(Path.Combine(_dir, "ok")));
    }
}
