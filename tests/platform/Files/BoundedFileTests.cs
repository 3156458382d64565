/*
 * Checks that BoundedFile reads regular files up to a byte limit and refuses everything else with
 * a RefusedFileException. OddFiles makes the pipes, devices and oversized files, and each read
 * must fail quickly and with little memory used. The limit is tested both when a file is opened
 * and while its stream is being read.
 */
using System.Diagnostics;
using Platform.Files;

namespace Platform.Tests.Files;

public sealed class BoundedFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, string> Refused => new()
    {
        { OddFiles.Fifo, "a named pipe, not a regular file" },
        { OddFiles.Zero, "a character device, not a regular file" },
        { OddFiles.Urandom, "a character device, not a regular file" },
        { OddFiles.Folder, "a folder, not a regular file" },
        { OddFiles.Sparse8GiB, "8 GiB, more than the 1 MiB it may be" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_odd_file_is_refused_at_once_in_one_line_without_reading_it(string kind, string reason)
    {
        string path = _temp["odd"];
        OddFiles.Make(kind, path);
        // Taken after the odd file is made, so only the reads count. Both together must stay under
        // 1 MiB, which a single buffer of the permitted size would already exceed.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();

        // OpenRead must refuse while opening; Dispose is reached only if it wrongly succeeds.
        foreach (var read in new Action[] { () => BoundedFile.ReadAllBytes(path, 1 << 20), () => BoundedFile.OpenRead(path, 1 << 20).Dispose() })
        {
            var e = Assert.Throws<RefusedFileException>(read);
            Assert.Equal($"{path}: {reason}", e.Message);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1 << 20);
    }

    [Fact]
    public void A_regular_file_reads_whole_through_a_link_and_only_up_to_its_bound()
    {
        // The mark takes 3 bytes in UTF-8 and the JSON 8, so the file has 11: a bound of 11 just
        // admits it, 10 does not.
        string file = _temp.Write("a.json", "\uFEFF{\"x\": 1}");
        File.CreateSymbolicLink(_temp["link.json"], file);

        Assert.Equal("{\"x\": 1}", BoundedFile.ReadAllText(_temp["link.json"], 11));
        Assert.Throws<RefusedFileException>(() => BoundedFile.ReadAllBytes(file, 10));
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(_temp["missing"], 10));
        // A path that runs through a regular file counts as missing as well.
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(_temp["a.json/under"], 10));
    }

    [Fact]
    public void A_stream_that_grows_past_its_bound_while_read_ends_with_an_error()
    {
        string file = _temp.Write("growing", "12345678");
        using var stream = BoundedFile.OpenRead(file, 10);
        // The 8 bytes passed the check at opening; now there are 15, so the stream has to keep
        // count itself.
        File.AppendAllText(file, "9abcdef");

        Assert.Throws<RefusedFileException>(() => new StreamReader(stream).ReadToEnd());
    }
}
