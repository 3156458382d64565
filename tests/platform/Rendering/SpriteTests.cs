/*
 * Checks that a sprite library keeps one Sprite object per exact name, whether it was made by Get
 * or put in by Add, and that this holds when many threads ask at once.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Rendering;

public class SpriteTests
{
    [Fact]
    public void The_library_hands_out_one_sprite_object_per_name()
    {
        var world = new World();
        var sprites = world.Sprites;
        var red = sprites.Get("cards/red_7");
        Assert.Same(red, sprites.Get("cards/red_7"));
        Assert.NotSame(red, sprites.Get("cards/Red_7")); // names are exact

        // The pixel size comes from the region's width and height, not its corner.
        var cell = sprites.Add(new Sprite("atlas/coin", new Rect(32, 0, 32, 48)));
        Assert.Same(cell, sprites.Get("atlas/coin"));
        Assert.Equal(new Vector2(32, 48), cell.PixelSize);
        // A taken name is refused, not replaced, so sprites already handed out stay valid.
        Assert.Throws<InvalidOperationException>(() => sprites.Add(new Sprite("atlas/coin")));
        Assert.Throws<ArgumentException>(() => new Sprite(" "));
    }

    [Fact]
    public void One_library_filled_from_many_threads_at_once_still_hands_out_one_sprite_per_name()
    {
        // The content library is shared by every world in a process; parallel loads once broke its dictionary.
        var sprites = new SpriteLibrary();
        var names = Enumerable.Range(0, 20_000).Select(i => $"card_{i}").ToArray();
        var seen = new (string Name, Sprite Sprite)[8][];
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        using var start = new Barrier(seen.Length);
        var threads = Enumerable.Range(0, seen.Length).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // Threads start 2,500 names apart, so the eight of them spread over all 20,000 while
            // every name is requested by every thread. Exceptions are collected because one that
            // escapes a thread would end the process.
            try { seen[t] = names.Select((_, i) => names[(i + t * 2_500) % names.Length]).Select(n => (n, sprites.Get(n))).ToArray(); }
            catch (Exception e) { failures.Add(e); }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        Assert.Empty(failures);

        Assert.Equal(names.Length, sprites.Count);
        foreach (var (name, sprite) in seen.SelectMany(row => row)) Assert.Same(sprites.Get(name), sprite);
    }
}
