/*
 * Checks that a frame recorded through Gfx can be drawn again with the same pixels, and that
 * GfxRecorder keeps its frames in order and rejects misuse. The replay test renders SmallScene
 * while recording, replays the frame in two ways into a second texture, and compares the pictures
 * byte by byte. The other two tests drive the recorder alone and need no window. SmallScene,
 * Pixels, FirstDifference and Rgba also serve the render pass tests, so a change to them reaches
 * further than this class.
 */
using System.Numerics;
using Desktop.Art;
using Desktop.Tests.Art;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;

namespace Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// Gfx.Recorder is shared: a render in a parallel test would add its commands to this frame.
/// </summary>
[Collection(GlCollection.Name)]
public class GfxReplayTests
{
    private readonly AtlasFixture _f;

    public GfxReplayTests(AtlasFixture fixture) => _f = fixture;

    [SkippableFact]
    public void ReplayedFrameMatchesTheRenderedOnePixelForPixel()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        // Textures, renderer and read-back are used inside the window's Run; only plain byte
        // arrays and a count leave it, so the asserts can run outside.
        var (rendered, replayed, direct, commands) = _f.Window.Run(() =>
        {
            var world = SmallScene();
            using var renderer = new SceneRenderer(_f.Atlas!, world.Log);
            var a = Raylib.LoadRenderTexture(Host.ReferenceWidth, Host.ReferenceHeight);
            var b = Raylib.LoadRenderTexture(Host.ReferenceWidth, Host.ReferenceHeight);
            try
            {
                var recorder = new GfxRecorder();
                // Set just for the one render and cleared in the finally, so that neither the
                // replays below nor a later test, after an exception here, is recorded.
                Gfx.Recorder = recorder;
                try
                {
                    recorder.BeginFrame();
                    renderer.Render(world, a);
                    recorder.EndFrame();
                }
                finally { Gfx.Recorder = null; }
                // Something else in between: the replay must set up all the state it needs itself.
                Raylib.BeginTextureMode(b);
                Raylib.ClearBackground(Raylib_cs.Color.Magenta);
                Raylib.EndTextureMode();
                recorder.Replay(0, b);
                var replayedPixels = Pixels(b);
                // The plainest path, as the bench's floor replays it, into the texture by hand.
                Raylib.BeginTextureMode(b);
                // Clearing to magenta again wipes the first replay's picture. Otherwise a direct
                // replay that drew nothing would leave the right pixels in place and pass.
                Raylib.ClearBackground(Raylib_cs.Color.Magenta);
                Raylib.EndTextureMode();
                recorder.ReplayDirect(0, into: b);
                return (Pixels(a), replayedPixels, Pixels(b), recorder.CommandCount);
            }
            finally
            {
                Raylib.UnloadRenderTexture(a);
                Raylib.UnloadRenderTexture(b);
            }
        });

