/*
 * Works out which face a track card shows by finding its sprite in the scene's face list and
 * naming itself after that position in the enum. The name is set once in Start, which relies on
 * CardsManager having registered itself in Awake. The hand then reads CardName and calls Hide at
 * contact, which leaves a star burst and switches the card off.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>A card lying on the track; it knows its face only by its sprite.</summary>
public sealed class CardOnTrack : Component
{
    /// <summary>Given to a card whose sprite is not in the face list: no face name contains it and no face is named so.</summary>
    public const string UnknownFace = "?";

    public string CardName = "";
    public SpriteRenderer? sr;

    protected override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        var faces = CardsManager.Instance?.cardFaces;
        int v = -1;
        if (faces != null && sr?.Sprite != null)
            for (int i = 0; i < faces.Count; i++)
                if (ReferenceEquals(faces[i], sr.Sprite)) { v = i; break; }
        // The list position is the enum value, so position 13 gives yellow4. A position past the
        // last face, 44, is not defined and ends as UnknownFace.
        if (v >= 0 && Enum.IsDefined(typeof(CardsManager.eZebCardFace), v))
            CardName = ((CardsManager.eZebCardFace)v).ToString();
        else
        {
            CardName = UnknownFace;
            Log.Warning($"Track card '{GameObject.Name}' shows sprite '{sr?.Sprite?.Name}', which is not in the face list");
        }
    }

    public void Hide()
    {
        ShowStarFx();
        GameObject.SetActive(false);
    }

    private void ShowStarFx()
    {
        var manager = GameManagerFromPublisher.Instance;
        if (manager == null) return;
        // Lower case gives the pickup cards a colour too: addRed2 becomes addred2, which holds
        // red. UnknownFace holds none of the words and gets no burst.
        string l = CardName.ToLowerInvariant();
        int index;
        if (l.Contains("red", StringComparison.Ordinal)) index = manager.RED_STARS;
        else if (l.Contains("yellow", StringComparison.Ordinal)) index = manager.YELLOW_STARS;
        else if (l.Contains("green", StringComparison.Ordinal)) index = manager.GREEN_STARS;
        else if (l.Contains("blue", StringComparison.Ordinal)) index = manager.BLUE_STARS;
        else if (l.Contains("cards4", StringComparison.Ordinal)) index = manager.WHITE_STARS;
        else return;
        if (index < manager.starBurstTemplates.Length && manager.starBurstTemplates[index] is { } template)
            World.Instantiate(template, Transform.Position, Quaternion.Identity);
    }
}
