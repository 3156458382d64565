using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.UI;
using Color = Platform.Color;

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
    internal RectTransform? _look;
    internal Image? _lookImage;
    internal GameObject? _lookShine;
    public const float SmallestLook = 0.45f;
    /// <summary>The trophy's tint at level 0 (a dull bronze); it warms to the picture's own gold.</summary>
    internal Color _firstLookTint = new(0.72f, 0.52f, 0.4f);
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
        if (_textPrice != null) _textPrice.Value = World.Services.Texts.Number(price);
        bool affordable = gm.Coins >= price;
        _btnGray?.SetActive(!affordable);
        _objCanUpgrade?.SetActive(affordable);
        if (_button != null) _button.Interactable = affordable;
    }
}

/// <summary>The upgrade card on the start screen, above the PLAY button.</summary>
internal static class UpgradeShopUi
{
    /// <summary>
    /// The start screen's lower half, from the bottom of the canvas: the hand stands just above the upgrade
    /// card (its lowest edge near 1295 px from the top at 1080×1920), then PLAY; neither may cover the hand.
    /// </summary>
    private static readonly Vector2 UpgradeCardPosition = new(0f, 518f);
    private static readonly Vector2 UpgradeCardSize = new(800f, 180f);

    /// <summary>
    /// The upgrade card: the trophy that grows with the upgrade's level, its name, its level "L/N", and a buy
    /// button with the price on a coin. The button shows green while affordable and grey while not; a gold MAX plate covers it at the end.
    /// </summary>
    public static UIUpgrade Build(World world, Transform parent, IReadOnlyList<int> prices)
    {
        var sprites = world.Sprites;
        var card = UiFactory.Rect(world, "Upgrade: trophy", parent, UiFactory.Bottom, UpgradeCardPosition, UpgradeCardSize);
        // The card takes presses, so a drag that starts on it does not steer the hand behind it.
        UiFactory.Image(card, sprites.Get("panel"), new Color(1f, 1f, 1f, 0.95f), raycastTarget: true);
        // The upgrade is a trophy of the player's own: it grows and brightens with each level, and shines at the last.
        var icon = UiFactory.Rect(world, "Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(150f, 150f));
        var shine = UiFactory.Rect(world, "Shine", icon.Transform, UiFactory.Center, Vector2.Zero, new Vector2(190f, 190f));
        UiFactory.Image(shine, sprites.Get("glow"), new Color(GameUi.Gold.R, GameUi.Gold.G, GameUi.Gold.B, 0.9f));
        shine.GameObject.SetActive(false);
        var look = UiFactory.Rect(world, "Trophy", icon.Transform, UiFactory.Center, Vector2.Zero, new Vector2(150f, 150f));
        var lookImage = UiFactory.Image(look, sprites.Get("reward_trophy"), Color.White);
        lookImage.PreserveAspect = true;
        // The name keeps clear of the buy button at the card's right (from 490).
        var name = UiFactory.Rect(world, "Name", card.Transform, new Vector2(0f, 0.5f), new Vector2(320f, 38f), new Vector2(300f, 64f));
        UiFactory.Text(name, TextKeys.ShopTrophy, 50f, GameUi.Ink, TextAlignment.MiddleLeft, bold: true).MinFontSize = 40f;
        var levelPill = UiFactory.Rect(world, "Level", card.Transform, new Vector2(0f, 0.5f), new Vector2(250f, -42f), new Vector2(150f, 60f));
        UiFactory.Image(levelPill, sprites.Get("pill"), new Color(GameUi.Ink.R, GameUi.Ink.G, GameUi.Ink.B, 0.14f));
        var levelText = UiFactory.Text(UiFactory.Stretch(world, "Text", levelPill.Transform), "0/0", 40f, GameUi.Ink, bold: true);

        var buttonRt = UiFactory.Rect(world, GameUi.UpgradeButtonName, card.Transform, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(280f, 130f));
        var hit = UiFactory.Image(buttonRt, null, new Color(1f, 1f, 1f, 0f), raycastTarget: true);
        var button = buttonRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var affordable = UiFactory.Stretch(world, "Affordable", buttonRt.Transform);
        UiFactory.Image(affordable, sprites.Get("button"), GameUi.Play);
        var grey = UiFactory.Stretch(world, "GameUi.Grey", buttonRt.Transform);
        UiFactory.Image(grey, sprites.Get("button"), GameUi.Grey);
        var coin = UiFactory.Rect(world, "Coin", buttonRt.Transform, UiFactory.Center, new Vector2(-70f, 0f), new Vector2(64f, 64f));
        UiFactory.Image(coin, sprites.Get("coin"), Color.White);
        var price = UiFactory.Text(UiFactory.Rect(world, "Price", buttonRt.Transform, UiFactory.Center, new Vector2(36f, 0f), new Vector2(150f, 80f)),
            "0", 54f, Color.White, bold: true);

        var max = UiFactory.Rect(world, "Max", card.Transform, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(280f, 130f));
        UiFactory.Image(max, sprites.Get("button"), GameUi.Gold);
        UiFactory.Text(UiFactory.Stretch(world, "Label", max.Transform), TextKeys.ShopMax, 60f, GameUi.Ink, bold: true).MinFontSize = 44f;
        max.GameObject.SetActive(false);

        var shop = card.GameObject.AddComponent<UIUpgrade>();
        shop._listPrices = prices.ToList();
        shop._button = button;
        shop._textCurUpgrade = levelText;
        shop._objCanUpgrade = affordable.GameObject;
        shop._btnGray = grey.GameObject;
        shop._textPrice = price;
        shop._objMax = max.GameObject;
        shop._look = look;
        shop._lookImage = lookImage;
        shop._lookShine = shine.GameObject;
        button.OnClick.AddListener(shop.Upgrade);
        return shop;
    }
}
