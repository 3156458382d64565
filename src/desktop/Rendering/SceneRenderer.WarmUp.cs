using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The driver compiles a shader for each state it is drawn with (blending, depth, the texture's format and
/// filtering) the first time that state is drawn, which can take tens of milliseconds. So, on the loading
/// screen, every pass of the frame is drawn once with every texture it may use: a small quad in the window's
/// own framebuffer (the state includes its format) before the frame's clear, so none of it is ever seen.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>A frame spends at most about this much on warming up; each draw that compiles takes what it takes.</summary>
    private const double WarmUpBudgetMs = 6.0;
    private const float WarmQuadSize = 4f;

    /// <summary>The passes of a frame, each as its drawing state.</summary>
    internal enum WarmPass : byte { Screen, Sky, Solid, Opaque, Translucent }

    private List<(WarmPass Pass, uint Texture)>? _warmUps;
    private int _warmedUp, _warmUpFrames;
    private double _warmUpMs, _warmUpUnread;

    /// <summary>From the next frame on, draws what is left of the warm-up a slice a frame; needs every atlas page there.</summary>
    public void WarmUp()
    {
        _warmUps ??= WarmUpList();
    }

    /// <summary>Seconds the warm-up took since this was last read: not game time.</summary>
    public double TakeWarmUpSeconds()
    {
        double s = _warmUpUnread / 1000.0;
        _warmUpUnread = 0;
        return s;
    }

    /// <summary>True once every pass has been drawn with every texture it may use.</summary>
    public bool WarmedUp => _warmUps != null && _warmedUp == _warmUps.Count;

    /// <summary>Draws (pass, texture) pairs: the screen with every page, font and white; the sky white; the solid
    /// and soft-edged 3D passes with the pages and white; the translucent one with everything.</summary>
    private List<(WarmPass, uint)> WarmUpList()
    {
        var pages = new List<uint>();
        foreach (var name in _atlas.Names)
            if (_atlas.TryGet(name, out var texture, out _) && !pages.Contains(texture.Id)) pages.Add(texture.Id);
        uint[] fonts = [Bold.TextureId, Regular.TextureId];
        var list = new List<(WarmPass, uint)>();
        void Add(WarmPass pass, IEnumerable<uint> textures)
        {
            foreach (var t in textures)
                if (!list.Contains((pass, t))) list.Add((pass, t));
        }
        // What the start screen draws first: the screen, the sky and the solid surfaces.
        Add(WarmPass.Screen, [.. pages, .. fonts, _white]);
        Add(WarmPass.Sky, [_white]);
        Add(WarmPass.Solid, [_white, .. pages]);
        Add(WarmPass.Opaque, [_white, .. pages]);
        Add(WarmPass.Translucent, [_white, _disc.Id, .. pages, .. fonts]);
        return list;
    }

    /// <summary>Some of the warm-up, drawn before the frame's clear; leaves the state as a frame starts it.</summary>
    private void WarmUpSlice(FrameView view)
    {
        var list = _warmUps!;
        long start = Stopwatch.GetTimestamp();
        Gfx.Viewport(view.X, view.GlY, view.Width, view.Height, view.ReferenceWidth, view.ReferenceHeight);
        while (_warmedUp < list.Count)
        {
            var (pass, texture) = list[_warmedUp++];
            DrawWarmQuad(pass, texture);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > WarmUpBudgetMs) break;
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _warmUpMs += ms;
        _warmUpUnread += ms;
        _warmUpFrames++;
        if (_warmedUp == list.Count) _log.Info($"render warm-up: {list.Count} passes and textures drawn in {_warmUpMs:F0} ms over {_warmUpFrames} frames");
    }

    private void DrawWarmQuad(WarmPass pass, uint texture)
    {
        bool fogged = pass is WarmPass.Solid or WarmPass.Opaque or WarmPass.Translucent;
        Gfx.ColorBlend(pass is not (WarmPass.Sky or WarmPass.Solid));
        Gfx.DepthTest(pass != WarmPass.Screen);
        Gfx.DepthMask(pass is WarmPass.Solid or WarmPass.Opaque);
        Gfx.BackfaceCulling(!fogged);
        if (fogged) _fog?.Begin(Platform.Color.White, enabled: true);
        // The program the frame draws this texture with: the sky and the solid pass's white quads skip the texture read.
        if (_fog != null && pass is WarmPass.Sky or WarmPass.Solid) Gfx.BeginShaderMode(pass == WarmPass.Sky ? _fog.Plain : _fog.For(texture, _white));
        // Inside the 2D projection's depth range, so the depth states are really used.
        const float z = -0.5f;
        var white = RColor.White;
        float s = WarmQuadSize;
        if (pass == WarmPass.Screen) Quads.Screen(texture, 0f, 0f, s, s, 0f, 0f, 1f, 1f, white);
        else Gfx.WorldQuad(texture, new Vector3(0f, 0f, z), new Vector3(0f, s, z), new Vector3(s, s, z), new Vector3(s, 0f, z), 0f, 0f, 1f, 1f, white);
        Gfx.Flush(); // the driver compiles when the batch is drawn
        if (_fog != null && (fogged || pass == WarmPass.Sky)) _fog.End();
        Gfx.BackfaceCulling(true);
        Gfx.DepthMask(true);
        Gfx.DepthTest(false);
        Gfx.ColorBlend(true);
    }
}
