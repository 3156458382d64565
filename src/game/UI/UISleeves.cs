using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.Input;
using Platform.Services;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The sleeves panel: a strip of card backs on the selection kit, one unlocked per level of the shop's upgrade.
/// Locked ones lie dim under a lock and cannot be chosen; the chosen one stands at 1.15× and is stored. It
/// scrolls by drag, by the wheel, and with the keys and pad as the focus walks along it.
/// </summary>
public sealed class UISleeves : UIElement
{
    public const float Spacing = 250f;

    public SelectionGroupScrollRect? _strip;
    public readonly List<SelectionButton> _buttons = new();
    public readonly List<GameObject> _locks = new();
    public Text? _caption;
    public GameObject? _panel;
    /// <summary>The skin button's animator, which holds the panel open while its show animation is the state.</summary>
    public Animator? _skinAnimator;
    private int _knownUnlocked = -1;
    private bool _announce;

    public bool IsOpen => _panel?.ActiveSelf == true && GameObject.ActiveSelf;

    private void ClosePanel()
    {
        _skinAnimator?.Play("Idle", 0, 0f);
        _panel?.SetActive(false);
    }

    public override void Hide()
    {
        ClosePanel();
        base.Hide();
    }

    // The panel is built open so its buttons wake (and take their base scale) with the start screen; it closes here.
    protected override void Start()
    {
        _strip?.Initialize();
        foreach (var b in _buttons) b.Initialize(_buttons);
        _panel?.SetActive(false);
    }

    public void Close()
    {
        ClosePanel();
        GameManager.Instance?.PlaySound(Platform.Audio.SoundCue.ButtonPressed);
    }

    /// <summary>Locks and selection as stored; a design unlocked since last time says so with the flying text.</summary>
    public void Refresh()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        int level = gm.UpgradeElement;
        for (int i = 0; i < _buttons.Count; i++)
        {
            bool open = PlayerSettings.IsSleeveUnlocked(i, level);
            _buttons[i].isSelectable = open;
            _locks[i].SetActive(!open);
        }
        int worn = gm.WornSleeve;
        if (!_buttons[worn].isSelected) _buttons[worn].Select();
        int unlocked = Math.Min(level, _buttons.Count - 1);
        if (_knownUnlocked >= 0 && unlocked > _knownUnlocked) _announce = true;
        _knownUnlocked = unlocked;
        Caption(worn);
    }

    /// <summary>The click of a design: chosen if it could be selected, else the caption says how to unlock it.</summary>
    public void OnPick(int index)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var b = _buttons[index];
        // A press that became a scroll chooses nothing; Enter or pad A on a focused design selects it here.
        if (b.isScrollingInitiated) return;
        if (b.isSelectable && !b.isSelected) b.Select();
        if (b.isSelected && b.isSelectable)
        {
            gm.Settings.Sleeve = index;
            Caption(index);
        }
        else if (!b.isSelectable && _caption != null)
            _caption.Value = $"Locked: card sleeve level {index.ToString(CultureInfo.InvariantCulture)} in the shop";
    }

    private void Caption(int index)
    {
        if (_caption != null) _caption.Value = SleevesPanelUi.Names[index] + (index == GameManager.Instance?.Settings.Sleeve ? " (worn)" : "");
    }

    protected override void Update()
    {
        if (!IsOpen || _strip?.content == null) return;
        if (_announce)
        {
            // Once the panel is in: the text flies over the strip, where the player is looking.
            _announce = false;
            UIFlyText.Instance?.Play();
        }
        var content = _strip.content.Transform;
        float x = content.LocalPosition.X;
        // The wheel and the focus of keys and pads move the strip; a drag is the strip's own.
        if (Input.Wheel != 0f) x -= Input.Wheel * Spacing;
        if (World.UI.Navigation.Focused is { } focused)
        {
            int i = _buttons.FindIndex(b => b.GameObject == focused.GameObject);
            if (i >= 0)
            {
                float centre = _buttons[i].Transform.LocalPosition.X + x;
                // The focused design stays clear of the ends, so the next one is in view and the keys can reach it.
                float half = MathF.Max(0f, (_strip.viewport?.Rect.Width ?? 0f) * 0.5f - Spacing * 1.5f);
                if (centre > half) x -= centre - half;
                else if (centre < -half) x += -half - centre;
            }
        }
        if (!_strip.isScrolling && x != content.LocalPosition.X) content.LocalPosition = new Vector3(_strip.Clamp(x), 0f, 0f);
    }
}

