/*
 * Holds the player's cards and decides what each contact does. A trigger contact either ends the
 * run at the finish line or hides a track card and compares it with the top card: a match drops
 * the top card, anything else goes to AddCardsToPlayerHand. PlayerCards is the state behind it
 * all, and the front card, the back cards and the manager's counter are refreshed from it after a
 * change. Pickup cards add random faces, either through the floating animation or one at a time in
 * a routine.
 */
using System.Collections;
using Platform;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The hand: a stack of named faces, top card first. Every decision is made on the faces' names, so the
/// capitalised colour words of the pickup cards never count as colours.
/// </summary>
public sealed class HandCardsManager : Component
{
    /// <summary>
    /// The numeric value is used as the index into cardFaces and is cast to
    /// CardsManager.eZebCardFace, so both enums and the sprite list must share one order. Each
    /// colour takes ten values with 0 last: red1 is 0, red0 is 9, yellow1 is 10. The pickup faces
    /// are 40 to 44.
    /// </summary>
    public enum eCardFace
    {
        red1, red2, red3, red4, red5, red6, red7, red8, red9, red0,
        yellow1, yellow2, yellow3, yellow4, yellow5, yellow6, yellow7, yellow8, yellow9, yellow0,
        green1, green2, green3, green4, green5, green6, green7, green8, green9, green0,
        blue1, blue2, blue3, blue4, blue5, blue6, blue7, blue8, blue9, blue0,
        addRed2, addYellow2, addGreen2, addBlue2, addCards4,
    }

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);

    private static readonly Dictionary<string, eCardFace> FaceByName =
        Enum.GetValues<eCardFace>().ToDictionary(f => f.ToString(), StringComparer.Ordinal);

    public Transform? smokeEffectTransform;
    public Template? smokeTemplate;
    public HandMover? hm;
    public GameObject[] BackCards = [];
    public SpriteRenderer? CurrentCard;
    public AddCardsAnimationScript? AddCardsHandler;
    public bool isFloatingCardAnimation;
    public List<eCardFace> PlayerCards = [eCardFace.red4, eCardFace.yellow4, eCardFace.blue3];
    public Sprite?[] cardFaces = [];
    public int numOfCardsAdded;

    // Before the manager's own start, which shows the count this writes.
    public override int ExecutionOrder => -10;

    /// <summary>
    /// Colours the back cards but does not switch them on or off, so the scene must set them up to
    /// suit the starting hand.
    /// </summary>
    protected override void Start()
    {
        if (PlayerCards.Count > 0) ShowFront(PlayerCards[0]);
        if (GameManagerFromPublisher.Instance is { } manager) manager.StartingCardsCount = PlayerCards.Count;
        ColourBackCards();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.Name.Contains("FinishLine", StringComparison.Ordinal))
        {
            if (hm != null) hm.speed = 0f;
            var manager = GameManagerFromPublisher.Instance;
            if (PlayerCards.Count > 0) manager?.ShowLevelGameOver();
            else manager?.ShowLevelComplete();
            return;
        }
        // Rows and gems carry this tag and are passed through. An empty hand takes no more cards,
        // so it stays empty up to the finish line.
        if (go.CompareTag("CardRowTrigger") || PlayerCards.Count == 0) return;

        var card = go.GetComponent<CardOnTrack>();
        if (card == null)
        {
            Log.Warning("Unable to get <CardOnTrack> component");
            return;
        }
        // The card leaves the track whether it matches or not, before the hand changes.
        card.Hide();

        string top = PlayerCards[0].ToString();
        if (!Matches(top, card.CardName))
        {
            AddCardsToPlayerHand(card.CardName);
            return;
        }

        // Read before the removal, because the pop-up takes the colour of the dropped card and not
        // of the one beneath it.
        var colour = GetCardColor(top);
        PlayerCards.Remove(PlayerCards[0]);
        if (PlayerCards.Count == 0) CurrentCard?.GameObject.SetActive(false);
        else
        {
            Log.Info("card match - update front");
            ShowFront(PlayerCards[0]);
        }
        ApplyBackCardRule();
        GameManagerFromPublisher.Instance?.DecrementCards(1, colour);
    }

    /// <summary>
    /// The top card's last character is its digit and the rest its colour word; the track card matches when its
    /// name holds either. Ordinal and case-sensitive.
    /// </summary>
    public static bool Matches(string top, string track)
    {
        if (top.Length == 0) return false;
        char d = top[^1];
        // For red4 this leaves the word red and the digit 4. blue4 then matches by digit and red7
        // by word, while addRed2 does not match, its Red being capitalised. With red2 on top,
        // addRed2 does match, by its 2.
        string w = top.Replace(d.ToString(), "", StringComparison.Ordinal);
        return (w.Length > 0 && track.Contains(w, StringComparison.Ordinal)) || track.Contains(d);
    }

    /// <summary>The first colour word in the name, case-sensitive; names with none (the pickup cards) give red.</summary>
    public static Color GetCardColor(string name)
    {
        if (name.Contains("red", StringComparison.Ordinal)) return Red;
        if (name.Contains("yellow", StringComparison.Ordinal)) return Yellow;
        if (name.Contains("green", StringComparison.Ordinal)) return Green;
        if (name.Contains("blue", StringComparison.Ordinal)) return Blue;
        return Red;
    }

    /// <summary>Index of the plain face (<c>red1</c>, ...) whose sprite stands for the name's colour on a back card; -1 for none.</summary>
    public static int ColourFaceIndex(string name)
    {
        // A back card shows its colour and not its digit: yellow4 gives yellow1, index 10.
        if (name.Contains("red", StringComparison.Ordinal)) return (int)eCardFace.red1;
        if (name.Contains("yellow", StringComparison.Ordinal)) return (int)eCardFace.yellow1;
        if (name.Contains("green", StringComparison.Ordinal)) return (int)eCardFace.green1;
        if (name.Contains("blue", StringComparison.Ordinal)) return (int)eCardFace.blue1;
        return -1;
    }

    public void AddCardsToPlayerHand(string cardName)
    {
        // The lower-case copy only picks the branch. The lookup of a plain face uses the name as
        // given, so it must match an enum name exactly.
        string l = cardName.ToLowerInvariant();
        if (!l.Contains("add", StringComparison.Ordinal))
        {
            if (!FaceByName.TryGetValue(cardName, out var face))
            {
                Log.Warning($"No face is named '{cardName}'; the hand takes nothing");
                return;
            }
            SpawnSmoke();
            PlayerCards.Insert(0, face);
            numOfCardsAdded = 1;
            UpdateDeckAndUI();
            return;
        }

        (int count, int from, int to) = l switch
        {
            _ when l.Contains("addred", StringComparison.Ordinal) => (2, 0, 10),
            _ when l.Contains("addyellow", StringComparison.Ordinal) => (2, 10, 20),
            _ when l.Contains("addgreen", StringComparison.Ordinal) => (2, 20, 30),
            _ when l.Contains("addblue", StringComparison.Ordinal) => (2, 30, 40),
            _ when l.Contains("addcards", StringComparison.Ordinal) => (4, 0, 40),
            _ => (0, 0, 0),
        };
        if (count == 0) return;

        if (isFloatingCardAnimation && AddCardsHandler != null)
        {
            // Each draw goes on top, so the last one drawn becomes the top card. The bounds are
            // enum values: addBlue2 uses 30 and 40, blue1 being 30. The faces are in the hand at
            // once, so matching and the finish line count them before the display is refreshed.
            for (int i = 0; i < count; i++) PlayerCards.Insert(0, (eCardFace)Random.Range(from, to));
            var shown = new CardsManager.eZebCardFace[count];
            // Copied back from the hand, so shown[0] is the new top card.
            for (int i = 0; i < count; i++) shown[i] = (CardsManager.eZebCardFace)(int)PlayerCards[i];
            if (count == 2) AddCardsHandler.Add2Cards(shown);
            else AddCardsHandler.Add4Cards(shown);
            // Kept for the next UpdateDeckAndUI, which adds this number to the counter; this
            // branch does not refresh the display itself.
            numOfCardsAdded = count;
            return;
        }

        var drawn = new List<eCardFace>(count);
        for (int i = 0; i < count; i++) drawn.Add((eCardFace)Random.Range(from, to));
        StartRoutine(AddCardsSequential(drawn));
    }

    /// <summary>
    /// Puts in one face every 0.3 s, each with its own smoke and a count of 1, so four cards arrive
    /// at 0, 0.3, 0.6 and 0.9 s. Until then the hand holds only those already put in.
    /// </summary>
    private IEnumerator AddCardsSequential(List<eCardFace> faces)
    {
        foreach (var face in faces)
        {
            SpawnSmoke();
            PlayerCards.Insert(0, face);
            numOfCardsAdded = 1;
            UpdateDeckAndUI();
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>The refresh after cards were added: front card, back cards, then the counter.</summary>
    public void UpdateDeckAndUI()
    {
        Color colour = Red;
        if (PlayerCards.Count > 0)
        {
            // A card added to an emptied hand brings the front card back.
            CurrentCard?.GameObject.SetActive(true);
            ShowFront(PlayerCards[0]);
            colour = GetCardColor(PlayerCards[0].ToString());
        }
        ApplyBackCardRule();
        GameManagerFromPublisher.Instance?.IncrementCards(numOfCardsAdded, colour);
    }

    /// <summary>
    /// Back card i stands for PlayerCards[i + 1], so a hand of three shows the first two back cards
    /// and hides the third. Call it after PlayerCards has changed.
    /// </summary>
    private void ApplyBackCardRule()
    {
        for (int i = 0; i < Math.Min(3, BackCards.Length); i++)
            BackCards[i]?.SetActive(i + 1 < PlayerCards.Count);
        ColourBackCards();
    }

    private void ColourBackCards()
    {
        for (int i = 0; i < Math.Min(3, BackCards.Length); i++)
        {
            if (i + 1 >= PlayerCards.Count || BackCards[i] == null) continue;
            int face = ColourFaceIndex(PlayerCards[i + 1].ToString());
            var renderer = BackCards[i].GetComponent<SpriteRenderer>();
            if (face >= 0 && face < cardFaces.Length && renderer != null) renderer.Sprite = cardFaces[face];
        }
    }

    private void ShowFront(eCardFace face)
    {
        int v = (int)face;
        // With no sprite for the value, the front card keeps the one it had.
        if (CurrentCard != null && v < cardFaces.Length) CurrentCard.Sprite = cardFaces[v];
    }

    private void SpawnSmoke()
    {
        if (smokeTemplate == null || smokeEffectTransform == null) return;
        var puff = Instantiate(smokeTemplate, smokeEffectTransform);
        puff.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
