using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Services;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>The coin balance; reads the stored coins only when shown or told to.</summary>
public sealed class UICoins : UIElement
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static UICoins? Instance => World.Current?.Services.Get<UICoins>();
    public Text? _textCoinsCnt;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public override void Show()
    {
        base.Show();
        UpdateText();
    }

    public void UpdateText()
    {
        if (_textCoinsCnt != null && GameManager.Instance != null)
            _textCoinsCnt.Value = World.Services.Texts.Number(GameManager.Instance.Coins);
    }
}

/// <summary>The coin counter, top right in every state: a pill, the coin and the balance.</summary>
internal static class CoinsUi
{
    /// <summary>The counter, and its coin icon, where the win screen's flying coins land.</summary>
    public static (UICoins Coins, Transform Icon) Build(World world, Transform root)
    {
        var sprites = world.Sprites;
        var coinsRt = UiFactory.Rect(world, "Coins", root, UiFactory.TopRight, new Vector2(-190f, -90f), new Vector2(300f, 100f));
        UiFactory.Image(coinsRt, sprites.Get("pill"), new Color(0f, 0f, 0f, 0.35f));
        var coinIcon = UiFactory.Rect(world, "CoinIcon", coinsRt.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(80f, 80f));
        UiFactory.Image(coinIcon, sprites.Get("coin"), Color.White);
        var coinsText = UiFactory.Text(UiFactory.Rect(world, "Count", coinsRt.Transform, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(190f, 90f)),
            "0", 58f, Color.White, TextAlignment.MiddleRight, bold: true);
        coinsText.MinFontSize = 34f; // a balance of many digits
        var coins = coinsRt.GameObject.AddComponent<UICoins>();
        coins._textCoinsCnt = coinsText;
        return (coins, coinIcon.Transform);
    }
}
