/*
 * Runs the built program on files and folders a designer might hand it, and checks its exit code,
 * its messages and what is left on disk. Each test prepares a temporary folder, often with a copy
 * of the shipped content to spoil, and starts the program through GameProcess.Run. Bad content has
 * to end in exit code 1 and an output target that cannot be written in exit code 2. The last test
 * calls the thread count of the balance report directly, with no child process.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The designer's paths, run as the built program: relative folders, bad fonts, files written where told, and the balance run's workers.</summary>
public sealed class HandedFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-handed").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Copies the shipped content file by file, so a test can damage its copy while other tests go
    /// on using the shipped one. File.Copy neither makes folders nor overwrites, so each target
    /// folder is made first and a name can be used once per test.
    /// </summary>
    private string CopyContent(string name)
    {
        string content = Path.Combine(_dir, name);
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        return content;
    }

    [SkippableFact]
    public void A_relative_content_folder_and_screenshot_are_taken_from_where_the_program_was_started()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        CopyContent("mine");
        // The paths here are relative, and the shots folder does not exist yet, so the program has
        // to create it below the folder it was started in.
        var (code, _, stderr) = GameProcess.Run(_dir, null, "--content", "mine", "--frames", "3", "--screenshot", "shots/first.png", "--settings-dir", "settings", "--mute");
        Assert.True(code == 0, stderr);
        Assert.True(new FileInfo(Path.Combine(_dir, "shots", "first.png")).Length > 0);
    }

    /// <summary>
    /// Each row holds a label for failure messages, an action that spoils the font at the given
    /// path, and text the refusal must contain. The cut needs a font of at least 300,000 bytes, or
    /// the range throws. /dev/zero never ends, so a check that read the whole file would not
    /// return.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BadFonts => new()
    {
        { "garbage bytes", f => File.WriteAllBytes(f, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray()), "not a font the game can use: it is not a TrueType font" },
        { "cut short", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..300_000]), "lies past the end of the file" },
        { "a link to /dev/zero", f => { File.Delete(f); File.CreateSymbolicLink(f, "/dev/zero"); }, "Fonts/DejaVuSans-Bold.ttf: " },
    };

    [SkippableTheory]
    [MemberData(nameof(BadFonts))]
    public void A_bad_font_is_refused_by_the_check_and_by_the_window_naming_it(string what, Action<string> spoil, string expected)
    {
        string content = CopyContent("content");
        spoil(Path.Combine(content, "Fonts", "DejaVuSans-Bold.ttf"));

        // The content check opens no window, so it runs before the skip below and is tested on
        // machines without Xvfb too.
        var (checkCode, checkOut, _) = GameProcess.Run(_dir, null, "--check-content", "--content", content);
        Assert.True(checkCode == 1, what);
        Assert.Contains("Fonts/DejaVuSans-Bold.ttf: ", checkOut);
        Assert.Contains(expected, checkOut);

        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        var (code, _, stderr) = GameProcess.Run(_dir, null, "--content", content, "--frames", "3", "--settings-dir", _dir, "--mute");
        Assert.True(code == 1, $"{what}: exit {code}: {stderr}"); // not a crash (139)
        Assert.Contains("deckdrift: content error: Fonts/DejaVuSans-Bold.ttf: ", stderr);
    }

    public static TheoryData<string, string, string> BadTargets => new()
    {
        { "--record", "link", "is a symbolic link, not a regular file" },
        { "--record", "device", "is a device, not a regular file" },
        { "--record", "folder", "is a folder, not a regular file" },
        { "--out", "link", "is a symbolic link, not a regular file" },
        { "--out", "under a file", "cannot write into the folder" },
        { "--screenshot", "link", "is a symbolic link, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void A_target_that_is_not_a_regular_file_is_refused_before_the_run_and_left_alone(string option, string kind, string expected)
    {
        // Links point at this file, so a program that wrote through one would change its text.
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        string file = option == "--screenshot" ? Path.Combine(_dir, "shot.png") : option == "--out" ? Path.Combine(_dir, "out", "balance.csv") : Path.Combine(_dir, "run.replay");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A link or folder is put at the path already chosen, while the other two kinds swap the
        // path itself. In "under a file" the parent is victim.txt, a regular file, so no folder
        // can be made there.
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(file, victim); break;
            case "device": file = "/dev/null"; break;
            case "folder": Directory.CreateDirectory(file); break;
            case "under a file": file = Path.Combine(victim, "balance.csv"); break;
        }
        // --out takes a folder, not a file, so it gets the parent: the out folder for a link,
        // victim.txt itself for "under a file".
        string value = option == "--out" ? Path.GetDirectoryName(file)! : file;
        string[] args = option switch
        {
            "--out" => ["--balance", "--levels", "1", "--seeds", "1", "--out", value],
            "--screenshot" => ["--frames", "1", "--screenshot", value],
            _ => ["--headless", "--autoplay", "--record", value],
        };
        var clock = Stopwatch.StartNew();
        var (code, stdout, stderr) = GameProcess.Run(_dir, env => env.Remove("DISPLAY"), args);
        Assert.Equal(2, code);
        Assert.Contains($"deckdrift: {option} cannot write ", stderr);
        Assert.Contains(expected, stderr);
        Assert.DoesNotContain("level ", stdout); // refused before the run, not after it
        Assert.Equal("precious", File.ReadAllText(victim));
        // Had the program replaced the target instead of refusing it, /dev/null would now be a
        // regular file, which a run as root could bring about.
        Assert.Equal(Platform.FileKind.Device, Platform.FileFacts.KindOf("/dev/null"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// The result is the smallest of the jobs asked for, the cores and the trials, and null asks
    /// for as many as there are cores. So 8 jobs on 15 cores with 3 trials give 3.
    /// </summary>
    [Theory]
    [InlineData(1000, 15, 400, 15)]
    [InlineData(null, 15, 400, 15)]
    [InlineData(4, 15, 400, 4)]
    [InlineData(8, 15, 3, 3)]
    [InlineData(null, 1, 400, 1)]
    public void Balance_jobs_are_capped_at_the_cores_and_the_trials(int? asked, int cores, int trials, int expected) =>
        Assert.Equal(expected, Desktop.Designer.BalanceReport.Threads(asked, cores, trials));
}
