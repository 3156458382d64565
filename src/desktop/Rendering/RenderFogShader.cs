using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Raylib's default shading plus linear fog by view depth (<see cref="Fog.Factor"/>, per vertex), for everything drawn
/// in 3D. Uses raylib's default attribute and uniform names, so immediate-mode batches feed it unchanged.
/// Fully transparent texels are discarded so that they leave the depth buffer alone.
/// </summary>
internal sealed class FogShader : IDisposable
{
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

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fogAmount;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
            if (color.a < 0.004) discard;
            finalColor = vec4(mix(color.rgb, fogColor, clamp(fogAmount, 0.0, 1.0)), color.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _colorLoc, _rangeLoc;

    private FogShader(Shader shader)
    {
        _shader = shader;
        _colorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        _rangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>Null when the driver refuses the shader; the scene is then drawn without fog.</summary>
    public static FogShader? Load(Platform.Log log)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new FogShader(shader);
        log.Warning("the fog shader did not compile; drawing without fog");
        return null;
    }

    public void Begin(Platform.Color color, bool enabled)
    {
        Gfx.BeginShaderMode(_shader);
        var rgb = new Vector3(color.R, color.G, color.B);
        // Off: a range no view depth reaches.
        var range = enabled ? new Vector2(Fog.Start, Fog.End) : new Vector2(1e9f, 2e9f);
        Gfx.ShaderVec3(_shader, _colorLoc, rgb);
        Gfx.ShaderVec2(_shader, _rangeLoc, range);
    }

    public void End() => Gfx.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
