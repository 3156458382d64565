/*
 * Runs DurableFile against real entries in a folder made for the test: Write and WriteCache fill a
 * target through a callback, and Problem tells in words why a target cannot be written, or gives
 * null. Several tests keep a "victim" file holding "precious", so a write that followed a link
 * would show in it. The pipe cases run the mkfifo program, so they need a Unix-like system.
 */
using System.Diagnostics;
using Platform;
using Platform.Settings;

namespace Platform.Tests.Settings;

/// <summary>The one writer of files the player names: whole or nothing, and never through a link or over a device.</summary>
public sealed class DurableWriteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory gets its own folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-write-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Bytes(Stream s) => s.Write("new"u8);

    public static TheoryData<string, string> NotRegular => new() { { "link", "a symbolic link" }, { "folder", "a folder" }, { "pipe", "a pipe" }, { "device", "a device" } };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void A_target_that_is_not_a_regular_file_is_refused_and_left_as_it_was(string kind, string said)
    {
        string victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "precious");
        string target = Path.Combine(_dir, "target");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(target, victim); break;
            case "folder": Directory.CreateDirectory(target); break;
            case "pipe": Process.Start("mkfifo", target).WaitForExit(); break;
            // This target lies outside _dir, so the last check then finds the victim alone without
            // having to skip the target.
            case "device": target = "/dev/null"; break;
        }
        Assert.Contains($"is {said}, not a regular file", DurableFile.Problem(target));
        var e = Assert.Throws<IOException>(() => DurableFile.Write(target, Bytes));
        Assert.Contains(said, e.Message);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(kind == "device" ? FileKind.Device : kind == "link" ? FileKind.Link : kind == "pipe" ? FileKind.Pipe : FileKind.Folder, FileFacts.KindOf(target));
        Assert.Single(Directory.EnumerateFileSystemEntries(_dir), p => p != target); // the victim, and no temporary file
    }

    [Fact]
    public void A_link_planted_at_the_old_fixed_temporary_name_is_never_opened()
    {
        string victim = Path.Combine(_dir, "victim"), target = Path.Combine(_dir, "run.replay");
        File.WriteAllText(victim, "precious");
        // A writer that opened target + ".tmp" would go through this link and put "new" into the
        // victim.
        File.CreateSymbolicLink(target + ".tmp", victim);
        File.WriteAllText(target, "old");
        DurableFile.Write(target, Bytes);
        Assert.Equal(("new", "precious", FileKind.Regular), (File.ReadAllText(target), File.ReadAllText(victim), FileFacts.KindOf(target)));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary_file()
    {
        string target = Path.Combine(_dir, "balance.csv");
        File.WriteAllText(target, "old");
        // Four bytes are written before the exception, so the failure comes with output already
        // under way, and the exception must still reach the caller.
        Assert.Throws<IOException>(() => DurableFile.Write(target, s => { s.Write("half"u8); throw new IOException("No space left on device"); }));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.EnumerateFileSystemEntries(_dir));
    }

    [Fact]
    public void A_folder_that_takes_no_file_is_told_before_any_work()
    {
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        // The parent here is a regular file, so no folder can exist at that path; a parent that is
        // merely missing, as in the next check, is no problem.
        Assert.Contains("cannot write into the folder", DurableFile.Problem(Path.Combine(file, "balance.csv")));
        Assert.Null(DurableFile.Problem(Path.Combine(_dir, "new", "balance.csv")));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    public void A_cache_file_replaces_whatever_entry_is_in_its_place_without_following_it(string kind)
    {
        string victim = Path.Combine(_dir, "victim"), cache = Path.Combine(_dir, "sprite-atlas.bin");
        File.WriteAllText(victim, "precious");
        if (kind == "link") File.CreateSymbolicLink(cache, victim);
        else Process.Start("mkfifo", cache).WaitForExit();
        // Write refuses a link or a pipe, while WriteCache puts a regular file in its place; the
        // untouched victim shows that the link itself was replaced.
        DurableFile.WriteCache(cache, Bytes);
        Assert.Equal((FileKind.Regular, "new", "precious"), (FileFacts.KindOf(cache), File.ReadAllText(cache), File.ReadAllText(victim)));
    }
}
