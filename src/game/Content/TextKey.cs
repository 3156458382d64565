namespace Game.Scripts.Core;

/// <summary>
/// A key of the string tables (content/Strings) that the code asks for. Every one is declared in
/// <see cref="TextKeys"/>, so the content check can tell keys the code uses from keys no code uses.
/// </summary>
public sealed class TextKey
{
    internal TextKey(string key, bool counted)
    {
        Key = key;
        Counted = counted;
    }

    public string Key { get; }
    /// <summary>A text that varies with a count: its forms are kept as <c>key.one</c>, <c>key.other</c>… (see <see cref="Platform.Languages.PluralRules"/>).</summary>
    public bool Counted { get; }

    public static implicit operator string(TextKey key) => key.Key;
    public override string ToString() => Key;
}
