/*
 * Builds the game scene's interface in code: one canvas holding the coin counter, start screen,
 * progress bar and the two end screens. Build creates the elements first and the UIManager last,
 * then gives the manager one entry per UI state listing the elements that belong to it.
 * BuildEndScreen makes the shared layout of the win and lose screens. Button handlers look up
 * UIManager.Instance when pressed, so they can be wired before the manager exists.
 */
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>The screens of the game scene, laid out on a 1080×1920 portrait canvas, and their state entries.</summary>
public static class GameUi
{
    public static readonly Color Ink = new(0.13f, 0.12f, 0.22f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    public static readonly Color Play = new(0.2f, 0.74f, 0.42f);
    public static readonly Color Retry = new(0.93f, 0.42f, 0.26f);

    /// <summary>Named buttons, so the autoplay bot and tests press them the way a player does.</summary>
    public const string StartButtonName = "StartButton";
    public const string NextButtonName = "NextButton";
    public const string RetryButtonName = "RetryButton";

    /// <summary>
    /// Elements are created before the state entries that refer to them, and sprites come from the
    /// shared library in GameContent. The returned manager holds the finished entries.
    /// </summary>
    public static UIManager Build(World world)
    {
        var canvasRt = RectTransform.Create(world, "Canvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var root = canvasRt.Transform;
        var sprites = GameContent.Sprites;

        // Coins, top right, in every state.
        var coinsRt = UiFactory.Rect(world, "Coins", root, UiFactory.TopRight, new Vector2(-190f, -90f), new Vector2(300f, 100f));
        UiFactory.Image(coinsRt, sprites.Get("pill"), new Color(0f, 0f, 0f, 0.35f));
        var coinIcon = UiFactory.Rect(world, "CoinIcon", coinsRt.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(80f, 80f));
        UiFactory.Image(coinIcon, sprites.Get("coin"), Color.White);
        var coinsText = UiFactory.Text(UiFactory.Rect(world, "Count", coinsRt.Transform, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(190f, 90f)),
            "0", 58f, Color.White, TextAlignment.MiddleRight, bold: true);
        // The component sits on the counter's root object and is handed its text directly; the
        // same instance is then listed in all four state entries.
        var coins = coinsRt.GameObject.AddComponent<UICoins>();
        coins._textCoinsCnt = coinsText;

        // Start screen: the level title, a hint and the play button.
        var startRt = UiFactory.Stretch(world, "StartScreen", root);
        var start = startRt.GameObject.AddComponent<UIElement>();
        // Parented to the canvas root and not to the start screen, so the title is an element of
        // its own and has to be listed beside the start screen in the Start entry.
        var titleRt = UiFactory.Rect(world, "LevelTitle", root, UiFactory.Top, new Vector2(0f, -300f), new Vector2(1000f, 160f));
        var titleText = UiFactory.Text(titleRt, "Level 1", 110f, Color.White, bold: true);
        var title = titleRt.GameObject.AddComponent<UILevelTitle>();
        title.titleText = titleText;
        title.prefix = "Level";
        var hintRt = UiFactory.Rect(world, "Hint", startRt.Transform, UiFactory.Top, new Vector2(0f, -430f), new Vector2(960f, 80f));
        UiFactory.Text(hintRt, "Same colour or same number: play it!", 46f, new Color(1f, 1f, 1f, 0.92f));
        // The handler reads the manager at the moment of the click; without one the press does
        // nothing.
        UiFactory.Button(world, StartButtonName, startRt.Transform, UiFactory.Bottom, new Vector2(0f, 380f), new Vector2(600f, 180f),
            sprites.Get("button"), Play, "PLAY", 84f, () => UIManager.Instance?.OnStartGameClick());

        // Action phase: the progress bar and its text.
        var progressRt = UiFactory.Rect(world, "Progress", root, UiFactory.Top, new Vector2(0f, -250f), new Vector2(780f, 150f));
        var barRt = UiFactory.Rect(world, "Bar", progressRt.Transform, UiFactory.Top, new Vector2(0f, -30f), new Vector2(760f, 52f));
        UiFactory.Image(barRt, sprites.Get("bar_back"), new Color(0f, 0f, 0f, 0.35f));
        var fillArea = UiFactory.Stretch(world, "FillArea", barRt.Transform, 6f);
        var fill = RectTransform.Create(world, "Fill", fillArea.Transform);
        // Both anchors lie on the left edge and span the full height. With the zero offsets below,
        // the fill starts with no width, and it is handed to the slider as its fill rectangle.
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        UiFactory.Image(fill, sprites.Get("bar_fill"), Gold);
        var slider = barRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var progressText = UiFactory.Text(UiFactory.Rect(world, "Text", progressRt.Transform, UiFactory.Bottom, new Vector2(0f, 30f), new Vector2(760f, 70f)),
            "", 48f, Color.White, bold: true);
        // Sits on the parent of both bar and text, so one element in the ActionPhase entry covers
        // the two.
        var progress = progressRt.GameObject.AddComponent<UIProgress>();
        progress._slider = slider;
        progress._text = progressText;

        // Win and lose screens: a dimmed backdrop, a panel, a headline and one button.
        var win = BuildEndScreen<UIElement>(world, root, "WinScreen", "LEVEL CLEAR!", "Every card played. Nice hands!", Gold,
            NextButtonName, "NEXT", Play, () => UIManager.Instance?.OnEndScreenBtnClick(true), out _);
        // Uses its own element type because it needs an animator, set below. The panel path handed
        // back tells the clip which child to scale.
        var lose = BuildEndScreen<UILoseScreen>(world, root, "LoseScreen", "SO CLOSE!", "Cards left at the finish line.", Retry,
            RetryButtonName, "TRY AGAIN", Retry, () => UIManager.Instance?.OnEndScreenBtnClick(false), out var losePanel);
        var loseAnimator = lose.GameObject.AddComponent<Animator>();
        // The panel grows from 0.7 to 1.05 of its size by 0.3 seconds and settles at 1 by 0.45,
        // while the whole screen fades in over the first 0.25. The empty path stands for the
        // object carrying the animator, the panel path for its child.
        var showPanel = new AnimationClip("ShowPanel", 0.45f)
            .Scale(losePanel, (0f, new Vector3(0.7f, 0.7f, 1f)), (0.3f, new Vector3(1.05f, 1.05f, 1f)), (0.45f, Vector3.One))
            .Alpha("", (0f, 0f), (0.25f, 1f));
        var controller = new AnimatorController("LoseScreen");
        controller.AddState("ShowPanel", showPanel);
        loseAnimator.Controller = controller;
        lose._animator = loseAnimator;

        var managerGo = world.CreateObject("UIManager");
        var manager = managerGo.AddComponent<UIManager>();
        // The title appears only in this entry, while the coins are repeated in each one because
        // they stay visible in every state.
        manager._stateViews.Add(new UIStateViewData(UIState.Start, title, start, coins));
        manager._stateViews.Add(new UIStateViewData(UIState.ActionPhase, progress, coins));
        manager._stateViews.Add(new UIStateViewData(UIState.Lose, lose, coins));
        manager._stateViews.Add(new UIStateViewData(UIState.Finish, win, coins));
        return manager;
    }

    /// <summary>
    /// Builds a full-size screen with a dimmed backdrop, a panel, two texts and one button, and
    /// puts a component of type T on its root. The caller chooses T, so extra parts such as the
    /// lose screen's animator are added afterwards.
    /// </summary>
    private static T BuildEndScreen<T>(World world, Transform root, string name, string headline, string line, Color accent,
        string buttonName, string buttonLabel, Color buttonColor, Action onClick, out string panelPath) where T : UIElement, new()
    {
        var screenRt = UiFactory.Stretch(world, name, root);
        // Gives the screen one alpha for all its children, which the lose screen's clip fades.
        screenRt.GameObject.AddComponent<CanvasGroup>();
        // Created before the panel so that it is drawn behind it. As a raycast target it takes
        // presses beside the panel, keeping them from elements underneath.
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.55f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, new Vector2(0f, 80f), new Vector2(880f, 760f));
        UiFactory.Image(panel, GameContent.Sprites.Get("panel"), Color.White);
        var head = UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -150f), new Vector2(820f, 150f));
        UiFactory.Text(head, headline, 100f, accent, bold: true);
        var sub = UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Center, new Vector2(0f, 20f), new Vector2(780f, 120f));
        UiFactory.Text(sub, line, 50f, Ink);
        UiFactory.Button(world, buttonName, panel.Transform, UiFactory.Bottom, new Vector2(0f, 140f), new Vector2(560f, 170f),
            GameContent.Sprites.Get("button"), buttonColor, buttonLabel, 74f, onClick);
        // Must equal the name given to the panel above, relative to the screen's root; if only one
        // is renamed, the lose clip no longer finds its target.
        panelPath = "Panel";
        var element = screenRt.GameObject.AddComponent<T>();
        // Both end screens start hidden, so neither covers the start screen. Build adds the lose
        // animator after this, to an object that is already inactive.
        screenRt.GameObject.SetActive(false);
        return element;
    }
}
