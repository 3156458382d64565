/*
 * Checks slider values, group alpha, draw order and rect masks by comparing component state with
 * what the UI reports for drawing. Layout is given in reference units and results come back in
 * pixels at half scale, with (270, 480) as the screen centre. Bar builds the slider scene for the
 * two slider tests, and Drawn collects the draw items for one render mode so the others can
 * inspect them.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class WidgetTests
{
    private static (UIFixture, Slider, RectTransform) Bar()
    {
        var f = new UIFixture();
        var bar = f.Element("bar", f.Canvas, Vector2.Zero, new Vector2(800, 40));
        bar.GameObject.AddComponent<Image>();
        var fill = RectTransform.Create(f.World, "fill", bar.Transform);
        // Anchors spanning the parent with a zero SizeDelta make the fill's width depend on its
        // anchors alone, so moving AnchorMax.X resizes it: 0.25 gives 200 of the bar's 800 units.
        fill.SetAnchors(Vector2.Zero, new Vector2(1, 1));
        fill.SizeDelta = Vector2.Zero;
        fill.GameObject.AddComponent<Image>();
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return (f, slider, fill);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1f, 1f)]
    public void Slider_clamps_its_value_and_the_fill_follows(float set, float expected)
    {
        var (_, slider, fill) = Bar();
        Assert.Equal(0f, fill.AnchorMax.X); // attaching the fill shows the current value
        var reported = new List<float>();
        slider.OnValueChanged += reported.Add;
        // Moving off the initial 0 first makes the second assignment a real change, even for rows
        // that end at 0.
        slider.Value = 0.5f;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, fill.AnchorMax.X);
        Assert.Equal(800f * expected, fill.Size.X, 3);
        // Listeners get the clamped value, not the one assigned: setting 1.7 reports 0.5 and then
        // 1.
        Assert.Equal(expected == 0.5f ? new[] { 0.5f } : new[] { 0.5f, expected }, reported);
    }

    [Fact]
    public void Slider_ignores_the_pointer_unless_interactable()
    {
        var (f, slider, _) = Bar();
        // The bar spans screen x 70 .. 470 at scale 0.5.
        f.Press(new Vector2(170, 480));
        f.Release(new Vector2(170, 480));
        // Bar never sets Interactable, so this also shows that a new slider ignores the pointer
        // until it is switched on.
        Assert.Equal(0f, slider.Value);

        slider.Interactable = true;
        f.Press(new Vector2(170, 480));
        // (170 - 70) / 400 = 0.25: the value is the pointer's x as a fraction of the bar's pixel
        // width.
        Assert.Equal(0.25f, slider.Value, 4);
        f.Move(new Vector2(370, 700)); // a drag keeps working off the bar
        Assert.Equal(0.75f, slider.Value, 4);
        f.Release(new Vector2(370, 700));
        // x 470 is the bar's right end and would give 1 if the drag were still active.
        f.Move(new Vector2(470, 480));
        Assert.Equal(0.75f, slider.Value, 4);
    }

    [Fact]
    public void Alpha_is_the_product_of_the_enabled_groups_above_and_hides_at_zero()
    {
        var f = new UIFixture();
        var outer = f.Element("outer", f.Canvas, Vector2.Zero, new Vector2(500, 500));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = f.Element("inner", outer, Vector2.Zero, new Vector2(300, 300));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var disabled = inner.GameObject.AddComponent<CanvasGroup>();
        var leaf = f.ImageAt("leaf", inner, Vector2.Zero, new Vector2(100, 100));
        leaf.Color = new Color(1, 1, 1, 0.5f);
        // Only the first enabled group on an object counts; a second one is decoration.
        disabled.Enabled = false;
        // If this group counted, its zero would make the whole product 0 and hide the leaf.
        disabled.Alpha = 0f;

        // 0.5 from the outer group times 0.4 from the inner one. The leaf's own colour alpha of
        // 0.5 is left out here and enters only FinalColor, giving 0.1.
        Assert.Equal(0.2f, UIHierarchy.EffectiveAlpha(leaf.Transform), 5);
        var items = Drawn(f.World, RenderMode.ScreenSpace);
        var item = Assert.Single(items, i => i.Graphic == leaf);
        Assert.Equal(0.2f, item.Alpha, 5);
        Assert.Equal(0.1f, item.FinalColor.A, 5);

        outerGroup.Alpha = 0f;
        Assert.Equal(0f, UIHierarchy.EffectiveAlpha(leaf.Transform));
        // At zero alpha the item is dropped from the list, not returned as a transparent one.
        Assert.DoesNotContain(Drawn(f.World, RenderMode.ScreenSpace), i => i.Graphic == leaf);
    }

    [Fact]
    public void Drawables_come_in_draw_order_with_screen_rects_and_button_tints()
    {
        var f = new UIFixture();
        // Created before the other elements but given order 3, so popup must come last because of
        // sorting order, not creation order.
        var top = f.NewCanvas("top", 3);
        var panel = f.ImageAt("panel", f.Canvas, Vector2.Zero, new Vector2(600, 600));
        var child = f.ImageAt("child", panel, Vector2.Zero, new Vector2(200, 200));
        // A button added before its graphic still finds it.
        var siblingRect = f.Element("sibling", f.Canvas, new Vector2(0, 500), new Vector2(200, 100));
        var siblingButton = siblingRect.GameObject.AddComponent<Button>();
        siblingButton.Interactable = false;
        var sibling = siblingRect.GameObject.AddComponent<Image>();
        var hidden = f.ImageAt("hidden", f.Canvas, Vector2.Zero, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        var popup = f.ImageAt("popup", top, Vector2.Zero, new Vector2(100, 100));
        var button = child.GameObject.AddComponent<Button>();
        button.Interactable = false;
        var world3d = f.World.CreateObject("card").AddComponent<Canvas>();
        world3d.RenderMode = RenderMode.WorldSpace;
        var face = f.ImageAt("face", world3d, Vector2.Zero, new Vector2(100, 100));

        var items = Drawn(f.World, RenderMode.ScreenSpace);
        // A parent comes before its child, and the child before the parent's next sibling. The
        // inactive element and the world-space canvas are absent.
        Assert.Equal(new Graphic[] { panel, child, sibling, popup }, items.Select(i => i.Graphic));
        Assert.Equal(new[] { 0, 1, 2, 3 }, items.Select(i => i.Order));
        // The child's 200x200 units become 100x100 pixels around (270, 480), so the rect starts at
        // (220, 430).
        Assert.Equal(new Rect(220, 430, 100, 100), items[1].ScreenRect);
        Assert.Equal(button.DisabledColor, items[1].Tint);
        Assert.Equal(siblingButton.DisabledColor, items[2].Tint);
        Assert.Equal(Color.White, items[0].Tint);
        Assert.Equal(face, Assert.Single(Drawn(f.World, RenderMode.WorldSpace)).Graphic);
    }

    [Fact]
    public void A_rect_mask_clips_drawing_and_the_pointer()
    {
        var f = new UIFixture();
        var viewport = f.Element("viewport", f.Canvas, Vector2.Zero, new Vector2(400, 200));
        viewport.GameObject.AddComponent<RectMask>();
        // Covers reference x 100 to 500 while the viewport ends at 200, so only 100 to 200 shows.
        var item = f.ImageAt("item", viewport, new Vector2(300, 0), new Vector2(400, 200)); // half outside
        var clicks = 0;
        item.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var drawn = Assert.Single(Drawn(f.World, RenderMode.ScreenSpace));
        Assert.True(drawn.HasClip);
        // The clip is the viewport's full pixel rect, not its overlap with the item.
        Assert.Equal(new Rect(170, 430, 200, 100), drawn.ClipRect);

        var inside = UIFixture.Screen(new Vector2(150, 0));
        // x 350 is within the item's own rect but past the viewport's edge, so only the mask can
        // stop this click.
        var outside = UIFixture.Screen(new Vector2(350, 0));
        f.Press(outside); f.Release(outside);
        Assert.Equal(0, clicks);
        f.Press(inside); f.Release(inside);
        Assert.Equal(1, clicks);
    }

    private static List<UIDrawItem> Drawn(World world, RenderMode mode)
    {
        var list = new List<UIDrawItem>();
        // Items are added in the order they are visited, so list positions can be checked as draw
        // order.
        world.UI.VisitDrawables(mode, (in UIDrawItem i) => list.Add(i));
        return list;
    }
}
