using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>
/// The moment a cycle is finished, on the start screen of the next level (after the win's NEXT has set it up,
/// so the new cycle's sky is already behind it): the reward won opens on a panel over the screen. A sleeve is
/// offered to wear at once, on the hand waiting behind the panel. The win that ends the first season makes it
/// the season's moment. Only the first pass wins anything, so later passes go straight to the start screen.
/// </summary>
internal sealed class UICycleReward : UIElement
{
    /// <summary>The backdrop and panel, open only while a reward is shown; the element itself stays with the start screen.</summary>
    internal GameObject? _screen;
    public Animator? _animator;
    /// <summary>Rings of light that keep swelling behind the reward while the panel is up.</summary>
    internal AnimationPlayer? _glow;
    internal Image? _rewardImage;
    internal Text? _textHeadline;
    /// <summary>The cycle's name, or how many levels the season held.</summary>
    internal Text? _textCycle;
    /// <summary>"The Ocean sleeve is yours!"</summary>
    internal Text? _textLine;
    internal Button? _btnWear;
    internal Button? _btnContinue;
    internal Text? _textContinue;
    /// <summary>Where the continue button stands alone, and where it stands beside the wear button.</summary>
    internal RectTransform? _continueRect;
    /// <summary>The continue button's face: the main green alone, a quieter slate beside WEAR IT.</summary>
    internal Image? _continueImage;
    internal Color _continueColor = new(0.2f, 0.74f, 0.42f);
    internal Color _laterColor = new(0.36f, 0.4f, 0.56f);

    private int _sleeve;

    public bool IsOpen => _screen?.ActiveSelf == true && GameObject.ActiveInHierarchy;

    /// <summary>The sleeve the shown reward is, 0 for a picture only.</summary>
    public int Sleeve => _sleeve;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public override void Show()
    {
        base.Show();
        // During Show the state machine still reports the state it leaves: a reward is due only straight after a win.
        var gm = GameManager.Instance;
        bool afterWin = UIManager.Instance?.GetCurrentState() == UIState.Finish;
        if (gm == null || !afterWin || !Due(gm, out bool season, out bool cycle)) { _screen?.SetActive(false); return; }
        Open(gm, season, cycle);
    }

    /// <summary>A cycle of the first pass over the cycle list was just finished, or the first season was.</summary>
    private static bool Due(GameManager gm, out bool season, out bool cycle)
    {
        int n = gm.LevelNum;
        int perCycle = Math.Max(1, gm.LevelsInCycle);
        int cycles = gm._cyclesContainer?._cycles.Count ?? 0;
        season = gm._levelsContainer is { SeasonLength: > 0 } levels && n == levels.SeasonLength;
        cycle = n > 0 && n % perCycle == 0 && n / perCycle <= cycles;
        return season || cycle;
    }

    private void Open(GameManager gm, bool season, bool cycle)
    {
        _screen?.SetActive(true);
        // The level before this one closed the cycle whose reward this is; a season that ends inside a cycle wins no picture.
        var setup = cycle ? gm._cyclesContainer?.GetCycleSetup(gm.LevelNum - 1) : null;
        _sleeve = setup?.Sleeve ?? 0;
        if (_rewardImage != null)
        {
            _rewardImage.Sprite = setup?.FutureReward;
            _rewardImage.Enabled = setup?.FutureReward != null;
        }
        int levels = gm.LevelNum;
        _textHeadline?.Say(season ? TextKeys.RewardSeasonComplete : TextKeys.RewardCycleComplete);
        _textCycle?.Say(t => season ? t.Plural(TextKeys.RewardAllCleared, levels) : setup?.NameIn(t) ?? "");
        _textLine?.Say(t => (setup == null ? t.Get(TextKeys.RewardEveryLevel) : LineFor(setup, t)) + (season ? "\n" + t.Get(TextKeys.RewardBeginAgain) : ""));

        bool offer = _sleeve > 0 && gm.IsSleeveUnlocked(_sleeve) && gm.Settings.Sleeve != _sleeve;
        _btnWear?.GameObject.SetActive(offer);
        if (_btnWear != null) _btnWear.IsDefault = offer;
        if (_btnContinue != null) _btnContinue.IsDefault = !offer;
        _textContinue?.Say(offer ? TextKeys.RewardLater : TextKeys.RewardContinue);
        if (_continueImage != null) _continueImage.Color = offer ? _laterColor : _continueColor;
        if (_continueRect != null)
        {
            _continueRect.AnchoredPosition = new System.Numerics.Vector2(offer ? 210f : 0f, _continueRect.AnchoredPosition.Y);
            _continueRect.SizeDelta = new System.Numerics.Vector2(offer ? 380f : 560f, _continueRect.SizeDelta.Y);
        }
        _animator?.Play("OpenReward", 0, 0f);
        _glow?.Play();
        gm.PlaySound(SoundCue.RewardOpened);
    }

