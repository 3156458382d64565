using System.Text;
using System.Text.Json;

namespace Game.Scripts.Core;

/// <summary>
/// Every character the content's texts use beyond ASCII (the string tables, level titles, cycle names), read
/// straight from the files, so the fonts' glyphs can be drawn while the content is still being checked. A file
/// that cannot be read gives nothing: the check tells what is wrong with it.
/// </summary>
public static class ContentCharacters
{
    public static SortedSet<int> BeyondAscii(string contentRoot)
    {
        var found = new SortedSet<int>();
        if (!Directory.Exists(contentRoot)) return found;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(contentRoot, "*.json", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2 }).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        foreach (var file in files)
        {
            try
            {
                var info = new FileInfo(file);
                if (info.Length > Platform.Content.ContentStore.MaxFileBytes) continue;
                Collect(File.ReadAllBytes(file), found);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        }
        return found;
    }

    private static void Collect(byte[] json, SortedSet<int> found)
    {
        // Only files with a byte beyond ASCII, or an escape, can hold such a character: the levels mostly have neither.
        if (Array.FindIndex(json, b => b >= 0x80 || b == '\\') < 0) return;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.String) continue;
            string? text = reader.GetString();
            if (text == null) continue;
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value > 126) found.Add(rune.Value);
        }
    }
}