/// <summary>Builds the sleeves panel and its opening button, which carries the skin button's animation.</summary>
public static class SleevesPanelUi
{
    public const string OpenButtonName = "SleevesButton";
    public const string CloseButtonName = "SleevesDone";

    public static readonly string[] Names = ["Violet", "Ocean", "Forest", "Sunset", "Mint", "Royal", "Ember", "Midnight"];

    /// <summary>Over the screens, under the pause and settings panels.</summary>
    public const int CanvasSortingOrder = 20;

    /// <summary>The button at the start screen's left, and the panel it brings in with "SkinBtnShow"; an element of the start screen.</summary>
    public static UISleeves Build(World world)
    {
        var sprites = GameContent.Sprites;
        var canvasRt = RectTransform.Create(world, "SleevesCanvas");
        canvasRt.GameObject.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        var rootRt = UiFactory.Stretch(world, "Sleeves", canvasRt.Transform);
        var skin = rootRt.GameObject;

        var openRt = UiFactory.Rect(world, OpenButtonName, rootRt.Transform, UiFactory.TopLeft, new Vector2(100f, -240f), new Vector2(120f, 120f));
        var openBack = UiFactory.Image(openRt, sprites.Get("count_badge"), Color.White, raycastTarget: true);
        var open = openRt.GameObject.AddComponent<Button>();
        open.TargetGraphic = openBack;
        var icon = UiFactory.Rect(world, "Icon", openRt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(56f, 80f));
        UiFactory.Image(icon, sprites.Get("sleeve_0"), Color.White).PreserveAspect = true;

        var panelRt = UiFactory.Stretch(world, "Panel", rootRt.Transform);
        panelRt.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(UiFactory.Stretch(world, "Dim", panelRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.7f), raycastTarget: true);
        var card = UiFactory.Rect(world, "Card", panelRt.Transform, UiFactory.Center, new Vector2(0f, 40f), new Vector2(980f, 1000f));
        UiFactory.Image(card, sprites.Get("panel"), Color.White);
        UiFactory.Text(UiFactory.Rect(world, "Headline", card.Transform, UiFactory.Top, new Vector2(0f, -110f), new Vector2(900f, 130f)),
            "SLEEVES", 92f, GameUi.Ink, bold: true);
        UiFactory.Text(UiFactory.Rect(world, "Line", card.Transform, UiFactory.Top, new Vector2(0f, -200f), new Vector2(900f, 60f)),
            "Every card in your hand wears it.", 42f, new Color(0.35f, 0.34f, 0.45f));

        var viewport = UiFactory.Rect(world, "Viewport", card.Transform, UiFactory.Center, new Vector2(0f, 10f), new Vector2(900f, 440f));
        viewport.GameObject.AddComponent<RectMask>();
        float width = Names.Length * UISleeves.Spacing + 60f;
        var content = UiFactory.Rect(world, "Content", viewport.Transform, new Vector2(0f, 0.5f), new Vector2(width / 2f, 0f), new Vector2(width, 440f));
        UiFactory.Image(content, null, new Color(1f, 1f, 1f, 0f), raycastTarget: true);
        var strip = viewport.GameObject.AddComponent<SelectionGroupScrollRect>();
        strip.content = content;
        strip.viewport = viewport;
        strip.scrollThreshold = 14f;

        var element = rootRt.GameObject.AddComponent<UISleeves>();
        element._strip = strip;
        element._panel = panelRt.GameObject;
        for (int i = 0; i < Names.Length; i++)
        {
            int index = i;
            var rt = UiFactory.Rect(world, "Sleeve" + i.ToString(CultureInfo.InvariantCulture), content.Transform, new Vector2(0f, 0.5f),
                new Vector2(30f + UISleeves.Spacing * (i + 0.5f), 0f), new Vector2(200f, 292f));
            var image = UiFactory.Image(rt, sprites.Get(PlayerSettings.SleeveSprite(i)), Color.White, raycastTarget: true);
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => element.OnPick(index));
            var selection = rt.GameObject.AddComponent<SelectionButton>();
            selection._icon = image;
            selection._groupScrollRect = strip;
            selection.buttonIndex = i;
            element._buttons.Add(selection);

            var lockRt = UiFactory.Stretch(world, "Locked", rt.Transform);
            UiFactory.Image(lockRt, sprites.Get("pill"), new Color(0.08f, 0.07f, 0.14f, 0.62f));
            UiFactory.Image(UiFactory.Rect(world, "Lock", lockRt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(110f, 110f)), sprites.Get("lock"), Color.White);
            element._locks.Add(lockRt.GameObject);
        }
        element._caption = UiFactory.Text(UiFactory.Rect(world, "Caption", card.Transform, UiFactory.Bottom, new Vector2(0f, 250f), new Vector2(900f, 70f)),
            "", 48f, GameUi.Ink, bold: true);
        var done = UiFactory.Button(world, CloseButtonName, card.Transform, UiFactory.Bottom, new Vector2(0f, 120f), new Vector2(440f, 140f),
            sprites.Get("button"), GameUi.Play, "DONE", 66f, element.Close);
        done.IsDefault = true;
        done.IsCancel = true;

