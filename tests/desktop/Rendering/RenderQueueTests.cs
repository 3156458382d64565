/*
 * Checks the drawing order that RenderQueue.Sort gives its opaque and translucent items. The flag
 * passed to Add picks the list, and each test sorts before it reads one. Item stores a name as the
 * Source, and Names joins those names so that an order can be compared as one string.
 */
namespace Desktop.Tests;

public class RenderQueueTests
{
    private static RenderItem Item(string name, uint texture = 0, byte layer = 0, int order = 0, float distanceSq = 0f) =>
        new() { Source = name, Texture = texture, Layer = layer, SortingOrder = order, DistanceSq = distanceSq };

    private static string Names(ReadOnlySpan<RenderItem> items)
    {
        var names = new List<string>();
        foreach (var item in items) names.Add((string)item.Source);
        return string.Join(" ", names);
    }

    [Fact]
    public void OpaqueDrawsSurfacesFirstThenGroupsByTextureInArrivalOrder()
    {
        var queue = new RenderQueue();
        queue.Add(Item("card1", texture: 3, layer: 1), translucent: false);
        queue.Add(Item("track", texture: 5, layer: 0), translucent: false);
        queue.Add(Item("badge", texture: 1, layer: 1), translucent: false);
        queue.Add(Item("rail", texture: 3, layer: 0), translucent: false);
        queue.Add(Item("card2", texture: 3, layer: 1), translucent: false);

        queue.Sort();

        // Layer 0 comes first, with texture 3 before 5, then layer 1 with texture 1 before 3. The
        // two cards tie and stay as added.
        Assert.Equal("rail track badge card1 card2", Names(queue.Opaque));
    }

    [Fact]
    public void TranslucentDrawsBySortingOrderThenFarToNearKeepingCanvasOrderOnTies()
    {
        var queue = new RenderQueue();
        queue.Add(Item("near", distanceSq: 10f), translucent: true);
        queue.Add(Item("top", order: 1, distanceSq: 1f), translucent: true);
        queue.Add(Item("shadow", distanceSq: 20f), translucent: true);
        queue.Add(Item("far", distanceSq: 50f), translucent: true);
        queue.Add(Item("label", distanceSq: 20f), translucent: true);
        queue.Add(Item("behind", order: -1, distanceSq: 5f), translucent: true);

        queue.Sort();

        // Orders run -1, 0, 1, and within 0 the squared distances run 50, 20, 20, 10. The shadow
        // was added before the label, so it stays underneath.
        Assert.Equal("behind far shadow label near top", Names(queue.Translucent));
        Assert.Equal(0, queue.Opaque.Length);
    }
}
