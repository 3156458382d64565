/*
 * Checks a ContentStore that reads JSON and text resources from a "content" folder inside a
 * temporary folder. xUnit makes a new instance for every test case, so the constructor starts each
 * one with an empty content folder and a store that has loaded nothing, and Dispose gives the
 * temporary folder up. Tests mostly put files there through Write, call the store, and compare the
 * result or the wording of the ContentException. Files placed beside "content" stand for what a
 * resource path must not reach.
 */
using Platform.Content;

namespace Platform.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    public enum Lane { Left, Middle, Right }
    /// <summary>
    /// Documents spell Lane as a name: the number 2 is refused in BadDocuments, and so is a
    /// property beyond these three.
    /// </summary>
    public sealed record RowDef(Lane Lane, int Count, string[] Faces);

    private readonly TempFolder _temp = new();
    private readonly ContentStore _store;

    public ContentStoreTests()
    {
        // One level below the temporary root, so that a test can put a file outside the store's
        // folder and still have it cleaned up.
        Directory.CreateDirectory(_temp["content"]);
        _store = new ContentStore(_temp["content"]);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Returns the full path of the file, which tests compare with FilePath or overwrite with raw
    /// bytes. They pass "Levels/row.json" without making "Levels" first, so the temporary folder's
    /// Write has to create it.
    /// </summary>
    private string Write(string relative, string text) => _temp.Write(Path.Combine("content", relative), text);

    [Fact]
    public void Loads_hand_written_json_once_per_path_and_type()
    {
        // Strays from strict JSON on purpose: a comment, two trailing commas, "COUNT" in another
        // case and an enum given by name must all be accepted.
        Write("Levels/row.json", """
            // authored by hand
            { "lane": "Right", "COUNT": 3, "faces": ["red7", "blue2",], }
            """);

        var row = _store.Load<RowDef>("Levels/row");

        Assert.Equal(Lane.Right, row.Lane);
        Assert.Equal(3, row.Count);
        Assert.Equal(["red7", "blue2"], row.Faces);
        Assert.Same(row, _store.Load<RowDef>("Levels/row"));
        // With or without ".json" the path leads to the same cached object, not to a second equal
        // one.
        Assert.Same(row, _store.Load<RowDef>("Levels/row.json"));
        // The type is part of the cache key, so the stored RowDef does not get in the way here.
        // The 3 below counts the properties lane, COUNT and faces, not the value of COUNT.
        var loose = _store.Load<Dictionary<string, System.Text.Json.JsonElement>>("Levels/row");
        Assert.Equal(3, loose.Count);
    }

    /// <summary>
    /// Pairs a path with the words that follow it in the message. "Levels/../row" would end inside
    /// the folder and is refused all the same: the ".." itself is enough.
    /// </summary>
    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "", "is empty" },
        { "../x", "leaves the content folder" },
        { "Levels/../../x", "leaves the content folder" },
        { "Levels/../row", "leaves the content folder" },
        { "/etc/passwd", "is absolute" },
        { "Levels\\row", "contains '\\'; separate folders with '/'" },
        { "C:/Levels/row", "names a drive" },
        { "Levels//row", "has an empty or '.' segment" },
        { "./Levels/row", "has an empty or '.' segment" },
        { "Levels/", "has an empty or '.' segment" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void Refuses_paths_that_are_not_plain_relative_resource_paths(string path, string problem)
    {
        // The three entry points share one rule. Exists throws too, so a malformed path is not
        // mistaken for a resource that is merely absent.
        foreach (var attempt in new Action[] { () => _store.Load<RowDef>(path), () => _store.LoadText(path), () => _store.Exists(path) })
        {
            var e = Assert.Throws<ContentException>(attempt);
            Assert.Equal($"content error: resource path '{path}' {problem}", e.Message);
            Assert.Equal(path, e.ResourcePath);
        }
    }

    [Fact]
    public void Refuses_links_that_lead_outside_and_follows_those_that_stay_inside()
    {
        // Lies beside the content folder, so only a link can lead to it.
        string secret = _temp.Write("secret.json", """{ "lane": "Left", "count": 1, "faces": [] }""");
        Directory.CreateDirectory(_temp["content/Levels"]);
        File.CreateSymbolicLink(_temp["content/Levels/file-out.json"], secret);
        // Here the folder is the link: "Outside/secret" looks like a plain relative path, and only
        // resolving its first segment shows that it leaves the root.
        Directory.CreateSymbolicLink(_temp["content/Outside"], _temp.Path);
        Write("Levels/real.json", """{ "lane": "Middle", "count": 2, "faces": [] }""");
        // The relative target counts from the link's own folder, which makes it
        // "Levels/real.json", inside the root.
        File.CreateSymbolicLink(_temp["content/Levels/alias.json"], "real.json");

        var e = Assert.Throws<ContentException>(() => _store.Load<RowDef>("Levels/file-out"));
        Assert.Equal("content error: resource path 'Levels/file-out' leaves the content folder", e.Message);
        Assert.Contains("leaves the content folder", Assert.Throws<ContentException>(() => _store.LoadText("Outside/secret")).Message);
        Assert.Equal(Lane.Middle, _store.Load<RowDef>("Levels/alias").Lane);
    }

    [Fact]
    public void A_missing_file_names_the_resource_and_the_file()
    {
        var e = Assert.Throws<ContentException>(() => _store.Load<RowDef>("Defs/DefsFacade"));

        Assert.Equal("content error: Defs/DefsFacade.json: file not found", e.Message);
        Assert.Equal(Path.Combine(_store.Root, "Defs", "DefsFacade.json"), e.FilePath);
        // Nothing was parsed, so there is no line to report.
        Assert.Null(e.Line);
        Assert.False(_store.Exists("Defs/DefsFacade"));
    }

    /// <summary>
    /// Columns are the text, the line, the position and a part of the reason; line and position
    /// count from 1. In the second row the text is 18 characters long, so its sudden end is at 19.
    /// For a wrong value the position is just past it: the 2 in "lane" is character 11 and gives
    /// 12. Position 0 means that the test does not fix it, and an empty reason matches any message.
    /// </summary>
    public static TheoryData<string, int, int, string> BadDocuments => new()
    {
        // malformed
        { "{\n  \"lane\": \"Left\",\n  \"count\": 1,\n  \"faces\"\n}", 5, 1, "'}' is invalid after a property name" },
        { "{ \"lane\": \"Left\", ", 1, 19, "" },
        // well-formed but not a RowDef
        { "{ \"lane\": \"Left\",\n  \"count\": \"three\", \"faces\": [] }", 2, 19, "found a text (at $.count)" },
        { "{ \"lane\": 2, \"count\": 1, \"faces\": [] }", 1, 12, "(at $.lane)" },
        { "{ \"lane\": \"Up\", \"count\": 1, \"faces\": [] }", 1, 15, "(at $.lane)" },
        { "{ \"lane\": \"Left\", \"count\": 1, \"faces\": [], \"speeed\": 2 }", 1, 0, "'speeed'" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_gives_its_line_position_and_reason(string text, int line, int position, string reason)
    {
        string file = Write("Levels/main01.json", text);

        var e = Assert.Throws<ContentException>(() => _store.Load<RowDef>("Levels/main01"));

        Assert.Equal(file, e.FilePath);
        Assert.Equal(line, e.Line);
        if (position > 0) Assert.Equal(position, e.Position);
        // Uses the exception's own position, so message and property must agree even in the row
        // that expects no particular position.
        Assert.StartsWith($"content error: Levels/main01.json: line {line}, position {e.Position}: ", e.Message);
        Assert.Contains(reason, e.Message);
        // JsonException adds its own "LineNumber: ..." tail, counted from 0, which would
        // contradict the line given at the front.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_null_document_is_an_error()
    {
        // Valid JSON that deserializes to a null reference without any parse error, so the store
        // has to check for it itself.
        Write("Levels/empty.json", "null");

        var e = Assert.Throws<ContentException>(() => _store.Load<RowDef>("Levels/empty"));

        Assert.Equal("content error: Levels/empty.json: the document is null", e.Message);
    }

    [Fact]
    public void Lists_the_json_resources_of_one_folder_in_ordinal_order()
    {
        Write("Levels/main10.json", "{}");
        Write("Levels/Main02.json", "{}");
        Write("Levels/main01.json", "{}");
        Write("Levels/notes.txt", "read me");
        Write("Levels/Deeper/main99.json", "{}");

        // Ordinal order puts 'M' before 'm', hence Main02 ahead of main01. The text file and the
        // subfolder's document are left out, and the names come without ".json", ready to be
        // passed to Load.
        Assert.Equal(["Levels/Main02", "Levels/main01", "Levels/main10"], _store.List("Levels"));
        Assert.Equal("read me", _store.LoadText("Levels/notes.txt"));
        Assert.True(_store.Exists("Levels/Deeper/main99"));
        Assert.Throws<ContentException>(() => _store.List("Nowhere"));
        // Leads back to the very folder listed above, yet is refused for its "..".
        Assert.Throws<ContentException>(() => _store.List("../content/Levels"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        // Write makes the folder and an empty file; the raw bytes then replace it, so the mark is
        // certain to be on disk.
        File.WriteAllBytes(Write("Levels/bom.json", ""), [0xEF, 0xBB, 0xBF, .. "{ \"lane\": \"Left\", \"count\": 2, \"faces\": [] }"u8]);

        Assert.Equal(2, _store.Load<RowDef>("Levels/bom").Count);
        Assert.StartsWith("{", _store.LoadText("Levels/bom"));
    }

    [Fact]
    public async Task Files_that_are_not_small_regular_files_are_refused_without_waiting_on_them()
    {
        Write("Levels/empty.json", "");
        Directory.CreateDirectory(_temp["content/Levels/folder.json"]);
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(Write("Levels/huge.json", ""), new byte[ContentStore.MaxFileBytes + 1]);
        string fifo = _temp["content/Levels/pipe.json"];
        // Runs the system's mkfifo program, so the test needs a platform that has it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) await mk.WaitForExitAsync();
        // File.Exists is true for a pipe, so an existence check alone would let the store go on to
        // open it.
        Assert.True(File.Exists(fifo));

        var cases = new (string Path, string Reason)[]
        {
            ("Levels/empty", "the file is empty"),
            ("Levels/pipe", "a named pipe, not a regular file"),
            ("Levels/folder", "a folder, not a regular file"),
            ("Levels/huge", "more than the 4 MiB it may be"),
        };
        // Each load runs on a pool thread so that WaitAsync can give up after ten seconds with a
        // TimeoutException; called directly, a stuck load would hang the whole run.
        foreach (var (path, reason) in cases)
        {
            // A load that opened the pipe would wait for a writer for ever.
            var e = await Task.Run(() => Assert.Throws<ContentException>(() => _store.Load<RowDef>(path))).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.StartsWith($"content error: {path}.json: cannot read the file: ", e.Message);
            Assert.Contains(reason, e.Message);
        }
    }

    [Fact]
    public void A_null_path_is_refused_like_any_bad_path()
    {
        // Null has its own wording, "is missing", where an empty path "is empty".
        var e = Assert.Throws<ContentException>(() => _store.Load<RowDef>(null!));
        Assert.Contains("is missing", e.Message);
    }
}
