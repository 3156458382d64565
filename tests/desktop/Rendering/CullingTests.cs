/*
 * Checks that the renderer's work follows what the camera sees, not how many objects the world
 * holds. Level builds a world of card rows, Draw renders it once with a GfxRecorder attached and
 * hands back the quad count and the pixels, and the test compares a 14-row world with a 1,000-row
 * one. The drawing runs inside the fixture window's Run, and the recorder is a global that has to
 * be set before the render and cleared after it.
 */
using System.Numerics;
using Desktop.Tests.Art;
using Game.Scripts.UI;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;

namespace Desktop.Tests;

/// <summary>The window draws what the camera can see, so a long level costs what a short one does.</summary>
[Collection(GlCollection.Name)]
public class CullingTests
{
    private const float RowSpacing = 6f;
    private readonly AtlasFixture _f;

    public CullingTests(AtlasFixture fixture) => _f = fixture;

    /// <summary>
    /// The camera stands at the start, at 300 and at 5000. The long level's rows run from z = 8 to
    /// 8 + 999 * 6 = 6002, so in each case there are rows ahead of the camera, and at the last two
    /// also many behind it.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(300f)]
    [InlineData(5000f)]
    public void AThousandRowLevelDrawsAboutAsManyQuadsAsAFourteenRowOneAndTheSamePicture(float cameraZ)
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        var (shortQuads, shortPixels) = Draw(Level(14, 0f));
        var (longQuads, longPixels) = Draw(Level(1000, cameraZ));

        // Without this floor, two empty pictures would pass the ratio below, as 0 <= 0 * 1.5.
        Assert.True(shortQuads > 40, $"only {shortQuads} quads: the short level did not draw");
        Assert.True(longQuads <= shortQuads * 1.5, $"{longQuads} quads for 1,000 rows against {shortQuads} for 14");
        // Further along, the long level's camera looks at another stretch of track than the short
        // one's, so there only the quad counts can be compared.
        if (cameraZ != 0f) return;
        // At the start both show the same near rows; the rows past the fog add nothing to the picture. (A track
        // and rails of another length put their edges a hair apart: a few scattered pixels on those edges.)
        int differing = 0, worst = 0, minX = 9999, minY = 9999, maxX = -1, maxY = -1;
        // The bounds start outside the picture, so the first differing pixel sets all four. They
        // only feed the failure message.
        for (int i = 0; i < shortPixels.Length; i++)
        {
            int d = Math.Abs(shortPixels[i] - longPixels[i]);
            worst = Math.Max(worst, d);
            // Four bytes make a pixel, so i / 4 is the pixel's index, and dividing by the width of
            // 540 gives its row and the remainder its column. Byte 2168 is pixel 542: column 2,
            // row 1.
            if (d > 0) { differing++; minY = Math.Min(minY, i / 4 / 540); maxY = Math.Max(maxY, i / 4 / 540); minX = Math.Min(minX, i / 4 % 540); maxX = Math.Max(maxX, i / 4 % 540); }
        }
        // The limit counts channels, not pixels: 540 * 960 * 4 / 1000 allows fewer than 2,073 of
        // them.
        Assert.True(differing < shortPixels.Length / 1000, $"{differing} channels differ, by up to {worst} in x {minX}-{maxX} y {minY}-{maxY}");
    }

    private (int Quads, byte[] Pixels) Draw(World world) => _f.Window.Run(() =>
    {
        using var renderer = new SceneRenderer(_f.Atlas!, world.Log);
        var target = Raylib.LoadRenderTexture(Host.ReferenceWidth, Host.ReferenceHeight);
        try
        {
            var recorder = new GfxRecorder();
            Gfx.Recorder = recorder;
            try
            {
                // The recorder is new, so this is its frame 0, the one QuadsIn reads below.
                recorder.BeginFrame();
                renderer.Render(world, target);
                recorder.EndFrame();
            }
            finally { Gfx.Recorder = null; }
            return (recorder.QuadsIn(0), GfxReplayTests.Pixels(target));
        }
        finally { Raylib.UnloadRenderTexture(target); }
    });

    /// <summary>A track with rows of three cards (face, shadow and label each) every few units, seen from behind the hand.</summary>
    private static World Level(int rows, float cameraZ)
    {
        var world = new World(1);
        world.Screen.Width = Host.ReferenceWidth;
        world.Screen.Height = Host.ReferenceHeight;
        world.RenderSettings.FogColor = new Color(0.8f, 0.8f, 0.9f);

        var cam = world.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 2.5f, cameraZ - 4f);
        cam.Transform.LookAt(new Vector3(0f, 0f, cameraZ + 6f));
        cam.AddComponent<Camera>();

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        ground.Transform.LocalScale = new Vector3(2000f, 1f, 20000f);
        var groundMesh = ground.AddComponent<MeshRenderer>();
        groundMesh.Shape = MeshShape.Plane;
        groundMesh.Color = new Color(0.4f, 0.6f, 0.3f);

        // 14 rows give a length of 104 and 1,000 rows 6,020. Centred at length / 2 - 10, a shape
        // one unit long starts at z = -10 in both levels, so their near ends match and only the
        // far ends differ.
        float length = rows * RowSpacing + 20f;
        var track = world.CreateObject("Track");
        track.Transform.LocalPosition = new Vector3(0f, 0f, length / 2f - 10f);
        track.Transform.LocalScale = new Vector3(2f, 1f, length);
        var mesh = track.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Plane;
        mesh.Texture = "track";
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            var rail = world.CreateObject("Rail");
            rail.Transform.LocalPosition = new Vector3(x, 0.12f, length / 2f - 10f);
            rail.Transform.LocalScale = new Vector3(0.1f, 0.2f, length);
            rail.AddComponent<MeshRenderer>().Color = new Color(0.3f, 0.3f, 0.5f);
        }

        for (int r = 0; r < rows; r++)
            for (int c = -1; c <= 1; c++)
            {
                var holder = world.CreateObject("Card");
                holder.Transform.LocalPosition = new Vector3(c * 0.6f, 0.3f, 8f + r * RowSpacing);
                var card = UiFactory.WorldCanvas(world, "Canvas", holder.Transform, new Vector2(260f, 380f), 0.0015f);
                UiFactory.Image(UiFactory.Stretch(world, "Shadow", card.Transform), null, new Color(0f, 0f, 0f, 0.3f));
                UiFactory.Image(UiFactory.Stretch(world, "Face", card.Transform), new Sprite("card_red_7"), Color.White);
                UiFactory.Text(UiFactory.Stretch(world, "Label", card.Transform, 20f), "7", 120f, Color.Black, bold: true);
            }

        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        return world;
    }
}
