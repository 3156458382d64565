using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Services;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>"Level N": the 1-based number of the level about to be played, and under it the level's authored title.</summary>
public sealed class UILevelTitle : UIElement, ILocalized
{
    public Text? titleText;
    public string prefix = "Level";
    /// <summary>The level's own name; empty when the level has none.</summary>
    internal Text? _levelNameText;
    /// <summary>The dark plate that keeps the name readable over the track; sized to the name.</summary>
    internal RectTransform? _levelNamePlate;
    internal float _plateWidthPerChar = 29f;
    internal float _levelNameFontSize = 50f;
    internal int _charsAtFullSize = 30;

    public override void Show()
    {
        Refresh();
        base.Show();
    }

    public void LanguageChanged() => Refresh();

    private void Refresh()
    {
        var texts = World.Services.Texts;
        if (titleText != null && GameManager.Instance != null)
        {
            string number = texts.Number(GameManager.Instance.LevelNum + 1L);
            // The prefix is the authored word; the tables say the whole title in each language ("Level {0}").
            titleText.Say(t => t.Has(TextKeys.StartLevel) ? t.Format(TextKeys.StartLevel, number) : prefix + " " + number);
        }
        string name = GameManager.Instance?.CurLevel?.TitleIn(texts) ?? "";
        // A long title gets a smaller type rather than a second line that would spill off its plate.
        float scale = name.Length > _charsAtFullSize ? Math.Max(_charsAtFullSize / (float)name.Length, 0.55f) : 1f;
        if (_levelNameText != null)
        {
            _levelNameText.Value = name;
            _levelNameText.FontSize = _levelNameFontSize * scale;
        }
        if (_levelNamePlate != null)
        {
            _levelNamePlate.GameObject.SetActive(name.Length > 0);
            var size = _levelNamePlate.SizeDelta;
            // Larger text grows the name after this: the plate grows with it.
            float grown = _levelNameText?.GameObject.GetComponentInParent<LargeTextScaler>() is { IsLarge: true } ? LargeTextScaler.Factor : 1f;
            _levelNamePlate.SizeDelta = new System.Numerics.Vector2(Math.Clamp(name.Length * _plateWidthPerChar * scale * grown + 90f, 260f, 1000f), size.Y);
        }
    }
}

/// <summary>The start screen's title at the top: "Level N" and, on a plate under it, the level's own name.</summary>
internal static class LevelTitleUi
{
    public static UILevelTitle Build(World world, Transform root)
    {
        var sprites = world.Sprites;
        var titleRt = UiFactory.Rect(world, "LevelTitle", root, UiFactory.Top, new Vector2(0f, -230f), new Vector2(1000f, 150f));
        var titleText = UiFactory.Text(titleRt, "", 110f, Color.White, bold: true).OnTrack(6f);
        titleText.MinFontSize = 80f;
        var plate = UiFactory.Rect(world, "LevelNamePlate", titleRt.Transform, UiFactory.Bottom, new Vector2(0f, -30f), new Vector2(600f, 78f));
        UiFactory.Image(plate, sprites.Get("pill"), new Color(GameUi.Ink.R, GameUi.Ink.G, GameUi.Ink.B, 0.55f));
        var nameRt = UiFactory.Rect(world, "LevelName", titleRt.Transform, UiFactory.Bottom, new Vector2(0f, -30f), new Vector2(1000f, 70f));
        var nameText = UiFactory.Text(nameRt, "", 50f, new Color(1f, 0.93f, 0.7f), bold: true);
        nameText.MinFontSize = 30f; // a title from content may be long
        var title = titleRt.GameObject.AddComponent<UILevelTitle>();
        title.titleText = titleText;
        title._levelNameText = nameText;
        title._levelNamePlate = plate;
        return title;
    }
}
