/*
 * Drives JsonFileSettingsStore through real files in a temporary folder, checking both the values
 * it reads back and the text it leaves on disk. Changes show in memory at once but reach the file
 * through a writer that runs alongside, so tests call Flush, or close the store through Reopen,
 * before they look at the file. The AfterWrite hook lets a test count writes, inspect the file
 * after one, or hold the writer back. The stores of one test share a log sink, so a check on
 * warnings covers them all.
 */
using Platform.Settings;

namespace Platform.Tests.Settings;

public sealed class JsonFileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// Every store a test opens is listed here for the final clean-up. Tests and Reopen close some
    /// of them earlier, so a store has to accept a second Dispose.
    /// </summary>
    private readonly List<JsonFileSettingsStore> _open = new();
    /// <summary>
    /// The clock given to the stores, fixed so that the name of a moved-aside file is known
    /// beforehand: it ends in ".corrupt-20260102-030405".
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5);
    private readonly TempFolder _temp = new();
    private readonly Log _log = new() { MinimumLevel = LogLevel.Debug };
    private readonly MemoryLogSink _sink = new();

    public JsonFileSettingsStoreTests() => _log.AddSink(_sink.Write);
    public void Dispose()
    {
        // Stores are closed before the folder goes, because closing one can still write its
        // pending changes there.
        foreach (var store in _open) store.Dispose();
        _temp.Dispose();
    }

    private JsonFileSettingsStore Open(string directory)
    {
        var store = new JsonFileSettingsStore(directory, _log, () => Stamp);
        _open.Add(store);
        return store;
    }

    /// <summary>What the next copy of the game would read: this one stores everything and gives the folder up.</summary>
    private JsonFileSettingsStore Reopen(JsonFileSettingsStore store, string directory)
    {
        // The order matters: while the first store still holds the folder, a second one on it
        // opens read-only.
        store.Dispose();
        return Open(directory);
    }

    [Fact]
    public void Values_survive_into_a_second_store_and_no_temp_files_are_left()
    {
        // Neither "nested" nor "config" exists yet, so the store has to create both levels.
        string dir = _temp["nested/config"];
        var first = Open(dir);

        first.SetInt("level", 7);
        first.SetInt("coins", int.MaxValue);
        first.SetInt("min", int.MinValue);
        // This key needs its quotes escaped in JSON and holds a non-ASCII letter, so it tests both
        // the writing and the reading of names.
        first.SetInt("quote \"é\"", -3);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.SetInt("level", 8);

        var second = Reopen(first, dir);
        Assert.Equal(8, second.GetInt("level"));
        Assert.Equal(int.MaxValue, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(-3, second.GetInt("quote \"é\""));
        Assert.False(second.HasKey("gone"));
        // A deleted key gives the caller's fallback, not the 1 it once held.
        Assert.Equal(42, second.GetInt("gone", 42));
        Assert.Equal(Path.Combine(dir, "settings.json"), second.FilePath);
        // GetFiles promises no order, hence the sort. The lock file is expected beside the
        // settings; a leftover .tmp file would make the list longer.
        Assert.Equal(["settings.json", "settings.lock"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_leftover_temp_file_from_an_interrupted_write_is_ignored_and_removed()
    {
        var first = Open(_temp.Path);
        first.SetInt("level", 5);
        first.Dispose();
        // The text is cut off in mid-key, as a stopped write would leave it. Its level is 9 and
        // the real file's is 5, so the value read below tells which of the two was used.
        string stale = _temp.Write("settings.json.0123abcd.tmp", "{\"level\": 9, \"coi");

        var reopened = Open(_temp.Path);

        Assert.Equal(5, reopened.GetInt("level"));
        Assert.False(File.Exists(stale));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each row pairs a file's content with words the warning must hold. Lines and positions count
    /// from 1: in the first row the second line has two spaces, seven characters of "coins" with
    /// its quotes and one space, so the 4 that stands where a colon should be is at position 11. In
    /// the fourth row the text has 11 characters, and position 12 is just past its end.
    /// </summary>
    public static TheoryData<string, string> NotJson => new()
    {
        { "{\"level\": 3,\n  \"coins\" 4}", "line 2, position 11" },
        { "\u0000\u0001 not json", "line 1, position 1" },
        { "", "the file is empty" },
        { "{\"level\": 3", "line 1, position 12" },
        { "[1, 2]", "found an array" },
        { "null", "found null" },
    };

    [Theory]
    [MemberData(nameof(NotJson))]
    public void A_file_that_is_not_a_json_object_is_moved_aside_and_the_warning_names_the_copy(string content, string problem)
    {
        string file = _temp.Write("settings.json", content);
        string aside = file + ".corrupt-20260102-030405";

        var store = Open(_temp.Path);

        Assert.False(store.HasKey("level"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(file, warning.Message);
        Assert.Contains($"moved it to {aside}", warning.Message);
        Assert.Contains(problem, warning.Message);

        // After the move the store works as an empty, writable one: the new value goes into a new
        // settings.json, and the copy must keep the player's text.
        store.SetInt("level", 2);
        Assert.Equal(2, Reopen(store, _temp.Path).GetInt("level"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>Kind of damage → the values that still read, and the keys named in a warning (each once).</summary>
    public static TheoryData<string, string, string[]> DamagedValues => new()
    {
        { "a string", "{\"MusicVolume\": \"loud\", \"Level\": 9, \"Coins\": 225}", ["MusicVolume"] },
        { "a fraction", "{\"Level\": 7.0, \"Coins\": 225, \"UpgradeElement\": 2}", ["Level"] },
        { "a boolean and null", "{\"HapticEnabled\": true, \"Level\": 9, \"SfxVolume\": null}", ["HapticEnabled", "SfxVolume"] },
        { "a nested object", "{\"Level\": 9, \"Stats\": {\"runs\": [1, {\"x\": \"}\"}]}, \"Coins\": 225}", ["Stats"] },
        { "out of range", "{\"Coins\": 2147483648, \"Level\": 9, \"Sleeve\": -2147483649, \"x\": 1e0}", ["Coins", "Sleeve", "x"] },
        { "an escaped name", "{\"\\u004cevel\": 9, \"Co\\u0069ns\": \"many\"}", ["Coins"] },
        { "a comment and a trailing comma", "{\"Level\": 9, // from the old version\n \"Coins\": 225, \"Mode\": [],}", ["Mode"] },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_value_of_the_wrong_kind_reads_as_absent_with_one_warning_and_every_entry_is_written_back(string damage, string content, string[] warned)
    {
        _temp.Write("settings.json", content);
        var store = Open(_temp.Path);

        // The good values read; the bad ones as absent, so the game uses its defaults.
        foreach (var (key, value) in new[] { ("Level", 9), ("Coins", 225), ("UpgradeElement", 2) })
            if (!warned.Contains(key) && content.Contains($"\"{key}\"")) Assert.True(store.GetInt(key) == value, $"{damage}: {key}");
        // To the game these keys do not exist, although their entries are still kept for writing
        // back.
        foreach (var key in warned) Assert.False(store.HasKey(key), $"{damage}: {key}");
        var warnings = _sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // The total together with exactly one match per key proves one warning for each bad key
        // and none for the good ones.
        Assert.Equal(warned.Length, warnings.Count);
        foreach (var key in warned) Assert.Single(warnings, w => w.Contains($"\"{key}\" in {store.FilePath}"));
        Assert.Empty(Directory.GetFiles(_temp.Path, "*.corrupt-*"));

        // A change rewrites the file: what the game did not set stays exactly as the player wrote it.
        store.SetInt("Fresh", 1);
        // Flush waits for the writer, so the text read next already holds the change.
        store.Flush();
        string written = File.ReadAllText(store.FilePath);
        // One list serves all the rows: each odd spelling must be in the new file exactly when it
        // was in the old one, so 7.0 may not turn into 7, nor 1e0 into 1.
        foreach (var oddValue in new[] { "\"loud\"", "7.0", "true", "null", "{\"runs\": [1, {\"x\": \"}\"}]}", "2147483648", "-2147483649", "1e0", "\"many\"", "[]" })
            Assert.Equal(content.Contains(oddValue), written.Contains(oddValue));
        var reread = Reopen(store, _temp.Path);
        Assert.Equal(1, reread.GetInt("Fresh"));
        if (!warned.Contains("Level")) Assert.Equal(9, reread.GetInt("Level"));

        // Once the game sets a bad key, its own value replaces the bad one.
        reread.SetInt(warned[0], 3);
        Assert.Equal(3, Reopen(reread, _temp.Path).GetInt(warned[0]));
    }

    [Fact]
    public void Many_wrong_values_name_the_first_ten_in_file_order_and_count_the_rest()
    {
        // Good values between the bad ones, so a warning that names the wrong entry is seen.
        var entries = Enumerable.Range(0, 13).Select(i => $"\"bad{i}\": \"x{i}\", \"good{i}\": {i}");
        // Gives {"bad0": "x0", "good0": 0, "bad1": "x1", "good1": 1, ...} with 13 entries of each
        // sort.
        _temp.Write("settings.json", "{" + string.Join(", ", entries) + "}");
        var store = Open(_temp.Path);

        var warnings = _sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // Ten warnings name a key and one counts the rest: 13 - 10 = 3 more values.
        Assert.Equal(11, warnings.Count);
        for (int i = 0; i < 10; i++) Assert.Contains($"\"bad{i}\" in {store.FilePath} is \"x{i}\",", warnings[i]);
        Assert.Contains("3 more values", warnings[10]);
        // The last entry in the file, so reading must go on after the warnings stop naming keys.
        Assert.Equal(12, store.GetInt("good12"));
    }

    /// <summary>Files that are there but cannot be read: what the message says is wrong, and how to fix it.</summary>
    public static TheoryData<string, string, string> Unreadable
    {
        get
        {
            // Each row holds the kind of entry, the reason given in the message and the advice
            // that goes with it.
            var data = new TheoryData<string, string, string>
            {
                { OddFiles.Fifo, "a named pipe, not a regular file", "put a regular file there" },
                { OddFiles.Zero, "a character device, not a regular file", "put a regular file there" },
                { OddFiles.Urandom, "a character device, not a regular file", "put a regular file there" },
                { OddFiles.Folder, "a folder, not a regular file", "put a regular file there" },
                { OddFiles.Sparse8GiB, "8 GiB, more than the 64 MiB it may be", "move it away" },
            };
            // Root reads a file whatever its mode.
            if (Environment.UserName != "root") data.Add("mode 000", "permission denied", "chmod u+rw");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_never_written_over_and_progress_lives_in_memory(string kind, string reason, string fix)
    {
        string file = _temp["settings.json"];
        if (kind == "mode 000")
        {
            // The content is valid JSON, so the file's mode is the only thing that keeps it from
            // being read.
            _temp.Write("settings.json", "{\"Level\": 9, \"Coins\": 225}");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.None);
        }
        else OddFiles.Make(kind, file);
        var before = new FileInfo(file);
        // Attributes and length stand for the entry's state, since reading a pipe could block and
        // /dev/zero has no end. FileInfo.Exists is false for a folder, which therefore gets -1.
        // Both values are taken now because FileInfo looks at the disk only once and then
        // remembers.
        var (type, length) = (before.Attributes, before.Exists ? before.Length : -1);

        long allocated = GC.GetTotalAllocatedBytes();
        var store = Open(_temp.Path);
        // The limit is 16 MiB, so the store has to turn the file down without loading it: reading
        // the 8 GiB file or an endless device into memory would go far past that.
        Assert.True(GC.GetTotalAllocatedBytes() - allocated < 16 << 20);

        Assert.True(store.ReadOnly);
        var error = Assert.Single(_sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains($"cannot read {file} ({reason}); this session's progress is kept in memory only and the file is left as it is", error.Message);
        Assert.Contains(fix, error.Message);

        store.SetInt("Level", 1);
        store.SetInt("Coins", 25);
        // Setting still works on a store that is read-only; only the file is out of bounds.
        Assert.Equal(1, store.GetInt("Level"));
        store.Dispose();
        var after = new FileInfo(file);
        Assert.Equal((type, length), (after.Attributes, after.Exists ? after.Length : -1));
        // Lists folders as well as files, because in one row settings.json is itself a folder.
        Assert.Equal(["settings.json", "settings.lock"], Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_store_opened_read_only_plays_the_stored_progress_and_touches_nothing_in_the_folder()
    {
        // A folder that cannot be written (a read-only home): what was stored still plays, nothing is written.
        string dir = _temp["readonly"];
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "settings.json");
        const string Stored = "{\"Level\": 9, \"Coins\": 225, \"Odd\": \"kept\"}";
        File.WriteAllText(file, Stored);
        // Built directly because Open has no way to ask for read-only, and so added to _open by
        // hand.
        var store = new JsonFileSettingsStore(dir, _log, () => Stamp, readOnly: true);
        _open.Add(store);

        Assert.Equal(9, store.GetInt("Level"));
        Assert.Equal(225, store.GetInt("Coins"));
        store.SetInt("Level", 10);
        store.DeleteKey("Coins");
        Assert.Equal(10, store.GetInt("Level"));
        Assert.False(store.HasKey("Coins"));
        // Closing is the last moment a pending change could be written, so the file is compared
        // after it.
        store.Dispose();

        Assert.Equal(Stored, File.ReadAllText(file));
        // Not even settings.lock may appear here, unlike with a store that can write.
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_corrupt_copy()
    {
        string file = _temp.Write("settings.json", "bad 2");
        // Takes the very name the fixed clock gives, so the store has to find another one and adds
        // "-1".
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
        // The folder would have to lie inside a regular file, so it can never be created.
        var store = Open(_temp["blocker/config"]);

        // Three changes, each followed by a Flush, give the store three occasions to complain, yet
        // the log may hold a single error.
        store.SetInt("level", 4);
        store.Flush();
        store.DeleteKey("level");
        store.Flush();
        store.SetInt("coins", 10);
        store.Flush();

        // Said once, not once a change.
        Assert.Equal(10, store.GetInt("coins"));
        Assert.False(store.HasKey("level"));
        var error = Assert.Single(_sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(store.FilePath, error.Message);
    }

    [Fact]
    public void Only_real_changes_are_written_a_batch_is_one_write_and_unknown_keys_stay()
    {
        _temp.Write("settings.json", "{\"Custom\": 9, \"Level\": 1}");
        var store = Open(_temp.Path);
        int writes = 0;
        // The hook receives the number of writes so far, so keeping the latest value is enough to
        // count them.
        store.AfterWrite = n => writes = n;

        // Level already is 1 and "absent" is not in the file, so neither call changes anything and
        // no write may follow.
        store.SetInt("Level", 1);
        store.DeleteKey("absent");
        store.Flush();
        Assert.Equal(0, writes);

        using (store.Batch())
        {
            store.SetInt("Level", 2);
            // The end of an inner batch commits nothing; both changes wait for the outer one to
            // end.
            using (store.Batch()) store.SetInt("Coins", 25);
            store.Flush(); // nothing is committed while the outer batch is open
            Assert.Equal(0, writes);
        }
        store.Flush();

        Assert.Equal(1, writes);
        var reread = Reopen(store, _temp.Path);
        // Custom was never set through the store and must still be in the file it wrote.
        Assert.Equal((9, 2, 25), (reread.GetInt("Custom"), reread.GetInt("Level"), reread.GetInt("Coins")));
    }

    [Fact]
    public void A_write_never_holds_half_a_batch_however_busy_the_writer_is()
    {
        var store = Open(_temp.Path);
        var torn = new List<string>();
        // Runs after each write and parses what is then on disk, which is what a restart would
        // find. A missing key counts as 0, so a file that holds only Ticks passes: 0 = 0 * 25.
        store.AfterWrite = _ =>
        {
            string text = File.ReadAllText(store.FilePath);
            var doc = System.Text.Json.JsonDocument.Parse(text).RootElement;
            int level = doc.TryGetProperty("Level", out var l) ? l.GetInt32() : 0;
            int coins = doc.TryGetProperty("Coins", out var c) ? c.GetInt32() : 0;
            if (coins != level * 25) torn.Add(text);
        };

        for (int win = 1; win <= 100; win++)
        {
            store.SetInt("Ticks", win); // keeps the writer busy so batches land mid-write
            using (store.Batch())
            {
                store.SetInt("Level", win);
                // Leaves time for a write while the pair is half changed. At win 7 a torn file
                // would hold Level 7 with Coins 150, where 175 is due.
                Thread.Sleep(1);
                store.SetInt("Coins", win * 25);
            }
        }
        // Waits for the last write and its hook, so torn is complete before it is checked.
        store.Flush();

        Assert.Empty(torn);
        Assert.Equal(100 * 25, Reopen(store, _temp.Path).GetInt("Coins"));
    }

    [Fact]
    public void A_mark_taken_inside_a_batch_is_stored_only_once_the_write_of_that_batch_has_landed()
    {
        var store = Open(_temp.Path);
        // Starts unset, so the hook stops the writer after the file is written but before the
        // write counts as done.
        using var writeMayEnd = new ManualResetEventSlim();
        store.AfterWrite = _ => writeMayEnd.Wait();

        long mark;
        using (store.Batch())
        {
            store.SetInt("Level", 1);
            // Taken between the two changes, yet it stands for the whole batch: it may count as
            // stored only when Coins is on disk too.
            mark = store.Mark();
            Assert.False(store.IsStored(mark));
            store.SetInt("Coins", 25);
        }
        Thread.Sleep(50); // the write is under way, held before it counts as done
        Assert.False(store.IsStored(mark));
        // Marks are numbers that grow with the changes, so the one before this batch has nothing
        // left to wait for.
        Assert.True(store.IsStored(mark - 1));

        // Must come before Flush, which waits for the write that the hook is holding; the other
        // way round the test would hang.
        writeMayEnd.Set();
        store.Flush();
        Assert.True(store.IsStored(mark));
        Assert.Contains("\"Coins\": 25", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void A_symlinked_settings_file_stays_a_link_and_its_target_gets_the_change()
    {
        string target = _temp.Write("dotfiles/deckdrift.json", "{\"Level\": 4}");
        string dir = _temp["config"];
        Directory.CreateDirectory(dir);
        // The link is relative, so it is resolved from the folder it lies in, config, and not from
        // the working directory.
        File.CreateSymbolicLink(Path.Combine(dir, "settings.json"), Path.Combine("..", "dotfiles", "deckdrift.json"));

        var store = Open(dir);
        Assert.Equal(4, store.GetInt("Level"));
        store.SetInt("Level", 5);
        store.Flush();

        Assert.NotNull(new FileInfo(Path.Combine(dir, "settings.json")).LinkTarget);
        Assert.Contains("\"Level\": 5", File.ReadAllText(target));
        // The folder of the real file must be left without temporary files too.
        Assert.Equal(["deckdrift.json"], Directory.GetFiles(_temp["dotfiles"]).Select(Path.GetFileName));
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_text_not_as_corruption()
    {
        _temp.Write("settings.json", "\uFEFF{\"Level\": 3}");
        // Makes sure the test file really starts with the mark, whose first byte in UTF-8 is 0xEF.
        Assert.Equal(0xEF, File.ReadAllBytes(_temp["settings.json"])[0]);

        Assert.Equal(3, Open(_temp.Path).GetInt("Level"));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_never_overwrites_the_first()
    {
        // Stays open while the second store is made, and so keeps its hold on the folder.
        var first = Open(_temp.Path);
        first.SetInt("Level", 16);
        first.Flush();

        var second = Open(_temp.Path);
        Assert.True(second.ReadOnly);
        Assert.Equal(16, second.GetInt("Level"));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("another copy") && e.Message.Contains(_temp.Path));
        second.SetInt("Level", 1);
        Assert.Equal(1, second.GetInt("Level")); // its own progress lives on in memory
        second.Dispose();

        first.SetInt("Coins", 400);
        var third = Reopen(first, _temp.Path);
        Assert.False(third.ReadOnly);
        // Level is 16 and not the second store's 1, so neither its change nor its closing reached
        // the file. The first store could go on writing meanwhile, as Coins shows.
        Assert.Equal((16, 400), (third.GetInt("Level"), third.GetInt("Coins")));
    }

    [Fact]
    public void A_big_file_keeps_every_key_when_a_newer_change_overtakes_a_write_in_progress()
    {
        // So many keys make a single write slow enough for the next change to arrive while it
        // runs.
        const int keys = 300_000;
        _temp.Write("settings.json", "{" + string.Join(",", Enumerable.Range(0, keys).Select(i => $"\"k{i}\":{i}")) + "}");
        var store = Open(_temp.Path);
        int writes = 0;
        store.AfterWrite = n => writes = n;

        store.SetInt("Level", 1);
        Thread.Sleep(5); // the first write is under way
        using (store.Batch()) { store.SetInt("Level", 2); store.SetInt("Coins", 50); }
        store.Flush();

        // Two writes if the first had begun before the batch came, one if the writer took both
        // changes together; timing decides, and both are right.
        Assert.InRange(writes, 1, 2);
        var reread = Reopen(store, _temp.Path);
        // The highest key, k299999, stands at the end of the original file, so a write cut short
        // would lose it.
        Assert.Equal((2, 50, keys - 1), (reread.GetInt("Level"), reread.GetInt("Coins"), reread.GetInt($"k{keys - 1}")));
        // The pattern leaves out settings.lock but would catch a leftover .tmp file or a .corrupt
        // copy.
        Assert.Single(Directory.GetFiles(_temp.Path, "settings.json*"));
    }

    /// <summary>
    /// Changes the settings twice in each tick without a batch, so it is the tick that has to join
    /// the two into one write.
    /// </summary>
    private sealed class Buyer : Component
    {
        protected override void Update()
        {
            // A purchase as the shop makes it: two plain changes, no batch of its own.
            var settings = World.Services.Settings;
            settings.SetInt("Coins", settings.GetInt("Coins") - 10);
            settings.SetInt("UpgradeElement", settings.GetInt("UpgradeElement") + 1);
        }
    }

    [Fact]
    public void The_changes_of_one_frame_land_in_one_write_after_it()
    {
        var store = Open(_temp.Path);
        int writes = 0;
        store.AfterWrite = n => writes = n;
        var world = new World();
        world.Services.Settings = store;
        world.CreateObject("shop").AddComponent<Buyer>();

        for (int frame = 1; frame <= 3; frame++)
        {
            world.Tick(1f / 60f);
            // Flushing after each tick makes the count exact: after frame n there must be n
            // writes, where one write per change could give two a frame.
            store.Flush();
            Assert.Equal(frame, writes);
        }
        var reread = Reopen(store, _temp.Path);
        // Both keys start absent and read as 0, so three frames give 3 * -10 = -30 and 3 * 1 = 3.
        Assert.Equal((-30, 3), (reread.GetInt("Coins"), reread.GetInt("UpgradeElement")));
    }

    /// <summary>
    /// The seeds are fixed, so a failing run can be repeated with the same choice of steps.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_run_of_changes_and_restarts_reads_back_what_a_plain_dictionary_holds(int seed)
    {
        // Starts from a file with duplicate and unknown keys; names mix plain, non-ASCII and escaped spellings.
        var random = new Random(seed);
        string[] names = ["Level", "Coins", "k1", "k2", "é", "tab\there", "quote\"", "x\u0041"];
        _temp.Write("settings.json", "{\"k1\": 1, \"Level\": 3, \"k1\": 7, \"k2\": -4}");
        // The model starts with k1 = 7, because the last of two entries with the same name wins.
        var model = new Dictionary<string, int> { ["k1"] = 7, ["Level"] = 3, ["k2"] = -4 };
        var store = Open(_temp.Path);

        for (int step = 0; step < 300; step++)
        {
            string key = names[random.Next(names.Length)];
            // Of six equal chances, one deletes, one restarts the store, one runs a batch and the
            // remaining three set a value from nearly the whole int range.
            switch (random.Next(6))
            {
                case 0: store.DeleteKey(key); model.Remove(key); break;
                case 1: store = Reopen(store, _temp.Path); break;
                case 2:
                    using (store.Batch())
                    {
                        int v = random.Next(-5, 5);
                        store.SetInt(key, v); model[key] = v;
                        // When key is itself "k2", the deletion comes last in both the store and
                        // the model, so the two still agree.
                        store.DeleteKey("k2"); model.Remove("k2");
                    }
                    break;
                default: { int v = random.Next(int.MinValue, int.MaxValue); store.SetInt(key, v); model[key] = v; break; }
            }
            // Compares all the names after each step, not just the one changed, and uses null for
            // absent so that a missing key is not taken for a stored 0.
            foreach (var name in names)
                Assert.Equal(model.TryGetValue(name, out int expected) ? expected : (int?)null, store.HasKey(name) ? store.GetInt(name) : null);
        }
        var reread = Reopen(store, _temp.Path);
        // Both sides are sorted by ordinal key, since the order of entries is not under test.
        Assert.Equal(model.OrderBy(p => p.Key, StringComparer.Ordinal), names.Where(reread.HasKey).Select(n => KeyValuePair.Create(n, reread.GetInt(n))).OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("{}", null)]
    [InlineData(" \r\n\t{ \"a\" :\r\n -0 } \n", 0)]
    [InlineData("{\"a\":2147483647}", int.MaxValue)]
    [InlineData("{\"a\":-2147483648}", int.MinValue)]
    [InlineData("{\"a\":1,\"a\":2}", 2)]
    [InlineData("{\"\\u0061\":5}", 5)]
    [InlineData("{\"b\":1e0,\"a\":3}", 3)]
    public void Every_spelling_of_a_flat_object_of_integers_reads_as_json_says(string content, int? a)
    {
        _temp.Write("settings.json", content);
        var store = Open(_temp.Path);
        // A number with an exponent is no 32-bit integer here: it is named, and the rest of the file still reads.
        Assert.Equal(content.Contains("1e0"), _sink.Entries.Exists(e => e.Level == LogLevel.Warning && e.Message.Contains("\"b\"")));
        Assert.Equal(a, store.HasKey("a") ? store.GetInt("a") : null);

        // Setting another key makes the store write its own version of the file, from which "a"
        // must read the same as before.
        store.SetInt("z", 1);
        var reread = Reopen(store, _temp.Path);
        Assert.Equal(a, reread.HasKey("a") ? reread.GetInt("a") : null);
        Assert.Equal(1, reread.GetInt("z"));
    }
}
