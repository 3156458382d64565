using System.Reflection;
using Platform;
using Platform.Audio;

namespace Game.Scripts.UI;

/// <summary>One on/off row: its button flips the value, and the "ON" or "OFF" plate shows what is stored.</summary>
internal sealed class UISettingToggle : Component
{
    public Func<bool> Read = () => false;
    public Action<bool> Write = _ => { };
    internal GameObject? _on;
    internal GameObject? _off;

    public void Flip()
    {
        Write(!Read());
        Refresh();
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
    }

    private bool? _shown;

    public void Refresh()
    {
        bool on = Read();
        _shown = on;
        _on?.SetActive(on);
        _off?.SetActive(!on);
    }

    // The value can change behind the open panel (F11 switches the window; the host can refuse a switch): the
    // plate follows what is stored, not what was last pressed.
    protected override void LateUpdate()
    {
        if (Read() != _shown) Refresh();
    }
}
