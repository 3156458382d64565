using System.Diagnostics;
using System.Globalization;
using Desktop.Art;
using Game.Scripts.Core;

namespace Bench;

/// <summary>
/// The interface fonts as the atlas rasterises them at every start (glyphs, their page of one channel, its
/// mipmaps, on the CPU), for the glyphs of ASCII alone and for every character the shipped languages use:
/// glyphs, time (median of runs, the two fonts one after the other) and the pages' bytes, as the textures hold them.
/// </summary>
public sealed class FontsBench : IBenchmark
{
    private const int Runs = 7;

    public string Name => "fonts";
    public string Description => "the interface fonts' glyph pages: ASCII alone against every shipped language's characters (time, bytes)";

    public void Run(TextWriter output)
    {
        string root = GameContent.DefaultRoot;
        var ascii = SpriteAtlas.UiCodepoints();
        var all = SpriteAtlas.UiCodepoints(root);
        var o = CultureInfo.InvariantCulture;
        foreach (var (name, cps) in new[] { ("ascii", ascii), ("languages", all) })
        {
            var times = new List<double>();
            long bytes = 0;
            string size = "";
            for (int i = 0; i < Runs; i++)
            {
                var clock = Stopwatch.StartNew();
                bytes = 0;
                foreach (var file in GameContent.FontFiles)
                {
                    var (w, h, b) = SpriteAtlas.RasteriseUiFont(Path.Combine(root, GameContent.FontFolder, file), cps);
                    bytes += b;
                    size = $"{w}x{h}";
                }
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            output.WriteLine(string.Create(o, $"fonts_{name}_glyphs: {cps.Length}"));
            output.WriteLine(string.Create(o, $"fonts_{name}_p50: {Stats.Median(times):F1} ms (both fonts, glyphs and page with mipmaps: {Runs} runs)"));
            output.WriteLine(string.Create(o, $"fonts_{name}_page_bytes: {bytes} (two pages, the last {size}, with mipmaps)"));
        }
    }
}
