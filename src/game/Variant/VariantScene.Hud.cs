/*
 * Builds the canvas with its play-time readouts, the start and end panels, and the templates for
 * pop-ups and flying gems. Widgets are created from the top down through the Ui helpers, and only
 * then does UiHandler receive references to them, so a new widget must exist before the wiring
 * block at the end of BuildHud. During the run RaceTracker drives the progress bar, coins and
 * place through UiHandler, while TrackGem reaches the gem flight through
 * CollectibleVisualFeedback. The three panels start hidden.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

// The variant's HUD: the texts and counters over the track.
public static partial class VariantScene
{
    /// <summary>The dark ring round the texts that lie on the track (the same as the main game's; the variant shares no code with it).</summary>
    private static readonly Color TrackTextOutline = new(0.09f, 0.08f, 0.17f, 0.92f);

    private static UiHandler BuildHud(World world)
    {
        var canvasRt = RectTransform.Create(world, "HudCanvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        // Sizes and offsets below are in units of this portrait layout.
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        var root = canvasRt.Transform;
        var sprites = world.Sprites;
        var ink = new Color(0.16f, 0.13f, 0.3f);

        // Readouts used during play go under this layer. The panels hang on the root instead, so
        // hiding the HUD object does not hide them.
        var hudRt = Ui.Stretch(world, "HUD", root);
        var hud = hudRt.Transform;

        // Anchored to the top edge, so y is negative: the centre lies 70 below it and the panel
        // covers 30 to 110.
        var levelPanel = Ui.Rect(world, "LevelTextPanel", hud, new(0.5f, 1f), new(0f, -70f), new(600f, 80f));
        Ui.Text(levelPanel, "Card Dash", 56f, Color.White, bold: true);

        var barPanel = Ui.Rect(world, "ProgressBarPanel", hud, new(0.5f, 1f), new(0f, -150f), new(760f, 52f));
        Ui.Image(barPanel, sprites.Get("bar_back"), Color.White);
        // Six units smaller than the bar on every side, which leaves the back visible as a frame.
        var fill = Ui.Rect(world, "ProgressFill", barPanel.Transform, new(0.5f, 0.5f), Vector2.Zero, new(748f, 40f));
        var fillImage = Ui.Image(fill, sprites.Get("bar_fill"), new Color(0.45f, 0.85f, 0.4f));
        // Empty at the start; RaceTracker sends a value from 0 to 1 as the hand moves from start
        // to finish.
        fillImage.FillAmount = 0f;

        var place = Ui.Rect(world, "PlaceText", hud, new(0f, 1f), new(150f, -270f), new(240f, 120f));
        // Shown until RaceTracker sets a place. Its rule gives index 0 for at most one card left,
        // 1 for two or three and 2 for more, so the starting five give 2.
        var placeText = Ui.Text(place, "3rd", 84f, new Color(1f, 0.86f, 0.3f), bold: true);

        // The centre is 170 in from the right edge and the panel is 280 wide, leaving a margin of
        // 30.
        var coins = Ui.Rect(world, "CoinsPanel", hud, new(1f, 1f), new(-170f, -250f), new(280f, 96f));
        Ui.Image(coins, sprites.Get("pill"), new Color(1f, 1f, 1f, 0.9f));
        Ui.Image(Ui.Rect(world, "CoinIcon", coins.Transform, new(0f, 0.5f), new(52f, 0f), new(80f, 80f)), sprites.Get("coin"), Color.White);
        var coinsText = Ui.Text(Ui.Rect(world, "CoinsText", coins.Transform, new(0.5f, 0.5f), new(30f, 0f), new(170f, 80f)), "0", 54f, ink, bold: true);

        // Sits 110 below the coins panel; both are 96 high, so 14 units stay free between them.
        var gems = Ui.Rect(world, "GemsPanel", hud, new(1f, 1f), new(-170f, -360f), new(280f, 96f));
        Ui.Image(gems, sprites.Get("pill"), new Color(1f, 1f, 1f, 0.9f));
        // Kept in a variable because collected gems fly to this icon.
        var gemIcon = Ui.Rect(world, "GemIcon", gems.Transform, new(0f, 0.5f), new(52f, 0f), new(80f, 80f));
        Ui.Image(gemIcon, sprites.Get("reward_gem"), Color.White);
        var gemText = Ui.Text(Ui.Rect(world, "GemCountText", gems.Transform, new(0.5f, 0.5f), new(30f, 0f), new(170f, 80f)), "0", 54f, ink, bold: true);

        var counter = Ui.Rect(world, "CardCounterContainer", hud, new(0.5f, 0f), new(0f, 300f), new(190f, 190f));
        Ui.Image(counter, sprites.Get("count_badge"), Color.White);
        var counterText = Ui.Text(Ui.Rect(world, "CardCounter", counter.Transform, new(0.5f, 0.5f), Vector2.Zero, new(190f, 190f)), "0", 90f, Color.White, bold: true);
        // A marker without any graphic; only its transform is passed on, as the place where
        // pop-ups originate.
        var popUpOrigin = Ui.Rect(world, "PopUpOrigin", hud, new(0.5f, 0f), new(150f, 420f), new(10f, 10f));

        var other = Ui.Rect(world, "TextOther", hud, new(0.5f, 0f), new(0f, 130f), new(900f, 70f));
        var otherText = Ui.Text(other, "Match the colour or the number", 44f, new Color(1f, 1f, 1f, 0.85f));
        // It lies on the pale track: white alone hardly shows there.
        otherText.Outline = TrackTextOutline;
        otherText.OutlineWidth = 5f;

        // Anchored at 62% of the canvas height, which is about 1190 of 1920 units, so the panel
        // sits above the centre.
        var start = Ui.Rect(world, "PanelStart", root, new(0.5f, 0.62f), Vector2.Zero, new(860f, 300f));
        Ui.Image(start, sprites.Get("panel"), new Color(1f, 1f, 1f, 0.92f));
        Ui.Text(Ui.Rect(world, "StartText", start.Transform, new(0.5f, 0.5f), Vector2.Zero, new(780f, 240f)),
            "Drag to steer.\nTouch a card of the same colour or number to drop one.", 50f, ink);
        start.GameObject.SetActive(false);

        var complete = Ui.Rect(world, "PanelLevelCompleted", root, new(0.5f, 0.55f), Vector2.Zero, new(860f, 740f));
        Ui.Image(complete, sprites.Get("panel"), Color.White);
        Ui.Text(Ui.Rect(world, "Title", complete.Transform, new(0.5f, 1f), new(0f, -130f), new(780f, 130f)), "Level complete!", 86f, ink, bold: true);
        // A separate counter from the one in the HUD, with its own text reference in UiHandler.
        var coinsDone = Ui.Rect(world, "CoinsPanelLevelCompleted", complete.Transform, new(0.5f, 0.5f), new(0f, 20f), new(360f, 110f));
        Ui.Image(Ui.Rect(world, "CoinIcon", coinsDone.Transform, new(0f, 0.5f), new(60f, 0f), new(96f, 96f)), sprites.Get("coin"), Color.White);
        var coinsDoneText = Ui.Text(Ui.Rect(world, "CoinsText", coinsDone.Transform, new(0.5f, 0.5f), new(40f, 0f), new(240f, 100f)), "+0", 70f, ink, bold: true);
        var retry = Ui.Rect(world, "ButtonRetry", complete.Transform, new(0.5f, 0f), new(0f, 150f), new(520f, 156f));
        // Ui.Image switches raycasts off, so the button's picture has to switch them on again to
        // take a tap.
        Ui.Image(retry, sprites.Get("button"), new Color(0.45f, 0.8f, 0.35f)).RaycastTarget = true;
        var retryButton = retry.GameObject.AddComponent<Button>();
        Ui.Text(Ui.Rect(world, "Label", retry.Transform, new(0.5f, 0.5f), Vector2.Zero, new(500f, 140f)), "Play again", 64f, Color.White, bold: true);
        complete.GameObject.SetActive(false);

        var over = Ui.Rect(world, "PanelLevelGameOver", root, new(0.5f, 0.55f), Vector2.Zero, new(860f, 520f));
        Ui.Image(over, sprites.Get("panel"), Color.White);
        Ui.Text(Ui.Rect(world, "Title", over.Transform, new(0.5f, 1f), new(0f, -150f), new(780f, 130f)), "Game over", 90f, new Color(0.85f, 0.2f, 0.25f), bold: true);
        Ui.Text(Ui.Rect(world, "Reason", over.Transform, new(0.5f, 0.5f), new(0f, -60f), new(760f, 160f)), "Cards were left in your hand at the finish.", 50f, ink);
        over.GameObject.SetActive(false);

        // Recipe for one pop-up: a text that can rise and fade. The spawned object gets all its
        // components here, so nothing has to be added later.
        var popUp = new Template("PopUp", r =>
        {
            var rt = r.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(320f, 130f);
            // PopUpRise fades the pop-up through this group and reads its alpha to judge whether a
            // neighbour is still being read. Without it the text would rise but never fade.
            r.AddComponent<CanvasGroup>();
            var text = r.AddComponent<Text>();
            text.FontSize = 96f;
            text.Bold = true;
            // The ring the other texts on the track wear: the hand's pure colours alone vanish on the pale track.
            text.Outline = TrackTextOutline;
            text.OutlineWidth = 8f;
            r.AddComponent<PopUpText>().text = text;
            // One line equals the pop-up's own height, 130, in place of the default 120, so a
            // stacked pop-up clears the one below.
            r.AddComponent<PopUpRise>().lineUnits = rt.SizeDelta.Y;
            // Comes out switched off and must be activated to show; PopUpRise ignores inactive
            // siblings when it looks for a free line.
            r.SetActive(false);
        });

        var feedback = world.CreateObject("CollectibleFeedback", root).AddComponent<CollectibleVisualFeedback>();
        feedback.feedbackDuration = 0.6f;
        feedback.animationEase = Platform.Tweens.Ease.InOutQuad;
        // TrackGem looks for the Canvas component on this very object and gives up without any
        // effect if it finds none, so this must stay the canvas root.
        feedback.canvas = root;
        feedback.UIIconTransform = gemIcon;
        // The picture that travels; 90 units square, slightly larger than the 80-unit icon it
        // flies to.
        feedback.feedbackImageTemplate = new Template("FlyingGem", r =>
        {
            var rt = r.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(90f, 90f);
            r.AddComponent<Image>().Sprite = sprites.Get("reward_gem");
        });

        // A hidden coin picture, handed to UiHandler along with the coins panel as its
        // destination.
        var collectible = Ui.Rect(world, "CollectibleImage", root, new(0.5f, 0.5f), Vector2.Zero, new(90f, 90f));
        Ui.Image(collectible, sprites.Get("coin"), Color.White);
        collectible.GameObject.SetActive(false);

        // Every widget exists by now. Some fields take the component, others the transform or the
        // whole object, depending on the field's type.
        var handler = canvasRt.GameObject.AddComponent<UiHandler>();
        handler.cardCounter = counterText;
        handler.popUpTextOrigin = popUpOrigin.Transform;
        handler.cardCounterContainer = counter.GameObject;
        handler.popUpTextTemplate = popUp;
        handler.racePositionText = placeText;
        handler.collectibleImage = collectible.GameObject;
        handler.destinationTransform = coins;
        handler.gemCountText = gemText;
        handler.HUD = hudRt.GameObject;
        handler.progressBarFG = fillImage;
        handler.textCoins = coinsText;
        handler.textCoinsLevelCompleted = coinsDoneText;
        handler.textOther = otherText;
        handler.buttonRetry = retryButton;
        handler.panelLevelCompleted = complete.GameObject;
        handler.panelStart = start.GameObject;
        handler.panelLevelGameOver = over.GameObject;
        handler.panelCoins = coins.GameObject;
        handler.panelCoinsLevelCompleted = coinsDone.GameObject;
        handler.panelProgressBar = barPanel.GameObject;
        handler.panelTextLevel = levelPanel.GameObject;
        return handler;
    }

    /// <summary>Small layout helpers for the HUD (layout units are reference pixels, y up).</summary>
    private static class Ui
    {
        /// <summary>
        /// Places a fixed-size box. Both anchors are the same point, so the size does not follow
        /// the parent, and the centred pivot makes position the offset from anchor to box centre:
        /// anchor (1, 1) with (-170, -250) puts the centre 170 left of and 250 below the parent's
        /// top right corner.
        /// </summary>
        public static RectTransform Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rt = RectTransform.Create(world, name, parent);
            rt.SetAnchors(anchor, anchor);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
            return rt;
        }

        public static RectTransform Stretch(World world, string name, Transform parent)
        {
            var rt = RectTransform.Create(world, name, parent);
            rt.SetAnchors(Vector2.Zero, Vector2.One);
            // With the anchors on opposite corners, size is measured relative to the parent, so
            // zero means exactly as large.
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            return rt;
        }

        /// <summary>
        /// Adds a picture to an existing box; a white colour leaves the sprite untinted.
        /// </summary>
        public static Image Image(RectTransform rt, Sprite sprite, Color colour)
        {
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = colour;
            // Off by default so that decoration does not catch taps; a caller that needs input
            // turns it on through the returned image.
            image.RaycastTarget = false;
            return image;
        }

        /// <summary>
        /// Adds the text to the box's own object and returns it, so callers can add an outline or
        /// keep it for later updates.
        /// </summary>
        public static Text Text(RectTransform rt, string value, float size, Color colour, bool bold = false)
        {
            var text = rt.GameObject.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.Color = colour;
            text.Bold = bold;
            return text;
        }
    }
}
