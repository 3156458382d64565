using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Tests.Perf;

/// <summary>
/// The engine keeps world rotations, scales, inverse matrices, UI lookups and whole canvas layouts
/// from frame to frame. These cases change what each kept value depends on and check that the next read or
/// frame sees the change.
/// </summary>
public class FrameCacheTests
{
    private const float Dt = 1f / 60f;

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<string> PlacementChanges => new()
    {
        "parent turned", "parent scaled", "parent moved", "child moved to another parent", "grandparent turned",
        // The child's own change lands while a parent's move has already told it (nothing read in between).
        "parent moved, then the child moved", "parent moved, then the child turned", "parent moved, then the child scaled",
    };

    [Theory]
    [MemberData(nameof(PlacementChanges))]
    public void WorldValuesFollowEveryChangeAboveThem(string change)
    {
        var world = new World();
        var top = world.CreateObject("top").Transform;
        var parent = world.CreateObject("parent", top).Transform;
        var other = world.CreateObject("other").Transform;
        var child = world.CreateObject("child", parent).Transform;
        top.LocalRotation = Euler.ToQuaternion(0f, 30f, 0f);
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalRotation = Euler.ToQuaternion(10f, 0f, 0f);
        other.LocalRotation = Euler.ToQuaternion(0f, 0f, 50f);
        other.LocalScale = new Vector3(3f);
        child.LocalRotation = Euler.ToQuaternion(0f, 0f, 20f);
        child.LocalScale = new Vector3(1f, 2f, 1f);
        _ = (child.Rotation, child.LossyScale, child.WorldToLocal); // read once so they are kept

        switch (change)
        {
            case "parent turned": parent.LocalRotation = Euler.ToQuaternion(0f, 90f, 0f); break;
            case "parent scaled": parent.LocalScale = new Vector3(2f, 2f, 2f); break;
            case "parent moved": parent.LocalPosition = new Vector3(-4f, 0f, 7f); break;
            case "child moved to another parent": child.SetParent(other, worldPositionStays: false); break;
            case "grandparent turned": top.LocalRotation = Euler.ToQuaternion(0f, -45f, 0f); break;
        }
        if (change.StartsWith("parent moved, then", StringComparison.Ordinal)) parent.LocalPosition = new Vector3(-4f, 0f, 7f);
        switch (change)
        {
            case "parent moved, then the child moved": child.LocalPosition = new Vector3(0f, 5f, -2f); break;
            case "parent moved, then the child turned": child.LocalRotation = Euler.ToQuaternion(30f, 0f, 0f); break;
            case "parent moved, then the child scaled": child.LocalScale = new Vector3(3f, 1f, 1f); break;
        }

        var p = child.Parent!;
        var expectedRotation = Quaternion.Normalize(p.Rotation * child.LocalRotation);
        Assert.True(Quaternion.Dot(expectedRotation, child.Rotation) > 0.99999f, $"rotation {child.Rotation}, expected {expectedRotation}");
        AssertClose(child.LocalScale * p.LossyScale, child.LossyScale);
        var somewhere = new Vector3(0.5f, -1f, 2f);
        AssertClose(somewhere, child.TransformPoint(child.InverseTransformPoint(somewhere)));
        var own = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation) * Matrix4x4.CreateTranslation(child.LocalPosition);
        AssertClose(Vector3.Transform(somewhere, own * p.LocalToWorld), child.TransformPoint(somewhere));
    }

    [Fact]
    public void ACanvasPutUnderAnotherStopsBeingARoot()
    {
        var world = new World();
        var outer = world.CreateObject("outer").AddComponent<Canvas>();
        var holder = world.CreateObject("holder");
        var inner = world.CreateObject("inner", holder.Transform).AddComponent<Canvas>();
        Assert.True(inner.IsRootCanvas);

        holder.AddComponent<Canvas>();
        Assert.False(inner.IsRootCanvas);
        world.Destroy(holder.GetComponent<Canvas>()!);
        Assert.True(inner.IsRootCanvas);
        holder.Transform.SetParent(outer.Transform);
        Assert.False(inner.IsRootCanvas);
    }

    /// <summary>
    /// A canvas 100 x 100 with a 50 x 50 panel in its top-right quarter and an item on the panel's top-right
    /// corner; an inactive spare item hangs under the panel too. World space: the canvas lies on a card that
    /// moves every frame. Screen space: the canvas sits at the root, on a 100 x 100 screen at its reference size.
    /// </summary>
    private sealed class CardFace
    {
        public readonly World World = new();
        public readonly Transform Card;
        public readonly RectTransform Canvas, Panel, Item, Spare, Elsewhere;
        private readonly Canvas _canvas;

        public CardFace(RenderMode mode)
        {
            Card = World.CreateObject("card").Transform;
            Canvas = RectTransform.Create(World, "face", mode == RenderMode.WorldSpace ? Card : null);
            _canvas = Canvas.GameObject.AddComponent<Canvas>();
            _canvas.RenderMode = mode;
            Resize(new Vector2(100f, 100f));
            Panel = RectTransform.Create(World, "panel", Canvas.Transform);
            Panel.SetAnchors(new Vector2(0.5f, 0.5f), Vector2.One);
            Panel.SizeDelta = Vector2.Zero;
            Item = Corner("item", Panel);
            Spare = Corner("spare", Panel);
            Spare.GameObject.SetActive(false);
            Elsewhere = RectTransform.Create(World, "elsewhere", Canvas.Transform);
            Elsewhere.SizeDelta = new Vector2(20f, 20f);
            Step(3);
        }

        /// <summary>
        /// The canvas's size: its own on a card; on the screen, the reference size, on a screen 100 wide of the
        /// same shape (so a square canvas grows by its scale alone, with its centre where it was).
        /// </summary>
        public void Resize(Vector2 size)
        {
            if (_canvas.RenderMode == RenderMode.WorldSpace)
            {
                Canvas.SizeDelta = size;
                return;
            }
            World.Screen.Width = 100;
            World.Screen.Height = (int)(100f * size.Y / size.X);
            _canvas.ReferenceResolution = size;
        }

        private RectTransform Corner(string name, RectTransform parent)
        {
            var rt = RectTransform.Create(World, name, parent.Transform);
            rt.SetAnchors(Vector2.One, Vector2.One);
            rt.SizeDelta = new Vector2(10f, 10f);
            return rt;
        }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Card.LocalPosition += new Vector3(0f, 0f, 0.1f); // the card runs down the track every frame
                World.Tick(Dt);
            }
        }
    }

    private static readonly (string Change, Vector2 ExpectedLocal)[] LayoutChangeCases =
    {
        // The item sits on the panel's top-right corner, measured from the panel's centre.
        ("canvas resized", new Vector2(50f, 50f)),
        ("panel anchors changed", new Vector2(50f, 25f)),
        ("inactive item shown after a resize", new Vector2(50f, 50f)),
        ("item moved into another panel", new Vector2(10f, 10f)),
        ("item moved by hand, then into another panel", new Vector2(17f, 12f)),
        ("item moved by hand, then the canvas resized", new Vector2(57f, 52f)),
    };

    public static TheoryData<RenderMode, string, Vector2> LayoutChanges()
    {
        var data = new TheoryData<RenderMode, string, Vector2>();
        foreach (var mode in new[] { RenderMode.WorldSpace, RenderMode.ScreenSpace })
            foreach (var (change, expected) in LayoutChangeCases) data.Add(mode, change, expected);
        return data;
    }

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void TheNextFrameLaysOutWhatChangedOnAQuietCanvas(RenderMode mode, string change, Vector2 expectedLocal)
    {
        var f = new CardFace(mode);
        var watched = f.Item;
        switch (change)
        {
            case "canvas resized":
                f.Resize(new Vector2(200f, 200f));
                break;
            case "panel anchors changed":
                f.Panel.SetAnchors(Vector2.Zero, Vector2.One);
                f.Resize(new Vector2(100f, 50f));
                break;
            case "inactive item shown after a resize":
                f.Resize(new Vector2(200f, 200f));
                f.Step(2);
                f.Spare.GameObject.SetActive(true);
                watched = f.Spare;
                break;
            case "item moved into another panel":
                f.Item.Transform.SetParent(f.Elsewhere.Transform, worldPositionStays: false);
                break;
            case "item moved by hand, then into another panel":
                // The hand-placed spot becomes the item's anchored position at the next frame, measured from the
                // corner it was on (25, 25); the new panel's corner is at (10, 10).
                f.Item.Transform.LocalPosition = new Vector3(32f, 27f, 0f);
                f.Step(1);
                f.Item.Transform.SetParent(f.Elsewhere.Transform, worldPositionStays: false);
                break;
            case "item moved by hand, then the canvas resized":
                // A tween's write is adopted as 7, 2 from the corner (25, 25), which the resize moves to 50, 50.
                f.Item.Transform.LocalPosition = new Vector3(32f, 27f, 0f);
                f.Step(1);
                f.Resize(new Vector2(200f, 200f));
                break;
        }
        f.Step(1);

        // Read the transform itself: the RectTransform's own getters would lay it out on the spot.
        var local = watched.Transform.LocalPosition;
        Assert.Equal(expectedLocal, new Vector2(local.X, local.Y));
    }
}
