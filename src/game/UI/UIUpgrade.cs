using System.Globalization;
using Platform;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// Sells upgrade levels for coins at authored prices. The level is cosmetic: only this element reads it, and
/// shows it as a trophy that grows and brightens level by level and shines at the last.
/// </summary>
public sealed class UIUpgrade : UIElement
{
    public List<int> _listPrices = new();
    public Button? _button;
    public Text? _textCurUpgrade;
    public GameObject? _objCanUpgrade;
    public GameObject? _btnGray;
    public Text? _textPrice;
    public GameObject? _objMax;
    /// <summary>The trophy: its scale runs from <see cref="SmallestLook"/> at level 0 to 1 at the last level.</summary>
    public RectTransform? _look;
    public Image? _lookImage;
    public GameObject? _lookShine;
    public const float SmallestLook = 0.45f;
    /// <summary>The trophy's tint at level 0 (a dull bronze); it warms to the picture's own gold.</summary>
    public Color _firstLookTint = new(0.72f, 0.52f, 0.4f);
    private int _maxUpgrade;

    protected override void Awake() => _maxUpgrade = _listPrices.Count;

    public override void Show()
    {
        UpdateVisual();
        base.Show();
    }

    public void Upgrade()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.PlaySound(Platform.Audio.SoundCue.ButtonPressed);
        int level = gm.UpgradeElement;
        if (level >= _maxUpgrade) return;
        int price = CalculateUpgradePrice();
        if (gm.Coins < price) return;
        gm.Coins -= price;
        UICoins.Instance?.UpdateText();
        gm.UpgradeElement = level + 1;
        UpdateVisual();
    }

    private int CalculateUpgradePrice()
    {
        int level = GameManager.Instance?.UpgradeElement ?? 0;
        // Past the end (a shortened list) the last price holds. Callers ask only below the last level, so the
        // list is not empty here.
        return _listPrices[Math.Min(level, _maxUpgrade - 1)];
    }

    private void ShowLook(int level)
    {
        float t = _maxUpgrade == 0 ? 1f : Math.Clamp(level / (float)_maxUpgrade, 0f, 1f);
        float scale = SmallestLook + (1f - SmallestLook) * t;
        if (_look != null) _look.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        if (_lookImage != null)
            _lookImage.Color = new Color(_firstLookTint.R + (1f - _firstLookTint.R) * t, _firstLookTint.G + (1f - _firstLookTint.G) * t,
                _firstLookTint.B + (1f - _firstLookTint.B) * t);
        _lookShine?.SetActive(_maxUpgrade > 0 && level >= _maxUpgrade);
    }

    private void UpdateVisual()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        int level = gm.UpgradeElement;
        ShowLook(level);
        if (_textCurUpgrade != null)
            _textCurUpgrade.Value = level.ToString(CultureInfo.InvariantCulture) + "/" + _maxUpgrade.ToString(CultureInfo.InvariantCulture);
        // An empty list has nothing to sell, whatever level is stored.
        if (level == _maxUpgrade || _maxUpgrade == 0)
        {
            _objMax?.SetActive(true);
            _objCanUpgrade?.SetActive(false);
            if (_button != null) _button.Interactable = false;
            return;
        }
        int price = CalculateUpgradePrice();
        if (_textPrice != null) _textPrice.Value = price.ToString(CultureInfo.InvariantCulture);
        bool affordable = gm.Coins >= price;
        _btnGray?.SetActive(!affordable);
        _objCanUpgrade?.SetActive(affordable);
        if (_button != null) _button.Interactable = affordable;
    }
}
