using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Render;

/// <summary>
/// The sky's colours as the frame shows them: the top colour at the top edge of the frame running
/// evenly down to the horizon colour two thirds of the way down, the horizon colour below. The
/// colour depends on the pixel's row alone, so any surface drawn with it shows the same sky as a
/// plane facing the camera square on.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform float frameHeight;
        out vec4 finalColor;
        void main()
        {
            float t = clamp((frameHeight - gl_FragCoord.y) / (frameHeight * (2.0 / 3.0)), 0.0, 1.0);
            finalColor = vec4(mix(skyTop, skyHorizon, t), 1.0);
        }
        """;

    private readonly int _frameHeight;

    public SkyShader(RlColor top, RlColor horizon)
    {
        shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        valid = Raylib.IsShaderValid(shader);
        if (!valid)
        {
            return;
        }
        _frameHeight = Raylib.GetShaderLocation(shader, "frameHeight");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyTop"), Rgb(top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyHorizon"), Rgb(horizon), ShaderUniformDataType.Vec3);
    }

    public Shader shader;

    public bool valid { get; }

    /// <summary>The height in pixels of the frame being drawn.</summary>
    public void SetFrameHeight(int pixels) =>
        Raylib.SetShaderValue(shader, _frameHeight, (float)pixels, ShaderUniformDataType.Float);

    private static System.Numerics.Vector3 Rgb(RlColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }
}