    /// <summary>Bound to WEAR IT: the won sleeve goes on the hand behind the panel, and the panel closes on it.</summary>
    public void Wear()
    {
        if (!IsOpen) return;
        GameManager.Instance?.WearSleeve(_sleeve);
        Close();
    }

    /// <summary>Bound to CONTINUE (LATER beside WEAR IT): the start screen is the player's again.</summary>
    public void Continue()
    {
        if (!IsOpen) return;
        Close();
    }

    private void Close()
    {
        _screen?.SetActive(false);
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
    }

    /// <summary>"The Ocean sleeve is yours!" for a sleeve, else the line of the reward picture ("The crown is yours!"), else a reward's.</summary>
    internal static string LineFor(Game.Scripts.Core.CycleSetup? setup, Platform.Languages.Localizer texts)
    {
        if (setup is { Sleeve: > 0 and < PlayerSettings.SleeveCount } s) return texts.Format(TextKeys.RewardSleeve, texts.Get(TextKeys.Sleeve(s.Sleeve)));
        return setup?.FutureReward?.Name == "reward_crown" ? texts.Get(TextKeys.RewardCrown) : texts.Get(TextKeys.RewardAny);
    }
}

/// <summary>The cycle reward's panel and its opening.</summary>
internal static class CycleRewardUi
{
    /// <summary>
    /// The cycle's reward on a panel of its own canvas, over the start screen: it springs open from small with a
    /// spin of light around it, rings keep swelling out behind it, and the buttons come in last.
    /// </summary>
    public static UICycleReward Build(World world)
    {
        var sprites = world.Sprites;
        var canvasRt = RectTransform.Create(world, "RewardCanvas");
        canvasRt.GameObject.AddComponent<Canvas>().SortingOrder = GameUi.RewardCanvasSortingOrder;
        var rootRt = UiFactory.Stretch(world, "CycleReward", canvasRt.Transform);
        var screenRt = UiFactory.Stretch(world, "Screen", rootRt.Transform);
        screenRt.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.7f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, GameUi.EndPanelCenter, new Vector2(900f, 1080f));
        UiFactory.Image(panel, sprites.Get("panel"), Color.White);
        var head = UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -110f), new Vector2(840f, 90f));
        var headText = UiFactory.Text(head, TextKeys.RewardCycleComplete, 60f, GameUi.Gold, bold: true);
        headText.MinFontSize = 44f;
        var cycleName = UiFactory.Rect(world, "CycleName", panel.Transform, UiFactory.Top, new Vector2(0f, -190f), new Vector2(820f, 64f));
        var cycleText = UiFactory.Text(cycleName, "", 44f, new Color(GameUi.Ink.R, GameUi.Ink.G, GameUi.Ink.B, 0.7f));
        cycleText.MinFontSize = 30f; // a name from content

        var stage = UiFactory.Rect(world, "Stage", panel.Transform, UiFactory.Center, new Vector2(0f, 60f), new Vector2(520f, 520f));
        var rays = UiFactory.Rect(world, "Rays", stage.Transform, UiFactory.Center, Vector2.Zero, new Vector2(580f, 580f));
        rays.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(rays, sprites.Get("rays"), new Color(GameUi.Gold.R, GameUi.Gold.G, GameUi.Gold.B, 0.8f));
        var rings = UiFactory.Stretch(world, "Rings", stage.Transform);
        for (int i = 0; i < 2; i++)
        {
            var ring = UiFactory.Rect(world, "Ring" + (i + 1).ToString(CultureInfo.InvariantCulture), rings.Transform, UiFactory.Center, Vector2.Zero, new Vector2(420f, 420f));
            ring.GameObject.AddComponent<CanvasGroup>();
            UiFactory.Image(ring, sprites.Get("glow"), new Color(GameUi.Gold.R, GameUi.Gold.G, GameUi.Gold.B, 0.6f));
        }
        var halo = UiFactory.Rect(world, "Halo", stage.Transform, UiFactory.Center, Vector2.Zero, new Vector2(400f, 400f));
        UiFactory.Image(halo, sprites.Get("glow"), new Color(1f, 0.93f, 0.6f, 1f));
        var rewardRt = UiFactory.Rect(world, "Reward", stage.Transform, UiFactory.Center, Vector2.Zero, new Vector2(300f, 300f));
        var rewardImage = UiFactory.Image(rewardRt, null, Color.White);
        rewardImage.PreserveAspect = true;

        var line = UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Bottom, new Vector2(0f, 315f), new Vector2(820f, 130f));
        var lineText = UiFactory.Text(line, "", 44f, GameUi.Ink, bold: true);
        lineText.MinFontSize = 34f;
        var element = rootRt.GameObject.AddComponent<UICycleReward>();
        var wear = UiFactory.Button(world, GameUi.WearButtonName, panel.Transform, UiFactory.Bottom, new Vector2(-210f, 140f), new Vector2(380f, 150f),
            sprites.Get("button"), GameUi.Play, TextKeys.RewardWear, 60f, element.Wear);
        // Beside CONTINUE the two share the panel's width: a longer language's word shrinks further than a lone button's.
        foreach (var b in new[] { wear })
            if (b.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label) label.MinFontSize = 38f;
        UIKeyHint.Add(world, wear);
        var button = UiFactory.Button(world, GameUi.ContinueButtonName, panel.Transform, UiFactory.Bottom, new Vector2(0f, 140f), new Vector2(560f, 150f),
            sprites.Get("button"), GameUi.Play, TextKeys.RewardContinue, 60f, element.Continue);
        button.IsDefault = true;
        button.IsCancel = true;
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } continueLabel) continueLabel.MinFontSize = 38f;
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
        element._continueColor = GameUi.Play;

        // The opening: the panel comes in, then the reward springs out of a flash of light, then the buttons.
        var open = new AnimationClip("OpenReward", 1.3f)
            .Alpha("", (0f, 0f), (0.2f, 1f))
            .Scale("Panel", (0f, new Vector3(0.8f, 0.8f, 1f)), (0.25f, new Vector3(1.03f, 1.03f, 1f)), (0.35f, Vector3.One))
            .Scale("Panel/Stage/Reward", (0f, new Vector3(0.05f, 0.05f, 1f)), (0.35f, new Vector3(0.05f, 0.05f, 1f)),
                (0.7f, new Vector3(1.3f, 1.3f, 1f)), (0.85f, new Vector3(0.92f, 0.92f, 1f)), (1f, Vector3.One))
            .Scale("Panel/Stage/Halo", (0f, Vector3.Zero), (0.35f, Vector3.Zero), (0.55f, new Vector3(1.5f, 1.5f, 1f)), (1f, Vector3.One))
            .Scale("Panel/Stage/Rays", (0f, Vector3.Zero), (0.4f, Vector3.Zero), (0.75f, new Vector3(1.15f, 1.15f, 1f)), (1f, Vector3.One))
            .Scale("Panel/" + GameUi.ContinueButtonName, (0f, Vector3.Zero), (1f, Vector3.Zero), (1.18f, new Vector3(1.08f, 1.08f, 1f)), (1.3f, Vector3.One))
            .Scale("Panel/" + GameUi.WearButtonName, (0f, Vector3.Zero), (1f, Vector3.Zero), (1.18f, new Vector3(1.08f, 1.08f, 1f)), (1.3f, Vector3.One));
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
}
