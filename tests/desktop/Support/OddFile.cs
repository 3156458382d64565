using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Puts a file that is not a plain file where a test wants one, replacing what is there.</summary>
internal static class OddFile
{
    /// <param name="kind">"fifo", "/dev/zero", "/dev/urandom", "sparse" (8 GiB) or "folder".</param>
    public static void Make(string kind, string path)
    {
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                if (!File.Exists(path)) throw new IOException($"mkfifo {path} failed");
                break;
            case "/dev/zero" or "/dev/urandom": File.CreateSymbolicLink(path, kind); break;
            case "sparse":
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(8L << 30);
                break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }
}
