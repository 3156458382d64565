/*
 * Builds an end screen as a small tree under the given root: a full-size screen object holding a
 * backdrop and a panel, with the two texts and the button inside the panel. The caller's element
 * type and an animator go on the screen object itself, so one builder serves different screens.
 * The tree is returned switched off, with handles to the pieces a caller may still need to change
 * or play.
 */
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>What the win and lose screens share: a dimmed backdrop, a panel, a headline, a line and one button, opening with a spring.</summary>
internal static class EndScreenUi
{
    /// <summary>
    /// Element and Animator sit on the screen object, Panel one level below it, so hiding Panel
    /// alone would leave the backdrop up.
    /// </summary>
    public readonly record struct Parts<T>(T Element, RectTransform Panel, Button Button, Animator Animator, Text Headline, Text Line) where T : UIElement;

    public static Parts<T> Build<T>(World world, Transform root, string name, TextKey headline, TextKey line, Color accent,
        string buttonName, TextKey buttonLabel, Color buttonColor, Action onClick) where T : UIElement, new()
    {
        var screenRt = UiFactory.Stretch(world, name, root);
        // The clip's alpha track, with its empty path, fades this group and so the backdrop and
        // panel together.
        screenRt.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.55f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, GameUi.EndPanelCenter, new Vector2(880f, 760f));
        UiFactory.Image(panel, world.Sprites.Get("panel"), Color.White);
        var head = UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -135f), new Vector2(820f, 150f));
        var headText = UiFactory.Text(head, headline, 100f, accent, bold: true);
        headText.MinFontSize = 72f;
        var sub = UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Top, new Vector2(0f, -240f), new Vector2(780f, 80f));
        var lineText = UiFactory.Text(sub, line, 46f, GameUi.Ink);
        lineText.MinFontSize = 38f;
        var button = UiFactory.Button(world, buttonName, panel.Transform, UiFactory.Bottom, new Vector2(0f, 140f), new Vector2(560f, 170f),
            world.Sprites.Get("button"), buttonColor, buttonLabel, 74f, onClick);
        button.IsDefault = true;
        UIKeyHint.Add(world, button);
        var element = screenRt.GameObject.AddComponent<T>();

        var animator = screenRt.GameObject.AddComponent<Animator>();
        // The path "Panel" must match the child's name above. Scale goes from 0.7 past full size
        // to 1.05 at 0.3 s and settles at 1 as the clip ends; the fade is complete by 0.25 s,
        // before that peak.
        var showPanel = new AnimationClip("ShowPanel", 0.45f)
            .Scale("Panel", (0f, new Vector3(0.7f, 0.7f, 1f)), (0.3f, new Vector3(1.05f, 1.05f, 1f)), (0.45f, Vector3.One))
            .Alpha("", (0f, 0f), (0.25f, 1f));
        var controller = new AnimatorController(name);
        controller.AddState("ShowPanel", showPanel);
        animator.Controller = controller;

        // Nothing shows until the caller activates this object.
        screenRt.GameObject.SetActive(false);
        return new Parts<T>(element, panel, button, animator, headText, lineText);
    }
}
