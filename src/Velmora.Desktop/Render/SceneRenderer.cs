using Velmora.Engine;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using EngineCamera = Velmora.Engine.Rendering.Camera;

namespace Velmora.Desktop.Render;

/// <summary>
/// Draws the 3D part of a frame from the scene: sky, stadium, shapes and athletes, seen from the
/// scene's camera (or a slow fly-round of the stadium when the scene has none). Drawing only reads
/// the scene's render data.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public static readonly RlColor SkyTop = new(62, 118, 196, 255);
    public static readonly RlColor SkyHorizon = new(172, 206, 236, 255);

    private readonly LitShader _lit;
    private readonly FigureRenderer _figures;
    private readonly ShapeDrawer _shapes;
    private readonly Font _font;
    private StadiumRenderer? _stadium;
    private TrackMarkings? _stadiumMarkings;
    private Frustum _frustum;

    public SceneRenderer(Font font)
    {
        _font = font;
        _lit = new LitShader();
        var shader = _lit.valid ? _lit.shader : Raylib.LoadMaterialDefault().Shader;
        _figures = new FigureRenderer(shader);
        _shapes = new ShapeDrawer(shader);
    }

    public bool litShaderValid => _lit.valid;

    public StadiumRenderer? stadium => _stadium;

    public int drawnFigures => _figures.drawnFigures;

    /// <summary>
    /// Builds the stadium for <paramref name="markings"/> before the first frame (meshes, the crowd
    /// picture, the lane-number atlas), so the first frames of a scene do not carry that work; a
    /// track that shows these markings later draws with them.
    /// </summary>
    public void Prepare(TrackMarkings markings) => EnsureStadium(markings);

    /// <summary>Draws the frame's 3D view into the current target (call between BeginDrawing and the UI).</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        Raylib.ClearBackground(SkyHorizon);
        Raylib.DrawRectangleGradientV(0, 0, width, height * 2 / 3, SkyTop, SkyHorizon);

        var registry = RenderRegistry.Of(engine);
        var track = PickTrack(registry);
        EnsureStadium(track?.Markings);
        var cam = PickCamera(registry);
        Vector3 pos, forward, up;
        float fov, near, far;
        if (cam != null)
        {
            var t = cam.Transform;
            pos = t.Position;
            forward = t.Forward;
            up = t.Up;
            fov = cam.FieldOfView;
            near = cam.NearClipPlane;
            far = cam.FarClipPlane;
        }
        else
        {
            float a = (float)(engine.Time.RealtimeSinceStartup * 0.06);
            pos = new Vector3(MathF.Cos(a) * 125f, 38f, MathF.Sin(a) * 95f);
            forward = Vector3.Normalize(new Vector3(0, 0, 0) - pos);
            up = Vector3.UnitY;
            fov = 50f;
            near = 0.5f;
            far = 1000f;
        }
        var gpos = Gl.P(pos);
        var gfwd = Gl.P(forward);
        var gup = Gl.P(up);
        var camera = new Camera3D(gpos, gpos + gfwd, gup, fov, CameraProjection.Perspective);
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        _frustum.Set(gpos, gfwd, gup, fov, aspect, near);
        Rlgl.SetClipPlanes(Math.Max(0.01f, near), Math.Max(near + 1f, far));
        _lit.SetViewPosition(gpos);

        Raylib.BeginMode3D(camera);
        if (track != null && _stadium != null)
        {
            _stadium.Draw(_frustum, track.SurfaceColour, track.Transform.Position);
        }
        _shapes.Draw(registry.Shapes, _frustum);
        _figures.Draw(registry.Figures, _frustum);
        Raylib.EndMode3D();
    }

    private static EngineCamera? PickCamera(RenderRegistry registry)
    {
        EngineCamera? best = null;
        var all = registry.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth))
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>The stadium the scene shows: its first enabled track.</summary>
    private static TrackRenderer? PickTrack(RenderRegistry registry)
    {
        var all = registry.Tracks;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled && all[i].Markings != null)
            {
                return all[i];
            }
        }
        return null;
    }

    /// <summary>Builds the stadium's meshes for the track's markings; the same markings in the next scene keep them.</summary>
    private void EnsureStadium(TrackMarkings? markings)
    {
        if (markings == null || ReferenceEquals(markings, _stadiumMarkings))
        {
            return;
        }
        _stadium?.Dispose();
        _stadium = new StadiumRenderer(markings, _lit.valid ? _lit.shader : Raylib.LoadMaterialDefault().Shader, _font);
        _stadiumMarkings = markings;
    }

    public void Dispose()
    {
        _stadium?.Dispose();
        _figures.Dispose();
        _shapes.Dispose();
        _lit.Dispose();
    }
}
