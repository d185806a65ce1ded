using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Material = Raylib_cs.Material;

namespace Velmora.Desktop.Render;

/// <summary>
/// The stadium built once from a track's markings: ground and infield grass, the track surface (drawn
/// in the race's track colour), white lane lines, the finish and start lines, lane numbers, kerb,
/// advertising boards and terraced stands with a crowd. Static meshes in chunks, culled per chunk.
/// </summary>
internal sealed class StadiumRenderer : IDisposable
{
    public static readonly RlColor Grass = new(64, 138, 58, 255);
    public static readonly RlColor GrassLight = new(78, 156, 68, 255);
    public static readonly RlColor Ground = new(58, 110, 60, 255);

    private readonly List<MeshChunk> _static = new();
    private readonly List<MeshChunk> _track = new();
    private readonly List<MeshChunk> _crowd = new();
    private readonly List<MeshChunk> _lines = new();
    private readonly List<MeshChunk> _ground = new();
    private readonly List<MeshChunk> _outside = new();
    private Texture2D _crowdTexture;
    private Material _crowdMaterial;
    private MeshChunk _numbers;
    private RenderTexture2D _digits;
    private Material _plain;
    private Material _wide;
    private Material _textured;

    /// <summary>How many chunks the last frame drew (of all), for the frame report.</summary>
    public int drawnChunks { get; private set; }

    public int totalChunks => _static.Count + _track.Count + _crowd.Count + _lines.Count + _ground.Count + _outside.Count + 1;

    /// <param name="shader">The lit shader for solid surfaces without a picture.</param>
    /// <param name="pictured">The lit shader for solid surfaces with a picture (the crowd).</param>
    /// <param name="cutout">The lit shader that drops see-through texels (the lane numbers).</param>
    /// <param name="wide">The lit shader for the grass under everything, whose triangles span the stadium.</param>
    public StadiumRenderer(TrackMarkings markings, Shader shader, Shader pictured, Shader cutout, Shader wide, Font font)
    {
        _plain = Raylib.LoadMaterialDefault();
        _plain.Shader = shader;
        _wide = Raylib.LoadMaterialDefault();
        _wide.Shader = wide;
        _textured = Raylib.LoadMaterialDefault();
        _textured.Shader = cutout;
        _digits = MakeDigitAtlas(font);
        Raylib.SetMaterialTexture(ref _textured, MaterialMapIndex.Albedo, _digits.Texture);
        _crowdMaterial = Raylib.LoadMaterialDefault();
        _crowdMaterial.Shader = pictured;
        _crowdTexture = MakeCrowdTexture();
        Raylib.SetMaterialTexture(ref _crowdMaterial, MaterialMapIndex.Albedo, _crowdTexture);
        Build(markings);
    }

    /// <summary>
    /// Draws everything; the track surface takes <paramref name="trackColour"/>. From inside the
    /// stands (<paramref name="insideStands"/>, see <see cref="LidShows"/>) the back of the stands and
    /// the concourse behind them are hidden by the stands themselves and left out.
    /// </summary>
    public void Draw(in Frustum view, Color32 trackColour, Vector3 offset, bool insideStands)
    {
        int drawn = 0;
        // The stadium's surfaces are solid: drawn without blending, a software rasteriser writes
        // each pixel instead of reading it back and mixing (the same picture, as every alpha is 1).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var glOffset = Gl.P(offset);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(glOffset));
        // Nearly the whole frame is ground seen at a low angle, in layers a few millimetres apart:
        // the upper layers go first (the painted lines, then the track, the kerb and the infield)
        // and the grass that lies under all of them last, so each pixel is shaded about once.
        SetTint(ref _plain, RlColor.White);
        drawn += DrawChunks(_lines, _plain, view, glOffset, model);
        SetTint(ref _plain, Gl.C(trackColour));
        drawn += DrawChunks(_track, _plain, view, glOffset, model);
        SetTint(ref _plain, RlColor.White);
        drawn += DrawChunks(_static, _plain, view, glOffset, model);
        drawn += DrawChunks(_crowd, _crowdMaterial, view, glOffset, model);
        drawn += DrawChunks(_ground, _wide, view, glOffset, model);
        if (!insideStands)
        {
            drawn += DrawChunks(_outside, _wide, view, glOffset, model);
        }
        // The lane numbers are cut out of a texture with soft edges: they blend.
        Rlgl.EnableColorBlend();
        if (!_numbers.empty && view.Sees(_numbers.centre + glOffset, _numbers.radius))
        {
            Raylib.DrawMesh(_numbers.mesh, _textured, model);
            drawn++;
        }
        drawnChunks = drawn;
    }

    private static int DrawChunks(List<MeshChunk> chunks, Material material, in Frustum view, Vector3 glOffset, Matrix4x4 model)
    {
        int drawn = 0;
        foreach (var c in chunks)
        {
            if (view.Sees(c.centre + glOffset, c.radius))
            {
                Raylib.DrawMesh(c.mesh, material, model);
                drawn++;
            }
        }
        return drawn;
    }

