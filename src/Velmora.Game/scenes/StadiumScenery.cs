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

    /// <summary>
    /// Builds the objects; the track colour manager, if given, paints the surface. A race on the
    /// straight (<paramref name="straightRace"/>) shows the straight's lane lines where it overlaps the bends.
    /// </summary>
    public static TrackMesh Build(GameEngine engine, TrackColourManager? colours = null, bool straightRace = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var go = new GameObject("Stadium", engine);
        var track = go.AddComponent<TrackRenderer>();
        track.SurfaceColour = DefaultTrackColour;
        track.MarkingsFrom(() => Markings(engine, straightRace));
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
    public static TrackMarkings Markings(GameEngine engine, bool straightRace = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var holder = engine.Single<MarkingsHolder>();
        if (holder == null)
        {
            holder = new MarkingsHolder();
            engine.SetSingle(holder);
        }
        ref var markings = ref straightRace ? ref holder.straight : ref holder.lap;
        markings ??= TrackMarkingsLayout.Build(holder.geometry ??= new TrackGeometry(), straightRace);
        return markings;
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
                LaneMarkerLooks(marker, lane);
                stuff.laneMarkers.Add(marker);
            }
        }
    }

    /// <summary>How high a lane marker stands: a low block on the track, well under a runner's knee.</summary>
    public const float LaneMarkerHeight = 0.3f;

    /// <summary>
    /// A lane marker: a low white block across the lane with its lane number in dark segments on
    /// both faces (read from behind and from ahead).
    /// </summary>
    public static void LaneMarkerLooks(GameObject marker, int lane)
    {
        ArgumentNullException.ThrowIfNull(marker);
        const float width = 0.55f, depth = 0.12f;
        Shape(marker, ShapeKind.Box, new Vector3(width, LaneMarkerHeight, depth), new Vector3(0, LaneMarkerHeight / 2f, 0), new Color32(245, 245, 245));
        var ink = new Color32(25, 25, 30);
        foreach (var face in new[] { -1f, 1f })
        {
            foreach (var (x, y, w, h) in Segments(lane))
            {
                // The face behind the marker is read with local +x on the right; the one ahead with it on the left.
                float gx = face < 0 ? x : -x;
                Shape(marker, ShapeKind.Box, new Vector3(w, h, 0.01f), new Vector3(gx, LaneMarkerHeight / 2f + y, face * (depth / 2f + 0.004f)), ink);
            }
        }
    }

    /// <summary>The lit segments of a digit 0-9 as boxes (centre x, centre y, width, height) about the marker's face centre.</summary>
    internal static IEnumerable<(float x, float y, float w, float h)> Segments(int digit)
    {
        // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
        string[] lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];
        const float w = 0.12f, h = 0.2f, t = 0.028f;
        foreach (char seg in lit[Math.Clamp(digit, 0, 9)])
        {
            yield return seg switch
            {
                'a' => (0f, h / 2f, w, t),
                'b' => (w / 2f, h / 4f, t, h / 2f),
                'c' => (w / 2f, -h / 4f, t, h / 2f),
                'd' => (0f, -h / 2f, w, t),
                'e' => (-w / 2f, -h / 4f, t, h / 2f),
                'f' => (-w / 2f, h / 4f, t, h / 2f),
                _ => (0f, 0f, w, t),
            };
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
        public TrackGeometry? geometry;
        public TrackMarkings? lap;
        public TrackMarkings? straight;
    }
}
