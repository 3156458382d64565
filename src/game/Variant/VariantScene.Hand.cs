/*
 * Assembles the player's hand and returns its HandCardsManager, which the camera and the race
 * tracker then use. The root object carries the trigger volume, the body and the mover, while the
 * visible cards, smoke anchor, add-cards animation and camera anchor are its children and move
 * with it. The parts are created first and wired into the manager afterwards, since manager and
 * animation refer to each other.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

// The variant's hand: the held cards, the smoke and add-cards animation on it, and the floating cards.
public static partial class VariantScene
{
    private static HandCardsManager BuildHand(World world, List<Sprite> faces)
    {
        var go = world.CreateObject("Hand");
        // TrackGem reacts only to colliders with this tag.
        go.Tag = "Player";
        go.Transform.LocalPosition = new Vector3(0f, 0f, StartZ);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.5f, 0f);
        volume.Size = new Vector3(0.8f, 1.2f, 0.5f);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so the body does not fall or answer to forces.
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = go.AddComponent<HandMover>();
        mover.speed = HandSpeed;
        mover.sensitivity = HandSensitivity;
        mover.steerLimit = SteerLimit;

        var cardsRoot = world.CreateObject("HeldCards", go.Transform);
        cardsRoot.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        cardsRoot.Transform.LocalRotation = Euler.ToQuaternion(12f, 0f, 0f);

        var back = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var b = world.CreateObject($"BackCard{i}", cardsRoot.Transform);
            // Each card sits further right, up and back than the last: the third is at x 0.42 and
            // turned -21 degrees.
            b.Transform.LocalPosition = new Vector3(0.14f * (i + 1), 0.03f * (i + 1), 0.03f * (i + 1));
            b.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, -7f * (i + 1));
            var sr = b.AddComponent<SpriteRenderer>();
            sr.Size = CardSize * 0.8f;
            // Orders 4, 3 and 2 keep the fan behind the front card's 6.
            sr.SortingOrder = 4 - i;
            sr.Color = new Color(0.92f, 0.92f, 0.92f);
            // The front card stands for one held card, so a hand of two would show one back card;
            // the starting five show all three.
            b.SetActive(i + 1 < StartingHand.Length);
            back[i] = b;
        }
        var front = world.CreateObject("FrontCard", cardsRoot.Transform);
        var frontSr = front.AddComponent<SpriteRenderer>();
        frontSr.Size = CardSize * 0.8f;
        frontSr.SortingOrder = 6;

        var smokeAnchor = world.CreateObject("SmokeAnchor", go.Transform);
        smokeAnchor.Transform.LocalPosition = new Vector3(0f, 0.8f, -0.2f);
        var smoke = Smoke();

        var animGo = world.CreateObject("AddCardsAnimation", go.Transform);
        animGo.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var anim = animGo.AddComponent<AddCardsAnimationScript>();
        anim.smokeTemplate = smoke;
        (anim.cards_two, anim.sRends_two) = FloatingCards(world, animGo.Transform, 2);
        (anim.cards_four, anim.sRends_four) = FloatingCards(world, animGo.Transform, 4);

        var hand = go.AddComponent<HandCardsManager>();
        hand.smokeEffectTransform = smokeAnchor.Transform;
        hand.smokeTemplate = smoke;
        hand.hm = mover;
        hand.BackCards = back;
        hand.CurrentCard = frontSr;
        hand.AddCardsHandler = anim;
        hand.isFloatingCardAnimation = true;
        // A new collection, so changes to the held cards leave StartingHand as it is.
        hand.PlayerCards = [.. StartingHand];
        hand.cardFaces = [.. faces];
        // Closes the loop between the two components, which is possible only once the manager
        // exists.
        anim.hcm = hand;

        // BuildCamera looks this child up by name; keep the two in step.
        var anchor = world.CreateObject("CameraTarget", go.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, -4.2f);
        return hand;
    }

    /// <summary>
    /// Builds a centred row of hidden cards; the same index in both arrays means the same card.
    /// </summary>
    private static (Transform[], SpriteRenderer[]) FloatingCards(World world, Transform parent, int count)
    {
        var transforms = new Transform[count];
        var renderers = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            var c = world.CreateObject($"Floating{count}_{i}", parent);
            // Centres the row on x 0: four cards fall at -0.93, -0.31, 0.31 and 0.93, two at -0.31
            // and 0.31. The tilt below follows from x, so the outer cards lean most, 9.3 degrees
            // either way.
            float x = (i - (count - 1) / 2f) * 0.62f;
            c.Transform.LocalPosition = new Vector3(x, 1.0f + 0.08f * (i % 2), -0.1f);
            c.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, -x * 10f);
            var sr = c.AddComponent<SpriteRenderer>();
            sr.Size = CardSize * 0.55f;
            sr.SortingOrder = 8;
            c.SetActive(false);
            transforms[i] = c.Transform;
            renderers[i] = sr;
        }
        return (transforms, renderers);
    }
}
