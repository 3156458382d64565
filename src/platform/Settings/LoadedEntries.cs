using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Platform.Settings;

/// <summary>
/// The entries of a settings file as it was loaded, kept as its own bytes and found by a hash of their UTF-8
/// names: a file of a million keys the game never asks for loads without a million strings, and is written
/// back by copying those bytes. An entry whose value is no 32-bit integer (a string, 7.0, an object) is odd:
/// it reads as absent and is written back as it stood. Immutable once built, so the writer thread reads it
/// without a lock.
/// </summary>
internal sealed class LoadedEntries
{
    private readonly byte[] _json;
    private int[] _nameStart = new int[16];
    private int[] _nameLength = new int[16];
    private int[] _valueStart = new int[16];
    private int[] _valueLength = new int[16];
    private int[] _value = new int[16];
    private bool[] _odd = new bool[16];
    // The unescaped UTF-8 of names the file spells with escapes; null for the rest, whose bytes are the name.
    private byte[]?[]? _decoded;
    // Open addressing, built once all entries are in: slot → index + 1, 0 for empty.
    private int[] _table = [];
    private int _mask;

    private LoadedEntries(byte[] json) => _json = json;

    public int Count { get; private set; }

    /// <summary>Entries a later duplicate name replaced: they are not written back.</summary>
    public List<int> Shadowed { get; } = new();

    public int Value(int index) => _value[index];

    /// <summary>True for an entry whose value is not a 32-bit integer.</summary>
    public bool IsOdd(int index) => _odd[index];

    /// <summary>How many entries are odd.</summary>
    public int OddCount { get; private set; }

    /// <summary>The first <paramref name="most"/> odd entries in file order, as name and value text, for the warning each gets.</summary>
    public IEnumerable<(string Name, string Value)> OddEntries(int most)
    {
        for (int i = 0, found = 0; i < Count && found < most && found < OddCount; i++)
        {
            if (!_odd[i]) continue;
            found++;
            yield return (Encoding.UTF8.GetString(Name(i)), Encoding.UTF8.GetString(_json, _valueStart[i], _valueLength[i]));
        }
    }

    /// <summary>
    /// Reads a JSON object, each entry on its own. Returns null, with <paramref name="problem"/> set, only when
    /// the file is not JSON or not an object.
    /// </summary>
    public static LoadedEntries? Read(byte[] json, int offset, out string? problem)
    {
        problem = null;
        var plain = new LoadedEntries(json);
        if (plain.TryScanPlain(offset)) return plain.Indexed();
        return ReadAny(json, offset, new LoadedEntries(json), out problem)?.Indexed();
    }

    // Hand-edited files get the leeway editors give: comments and a comma after the last entry.
    private static readonly JsonReaderOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The common case at a glance: names without escapes, whole numbers, nothing else. A run of the JSON reader
    /// over a file of a million keys costs most of a second before the runtime has optimised it; this costs a
    /// tenth of that. Anything it is not sure of (escapes, other numbers, any error) goes to the JSON reader,
    /// which then has the last word and reports what is wrong.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool TryScanPlain(int offset)
    {
        var s = _json.AsSpan();
        if (!System.Text.Unicode.Utf8.IsValid(s[offset..])) return false;
        int p = SkipSpace(s, offset);
        if (p >= s.Length || s[p] != (byte)'{') return false;
        p = SkipSpace(s, p + 1);
        if (p < s.Length && s[p] == (byte)'}') return SkipSpace(s, p + 1) == s.Length;
        while (true)
        {
            if (p >= s.Length || s[p] != (byte)'"') return false;
            int nameStart = ++p;
            while (p < s.Length && s[p] != (byte)'"')
            {
                if (s[p] == (byte)'\\' || s[p] < 0x20) return false;
                p++;
            }
            if (p >= s.Length) return false;
            int nameLength = p - nameStart;
            p = SkipSpace(s, p + 1);
            if (p >= s.Length || s[p] != (byte)':') return false;
            p = SkipSpace(s, p + 1);
            int valueStart = p;
            bool negative = p < s.Length && s[p] == (byte)'-';
            if (negative) p++;
            int digits = p;
            long value = 0;
            while (p < s.Length && (uint)(s[p] - '0') <= 9 && p - digits < 11) value = value * 10 + (s[p++] - '0');
            int count = p - digits;
            if (count == 0 || count > 10 || (count > 1 && s[digits] == (byte)'0')) return false;
            if (negative) value = -value;
            if (value < int.MinValue || value > int.MaxValue) return false;
            int valueLength = p - valueStart;
            p = SkipSpace(s, p);
            if (p >= s.Length) return false;
            Add(nameStart, nameLength, valueStart, valueLength, (int)value);
            if (s[p] == (byte)'}') return SkipSpace(s, p + 1) == s.Length;
            if (s[p] != (byte)',') return false;
            p = SkipSpace(s, p + 1);
        }
    }

