/*
 * Draws the UI's screen-space items as 2D quads and text, one call of DrawScreenGraphic per item.
 * DrawScreenSpace first sets the scale from the UI's screen size to the frame's, which every
 * rectangle then goes through, so it must run before any item is drawn. Each item takes its tint
 * and offset from the button it belongs to, sets the scissor, then draws as an image or as text.
 * The scissor state is remembered between items, so neighbours with the same clip share a batch.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Color;
using Image = Platform.UI.Image;

namespace Desktop;

/// <summary>The screen-space canvases, drawn over the scene in the order the UI hands them out.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>A held button sinks by this many reference pixels, its label with it.</summary>
    private const float PressedOffsetPixels = 3f;

    private float _screenScaleX, _screenScaleY;
    /// <summary>
    /// Mirrors the scissor last set through SetClip; a scissor changed elsewhere would leave this
    /// stale and a needed change skipped.
    /// </summary>
    private bool _clipping;
    private Rect _clip;

    private void DrawScreenSpace(World world, int w, int h)
    {
        _screenScaleX = world.Screen.Width > 0 ? w / (float)world.Screen.Width : 1f;
        _screenScaleY = world.Screen.Height > 0 ? h / (float)world.Screen.Height : 1f;
        world.UI.VisitDrawables(RenderMode.ScreenSpace, _drawScreenUi);
        // The last item may have left its clip on, which would cut off whatever is drawn next.
        SetClip(false, default);
    }

    private void DrawScreenGraphic(in UIDrawItem d)
    {
        var graphic = d.Graphic;
        var color = d.FinalColor;
        var look = ButtonLookOf(graphic);
        if (look.Disabled)
        {
            color = Desaturate(color);
            // The button's own graphic already carries its disabled tint; its label and icons fade with it.
            if (!look.IsTarget) color = color.WithAlpha(color.A * 0.55f);
        }
        // Tested after the disabled fade and before SetClip, so an invisible item never breaks the
        // batch.
        if (color.A <= 0.002f) return;

        var r = Scaled(d.ScreenRect);
        if (look.Pressed) r = r with { Y = r.Y + PressedOffsetPixels * _screenScaleY };
        SetClip(d.HasClip, d.HasClip ? Scaled(d.ClipRect) : default);
        var rc = RaylibSpace.Color(color);

        switch (graphic)
        {
            case Image image:
            {
                var res = image.Sprite is { } sprite ? ResolveSprite(sprite) : WhiteResolved;
                var fill = image.FilledFraction;
                var dest = ImageGeometry.ScreenPart(r, ImageGeometry.DrawnFraction(fill, d.RectTransform.Size, res.Size, image.PreserveAspect));
                var src = ImageGeometry.SourcePart(res.Source, fill);
                float tw = res.Texture.Width, th = res.Texture.Height;
                Quads.Screen(res.Texture.Id, dest.X, dest.Y, dest.Width, dest.Height,
                    src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th, rc);
                break;
            }
            case Text { Value.Length: > 0 } text:
            {
                var size = d.RectTransform.Size;
                // Both sizes are divisors for the text axes below.
                if (size.X <= 0f || size.Y <= 0f) return;
                var face = FaceOf(text);
                var layout = LayoutFor(text, face, size);
                // Whole pixels for the origin keep steady labels crisp.
                var origin = new Vector3(MathF.Round(r.X), MathF.Round(r.Y), 0f);
                // The axes are frame pixels per layout unit: a rectangle 300 pixels wide over a
                // size of 200 gives 1.5.
                DrawText(text, layout, face, origin, new Vector3(r.Width / size.X, 0f, 0f), new Vector3(0f, r.Height / size.Y, 0f), rc, world: false);
                break;
            }
        }
    }

    private Rect Scaled(Rect r) => _screenScaleX == 1f && _screenScaleY == 1f
        ? r
        : new Rect(r.X * _screenScaleX, r.Y * _screenScaleY, r.Width * _screenScaleX, r.Height * _screenScaleY);

    private readonly record struct ButtonLook(bool Pressed, bool Disabled, bool IsTarget);

    /// <summary>The state of the nearest enabled button at or above the graphic, within its canvas.</summary>
    private static ButtonLook ButtonLookOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                bool disabled = !button.IsInteractable();
                // A held button rises again once the pointer leaves it, and a disabled one never
                // sinks.
                return new ButtonLook(!disabled && button.IsPressed && button.IsHovered, disabled, ReferenceEquals(button.TargetGraphic, graphic));
            }
            // Checked after the button, so one on the canvas object itself still counts.
            if (go.GetComponent<Canvas>() != null) break;
        }
        return default;
    }

    private static Color Desaturate(Color c)
    {
        float grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        // A quarter of the colour's distance from grey stays: pure red (1, 0, 0) has grey 0.3 and
        // becomes (0.475, 0.225, 0.225).
        const float keep = 0.25f;
        return new Color(grey + (c.R - grey) * keep, grey + (c.G - grey) * keep, grey + (c.B - grey) * keep, c.A);
    }

    /// <summary>Scissor from frame pixels to framebuffer pixels; GL counts rows from the bottom.</summary>
    private void SetClip(bool on, Rect rect)
    {
        if (on == _clipping && (!on || rect == _clip)) return;
        // Quads already batched must be drawn under the old scissor, as GL applies the one in
        // force at the draw.
        Gfx.Flush();
        if (on)
        {
            var v = _view2D;
            // Rounded outwards so partly covered edge pixels stay: 4.5 to 7.5 becomes 4 to 8.
            int x0 = v.X + (int)MathF.Floor(rect.X * v.ScaleX), y0 = v.Y + (int)MathF.Floor(rect.Y * v.ScaleY);
            int x1 = v.X + (int)MathF.Ceiling(rect.XMax * v.ScaleX), y1 = v.Y + (int)MathF.Ceiling(rect.YMax * v.ScaleY);
            Gfx.Scissor(x0, v.FramebufferHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else Gfx.NoScissor();
        _clipping = on;
        _clip = rect;
    }
}
