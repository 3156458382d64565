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
/// The sleeves panel: a strip of card backs on the selection kit, one won by each cycle of levels finished.
/// Locked ones lie dim under a lock that names the cycle winning them and cannot be chosen; the chosen one
/// stands at 1.15× and is stored. It scrolls by drag, by the wheel, by the arrows at its ends (shown while
/// more lies that way) and with the keys and pad as the focus walks along it. A sleeve won since the game
/// started is marked NEW and brought into view, with an offer to wear it.
/// </summary>
internal sealed class UISleeves : UIElement
{
    public const float Spacing = 250f;

    internal SelectionGroupScrollRect? _strip;
    internal readonly List<SelectionButton> _buttons = new();
    internal readonly List<GameObject> _locks = new();
    /// <summary>"CYCLE 4" on each lock: the cycle whose finish wins the sleeve.</summary>
    internal readonly List<Text> _lockLabels = new();
    /// <summary>The NEW marks, by sleeve; none on the plain one, which is never won.</summary>
    internal readonly List<GameObject?> _newBadges = new();
    /// <summary>The arrows at the strip's ends: each shows while more of the strip lies beyond its end.</summary>
    internal GameObject? _cueLeft;
    internal GameObject? _cueRight;
    internal Text? _caption;
    internal GameObject? _panel;
    /// <summary>The skin button's animator, which holds the panel open while its show animation is the state.</summary>
    internal Animator? _skinAnimator;
    /// <summary>The sleeves unlocked when the game scene came up (or when last looked at); others are new.</summary>
    private readonly HashSet<int> _seen = new();
    private bool _seenTaken;
    private bool _announce;
    private int _bringIntoView = -1;
    // The design the caption last spoke of for the keys' focus: a focus moved onto another one speaks of it.
    private int _focusCaptioned = -1;
    private bool _focusNoted;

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
        TakeSeen();
        _strip?.Initialize();
        foreach (var b in _buttons) b.Initialize(_buttons);
        _panel?.SetActive(false);
    }

    public void Close()
    {
        ClosePanel();
        GameManager.Instance?.PlaySound(Platform.Audio.SoundCue.ButtonPressed);
    }

    private void TakeSeen()
    {
        if (_seenTaken || GameManager.Instance is not { } gm) return;
        _seenTaken = true;
        for (int i = 0; i < _buttons.Count; i++) if (gm.IsSleeveUnlocked(i)) _seen.Add(i);
    }

    /// <summary>Locks and selection as stored; a sleeve won since last time is announced, marked NEW and brought into view.</summary>
    public void Refresh()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        TakeSeen();
        int fresh = -1;
        for (int i = 0; i < _buttons.Count; i++)
        {
            bool open = gm.IsSleeveUnlocked(i);
            _buttons[i].isSelectable = open;
            _locks[i].SetActive(!open);
            if (i < _lockLabels.Count)
            {
                int cycle = gm.CycleWinning(i);
                _lockLabels[i].Say(t => open ? "" : cycle >= 0 ? t.Format(TextKeys.SleevesCycle, t.Number(cycle + 1)) : t.Get(TextKeys.SleevesLocked));
            }
            bool isNew = open && !_seen.Contains(i);
            if (i < _newBadges.Count) _newBadges[i]?.SetActive(isNew);
            if (isNew && fresh < 0) fresh = i;
        }
        int worn = gm.WornSleeve;
        if (!_buttons[worn].isSelected) _buttons[worn].Select();
        if (fresh >= 0 && fresh != worn)
        {
            _announce = true;
            _bringIntoView = fresh;
            _caption?.Say(TextKeys.SleevesNewCaption);
        }
        else Caption(worn);
        // Told once: the next opening treats them as known.
        for (int i = 0; i < _buttons.Count; i++) if (gm.IsSleeveUnlocked(i)) _seen.Add(i);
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
            gm.WearSleeve(index);
            if (index < _newBadges.Count) _newBadges[index]?.SetActive(false);
            Caption(index);
        }
        else if (!b.isSelectable) CaptionLocked(index);
    }

    private void CaptionLocked(int index)
    {
        if (_caption == null || GameManager.Instance is not { } gm) return;
        int cycle = gm.CycleWinning(index);
        _caption.Say(t => cycle >= 0 ? t.Format(TextKeys.SleevesWinBy, t.Number(cycle + 1)) : t.Get(TextKeys.SleevesNotWon));
    }

    /// <summary>
    /// A keyboard or pad player learns what a design is as the focus lands on it, as a tap would tell: how a locked
    /// one is won, the name of an open one. The caption the panel opened with stays until the focus moves.
    /// </summary>
    private void CaptionFocused(UINavigation nav)
    {
        int i = nav.FocusVisible && nav.Focused is { } focused ? _buttons.FindIndex(b => b.GameObject == focused.GameObject) : -1;
        if (i == _focusCaptioned && _focusNoted) return;
        bool opening = !_focusNoted;
        _focusNoted = true;
        _focusCaptioned = i;
        if (i < 0 || opening) return;
        if (_buttons[i].isSelectable) Caption(i);
        else CaptionLocked(i);
    }

    /// <summary>Moves the strip one sleeve along: -1 toward the start, +1 toward the end.</summary>
    public void Nudge(int direction)
    {
        if (_strip?.content == null) return;
        var content = _strip.content.Transform;
        content.LocalPosition = new Vector3(_strip.Clamp(content.LocalPosition.X - direction * Spacing), 0f, 0f);
        GameManager.Instance?.PlaySound(Platform.Audio.SoundCue.ButtonPressed);
    }

    private void Caption(int index)
    {
        bool worn = index == GameManager.Instance?.Settings.Sleeve;
        _caption?.Say(t => worn ? t.Format(TextKeys.SleevesWorn, t.Get(TextKeys.Sleeve(index))) : t.Get(TextKeys.Sleeve(index)));
    }

    protected override void Update()
    {
        if (!IsOpen || _strip?.content == null)
        {
            _focusNoted = false;
            return;
        }
        CaptionFocused(World.UI.Navigation);
        if (_announce)
        {
            // Once the panel is in: the text flies over the strip, where the player is looking.
            _announce = false;
            UIFlyText.Instance?.Play();
        }
        var content = _strip.content.Transform;
        float x = content.LocalPosition.X;
        if (_bringIntoView >= 0 && _bringIntoView < _buttons.Count)
        {
            // The new sleeve to the middle of the window, as far as the strip goes.
            x = -_buttons[_bringIntoView].Transform.LocalPosition.X;
            _bringIntoView = -1;
        }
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
        // The bounds: max lines the left edges up (the start), min the right edges (the end).
        float now = content.LocalPosition.X;
        _cueLeft?.SetActive(now < _strip.maxScrollCoordX - 1f);
        _cueRight?.SetActive(now > _strip.minScrollCoordX + 1f);
    }
}

