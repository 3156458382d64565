using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A world with a 540x960 screen, one screen-space canvas at the 1080x1920 reference (scale 0.5) and scripted input.</summary>
internal sealed class UIFixture
{
    public readonly World World = new(seed: 7);
    public readonly ScriptedInput Input;
    public readonly Canvas Canvas;

    public UIFixture()
    {
        Input = new ScriptedInput(World);
        World.Input.Source = Input;
        Canvas = NewCanvas("canvas", 0);
        World.Tick(1f / 60f);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var c = World.CreateObject(name).AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A centre-anchored element: its centre at <paramref name="center"/> from the parent's centre, in reference units.</summary>
    public RectTransform Element(string name, Component parent, Vector2 center, Vector2 size)
    {
        var rt = RectTransform.Create(World, name, parent.Transform);
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt;
    }

    public Image ImageAt(string name, Component parent, Vector2 center, Vector2 size) =>
        Element(name, parent, center, size).GameObject.AddComponent<Image>();

    /// <summary>Reference units from the canvas centre to screen pixels (scale 0.5, y down).</summary>
    public static Vector2 Screen(Vector2 fromCenter) => new(270f + fromCenter.X * 0.5f, 480f - fromCenter.Y * 0.5f);

    public void Press(Vector2 screen) { Input.Press(screen); World.Tick(1f / 60f); }
    public void Move(Vector2 screen) { Input.MoveTo(screen); World.Tick(1f / 60f); }
    public void Release(Vector2 screen) { Input.MoveTo(screen); Input.Release(); World.Tick(1f / 60f); }
}
