/*
 * Maps each card face's number to its sprite name and loads the sprites in enum order.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>Sprite names of the card faces, as the card art names them.</summary>
internal static class VariantFaceArt
{
    private static readonly string[] Colours = ["red", "yellow", "green", "blue"];

    public static string SpriteName(HandCardsManager.eCardFace face)
    {
        int v = (int)face;
        // The tens pick the colour and the units wrap round: 12 gives yellow_3, 9 gives red_0.
        if (v < 40) return $"card_{Colours[v / 10]}_{(v % 10 + 1) % 10}";
        return v == 44 ? "card_black_plus4" : $"card_{Colours[v - 40]}_plus2";
    }

    public static List<Sprite> Faces(World world) =>
        Enum.GetValues<HandCardsManager.eCardFace>().Select(f => world.Sprites.Get(SpriteName(f))).ToList();
}
