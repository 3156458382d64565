using Platform;
using Platform.Rendering;

/// <summary>The scene's face list: entry v is the sprite of the face with value v.</summary>
public sealed class CardsManager : Component
{
    /// <summary>The current world's; the first of a world stays its own until it is destroyed.</summary>
    public static CardsManager? Instance => World.Current?.Services.Get<CardsManager>();

    /// <summary>
    /// Must keep the order of HandCardsManager.eCardFace, because faces are cast between the two by
    /// number.
    /// </summary>
    public enum eZebCardFace
    {
        red1, red2, red3, red4, red5, red6, red7, red8, red9, red0,
        yellow1, yellow2, yellow3, yellow4, yellow5, yellow6, yellow7, yellow8, yellow9, yellow0,
        green1, green2, green3, green4, green5, green6, green7, green8, green9, green0,
        blue1, blue2, blue3, blue4, blue5, blue6, blue7, blue8, blue9, blue0,
        addRed2, addYellow2, addGreen2, addBlue2, addCards4,
    }

    public List<Sprite> cardFaces = new();

    protected override void Awake()
    {
        if (World.Services.Get<CardsManager>() == null) World.Services.Set(this);
    }

    protected override void OnDestroy() => World.Services.Set<CardsManager>(null);
}
