using System.Numerics;

namespace Desktop.Tests;

public class FrameViewTests
{
    /// <summary>The frame lands where the pointer mapping expects it, on whole pixels, whatever the window's shape.</summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 800, 275, 0, 450, 800)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1366, 768, 467, 0, 432, 768)]
    [InlineData(601, 999, 20, 0, 561, 999)]     // not a whole scale: rounded, still inside
    public void TheFrameSitsWhereTheLetterboxPutsIt(int w, int h, int x, int y, int fw, int fh)
    {
        var box = Letterbox.Fit(w, h, Host.ReferenceWidth, Host.ReferenceHeight);
        var view = FrameView.InWindow(box, w, h);

        Assert.Equal((x, y, fw, fh), (view.X, view.Y, view.Width, view.Height));
        Assert.InRange(view.X + view.Width, 0, w);
        Assert.InRange(view.Y + view.Height, 0, h);
        Assert.Equal(view.HasBars, fw != w || fh != h);
        Assert.Equal(h - (view.Y + view.Height), view.GlY);
        // A click on the frame's middle reaches the middle of the reference frame.
        var middle = box.ToReference(new Vector2(view.X + view.Width / 2f, view.Y + view.Height / 2f));
        Assert.True(Vector2.Distance(middle, new Vector2(270f, 480f)) < 1f, $"middle maps to {middle}");
    }
}