    public int vertexCount
    {
        get
        {
            int v = _numbers.mesh.VertexCount;
            foreach (var c in _static)
            {
                v += c.mesh.VertexCount;
            }
            foreach (var c in _track)
            {
                v += c.mesh.VertexCount;
            }
            foreach (var c in _crowd)
            {
                v += c.mesh.VertexCount;
            }
            foreach (var c in _lines)
            {
                v += c.mesh.VertexCount;
            }
            foreach (var c in _ground)
            {
                v += c.mesh.VertexCount;
            }
            foreach (var c in _outside)
            {
                v += c.mesh.VertexCount;
            }
            return v;
        }
    }

    private static unsafe void SetTint(ref Material m, RlColor c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    private void Build(TrackMarkings o)
    {
        if (o.LapEdges.Count < 2 || o.LapEdges[0].Count < 3)
        {
            return;
        }
        var kerb = o.LapEdges[0];
        var outerEdge = o.LapEdges[^1];
        int n = kerb.Count;
        var b = new MeshBuilder();

        // The layers on the ground are drawn from the top down (the depth test then leaves out what
        // a higher layer already covers instead of shading it again): the kerb, the mowing stripes,
        // the infield, and last of all the grass under everything (see Draw).
        // Kerb: a low white strip on the inside edge.
        var kerbColour = new RlColor(235, 235, 235, 255);
        var up5 = new Vector3(0, 0.05f, 0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.Quad(Edge(kerb, i, true, -0.06f) + up5, Edge(kerb, i, true, 0f) + up5, Edge(kerb, j, true, 0f) + up5, Edge(kerb, j, true, -0.06f) + up5, Vector3.UnitY, kerbColour);
        }
        // Infield: mowing stripes across the middle over a fan from the middle to the kerb.
        InfieldStripes(b, kerb, -0.3f);
        var mid = Vector3.Zero;
        foreach (var p in kerb)
        {
            mid += p;
        }
        mid /= n;
        mid.Y = 0;
        InfieldFan(b, mid, kerb);
        Flush(b, _static);

        // Grass from the track to the stands (the stands close the view; outside them is the concourse).
        var ring = o.Surround.Count > 2 ? o.Surround : outerEdge;
        GroundBand(b, outerEdge, ring, mid0(kerb));
        // And a strip under the raised kerb: seen from low down it leaves slivers between the
        // infield and the track, where the grass shows.
        var down3 = new Vector3(0, 0.03f, 0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.Quad(Edge(kerb, i, true, -0.5f) - down3, Edge(kerb, i, true, 0.5f) - down3, Edge(kerb, j, true, 0.5f) - down3, Edge(kerb, j, true, -0.5f) - down3, Vector3.UnitY, Ground);
        }
        Flush(b, _ground);

        TrackSurface(b, o);
        Flush(b, _track);

        // Lane lines, the finish and the starts, in sectors round the stadium's middle: a camera
        // sees a few of them, and the lines of the rest of the lap are not sent to the GL at all.
        var white = new RlColor(245, 245, 245, 255);
        var sectors = new MeshBuilder[LineSectors];
        for (int k = 0; k < sectors.Length; k++)
        {
            sectors[k] = new MeshBuilder();
        }
        var middle = mid0(kerb);
        MeshBuilder SectorOf(Vector3 p) => sectors[Sector(middle, p, LineSectors)];
        if (o.LaneLines.Count > 0)
        {
            foreach (var line in o.LaneLines)
            {
                StripAlong(SectorOf, line, false, -0.025f, 0.025f, 0.012f, white);
            }
        }
        else
        {
            foreach (var edge in o.LapEdges)
            {
                StripAlong(SectorOf, edge, true, -0.025f, 0.025f, 0.012f, white);
            }
            foreach (var edge in o.StraightEdges)
            {
                StripAlong(SectorOf, edge, false, -0.025f, 0.025f, 0.012f, white);
            }
        }
        foreach (var (position, direction, width, thickness) in o.Lines)
        {
            CrossLine(SectorOf(position), position, direction, -width / 2f, width / 2f, thickness, white);
        }
        foreach (var sector in sectors)
        {
            Flush(sector, _lines);
        }

        foreach (var (lane, position, direction) in o.Numbers)
        {
            LaneNumber(b, lane, position, direction, o.LaneWidth);
        }
        _numbers = MeshChunk.From(b);
        b.Clear();

        // Boards and stands round everything the runners reach; the ground ends behind the stands.
        var surround = o.Surround.Count > 2 ? o.Surround : outerEdge;
        Boards(b, surround, 14.0f);
        Flush(b, _static);
        Stands(b, surround, 17.0f);
        _rim = StandsRim(surround, 17.0f);
        _rimInside = StandsRim(surround, 17.0f - RimMargin);
        BuildLid();
        // The concourse behind the stands is tens of metres deep: its haze is worked out per pixel.
        Surroundings(b, surround, 17.0f + StandDepth);
        Flush(b, _outside);
    }

    /// <summary>Pieces the haze is worked out over stay within this size (metres).</summary>
    private const float HazeCell = 8f;

    /// <summary>Kerb points between two spokes of the infield's fan (a few metres of kerb).</summary>
    private const int InfieldSpokeStep = 4;

    /// <summary>
    /// The infield: a fan from the middle out to every few metres of the kerb, each spoke cut into the
    /// same number of pieces (shared corners, so neighbouring spokes meet without gaps), none longer
    /// than a few metres; the thin crescents between the fan's outer chords and the kerb's own corners
    /// are filled from the chord's first corner. Spokes to every kerb point would meet in the middle
    /// as slivers a rasteriser walks over and over.
    /// </summary>
    internal static void InfieldFan(MeshBuilder b, Vector3 mid, List<Vector3> kerb)
    {
        int n = kerb.Count;
        var rim = new Vector3[n];
        float reach = 0f;
        for (int i = 0; i < n; i++)
        {
            rim[i] = Edge(kerb, i, true, -0.05f);
            reach = MathF.Max(reach, Vector3.Distance(mid, rim[i]));
        }
        int pieces = Math.Max(1, (int)MathF.Ceiling(reach / HazeCell));
        for (int i = 0; i < n; i += InfieldSpokeStep)
        {
            int j = Math.Min(i + InfieldSpokeStep, n);
            var a = rim[i];
            var c = rim[j % n];
            b.Triangle(mid, Spoke(mid, a, 1, pieces), Spoke(mid, c, 1, pieces), Vector3.UnitY, Grass);
            for (int k = 1; k < pieces; k++)
            {
                b.Quad(Spoke(mid, a, k, pieces), Spoke(mid, a, k + 1, pieces), Spoke(mid, c, k + 1, pieces), Spoke(mid, c, k, pieces), Vector3.UnitY, Grass);
            }
            for (int t = i + 1; t < j; t++)
            {
                var p = rim[t];
                var q = rim[(t + 1) % n];
                // Along the straights the kerb's corners lie on the chord: nothing to fill.
                if (Vector3.Cross(p - a, q - a).LengthSquared() > 1e-8f)
                {
                    b.Triangle(a, p, q, Vector3.UnitY, Grass);
                }
            }
        }
    }

    /// <summary>The k-th of <paramref name="pieces"/> steps from the middle out to the kerb point.</summary>
    private static Vector3 Spoke(Vector3 mid, Vector3 rim, int k, int pieces) =>
        k == pieces ? rim : mid + (rim - mid) * (k / (float)pieces);

    /// <summary>
    /// The grass between the track and the stands: a band from under the track's outer apron out to
    /// the stands, joined corner to corner round the stadium in step with the angle about its middle
    /// (both outlines are convex round the middle, so no triangle folds over another). Only the
    /// part a camera can see is laid: under the track and the infield there is no grass to test.
    /// </summary>
    private static void GroundBand(MeshBuilder b, List<Vector3> lapOuter, List<Vector3> ring, Vector3 centre)
    {
        var down = new Vector3(0, 0.03f, 0);
        var inner = new List<Vector3>(lapOuter.Count);
        for (int i = 0; i < lapOuter.Count; i++)
        {
            inner.Add(Edge(lapOuter, i, true, 0.5f) - down);
        }
        var outer = new List<Vector3>(ring.Count);
        for (int i = 0; i < ring.Count; i++)
        {
            outer.Add(Edge(ring, i, true, 17.5f) - down);
        }
        int n = inner.Count, m = outer.Count;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = inner[i];
            var q = inner[(i + 1) % n];
            area += p.X * q.Z - q.X * p.Z;
        }
        float turn = area >= 0f ? 1f : -1f;
        float start = MathF.Atan2(inner[0].Z - centre.Z, inner[0].X - centre.X);
        // How far round from the first inner corner, in the running direction (0 to 2 pi).
        float Round(Vector3 p)
        {
            float d = (MathF.Atan2(p.Z - centre.Z, p.X - centre.X) - start) * turn % MathF.Tau;
            return d < 0f ? d + MathF.Tau : d;
        }
        int first = 0;
        float nearest = float.MaxValue;
        for (int k = 0; k < m; k++)
        {
            float r = Round(outer[k]);
            float gap = MathF.Min(r, MathF.Tau - r);
            if (gap < nearest)
            {
                nearest = gap;
                first = k;
            }
        }
        float InnerAt(int i) => i == 0 ? 0f : i >= n ? MathF.Tau : Round(inner[i]);
        float OuterAt(int k) => k == 0 ? 0f : k >= m ? MathF.Tau : Round(outer[(first + k) % m]);
        int a = 0, c = 0;
        while (a < n || c < m)
        {
            var pa = inner[a % n];
            var pc = outer[(first + c) % m];
            if (c >= m || (a < n && InnerAt(a + 1) <= OuterAt(c + 1)))
            {
                b.Triangle(pa, pc, inner[(a + 1) % n], Vector3.UnitY, Ground);
                a++;
            }
            else
            {
                b.Triangle(pa, pc, outer[(first + c + 1) % m], Vector3.UnitY, Ground);
                c++;
            }
        }
    }

