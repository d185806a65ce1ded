using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Render;

/// <summary>
/// One directional light (the sun) plus ambient, with vertex colours and a light distance haze, for
/// every lit mesh of the stadium and the athletes. GLSL 330.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.05) discard;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 c = base.rgb * (ambient + lightColor * ndl);
            float d = length(viewPos - fragWorld);
            float haze = clamp(1.0 - exp(-fogDensity * d), 0.0, 0.55);
            finalColor = vec4(mix(c, fogColor, haze), base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity;
    private readonly int _oLightDir, _oLightColor, _oAmbient, _oViewPos, _oFogColor, _oFogDensity;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        // Solid surfaces never cut holes: without the discard the depth test can reject hidden
        // fragments before they are shaded (most of a stadium frame under software GL).
        opaque = Raylib.LoadShaderFromMemory(Vs, Fs.Replace("if (base.a < 0.05) discard;", "", StringComparison.Ordinal));
        valid = Raylib.IsShaderValid(shader) && Raylib.IsShaderValid(opaque);
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        _oLightDir = Raylib.GetShaderLocation(opaque, "lightDir");
        _oLightColor = Raylib.GetShaderLocation(opaque, "lightColor");
        _oAmbient = Raylib.GetShaderLocation(opaque, "ambient");
        _oViewPos = Raylib.GetShaderLocation(opaque, "viewPos");
        _oFogColor = Raylib.GetShaderLocation(opaque, "fogColor");
        _oFogDensity = Raylib.GetShaderLocation(opaque, "fogDensity");
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.VectorView] = _viewPos;
        }
        SetLight(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), new Vector3(0.85f, 0.82f, 0.75f), new Vector3(0.42f, 0.45f, 0.5f));
        SetFog(new Vector3(0.72f, 0.82f, 0.92f), 0.0018f);
    }

    /// <summary>The lit shader that drops see-through texels (lane numbers, bib digits).</summary>
    public Shader shader;

    /// <summary>The same lighting for solid surfaces (no texel is dropped).</summary>
    public Shader opaque;

    public bool valid { get; }

    /// <summary>Light direction (GL space, pointing from the sun), light and ambient colours in 0..1.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor)
    {
        Raylib.SetShaderValue(shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, ambientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(opaque, _oLightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(opaque, _oLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(opaque, _oAmbient, ambientColor, ShaderUniformDataType.Vec3);
    }

    public void SetFog(Vector3 color, float density)
    {
        Raylib.SetShaderValue(shader, _fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogDensity, density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(opaque, _oFogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(opaque, _oFogDensity, density, ShaderUniformDataType.Float);
    }

    public void SetViewPosition(Vector3 glPosition)
    {
        Raylib.SetShaderValue(shader, _viewPos, glPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(opaque, _oViewPos, glPosition, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
        if (opaque.Id != 0)
        {
            Raylib.UnloadShader(opaque);
            opaque = default;
        }
    }
}
