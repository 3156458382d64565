using Platform;
using Platform.Languages;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// Keeps a text in the language in use: it says how the text is made from the string tables, makes it now, and
/// makes it again when the language has changed (at once for what shows, on showing for what is hidden).
/// </summary>
internal sealed class LocalText : Component
{
    private string? _key;
    private Func<Localizer, string>? _compose;
    private int _version = -1;
    private Localizer? _madeWith;

    internal void Set(string? key, Func<Localizer, string>? compose)
    {
        _key = key;
        _compose = compose;
        Apply();
    }

    /// <summary>The text as it shows now; what made it is kept for the next language.</summary>
    public void Apply()
    {
        var texts = World.Services.Texts;
        if (GetComponent<Text>() is { } text) text.Value = _compose != null ? _compose(texts) : _key != null ? texts.Get(_key) : text.Value;
        _version = texts.Version;
        _madeWith = texts;
    }

    protected override void OnEnable()
    {
        var texts = World.Services.Texts;
        if (_version != texts.Version || !ReferenceEquals(_madeWith, texts)) Apply();
    }

    /// <summary>Every text of the world made again in the language now in use, and what lays out round its texts told.</summary>
    public static void RefreshAll(World world)
    {
        foreach (var t in world.FindObjectsOfType<LocalText>(includeInactive: true)) t.Apply();
        foreach (var c in world.FindObjectsOfType<ILocalized>()) c.LanguageChanged();
    }
}

/// <summary>A component that sizes or chooses something by its texts: told when the language changes, while it shows.</summary>
internal interface ILocalized
{
    void LanguageChanged();
}

internal static class LocalTextExtensions
{
    /// <summary>The text of a key, in the language in use now and later.</summary>
    public static Text Say(this Text text, string key)
    {
        Of(text).Set(key, null);
        return text;
    }

    /// <summary>A text made from the tables (a count, a number, several keys), in the language in use now and later.</summary>
    public static Text Say(this Text text, Func<Localizer, string> compose)
    {
        Of(text).Set(null, compose);
        return text;
    }

    private static LocalText Of(Text text) => text.GetComponent<LocalText>() ?? text.GameObject.AddComponent<LocalText>();
}