    private static int SkipSpace(ReadOnlySpan<byte> s, int p)
    {
        while (p < s.Length && s[p] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') p++;
        return p;
    }

    private static LoadedEntries? ReadAny(byte[] json, int offset, LoadedEntries entries, out string? problem)
    {
        problem = null;
        var span = json.AsSpan(offset);
        if (SkipSpace(json, offset) == json.Length) { problem = "the file is empty"; return null; }
        var reader = new Utf8JsonReader(span, Lenient);
        try
        {
            if (!reader.Read()) { problem = "the file is empty"; return null; }
            if (reader.TokenType != JsonTokenType.StartObject) { problem = $"expected an object of settings, found {JsonTokens.Describe(reader.TokenType)}"; return null; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                int nameStart = offset + (int)reader.TokenStartIndex + 1;
                int nameLength = reader.ValueSpan.Length;
                byte[]? decoded = reader.ValueIsEscaped ? Decode(ref reader) : null;
                reader.Read();
                int valueStart = offset + (int)reader.TokenStartIndex;
                int value = 0;
                bool whole = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
                if (!whole)
                {
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
                int valueLength = offset + (int)reader.BytesConsumed - valueStart;
                int index = entries.Add(nameStart, nameLength, valueStart, valueLength, value);
                if (decoded != null) (entries._decoded ??= new byte[]?[entries._value.Length])[index] = decoded;
                if (!whole)
                {
                    entries._odd[index] = true;
                    entries.OddCount++;
                }
            }
            // Past the closing brace the reader throws on anything but white space and comments.
            if (reader.Read()) { problem = "unexpected content after the object"; return null; }
        }
        catch (JsonException e)
        {
            problem = $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {Content.JsonWords.WithoutLocation(e.Message)}";
            return null;
        }
        return entries;
    }

    private static byte[] Decode(ref Utf8JsonReader reader)
    {
        try { return Encoding.UTF8.GetBytes(reader.GetString()!); }
        // A lone surrogate: a name no key can have, kept as spelled.
        catch (InvalidOperationException) { return reader.ValueSpan.ToArray(); }
    }

    private int Add(int nameStart, int nameLength, int valueStart, int valueLength, int value)
    {
        int i = Count++;
        if (i == _value.Length) Grow();
        _nameStart[i] = nameStart;
        _nameLength[i] = nameLength;
        _valueStart[i] = valueStart;
        _valueLength[i] = valueLength;
        _value[i] = value;
        return i;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private LoadedEntries Indexed()
    {
        int size = 16;
        while (size < Count * 2) size *= 2;
        _table = new int[size];
        _mask = size - 1;
        for (int i = 0; i < Count; i++)
        {
            var name = Name(i);
            int slot = Hash(name) & _mask;
            for (; _table[slot] != 0; slot = (slot + 1) & _mask)
            {
                int earlier = _table[slot] - 1;
                if (!Name(earlier).SequenceEqual(name)) continue;
                Shadowed.Add(earlier); // the last of duplicate names wins, as in a parser
                break;
            }
            _table[slot] = i + 1;
        }
        return this;
    }

    private ReadOnlySpan<byte> Name(int i) => _decoded?[i] is { } decoded ? decoded : _json.AsSpan(_nameStart[i], _nameLength[i]);

    private void Grow()
    {
        int size = _value.Length * 2;
        Array.Resize(ref _nameStart, size);
        Array.Resize(ref _nameLength, size);
        Array.Resize(ref _valueStart, size);
        Array.Resize(ref _valueLength, size);
        Array.Resize(ref _value, size);
        Array.Resize(ref _odd, size);
        if (_decoded != null) Array.Resize(ref _decoded, size);
    }

    // FNV-1a, then mixed so that names differing in their last bytes spread over the table.
    private static int Hash(ReadOnlySpan<byte> name)
    {
        uint h = 2166136261;
        foreach (byte b in name) h = (h ^ b) * 16777619;
        h ^= h >> 15;
        h *= 0x2C1B3C6D;
        h ^= h >> 12;
        return (int)h;
    }

    private int? Find(ReadOnlySpan<byte> name)
    {
        for (int slot = Hash(name) & _mask; _table[slot] != 0; slot = (slot + 1) & _mask)
        {
            int i = _table[slot] - 1;
            if (Name(i).SequenceEqual(name)) return i;
        }
        return null;
    }

    /// <summary>The index of the entry named <paramref name="key"/>, or null; allocates nothing for short keys.</summary>
    public int? Find(string key)
    {
        int max = Encoding.UTF8.GetMaxByteCount(key.Length);
        byte[]? rented = max > 256 ? ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> buffer = rented ?? stackalloc byte[256];
        try
        {
            var name = buffer[..Encoding.UTF8.GetBytes(key, buffer)];
            return Find(name);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Writes entries <paramref name="first"/> to <paramref name="last"/> as they stood in the file, what lay
    /// between them included: one copy for a run of untouched entries.
    /// </summary>
    public void WriteRun(Stream to, int first, int last)
    {
        int start = _nameStart[first] - 1; // the opening quote
        to.Write(_json, start, _valueStart[last] + _valueLength[last] - start);
    }
}
