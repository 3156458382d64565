using Raylib_cs;

namespace Desktop.Tests;

internal static class ImageDiff
{
    /// <summary>
    /// Mean absolute difference of two same-size images, 0..1, sampled every <paramref name="step"/> pixels
    /// each way: a finer grid sees smaller motion, a coarser one is quicker on big shots.
    /// </summary>
    public static double Difference(string a, string b, int step)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            double sum = 0;
            int n = 0;
            for (int y = 0; y < ia.Height; y += step)
                for (int x = 0; x < ia.Width; x += step)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    sum += (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B)) / (3.0 * 255);
                    n++;
                }
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
