using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The stadium as scene objects: a top-level "Stadium" object whose track renderer the host draws
/// the stadium at (so a floating-origin shift carries it along) from the track's markings, with the
/// "TrackSurface" track mesh whose material is the track colour.
/// </summary>
public static class StadiumScenery
{
    /// <summary>The default surface: the classic red-brown.</summary>
    public static readonly Color32 DefaultTrackColour = new(181, 70, 52);

    /// <summary>Builds the objects; the track colour manager, if given, paints the surface.</summary>
    public static TrackMesh Build(GameEngine engine, TrackColourManager? colours = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var go = new GameObject("Stadium", engine);
        var track = go.AddComponent<TrackRenderer>();
        track.SurfaceColour = DefaultTrackColour;
        track.MarkingsFrom(() => Markings(engine));
        var surface = new GameObject("TrackSurface", engine);
        surface.Transform.SetParent(go.Transform, false);
        var mesh = surface.AddComponent<TrackMesh>();
        colours?.trackMeshes.Add(mesh);
        var stuff = GameEngine.Current?.FindAll<LaneStuff>().FirstOrDefault();
        if (stuff != null)
        {
            FurnishLanes(stuff);
        }
        return mesh;
    }

    /// <summary>The markings of the stadium's track: the same in every scene, so made once per engine.</summary>
    public static TrackMarkings Markings(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var holder = engine.Single<MarkingsHolder>();
        if (holder == null)
        {
            holder = new MarkingsHolder(TrackMarkingsLayout.Build(new TrackGeometry()));
            engine.SetSingle(holder);
        }
        return holder.markings;
    }

    /// <summary>
    /// Gives the lane furniture its looks: the starting-block template (a frame with two foot plates,
    /// sized for the block's place and scale under the runner) and one marker board per lane.
    /// </summary>
    public static void FurnishLanes(LaneStuff stuff)
    {
        ArgumentNullException.ThrowIfNull(stuff);
        var engine = stuff.Engine;
        stuff.startingBlock ??= () => StartingBlock(engine);
        if (stuff.laneMarkers.Count == 0)
        {
            var holder = stuff.blocksAndMarkersContainer ?? stuff.GameObject;
            for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
            {
                var marker = new GameObject("LaneMarker " + lane.ToString(System.Globalization.CultureInfo.InvariantCulture), engine);
                marker.Transform.SetParent(holder.Transform, false);
                Shape(marker, ShapeKind.Box, new Vector3(0.05f, 0.5f, 0.05f), new Vector3(0, 0.25f, 0), new Color32(230, 230, 230));
                Shape(marker, ShapeKind.Box, new Vector3(0.5f, 0.35f, 0.04f), new Vector3(0, 0.6f, 0), new Color32(250, 205, 40));
                stuff.laneMarkers.Add(marker);
            }
        }
    }

    /// <summary>
    /// A starting block. The race puts it at a fixed place and scale under the runner (made for a
    /// model scaled in centimetres), so the visible parts are sized down by that scale and set
    /// down to the track from the runner's hips.
    /// </summary>
    public static GameObject StartingBlock(GameEngine engine)
    {
        var block = new GameObject("StartingBlock", engine);
        var k = LaneStuff.BlockLocalScale;
        var inv = new Vector3(1f / k.X, 1f / k.Y, 1f / k.Z);
        float down = -LaneStuff.BlockLocalPosition.Y + 0.06f;
        var grey = new Color32(70, 70, 78);
        var plate = new Color32(30, 30, 34);
        Shape(block, ShapeKind.Box, new Vector3(0.12f, 0.05f, 0.9f) * inv, new Vector3(0f, down, -0.35f) * inv, grey);
        Shape(block, ShapeKind.Box, new Vector3(0.34f, 0.16f, 0.06f) * inv, new Vector3(0f, down + 0.05f, -0.05f) * inv, plate);
        Shape(block, ShapeKind.Box, new Vector3(0.34f, 0.18f, 0.06f) * inv, new Vector3(0f, down + 0.06f, -0.6f) * inv, plate);
        return block;
    }

    private static void Shape(GameObject parent, ShapeKind kind, Vector3 size, Vector3 offset, Color32 colour)
    {
        var s = parent.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Offset = offset;
        s.Material = new Material("Furniture", colour);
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

    private sealed class MarkingsHolder
    {
        public MarkingsHolder(TrackMarkings markings) => this.markings = markings;

        public readonly TrackMarkings markings;
    }
}
