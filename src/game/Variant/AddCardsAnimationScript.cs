/*
 * Plays the pickup of two or four cards: Add2Cards and Add4Cards run the same Float routine on
 * their own set of objects. Float gives the renderers their faces, shows them with a puff of
 * smoke, waits, tweens the cards to their parent's origin, then deactivates them and puts them
 * back for the next pickup. Only after that does the HandCardsManager get the count and refresh.
 * Start has to run before a pickup, since it records the resting positions that Float restores.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweens;

/// <summary>Shows picked-up cards floating above the hand, then sweeps them into it and refreshes the hand.</summary>
public sealed class AddCardsAnimationScript : Component
{
    private static readonly Vector3 SmokeOffset = new(0f, 0.15f, -0.15f);

    public Transform[] cards_two = [];
    public SpriteRenderer[] sRends_two = [];
    public Transform[] cards_four = [];
    public SpriteRenderer[] sRends_four = [];
    public HandCardsManager? hcm;
    public Template? smokeTemplate;
    public Vector3[] c2DefaultLocalPositions = [];
    public Vector3[] c4DefaultLocalPositions = [];

    protected override void Start()
    {
        c2DefaultLocalPositions = cards_two.Select(t => t.LocalPosition).ToArray();
        c4DefaultLocalPositions = cards_four.Select(t => t.LocalPosition).ToArray();
    }

    public void Add2Cards(CardsManager.eZebCardFace[] cardsToAdd) =>
        StartRoutine(Float(cardsToAdd, cards_two, sRends_two, c2DefaultLocalPositions));

    public void Add4Cards(CardsManager.eZebCardFace[] cardsToAdd) =>
        StartRoutine(Float(cardsToAdd, cards_four, sRends_four, c4DefaultLocalPositions));

    private IEnumerator Float(CardsManager.eZebCardFace[] cardsToAdd, Transform[] cards, SpriteRenderer[] renderers, Vector3[] defaults)
    {
        var faces = CardsManager.Instance?.cardFaces;
        for (int i = 0; i < renderers.Length; i++)
        {
            // With fewer faces than renderers v is -1, so the spare renderer keeps its former
            // sprite but is still shown.
            int v = i < cardsToAdd.Length ? (int)cardsToAdd[i] : -1;
            if (faces != null && v >= 0 && v < faces.Count) renderers[i].Sprite = faces[v];
            renderers[i].GameObject.SetActive(true);
            if (smokeTemplate != null)
            {
                var puff = Instantiate(smokeTemplate, Transform);
                puff.Transform.Position = renderers[i].Transform.Position + SmokeOffset;
            }
        }
        yield return Wait.Seconds(1.2f);
        Tween? last = null;
        foreach (var card in cards) last = card.TweenLocalPosition(Vector3.Zero, 0.3f);
        // The tweens start together and last equally long, so waiting for the last one covers them
        // all; with no cards there is nothing to wait for.
        if (last != null) yield return last;
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i].GameObject.SetActive(false);
            if (i < defaults.Length) cards[i].LocalPosition = defaults[i];
        }
        if (hcm == null) yield break;
        // The hand's count field is shared by every pickup, and another one may have written it while these
        // cards floated: this refresh reports the cards of this animation.
        hcm.numOfCardsAdded = cardsToAdd.Length;
        hcm.UpdateDeckAndUI();
    }
}