    private static Vector3 mid0(List<Vector3> loop)
    {
        var m = Vector3.Zero;
        foreach (var p in loop)
        {
            m += p;
        }
        m /= loop.Count;
        return new Vector3(m.X, -0.03f, m.Z);
    }

    internal const float StandDepth = 12f;

    /// <summary>
    /// Outside the stands: their back wall down to the ground, and a paved concourse that ends a
    /// little further out (beyond it the haze of the sky), so the stadium stands on bounded ground.
    /// </summary>
    internal static void Surroundings(MeshBuilder b, List<Vector3> ring, float backOffset)
    {
        var wall = new RlColor(104, 104, 112, 255);
        var paving = new RlColor(132, 130, 124, 255);
        const float top = 1.2f + 6f + 2.5f;
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var outward = Polyline.Outward(Polyline.Tangent(ring, i, true));
            var a = Edge(ring, i, true, backOffset);
            var c = Edge(ring, j, true, backOffset);
            var up = new Vector3(0, top, 0);
            b.Quad(c, a, a + up, c + up, outward, wall);
            var a2 = Edge(ring, i, true, backOffset + 40f);
            var c2 = Edge(ring, j, true, backOffset + 40f);
            b.Quad(a - new Vector3(0, 0.02f, 0), a2 - new Vector3(0, 0.02f, 0), c2 - new Vector3(0, 0.02f, 0), c - new Vector3(0, 0.02f, 0), Vector3.UnitY, paving);
        }
    }

    private static void Runway(MeshBuilder b, Vector3 from, Vector3 to, float width)
    {
        var d = Vector3.Normalize(new Vector3(to.X - from.X, 0, to.Z - from.Z));
        var o = Polyline.Outward(d) * (width / 2f);
        var lift = new Vector3(0, 0.002f, 0);
        // In pieces a few metres long, for the haze.
        int pieces = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / HazeCell));
        for (int p = 0; p < pieces; p++)
        {
            var a = Vector3.Lerp(from, to, p / (float)pieces);
            var c = p + 1 == pieces ? to : Vector3.Lerp(from, to, (p + 1) / (float)pieces);
            b.Quad(a - o + lift, a + o + lift, c + o + lift, c - o + lift, Vector3.UnitY, RlColor.White);
        }
    }

    /// <summary>
    /// The track surface (one tint for all of it): the lap and the straights, with a short apron
    /// outside, and the jumps' run-ups. Along the home straight the lap's surface already lies where
    /// the straight's would: only the straight's pieces beyond the lap are laid, so no track pixel is
    /// shaded twice.
    /// </summary>
    internal static void TrackSurface(MeshBuilder b, TrackMarkings o)
    {
        var kerb = o.LapEdges[0];
        var outerEdge = o.LapEdges[^1];
        Between(b, kerb, outerEdge, true, 0f, 1.0f);
        if (o.StraightEdges.Count > 1)
        {
            var lapInner = Ring(kerb, -0.02f);
            var lapOuter = Ring(outerEdge, 1.02f);
            Between(b, o.StraightEdges[0], o.StraightEdges[^1], false, 0f, 1.0f,
                (p) => !Inside(lapInner, p) && Inside(lapOuter, p));
        }
        foreach (var (from, to, width) in o.Runways)
        {
            Runway(b, from, to, width);
        }
    }

    /// <summary>
    /// The surface between two edges sampled in step (the same number of points); a piece whose
    /// four corners all lie where <paramref name="covered"/> says another surface already is, is left out.
    /// </summary>
    private static void Between(MeshBuilder b, List<Vector3> inner, List<Vector3> outer, bool closed, float innerExtra, float outerExtra, Func<Vector3, bool>? covered = null)
    {
        int n = Math.Min(inner.Count, outer.Count);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            var a = Edge(inner, i, closed, -innerExtra);
            var c = Edge(outer, i, closed, outerExtra);
            var d = Edge(outer, j, closed, outerExtra);
            var e = Edge(inner, j, closed, -innerExtra);
            if (covered != null && covered(a) && covered(c) && covered(d) && covered(e))
            {
                continue;
            }
            b.Quad(a, c, d, e, Vector3.UnitY, RlColor.White);
        }
    }

    /// <summary>A closed edge moved outward by <paramref name="offset"/>, as the surfaces built on it lie.</summary>
    private static List<Vector3> Ring(List<Vector3> edge, float offset)
    {
        var ring = new List<Vector3>(edge.Count);
        for (int i = 0; i < edge.Count; i++)
        {
            ring.Add(Edge(edge, i, true, offset));
        }
        return ring;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed ring (seen from above).</summary>
    private static bool Inside(List<Vector3> ring, Vector3 p)
    {
        bool inside = false;
        for (int i = 0, k = ring.Count - 1; i < ring.Count; k = i++)
        {
            var a = ring[i];
            var c = ring[k];
            if ((a.Z > p.Z) != (c.Z > p.Z) && p.X < (c.X - a.X) * (p.Z - a.Z) / (c.Z - a.Z) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static void InfieldStripes(MeshBuilder b, List<Vector3> lap, float inset)
    {
        // Stripes across the rectangle between the bends' centres, clipped to the straights.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in lap)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        float halfDepth = (maxZ - minZ) / 2f - MathF.Abs(inset) - 1.5f;
        float cz = (maxZ + minZ) / 2f;
        float left = minX + (maxZ - minZ) / 2f;
        float right = maxX - (maxZ - minZ) / 2f;
        const float w = 6f;
        int k = 0;
        int pieces = Math.Max(1, (int)MathF.Ceiling(2f * halfDepth / HazeCell));
        for (float x = left; x + w <= right + 0.01f; x += w, k++)
        {
            if (k % 2 == 0)
            {
                continue;
            }
            // Each stripe in pieces a few metres long, for the haze.
            for (int p = 0; p < pieces; p++)
            {
                float z0 = cz - halfDepth + 2f * halfDepth * p / pieces;
                float z1 = p + 1 == pieces ? cz + halfDepth : cz - halfDepth + 2f * halfDepth * (p + 1) / pieces;
                b.Quad(new Vector3(x, 0.002f, z0), new Vector3(x + w, 0.002f, z0),
                    new Vector3(x + w, 0.002f, z1), new Vector3(x, 0.002f, z1), Vector3.UnitY, GrassLight);
            }
        }
    }

    private static Vector3 Edge(List<Vector3> pts, int i, bool closed, float offset)
    {
        var t = Polyline.Tangent(pts, i, closed);
        var p = pts[i] + Polyline.Outward(t) * offset;
        p.Y = 0;
        return p;
    }

    /// <summary>How many sectors round the stadium's middle the painted lines are kept in.</summary>
    private const int LineSectors = 12;

    /// <summary>Which of <paramref name="sectors"/> equal angles round <paramref name="middle"/> the point lies in (seen from above).</summary>
    internal static int Sector(Vector3 middle, Vector3 p, int sectors)
    {
        float angle = MathF.Atan2(p.Z - middle.Z, p.X - middle.X);
        int k = (int)MathF.Floor((angle + MathF.PI) / MathF.Tau * sectors);
        return Math.Clamp(k, 0, sectors - 1);
    }

    /// <summary>How far (metres) a corner between two pieces of a painted line may stray from a straight run for the run to be one piece.</summary>
    private const float StraightRun = 0.001f;

    /// <summary>
    /// A painted strip along the points, <paramref name="from"/> to <paramref name="to"/> metres
    /// across them, each piece into the builder <paramref name="into"/> picks for its middle. Where
    /// the points run straight (the straights) several steps are laid as one piece, up to a few
    /// metres long (the haze is worked out at the corners); round the bends each step is its own piece.
    /// </summary>
    internal static void StripAlong(Func<Vector3, MeshBuilder> into, List<Vector3> pts, bool closed, float from, float to, float y, RlColor color)
    {
        int n = pts.Count;
        int segs = closed ? n : n - 1;
        var lift = new Vector3(0, y, 0);
        int i = 0;
        while (i < segs)
        {
            int end = i + 1;
            while (end < segs && Straight(pts, closed, i, end + 1, from, to))
            {
                end++;
            }
            int j = end % n;
            var a0 = Edge(pts, i, closed, from) + lift;
            var a1 = Edge(pts, i, closed, to) + lift;
            var c0 = Edge(pts, j, closed, from) + lift;
            var c1 = Edge(pts, j, closed, to) + lift;
            into((a0 + c1) * 0.5f).Quad(a0, a1, c1, c0, Vector3.UnitY, color);
            i = end;
        }
    }

    /// <summary>
    /// Whether the strip from point <paramref name="first"/> to point <paramref name="last"/> is one
    /// straight piece no longer than a haze cell: every corner between lies on the lines joining the
    /// end corners on both sides.
    /// </summary>
    private static bool Straight(List<Vector3> pts, bool closed, int first, int last, float from, float to)
    {
        int n = pts.Count;
        foreach (float offset in (ReadOnlySpan<float>)[from, to])
        {
            var a = Edge(pts, first, closed, offset);
            var c = Edge(pts, last % n, closed, offset);
            var d = c - a;
            float length = d.Length();
            if (length > HazeCell)
            {
                return false;
            }
            var across = Vector3.Normalize(new Vector3(-d.Z, 0f, d.X));
            for (int k = first + 1; k < last; k++)
            {
                var p = Edge(pts, k % n, closed, offset);
                float along = Vector3.Dot(p - a, d) / (length * length);
                if (along <= 0f || along >= 1f || MathF.Abs(Vector3.Dot(p - a, across)) > StraightRun)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static void CrossLine(MeshBuilder b, Vector3 point, Vector3 dir, float from, float to, float width, RlColor color)
    {
        var d = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
        var o = Polyline.Outward(d);
        var lift = new Vector3(0, 0.013f, 0);
        var p = new Vector3(point.X, 0, point.Z) + lift;
        var h = d * (width / 2f);
        b.Quad(p + o * from - h, p + o * to - h, p + o * to + h, p + o * from + h, Vector3.UnitY, color);
    }

    private static void LaneNumber(MeshBuilder b, int lane, Vector3 at, Vector3 dir, float laneWidth)
    {
        var d = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
        var outw = Polyline.Outward(d);
        float size = MathF.Min(1.0f, laneWidth * 0.8f);
        var white = new RlColor(250, 250, 250, 255);
        var c = new Vector3(at.X, 0.014f, at.Z);
        // Read from behind: the top of the digit points the way the runners go, outward is the reader's right.
        var hw = outw * (size / 2f);
        var hh = d * (size / 2f);
        float u0 = (lane - 1) / 8f, u1 = lane / 8f;
        b.Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, Vector3.UnitY, white,
            new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1));
    }

    private static void Boards(MeshBuilder b, List<Vector3> lap, float offset)
    {
        RlColor[] colours =
        [
            new(20, 60, 160, 255), new(230, 190, 30, 255), new(200, 40, 40, 255), new(30, 140, 90, 255), new(240, 240, 240, 255),
        ];
        int n = lap.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = Edge(lap, i, true, offset);
            var c = Edge(lap, j, true, offset);
            var inward = -Polyline.Outward(Polyline.Tangent(lap, i, true));
            var col = colours[(i / 3) % colours.Length];
            var up = new Vector3(0, 0.9f, 0);
            b.Quad(a, c, c + up, a + up, inward, col);
        }
    }

    /// <summary>
    /// Terraces as one slope per segment, textured with rows of spectators (a picture made at start),
    /// with a front wall and a back wall: a few thousand vertices for a full stadium.
    /// </summary>
    private void Stands(MeshBuilder b, List<Vector3> lap, float offset)
    {
        const float depth = StandDepth;
        const float height = 6f;
        const float podium = 1.2f;
        var wallColour = new RlColor(120, 120, 128, 255);
        int n = lap.Count;
        const int segmentsPerChunk = 24;
        float along = 0f;
        var crowd = new MeshBuilder();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var inward = -Polyline.Outward(Polyline.Tangent(lap, i, true));
            var f0 = Edge(lap, i, true, offset);
            var f1 = Edge(lap, j, true, offset);
            var wall = new Vector3(0, podium, 0);
            b.Quad(f0, f1, f1 + wall, f0 + wall, inward, wallColour);
            var s0 = f0 + wall;
            var s1 = f1 + wall;
            var t0 = Edge(lap, i, true, offset + depth) + new Vector3(0, podium + height, 0);
            var t1 = Edge(lap, j, true, offset + depth) + new Vector3(0, podium + height, 0);
            float seg = Vector3.Distance(s0, s1);
            float u0 = along / CrowdTileMetres, u1 = (along + seg) / CrowdTileMetres;
            along += seg;
            var slopeNormal = Vector3.Normalize(Vector3.Cross(s1 - s0, t0 - s0));
            if (Vector3.Dot(slopeNormal, Vector3.UnitY) < 0)
            {
                slopeNormal = -slopeNormal;
            }
            crowd.Quad(s0, s1, t1, t0, slopeNormal, RlColor.White,
                new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, CrowdRows / (float)CrowdRowsPerTile), new Vector2(u0, CrowdRows / (float)CrowdRowsPerTile));
            var wallUp = new Vector3(0, 2.5f, 0);
            b.Quad(t0, t1, t1 + wallUp, t0 + wallUp, inward, wallColour);
            if ((i + 1) % segmentsPerChunk == 0 || i == n - 1)
            {
                Flush(b, _static);
                if (crowd.vertexCount > 0)
                {
                    _crowd.Add(MeshChunk.From(crowd));
                }
                crowd.Clear();
            }
        }
    }

    /// <summary>How far (metres) a camera keeps from the stands' top edge for the sky to be drawn as their lid.</summary>
    private const float RimMargin = 1f;

    // The top edge of the stands' back wall all round, and a ring a little inside it (seen from above).
    private List<Vector3> _rim = new();
    private List<Vector3> _rimInside = new();

    /// <summary>The top edge of the back wall of stands whose front stands <paramref name="offset"/> outside the ring.</summary>
    internal static List<Vector3> StandsRim(List<Vector3> ring, float offset)
    {
        var rim = new List<Vector3>(ring.Count);
        for (int i = 0; i < ring.Count; i++)
        {
            rim.Add(Edge(ring, i, true, offset + StandDepth) + new Vector3(0, StandsTop, 0));
        }
        return rim;
    }

    /// <summary>The height of the top of the stands' back wall.</summary>
    private const float StandsTop = 1.2f + 6f + 2.5f;
    private MeshChunk _lid;

    /// <summary>How far (metres) the stands' edge may bow out of a side of the lid before another side starts.</summary>
    private const float LidTolerance = 0.25f;

    /// <summary>
    /// The lid over the stadium, facing down: a polygon of a few wide pieces round the top edge of the
    /// stands (the edge lies inside it). The stands close
    /// the view all round up to that edge, so from a camera inside and below it the sky shows through
    /// the lid, and the part of the lid beyond the edge lies behind the stands' back wall. Wide pieces
    /// keep the rasteriser from working along many thin slivers.
    /// </summary>
    private void BuildLid()
    {
        if (_rim.Count < 3)
        {
            return;
        }
        var outline = LidOutline(_rim, LidTolerance);
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }
        centre /= outline.Count;
        float y = _rim[0].Y;
        var b = new MeshBuilder();
        var mid = new Vector3(centre.X, y, centre.Y);
        for (int k = 0; k < outline.Count; k++)
        {
            var c0 = outline[k];
            var c1 = outline[(k + 1) % outline.Count];
            b.Triangle(mid, new Vector3(c0.X, y, c0.Y), new Vector3(c1.X, y, c1.Y), -Vector3.UnitY, RlColor.White);
        }
        _lid = MeshChunk.From(b);
    }

    /// <summary>
    /// The corners (x, z) of a polygon round a convex edge, seen from above, with few sides: the edge
    /// is walked in runs whose points all lie within <paramref name="tolerance"/> metres of the line
    /// from the run's first point to its last, and each run becomes a side on the line parallel to it
    /// that touches the edge from outside (a few centimetres out), so the whole edge lies inside.
    /// </summary>
    internal static List<Vector2> LidOutline(IReadOnlyList<Vector3> edge, float tolerance)
    {
        int n = edge.Count;
        var flat = new Vector2[n];
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            flat[i] = new Vector2(edge[i].X, edge[i].Z);
            centre += flat[i];
        }
        centre /= n;
        // The sides' lines: an outward direction and how far out the edge reaches along it.
        var normals = new List<Vector2>();
        var reach = new List<float>();
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end + 1 <= n && WithinRun(flat, start, end + 1, tolerance))
            {
                end++;
            }
            var d = flat[end % n] - flat[start];
            var normal = Vector2.Normalize(new Vector2(d.Y, -d.X));
            if (Vector2.Dot(flat[start] - centre, normal) < 0f)
            {
                normal = -normal;
            }
            float most = float.MinValue;
            foreach (var p in flat)
            {
                most = MathF.Max(most, Vector2.Dot(p - centre, normal));
            }
            // A few centimetres more, so rounding never leaves a sliver between the lid and the wall.
            normals.Add(normal);
            reach.Add(most + 0.05f);
            start = end;
        }
        var corners = new List<Vector2>(normals.Count);
        for (int k = 0; k < normals.Count; k++)
        {
            // Where side k meets the next side.
            int j = (k + 1) % normals.Count;
            var (n1, n2) = (normals[k], normals[j]);
            float det = n1.X * n2.Y - n1.Y * n2.X;
            if (MathF.Abs(det) < 1e-4f)
            {
                continue;
            }
            corners.Add(new Vector2((reach[k] * n2.Y - reach[j] * n1.Y) / det, (n1.X * reach[j] - n2.X * reach[k]) / det) + centre);
        }
        return corners;
    }

    /// <summary>Whether every point from <paramref name="from"/> to <paramref name="to"/> (round the loop) lies within the tolerance of the line between them.</summary>
    private static bool WithinRun(Vector2[] loop, int from, int to, float tolerance)
    {
        var a = loop[from];
        var d = loop[to % loop.Length] - a;
        float length = d.Length();
        if (length < 1e-4f)
        {
            return true;
        }
        var across = new Vector2(-d.Y, d.X) / length;
        for (int i = from + 1; i < to; i++)
        {
            if (MathF.Abs(Vector2.Dot(loop[i % loop.Length] - a, across)) > tolerance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether the sky is drawn as the stadium's lid for a camera at <paramref name="camera"/> (scene
    /// space, <paramref name="offset"/> the stadium's place): inside the stands and well below their
    /// top edge, where the stands, the ground and the lid together fill every direction.
    /// </summary>
    public bool LidShows(Vector3 camera, float near, Vector3 offset) => !_lid.empty && LidCovers(_rim, _rimInside, camera - offset, near);

    /// <summary>
    /// Whether a camera at <paramref name="local"/> (the stadium's own space) with its near limit at
    /// <paramref name="near"/> sees the stands' top edge from inside and below it, clear of the lid:
    /// inside <paramref name="rimInside"/> (a ring a little within the edge) and a little below the edge.
    /// </summary>
    internal static bool LidCovers(IReadOnlyList<Vector3> rim, List<Vector3> rimInside, Vector3 local, float near) =>
        rim.Count > 2 && near <= RimMargin && local.Y <= rim[0].Y - RimMargin && local.Y > 0f && Inside(rimInside, local);

    /// <summary>
    /// Draws the sky as the stadium's lid (see <see cref="LidShows"/>), before anything else and
    /// without depth: everything drawn after covers it where it stands in front.
    /// </summary>
    public void DrawSkyLid(Vector3 offset, Material sky)
    {
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Gl.P(offset)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.DrawMesh(_lid.mesh, sky, model);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
    }

    private const float CrowdTileMetres = 9.6f;
    private const int CrowdRows = 14;
    private const int CrowdRowsPerTile = 8;

    /// <summary>Rows of seated spectators on grey terraces, drawn once into a tiling picture.</summary>
    private static Texture2D MakeCrowdTexture()
    {
        const int w = 512, h = 256, perRow = 16;
        const int rowH = h / CrowdRowsPerTile;
        var img = Raylib.GenImageColor(w, h, new RlColor(128, 128, 134, 255));
        RlColor[] shirts =
        [
            new(200, 40, 40, 255), new(30, 70, 170, 255), new(240, 240, 240, 255), new(250, 200, 40, 255), new(40, 140, 70, 255),
            new(30, 30, 30, 255), new(230, 120, 30, 255), new(120, 60, 160, 255), new(90, 170, 220, 255), new(200, 200, 200, 255),
        ];
        RlColor[] skins = [new(236, 192, 160, 255), new(198, 134, 96, 255), new(141, 85, 56, 255), new(90, 56, 38, 255)];
        for (int r = 0; r < CrowdRowsPerTile; r++)
        {
            int y0 = r * rowH;
            // The step's riser: a darker band at the back of each row.
            Raylib.ImageDrawRectangle(ref img, 0, y0 + rowH - 6, w, 6, new RlColor(105, 105, 112, 255));
            for (int s = 0; s < perRow; s++)
            {
                uint hsh = Hash((uint)r, (uint)s, 77u);
                if (hsh % 100 < 18)
                {
                    continue;
                }
                int cx = s * (w / perRow) + (w / perRow) / 2 + (int)(hsh >> 24) % 7 - 3;
                var shirt = shirts[(hsh >> 8) % (uint)shirts.Length];
                var skin = skins[(hsh >> 16) % (uint)skins.Length];
                int bodyW = 18, bodyH = 14;
                // Rows run from the front (v = 0, bottom of the slope) backwards: heads towards the top of the picture.
                int by = y0 + 8;
                Raylib.ImageDrawRectangle(ref img, cx - bodyW / 2, by, bodyW, bodyH, shirt);
                Raylib.ImageDrawCircle(ref img, cx, by + bodyH + 5, 6, skin);
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u ^ (c + 0x165667B1u) * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    private static void Flush(MeshBuilder b, List<MeshChunk> into)
    {
        if (b.vertexCount > 0)
        {
            into.Add(MeshChunk.From(b));
        }
        b.Clear();
    }

    private static RenderTexture2D MakeDigitAtlas(Font font)
    {
        const int cell = 128;
        var rt = Raylib.LoadRenderTexture(cell * 8, cell);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 0));
        for (int d = 1; d <= 8; d++)
        {
            string s = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var size = Raylib.MeasureTextEx(font, s, 110, 0);
            var pos = new Vector2((d - 1) * cell + (cell - size.X) / 2f, (cell - size.Y) / 2f);
            Raylib.DrawTextEx(font, s, pos, 110, 0, RlColor.White);
        }
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    public void Dispose()
    {
        foreach (var c in _static)
        {
            Raylib.UnloadMesh(c.mesh);
        }
        foreach (var c in _track)
        {
            Raylib.UnloadMesh(c.mesh);
        }
        foreach (var c in _crowd)
        {
            Raylib.UnloadMesh(c.mesh);
        }
        foreach (var c in _lines)
        {
            Raylib.UnloadMesh(c.mesh);
        }
        foreach (var c in _ground)
        {
            Raylib.UnloadMesh(c.mesh);
        }
        foreach (var c in _outside)
        {
            Raylib.UnloadMesh(c.mesh);
        }
        _outside.Clear();
        _lines.Clear();
        _ground.Clear();
        _static.Clear();
        _track.Clear();
        _crowd.Clear();
        Raylib.UnloadTexture(_crowdTexture);
        if (!_numbers.empty)
        {
            Raylib.UnloadMesh(_numbers.mesh);
        }
        if (!_lid.empty)
        {
            Raylib.UnloadMesh(_lid.mesh);
        }
        Raylib.UnloadRenderTexture(_digits);
    }
}
