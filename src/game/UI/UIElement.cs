using Platform;
using Platform.Services;

namespace Game.Scripts.UI;

/// <summary>Base of every screen and widget the state machine drives.</summary>
public class UIElement : Component
{
    public virtual void Show() => GameObject.SetActive(true);
    public virtual void Hide() => GameObject.SetActive(false);
}
