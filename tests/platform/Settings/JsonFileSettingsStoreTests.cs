using Platform.Settings;

namespace Platform.Tests.Settings;

public sealed class JsonFileSettingsStoreTests : IDisposable
{
    private static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5);
    private readonly TempFolder _temp = new();
    private readonly Log _log = new() { MinimumLevel = LogLevel.Debug };
    private readonly MemoryLogSink _sink = new();

    public JsonFileSettingsStoreTests() => _log.AddSink(_sink.Write);
    public void Dispose() => _temp.Dispose();

    private JsonFileSettingsStore Open(string directory) => new(directory, _log, () => Stamp);

    [Fact]
    public void Values_survive_into_a_second_store_and_no_temp_files_are_left()
    {
        string dir = _temp["nested/config"];
        var first = Open(dir);
        Assert.False(Directory.Exists(dir));

        first.SetInt("level", 7);
        first.SetInt("coins", int.MaxValue);
        first.SetInt("min", int.MinValue);
        first.SetInt("quote \"é\"", -3);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.SetInt("level", 8);

        var second = Open(dir);
        Assert.Equal(8, second.GetInt("level"));
        Assert.Equal(int.MaxValue, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(-3, second.GetInt("quote \"é\""));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(42, second.GetInt("gone", 42));
        Assert.Equal(Path.Combine(dir, "settings.json"), second.FilePath);
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_leftover_temp_file_from_an_interrupted_write_is_ignored_and_removed()
    {
        Open(_temp.Path).SetInt("level", 5);
        string stale = _temp.Write("settings.json.0123abcd.tmp", "{\"level\": 9, \"coi");

        var reopened = Open(_temp.Path);

        Assert.Equal(5, reopened.GetInt("level"));
        Assert.False(File.Exists(stale));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "{\"level\": 3,\n  \"coins\" 4}", "line 2, position 11" },
        { "\u0000\u0001 not json", "line 1, position 1" },
        { "", "line 1, position 1" },
        { "[1, 2]", "found an array" },
        { "null", "found null" },
        { "{\"level\": \"3\"}", "'level' is not a 32-bit integer: \"3\"" },
        { "{\"coins\": 2147483648}", "'coins' is not a 32-bit integer: 2147483648" },
        { "{\"coins\": -2147483649}", "'coins' is not a 32-bit integer" },
        { "{\"level\": 1.5}", "'level' is not a 32-bit integer: 1.5" },
        { "{\"level\": {\"x\": 1}}", "'level' is not a 32-bit integer" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string content, string problem)
    {
        string file = _temp.Write("settings.json", content);
        string aside = file + ".corrupt-20260102-030405";

        var store = Open(_temp.Path);

        Assert.False(store.HasKey("level"));
        Assert.False(store.HasKey("coins"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(file, warning.Message);
        Assert.Contains(aside, warning.Message);
        Assert.Contains(problem, warning.Message);

        store.SetInt("level", 2);
        Assert.Equal(2, Open(_temp.Path).GetInt("level"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_corrupt_copy()
    {
        string file = _temp.Write("settings.json", "bad 2");
        _temp.Write("settings.json.corrupt-20260102-030405", "bad 1");

        Open(_temp.Path);

        Assert.Equal("bad 1", File.ReadAllText(file + ".corrupt-20260102-030405"));
        Assert.Equal("bad 2", File.ReadAllText(file + ".corrupt-20260102-030405-1"));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_is_logged_and_kept_in_memory()
    {
        // A regular file where the folder should be fails for every user, root included.
        _temp.Write("blocker", "");
        var store = Open(_temp["blocker/config"]);

        store.SetInt("level", 4);
        store.DeleteKey("level");
        store.SetInt("coins", 10);

        Assert.Equal(10, store.GetInt("coins"));
        Assert.False(store.HasKey("level"));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(store.FilePath));
    }
}
