using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Every raylib call the renderer and the window's present make, in one place. Each one goes straight to
/// raylib; while <see cref="Recorder"/> is set it is also written down as a <see cref="GfxCommand"/>, so a
/// frame's drawing can be played back later through exactly the same calls (<see cref="Execute"/>).
/// </summary>
internal static class Gfx
{
    /// <summary>Where calls are written down; null (the normal game) costs one test per call.</summary>
    public static GfxRecorder? Recorder;

    public static void BeginTextureMode(RenderTexture2D target)
    {
        if (Recorder is { } r) r.Append(GfxOp.BeginTextureMode).Target = target;
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        Recorder?.Append(GfxOp.EndTextureMode);
        Raylib.EndTextureMode();
    }

    public static void ClearBackground(RColor color)
    {
        if (Recorder is { } r) r.Append(GfxOp.ClearBackground).CA = color;
        Raylib.ClearBackground(color);
    }

    public static void GradientV(int x, int y, int width, int height, RColor top, RColor bottom)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.GradientV);
            c.I0 = x; c.I1 = y; c.I2 = width; c.I3 = height; c.CA = top; c.CB = bottom;
        }
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
    }

    public static void ClipPlanes(double near, double far)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.ClipPlanes);
            c.Near = near; c.Far = far;
        }
        Rlgl.SetClipPlanes(near, far);
    }

    /// <summary>
    /// Where the frame lands in the framebuffer and its size in drawing units: later 2D drawing is in those
    /// units, y down, and the scissor is in framebuffer pixels.
    /// </summary>
    public static void Viewport(int x, int y, int width, int height, float unitsWide, float unitsHigh)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.Viewport);
            c.I0 = x; c.I1 = y; c.I2 = width; c.I3 = height; c.U0 = unitsWide; c.V0 = unitsHigh;
        }
        SetViewport(x, y, width, height, unitsWide, unitsHigh);
    }

    /// <summary>
    /// Translucent drawing keeps the framebuffer's alpha at 1, so what is shown (and what a screenshot reads
    /// back) is the opaque picture, not one that a compositor or a saved PNG blends over black.
    /// </summary>
    public static void OpaqueBlending()
    {
        Recorder?.Append(GfxOp.OpaqueBlending);
        SetOpaqueBlending();
    }

    /// <summary>A perspective camera for a viewport of the given aspect (raylib's own takes the framebuffer's).</summary>
    public static void BeginMode3D(Camera3D camera, float aspect)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.BeginMode3D);
            c.Camera = camera; c.Aspect = aspect;
        }
        SetMode3D(camera, aspect);
    }

    public static void EndMode3D()
    {
        Recorder?.Append(GfxOp.EndMode3D);
        Raylib.EndMode3D();
    }

    public static void BeginShaderMode(Shader shader)
    {
        if (Recorder is { } r) r.Append(GfxOp.BeginShaderMode).Shader = shader;
        Raylib.BeginShaderMode(shader);
    }

    public static void EndShaderMode()
    {
        Recorder?.Append(GfxOp.EndShaderMode);
        Raylib.EndShaderMode();
    }

    public static void ShaderVec3(Shader shader, int location, Vector3 value)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.ShaderVec3);
            c.Shader = shader; c.Location = location; c.Uniform = value;
        }
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    public static void ShaderVec2(Shader shader, int location, Vector2 value)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.ShaderVec2);
            c.Shader = shader; c.Location = location; c.Uniform = new Vector3(value, 0f);
        }
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);
    }

    public static void BackfaceCulling(bool on)
    {
        if (Recorder is { } r) r.Append(GfxOp.BackfaceCulling).On = on;
        SetBackfaceCulling(on);
    }

    public static void DepthMask(bool on)
    {
        if (Recorder is { } r) r.Append(GfxOp.DepthMask).On = on;
        SetDepthMask(on);
    }

    /// <summary>Depth testing on or off, outside the 3D camera too (the sky is tested against what the 3D pass left).</summary>
    public static void DepthTest(bool on)
    {
        if (Recorder is { } r) r.Append(GfxOp.DepthTest).On = on;
        SetDepthTest(on);
    }

    /// <summary>Blending off writes colours as they come: cheaper, and the same picture for opaque surfaces.</summary>
    public static void ColorBlend(bool on)
    {
        if (Recorder is { } r) r.Append(GfxOp.ColorBlend).On = on;
        SetColorBlend(on);
    }

    /// <summary>Draws the batch filled so far (state such as depth writes and scissor is read when it is drawn).</summary>
    public static void Flush()
    {
        Recorder?.Append(GfxOp.Flush);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Scissor in framebuffer pixels, rows counted from the bottom.</summary>
    public static void Scissor(int x, int y, int width, int height)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.Scissor);
            c.I0 = x; c.I1 = y; c.I2 = width; c.I3 = height;
        }
        SetScissor(x, y, width, height);
    }

    public static void NoScissor()
    {
        Recorder?.Append(GfxOp.NoScissor);
        Rlgl.DisableScissorTest();
    }

    /// <summary>A textured quad in raylib's space: corners bottom left, bottom right, top right, top left.</summary>
    public static void WorldQuad(uint texture, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector3 topLeft,
        float u0, float v0, float u1, float v1, RColor color)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.WorldQuad);
            c.Texture = texture; c.A = bottomLeft; c.B = bottomRight; c.C = topRight; c.D = topLeft;
            c.U0 = u0; c.V0 = v0; c.U1 = u1; c.V1 = v1; c.CA = color;
        }
        DrawWorldQuad(texture, bottomLeft, bottomRight, topRight, topLeft, u0, v0, u1, v1, color);
    }

    /// <summary>A quad in raylib's space with a colour per corner, sampling the middle of a white texture.</summary>
    public static void ShadedQuad(uint whiteTexture, Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc, Vector3 d, RColor cd)
    {
        if (Recorder is { } r)
        {
            ref var k = ref r.Append(GfxOp.ShadedQuad);
            k.Texture = whiteTexture; k.A = a; k.B = b; k.C = c; k.D = d; k.CA = ca; k.CB = cb; k.CC = cc; k.CD = cd;
        }
        DrawShadedQuad(whiteTexture, a, ca, b, cb, c, cc, d, cd);
    }

    /// <summary>An upright quad in framebuffer pixels, y down.</summary>
    public static void ScreenQuad(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1, RColor color)
    {
        if (Recorder is { } r)
        {
            ref var c = ref r.Append(GfxOp.ScreenQuad);
            c.Texture = texture; c.Rect = new Rectangle(x, y, width, height);
            c.U0 = u0; c.V0 = v0; c.U1 = u1; c.V1 = v1; c.CA = color;
        }
        DrawScreenQuad(texture, x, y, width, height, u0, v0, u1, v1, color);
    }

    public static void BeginDrawing()
    {
        Recorder?.Append(GfxOp.BeginDrawing);
        Raylib.BeginDrawing();
    }

    /// <summary>Ends the window's frame: draws what is batched and shows it.</summary>
    public static void EndDrawing()
    {
        Recorder?.Append(GfxOp.EndDrawing);
        Raylib.EndDrawing();
    }

    /// <summary>Makes the raylib call a command was written down from.</summary>
    public static void Execute(in GfxCommand c)
    {
        switch (c.Op)
        {
            case GfxOp.WorldQuad: DrawWorldQuad(c.Texture, c.A, c.B, c.C, c.D, c.U0, c.V0, c.U1, c.V1, c.CA); break;
            case GfxOp.ScreenQuad: DrawScreenQuad(c.Texture, c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height, c.U0, c.V0, c.U1, c.V1, c.CA); break;
            case GfxOp.ShadedQuad: DrawShadedQuad(c.Texture, c.A, c.CA, c.B, c.CB, c.C, c.CC, c.D, c.CD); break;
            case GfxOp.BeginTextureMode: Raylib.BeginTextureMode(c.Target); break;
            case GfxOp.EndTextureMode: Raylib.EndTextureMode(); break;
            case GfxOp.ClearBackground: Raylib.ClearBackground(c.CA); break;
            case GfxOp.GradientV: Raylib.DrawRectangleGradientV(c.I0, c.I1, c.I2, c.I3, c.CA, c.CB); break;
            case GfxOp.ClipPlanes: Rlgl.SetClipPlanes(c.Near, c.Far); break;
            case GfxOp.BeginMode3D: SetMode3D(c.Camera, c.Aspect); break;
            case GfxOp.Viewport: SetViewport(c.I0, c.I1, c.I2, c.I3, c.U0, c.V0); break;
            case GfxOp.OpaqueBlending: SetOpaqueBlending(); break;
            case GfxOp.EndMode3D: Raylib.EndMode3D(); break;
            case GfxOp.BeginShaderMode: Raylib.BeginShaderMode(c.Shader); break;
            case GfxOp.EndShaderMode: Raylib.EndShaderMode(); break;
            case GfxOp.ShaderVec3: Raylib.SetShaderValue(c.Shader, c.Location, c.Uniform, ShaderUniformDataType.Vec3); break;
            case GfxOp.ShaderVec2: Raylib.SetShaderValue(c.Shader, c.Location, new Vector2(c.Uniform.X, c.Uniform.Y), ShaderUniformDataType.Vec2); break;
            case GfxOp.BackfaceCulling: SetBackfaceCulling(c.On); break;
            case GfxOp.DepthMask: SetDepthMask(c.On); break;
            case GfxOp.DepthTest: SetDepthTest(c.On); break;
            case GfxOp.ColorBlend: SetColorBlend(c.On); break;
            case GfxOp.Flush: Rlgl.DrawRenderBatchActive(); break;
            case GfxOp.Scissor: SetScissor(c.I0, c.I1, c.I2, c.I3); break;
            case GfxOp.NoScissor: Rlgl.DisableScissorTest(); break;
            case GfxOp.BeginDrawing: Raylib.BeginDrawing(); break;
            case GfxOp.EndDrawing: Raylib.EndDrawing(); break;
            default: throw new InvalidOperationException($"unknown drawing command {c.Op}");
        }
    }

    /// <summary>A recorded quad's colours and vertices alone, inside a begin/end the caller holds open on its texture.</summary>
    public static void QuadVertices(in GfxCommand c)
    {
        switch (c.Op)
        {
            case GfxOp.WorldQuad:
                Rlgl.Color4ub(c.CA.R, c.CA.G, c.CA.B, c.CA.A);
                Rlgl.TexCoord2f(c.U0, c.V1); Rlgl.Vertex3f(c.A.X, c.A.Y, c.A.Z);
                Rlgl.TexCoord2f(c.U1, c.V1); Rlgl.Vertex3f(c.B.X, c.B.Y, c.B.Z);
                Rlgl.TexCoord2f(c.U1, c.V0); Rlgl.Vertex3f(c.C.X, c.C.Y, c.C.Z);
                Rlgl.TexCoord2f(c.U0, c.V0); Rlgl.Vertex3f(c.D.X, c.D.Y, c.D.Z);
                break;
            case GfxOp.ShadedQuad:
                Rlgl.TexCoord2f(0.5f, 0.5f);
                Rlgl.Color4ub(c.CA.R, c.CA.G, c.CA.B, c.CA.A); Rlgl.Vertex3f(c.A.X, c.A.Y, c.A.Z);
                Rlgl.Color4ub(c.CB.R, c.CB.G, c.CB.B, c.CB.A); Rlgl.Vertex3f(c.B.X, c.B.Y, c.B.Z);
                Rlgl.Color4ub(c.CC.R, c.CC.G, c.CC.B, c.CC.A); Rlgl.Vertex3f(c.C.X, c.C.Y, c.C.Z);
                Rlgl.Color4ub(c.CD.R, c.CD.G, c.CD.B, c.CD.A); Rlgl.Vertex3f(c.D.X, c.D.Y, c.D.Z);
                break;
            case GfxOp.ScreenQuad:
                var r = c.Rect;
                Rlgl.Color4ub(c.CA.R, c.CA.G, c.CA.B, c.CA.A);
                Rlgl.TexCoord2f(c.U0, c.V0); Rlgl.Vertex2f(r.X, r.Y);
                Rlgl.TexCoord2f(c.U0, c.V1); Rlgl.Vertex2f(r.X, r.Y + r.Height);
                Rlgl.TexCoord2f(c.U1, c.V1); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
                Rlgl.TexCoord2f(c.U1, c.V0); Rlgl.Vertex2f(r.X + r.Width, r.Y);
                break;
        }
    }

    // ---------------------------------------------------------------- the calls themselves, shared by both paths

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static void SetOpaqueBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private static void SetViewport(int x, int y, int width, int height, float unitsWide, float unitsHigh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, unitsWide, unitsHigh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // What raylib's BeginMode3D does, with the aspect given instead of read from the framebuffer.
    private static void SetMode3D(Camera3D camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        double top = near * Math.Tan(camera.FovY * 0.5 * Math.PI / 180.0);
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private static void SetBackfaceCulling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    private static void SetDepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    private static void SetDepthTest(bool on)
    {
        if (on) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    private static void SetColorBlend(bool on)
    {
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private static void SetScissor(int x, int y, int width, int height)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    // Setting the texture and beginning quads every time is free while neither changes: rlgl keeps one batch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void DrawWorldQuad(uint texture, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void DrawShadedQuad(uint white, Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc, Vector3 d, RColor cd)
    {
        Rlgl.SetTexture(white);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void DrawScreenQuad(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + height);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + width, y + height);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + width, y);
        Rlgl.End();
    }
}

internal enum GfxOp : byte
{
    None,
    WorldQuad, ScreenQuad, ShadedQuad,
    BeginTextureMode, EndTextureMode, ClearBackground, GradientV,
    ClipPlanes, BeginMode3D, EndMode3D,
    BeginShaderMode, EndShaderMode, ShaderVec3, ShaderVec2,
    BackfaceCulling, DepthMask, DepthTest, ColorBlend, Flush, Scissor, NoScissor,
    BeginDrawing, EndDrawing,
    Viewport, OpaqueBlending,
}

/// <summary>
/// One written-down call. Quads fill the corners, texture coordinates and colours; the other calls lay their
/// arguments over the same bytes, so every command is one fixed-size plain value.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct GfxCommand
{
    [FieldOffset(0)] public GfxOp Op;
    [FieldOffset(1)] public bool On;
    [FieldOffset(4)] public uint Texture;

    [FieldOffset(8)] public Vector3 A;
    [FieldOffset(20)] public Vector3 B;
    [FieldOffset(32)] public Vector3 C;
    [FieldOffset(44)] public Vector3 D;
    [FieldOffset(56)] public float U0;
    [FieldOffset(60)] public float V0;
    [FieldOffset(64)] public float U1;
    [FieldOffset(68)] public float V1;
    [FieldOffset(72)] public RColor CA;
    [FieldOffset(76)] public RColor CB;
    [FieldOffset(80)] public RColor CC;
    [FieldOffset(84)] public RColor CD;

    [FieldOffset(8)] public Rectangle Rect;
    [FieldOffset(8)] public int I0;
    [FieldOffset(12)] public int I1;
    [FieldOffset(16)] public int I2;
    [FieldOffset(20)] public int I3;
    [FieldOffset(8)] public double Near;
    [FieldOffset(16)] public double Far;
    [FieldOffset(8)] public Camera3D Camera;
    [FieldOffset(52)] public float Aspect;
    [FieldOffset(8)] public RenderTexture2D Target;
    [FieldOffset(8)] public Shader Shader;
    [FieldOffset(24)] public int Location;
    [FieldOffset(28)] public Vector3 Uniform;
}