/// <summary>Builds the sleeves panel and its opening button, which carries the skin button's animation.</summary>
internal static class SleevesPanelUi
{
    public const string OpenButtonName = "SleevesButton";
    public const string CloseButtonName = "SleevesDone";

    /// <summary>Over the screens, under the pause and settings panels.</summary>
    public const int CanvasSortingOrder = 20;

    /// <summary>The button at the start screen's left, and the panel it brings in with "SkinBtnShow"; an element of the start screen.</summary>
    public static UISleeves Build(World world)
    {
        var sprites = world.Sprites;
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
            TextKeys.SleevesHeadline, 92f, GameUi.Ink, bold: true).MinFontSize = 64f;
        UiFactory.Text(UiFactory.Rect(world, "Line", card.Transform, UiFactory.Top, new Vector2(0f, -200f), new Vector2(900f, 60f)),
            TextKeys.SleevesLine, 42f, new Color(0.35f, 0.34f, 0.45f)).MinFontSize = 36f;

        var viewport = UiFactory.Rect(world, "Viewport", card.Transform, UiFactory.Center, new Vector2(0f, 10f), new Vector2(900f, 440f));
        viewport.GameObject.AddComponent<RectMask>();
        float width = PlayerSettings.SleeveCount * UISleeves.Spacing + 60f;
        var content = UiFactory.Rect(world, "Content", viewport.Transform, new Vector2(0f, 0.5f), new Vector2(width / 2f, 0f), new Vector2(width, 440f));
        UiFactory.Image(content, null, new Color(1f, 1f, 1f, 0f), raycastTarget: true);
        var strip = viewport.GameObject.AddComponent<SelectionGroupScrollRect>();
        strip.content = content;
        strip.viewport = viewport;
        strip.scrollThreshold = 14f;

