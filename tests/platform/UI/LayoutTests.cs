/*
 * Checks how anchors, pivots, offsets and canvas scale turn into local rectangles, world corners
 * and screen rectangles. The world-space tests start from WorldCanvas, whose root has a size the
 * test picks, while the screen tests put a Canvas on a fresh World and vary world.Screen. Each
 * test builds its own World, so no layout state carries over between them. Where a result is read
 * straight after a change, the missing Tick is deliberate: the query itself must bring the layout
 * up to date. Where a Tick comes first, the test is about what a frame does or needs a settled
 * layout to start from.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// World space lets SizeDelta set the canvas size directly; a screen canvas takes its size from
    /// the screen and the scale. The world is returned too, since callers need it to create
    /// children and to tick.
    /// </summary>
    private static (World, RectTransform) WorldCanvas(Vector2 size)
    {
        var world = new World();
        var canvas = world.CreateObject("panel").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;
        return (world, canvas.RectTransform);
    }

    /// <summary>
    /// Compares to three decimals, as scaling and rotation leave small float errors. The expected
    /// value goes first, so failure messages read the right way round.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    private static void AssertVec(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    // Parent: 400 x 200, pivot at its centre, so its rectangle spans (-200, -100) .. (200, 100).
    [Theory]
    //          anchorMin   anchorMax   pivot       anchoredPos  sizeDelta    expected rect in parent space
#pragma warning disable format
    [InlineData(.5f, .5f,   .5f, .5f,   .5f, .5f,   10f, 20f,    100f, 50f,   -40f, -5f, 100f, 50f)]    // centred
    [InlineData(0f, 0f,     1f, 1f,     .5f, .5f,   0f, 0f,      -20f, -40f,  -190f, -80f, 380f, 160f)] // stretch with margins
    [InlineData(0f, 0f,     0f, 0f,     0f, 0f,     5f, 5f,      50f, 50f,    -195f, -95f, 50f, 50f)]   // bottom-left corner
    [InlineData(1f, 1f,     1f, 1f,     1f, 1f,     -10f, -10f,  30f, 20f,    160f, 70f, 30f, 20f)]     // top-right corner
    [InlineData(0f, 0f,     1f, 0f,     .5f, 0f,    0f, 10f,     -100f, 40f,  -150f, -90f, 300f, 40f)]  // bottom strip
    [InlineData(.5f, .5f,   .5f, .5f,   1f, 0f,     0f, 0f,      60f, 40f,    -60f, 0f, 60f, 40f)]      // pivot bottom right
    [InlineData(.25f, 0f,   .75f, 1f,   .5f, .5f,   20f, 0f,     0f, 0f,      -80f, -100f, 200f, 200f)] // partial anchors
#pragma warning restore format
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        var (world, root) = WorldCanvas(new Vector2(400, 200));
        var rt = RectTransform.Create(world, "child", root.Transform);
        rt.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        // The size is the anchor span plus SizeDelta, and the pivot lands at its own fraction of
        // that span plus AnchoredPosition. In the partial anchors row the span is x -100..100, so
        // the width is 200 + 0, the pivot sits at 0 + 20 and the left edge at 20 - 0.5 * 200 =
        // -80.
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new Rect(ex, ey, ew, eh), rt.Rect);
        // The offsets describe the same rectangle from the anchor corners.
        var lowAnchor = new Vector2(-200 + aminX * 400, -100 + aminY * 200);
        var highAnchor = new Vector2(-200 + amaxX * 400, -100 + amaxY * 200);
        // Compared without a tolerance, which works because the rows use values that floats hold
        // exactly; a new row with an anchor such as 0.1 could fail on rounding alone.
        Assert.Equal(new Vector2(ex, ey) - lowAnchor, rt.OffsetMin);
        // For the partial anchors row the right edge is -80 + 200 = 120 and the high anchor is at
        // 100, so OffsetMax.X is 20.
        Assert.Equal(new Vector2(ex + ew, ey + eh) - highAnchor, rt.OffsetMax);
    }

    [Fact]
    public void SettingOffsetsMovesTheEdgesAndKeepsTheOtherSide()
    {
        var (world, root) = WorldCanvas(new Vector2(400, 200));
        var rt = RectTransform.Create(world, "child", root.Transform);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        // Makes the child fill its parent exactly, so both offsets start at zero and the numbers
        // below come from the offset setters.
        rt.SizeDelta = Vector2.Zero;
        rt.OffsetMin = new Vector2(10, 20);
        // Left goes from -200 to -190 and bottom from -100 to -80, while right and top stay at 200
        // and 100, which leaves 390 x 180.
        AssertRect(new Rect(-190, -80, 390, 180), rt.Rect);
        rt.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(-190, -80, 360, 140), rt.Rect);
        // Moving the high edges changes both the size and the pivot's place, so this confirms that
        // the low edges stayed put through it.
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
    }

    [Fact]
    public void NestedElementsFollowTheirParentsWhenTheRootResizes()
    {
        var (world, root) = WorldCanvas(new Vector2(400, 200));
        var panel = RectTransform.Create(world, "panel", root.Transform);
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        panel.SizeDelta = new Vector2(-100, -100); // 300 x 100
        var badge = RectTransform.Create(world, "badge", panel.Transform);
        badge.SetAnchors(Vector2.One, Vector2.One);
        badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(50, 50);

        // Rect is measured from the parent's pivot: the panel spans (-150, -50) to (150, 50), and
        // the badge takes the last 50 units up to its top-right corner.
        AssertRect(new Rect(100, 0, 50, 50), badge.Rect);
        Span<Vector3> c = stackalloc Vector3[4];
        badge.GetWorldCorners(c);
        // The panel's pivot lies at the world origin, so world corners match the local numbers
        // here. Index 0 is the bottom-left corner and index 2 the top-right.
        AssertVec(new Vector3(100, 0, 0), c[0]);
        AssertVec(new Vector3(150, 50, 0), c[2]);

        root.SizeDelta = new Vector2(600, 300); // panel 500 x 200: the badge stays in its corner
        // No Tick comes between the resize and this call, so the new root size must reach the
        // badge through two levels on demand.
        badge.GetWorldCorners(c);
        AssertVec(new Vector3(200, 50, 0), c[0]);
        AssertVec(new Vector3(250, 100, 0), c[2]);
        Assert.Equal(Vector2.Zero, badge.AnchoredPosition);
    }

    [Fact]
    public void AWrittenLocalPositionBecomesTheAnchoredPosition()
    {
        var (world, root) = WorldCanvas(new Vector2(400, 200));
        var rt = RectTransform.Create(world, "item", root.Transform);
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = new Vector2(10, 10);
        // LocalPosition is the pivot seen from the parent's pivot: the anchor corner (-200, -100)
        // plus (10, 10).
        Assert.Equal(new Vector3(-190, -90, 0), rt.Transform.LocalPosition);

        // What a move tween does: write the transform directly, z included.
        rt.Transform.LocalPosition += new Vector3(5, 0, 3);
        // The direct write is read back against the anchor: -185 - (-200) = 15. Without this a
        // later layout would undo the tween's move.
        Assert.Equal(new Vector2(15, 10), rt.AnchoredPosition);

        root.SizeDelta = new Vector2(600, 200);
        world.Tick(1f / 60f);
        // The wider root puts its left edge at -300, so x becomes -300 + 15 = -285. Layout
        // rewrites x but must leave the written z of 3 alone.
        Assert.Equal(new Vector3(-285, -90, 3), rt.Transform.LocalPosition);
        Assert.Equal(new Vector2(15, 10), rt.AnchoredPosition);
    }

    [Fact]
    public void ATemplateKeepsItsAuthoredAnchoringWhenInstantiatedUnderAParent()
    {
        var (world, root) = WorldCanvas(new Vector2(400, 200));
        var template = new Template("badge", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SetAnchors(Vector2.One, Vector2.One);
            rt.AnchoredPosition = new Vector2(-20, -10);
            rt.SizeDelta = new Vector2(40, 20);
        });
        var badge = world.Instantiate(template, root.Transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-20, -10), badge.AnchoredPosition);
        // The pivot sits at (200, 100) + (-20, -10) = (180, 90), and half of 40 x 20 is taken off
        // to reach the low corner.
        AssertRect(new Rect(160, 80, 40, 20), badge.Rect);

        // Re-parenting that keeps the world placement keeps the element where it is.
        var other = RectTransform.Create(world, "other", root.Transform);
        other.AnchoredPosition = new Vector2(50, 0);
        badge.Transform.SetParent(other.Transform, worldPositionStays: true);
        // Rect is now relative to the new parent, whose pivot is 50 to the right, so 160 becomes
        // 110 although the badge has not moved in the world.
        AssertRect(new Rect(110, 80, 40, 20), badge.Rect);
    }

    [Fact]
    public void AWorldCanvasMovedByItsRootLaysOutNothingAndItsElementsMoveWithIt()
    {
        var (world, root) = WorldCanvas(new Vector2(200, 100));
        var canvas = root.GetComponent<Canvas>()!;
        var face = RectTransform.Create(world, "face", root.Transform);
        face.SetAnchors(Vector2.Zero, Vector2.One);
        face.SizeDelta = new Vector2(-20, -20);
        // Settles the first layout so that LayoutDirty is false; otherwise the checks below could
        // not tell what the root's move does.
        world.Tick(1f / 60f);
        Assert.False(canvas.LayoutDirty);

        root.Transform.LocalPosition = new Vector3(5, 1, 0);
        Assert.False(canvas.LayoutDirty);
        Assert.Equal(new Vector2(5, 1), root.AnchoredPosition);
        Span<Vector3> c = stackalloc Vector3[4];
        face.GetWorldCorners(c);
        // The face is 180 x 80, so its corners lie 90 and 40 from the centre, shifted by the
        // root's (5, 1).
        AssertVec(new Vector3(-85, -39, 0), c[0]);
        AssertVec(new Vector3(95, 41, 0), c[2]);

        // An element inside it still lays the canvas out again when it moves.
        face.Transform.LocalPosition = new Vector3(3, 0, 0);
        // This is the other half of the rule: a child's move changes its placement within the
        // canvas, so it has to mark the layout dirty.
        Assert.True(canvas.LayoutDirty);
    }

    [Fact]
    public void WorldSpaceCanvasCornersGoThroughItsTransform()
    {
        var (_, root) = WorldCanvas(new Vector2(200, 100));
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(0.01f);
        root.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var face = RectTransform.Create(root.World, "face", root.Transform);
        face.SetAnchors(Vector2.Zero, Vector2.One);
        face.SizeDelta = new Vector2(-20, -20); // 180 x 80 around the centre

        Span<Vector3> c = stackalloc Vector3[4];
        face.GetWorldCorners(c);
        // Turned half round about y: local +x points along world -x.
        AssertVec(new Vector3(1.9f, 1.6f, 3), c[0]);
        // Corners run bottom-left, top-left, top-right, bottom-right in the element's own space.
        // This one is local (-90, 40): scaled to (-0.9, 0.4), turned to (0.9, 0.4), then moved by
        // (1, 2) to (1.9, 2.4).
        AssertVec(new Vector3(1.9f, 2.4f, 3), c[1]);
        AssertVec(new Vector3(0.1f, 2.4f, 3), c[2]);
        AssertVec(new Vector3(0.1f, 1.6f, 3), c[3]);
        Assert.False(face.TryGetScreenRect(out _));
        // The buffer must hold four corners. A new array is passed because a lambda cannot capture
        // the span c.
        Assert.Throws<ArgumentException>(() => face.GetWorldCorners(new Vector3[3]));
    }

    [Theory]
    //          screen w, h     match   scale    canvas w, h
#pragma warning disable format
    [InlineData(540, 960,       0.5f,   0.5f,    1080f, 1920f)]
    [InlineData(1080, 1920,     0.5f,   1f,      1080f, 1920f)]
    [InlineData(1080, 1080,     0f,     1f,      1080f, 1080f)]
    [InlineData(1080, 1080,     1f,     0.5625f, 1920f, 1920f)]
    [InlineData(1080, 1080,     0.5f,   0.75f,   1440f, 1440f)]
#pragma warning restore format
    public void ScreenCanvasScalesTheReferenceResolutionToTheScreen(int w, int h, float match, float scale, float cw, float ch)
    {
        var world = new World();
        world.Screen.Width = w;
        world.Screen.Height = h;
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        // Match blends the width and height ratios geometrically. For 1080 x 1080 these are 1 and
        // 0.5625, and halfway gives the square root, 0.75, not the average 0.78125; the canvas is
        // then 1080 / 0.75 = 1440 units wide.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.RectTransform.Size.X, 2);
        Assert.Equal(ch, canvas.RectTransform.Size.Y, 2);

        // A corner element stays in its screen corner whatever the shape, at the scaled size.
        var corner = RectTransform.Create(world, "corner", canvas.Transform);
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 100);
        Assert.True(corner.TryGetScreenRect(out var r));
        // Screen rectangles count y down from the top, so a top-right element has y = 0.
        AssertRect(new Rect(w - 100 * scale, 0, 100 * scale, 100 * scale), r);
    }

    [Fact]
    public void ScreenCanvasRefitsWhenTheScreenChanges()
    {
        var world = new World();
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
        var bottomLeft = RectTransform.Create(world, "corner", canvas.Transform);
        bottomLeft.SetAnchors(Vector2.Zero, Vector2.Zero);
        bottomLeft.Pivot = Vector2.Zero;
        bottomLeft.SizeDelta = new Vector2(100, 100);
        Assert.True(bottomLeft.TryGetScreenRect(out var r));
        // At scale 0.5 the 100 units cover 50 pixels, and the top edge is 960 - 50 = 910 down from
        // the top of the screen.
        AssertRect(new Rect(0, 910, 50, 50), r);

        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        world.Tick(1f / 60f);
        // Screen space is pixels from the bottom left, y up.
        Assert.Equal(new Vector3(0, 0, 0), bottomLeft.Transform.Position);
        Assert.True(bottomLeft.TryGetScreenRect(out r));
        AssertRect(new Rect(0, 1820, 100, 100), r);
    }

    [Fact]
    public void TheDrawWalkAndThePointerSeeANewScreenBeforeTheNextFrame()
    {
        var world = new World();
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
        var corner = RectTransform.Create(world, "corner", canvas.Transform);
        corner.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        corner.Pivot = new Vector2(1, 0);
        corner.SizeDelta = new Vector2(100, 100);
        // Gives the corner something to draw and to hit, which both the draw walk and the raycast
        // below rely on.
        corner.GameObject.AddComponent<Image>();
        world.Tick(1f / 60f);
        var before = new Vector2(515, 935); // the corner's centre on the 540 x 960 screen

        // A wider screen: another scale and another canvas size, which the bottom-right corner follows.
        world.Screen.Width = 1080;
        float s = Canvas.ScaleFor(1080, 960, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
        var expected = new Rect(1080 - 100 * s, 960 - 100 * s, 100 * s, 100 * s);
        var drawn = new List<Rect>();
        // Runs before any Tick has seen the new width, so the walk has to refit the canvas itself.
        world.UI.VisitDrawables(RenderMode.ScreenSpace, (in UIDrawItem i) => drawn.Add(i.ScreenRect));
        AssertRect(expected, Assert.Single(drawn));
        var centre = new Vector2(expected.X + expected.Width / 2, expected.Y + expected.Height / 2);
        Assert.Same(corner.GameObject, world.UI.Raycast(centre));
        // The old centre now lies well left of the corner, so a hit here would mean the raycast
        // used the stale layout.
        Assert.Null(world.UI.Raycast(before));

        // The frame's own pointer pass, right after the frame's layout, on a screen that changed since the last frame.
        var input = new Platform.Input.ScriptedInput(world);
        world.Input.Source = input;
        input.MoveTo(centre);
        world.Tick(1f / 60f);
        Assert.True(world.UI.IsPointerOverUI);
        world.Screen.Width = 540;
        world.Tick(1f / 60f);
        // The pointer has not moved: it still rests near the right edge of the 1080-wide screen,
        // beyond the 540 now in use. The flag drops only if this frame's pointer pass uses the new
        // layout.
        Assert.False(world.UI.IsPointerOverUI);
        input.MoveTo(before);
        world.Tick(1f / 60f);
        Assert.True(world.UI.IsPointerOverUI);
    }
}
