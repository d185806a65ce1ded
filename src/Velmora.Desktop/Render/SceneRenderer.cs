using Velmora.Engine;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using RlColor = Raylib_cs.Color;
using EngineCamera = Velmora.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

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

    // Where the eye of the view being drawn is (GL space), for each figure's haze.
    private Vector3 _eye;
    private readonly Dictionary<UiModelView, RenderTexture2D> _views = new(ReferenceEqualityComparer.Instance);

    public SceneRenderer(Font font)
    {
        _font = font;
        _lit = new LitShader();
        var fallback = Raylib.LoadMaterialDefault().Shader;
        var solid = _lit.valid ? _lit.solid : fallback;
        _figures = new FigureRenderer(_lit.valid ? _lit.figure : fallback, _lit.valid ? _lit.figureCut : fallback, font);
        if (_lit.valid)
        {
            _figures.placing = at => _lit.SetObjectDistance(Vector3.Distance(at, _eye));
        }
        _shapes = new ShapeDrawer(solid);
        _sky = new SkyShader(SkyTop, SkyHorizon);
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky.shader;
    }

    private readonly SkyShader _sky;
    private Material _skyMaterial;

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
        var registry = RenderRegistry.Of(engine);
        var track = PickTrack(registry);
        EnsureStadium(track?.Markings);
        var cam = PickCamera(registry);
        if (track == null && cam == null && registry.Figures.Count == 0 && registry.Shapes.Count == 0)
        {
            // A menu scene: nothing in 3D, and the screens cover the window; the clear is enough.
            FrameClear.ScreensOnly(SkyHorizon);
            return;
        }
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
        // From inside the stands the sky is their lid, drawn first over just the part of the frame it
        // shows in, and the stadium and the lid leave no pixel of the frame uncovered: only depth is
        // cleared. Elsewhere the sky is a plane behind everything (drawn last, see DrawSky).
        bool lid = track != null && _stadium != null && _sky.valid && _stadium.LidShows(pos, near, track.Transform.Position);
        if (lid)
        {
            FrameClear.DepthOnly(SkyHorizon);
        }
        else
        {
            FrameClear.Scene(SkyHorizon);
        }
        var gpos = Gl.P(pos);
        var gfwd = Gl.P(forward);
        var gup = Gl.P(up);
        var camera = new Camera3D(gpos, gpos + gfwd, gup, fov, CameraProjection.Perspective);
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        _frustum.Set(gpos, gfwd, gup, fov, aspect, near);
        Rlgl.SetClipPlanes(Math.Max(0.01f, near), Math.Max(near + 1f, far));
        _lit.SetViewPosition(gpos);
        _eye = gpos;
        _figures.SetView(gpos, fov, height);

        Raylib.BeginMode3D(camera);
        if (lid)
        {
            _sky.SetFrameHeight(Raylib.GetRenderHeight());
            _stadium!.DrawSkyLid(track!.Transform.Position, _skyMaterial);
        }
        // The solid athletes first: the ground behind them is then left out instead of shaded.
        _figures.Draw(registry.Figures, _frustum, seeThrough: false);
        if (track != null && _stadium != null)
        {
            _stadium.Draw(_frustum, track.SurfaceColour, track.Transform.Position, insideStands: lid);
        }
        if (!lid)
        {
            DrawSky(gpos, gfwd, gup, fov, aspect, Math.Max(near + 1f, far));
        }
        _shapes.Draw(registry.Shapes, _frustum);
        _figures.Draw(registry.Figures, _frustum, seeThrough: true);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The sky: from its top colour at the top of the frame to the horizon colour two thirds down
    /// (the clear colour below), drawn after the stadium on a plane just short of the far limit, so
    /// the depth test leaves out every pixel the stands and the ground already cover. The plane faces
    /// the camera square on, so its colours run evenly down the frame.
    /// </summary>
    private static void DrawSky(Vector3 pos, Vector3 forward, Vector3 up, float fov, float aspect, float far)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(f, up));
        var top = Vector3.Cross(right, f);
        float d = far * 0.999f;
        float halfH = d * MathF.Tan(fov * MathF.PI / 360f);
        float halfW = halfH * aspect;
        var centre = pos + f * d;
        var upper = centre + top * halfH;
        var lower = centre - top * (halfH / 3f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(7);
        Rlgl.Color4ub(SkyTop.R, SkyTop.G, SkyTop.B, SkyTop.A);
        Vertex(upper - right * halfW);
        Rlgl.Color4ub(SkyHorizon.R, SkyHorizon.G, SkyHorizon.B, SkyHorizon.A);
        Vertex(lower - right * halfW);
        Vertex(lower + right * halfW);
        Rlgl.Color4ub(SkyTop.R, SkyTop.G, SkyTop.B, SkyTop.A);
        Vertex(upper + right * halfW);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    internal static EngineCamera? PickCamera(RenderRegistry registry)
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
        // A stadium for each set of markings the game shows (the lap's lines, the straight's), built once.
        if (!_built.TryGetValue(markings, out var stadium))
        {
            var fallback = Raylib.LoadMaterialDefault().Shader;
            stadium = _lit.valid
                ? new StadiumRenderer(markings, _lit.solid, _lit.opaque, _lit.shader, _lit.wide, _font)
                : new StadiumRenderer(markings, fallback, fallback, fallback, fallback, _font);
            _built[markings] = stadium;
        }
        _stadium = stadium;
        _stadiumMarkings = markings;
    }

    private readonly Dictionary<TrackMarkings, StadiumRenderer> _built = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Draws a model view's figure into the view's rectangle: rendered into a texture of that size
    /// (kept for the next frame) from a camera in front of the figure framing the whole body or,
    /// with the view's focus, the head; then the texture is drawn over the screen.
    /// </summary>
    public void DrawModelView(UiModelView view, UiRect rect)
    {
        if (!view.HasFigure || rect.Width < 2 || rect.Height < 2)
        {
            return;
        }
        var f = view.Figure!;
        int w = (int)MathF.Ceiling(rect.Width);
        int h = (int)MathF.Ceiling(rect.Height);
        if (!_views.TryGetValue(view, out var target) || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (_views.ContainsKey(view))
            {
                Raylib.UnloadRenderTexture(target);
            }
            target = Raylib.LoadRenderTexture(w, h);
            _views[view] = target;
        }
        var anim = f.Animator!;
        anim.UpdateWorldPose();
        var pos = anim.WorldPositions;
        var head = pos[(int)HumanBone.Head];
        float feet = Math.Min(pos[(int)HumanBone.LeftFoot].Y, pos[(int)HumanBone.RightFoot].Y) - 0.08f;
        float top = head.Y + 0.3f;
        var hips = pos[(int)HumanBone.Hips];
        var bodyCentre = new Vector3(hips.X, (top + feet) * 0.5f, hips.Z);
        float bodyHalf = (top - feet) * 0.5f * 1.08f;
        var headCentre = head + new Vector3(0, 0.06f, 0);
        float headHalf = 0.36f;
        float k = view.Focus;
        var aim = Vector3.Lerp(bodyCentre, headCentre, k);
        float half = bodyHalf + (headHalf - bodyHalf) * k;
        const float Fov = 30f;
        float distance = half / MathF.Tan(Fov * 0.5f * MathF.PI / 180f);
        // In front of the figure's stage: the view looks back along the world's -Z at the figure's face.
        var eye = aim + new Vector3(0, 0.05f, distance);
        var camera = new Camera3D(Gl.P(eye), Gl.P(aim), Vector3.UnitY, Fov, CameraProjection.Perspective);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetClipPlanes(0.05f, distance + 10f);
        _lit.SetViewPosition(Gl.P(eye));
        _eye = Gl.P(eye);
        _figures.ClearView();
        Raylib.BeginMode3D(camera);
        _figures.DrawOne(f);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var source = new Rectangle(0, 0, w, -h);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(rect.X, rect.Y, w, h), Vector2.Zero, 0f, RlColor.White);
    }

    public void Dispose()
    {
        foreach (var t in _views.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }
        _views.Clear();
        foreach (var built in _built.Values)
        {
            built.Dispose();
        }
        _built.Clear();
        _figures.Dispose();
        _shapes.Dispose();
        _lit.Dispose();
        _sky.Dispose();
    }
}
