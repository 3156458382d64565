using System.Numerics;
using Platform;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>The content problems of a save that could not be used, over the game until the files are fixed.</summary>
internal static class ContentErrorPanel
{
    public const string ObjectName = "ContentErrors";
    /// <summary>More lines than fit are summed up in the last one; the log has them all.</summary>
    public const int MaxLines = 12;

    public static GameObject Show(World world, IReadOnlyList<string> problems)
    {
        var canvasRt = RectTransform.Create(world, ObjectName);
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 1000; // over every screen of the game
        var panel = UiFactory.Rect(world, "Panel", canvasRt.Transform, UiFactory.Top, new Vector2(0f, -330f), new Vector2(1040f, 640f));
        UiFactory.Image(panel, null, new Color(0.35f, 0.02f, 0.05f, 0.88f));
        var lines = problems.Take(problems.Count > MaxLines ? MaxLines - 1 : MaxLines).ToList();
        if (problems.Count > MaxLines) lines.Add($"... and {problems.Count - lines.Count} more (all of them are in the log)");
        var heading = UiFactory.Rect(world, "Heading", panel.Transform, UiFactory.Top, new Vector2(0f, -40f), new Vector2(1000f, 60f));
        UiFactory.Text(heading, "Content not loaded: the last good content plays on", 34f, new Color(1f, 0.85f, 0.4f), bold: true);
        var body = UiFactory.Rect(world, "Problems", panel.Transform, UiFactory.Top, new Vector2(0f, -345f), new Vector2(1000f, 540f));
        UiFactory.Text(body, string.Join("\n", lines), 30f, Color.White, TextAlignment.TopLeft);
        return canvasRt.GameObject;
    }
}
