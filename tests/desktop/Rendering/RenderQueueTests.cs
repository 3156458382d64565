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
        queue.Add(Item("card1", texture: 3, layer: 1), RenderPass.Opaque);
        queue.Add(Item("track", texture: 5, layer: 0), RenderPass.Opaque);
        queue.Add(Item("badge", texture: 1, layer: 1), RenderPass.Opaque);
        queue.Add(Item("rail", texture: 3, layer: 0), RenderPass.Opaque);
        queue.Add(Item("card2", texture: 3, layer: 1), RenderPass.Opaque);

        queue.Sort();

        Assert.Equal("rail track badge card1 card2", Names(queue.Opaque));
    }

    [Fact]
    public void TranslucentDrawsBySortingOrderThenFarToNearKeepingCanvasOrderOnTies()
    {
        var queue = new RenderQueue();
        queue.Add(Item("near", distanceSq: 10f), RenderPass.Translucent);
        queue.Add(Item("top", order: 1, distanceSq: 1f), RenderPass.Translucent);
        queue.Add(Item("shadow", distanceSq: 20f), RenderPass.Translucent);
        queue.Add(Item("far", distanceSq: 50f), RenderPass.Translucent);
        queue.Add(Item("label", distanceSq: 20f), RenderPass.Translucent);
        queue.Add(Item("behind", order: -1, distanceSq: 5f), RenderPass.Translucent);

        queue.Sort();

        Assert.Equal("behind far shadow label near top", Names(queue.Translucent));
        Assert.Equal(0, queue.Opaque.Length);
    }

    [Fact]
    public void SolidDrawsNearToFarWhateverTheTextureKeepingArrivalOrderOnTies()
    {
        var queue = new RenderQueue();
        queue.Add(Item("ground", texture: 1, distanceSq: 11f), RenderPass.Solid);
        queue.Add(Item("rail", texture: 1, distanceSq: 9.5f), RenderPass.Solid);
        queue.Add(Item("track", texture: 7, distanceSq: 9f), RenderPass.Solid);
        queue.Add(Item("post", texture: 1, distanceSq: 9.5f), RenderPass.Solid);
        queue.Add(Item("card", texture: 3, layer: 1), RenderPass.Opaque);

        queue.Sort();

        Assert.Equal("track rail post ground", Names(queue.Solid));
        Assert.Equal("card", Names(queue.Opaque));
    }
}
