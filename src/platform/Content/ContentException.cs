namespace Platform.Content;

/// <summary>Bad or missing content, named by resource path and, where known, file, line and position (1-based).</summary>
public sealed class ContentException : Exception
{
    public ContentException(string resourcePath, string? filePath, string problem, int? line = null, int? position = null,
        Exception? inner = null)
        : this(resourcePath, filePath, line, position, inner, Compose(resourcePath, line, position, problem)) { }

    private ContentException(string resourcePath, string? filePath, int? line, int? position, Exception? inner, string message)
        : base(message, inner)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Line = line;
        Position = position;
    }

    public string ResourcePath { get; }
    /// <summary>Full path of the file meant; null when the resource path was refused before it named one.</summary>
    public string? FilePath { get; }
    public int? Line { get; }
    /// <summary>Byte position within <see cref="Line"/>.</summary>
    public int? Position { get; }

    /// <summary>A resource path refused before any file is read; the message quotes the path as given.</summary>
    public static ContentException RefusedPath(string resourcePath, string? filePath, string problem, Exception? inner = null) =>
        new(resourcePath, filePath, null, null, inner, $"content error: resource path '{resourcePath}' {problem}");

    private static string Compose(string resourcePath, int? line, int? position, string problem)
    {
        var where = resourcePath;
        if (line is int l) where += position is int p ? $": line {l}, position {p}" : $": line {l}";
        return $"content error: {where}: {problem}";
    }
}
