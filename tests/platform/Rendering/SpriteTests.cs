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

        var cell = sprites.Add(new Sprite("atlas/coin", new Rect(32, 0, 32, 48)));
        Assert.Same(cell, sprites.Get("atlas/coin"));
        Assert.Equal(new Vector2(32, 48), cell.PixelSize);
        Assert.Throws<InvalidOperationException>(() => sprites.Add(new Sprite("atlas/coin")));
        Assert.Throws<ArgumentException>(() => new Sprite(" "));
    }
}
