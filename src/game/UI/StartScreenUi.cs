/*
 * Builds the start screen's objects under the canvas root and returns a plain UIElement, which
 * GameUi lists among the Start state's views.
 */
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>The start screen: a hint, the PLAY button and the settings gear (its title, road and upgrade card are screens of their own).</summary>
internal static class StartScreenUi
{
    private static readonly Vector2 PlayButtonPosition = new(0f, 310f);
    private static readonly Vector2 PlayButtonSize = new(600f, 150f);

    public static UIElement Build(World world, Transform root)
    {
        var sprites = world.Sprites;
        var startRt = UiFactory.Stretch(world, "StartScreen", root);
        var start = startRt.GameObject.AddComponent<UIElement>();
        var hintRt = UiFactory.Rect(world, "Hint", startRt.Transform, UiFactory.Top, new Vector2(0f, -590f), new Vector2(960f, 70f));
        // With larger text on, 42 grows to 49.56, while 34 stays the floor for a tight box.
        UiFactory.Text(hintRt, TextKeys.StartHint, 42f, Color.White, bold: true).OnTrack().MinFontSize = 34f;
        // The manager is looked up on each press because GameUi creates it after this screen.
        var play = UiFactory.Button(world, GameUi.StartButtonName, startRt.Transform, UiFactory.Bottom, PlayButtonPosition, PlayButtonSize,
            sprites.Get("button"), GameUi.Play, TextKeys.StartPlay, 84f, () => UIManager.Instance?.OnStartGameClick());
        // UIKeyHint reads this flag: without it the hint's label would be empty and its pill stay
        // hidden.
        play.IsDefault = true;
        UIKeyHint.Add(world, play);

        SettingsPanelUi.BuildGear(world, startRt.Transform);
        return start;
    }
}
