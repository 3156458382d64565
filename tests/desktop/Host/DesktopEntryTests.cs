/*
 * Runs the packaged install and uninstall scripts against a throwaway home folder and compares the
 * home's tree before and after. Unpacked lays out a folder from the real scripts with dummy
 * program and icon files, Sh runs one script from it, and ExecProgram turns the written Exec line
 * back into a path to compare. Folder and home both lie under one temporary root, new for each
 * test case and deleted in Dispose.
 */
using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>The archive's desktop-entry scripts, run with sh in a home of their own.</summary>
public class DesktopEntryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("deckdrift-entry").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string Packaging()
    {
        // Climbs from the test binaries until a parent holds the install script, so the depth of
        // the build output does not matter. Above the file system root the parent is null, which
        // ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "packaging", "install-desktop-entry.sh"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no packaging folder above the tests"), "packaging");
    }

    /// <summary>An unpacked archive's folder under <paramref name="name"/>, with the scripts, the entry and (unless told) an icon.</summary>
    private string Unpacked(string name, bool icon = true)
    {
        string folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        foreach (var f in new[] { "install-desktop-entry.sh", "uninstall-desktop-entry.sh", "deckdrift.desktop" })
            File.Copy(Path.Combine(Packaging(), f), Path.Combine(folder, f));
        // Its content does not matter, as the tests compare the program's path and do not start
        // it.
        File.WriteAllText(Path.Combine(folder, "deckdrift"), "program");
        if (icon) File.WriteAllText(Path.Combine(folder, "deckdrift.png"), "icon");
        return folder;
    }

    private (int Code, string Err) Sh(string script, string home)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passed as one argument without shell parsing, so quotes, spaces and $ in the folder name
        // reach sh unchanged.
        info.ArgumentList.Add(script);
        info.Environment["HOME"] = home;
        // A value inherited from the tester's session could send the entry to a data folder
        // outside the test home.
        info.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err);
    }

    /// <summary>The program an Exec line starts, read back the way the Desktop Entry rules say a menu reads it.</summary>
    internal static string ExecProgram(string line)
    {
        string value = line["Exec=".Length..];
        // First the string escapes of any value, then the quoting of the command line, then the field codes.
        var unescaped = new StringBuilder();
        // First pass, for the string escapes: back\\\\slash becomes back\\slash here, and the
        // second pass makes it back\slash. A backslash at the very end is kept, and an unknown
        // escape yields its second character.
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { unescaped.Append(value[i]); continue; }
            char next = value[++i];
            unescaped.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
        }
        string quoted = unescaped.ToString();
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', $"Exec is not one quoted argument: {line}");
        var arg = new StringBuilder();
        // Second pass, between the outer quotes. Looking one character ahead stays in range,
        // because the loop stops before the closing quote.
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '\\' && "\"`$\\".Contains(quoted[i + 1])) { arg.Append(quoted[++i]); continue; }
            Assert.False(c is '"' or '`' or '$' or '\\', $"'{c}' unescaped inside the quotes: {line}");
            // A lone % would start a field code, so it must be doubled: "100%% fun" reads back as
            // "100% fun".
            if (c == '%') { Assert.Equal('%', quoted[++i]); }
            arg.Append(c);
        }
        return arg.ToString();
    }

    /// <summary>
    /// Folders are listed as well as files, so an empty folder left behind shows up. Relative,
    /// sorted paths let two listings be compared directly.
    /// </summary>
    private static string[] Tree(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(dir, p)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The names carry characters with a meaning of their own: % starts a field code, $ and the
    /// backtick must be escaped inside quotes, and the quote and backslash pass through both levels
    /// of escaping.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("Tom & Jerry's games")]
    [InlineData("100% fun")]
    [InlineData("$HOME | `id`; (x)")]
    [InlineData("say \"hi\" back\\slash")]
    public void InstallWritesAnExecThatStartsThisFolderProgramAndUninstallPutsTheHomeBack(string folderName)
    {
        string folder = Unpacked(folderName);
        string home = Path.Combine(_root, "home");
        // A menu folder the player already has, with another program's entry: it must stay as it was.
        string apps = Path.Combine(home, ".local", "share", "applications");
        Directory.CreateDirectory(apps);
        File.WriteAllText(Path.Combine(apps, "other.desktop"), "[Desktop Entry]\n");
        var before = Tree(home);

        Assert.Equal(0, Sh(Path.Combine(folder, "install-desktop-entry.sh"), home).Code);
        string[] entry = File.ReadAllLines(Path.Combine(apps, "deckdrift.desktop"));
        // Demands exactly one Exec line, and that it decodes to the program in this very folder.
        Assert.Equal(Path.Combine(folder, "deckdrift"), ExecProgram(Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))));
        Assert.Contains("StartupWMClass=Deckdrift", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "deckdrift.png")));

        Assert.Equal(0, Sh(Path.Combine(folder, "uninstall-desktop-entry.sh"), home).Code);
        // Folders the install made for the icon must be gone too, while the applications folder
        // that was there before must remain.
        Assert.Equal(before, Tree(home));
    }

    [Fact]
    public void AFailedInstallLeavesNothingBehind()
    {
        // The missing icon makes the install fail. The error must name the file, and the home must
        // stay empty, without even a new folder.
        string folder = Unpacked("no icon", icon: false);
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        var (code, err) = Sh(Path.Combine(folder, "install-desktop-entry.sh"), home);
        Assert.NotEqual(0, code);
        Assert.Contains("deckdrift.png", err);
        Assert.Empty(Tree(home));
    }

    [Fact]
    public void ASecondInstallIsUndoneByOneUninstall()
    {
        string folder = Unpacked("twice");
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Sh(Path.Combine(folder, "install-desktop-entry.sh"), home).Code);
        // This run meets the files and folders of the first, and the single uninstall must still
        // remove them all.
        Assert.Equal(0, Sh(Path.Combine(folder, "install-desktop-entry.sh"), home).Code);
        Assert.Equal(0, Sh(Path.Combine(folder, "uninstall-desktop-entry.sh"), home).Code);
        Assert.Empty(Tree(home));
    }
}
