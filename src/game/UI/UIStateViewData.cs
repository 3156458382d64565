using Platform.Audio;
using Platform.Services;

namespace Game.Scripts.UI;

/// <summary>One authored entry of the state machine: the elements visible in a state, in the order they are shown.</summary>
public struct UIStateViewData
{
    public string title;
    public UIState uIState;
    public UIElement[] activeElements;

    public UIStateViewData(UIState state, params UIElement[] elements)
    {
        title = state.ToString();
        uIState = state;
        activeElements = elements;
    }
}
