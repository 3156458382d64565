using System.Security.Cryptography;
using System.Text;

namespace Game.Scripts.Tools;

/// <summary>The identity of a content folder: a hash of every file's path and bytes, the same wherever the folder lies.</summary>
public static class ContentIdentity
{
    /// <summary>Far above any content file; a file past it, or one that is no regular file, counts by what it is.</summary>
    public const long MaxFileBytes = 64L << 20;

    public static string Of(string root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, full) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\0"));
            byte[] bytes;
            // A pipe or a device would hang the hash or fill memory; the content check refuses such a file by name.
            try { bytes = Platform.Files.BoundedFile.ReadAllBytes(full, MaxFileBytes); }
            catch (Platform.Files.RefusedFileException e) { bytes = Encoding.UTF8.GetBytes("refused: " + e.Reason); }
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
