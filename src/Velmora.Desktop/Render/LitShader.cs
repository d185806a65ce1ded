using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Render;

/// <summary>
/// One directional light (the sun) plus ambient, with vertex colours and a light distance haze, for
/// every lit mesh of the stadium and the athletes. GLSL 330.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The sun and the ambient light are worked out at the corners of each triangle (the surfaces
    // are flat or finely cut, so the picture is the same) and handed on already times the vertex
    // colour. The haze grows with the distance from the eye; where the triangles are a few metres
    // across (the track, lines, stands, boards, figures) it is worked out at their corners too and
    // the corner colour already carries it, which leaves a software rasteriser almost nothing to do
    // per pixel. The wide ground triangles (the grass reaching from the middle of the stadium to the
    // stands) keep the haze per pixel: there the distance at the corners says little about the
    // distance in between.
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float objectHaze;
        out vec4 fragShade;
        out vec3 fragHaze;
        out vec4 fragColour;
        out vec2 fragTexCoord;
        out vec3 fragWorld;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float ndl = max(dot(n, -normalize(lightDir)), 0.0);
            vec4 shade = colDiffuse * vec4(vertexColor.rgb * (ambient + lightColor * ndl), vertexColor.a);
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            HAZE
            fragColour = vec4(fragShade.rgb + fragHaze, fragShade.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The corner's colour times (1 - haze), and the haze's own share of the fog colour.
    private const string CornerHaze = """
        float haze = clamp(1.0 - exp(-fogDensity * length(viewPos - fragWorld)), 0.0, 0.55);
            fragShade = vec4(shade.rgb * (1.0 - haze), shade.a);
            fragHaze = fogColor * haze;
        """;

    // One haze for a whole small object (an athlete is two metres tall: the haze hardly changes
    // over it), set before it is drawn: the vertex stage does no distance work for its many corners.
    private const string ObjectHaze = """
        fragShade = vec4(shade.rgb * (1.0 - objectHaze), shade.a);
            fragHaze = fogColor * objectHaze;
        """;

    private const string PixelHaze = """
        fragShade = shade;
            fragHaze = vec3(0.0);
        """;

    private const string Fs = """
        #version 330
        in vec4 fragShade;
        in vec3 fragHaze;
        in vec4 fragColour;
        in vec2 fragTexCoord;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            BODY
        }
        """;

    // With the haze from the corners: the picture's texel times the corner colour, plus the haze.
    private const string Textured = """
        vec4 texel = texture(texture0, fragTexCoord);
                finalColor = vec4(texel.rgb * fragShade.rgb + fragHaze, texel.a * fragShade.a);
        """;

    // Without a picture the corner's colour and its haze are added at the corners already: the
    // rasteriser carries one colour across each triangle instead of the two parts.
    private const string Untextured = "finalColor = fragColour;";

    private const string Cut = "if (finalColor.a < 0.05) discard;";

    private const string PerPixel = """
        float haze = clamp(1.0 - exp(-fogDensity * length(viewPos - fragWorld)), 0.0, 0.55);
                finalColor = vec4(mix(fragShade.rgb, fogColor, haze), fragShade.a);
        """;

    private readonly Shader[] _all;
    private readonly int[] _objectHaze;
    private float _fogDensity;

    public LitShader()
    {
        shader = Load(CornerHaze, Textured + "\n        " + Cut);
        // Solid surfaces never cut holes: without the discard the depth test can reject hidden
        // fragments before they are shaded (most of a stadium frame under software GL).
        opaque = Load(CornerHaze, Textured);
        // Most surfaces have no picture (the white texel times their colour): no texture lookup.
        solid = Load(CornerHaze, Untextured);
        wide = Load(PixelHaze, PerPixel);
        figure = Load(ObjectHaze, Untextured);
        figureCut = Load(ObjectHaze, Textured + "\n        " + Cut);
        _all = [shader, opaque, solid, wide, figure, figureCut];
        _objectHaze = [Raylib.GetShaderLocation(figure, "objectHaze"), Raylib.GetShaderLocation(figureCut, "objectHaze")];
        valid = _all.All(s => Raylib.IsShaderValid(s));
        unsafe
        {
            foreach (var s in _all)
            {
                s.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(s, "viewPos");
            }
        }
        SetLight(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), new Vector3(0.85f, 0.82f, 0.75f), new Vector3(0.42f, 0.45f, 0.5f));
        SetFog(new Vector3(0.72f, 0.82f, 0.92f), 0.0018f);
    }

    private static Shader Load(string haze, string body) =>
        Raylib.LoadShaderFromMemory(Vs.Replace("HAZE", haze, StringComparison.Ordinal), Fs.Replace("BODY", body, StringComparison.Ordinal));

    /// <summary>The lit shader that drops see-through texels (lane numbers, bib digits).</summary>
    public Shader shader;

    /// <summary>The same lighting for solid surfaces (no texel is dropped).</summary>
    public Shader opaque;

    public bool valid { get; }

    /// <summary>The same lighting for solid surfaces without a picture (no texture lookup).</summary>
    public Shader solid;

    /// <summary>Solid surfaces without a picture whose triangles span tens of metres: the haze per pixel.</summary>
    public Shader wide;

    /// <summary>The athletes' solid parts: one haze per figure (<see cref="SetObjectDistance"/>).</summary>
    public Shader figure;

    /// <summary>The athletes' see-through printed parts (bib digits, kit letters), one haze per figure.</summary>
    public Shader figureCut;

    /// <summary>The haze at this distance from the eye (metres), as the shaders work it out.</summary>
    public float HazeAt(float distance) => Math.Clamp(1f - MathF.Exp(-_fogDensity * distance), 0f, 0.55f);

    /// <summary>The distance from the eye of the figure drawn next (its haze for every part).</summary>
    public void SetObjectDistance(float distance)
    {
        float haze = HazeAt(distance);
        Raylib.SetShaderValue(figure, _objectHaze[0], haze, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(figureCut, _objectHaze[1], haze, ShaderUniformDataType.Float);
    }

    /// <summary>Light direction (GL space, pointing from the sun), light and ambient colours in 0..1.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor)
    {
        foreach (var s in _all)
        {
            Set(s, "lightDir", direction);
            Set(s, "lightColor", color);
            Set(s, "ambient", ambientColor);
        }
    }

    public void SetFog(Vector3 color, float density)
    {
        _fogDensity = density;
        foreach (var s in _all)
        {
            Set(s, "fogColor", color);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogDensity"), density, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The camera's position (GL space); every shader reads it at its slot for the view vector.</summary>
    public unsafe void SetViewPosition(Vector3 glPosition)
    {
        foreach (var s in _all)
        {
            Raylib.SetShaderValue(s, s.Locs[(int)ShaderLocationIndex.VectorView], glPosition, ShaderUniformDataType.Vec3);
        }
    }

    private static void Set(Shader s, string name, Vector3 value) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec3);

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
        if (solid.Id != 0)
        {
            Raylib.UnloadShader(solid);
            solid = default;
        }
        if (wide.Id != 0)
        {
            Raylib.UnloadShader(wide);
            wide = default;
        }
        if (figure.Id != 0)
        {
            Raylib.UnloadShader(figure);
            figure = default;
        }
        if (figureCut.Id != 0)
        {
            Raylib.UnloadShader(figureCut);
            figureCut = default;
        }
    }
}
