using System.Numerics;
using Desktop.Art;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws a frame of the world into the framebuffer that is bound: the window's own, letterboxed at the window's
/// resolution (the game), or a render texture of the reference size (tests, pictures of the art). The sky, then
/// the 3D pass through the fog shader (meshes, world-space canvases, sprites, particles and trails from one
/// sorted list), then the screen-space canvases in their own order. Steady frames allocate nothing: visitors
/// are bound once, lists and text layouts are kept, sprites are resolved once.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly SpriteAtlas _atlas;
    private readonly Log _log;
    private readonly FogShader? _fog;
    private FontFace? _bold, _regular;
    private readonly Texture2D _disc;
    private readonly uint _white;
    private readonly RenderQueue _queue = new();
    private readonly RenderTimer _timer;

    private readonly Action<GameObject> _collectObject;
    private readonly UIDrawVisitor _collectWorldUi;
    private readonly UIDrawVisitor _drawScreenUi;

    // Room for every sprite of the art catalogue, so that the first sight of one does not grow them.
    private readonly Dictionary<Sprite, Resolved> _sprites = new(256);
    private readonly Dictionary<string, Resolved> _named = new(256, StringComparer.Ordinal);
    // Sized for a scene's texts and the ones of the scene before it, which linger until they are swept.
    private readonly Dictionary<Text, TextLayout> _layouts = new(128);
    private readonly List<TextLayout> _spareLayouts = new(128);
    private readonly List<Text> _deadTexts = new(128);
    private const int LayoutIdleFrames = 30;
    private const int SpareLayoutsAtStart = 32;
    private long _frames;
    private FrameView _view2D;
    private bool _disposed;

    private readonly struct Resolved(Texture2D texture, Rectangle source)
    {
        public readonly Texture2D Texture = texture;
        public readonly Rectangle Source = source;
        public Vector2 Size => new(Source.Width, Source.Height);
    }

    public SceneRenderer(SpriteAtlas atlas, Log log)
    {
        _atlas = atlas;
        _log = log;
        _timer = new RenderTimer(log);
        _fog = FogShader.Load(log);
        _white = atlas.White.Id;
        var disc = Raylib.GenImageGradientRadial(64, 64, 0f, RColor.White, new RColor(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);

        // Labels that appear mid-level (floating digits, end screens) then find a layout waiting.
        for (int i = 0; i < SpareLayoutsAtStart; i++) _spareLayouts.Add(new TextLayout());

        _collectObject = CollectObject;
        _collectWorldUi = CollectWorldGraphic;
        _drawScreenUi = DrawScreenGraphic;
    }

    /// <summary>Figures of the last reporting period (CPU milliseconds per frame).</summary>
    internal (double MeanMs, double P95Ms, double BytesPerFrame, int Frames) Timing => _timer.Last;

    internal RenderTimer Timer => _timer;

    /// <summary>Draws a frame into a render texture of its own (tests, pictures of the art).</summary>
    public void Render(World world, RenderTexture2D target)
    {
        Gfx.BeginTextureMode(target);
        Render(world, FrameView.Of(target));
        Gfx.EndTextureMode();
    }

    /// <summary>
    /// Draws a frame into the framebuffer that is bound (between the caller's begin and end), over the view's
    /// place in it; the rest of the framebuffer is cleared black.
    /// </summary>
    public void Render(World world, FrameView view)
    {
        _timer.Begin();
        int w = view.ReferenceWidth, h = view.ReferenceHeight;
        var settings = world.RenderSettings;
        var camera = Camera.Main(world);

        _view2D = view;
        Gfx.OpaqueBlending();
        if (_warmUps != null && _warmedUp < _warmUps.Count) WarmUpSlice(view);
        // Clears depth too, which the sky does not write; the sky covers the whole frame, so black shows only in the bars.
        Gfx.ClearBackground(view.HasBars ? RColor.Black : RaylibSpace.Color(settings.FogColor) with { A = 255 });
        Gfx.Viewport(view.X, view.GlY, view.Width, view.Height, w, h);
        // With a camera the sky is drawn inside the 3D pass, after the solid surfaces.
        if (camera == null) DrawSky(settings, camera, w, h, far: false);
        if (camera != null) Draw3D(world, camera, settings, w / (float)h, w, h);
        DrawScreenSpace(world, w, h);

        if (++_frames % LayoutIdleFrames == 0) SweepLayouts();
        _timer.End();
    }

    // ---------------------------------------------------------------- sky

    /// <summary>
    /// The sky's gradients over the frame. <paramref name="far"/>: drawn after the solid surfaces at the far
    /// depth, tested against theirs, so only the pixels nothing covers are shaded.
    /// </summary>
    private void DrawSky(RenderSettings settings, Camera? camera, int w, int h, bool far, int rows = int.MaxValue)
    {
        if (far)
        {
            Gfx.DepthTest(true);
            Gfx.DepthMask(false);
            // Below the rows given the ground hides every pixel: the same quads, cut short, neither shade nor test them.
            if (rows < h)
            {
                var v = _view2D;
                int y1 = v.Y + (int)MathF.Ceiling(rows * v.ScaleY);
                Gfx.Scissor(v.X, v.FramebufferHeight - y1, v.Width, Math.Max(0, y1 - v.Y));
            }
            // White quads: the fog's plain program reads no texture, and an orthographic w of 1 is short of the
            // fog's start, so it adds no fog.
            if (_fog != null) Gfx.BeginShaderMode(_fog.Plain);
        }
        if (settings.SkyMaterial is not { } sky)
        {
            var top = camera?.ClearColor ?? new Color(0.5f, 0.7f, 0.95f);
            Gradient(0, 0, w, h, RaylibSpace.Color(top), RaylibSpace.Color(settings.FogColor), far);
        }
        else
        {
            int horizon = (int)MathF.Round(HorizonY(camera, w, h));
            if (horizon > 0) Gradient(0, 0, w, horizon, RaylibSpace.Color(sky.Top), RaylibSpace.Color(sky.Horizon), far);
            if (horizon < h) Gradient(0, horizon, w, h - horizon, RaylibSpace.Color(sky.Horizon), RaylibSpace.Color(sky.Bottom), far);
        }
        if (far)
        {
            Gfx.Flush();
            if (rows < h) Gfx.NoScissor();
            if (_fog != null) Gfx.EndShaderMode();
            Gfx.DepthMask(true);
            Gfx.DepthTest(false);
        }
    }

    /// <summary>A vertical gradient as raylib draws one (same corners, same order), at the far depth when asked.</summary>
    private void Gradient(int x, int y, int width, int height, RColor top, RColor bottom, bool far)
    {
        if (!far)
        {
            Gfx.GradientV(x, y, width, height, top, bottom);
            return;
        }
        // The 2D projection maps z = -1 onto the far plane: depth 1, what the clear left where nothing was drawn.
        const float z = -1f;
        Gfx.ShadedQuad(_white, new Vector3(x, y, z), top, new Vector3(x, y + height, z), bottom,
            new Vector3(x + width, y + height, z), bottom, new Vector3(x + width, y, z), top);
    }

    /// <summary>Where the horizon crosses the screen, in pixels from the top, held inside the screen.</summary>
    private static float HorizonY(Camera? camera, int w, int h)
    {
        if (camera == null) return h * 0.5f;
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y > 0f ? h : 0f;
        var p = camera.WorldToScreenPoint(camera.Transform.Position + Vector3.Normalize(flat) * 1000f, w, h);
        return p.Z > 0f ? Math.Clamp(p.Y, 0f, h) : h * 0.5f;
    }

    // ---------------------------------------------------------------- sprites and text layouts

    private Resolved ResolveSprite(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var r)) return r;
        r = ResolveName(sprite.Name);
        if (sprite.SourcePixels is Rect px)
            r = new Resolved(r.Texture, new Rectangle(r.Source.X + px.X, r.Source.Y + px.Y, px.Width, px.Height));
        _sprites.Add(sprite, r);
        return r;
    }

    private Resolved ResolveName(string name)
    {
        if (_named.TryGetValue(name, out var r)) return r;
        if (_atlas.TryGet(name, out var texture, out var source)) r = new Resolved(texture, source);
        else
        {
            _log.Warning($"no sprite named '{name}'; drawing its plain colour");
            r = WhiteResolved;
        }
        _named.Add(name, r);
        return r;
    }

    private Resolved WhiteResolved
    {
        get
        {
            // The middle of the white texture: plain colour however the texture is filtered.
            var white = _atlas.White;
            return new Resolved(white, new Rectangle(white.Width * 0.5f, white.Height * 0.5f, 0f, 0f));
        }
    }

    private TextLayout LayoutFor(Text text, FontFace face, Vector2 size)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            // A new scene brings new texts while the old ones still hold their layouts: take those back first.
            if (_spareLayouts.Count == 0) SweepLayouts(destroyedOnly: true);
            layout = TakeSpareLayout(text.Value.Length);
            _layouts.Add(text, layout);
        }
        layout.Update(text, face, size);
        layout.LastDrawnFrame = _frames;
        return layout;
    }

    // Made at the first text drawn, which has the atlas upload the fonts: the first frame, which shows none, does not wait for them.
    private FontFace Bold => _bold ??= new FontFace(_atlas.Font);
    private FontFace Regular => _regular ??= new FontFace(_atlas.RegularFont);

    private FontFace FaceOf(Text text) => text.Bold ? Bold : Regular;

    /// <summary>The face a text is drawn in; layout checks measure with the same choice.</summary>
    internal static FontFace FaceOf(Text text, FontFace bold, FontFace regular) => text.Bold ? bold : regular;

    /// <summary>
    /// Hands back to the pool the layouts of texts destroyed or not drawn lately (faded-out labels are often
    /// kept alive), so new labels reuse them instead of allocating.
    /// </summary>
    private void SweepLayouts(bool destroyedOnly = false)
    {
        foreach (var (text, layout) in _layouts)
            if (!text.IsAlive || (!destroyedOnly && _frames - layout.LastDrawnFrame > LayoutIdleFrames)) _deadTexts.Add(text);
        foreach (var text in _deadTexts)
        {
            _spareLayouts.Add(_layouts[text]);
            _layouts.Remove(text);
        }
        _deadTexts.Clear();
    }

    /// <summary>A spare layout with room for the text if there is one (else the roomiest), so that reuse does not grow it.</summary>
    private TextLayout TakeSpareLayout(int length)
    {
        int n = _spareLayouts.Count;
        if (n == 0) return new TextLayout();
        int best = 0;
        for (int i = 0; i < n; i++)
        {
            int capacity = _spareLayouts[i].Capacity;
            if (capacity >= length) { best = i; break; }
            if (capacity > _spareLayouts[best].Capacity) best = i;
        }
        var layout = _spareLayouts[best];
        _spareLayouts[best] = _spareLayouts[n - 1];
        _spareLayouts.RemoveAt(n - 1);
        return layout;
    }

    /// <summary>
    /// Glyph quads of a laid-out text. <paramref name="origin"/> is the rectangle's top left and the axes are one
    /// layout unit to the right and one down, in our world (3D) or in render-texture pixels (screen).
    /// </summary>
    /// <summary>
    /// A text with its outline when it has one: the glyphs eight times in the outline's colour, a ring of
    /// <see cref="Text.OutlineWidth"/> layout units round the text, then the text over them. The outline fades with the text.
    /// </summary>
    private static void DrawText(Text text, TextLayout layout, FontFace face, Vector3 origin, Vector3 axisX, Vector3 axisY, RColor color, bool world)
    {
        if (text.Outline is { } outline && text.OutlineWidth > 0f)
        {
            var ring = RaylibSpace.Color(outline) with { A = (byte)(outline.A * color.A) };
            float w = text.OutlineWidth, d = w * 0.70710677f;
            ReadOnlySpan<Vector2> around = [new(w, 0f), new(-w, 0f), new(0f, w), new(0f, -w), new(d, d), new(-d, d), new(d, -d), new(-d, -d)];
            foreach (var o in around) DrawGlyphs(layout, face, origin + axisX * o.X + axisY * o.Y, axisX, axisY, ring, world);
        }
        DrawGlyphs(layout, face, origin, axisX, axisY, color, world);
    }

    private static void DrawGlyphs(TextLayout layout, FontFace face, Vector3 origin, Vector3 axisX, Vector3 axisY, RColor color, bool world)
    {
        float scale = layout.FontSize / face.BaseSize;
        float pad = face.Padding;
        float tw = face.TextureWidth, th = face.TextureHeight;
        uint texture = face.TextureId;
        foreach (ref readonly var g in layout.Glyphs)
        {
            var rec = face.Recs[g.Glyph];
            float gx = g.X + (face.OffsetX[g.Glyph] - pad) * scale;
            float gy = g.Y + (face.OffsetY[g.Glyph] - pad) * scale;
            float gw = (rec.Width + 2f * pad) * scale;
            float gh = (rec.Height + 2f * pad) * scale;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
            float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            if (world)
            {
                var tl = origin + axisX * gx + axisY * gy;
                var tr = tl + axisX * gw;
                var bl = tl + axisY * gh;
                Quads.World(texture, bl, tl, tr, bl + axisX * gw, u0, v0, u1, v1, color);
            }
            else
            {
                Quads.Screen(texture, origin.X + gx * axisX.X, origin.Y + gy * axisY.Y, gw * axisX.X, gh * axisY.Y, u0, v0, u1, v1, color);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _fog?.Dispose();
        Raylib.UnloadTexture(_disc);
    }
}
