using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>
/// The screens of the game scene, laid out on a 1080×1920 portrait canvas, and their state entries.
/// Start: the title at the top, the trophy road under it, the upgrade card above the PLAY button, the
/// coins top right. The trophy road and the coin counter are built after the end screens so they draw over
/// the backdrop of the win screen, where the road stays in view and the flying coins land.
/// </summary>
public static class GameUi
{
    public static readonly Color Ink = new(0.13f, 0.12f, 0.22f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    public static readonly Color Play = new(0.2f, 0.74f, 0.42f);
    public static readonly Color Retry = new(0.93f, 0.42f, 0.26f);
    public static readonly Color Grey = new(0.62f, 0.62f, 0.67f);
    /// <summary>The size of a screen's running text (hints, a panel's line): no text that explains something is smaller.</summary>
    public const float BodyTextSize = 42f;

    /// <summary>Named buttons, so the autoplay bot and tests press them the way a player does.</summary>
    public const string StartButtonName = "StartButton";
    public const string NextButtonName = "NextButton";
    public const string RetryButtonName = "RetryButton";
    public const string UpgradeButtonName = "UpgradeButton";
    public const string ContinueButtonName = "ContinueButton";
    public const string WearButtonName = "WearButton";

    /// <summary>Where the end panels sit, from the canvas centre.</summary>
    internal static readonly Vector2 EndPanelCenter = new(0f, 20f);
    /// <summary>Where the win panel's reward coin sits on the panel; the flying coins start there.</summary>
    internal static readonly Vector2 RewardCoinOnPanel = new(-90f, -10f);

    /// <summary>Over the screens and the sleeves button, under the pause and settings panels.</summary>
    public const int RewardCanvasSortingOrder = SleevesPanelUi.CanvasSortingOrder + 5;

    /// <summary>
    /// The screens and the UI manager, from the checked <paramref name="content"/> (the cycle's length, the
    /// shop's prices). Each screen is built in its own file; the order here is the drawing order.
    /// </summary>
    public static UIManager Build(World world, LoadedContent content)
    {
        var canvasRt = RectTransform.Create(world, "Canvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var root = canvasRt.Transform;

        var title = LevelTitleUi.Build(world, root);
        var start = StartScreenUi.Build(world, root);
        var shop = UpgradeShopUi.Build(world, root, content.Shop.Prices ?? []);
        var progress = ProgressUi.Build(world, root);
        var winParts = WinScreenUi.Build(world, root);
        var lose = LoseScreenUi.Build(world, root);
        var reward = CycleRewardUi.Build(world);
        // The trophy road stays in view on the win screen, so it draws over the backdrop.
        var road = TrophyRoadUi.Build(world, root, LevelsInCycle(content));
        // Coins, top right, in every state; the win screen's coins fly to them.
        var (coins, coinIcon) = CoinsUi.Build(world, root);
        var win = WinScreenUi.Finish(world, winParts, canvasRt.GameObject, coinIcon);

        var managerGo = world.CreateObject("UIManager");
        var manager = managerGo.AddComponent<UIManager>();
        var sleeves = SleevesPanelUi.Build(world);
        manager._stateViews.Add(new UIStateViewData(UIState.Start, title, start, coins, road, shop, sleeves, reward));
        manager._stateViews.Add(new UIStateViewData(UIState.ActionPhase, progress, coins));
        manager._stateViews.Add(new UIStateViewData(UIState.Lose, lose, coins));
        manager._stateViews.Add(new UIStateViewData(UIState.Finish, win, coins, road));
        var pause = PauseUi.Build(world, managerGo);
        // Settings open over any screen, the pause panel included, and are no state's element.
        var settings = SettingsPanelUi.Build(world, root);
        if (pause._pauseScreen != null) pause._pauseScreen.SettingsRequested += settings.Open;
        return manager;
    }

    private static int LevelsInCycle(LoadedContent content)
    {
        int n = content.Progression.LevelsInCycle;
        return Math.Clamp(n, 1, 8); // more would not fit the road; the content check rejects fewer than 1
    }
}
