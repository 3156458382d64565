using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.UI;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// The card template: a flat card with a trigger volume, its face on a small world-space canvas lying on
/// the card, and a help arrow standing above it. Track cards and hand cards share it.
/// </summary>
internal static class CardTemplates
{
    public const string CardTemplateName = "Card";
    /// <summary>Canvas units per card width; the face art is drawn at this resolution.</summary>
    public const float FacePixelsWide = 260f;

    public static Template<Card> Build(CardTuning tuning) => new(CardTemplateName, root =>
    {
        var world = root.World;
        root.Tag = "Card";
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(tuning.Width, 0.06f, tuning.Length);
        collider.Center = new Vector3(0f, 0.03f, 0f);

        var card = root.AddComponent<Card>();
        card._rightThrowZDisplacement = tuning.RightThrowZDisplacement;
        card._jumpHeight = tuning.JumpHeight;
        card._rotations = tuning.Rotations;
        card._flyTime = tuning.FlyTime;

        // The face lies on the card: the canvas plane turned flat, its top toward +z.
        float unitsPerPixel = tuning.Width / FacePixelsWide;
        var face = UiFactory.WorldCanvas(world, "Face", root.Transform, new Vector2(FacePixelsWide, tuning.Length / unitsPerPixel), unitsPerPixel);
        face.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
        face.Transform.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        var shadowRt = UiFactory.Stretch(world, "Shadow", face.Transform, -8f);
        shadowRt.AnchoredPosition = new Vector2(6f, -10f);
        var background = UiFactory.Image(shadowRt, null, new Platform.Color(0f, 0f, 0f, 0.35f));
        // A hand card's sleeve rim, between the shadow and the face, offset toward the camera's side like a card's thickness.
        var edgeRt = UiFactory.Stretch(world, "Edge", face.Transform, -6f);
        edgeRt.AnchoredPosition = new Vector2(4f, -7f);
        var edge = UiFactory.Image(edgeRt, null, Platform.Color.White);
        edge.Enabled = false;
        var foreground = UiFactory.Image(UiFactory.Stretch(world, "Front", face.Transform), null, Platform.Color.White);
        // The underside: turned to face down, a hair below the face.
        var backRt = UiFactory.Stretch(world, "Back", face.Transform);
        backRt.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        backRt.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var back = UiFactory.Image(backRt, null, Platform.Color.White);
        back.Enabled = false;
        var widget = root.AddComponent<CardWidget>();
        widget._back = back;
        widget._edge = edge;
        widget._background = background;
        widget._foreground = foreground;

        // The help arrow stands up over the card, facing the camera behind it.
        var arrowRoot = world.CreateObject("HelpArrow", root.Transform);
        arrowRoot.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        var arrowCanvas = UiFactory.WorldCanvas(world, "ArrowCanvas", arrowRoot.Transform, new Vector2(120f, 120f), 0.0016f);
        var arrowImage = UiFactory.Image(UiFactory.Stretch(world, "Arrow", arrowCanvas.Transform), world.Sprites.Get("help_arrow"), Platform.Color.White);
        var arrow = arrowRoot.AddComponent<PointingArrowWidget>();
        arrow._image = arrowImage;
        var help = arrowRoot.AddComponent<AnimationPlayer>();
        help.Clip = HelpBobClip;
        help.PlayOnStart = false; // the help plays only once the hand activates it
        card._arrowWidget = arrow;
        card._helpAnimation = help;
    });

    /// <summary>The help arrow bobs over its card.</summary>
    public static readonly AnimationClip HelpBobClip = new AnimationClip("HelpBob", 0.8f, loop: true)
        .Position("", (0f, new Vector3(0f, 0.32f, 0f)), (0.4f, new Vector3(0f, 0.40f, 0f)), (0.8f, new Vector3(0f, 0.32f, 0f)));
}