        // This and the next check keep the comparison from passing on pictures that are equal
        // because they are empty.
        Assert.True(commands > 50, $"only {commands} commands recorded");
        Assert.True(DistinctColours(rendered) >= 40, "the rendered frame is nearly flat: the scene did not draw");
        int first = FirstDifference(rendered, replayed);
        // The message is built even when the assert passes. FirstDifference then gave -1, and Rgba
        // would index outside the array, so the text is made only for a real difference.
        Assert.True(first < 0, first < 0 ? "" :
            $"pixel {first / 4 % Host.ReferenceWidth},{first / 4 / Host.ReferenceWidth} differs: rendered {Rgba(rendered, first)}, replayed {Rgba(replayed, first)}");
        first = FirstDifference(rendered, direct);
        Assert.True(first < 0, first < 0 ? "" :
            $"pixel {first / 4 % Host.ReferenceWidth},{first / 4 / Host.ReferenceWidth} differs: rendered {Rgba(rendered, first)}, direct replay {Rgba(direct, first)}");
    }

    [Fact]
    public void FramesReadBackInOrderAcrossChunksAndReservedRoomIsNotOutgrown()
    {
        var recorder = new GfxRecorder(expectedFrames: 2);
        // With a chunk size of C, the frames hold 3, C - 1, 1, 0 and 2C + 7 commands. Packed end
        // to end, the second passes the first chunk's end by 2, the fourth is empty, and the last
        // starts 3 into the second chunk, fills the third and ends 10 into the fourth.
        int[] sizes = [3, GfxRecorder.ChunkSize - 3 + 2, 1, 0, GfxRecorder.ChunkSize * 2 + 7];
        // Serves as each command's number and as the running total, so one counter checks both
        // order and CommandCount.
        int next = 0;
        void Record(int size)
        {
            recorder.BeginFrame();
            for (int i = 0; i < size; i++) recorder.Append(GfxOp.Flush).I0 = next++;
            recorder.EndFrame();
        }
        foreach (int size in sizes) Record(size);

        // Runs on across frames instead of restarting, so a command lost, repeated or filed under
        // the wrong frame breaks the sequence.
        int expected = 0;
        for (int f = 0; f < sizes.Length; f++)
        {
            int seen = 0;
            // A frame that crosses a chunk's end can't be one span, so it is read as several
            // parts; together they must give the frame's size, 0 for the empty one.
            foreach (var part in recorder.Parts(f))
                foreach (ref readonly var c in part)
                {
                    Assert.Equal(expected++, c.I0);
                    seen++;
                }
            Assert.Equal(sizes[f], seen);
        }
        Assert.Equal(next, recorder.CommandCount);

        // After reserving for frames as large as the largest so far, recording them adds no storage.
        recorder.Reserve(3);
        // Taken after Reserve, so growth by Reserve itself is allowed and only growth while
        // recording fails.
        long reserved = recorder.ReservedBytes;
        for (int i = 0; i < 3; i++) Record(recorder.LargestFrame);
        Assert.Equal(reserved, recorder.ReservedBytes);
        // The empty frame counts too: 5 + 3 = 8.
        Assert.Equal(sizes.Length + 3, recorder.FrameCount);
    }

    [Fact]
    public void MisusedRecorderSaysWhat()
    {
        var recorder = new GfxRecorder();
        Assert.Contains("no frame", Assert.Throws<InvalidOperationException>(recorder.EndFrame).Message);
        recorder.BeginFrame();
        // The refused second BeginFrame must leave the first frame open, or the EndFrame that
        // follows would throw.
        Assert.Contains("already", Assert.Throws<InvalidOperationException>(recorder.BeginFrame).Message);
        recorder.EndFrame();
        // One frame is recorded, so 0 is the only valid index. No window is used here, so the
        // index has to be checked before anything is drawn.
        Assert.Contains("frame 1 of 1", Assert.Throws<ArgumentOutOfRangeException>(() => recorder.Replay(1)).Message);
    }

    /// <summary>
    /// Every kind of drawing the renderer does: the sky gradient, fogged meshes of each shape (one translucent), the
    /// tiled track, a sprite, a world canvas with an image and a label, and screen canvases with an image, text and
    /// a masked label that overflows its mask.
    /// </summary>
    internal static World SmallScene()
    {
        var world = new World(1);
        world.Screen.Width = Host.ReferenceWidth;
        world.Screen.Height = Host.ReferenceHeight;
        world.RenderSettings.SkyMaterial = new SkyMaterial(new Color(0.2f, 0.3f, 0.7f), new Color(0.6f, 0.5f, 0.4f), new Color(0.9f, 0.8f, 0.7f));
        world.RenderSettings.FogColor = new Color(0.8f, 0.8f, 0.9f);

        var cam = world.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 3f, -5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 6f));
        cam.AddComponent<Camera>();

        Mesh(world, MeshShape.Plane, new Vector3(0f, 0f, 20f), new Vector3(3f, 1f, 40f), Color.White, "track");
        Mesh(world, MeshShape.Box, new Vector3(-1.5f, 0.5f, 3f), Vector3.One, new Color(0.9f, 0.2f, 0.2f));
        Mesh(world, MeshShape.Sphere, new Vector3(1.5f, 0.5f, 4f), Vector3.One, new Color(0.2f, 0.8f, 0.3f));
        Mesh(world, MeshShape.Cylinder, new Vector3(0f, 0.5f, 30f), new Vector3(1f, 2f, 1f), new Color(0.3f, 0.3f, 0.9f));
        // The alpha of 0.5 makes this the translucent mesh; the other meshes are solid.
        Mesh(world, MeshShape.Box, new Vector3(0.5f, 1f, 6f), Vector3.One, new Color(1f, 1f, 0f, 0.5f));

        var sprite = world.CreateObject("Sprite");
        sprite.Transform.LocalPosition = new Vector3(-0.5f, 1.5f, 8f);
        sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite("coin");

        var holder = world.CreateObject("Cards");
        holder.Transform.LocalPosition = new Vector3(0f, 0.8f, 2f);
        var card = UiFactory.WorldCanvas(world, "Card", holder.Transform, new Vector2(260f, 400f), 0.004f);
        UiFactory.Image(UiFactory.Stretch(world, "Face", card.Transform), new Sprite("card_red_7"), Color.White);
        UiFactory.Text(UiFactory.Stretch(world, "Label", card.Transform, 20f), "7", 120f, Color.Black, bold: true);

        var screen = RectTransform.Create(world, "Screen");
        screen.GameObject.AddComponent<Canvas>();
        UiFactory.Image(UiFactory.Rect(world, "Panel", screen.Transform, UiFactory.Top, new Vector2(0f, -120f), new Vector2(400f, 140f)),
            new Sprite("panel"), Color.White);
        UiFactory.Text(UiFactory.Rect(world, "Title", screen.Transform, UiFactory.Top, new Vector2(0f, -120f), new Vector2(380f, 120f)),
            "Level 12", 56f, Color.White, bold: true);
        // The label's rectangle of 500 by 200 is centred on this mask of 200 by 60, so it reaches
        // 150 past the left and right edges and 70 past the top and bottom.
        var mask = UiFactory.Rect(world, "Mask", screen.Transform, UiFactory.Bottom, new Vector2(0f, 200f), new Vector2(200f, 60f));
        mask.GameObject.AddComponent<RectMask>();
        UiFactory.Text(UiFactory.Rect(world, "Overflow", mask.Transform, UiFactory.Center, Vector2.Zero, new Vector2(500f, 200f)),
            "clipped on every side of its mask", 48f, new Color(1f, 0.4f, 0.1f));

        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        return world;
    }

    private static void Mesh(World world, MeshShape shape, Vector3 position, Vector3 scale, Color color, string? texture = null)
    {
        var go = world.CreateObject(shape.ToString());
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.Texture = texture;
    }

    /// <summary>
    /// Copies the texture into RGBA bytes, with pixel (x, y) at (y * width + x) * 4. Rows stay in
    /// the order the texture gives them, which for a render texture is bottom first. Must be called
    /// inside the window's Run, after drawing to the target has ended.
    /// </summary>
    internal static byte[] Pixels(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            for (int y = 0, i = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++, i += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            return rgba;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Gives -1 for equal arrays, otherwise the offset of the first differing pixel's red byte. A
    /// difference at byte 402, the blue of pixel 100, is rounded down to 400, so callers can divide
    /// by 4 and pass the result to Rgba.
    /// </summary>
    internal static int FirstDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int i = a.AsSpan().CommonPrefixLength(b);
        return i == a.Length ? -1 : i & ~3;
    }

    /// <summary>
    /// An estimate to tell a drawn scene from a flat one: it samples one pixel in seven, leaves out
    /// alpha and keeps the top 5 bits of each channel, so shades less than 8 apart often count as
    /// one. (255, 0, 8) becomes 31 &lt;&lt; 10 | 0 &lt;&lt; 5 | 1 = 31745.
    /// </summary>
    private static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 7) seen.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | rgba[i + 2] >> 3);
        return seen.Count;
    }

    /// <summary>
    /// The index must be that of a red byte, as FirstDifference returns it; -1 throws.
    /// </summary>
    internal static string Rgba(byte[] p, int i) => $"({p[i]}, {p[i + 1]}, {p[i + 2]}, {p[i + 3]})";
}
