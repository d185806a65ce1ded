using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The stadium as scene objects: a top-level "Stadium" object that the host draws its stadium at
/// (so a floating-origin shift carries it along), with the "TrackSurface" track mesh whose material
/// is the track colour.
/// </summary>
public static class StadiumScenery
{
    public const string StadiumKey = "Stadium";

    /// <summary>The default surface: the classic red-brown.</summary>
    public static readonly Color32 DefaultTrackColour = new(181, 70, 52);

    /// <summary>Builds the objects; the track colour manager, if given, paints the surface.</summary>
    public static TrackMesh Build(Velmora.Engine.Engine engine, TrackColourManager? colours = null)
    {
        var go = new GameObject("Stadium", engine);
        go.AddComponent<ShapeRenderer>().meshKey = StadiumKey;
        var surface = new GameObject("TrackSurface", engine);
        surface.transform.SetParent(go.transform, false);
        var mesh = surface.AddComponent<TrackMesh>();
        colours?.trackMeshes.Add(mesh);
        return mesh;
    }

    /// <summary>The colour a track mesh is painted in: its material, or the default surface.</summary>
    public static Color32 ColourOf(TrackMesh? mesh)
    {
        var m = mesh?.material;
        if (m == null)
        {
            return DefaultTrackColour;
        }
        return new Color32(B(m.r), B(m.g), B(m.b), 255);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
