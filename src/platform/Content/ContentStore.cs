using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform.Files;

namespace Platform.Content;

/// <summary>
/// Data assets loaded by resource path ("Levels/main01") from the content folder. Loaded objects are cached
/// and shared between callers, so treat them as read-only.
/// </summary>
public sealed partial class ContentStore
{
    private const string Extension = ".json";
    /// <summary>Largest content file read; a bigger one is refused before it is read, so a stray file cannot fill memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly Dictionary<(string File, Type Type), object> _cache = new();
    private readonly string _realRoot;

    public ContentStore(string rootDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootDirectory);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootDirectory));
        _realRoot = RealPath(Root);
    }

    public string Root { get; }

    /// <summary>Shared by every load; register converters before the first one, after which it is frozen.</summary>
    public JsonSerializerOptions Options { get; } = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Reads <typeparamref name="TEnum"/> by its names only ("Main", never 0). A store with generated serializers
    /// names each enum its files hold; a store that reads by reflection reads every enum so.
    /// </summary>
    public void ReadEnumByName<TEnum>() where TEnum : struct, Enum =>
        Options.Converters.Add(new JsonStringEnumConverter<TEnum>(namingPolicy: null, allowIntegerValues: false));

    public T Load<T>(string resourcePath)
    {
        var (relative, full) = Resolve(resourcePath, appendExtension: true);
        if (_cache.TryGetValue((relative, typeof(T)), out var cached)) return (T)cached;

        byte[] bytes = Read(relative, full, ReadBounded);
        // Editors may start a UTF-8 file with a byte-order mark; the reader takes the bytes after it.
        var json = bytes.AsSpan();
        if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(json, TypeInfo<T>());
        }
        catch (JsonException e)
        {
            throw FromJson(relative, full, e);
        }
        catch (NotSupportedException e)
        {
            throw new ContentException(relative, full, $"cannot be read: {JsonWords.Reason(JsonWords.WithoutLocation(e.Message), null)}", inner: e);
        }
        if (value is null) throw new ContentException(relative, full, "the document is null");
        _cache[(relative, typeof(T))] = value;
        return value;
    }

    /// <summary>
    /// The game's stores carry its generated serializers, which a trimmed program needs; a store without a
    /// resolver (tests, tools) reads by reflection, where the program allows it.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "Reflection is used only where it is enabled, and trimming disables it; the shipped program's stores carry generated serializers.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification =
        "The same: a program compiled ahead of time has reflection-based serialization turned off, so this branch is not in it.")]
    private JsonTypeInfo<T> TypeInfo<T>()
    {
        if (Options.TypeInfoResolver is null && JsonSerializer.IsReflectionEnabledByDefault)
        {
            Options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
            Options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        }
        return (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
    }

    public string LoadText(string resourcePath)
    {
        var (relative, full) = Resolve(resourcePath, appendExtension: true);
        var bytes = Read(relative, full, ReadBounded);
        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The bytes of a file of any kind (a font), as bounded as every other content file.</summary>
    public byte[] LoadBytes(string resourcePath)
    {
        var (relative, full) = Resolve(resourcePath, appendExtension: false);
        return Read(relative, full, ReadBounded);
    }

    public bool Exists(string resourcePath) => File.Exists(Resolve(resourcePath, appendExtension: true).Full);

    public string FullPathOf(string resourcePath) => Resolve(resourcePath, appendExtension: true).Full;

    /// <summary>Resource paths, without extension, of the JSON files directly in <paramref name="folder"/> ("" is the root).</summary>
    public IReadOnlyList<string> List(string folder)
    {
        string prefix, full;
        if (folder.Length == 0) (prefix, full) = ("", Root);
        else
        {
            (prefix, full) = Resolve(folder, appendExtension: false);
            prefix += "/";
        }
        if (!Directory.Exists(full)) throw new ContentException(folder, full, "folder not found");

        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(full))
        {
            string name = Path.GetFileName(file);
            if (name.EndsWith(Extension, StringComparison.Ordinal) && name.Length > Extension.Length)
                names.Add(prefix + name[..^Extension.Length]);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads a regular file of at most <see cref="MaxFileBytes"/>: a pipe, a device or a folder is refused unopened.</summary>
    private static byte[] ReadBounded(string full)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(full, MaxFileBytes); }
        catch (RefusedFileException e) { throw new IOException(e.Reason, e); }
        if (bytes.Length == 0) throw new IOException("the file is empty");
        return bytes;
    }

    private static TResult Read<TResult>(string relative, string full, Func<string, TResult> read)
    {
        try
        {
            return read(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(relative, full, "file not found", inner: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relative, full, $"cannot read the file: {e.Message.TrimEnd('.')}", inner: e);
        }
    }

    private static ContentException FromJson(string relative, string full, JsonException e)
    {
        // The serializer folds its own location into the message; take the bare reason from the reader's
        // exception when there is one, and report the location 1-based.
        string reason = JsonWords.WithoutLocation(e.InnerException is JsonException inner ? inner.Message : e.Message);
        reason = JsonWords.Reason(reason, e.InnerException is { } cause and not JsonException ? JsonWords.WithoutLocation(cause.Message) : null);
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") reason += $" (at {e.Path})";
        int? line = e.LineNumber is long l ? (int)l + 1 : null;
        int? position = e.BytePositionInLine is long p ? (int)p + 1 : null;
        return new ContentException(relative, full, reason, line, position, e);
    }

    /// <summary>Checks a resource path and maps it to its '/'-separated file name and its full path under the root.</summary>
    private (string Relative, string Full) Resolve(string? resourcePath, bool appendExtension)
    {
        // A null from a list in a file is the file's mistake, told like any other bad path.
        if (resourcePath is null) throw ContentException.RefusedPath("", null, "is missing (null)");
        string? problem = resourcePath switch
        {
            "" => "is empty",
            _ when resourcePath.Contains('\\') => "contains '\\'; separate folders with '/'",
            _ when resourcePath.Contains(':') => "names a drive",
            _ when resourcePath.StartsWith('/') || Path.IsPathRooted(resourcePath) => "is absolute",
            _ => null,
        };
        string[] segments = resourcePath.Split('/');
        if (problem == null && Array.Exists(segments, s => s == "..")) problem = "leaves the content folder";
        if (problem == null && Array.Exists(segments, s => s is "" or ".")) problem = "has an empty or '.' segment";
        if (problem != null) throw ContentException.RefusedPath(resourcePath, null, problem);

        string relative = appendExtension && !Path.HasExtension(segments[^1]) ? resourcePath + Extension : resourcePath;
        string full = Path.GetFullPath(Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar)));
        string real;
        try { real = RealPath(full); }
        catch (IOException e) { throw ContentException.RefusedPath(resourcePath, full, $"cannot be resolved: {e.Message}", e); }
        if (!IsInside(full, Root) || !IsInside(real, _realRoot))
            throw ContentException.RefusedPath(resourcePath, full, "leaves the content folder");
        return (relative, full);
    }

    private static bool IsInside(string path, string root) =>
        path.Length > root.Length
        && path.StartsWith(root, PathComparison)
        && (path[root.Length] == Path.DirectorySeparatorChar || root.EndsWith(Path.DirectorySeparatorChar));

    /// <summary>
    /// The path with every symbolic link along it followed, so a link anywhere under the root (file or folder)
    /// cannot lead a load outside. Parts that do not exist are kept as they are.
    /// </summary>
    private static string RealPath(string fullPath, int depth = 0)
    {
        if (depth > 32) throw new IOException($"too many levels of symbolic links at {fullPath}");
        string root = Path.GetPathRoot(fullPath) ?? "";
        string current = root;
        foreach (var segment in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, segment);
            string? target = new FileInfo(next).LinkTarget;
            if (target != null)
                next = RealPath(Path.GetFullPath(target, current), depth + 1);
            current = next;
        }
        return current;
    }
}
