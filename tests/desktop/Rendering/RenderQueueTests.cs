/*
 * Checks the order in which RenderQueue hands out items in its solid, opaque and translucent
 * passes, with no window needed. Sorted adds items in the order given, which is their arrival
 * order, and sorts once; Names then joins the sources of a pass into a string to compare.
 */
namespace Desktop.Tests;

public class RenderQueueTests
{
    /// <summary>
    /// The defaults are all equal, so a test names only the keys it is about and the rest tie.
    /// </summary>
    private static RenderItem Item(string name, uint texture = 0, byte layer = 0, int order = 0, float distanceSq = 0f) =>
        new() { Source = name, Texture = texture, Layer = layer, SortingOrder = order, DistanceSq = distanceSq };

    private static string Names(ReadOnlySpan<RenderItem> items)
    {
        var names = new List<string>();
        foreach (var item in items) names.Add((string)item.Source);
        return string.Join(" ", names);
    }

    private static RenderQueue Sorted(params (RenderItem Item, RenderPass Pass)[] items)
    {
        var queue = new RenderQueue();
        foreach (var (item, pass) in items) queue.Add(item, pass);
        queue.Sort();
        return queue;
    }

    /// <summary>
    /// Layer decides first, then texture, then arrival. Layer 0 gives rail (3) and track (5); layer
    /// 1 gives badge (1), then card1 and card2, which share texture 3 and stay as added.
    /// </summary>
    [Fact]
    public void OpaqueDrawsSurfacesFirstThenGroupsByTextureInArrivalOrder()
    {
        var queue = Sorted(
            (Item("card1", texture: 3, layer: 1), RenderPass.Opaque),
            (Item("track", texture: 5, layer: 0), RenderPass.Opaque),
            (Item("badge", texture: 1, layer: 1), RenderPass.Opaque),
            (Item("rail", texture: 3, layer: 0), RenderPass.Opaque),
            (Item("card2", texture: 3, layer: 1), RenderPass.Opaque));

        Assert.Equal("rail track badge card1 card2", Names(queue.Opaque));
    }

    /// <summary>
    /// The sorting order outranks distance: behind (-1) comes first though it is near, and top (1)
    /// last. Between them the distances fall 50, 20, 20, 10, and shadow stays ahead of label
    /// because it was added first.
    /// </summary>
    [Fact]
    public void TranslucentDrawsBySortingOrderThenFarToNearKeepingCanvasOrderOnTies()
    {
        var queue = Sorted(
            (Item("near", distanceSq: 10f), RenderPass.Translucent),
            (Item("top", order: 1, distanceSq: 1f), RenderPass.Translucent),
            (Item("shadow", distanceSq: 20f), RenderPass.Translucent),
            (Item("far", distanceSq: 50f), RenderPass.Translucent),
            (Item("label", distanceSq: 20f), RenderPass.Translucent),
            (Item("behind", order: -1, distanceSq: 5f), RenderPass.Translucent));

        Assert.Equal("behind far shadow label near top", Names(queue.Translucent));
        Assert.Equal(0, queue.Opaque.Length);
    }

    /// <summary>
    /// The distances rise 9, 9.5, 9.5, 11, with rail ahead of post as added. Grouping by texture
    /// would have put ground, rail and post, all texture 1, side by side without track in front.
    /// The card belongs to another pass and must not show up among the solid items.
    /// </summary>
    [Fact]
    public void SolidDrawsNearToFarWhateverTheTextureKeepingArrivalOrderOnTies()
    {
        var queue = Sorted(
            (Item("ground", texture: 1, distanceSq: 11f), RenderPass.Solid),
            (Item("rail", texture: 1, distanceSq: 9.5f), RenderPass.Solid),
            (Item("track", texture: 7, distanceSq: 9f), RenderPass.Solid),
            (Item("post", texture: 1, distanceSq: 9.5f), RenderPass.Solid),
            (Item("card", texture: 3, layer: 1), RenderPass.Opaque));

        Assert.Equal("track rail post ground", Names(queue.Solid));
        Assert.Equal("card", Names(queue.Opaque));
    }
}
