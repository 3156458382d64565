/*
 * Builds a canvas of 30 panels with nine items each, drives it with a scripted pointer, and times
 * two things apart: the world tick and the walk over drawable items. A warm-up runs both together,
 * and so does the final allocation pass, whose bytes per frame therefore cover tick and walk. The
 * frame counter and the drawn counter are locals captured by the callbacks and carry over between
 * phases.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Bench;

/// <summary>A HUD-sized UI with a held, dragging pointer and a running camera shake: frame cost, draw walk cost and garbage.</summary>
public sealed class UIBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI layout, pointer dispatch and draw walk over 300 elements, plus camera shake: cost and bytes per frame";

    public void Run(TextWriter o)
    {
        var world = new World(seed: 1);
        var input = new ScriptedInput(world);
        world.Input.Source = input;
        var canvas = world.CreateObject("hud").AddComponent<Canvas>();
        for (int p = 0; p < 30; p++)
        {
            var panel = RectTransform.Create(world, "panel" + p, canvas.Transform);
            // Six columns, 160 apart, by five rows, 320 apart; the integer division picks the row,
            // so panel 7 sits at (-240, -480).
            panel.AnchoredPosition = new Vector2(-400 + p % 6 * 160, -800 + p / 6 * 320);
            panel.SizeDelta = new Vector2(150, 300);
            panel.GameObject.AddComponent<Image>();
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (int i = 0; i < 9; i++)
            {
                var item = RectTransform.Create(world, "item", panel.Transform);
                // Each item is anchored to one ninth of the panel's height, and the negative
                // SizeDelta below insets it from that band.
                item.SetAnchors(new Vector2(0, i / 9f), new Vector2(1, (i + 1) / 9f));
                item.SizeDelta = new Vector2(-10, -4);
                if (i % 3 == 0) item.GameObject.AddComponent<Text>().Value = "label";
                else item.GameObject.AddComponent<Image>();
                if (i == 4) item.GameObject.AddComponent<Button>();
            }
        }
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        world.CameraShake.Register(camera.GameObject);
        world.CameraShake.ShakeOnce(1f, 10f, 0.1f, 1e6f);

        int frame = 0;
        input.Script = (_, s) =>
        {
            frame++;
            s.PointerPosition = new Vector2(frame * 7 % 540, frame * 13 % 960);
            // Held for 15 frames and released for 5, so presses, drags and releases keep
            // recurring: frame 34 is held, frame 35 is not.
            s.PointerHeld = frame % 20 < 15;
        };
        int drawn = 0;
        // Created once and reused, so the walks are not charged for a new delegate each frame.
        UIDrawVisitor visit = (in UIDrawItem item) => drawn++;

        const float dt = 1f / 60f;
        for (int i = 0; i < 2000; i++) { world.Tick(dt); world.UI.VisitDrawables(RenderMode.ScreenSpace, visit); }
        double frameUs = Stats.MedianMicrosecondsPer(Stats.DefaultBatches, 1000, () => world.Tick(dt));
        double visitUs = Stats.MedianMicrosecondsPer(Stats.DefaultBatches, 1000, () => world.UI.VisitDrawables(RenderMode.ScreenSpace, visit));
        // Clears the count left by the warm-up and the timed walks. The 1000 iterations below must
        // match the divisor used for drawn_per_frame.
        drawn = 0;
        double bytes = Stats.BytesPer(1000, () => { world.Tick(dt); world.UI.VisitDrawables(RenderMode.ScreenSpace, visit); });
        o.WriteLine($"frame: {frameUs:F2} us");
        o.WriteLine($"draw_walk: {visitUs:F2} us");
        o.WriteLine($"drawn_per_frame: {drawn / 1000} items");
        o.WriteLine($"alloc_per_frame: {Stats.Bytes(bytes)} bytes");
    }
}
