using Platform;
using Platform.UI;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>The card's face on its small world-space canvas: two images showing the kind's sprite.</summary>
public sealed class CardWidget : Component
{
    public Image? _foreground;
    public Image? _background;

    /// <summary>The card's underside, seen when it tumbles.</summary>
    internal Image? _back;

    /// <summary>The rim that shows round a card in the hand, in the sleeve's colour; hidden on the track.</summary>
    internal Image? _edge;

    /// <summary>Shown on the front while the card lies face down.</summary>
    internal Platform.Rendering.Sprite? _faceDownSprite;
    private bool _faceDown;
    private Platform.Rendering.Sprite? _faceSprite;

    /// <summary>A face-down card shows its back on the front; its record, and what it plays, stay the same.</summary>
    public bool FaceDown
    {
        get => _faceDown;
        set
        {
            _faceDown = value;
            if (_foreground != null) _foreground.Sprite = value ? _faceDownSprite : _faceSprite;
        }
    }

    /// <summary>A card in the hand wears the player's sleeve: on its back, and as the edge that shows round the stack.</summary>
    public void Dress(Platform.Rendering.Sprite sleeve, Platform.Color edge)
    {
        if (_edge != null)
        {
            _edge.Color = edge;
            _edge.Enabled = true;
        }
        if (_back != null)
        {
            _back.Sprite = sleeve;
            _back.Enabled = true;
        }
    }

    public void UpdateWidget(CardDefinition cardDefinition)
    {
        _faceSprite = cardDefinition.Sprite;
        if (_foreground != null) _foreground.Sprite = _faceDown ? _faceDownSprite : _faceSprite;
        if (_background != null) _background.Sprite = cardDefinition.Sprite;
        // The face's white border, tinted, is the rim: it keeps the card's rounded corners.
        if (_edge != null) _edge.Sprite = cardDefinition.Sprite;
    }
}

/// <summary>The tutorial help arrow over a card.</summary>
public sealed class PointingArrowWidget : Component
{
    public Image? _image;

    // Hidden before the first frame; an Activate that came earlier is undone here, as authored levels expect.
    protected override void Start()
    {
        if (_image != null) _image.Enabled = false;
    }

    public void Activate()
    {
        if (_image != null) _image.Enabled = true;
    }
}

/// <summary>Marks the end of the track.</summary>
public sealed class Finish : Component { }
