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
    public static object TrackKey(Engine.Engine engine)
    {
        _ = engine;
        return s_trackKey;
    }

    /// <summary>The track outline from the game's track geometry.</summary>
    public static TrackOutline? TrackOutline(Engine.Engine engine)
    {
        _ = engine;
        return Render.TrackOutline.FromGeometry(new TrackGeometry());
    }

    /// <summary>The colour of the track surface (its material in the scene), or none for the default.</summary>
    public static Color32? TrackColour(Engine.Engine engine)
    {
        var shapes = RenderRegistry.Of(engine).shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.meshKey == StadiumScenery.TrackSurfaceKey && s.isActiveAndEnabled)
            {
                return s.material.color;
            }
        }
        return null;
    }

    /// <summary>Where the scene has put the stadium (it moves with a floating-origin shift); the origin when it has none.</summary>
    public static Vector3 StadiumPosition(Engine.Engine engine)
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
}
