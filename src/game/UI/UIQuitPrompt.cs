using Platform;
using Platform.Animation;

namespace Game.Scripts.UI;

/// <summary>"Quit Deckdrift?": asked before the game closes from a keyboard or pad, which can be pressed by mistake.</summary>
internal sealed class UIQuitPrompt : UIElement
{
    public Animator? _animator;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
    }

    public void Close() => base.Hide();

    public void Quit()
    {
        Log.Info("quit from the quit prompt");
        World.Screen.RequestQuit();
    }
}
