using Velmora.Engine;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game;

namespace Velmora.Desktop.Render;

/// <summary>
/// Reads what the renderer needs from the game: the track layout (the game's lane paths, which are
/// the same in every scene, so the stadium stands behind the menus too) and the track colour of the
/// race. Kept in one place so the drawing code never depends on game rules.
/// </summary>
internal static class GameSceneReader
{
    private static readonly object s_trackKey = new();

    /// <summary>Identifies the layout, so the stadium is built once.</summary>
    public static object TrackKey(GameEngine engine)
    {
        _ = engine;
        return s_trackKey;
    }

    /// <summary>The track outline from the game's track geometry.</summary>
    public static TrackOutline? TrackOutline(GameEngine engine)
    {
        _ = engine;
        return Render.TrackOutline.FromGeometry(new TrackGeometry());
    }

    /// <summary>The colour of the track surface (the scene's track mesh material), or none for the default.</summary>
    public static Color32? TrackColour(GameEngine engine)
    {
        var mesh = Cache(engine).trackMesh;
        return mesh != null && !mesh.gameObject.destroyed ? StadiumScenery.ColourOf(mesh) : null;
    }

    /// <summary>Where the scene has put the stadium (it moves with a floating-origin shift); the origin when it has none.</summary>
    public static Vector3 StadiumPosition(GameEngine engine)
    {
        var shapes = RenderRegistry.Of(engine).shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.meshKey == StadiumScenery.StadiumKey && s.isActiveAndEnabled)
            {
                return s.transform.position;
            }
        }
        return Vector3.Zero;
    }

    /// <summary>What was found in the scene, looked up again only when another scene is loaded.</summary>
    private static SceneCache Cache(GameEngine engine)
    {
        var cache = engine.Single<SceneCache>();
        if (cache == null)
        {
            cache = new SceneCache();
            engine.SetSingle(cache);
        }
        var scene = engine.Scenes.activeScene;
        if (!ReferenceEquals(cache.scene, scene) || (cache.trackMesh != null && cache.trackMesh.gameObject.destroyed) || (cache.trackMesh == null && cache.retry-- > 0))
        {
            if (!ReferenceEquals(cache.scene, scene))
            {
                cache.retry = 10;
            }
            cache.scene = scene;
            var meshes = engine.FindAll<TrackMesh>();
            cache.trackMesh = meshes.Count > 0 ? meshes[0] : null;
        }
        return cache;
    }

    private sealed class SceneCache
    {
        public Velmora.Engine.Scene? scene;
        public TrackMesh? trackMesh;
        public int retry;
    }
}
