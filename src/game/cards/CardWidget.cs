using Platform;
using Platform.UI;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>The card's face on its small world-space canvas: two images showing the kind's sprite.</summary>
public sealed class CardWidget : Component
{
    public Image? _foreground;
    public Image? _background;

    public void UpdateWidget(CardDefinition cardDefinition)
    {
        if (_foreground != null) _foreground.Sprite = cardDefinition.Sprite;
        if (_background != null) _background.Sprite = cardDefinition.Sprite;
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
