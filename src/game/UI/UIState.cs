/*
 * Names the screen states that UIStateViewData pairs with lists of elements.
 */
using Platform.Audio;
using Platform.Services;

namespace Game.Scripts.UI;

public enum UIState
{
    Start = 0,
    ActionPhase = 1,
    Lose = 2,
    Finish = 3,
}
