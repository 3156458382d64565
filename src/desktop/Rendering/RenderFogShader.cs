using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Raylib's default shading plus linear fog by view depth (<see cref="Fog.Factor"/>, per vertex), for everything drawn
/// in 3D. Uses raylib's default attribute and uniform names, so immediate-mode batches feed it unchanged. Two
/// programs share the vertex stage: <see cref="Textured"/> discards fully transparent texels so that they leave the
/// depth buffer alone; <see cref="Plain"/> is for quads on the white texture and skips the texture read, a dear
/// part of a pixel under software GL (white times the colour is the colour, so the picture is the same).
/// </summary>
internal sealed class FogShader : IDisposable
{
    // Invariant: both programs put a vertex at the same depth, whichever of them draws it.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fogAmount;
        invariant gl_Position;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // A perspective projection puts the view depth in w. The fog is linear in it, so it is worked out per
            // vertex and interpolated; only the clamp, which is not linear, is left to each pixel.
            fogAmount = (gl_Position.w - fogRange.x) / (fogRange.y - fogRange.x);
        }
        """;

    private const string FragmentTemplate = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fogAmount;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 color = COLOR;
            if (color.a < 0.004) discard;
            finalColor = vec4(mix(color.rgb, fogColor, clamp(fogAmount, 0.0, 1.0)), color.a);
        }
        """;

    private static string Fragment(bool textured) => FragmentTemplate
        .Replace("COLOR", textured ? "texture(texture0, fragTexCoord) * fragColor" : "fragColor", StringComparison.Ordinal);

    private readonly Program[] _programs;
    private Vector3 _color = new(float.NaN);
    private Vector2 _range;

    private readonly record struct Program(Shader Shader, int ColorLoc, int RangeLoc);

    private FogShader(Program[] programs) => _programs = programs;

    public Shader Textured => _programs[0].Shader;
    public Shader Plain => _programs[1].Shader;

    /// <summary>Null when the driver refuses a shader; the scene is then drawn without fog.</summary>
    public static FogShader? Load(Platform.Log log)
    {
        string[] fragments = [Fragment(true), Fragment(false)];
        var programs = new Program[fragments.Length];
        for (int i = 0; i < fragments.Length; i++)
        {
            var shader = Raylib.LoadShaderFromMemory(VertexSource, fragments[i]);
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                for (int k = 0; k < i; k++) Raylib.UnloadShader(programs[k].Shader);
                log.Warning("the fog shader did not compile; drawing without fog");
                return null;
            }
            programs[i] = new Program(shader, Raylib.GetShaderLocation(shader, "fogColor"), Raylib.GetShaderLocation(shader, "fogRange"));
        }
        return new FogShader(programs);
    }

    /// <summary>Starts 3D drawing with the textured program; the fog's uniforms are set only when they change.</summary>
    public void Begin(Platform.Color color, bool enabled)
    {
        var rgb = new Vector3(color.R, color.G, color.B);
        // Off: a range no view depth reaches.
        var range = enabled ? new Vector2(Fog.Start, Fog.End) : new Vector2(1e9f, 2e9f);
        Gfx.BeginShaderMode(Textured);
        if (rgb == _color && range == _range) return;
        _color = rgb;
        _range = range;
        foreach (var p in _programs)
        {
            Gfx.ShaderVec3(p.Shader, p.ColorLoc, rgb);
            Gfx.ShaderVec2(p.Shader, p.RangeLoc, range);
        }
    }

    /// <summary>
    /// The program for quads on <paramref name="texture"/>: the plain one for the white texture, else the textured
    /// one. Switching ends rlgl's batch.
    /// </summary>
    public Shader For(uint texture, uint white) => texture == white ? Plain : Textured;

    public void End() => Gfx.EndShaderMode();

    public void Dispose()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }
}