        var element = rootRt.GameObject.AddComponent<UISleeves>();
        element._strip = strip;
        element._panel = panelRt.GameObject;
        for (int i = 0; i < PlayerSettings.SleeveCount; i++)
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
            UiFactory.Image(UiFactory.Rect(world, "Lock", lockRt.Transform, UiFactory.Center, new Vector2(0f, 20f), new Vector2(110f, 110f)), sprites.Get("lock"), Color.White);
            var label = UiFactory.Text(UiFactory.Rect(world, "HowToUnlock", lockRt.Transform, UiFactory.Bottom, new Vector2(0f, 50f), new Vector2(180f, 50f)),
                "", 30f, Color.White, bold: true);
            element._locks.Add(lockRt.GameObject);
            element._lockLabels.Add(label);

            if (i == 0)
            {
                element._newBadges.Add(null);
                continue;
            }
            var badge = UiFactory.Rect(world, "New", rt.Transform, UiFactory.Top, new Vector2(0f, 4f), new Vector2(130f, 56f));
            UiFactory.Image(badge, sprites.Get("pill"), GameUi.Gold);
            UiFactory.Text(UiFactory.Stretch(world, "Label", badge.Transform), TextKeys.SleevesNew, 30f, GameUi.Ink, bold: true).MinFontSize = 24f;
            badge.GameObject.SetActive(false);
            element._newBadges.Add(badge.GameObject);
        }
        // Arrows over the strip's ends say it goes on, and step it along when pressed.
        element._cueLeft = Cue(world, card, viewport, "ScrollLeft", "<", -1, element);
        element._cueRight = Cue(world, card, viewport, "ScrollRight", ">", 1, element);
        element._caption = UiFactory.Text(UiFactory.Rect(world, "Caption", card.Transform, UiFactory.Bottom, new Vector2(0f, 250f), new Vector2(900f, 70f)),
            "", 44f, GameUi.Ink, bold: true);
        element._caption.MinFontSize = 34f;
        var done = UiFactory.Button(world, CloseButtonName, card.Transform, UiFactory.Bottom, new Vector2(0f, 120f), new Vector2(440f, 140f),
            sprites.Get("button"), GameUi.Play, TextKeys.SleevesDone, 66f, element.Close);
        done.IsDefault = true;
        done.IsCancel = true;

        // "Unlocked!" flies up over the strip when a design has been won since the panel last looked.
        var flyRt = UiFactory.Rect(world, "FlyText", card.Transform, UiFactory.Top, new Vector2(0f, -280f), new Vector2(900f, 90f));
        var fly = flyRt.GameObject.AddComponent<UIFlyText>();
        var flyingRt = UiFactory.Stretch(world, "Flying", flyRt.Transform);
        UiFactory.Text(flyingRt, TextKeys.SleevesUnlocked, 52f, GameUi.Gold, bold: true).OnTrack().MinFontSize = 40f;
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

    private static GameObject Cue(World world, RectTransform card, RectTransform viewport, string name, string glyph, int direction, UISleeves element)
    {
        float x = (viewport.SizeDelta.X * 0.5f - 20f) * direction;
        var rt = UiFactory.Rect(world, name, card.Transform, UiFactory.Center, new Vector2(x, viewport.AnchoredPosition.Y), new Vector2(84f, 132f));
        var back = UiFactory.Image(rt, world.Sprites.Get("pill"), GameUi.Gold, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(() => element.Nudge(direction));
        UiFactory.Text(UiFactory.Stretch(world, "Glyph", rt.Transform), glyph, 64f, GameUi.Ink, bold: true);
        return rt.GameObject;
    }
}