        // "Unlocked!" flies up over the strip when a design has been won since the panel last looked.
        var flyRt = UiFactory.Rect(world, "FlyText", card.Transform, UiFactory.Top, new Vector2(0f, -280f), new Vector2(900f, 90f));
        var fly = flyRt.GameObject.AddComponent<UIFlyText>();
        var flyingRt = UiFactory.Stretch(world, "Flying", flyRt.Transform);
        UiFactory.Text(flyingRt, "New sleeve unlocked!", 56f, GameUi.Gold, bold: true).OnTrack();
        var flyAnimator = flyingRt.GameObject.AddComponent<Animator>();
        var flyController = new AnimatorController("FlyText");
        flyController.AddState("Idle", new AnimationClip("Idle", 0.1f));
        flyController.AddState("FlyText", new AnimationClip("FlyText", 1.4f)
            .Position("", (0f, new Vector3(0f, -40f, 0f)), (1.4f, new Vector3(0f, 110f, 0f)))
            .Active("", (0f, true), (1.4f, false)));
        flyAnimator.Controller = flyController;
        fly._animator = flyAnimator;

        // The skin button's animation brings the panel in: it appears, fades up and springs to size.
        var skinAnimator = skin.AddComponent<Animator>();
        var controller = new AnimatorController("SkinButton");
        controller.AddState("Idle", new AnimationClip("Idle", 0.1f)); // the first state plays at start: a still one
        controller.AddState("SkinBtnShow", new AnimationClip("SkinBtnShow", 0.4f)
            .Active("Panel", (0f, true))
            .Alpha("Panel", (0f, 0f), (0.2f, 1f))
            .Scale("Panel/Card", (0f, new Vector3(0.75f, 0.75f, 1f)), (0.28f, new Vector3(1.04f, 1.04f, 1f)), (0.4f, Vector3.One)));
        skinAnimator.Controller = controller;
        element._skinAnimator = skinAnimator;
        var skinButton = skin.AddComponent<UIButtonSkin>();
        open.OnClick.AddListener(skinButton.OnBtnClick);
        open.OnClick.AddListener(element.Refresh);

        flyingRt.GameObject.SetActive(false);
        rootRt.GameObject.SetActive(false);
        return element;
    }
}
