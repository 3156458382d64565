using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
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

    /// <summary>Where the win panel's reward coin sits, from the canvas centre; the flying coins start there.</summary>
    private static readonly Vector2 EndPanelCenter = new(0f, 20f);
    private static readonly Vector2 RewardCoinOnPanel = new(-90f, -10f);

    /// <summary>
    /// The start screen's lower half, from the bottom of the canvas: the hand stands just above the upgrade
    /// card (its lowest edge near 1295 px from the top at 1080×1920), then PLAY; neither may cover the hand.
    /// </summary>
    private static readonly Vector2 UpgradeCardPosition = new(0f, 518f);
    private static readonly Vector2 UpgradeCardSize = new(800f, 180f);
    private static readonly Vector2 PlayButtonPosition = new(0f, 310f);
    private static readonly Vector2 PlayButtonSize = new(600f, 150f);

    /// <summary>The screens and the UI manager, from the checked <paramref name="content"/> (the cycle's length, the shop's prices).</summary>
    public static UIManager Build(World world, LoadedContent content)
    {
        var canvasRt = RectTransform.Create(world, "Canvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var root = canvasRt.Transform;
        var sprites = world.Sprites;

        // Start screen: the level title, the trophy road, a hint, the upgrade card and the play button.
        var titleRt = UiFactory.Rect(world, "LevelTitle", root, UiFactory.Top, new Vector2(0f, -230f), new Vector2(1000f, 150f));
        var titleText = UiFactory.Text(titleRt, "Level 1", 110f, Color.White, bold: true).OnTrack(6f);
        var plate = UiFactory.Rect(world, "LevelNamePlate", titleRt.Transform, UiFactory.Bottom, new Vector2(0f, -30f), new Vector2(600f, 78f));
        UiFactory.Image(plate, sprites.Get("pill"), new Color(Ink.R, Ink.G, Ink.B, 0.55f));
        var nameRt = UiFactory.Rect(world, "LevelName", titleRt.Transform, UiFactory.Bottom, new Vector2(0f, -30f), new Vector2(1000f, 70f));
        var nameText = UiFactory.Text(nameRt, "", 50f, new Color(1f, 0.93f, 0.7f), bold: true);
        nameText.MinFontSize = 30f; // a title from content may be long
        var title = titleRt.GameObject.AddComponent<UILevelTitle>();
        title.titleText = titleText;
        title.prefix = "Level";
        title._levelNameText = nameText;
        title._levelNamePlate = plate;

        var startRt = UiFactory.Stretch(world, "StartScreen", root);
        var start = startRt.GameObject.AddComponent<UIElement>();
        var hintRt = UiFactory.Rect(world, "Hint", startRt.Transform, UiFactory.Top, new Vector2(0f, -590f), new Vector2(960f, 70f));
        UiFactory.Text(hintRt, "Match colour or number. Never +2 or +4!", 42f, Color.White, bold: true).OnTrack();
        var play = UiFactory.Button(world, StartButtonName, startRt.Transform, UiFactory.Bottom, PlayButtonPosition, PlayButtonSize,
            sprites.Get("button"), Play, "PLAY", 84f, () => UIManager.Instance?.OnStartGameClick());
        play.IsDefault = true;
        UIKeyHint.Add(world, play);

        SettingsPanelUi.BuildGear(world, startRt.Transform);

        var shop = BuildUpgradeShop(world, root, content.Shop.Prices ?? []);

        // Action phase: the progress bar and its text.
        var progressRt = UiFactory.Rect(world, "Progress", root, UiFactory.Top, new Vector2(0f, -250f), new Vector2(780f, 150f));
        var barRt = UiFactory.Rect(world, "Bar", progressRt.Transform, UiFactory.Top, new Vector2(0f, -30f), new Vector2(760f, 52f));
        UiFactory.Image(barRt, sprites.Get("bar_back"), new Color(0f, 0f, 0f, 0.35f));
        var fillArea = UiFactory.Stretch(world, "FillArea", barRt.Transform, 6f);
        var fill = RectTransform.Create(world, "Fill", fillArea.Transform);
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        UiFactory.Image(fill, sprites.Get("bar_fill"), Gold);
        var slider = barRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var progressText = UiFactory.Text(UiFactory.Rect(world, "Text", progressRt.Transform, UiFactory.Bottom, new Vector2(0f, 30f), new Vector2(760f, 70f)),
            "", 48f, Color.White, bold: true).OnTrack();
        var progress = progressRt.GameObject.AddComponent<UIProgress>();
        progress._slider = slider;
        progress._text = progressText;

        // Win and lose screens: a dimmed backdrop, a panel, a headline and one button.
        var winParts = BuildEndScreen<UIWinScreen>(world, root, "WinScreen", "LEVEL CLEAR!", "Every card played. Nice hands!", Gold,
            NextButtonName, "NEXT", Play, () => UIManager.Instance?.OnEndScreenBtnClick(true));
        var loseParts = BuildEndScreen<UILoseScreen>(world, root, "LoseScreen", "SO CLOSE!", "Cards left at the finish line.", Retry,
            RetryButtonName, "TRY AGAIN", Retry, () => UIManager.Instance?.OnRetryBtnClick());
        var lose = loseParts.Element;
        lose._animator = loseParts.Animator;
        lose._textHeadline = loseParts.Headline;
        lose._textLine = loseParts.Line;
        var best = UiFactory.Rect(world, "Best", loseParts.Panel.Transform, UiFactory.Center, new Vector2(0f, -10f), new Vector2(780f, 80f));
        lose._textBest = UiFactory.Text(best, "", 42f, lose._bestColor, bold: true);

        var reward = BuildCycleReward(world);

        // The trophy road stays in view on the win screen, so it draws over the backdrop.
        var road = BuildTrophyRoad(world, root, LevelsInCycle(content));

        // Coins, top right, in every state.
        var coinsRt = UiFactory.Rect(world, "Coins", root, UiFactory.TopRight, new Vector2(-190f, -90f), new Vector2(300f, 100f));
        UiFactory.Image(coinsRt, sprites.Get("pill"), new Color(0f, 0f, 0f, 0.35f));
        var coinIcon = UiFactory.Rect(world, "CoinIcon", coinsRt.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(80f, 80f));
        UiFactory.Image(coinIcon, sprites.Get("coin"), Color.White);
        var coinsText = UiFactory.Text(UiFactory.Rect(world, "Count", coinsRt.Transform, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(190f, 90f)),
            "0", 58f, Color.White, TextAlignment.MiddleRight, bold: true);
        coinsText.MinFontSize = 34f; // a balance of many digits
        var coins = coinsRt.GameObject.AddComponent<UICoins>();
        coins._textCoinsCnt = coinsText;

        var win = winParts.Element;
        win._animator = winParts.Animator;
        win._btnCollect = winParts.Button.GameObject;
        win._canvas = canvasRt.GameObject;
        win._coinTemplate = CoinTemplate(EndPanelCenter + RewardCoinOnPanel);
        win._needPos = coinIcon.Transform;
        win._coinsSpeeds = new Vector2(700f, 1100f);
        win._textReward = BuildReward(world, winParts.Panel);
        var collectAnimator = winParts.Button.GameObject.AddComponent<Animator>();
        var collectController = new AnimatorController("CollectButton");
        collectController.AddState("ShowPanel", new AnimationClip("ShowPanel", 0.35f)
            .Scale("", (0f, new Vector3(0.6f, 0.6f, 1f)), (0.22f, new Vector3(1.08f, 1.08f, 1f)), (0.35f, Vector3.One)));
        collectAnimator.Controller = collectController;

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

    private readonly record struct EndScreen<T>(T Element, RectTransform Panel, Button Button, Animator Animator, Text Headline, Text Line) where T : UIElement;

    private static EndScreen<T> BuildEndScreen<T>(World world, Transform root, string name, string headline, string line, Color accent,
        string buttonName, string buttonLabel, Color buttonColor, Action onClick) where T : UIElement, new()
    {
        var screenRt = UiFactory.Stretch(world, name, root);
        screenRt.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.55f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, EndPanelCenter, new Vector2(880f, 760f));
        UiFactory.Image(panel, world.Sprites.Get("panel"), Color.White);
        var head = UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -135f), new Vector2(820f, 150f));
        var headText = UiFactory.Text(head, headline, 100f, accent, bold: true);
        var sub = UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Top, new Vector2(0f, -240f), new Vector2(780f, 80f));
        var lineText = UiFactory.Text(sub, line, 46f, Ink);
        var button = UiFactory.Button(world, buttonName, panel.Transform, UiFactory.Bottom, new Vector2(0f, 140f), new Vector2(560f, 170f),
            world.Sprites.Get("button"), buttonColor, buttonLabel, 74f, onClick);
        button.IsDefault = true;
        UIKeyHint.Add(world, button);
        var element = screenRt.GameObject.AddComponent<T>();

        var animator = screenRt.GameObject.AddComponent<Animator>();
        var showPanel = new AnimationClip("ShowPanel", 0.45f)
            .Scale("Panel", (0f, new Vector3(0.7f, 0.7f, 1f)), (0.3f, new Vector3(1.05f, 1.05f, 1f)), (0.45f, Vector3.One))
            .Alpha("", (0f, 0f), (0.25f, 1f));
        var controller = new AnimatorController(name);
        controller.AddState("ShowPanel", showPanel);
        animator.Controller = controller;

        screenRt.GameObject.SetActive(false);
        return new EndScreen<T>(element, panel, button, animator, headText, lineText);
    }

    /// <summary>Over the screens and the sleeves button, under the pause and settings panels.</summary>
    public const int RewardCanvasSortingOrder = SleevesPanelUi.CanvasSortingOrder + 5;

    /// <summary>
    /// The cycle's reward on a panel of its own canvas, over the start screen: it springs open from small with a
    /// spin of light around it, rings keep swelling out behind it, and the buttons come in last.
    /// </summary>
    private static UICycleReward BuildCycleReward(World world)
    {
        var sprites = world.Sprites;
        var canvasRt = RectTransform.Create(world, "RewardCanvas");
        canvasRt.GameObject.AddComponent<Canvas>().SortingOrder = RewardCanvasSortingOrder;
        var rootRt = UiFactory.Stretch(world, "CycleReward", canvasRt.Transform);
        var screenRt = UiFactory.Stretch(world, "Screen", rootRt.Transform);
        screenRt.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.7f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, EndPanelCenter, new Vector2(900f, 1080f));
        UiFactory.Image(panel, sprites.Get("panel"), Color.White);
        var head = UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -110f), new Vector2(840f, 90f));
        var headText = UiFactory.Text(head, "CYCLE COMPLETE!", 60f, Gold, bold: true);
        var cycleName = UiFactory.Rect(world, "CycleName", panel.Transform, UiFactory.Top, new Vector2(0f, -190f), new Vector2(820f, 64f));
        var cycleText = UiFactory.Text(cycleName, "", 44f, new Color(Ink.R, Ink.G, Ink.B, 0.7f));
        cycleText.MinFontSize = 30f; // a name from content

        var stage = UiFactory.Rect(world, "Stage", panel.Transform, UiFactory.Center, new Vector2(0f, 60f), new Vector2(520f, 520f));
        var rays = UiFactory.Rect(world, "Rays", stage.Transform, UiFactory.Center, Vector2.Zero, new Vector2(580f, 580f));
        rays.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(rays, sprites.Get("rays"), new Color(Gold.R, Gold.G, Gold.B, 0.8f));
        var rings = UiFactory.Stretch(world, "Rings", stage.Transform);
        for (int i = 0; i < 2; i++)
        {
            var ring = UiFactory.Rect(world, "Ring" + (i + 1).ToString(CultureInfo.InvariantCulture), rings.Transform, UiFactory.Center, Vector2.Zero, new Vector2(420f, 420f));
            ring.GameObject.AddComponent<CanvasGroup>();
            UiFactory.Image(ring, sprites.Get("glow"), new Color(Gold.R, Gold.G, Gold.B, 0.6f));
        }
        var halo = UiFactory.Rect(world, "Halo", stage.Transform, UiFactory.Center, Vector2.Zero, new Vector2(400f, 400f));
        UiFactory.Image(halo, sprites.Get("glow"), new Color(1f, 0.93f, 0.6f, 1f));
        var rewardRt = UiFactory.Rect(world, "Reward", stage.Transform, UiFactory.Center, Vector2.Zero, new Vector2(300f, 300f));
        var rewardImage = UiFactory.Image(rewardRt, null, Color.White);
        rewardImage.PreserveAspect = true;

        var line = UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Bottom, new Vector2(0f, 315f), new Vector2(820f, 130f));
        var lineText = UiFactory.Text(line, "", 44f, Ink, bold: true);
        var element = rootRt.GameObject.AddComponent<UICycleReward>();
        var wear = UiFactory.Button(world, WearButtonName, panel.Transform, UiFactory.Bottom, new Vector2(-210f, 140f), new Vector2(380f, 150f),
            sprites.Get("button"), Play, "WEAR IT", 60f, element.Wear);
        UIKeyHint.Add(world, wear);
        var button = UiFactory.Button(world, ContinueButtonName, panel.Transform, UiFactory.Bottom, new Vector2(0f, 140f), new Vector2(560f, 150f),
            sprites.Get("button"), Play, "CONTINUE", 60f, element.Continue);
        button.IsDefault = true;
        button.IsCancel = true;
        UIKeyHint.Add(world, button);

        element._screen = screenRt.GameObject;
        element._rewardImage = rewardImage;
        element._textHeadline = headText;
        element._textLine = lineText;
        element._textCycle = cycleText;
        element._btnWear = wear;
        element._btnContinue = button;
        element._textContinue = button.GetComponentInChildren<Text>();
        element._continueRect = RectTransform.Ensure(button.GameObject);
        element._continueImage = button.TargetGraphic as Image;
        element._continueColor = Play;

        // The opening: the panel comes in, then the reward springs out of a flash of light, then the buttons.
        var open = new AnimationClip("OpenReward", 1.3f)
            .Alpha("", (0f, 0f), (0.2f, 1f))
            .Scale("Panel", (0f, new Vector3(0.8f, 0.8f, 1f)), (0.25f, new Vector3(1.03f, 1.03f, 1f)), (0.35f, Vector3.One))
            .Scale("Panel/Stage/Reward", (0f, new Vector3(0.05f, 0.05f, 1f)), (0.35f, new Vector3(0.05f, 0.05f, 1f)),
                (0.7f, new Vector3(1.3f, 1.3f, 1f)), (0.85f, new Vector3(0.92f, 0.92f, 1f)), (1f, Vector3.One))
            .Scale("Panel/Stage/Halo", (0f, Vector3.Zero), (0.35f, Vector3.Zero), (0.55f, new Vector3(1.5f, 1.5f, 1f)), (1f, Vector3.One))
            .Scale("Panel/Stage/Rays", (0f, Vector3.Zero), (0.4f, Vector3.Zero), (0.75f, new Vector3(1.15f, 1.15f, 1f)), (1f, Vector3.One))
            .Scale("Panel/" + ContinueButtonName, (0f, Vector3.Zero), (1f, Vector3.Zero), (1.18f, new Vector3(1.08f, 1.08f, 1f)), (1.3f, Vector3.One))
            .Scale("Panel/" + WearButtonName, (0f, Vector3.Zero), (1f, Vector3.Zero), (1.18f, new Vector3(1.08f, 1.08f, 1f)), (1.3f, Vector3.One));
        var controller = new AnimatorController("CycleReward");
        controller.AddState("OpenReward", open);
        var animator = screenRt.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        element._animator = animator;

        // Two rings half a beat apart, each swelling out of the halo and fading.
        var swell = new AnimationClip("Swell", 1.6f, loop: true)
            .Alpha("Rays", (0f, 1f), (0.8f, 0.55f), (1.6f, 1f))
            .Scale("Rings/Ring1", (0f, new Vector3(0.8f, 0.8f, 1f)), (1.6f, new Vector3(1.45f, 1.45f, 1f)))
            .Alpha("Rings/Ring1", (0f, 1f), (1.6f, 0f))
            .Scale("Rings/Ring2", (0f, new Vector3(1.12f, 1.12f, 1f)), (0.8f, new Vector3(1.45f, 1.45f, 1f)), (0.81f, new Vector3(0.8f, 0.8f, 1f)), (1.6f, new Vector3(1.12f, 1.12f, 1f)))
            .Alpha("Rings/Ring2", (0f, 0.5f), (0.8f, 0f), (0.81f, 1f), (1.6f, 0.5f));
        var glow = stage.GameObject.AddComponent<AnimationPlayer>();
        glow.Clip = swell;
        glow.PlayOnStart = false;
        element._glow = glow;

        screenRt.GameObject.SetActive(false);
        rootRt.GameObject.SetActive(false);
        return element;
    }

    /// <summary>The reward line of the win panel: a coin and the coins the level gives.</summary>
    private static Text BuildReward(World world, RectTransform panel)
    {
        var coin = UiFactory.Rect(world, "RewardCoin", panel.Transform, UiFactory.Center, RewardCoinOnPanel, new Vector2(120f, 120f));
        UiFactory.Image(coin, world.Sprites.Get("coin"), Color.White);
        var amount = UiFactory.Rect(world, "Reward", panel.Transform, UiFactory.Center, RewardCoinOnPanel + new Vector2(180f, 0f), new Vector2(220f, 130f));
        return UiFactory.Text(amount, "+0", 96f, Gold, TextAlignment.MiddleLeft, bold: true);
    }

    private static Template CoinTemplate(Vector2 startOnCanvas) => new("FlyingCoin", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(UiFactory.Center, UiFactory.Center);
        rt.Pivot = UiFactory.Center;
        rt.AnchoredPosition = startOnCanvas;
        rt.SizeDelta = new Vector2(90f, 90f);
        UiFactory.Image(rt, go.World.Sprites.Get("coin"), Color.White);
    });

    /// <summary>
    /// The upgrade card: the trophy that grows with the upgrade's level, its name, its level "L/N", and a buy
    /// button with the price on a coin. The button shows green while affordable and grey while not; a gold MAX plate covers it at the end.
    /// </summary>
    internal static UIUpgrade BuildUpgradeShop(World world, Transform parent, IReadOnlyList<int> prices)
    {
        var sprites = world.Sprites;
        var card = UiFactory.Rect(world, "Upgrade: trophy", parent, UiFactory.Bottom, UpgradeCardPosition, UpgradeCardSize);
        // The card takes presses, so a drag that starts on it does not steer the hand behind it.
        UiFactory.Image(card, sprites.Get("panel"), new Color(1f, 1f, 1f, 0.95f), raycastTarget: true);
        // The upgrade is a trophy of the player's own: it grows and brightens with each level, and shines at the last.
        var icon = UiFactory.Rect(world, "Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(150f, 150f));
        var shine = UiFactory.Rect(world, "Shine", icon.Transform, UiFactory.Center, Vector2.Zero, new Vector2(190f, 190f));
        UiFactory.Image(shine, sprites.Get("glow"), new Color(Gold.R, Gold.G, Gold.B, 0.9f));
        shine.GameObject.SetActive(false);
        var look = UiFactory.Rect(world, "Trophy", icon.Transform, UiFactory.Center, Vector2.Zero, new Vector2(150f, 150f));
        var lookImage = UiFactory.Image(look, sprites.Get("reward_trophy"), Color.White);
        lookImage.PreserveAspect = true;
        // The name keeps clear of the buy button at the card's right (from 490).
        var name = UiFactory.Rect(world, "Name", card.Transform, new Vector2(0f, 0.5f), new Vector2(320f, 38f), new Vector2(300f, 64f));
        UiFactory.Text(name, "Trophy", 50f, Ink, TextAlignment.MiddleLeft, bold: true).MinFontSize = 40f;
        var levelPill = UiFactory.Rect(world, "Level", card.Transform, new Vector2(0f, 0.5f), new Vector2(250f, -42f), new Vector2(150f, 60f));
        UiFactory.Image(levelPill, sprites.Get("pill"), new Color(Ink.R, Ink.G, Ink.B, 0.14f));
        var levelText = UiFactory.Text(UiFactory.Stretch(world, "Text", levelPill.Transform), "0/0", 40f, Ink, bold: true);

        var buttonRt = UiFactory.Rect(world, UpgradeButtonName, card.Transform, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(280f, 130f));
        var hit = UiFactory.Image(buttonRt, null, new Color(1f, 1f, 1f, 0f), raycastTarget: true);
        var button = buttonRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var affordable = UiFactory.Stretch(world, "Affordable", buttonRt.Transform);
        UiFactory.Image(affordable, sprites.Get("button"), Play);
        var grey = UiFactory.Stretch(world, "Grey", buttonRt.Transform);
        UiFactory.Image(grey, sprites.Get("button"), Grey);
        var coin = UiFactory.Rect(world, "Coin", buttonRt.Transform, UiFactory.Center, new Vector2(-70f, 0f), new Vector2(64f, 64f));
        UiFactory.Image(coin, sprites.Get("coin"), Color.White);
        var price = UiFactory.Text(UiFactory.Rect(world, "Price", buttonRt.Transform, UiFactory.Center, new Vector2(36f, 0f), new Vector2(150f, 80f)),
            "0", 54f, Color.White, bold: true);

        var max = UiFactory.Rect(world, "Max", card.Transform, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(280f, 130f));
        UiFactory.Image(max, sprites.Get("button"), Gold);
        UiFactory.Text(UiFactory.Stretch(world, "Label", max.Transform), "MAX", 60f, Ink, bold: true);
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

    /// <summary>
    /// One disc per level of the cycle on a thin line, then the cycle's reward. Passed levels are gold discs
    /// with their number in ink, the current one a larger bright disc with its number, those ahead dim discs.
    /// </summary>
    internal static UITrophyRoad BuildTrophyRoad(World world, Transform parent, int slots)
    {
        var sprites = world.Sprites;
        var disc = sprites.Get("count_badge");
        var roadRt = UiFactory.Rect(world, "TrophyRoad", parent, UiFactory.Top, new Vector2(0f, -430f), new Vector2(880f, 170f));
        const float span = 720f;
        float spacing = span / slots;
        float X(int i) => -span / 2f + i * spacing;

        var line = UiFactory.Rect(world, "Line", roadRt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(span, 10f));
        UiFactory.Image(line, null, new Color(1f, 1f, 1f, 0.55f));

        var road = roadRt.GameObject.AddComponent<UITrophyRoad>();
        for (int i = 0; i < slots; i++)
        {
            var slot = UiFactory.Rect(world, "Slot" + (i + 1).ToString(CultureInfo.InvariantCulture), roadRt.Transform, UiFactory.Center,
                new Vector2(X(i), 0f), new Vector2(130f, 130f));

            var passed = UiFactory.Rect(world, "Passed", slot.Transform, UiFactory.Center, Vector2.Zero, new Vector2(84f, 84f));
            UiFactory.Image(passed, disc, Gold);
            UiFactory.Text(UiFactory.Stretch(world, "Number", passed.Transform), (i + 1).ToString(CultureInfo.InvariantCulture), 44f, Ink, bold: true);

            var current = UiFactory.Rect(world, "Current", slot.Transform, UiFactory.Center, Vector2.Zero, new Vector2(118f, 118f));
            UiFactory.Image(current, disc, Color.White);
            var inner = UiFactory.Rect(world, "Inner", current.Transform, UiFactory.Center, Vector2.Zero, new Vector2(96f, 96f));
            UiFactory.Image(inner, disc, Play);
            UiFactory.Text(UiFactory.Stretch(world, "Number", inner.Transform), (i + 1).ToString(CultureInfo.InvariantCulture), 56f, Color.White, bold: true);

            var ahead = UiFactory.Rect(world, "Ahead", slot.Transform, UiFactory.Center, Vector2.Zero, new Vector2(70f, 70f));
            UiFactory.Image(ahead, disc, new Color(1f, 1f, 1f, 0.35f));

            road._listLevels.Add(new RoadLevelState { _complete = passed.GameObject, _current = current.GameObject, _next = ahead.GameObject });
        }

        var glow = UiFactory.Rect(world, "RewardGlow", roadRt.Transform, UiFactory.Center, new Vector2(X(slots), 0f), new Vector2(170f, 170f));
        UiFactory.Image(glow, disc, new Color(Gold.R, Gold.G, Gold.B, 0.35f));
        var reward = UiFactory.Rect(world, "Reward", roadRt.Transform, UiFactory.Center, new Vector2(X(slots), 0f), new Vector2(140f, 140f));
        var rewardImage = UiFactory.Image(reward, null, Color.White);
        rewardImage.PreserveAspect = true;
        road._futureReward = rewardImage;
        return road;
    }

}
