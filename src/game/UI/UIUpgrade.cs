using System.Globalization;
using Platform;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// Sells upgrade levels for coins at authored prices. The level is cosmetic: only this element reads it.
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

    private void UpdateVisual()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        int level = gm.UpgradeElement;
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
