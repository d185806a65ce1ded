using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The stadium as scene objects: a top-level "Stadium" object that the host draws its stadium at
/// (so a floating-origin shift carries it along) and the "TrackSurface" whose material is the
/// track colour.
/// </summary>
public static class StadiumScenery
{
    public const string StadiumKey = "Stadium";
    public const string TrackSurfaceKey = "TrackSurface";

    /// <summary>The default surface: the classic red-brown.</summary>
    public static readonly Color32 DefaultTrackColour = new(181, 70, 52);

    public static ShapeRenderer Build(Velmora.Engine.Engine engine)
    {
        var go = new GameObject("Stadium", engine);
        var stadium = go.AddComponent<ShapeRenderer>();
        stadium.meshKey = StadiumKey;
        var surface = new GameObject("TrackSurface", engine);
        surface.transform.SetParent(go.transform, false);
        var track = surface.AddComponent<ShapeRenderer>();
        track.meshKey = TrackSurfaceKey;
        track.material = new Material("Default", DefaultTrackColour);
        return track;
    }
}
