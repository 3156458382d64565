using System.Reflection;
using Platform;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// Grows every text under its object for players who asked for larger text; remembers each text's own size.
/// A grown text may shrink back as far as its own size (or its own floor) where its box is too tight for it,
/// so larger text never makes a text smaller than it is at the normal size.
/// </summary>
internal sealed class LargeTextScaler : Component
{
    public const float Factor = 1.18f;
    private readonly Dictionary<Text, (float Size, float Min, float Set)> _baseSizes = new();

    public bool IsLarge { get; private set; }

    public void Apply(bool large)
    {
        IsLarge = large;
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            // A size its screen set since (a long level title set smaller) is that text's own size now.
            if (!_baseSizes.TryGetValue(text, out var own) || text.FontSize != own.Set) own = (text.FontSize, text.MinFontSize, 0f);
            text.FontSize = large ? own.Size * Factor : own.Size;
            text.MinFontSize = large ? (own.Min > 0f ? own.Min : own.Size) : own.Min;
            _baseSizes[text] = own with { Set = text.FontSize };
        }
    }
}
