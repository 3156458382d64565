namespace Desktop.Art;

/// <summary>
/// Which texture a sprite lives on. The track repeats along its length, so it gets a texture of its own; the
/// loading screen's pictures get a small one, the only page the first frame waits for.
/// </summary>
internal enum ArtSheet { Cards, Interface, Loading, Track }

/// <summary>One sprite: its name, its size in pixels, its texture and the painter that draws it.</summary>
internal sealed record ArtEntry(string Name, int Width, int Height, ArtSheet Sheet, Action<ArtCanvas, GlyphFont> Draw);

/// <summary>Every sprite the game asks for by name, and how each is drawn.</summary>
internal static class ArtCatalog
{
    public const string CardBack = "card_back";
    /// <summary>The card sleeves' backs: "sleeve_0" (the plain back) to "sleeve_8".</summary>
    public const string SleevePrefix = "sleeve_";

    private static readonly string[] Colours = ["red", "green", "blue", "yellow", "black"];

    public static IReadOnlyList<ArtEntry> All { get; } = Build();

    /// <summary>Sprites painted edge to edge with no see-through pixel: a surface showing one can be drawn unblended.</summary>
    public static IReadOnlySet<string> Opaque { get; } = new HashSet<string>(StringComparer.Ordinal) { "track" };

    private static readonly Dictionary<string, ArtEntry> ByName = All.ToDictionary(e => e.Name, StringComparer.Ordinal);

    public static ArtEntry? Find(string name) => name is not null && ByName.TryGetValue(name, out var e) ? e : null;

    /// <summary>The face sprites, in the order a contact sheet shows them: colour by colour, numbers then pickups.</summary>
    public static IEnumerable<ArtEntry> Cards => All.Where(e => e.Sheet == ArtSheet.Cards);

    private static List<ArtEntry> Build()
    {
        var list = new List<ArtEntry>();
        foreach (var colour in Colours)
        {
            for (int n = 0; n <= 9; n++) AddCard(list, $"card_{colour}_{n}");
            if (colour != "black") AddCard(list, $"card_{colour}_plus2");
        }
        AddCard(list, "card_black_plus4");
        list.Add(new(CardBack, CardArt.Width, CardArt.Height, ArtSheet.Cards, (c, _) => CardArt.Back(c)));
        for (int i = 0; i < CardArt.SleeveCount; i++)
        {
            int design = i;
            list.Add(new(SleevePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), CardArt.Width, CardArt.Height, ArtSheet.Cards, (c, _) => CardArt.SleeveBack(c, design)));
        }

        void Ui(string name, int w, int h, Action<ArtCanvas> draw) => list.Add(new(name, w, h, ArtSheet.Interface, (c, _) => draw(c)));
        Ui("button", 600, 180, InterfaceArt.Button);
        Ui("panel", 660, 570, InterfaceArt.Panel);
        Ui("pill", 300, 100, InterfaceArt.Pill);
        Ui("bar_back", 760, 52, InterfaceArt.BarBack);
        Ui("bar_fill", 748, 40, InterfaceArt.BarFill);
        Ui("coin", 128, 128, InterfaceArt.Coin);
        Ui("count_badge", 128, 128, InterfaceArt.CountBadge);
        Ui("help_arrow", 128, 128, InterfaceArt.HelpArrow);
        Ui("gear", 128, 128, InterfaceArt.Gear);
        Ui("lock", 128, 128, InterfaceArt.Lock);
        Ui("swipe_hand", 192, 192, InterfaceArt.SwipeHand);
        list.Add(new("logo", 760, 380, ArtSheet.Loading, InterfaceArt.Logo));
        list.Add(new("loading_background", 540, 960, ArtSheet.Loading, (c, _) => InterfaceArt.LoadingBackground(c)));
        Ui("glow", 256, 256, RewardArt.Glow);
        Ui("rays", 512, 512, RewardArt.Rays);
        Ui("reward_crown", 256, 256, RewardArt.Crown);
        Ui("reward_shield", 256, 256, RewardArt.Shield);
        Ui("reward_gem", 256, 256, RewardArt.Gem);
        Ui("reward_trophy", 256, 256, RewardArt.Trophy);
        list.Add(new("track", 256, 512, ArtSheet.Track, (c, _) => InterfaceArt.Track(c)));
        return list;
    }

    private static void AddCard(List<ArtEntry> list, string name)
    {
        var face = CardFace.For(name) ?? throw new InvalidOperationException($"'{name}' is not a card face name");
        list.Add(new(name, CardArt.Width, CardArt.Height, ArtSheet.Cards, (c, font) => CardArt.Face(c, font, face)));
    }
}
