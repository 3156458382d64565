using System.Globalization;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>One volume row, 0 to 100 %: a slider to drag, and − and + buttons that step by 10.</summary>
internal sealed class UISettingVolume : Component
{
    public const int Step = 10;
    public Func<int> Read = () => 0;
    public Action<int> Write = _ => { };
    public Slider? _slider;
    internal Text? _percent;

    /// <summary>The slider was dragged: the value follows, the slider stays where the finger put it.</summary>
    public void FromSlider(float v) => Set((int)MathF.Round(v * 100f), fromSlider: true);

    public void StepBy(int sign)
    {
        int now = Read();
        // From 73 %, + goes to 80 and − to 70: steps land on the tens.
        int next = sign > 0 ? (now / Step + 1) * Step : ((now + Step - 1) / Step - 1) * Step;
        Set(next, fromSlider: false);
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
    }

    private void Set(int value, bool fromSlider)
    {
        Write(Math.Clamp(value, 0, 100));
        if (fromSlider) ShowText(); else Refresh();
    }

    public void Refresh()
    {
        _slider?.SetValueWithoutNotify(Read() / 100f);
        ShowText();
    }

    private int? _shown;

    private void ShowText()
    {
        int value = Read();
        _shown = value;
        if (_percent != null) _percent.Value = value.ToString(CultureInfo.InvariantCulture) + " %";
    }

    // A value stored from elsewhere while the panel is open shows at once; a drag sets what it shows itself.
    protected override void LateUpdate()
    {
        if (Read() != _shown) Refresh();
    }
}
