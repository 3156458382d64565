using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Tests.Perf;

/// <summary>
/// The engine keeps world rotations, scales, inverse matrices, UI lookups and whole world-space canvas layouts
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

    public static TheoryData<string> PlacementChanges => new() { "parent turned", "parent scaled", "parent moved", "child moved to another parent", "grandparent turned" };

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

        var p = child.Parent!;
        var expectedRotation = Quaternion.Normalize(p.Rotation * child.LocalRotation);
        Assert.True(Quaternion.Dot(expectedRotation, child.Rotation) > 0.99999f, $"rotation {child.Rotation}, expected {expectedRotation}");
        AssertClose(child.LocalScale * p.LossyScale, child.LossyScale);
        var somewhere = new Vector3(0.5f, -1f, 2f);
        AssertClose(somewhere, child.TransformPoint(child.InverseTransformPoint(somewhere)));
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
    /// A world-space canvas 100 x 100 under a moving card, with a 50 x 50 panel in its top-right quarter and an
    /// item on the panel's top-right corner; an inactive spare item hangs under the panel too.
    /// </summary>
    private sealed class CardFace
    {
        public readonly World World = new();
        public readonly Transform Card;
        public readonly RectTransform Canvas, Panel, Item, Spare, Elsewhere;

        public CardFace()
        {
            Card = World.CreateObject("card").Transform;
            Canvas = RectTransform.Create(World, "face", Card);
            Canvas.GameObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            Canvas.SizeDelta = new Vector2(100f, 100f);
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

    public static TheoryData<string, Vector2> LayoutChanges => new()
    {
        // The item sits on the panel's top-right corner, measured from the panel's centre.
        { "canvas resized", new Vector2(50f, 50f) },
        { "panel anchors changed", new Vector2(50f, 25f) },
        { "inactive item shown after a resize", new Vector2(50f, 50f) },
        { "item moved into another panel", new Vector2(10f, 10f) },
        { "item moved by hand, then into another panel", new Vector2(17f, 12f) },
    };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void TheNextFrameLaysOutWhatChangedOnAQuietCanvas(string change, Vector2 expectedLocal)
    {
        var f = new CardFace();
        var watched = f.Item;
        switch (change)
        {
            case "canvas resized":
                f.Canvas.SizeDelta = new Vector2(200f, 200f);
                break;
            case "panel anchors changed":
                f.Panel.SetAnchors(Vector2.Zero, Vector2.One);
                f.Canvas.SizeDelta = new Vector2(100f, 50f);
                break;
            case "inactive item shown after a resize":
                f.Canvas.SizeDelta = new Vector2(200f, 200f);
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
        }
        f.Step(1);

        // Read the transform itself: the RectTransform's own getters would lay it out on the spot.
        var local = watched.Transform.LocalPosition;
        Assert.Equal(expectedLocal, new Vector2(local.X, local.Y));
    }
}
