/*
 * Checks, from the finished pixels, the order in which SceneRenderer layers a scene and that its
 * warm-up stays invisible. The first test picks colours for which a wrong order gives a clearly
 * different pixel, and projects box centres through the camera to find where to look. The second
 * renders one unchanged world with a plain renderer and then with one that is warming up, and
 * expects identical frames. Rendering and read-back happen inside the window's Run, the
 * comparisons after it.
 */
using System.Numerics;
using Desktop.Tests.Art;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;

namespace Desktop.Tests;

/// <summary>The 3D pass's order: solid surfaces, then the sky where none is, then what blends over both.</summary>
[Collection(GlCollection.Name)]
public class RenderPassTests
{
    private const int W = Host.ReferenceWidth, H = Host.ReferenceHeight;
    private readonly AtlasFixture _f;

    public RenderPassTests(AtlasFixture fixture) => _f = fixture;

    [SkippableFact]
    public void SkyFillsOnlyWhatNoSolidSurfaceCoversAndSeeThroughThingsBlendWithTheSky()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        // The clear (fog) colour is red and the sky blue: a see-through box blended over the clear instead of
        // the sky would come out pink, a sky drawn over the solid box would hide its green.
        var world = new World(1);
        world.Screen.Width = W;
        world.Screen.Height = H;
        world.RenderSettings.SkyMaterial = new SkyMaterial(Top: new Color(0.1f, 0.2f, 0.9f), Bottom: new Color(0.2f, 0.4f, 1f), Horizon: new Color(0.1f, 0.1f, 0.6f));
        world.RenderSettings.FogColor = new Color(1f, 0f, 0f);
        var cam = world.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 1f, -6f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var camera = cam.AddComponent<Camera>();
        var solid = Box(world, new Vector3(0f, 0f, 0f), new Color(0.1f, 0.9f, 0.1f));
        // Placed well above the solid box, with the camera level at y = 1 between them, so that
        // the sky and not the green box lies behind it.
        var glass = Box(world, new Vector3(0f, 2.6f, 0f), new Color(1f, 1f, 1f, 0.5f));
        world.Tick(1f / 60f);

        var pixels = _f.Window.Run(() =>
        {
            using var renderer = new SceneRenderer(_f.Atlas!, world.Log);
            var target = Raylib.LoadRenderTexture(W, H);
            try
            {
                renderer.Render(world, target);
                return GfxReplayTests.Pixels(target);
            }
            finally { Raylib.UnloadRenderTexture(target); }
        });

        // A render texture's rows are read bottom first.
        (int R, int G, int B) Pixel(int x, int y)
        {
            // Turns a row counted from the top into the stored order. Pixel (2, 1) is in stored
            // row 958, at byte (958 * 540 + 2) * 4 = 2069288.
            int i = ((H - 1 - y) * W + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
        (int R, int G, int B) At(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p, W, H);
            return Pixel((int)s.X, (int)s.Y);
        }
        var box = At(solid);
        // Compares channels by ratio instead of exact values, which leaves room for shading: the
        // box's green of 0.9 is nine times its red and blue.
        Assert.True(box.G > 2 * box.B && box.G > 2 * box.R, $"the solid box shows {box}, not its green");
        var over = At(glass);
        // Leaving shading and fog aside, half white over the horizon's (0.1, 0.1, 0.6) gives
        // (0.55, 0.55, 0.8), blue ahead by about 64 of 255. Over the red clear colour it would
        // give (1, 0.5, 0.5), with blue behind red.
        Assert.True(over.B > over.R + 40, $"the see-through box shows {over}: not blended with the blue sky");
        var top = Pixel(2, 1);
        // The sky's top colour (0.1, 0.2, 0.9) times 255 is about (26, 51, 230). The tolerance
        // allows for the gradient having moved on slightly by the second row.
        Assert.True(Math.Abs(top.R - 26) < 12 && Math.Abs(top.G - 51) < 12 && Math.Abs(top.B - 230) < 12, $"the sky's top shows {top}");
    }

    [SkippableFact]
    public void WarmingUpLeavesNoTraceInTheFramesItIsDrawnIn()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        var world = GfxReplayTests.SmallScene();
        var (reference, warmed, frames) = _f.Window.Run(() =>
        {
            var target = Raylib.LoadRenderTexture(W, H);
            try
            {
                // The reference comes from a separate renderer that never had WarmUp called,
                // disposed before the other one is made.
                using (var plain = new SceneRenderer(_f.Atlas!, world.Log)) plain.Render(world, target);
                var expected = GfxReplayTests.Pixels(target);
                using var renderer = new SceneRenderer(_f.Atlas!, world.Log);
                renderer.WarmUp();
                var seen = new List<byte[]>();
                // Renders at least once even if the renderer already reports itself warmed up,
                // since with no frames the comparison below would pass without checking anything.
                // The cap of 200 turns a warm-up that never ends into a failure instead of a hang.
                for (int i = 0; i < 200 && (seen.Count == 0 || !renderer.WarmedUp); i++)
                {
                    renderer.Render(world, target);
                    seen.Add(GfxReplayTests.Pixels(target));
                }
                Assert.True(renderer.WarmedUp, "the warm-up did not finish in 200 frames");
                Assert.True(renderer.TakeWarmUpSeconds() > 0, "the warm-up's time is not handed to the clock");
                return (expected, seen, seen.Count);
            }
            finally { Raylib.UnloadRenderTexture(target); }
        });

        // Compares each frame and not just the last, since a trace could show in one frame and be
        // painted over in the next.
        for (int f = 0; f < frames; f++)
        {
            int first = GfxReplayTests.FirstDifference(reference, warmed[f]);
            Assert.True(first < 0, first < 0 ? "" :
                $"frame {f} of the warm-up: pixel {first / 4 % W},{first / 4 / W} is {GfxReplayTests.Rgba(warmed[f], first)}, not {GfxReplayTests.Rgba(reference, first)}");
        }
    }

    /// <summary>
    /// Hands the position back so that the caller can later look up the pixel at the box's centre.
    /// </summary>
    private static Vector3 Box(World world, Vector3 position, Color color)
    {
        var go = world.CreateObject("Box");
        go.Transform.LocalPosition = position;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Box;
        mesh.Color = color;
        return position;
    }
}
