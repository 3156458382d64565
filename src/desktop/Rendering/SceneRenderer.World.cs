using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Image = Platform.UI.Image;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>The 3D pass: collect everything into the queue, sort it, draw opaque then translucent.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Each graphic of a world canvas is drawn this fraction of its distance nearer the camera than the one
    /// before it. Scaling towards the eye leaves the picture unchanged and only moves the depth, so coplanar
    /// graphics (a card's shadow, face and label) stack in canvas order instead of fighting.
    /// </summary>
    private const float CanvasLayerStep = 2e-4f;

    private const byte SurfaceLayer = 0, OverlayLayer = 1;

    private ViewPose _view;
    private ViewVolume _volume;
    private Vector3 _viewRight, _viewUp;
    private Canvas? _canvas;
    private int _canvasFirstOrder;
    private float _canvasDistanceSq;
    private Vector3[] _trailPoints = new Vector3[64];
    private float[] _trailAges = new float[64];

    private void Draw3D(World world, Camera camera, RenderSettings settings, float aspect, int w, int h)
    {
        _view = RaylibSpace.Pose(camera);
        _viewRight = _view.Right;
        _viewUp = _view.Up;
        bool fogged = _fog != null && settings.Fog;
        _volume = new ViewVolume(_view, camera.FieldOfView, aspect, camera.NearClip, fogged ? MathF.Min(camera.FarClip, Fog.End) : camera.FarClip);

        _queue.Clear();
        _canvas = null;
        world.VisitObjects(_collectObject);
        world.UI.VisitDrawables(RenderMode.WorldSpace, _collectWorldUi);
        _queue.Sort();

        var camera3D = RaylibSpace.Camera(_view, camera.FieldOfView);
        Gfx.ClipPlanes(camera.NearClip, camera.FarClip);
        // Solid surfaces first, near to far and unblended: what they hide fails the depth test and is never shaded.
        Gfx.BeginMode3D(camera3D, aspect);
        BeginFog(settings);
        Gfx.BackfaceCulling(false); // the handedness mirror reverses winding, and cards show both faces
        Gfx.ColorBlend(false);
        DrawItems(_queue.Solid, plainWhite: true);
        Gfx.Flush(); // blending, depth and culling state are read when a batch is drawn, not when it is filled
        EndFog();
        Gfx.EndMode3D();
        // Then the sky, only where no surface is; what has soft edges or is see-through is drawn over both.
        DrawSky(settings, camera, w, h, far: true, SkyRows(camera3D, camera, aspect, w, h));
        Gfx.ColorBlend(true);
        Gfx.BeginMode3D(camera3D, aspect);
        BeginFog(settings);
        Gfx.BackfaceCulling(false);
        DrawItems(_queue.Opaque, plainWhite: false);
        Gfx.Flush();
        Gfx.DepthMask(false);
        DrawItems(_queue.Translucent, plainWhite: false);
        Gfx.Flush();
        Gfx.DepthMask(true);
        Gfx.BackfaceCulling(true);
        EndFog();
        Gfx.EndMode3D();
    }

    /// <summary>
    /// The frame's rows from the top that the sky may show in: above the band at the bottom that one untextured
    /// solid plane (the ground) hides whole. Its far part is left out, as the depth there may round to the far
    /// plane's, where the sky still passes.
    /// </summary>
    private int SkyRows(Camera3D camera3D, Camera camera, float aspect, int w, int h)
    {
        var viewProjection = Matrix4x4.CreateLookAt(camera3D.Position, camera3D.Target, camera3D.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClip, camera.FarClip * 0.98f);
        float from = h;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (ref readonly var item in _queue.Solid)
        {
            if (item.Kind != RenderKind.Mesh || item.Texture != _white) continue;
            var mesh = (MeshRenderer)item.Source;
            if (mesh.Shape != MeshShape.Plane) continue;
            var m = mesh.Transform.LocalToWorld;
            corners[0] = RaylibSpace.Point(Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), m));
            corners[1] = RaylibSpace.Point(Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), m));
            corners[2] = RaylibSpace.Point(Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), m));
            corners[3] = RaylibSpace.Point(Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), m));
            from = MathF.Min(from, SkyCover.CoveredFrom(corners, viewProjection, w, h));
        }
        // Two rows to spare for the rasteriser's edge rules.
        return Math.Min(h, (int)MathF.Ceiling(from) + 2);
    }

    /// <summary>
    /// <paramref name="plainWhite"/>: white quads with the plain program. A program change ends rlgl's batch (a
    /// texture change only starts another draw in it), so that pays only where white quads cover much of the
    /// frame (the ground); the blended passes, where white and textured quads interleave, keep one program.
    /// </summary>
    private void DrawItems(ReadOnlySpan<RenderItem> items, bool plainWhite)
    {
        foreach (ref readonly var item in items)
        {
            if (plainWhite) UseProgram(item.Texture);
            DrawItem(in item);
        }
    }

    private uint _program;

    private void BeginFog(RenderSettings settings)
    {
        if (_fog == null) return;
        _fog.Begin(settings.FogColor, settings.Fog);
        _program = _fog.Textured.Id;
    }

    private void EndFog()
    {
        if (_fog == null) return;
        _fog.End();
        _program = 0;
    }

    /// <summary>The fog program for an item's quads (see <see cref="FogShader.For"/>), switched only when it changes.</summary>
    private void UseProgram(uint texture)
    {
        if (_fog == null) return;
        var shader = _fog.For(texture, _white);
        if (shader.Id == _program) return;
        Gfx.BeginShaderMode(shader);
        _program = shader.Id;
    }

    private float DistanceSq(Vector3 p) => Vector3.DistanceSquared(p, _view.Position);

    // ---------------------------------------------------------------- collection

    private void CollectObject(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } mesh:
                    CollectMesh(mesh);
                    break;
                case SpriteRenderer { Enabled: true, Sprite: { } sprite } renderer:
                    if (!_volume.MayShow(renderer.Transform.Position, SpriteRadius(renderer))) break;
                    _queue.Add(new RenderItem
                    {
                        Kind = RenderKind.Sprite, Source = renderer, Texture = ResolveSprite(sprite).Texture.Id,
                        SortingOrder = renderer.SortingOrder, DistanceSq = DistanceSq(renderer.Transform.Position),
                    }, RenderPass.Translucent);
                    break;
                case ParticleSystem { Enabled: true, ParticleCount: > 0 } particles:
                    _queue.Add(new RenderItem
                    {
                        Kind = RenderKind.Particles, Source = particles, Texture = ParticleTexture(particles),
                        DistanceSq = DistanceSq(particles.Transform.Position),
                    }, RenderPass.Translucent);
                    break;
                case TrailRenderer { Enabled: true, PointCount: > 0 } trail:
                    _queue.Add(new RenderItem
                    {
                        Kind = RenderKind.Trail, Source = trail, Texture = _white,
                        DistanceSq = DistanceSq(trail.Transform.Position),
                    }, RenderPass.Translucent);
                    break;
            }
        }
    }

    private static float SpriteRadius(SpriteRenderer renderer)
    {
        var s = renderer.Transform.LossyScale;
        return 0.5f * renderer.Size.Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private void CollectMesh(MeshRenderer mesh)
    {
        // Every unit shape fits in the unit cube: half its scaled diagonal holds it whatever the rotation.
        if (!_volume.MayShow(mesh.Transform.Position, 0.5f * mesh.Transform.LossyScale.Length())) return;
        uint texture = _white;
        bool textured = mesh.Texture is not null && mesh.Shape == MeshShape.Plane;
        if (textured) texture = ResolveName(mesh.Texture!).Texture.Id;
        bool translucent = mesh.Color.A < 0.999f;
        // A texture with see-through pixels blends with what is under it, so it waits for the sky.
        var pass = translucent ? RenderPass.Translucent : textured && !Art.ArtCatalog.Opaque.Contains(mesh.Texture!) ? RenderPass.Opaque : RenderPass.Solid;
        _queue.Add(new RenderItem
        {
            Kind = RenderKind.Mesh, Source = mesh, Texture = texture, Layer = SurfaceLayer,
            DistanceSq = pass == RenderPass.Solid ? NearestDistanceSq(mesh) : DistanceSq(mesh.Transform.Position),
        }, pass);
    }

    /// <summary>Squared distance from the eye to the nearest point of the box round the mesh's unit shape.</summary>
    private float NearestDistanceSq(MeshRenderer mesh)
    {
        var m = mesh.Transform.LocalToWorld;
        // The unit shape's half extents along the world axes: each column of the matrix, by its size on that axis.
        float hy = mesh.Shape == MeshShape.Plane ? 0f : 0.5f;
        var half = new Vector3(
            0.5f * MathF.Abs(m.M11) + hy * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31),
            0.5f * MathF.Abs(m.M12) + hy * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32),
            0.5f * MathF.Abs(m.M13) + hy * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33));
        var centre = new Vector3(m.M41, m.M42, m.M43);
        var outside = Vector3.Max(Vector3.Abs(_view.Position - centre) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    // Rotating particles are confetti: square pieces. The rest are soft round sparks and puffs.
    private uint ParticleTexture(ParticleSystem particles) =>
        particles.RotationSpeed is { Min: 0f, Max: 0f } && particles.StartRotation is { Min: 0f, Max: 0f } ? _disc.Id : _white;

    private void CollectWorldGraphic(in UIDrawItem d)
    {
        if (!ReferenceEquals(d.Canvas, _canvas))
        {
            _canvas = d.Canvas;
            _canvasFirstOrder = d.Order;
            _canvasDistanceSq = DistanceSq(d.Canvas.Transform.Position);
        }
        var color = d.FinalColor;
        if (color.A <= 0.002f) return;
        if (!_volume.MayShow(d.BottomLeft, d.TopLeft, d.TopRight, d.BottomRight)) return;
        var item = new RenderItem
        {
            Source = d.Graphic, Layer = OverlayLayer,
            BottomLeft = d.BottomLeft, TopLeft = d.TopLeft, TopRight = d.TopRight, BottomRight = d.BottomRight,
            Color = RaylibSpace.Color(color), Size = d.RectTransform.Size,
            SortingOrder = d.Canvas.SortingOrder, DistanceSq = _canvasDistanceSq,
            Pull = 1f - (d.Order - _canvasFirstOrder + 1) * CanvasLayerStep,
        };
        switch (d.Graphic)
        {
            case Image image:
                item.Kind = RenderKind.UiImage;
                item.Texture = image.Sprite is { } sprite ? ResolveSprite(sprite).Texture.Id : _white;
                _queue.Add(item, color.A < 0.999f ? RenderPass.Translucent : RenderPass.Opaque);
                break;
            case Text { Value.Length: > 0 } text:
                item.Kind = RenderKind.UiText;
                item.Texture = FaceOf(text).TextureId;
                _queue.Add(item, RenderPass.Translucent); // glyph edges are soft
                break;
        }
    }

    // ---------------------------------------------------------------- drawing

    private void DrawItem(in RenderItem item)
    {
        switch (item.Kind)
        {
            case RenderKind.Mesh: DrawMesh((MeshRenderer)item.Source); break;
            case RenderKind.UiImage: DrawWorldImage(in item); break;
            case RenderKind.UiText: DrawWorldText(in item); break;
            case RenderKind.Sprite: DrawSprite((SpriteRenderer)item.Source); break;
            case RenderKind.Particles: DrawParticles((ParticleSystem)item.Source, item.Texture); break;
            case RenderKind.Trail: DrawTrail((TrailRenderer)item.Source); break;
        }
    }

    private void DrawMesh(MeshRenderer mesh)
    {
        var color = RaylibSpace.Color(mesh.Color);
        if (mesh.Texture is { } name && mesh.Shape == MeshShape.Plane)
        {
            var r = ResolveName(name);
            if (r.Source.Width > 0f)
            {
                MeshDrawing.TiledPlane(mesh, r.Texture, r.Source, color, in _volume);
                return;
            }
        }
        MeshDrawing.Draw(mesh, _white, color);
    }

    private Vector3 Pulled(Vector3 p, float pull) => _view.Position + (p - _view.Position) * pull;

    private void DrawWorldImage(in RenderItem item)
    {
        var image = (Image)item.Source;
        var r = image.Sprite is { } sprite ? ResolveSprite(sprite) : WhiteResolved;
        var fill = image.FilledFraction;
        var f = ImageGeometry.DrawnFraction(fill, item.Size, r.Size, image.PreserveAspect);
        var bl = Pulled(item.BottomLeft, item.Pull);
        var tl = Pulled(item.TopLeft, item.Pull);
        var br = Pulled(item.BottomRight, item.Pull);
        var src = ImageGeometry.SourcePart(r.Source, fill);
        float tw = r.Texture.Width, th = r.Texture.Height;
        Quads.World(r.Texture.Id,
            ImageGeometry.QuadPoint(bl, tl, br, f.X, f.Y),
            ImageGeometry.QuadPoint(bl, tl, br, f.X, f.YMax),
            ImageGeometry.QuadPoint(bl, tl, br, f.XMax, f.YMax),
            ImageGeometry.QuadPoint(bl, tl, br, f.XMax, f.Y),
            src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th, item.Color);
    }

    private void DrawWorldText(in RenderItem item)
    {
        var text = (Text)item.Source;
        if (item.Size.X <= 0f || item.Size.Y <= 0f) return;
        var face = FaceOf(text);
        var layout = LayoutFor(text, face, item.Size);
        var origin = Pulled(item.TopLeft, item.Pull);
        var axisX = (item.TopRight - item.TopLeft) * (item.Pull / item.Size.X);
        var axisY = (item.BottomLeft - item.TopLeft) * (item.Pull / item.Size.Y);
        DrawText(text, layout, face, origin, axisX, axisY, item.Color, world: true);
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var r = ResolveSprite(renderer.Sprite!);
        var m = renderer.Transform.LocalToWorld;
        float hw = renderer.Size.X * 0.5f, hh = renderer.Size.Y * 0.5f;
        float tw = r.Texture.Width, th = r.Texture.Height;
        float u0 = r.Source.X / tw, u1 = (r.Source.X + r.Source.Width) / tw;
        float v0 = r.Source.Y / th, v1 = (r.Source.Y + r.Source.Height) / th;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        // Facing -z: seen from a camera behind it, local +x is on the right.
        Quads.World(r.Texture.Id,
            Vector3.Transform(new Vector3(-hw, -hh, 0f), m),
            Vector3.Transform(new Vector3(-hw, hh, 0f), m),
            Vector3.Transform(new Vector3(hw, hh, 0f), m),
            Vector3.Transform(new Vector3(hw, -hh, 0f), m),
            u0, v0, u1, v1, RaylibSpace.Color(renderer.Color));
    }

    private void DrawParticles(ParticleSystem system, uint texture)
    {
        // The white texture is sampled in its middle; the disc is used whole.
        float uv0 = texture == _white ? 0.5f : 0f, uv1 = texture == _white ? 0.5f : 1f;
        foreach (ref readonly var p in system.Particles)
        {
            var color = RaylibSpace.Color(system.ColorOf(in p));
            if (color.A == 0) continue;
            float half = p.Size * 0.5f;
            Vector3 ax, ay;
            if (p.RotationDegrees != 0f)
            {
                var (sin, cos) = MathF.SinCos(p.RotationDegrees * (MathF.PI / 180f));
                ax = (_viewRight * cos + _viewUp * sin) * half;
                ay = (_viewUp * cos - _viewRight * sin) * half;
            }
            else
            {
                ax = _viewRight * half;
                ay = _viewUp * half;
            }
            var c = p.Position;
            Quads.World(texture, c - ax - ay, c - ax + ay, c + ax + ay, c + ax - ay, uv0, uv0, uv1, uv1, color);
        }
    }

    /// <summary>A flat ribbon from the object back along its recorded points, each as wide and coloured as its age says.</summary>
    private void DrawTrail(TrailRenderer trail)
    {
        int capacity = trail.PointCount + 1;
        if (_trailPoints.Length < capacity)
        {
            _trailPoints = new Vector3[capacity * 2];
            _trailAges = new float[capacity * 2];
        }
        var points = _trailPoints;
        var ages = _trailAges;
        int n = 0;
        points[n] = trail.Transform.Position;
        ages[n++] = 0f;
        for (int i = 0; i < trail.PointCount; i++)
        {
            var p = trail.GetPoint(i).Position;
            if (Vector3.DistanceSquared(p, points[n - 1]) < 1e-8f) continue;
            points[n] = p;
            ages[n++] = trail.NormalizedAge(i);
        }
        if (n < 2) return;

        Vector3 prevLeft = default, prevRight = default;
        RColor prevColor = default;
        for (int k = 0; k < n; k++)
        {
            var along = k == 0 ? points[1] - points[0] : k == n - 1 ? points[k] - points[k - 1] : points[k + 1] - points[k - 1];
            var side = new Vector3(along.Z, 0f, -along.X);
            float len = side.Length();
            side = len > 1e-6f ? side / len : Vector3.UnitX;
            var half = side * (trail.WidthAt(ages[k]) * 0.5f);
            var left = points[k] - half;
            var right = points[k] + half;
            var color = RaylibSpace.Color(trail.ColorAt(ages[k]));
            if (k > 0) Quads.WorldShaded(_white, prevLeft, prevColor, left, color, right, color, prevRight, prevColor);
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
    }
}
