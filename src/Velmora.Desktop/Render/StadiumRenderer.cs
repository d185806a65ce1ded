using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

using Velmora.Engine.UI;

namespace Velmora.Desktop.Render;

/// <summary>
/// The stadium built once from the track outline: ground and infield grass, the track surface (drawn
/// in the race's track colour), white lane lines, the finish and start lines, lane numbers, kerb,
/// advertising boards and terraced stands with a crowd. Static meshes in chunks, culled per chunk.
/// </summary>
internal sealed class StadiumRenderer : IDisposable
{
    public static readonly Color32 DefaultTrackColour = new(181, 70, 52);
    public static readonly RlColor Grass = new(64, 138, 58, 255);
    public static readonly RlColor GrassLight = new(78, 156, 68, 255);
    public static readonly RlColor Ground = new(58, 110, 60, 255);

    private readonly List<MeshChunk> _static = new();
    private readonly List<MeshChunk> _track = new();
    private MeshChunk _numbers;
    private RenderTexture2D _digits;
    private Material _plain;
    private Material _textured;

    /// <summary>How many chunks the last frame drew (of all), for the frame report.</summary>
    public int drawnChunks { get; private set; }

    public int totalChunks => _static.Count + _track.Count + 1;

    public StadiumRenderer(TrackOutline outline, Shader shader, Font font)
    {
        _plain = Raylib.LoadMaterialDefault();
        _plain.Shader = shader;
        _textured = Raylib.LoadMaterialDefault();
        _textured.Shader = shader;
        _digits = MakeDigitAtlas(font);
        Raylib.SetMaterialTexture(ref _textured, MaterialMapIndex.Albedo, _digits.Texture);
        Build(outline);
    }

    /// <summary>Draws everything; the track surface takes <paramref name="trackColour"/>.</summary>
    public void Draw(in Frustum view, Color32 trackColour)
    {
        int drawn = 0;
        SetTint(ref _plain, Gl.C(trackColour));
        foreach (var c in _track)
        {
            if (view.Sees(c.centre, c.radius))
            {
                Raylib.DrawMesh(c.mesh, _plain, Matrix4x4.Identity);
                drawn++;
            }
        }
        SetTint(ref _plain, RlColor.White);
        foreach (var c in _static)
        {
            if (view.Sees(c.centre, c.radius))
            {
                Raylib.DrawMesh(c.mesh, _plain, Matrix4x4.Identity);
                drawn++;
            }
        }
        if (!_numbers.empty && view.Sees(_numbers.centre, _numbers.radius))
        {
            Raylib.DrawMesh(_numbers.mesh, _textured, Matrix4x4.Identity);
            drawn++;
        }
        drawnChunks = drawn;
    }

    private static unsafe void SetTint(ref Material m, RlColor c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    private void Build(TrackOutline o)
    {
        var lap = o.lap;
        int n = lap.Count;
        if (n < 3)
        {
            return;
        }
        float lw = o.laneWidth;
        float inner = -lw / 2f;
        float outer = inner + o.laneCount * lw;
        var b = new MeshBuilder();

        // Ground all round, under everything.
        b.Quad(new Vector3(-400, -0.03f, -400), new Vector3(400, -0.03f, -400), new Vector3(400, -0.03f, 400), new Vector3(-400, -0.03f, 400), Vector3.UnitY, Ground);
        // Infield: a fan from the middle to the kerb, then mowing stripes across the middle.
        var mid = Vector3.Zero;
        foreach (var p in lap)
        {
            mid += p;
        }
        mid /= n;
        mid.Y = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = Edge(lap, i, true, inner - 0.05f);
            var c = Edge(lap, j, true, inner - 0.05f);
            b.Triangle(mid, a, c, Vector3.UnitY, Grass);
        }
        InfieldStripes(b, lap, inner - 0.3f);
        // Kerb: a low white strip on the inside edge.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a0 = Edge(lap, i, true, inner - 0.06f) + new Vector3(0, 0.05f, 0);
            var a1 = Edge(lap, i, true, inner) + new Vector3(0, 0.05f, 0);
            var c0 = Edge(lap, j, true, inner - 0.06f) + new Vector3(0, 0.05f, 0);
            var c1 = Edge(lap, j, true, inner) + new Vector3(0, 0.05f, 0);
            b.Quad(a0, a1, c1, c0, Vector3.UnitY, new RlColor(235, 235, 235, 255));
        }
        Flush(b, _static);

        // Track surface (one tint for all of it): the lap and the straights, with a short apron outside.
        StripAlong(b, lap, true, inner, outer + 1.0f, 0f, RlColor.White);
        foreach (var s in o.straights)
        {
            StripAlong(b, s, false, inner, outer + 1.0f, 0f, RlColor.White);
        }
        Flush(b, _track);

        // Lane lines.
        var white = new RlColor(245, 245, 245, 255);
        for (int k = 0; k <= o.laneCount; k++)
        {
            float off = inner + k * lw;
            StripAlong(b, lap, true, off - 0.025f, off + 0.025f, 0.004f, white);
            foreach (var s in o.straights)
            {
                StripAlong(b, s, false, off - 0.025f, off + 0.025f, 0.004f, white);
            }
        }
        // Finish line across every lane, and the starts that the outline names.
        if (FindOnStraight(o, o.finishX, out var fp, out var fd))
        {
            CrossLine(b, fp, fd, inner, outer, 0.08f, white);
        }
        foreach (var (lane, point, dir) in o.startMarks)
        {
            float a = inner + (lane - 1) * lw;
            CrossLine(b, point, dir, a, a + lw, 0.05f, white);
        }
        Flush(b, _static);

        // Lane numbers: behind the finish (where the long races start) and behind the sprint start.
        if (FindOnStraight(o, o.finishX - 3.0f, out var np, out var nd))
        {
            LaneNumbers(b, o, np, nd);
        }
        if (o.straights.Count > 0 && o.straights[0].Count > 1)
        {
            var s = o.straights[0];
            var first = s[0];
            var dir = Vector3.Normalize(s[1] - s[0]);
            LaneNumbers(b, o, first + dir * 0.6f, dir);
        }
        _numbers = MeshChunk.From(b);
        b.Clear();

        Boards(b, lap, outer + 3.0f);
        Flush(b, _static);
        Stands(b, lap, outer + 6.0f);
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
        for (float x = left; x + w <= right + 0.01f; x += w, k++)
        {
            if (k % 2 == 0)
            {
                continue;
            }
            b.Quad(new Vector3(x, 0.002f, cz - halfDepth), new Vector3(x + w, 0.002f, cz - halfDepth),
                new Vector3(x + w, 0.002f, cz + halfDepth), new Vector3(x, 0.002f, cz + halfDepth), Vector3.UnitY, GrassLight);
        }
    }

    private static Vector3 Edge(List<Vector3> pts, int i, bool closed, float offset)
    {
        var t = TrackOutline.Tangent(pts, i, closed);
        var p = pts[i] + TrackOutline.Outward(t) * offset;
        p.Y = 0;
        return p;
    }

    private static void StripAlong(MeshBuilder b, List<Vector3> pts, bool closed, float from, float to, float y, RlColor color)
    {
        int n = pts.Count;
        int segs = closed ? n : n - 1;
        var lift = new Vector3(0, y, 0);
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            var a0 = Edge(pts, i, closed, from) + lift;
            var a1 = Edge(pts, i, closed, to) + lift;
            var c0 = Edge(pts, j, closed, from) + lift;
            var c1 = Edge(pts, j, closed, to) + lift;
            b.Quad(a0, a1, c1, c0, Vector3.UnitY, color);
        }
    }

    private static void CrossLine(MeshBuilder b, Vector3 point, Vector3 dir, float from, float to, float width, RlColor color)
    {
        var d = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
        var o = TrackOutline.Outward(d);
        var lift = new Vector3(0, 0.006f, 0);
        var p = new Vector3(point.X, 0, point.Z) + lift;
        var h = d * (width / 2f);
        b.Quad(p + o * from - h, p + o * to - h, p + o * to + h, p + o * from + h, Vector3.UnitY, color);
    }

    /// <summary>The lane-1 centre point on the straights or lap with the given x on the home straight.</summary>
    private static bool FindOnStraight(TrackOutline o, float x, out Vector3 point, out Vector3 dir)
    {
        // The home straight is the stretch where runners move along +x at the lowest z.
        float bestZ = float.MaxValue;
        point = default;
        dir = Vector3.UnitX;
        bool found = Scan(o.lap, true, x, ref bestZ, ref point, ref dir);
        foreach (var s in o.straights)
        {
            found |= Scan(s, false, x, ref bestZ, ref point, ref dir);
        }
        return found;
    }

    private static bool Scan(List<Vector3> pts, bool closed, float x, ref float bestZ, ref Vector3 point, ref Vector3 dir)
    {
        bool found = false;
        int n = pts.Count;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % n];
            if (c.X <= a.X || x < a.X || x > c.X)
            {
                continue;
            }
            float t = (x - a.X) / (c.X - a.X);
            var p = Vector3.Lerp(a, c, t);
            if (p.Z < bestZ)
            {
                bestZ = p.Z;
                point = p;
                dir = Vector3.Normalize(c - a);
                found = true;
            }
        }
        return found;
    }

    private static void LaneNumbers(MeshBuilder b, TrackOutline o, Vector3 at, Vector3 dir)
    {
        var d = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
        var outw = TrackOutline.Outward(d);
        float size = MathF.Min(1.0f, o.laneWidth * 0.8f);
        var white = new RlColor(250, 250, 250, 255);
        for (int lane = 1; lane <= Math.Min(8, o.laneCount); lane++)
        {
            var c = new Vector3(at.X, 0.007f, at.Z) + outw * ((lane - 1) * o.laneWidth);
            // Read from behind the line: the top of the digit points the way the runners go.
            var hw = outw * (size / 2f);
            var hh = d * (size / 2f);
            float u0 = (lane - 1) / 8f, u1 = lane / 8f;
            // bottom-left, bottom-right, top-right, top-left seen from behind (outward is the reader's right).
            b.Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, Vector3.UnitY, white,
                new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1));
        }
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
            var inward = -TrackOutline.Outward(TrackOutline.Tangent(lap, i, true));
            var col = colours[(i / 3) % colours.Length];
            var up = new Vector3(0, 0.9f, 0);
            b.Quad(a, c, c + up, a + up, inward, col);
        }
    }

    private void Stands(MeshBuilder b, List<Vector3> lap, float offset)
    {
        const int rows = 14;
        const float tread = 0.85f;
        const float rise = 0.42f;
        const float podium = 1.2f;
        var concrete = new RlColor(150, 150, 155, 255);
        var concreteDark = new RlColor(120, 120, 128, 255);
        RlColor[] shirts =
        [
            new(200, 40, 40, 255), new(30, 70, 170, 255), new(240, 240, 240, 255), new(250, 200, 40, 255), new(40, 140, 70, 255),
            new(30, 30, 30, 255), new(230, 120, 30, 255), new(120, 60, 160, 255), new(90, 170, 220, 255), new(200, 200, 200, 255),
        ];
        RlColor[] skins = [new(236, 192, 160, 255), new(198, 134, 96, 255), new(141, 85, 56, 255), new(90, 56, 38, 255)];
        int n = lap.Count;
        const int segmentsPerChunk = 24;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var t0 = TrackOutline.Tangent(lap, i, true);
            var inward = -TrackOutline.Outward(t0);
            // Front wall up to the first row.
            var f0 = Edge(lap, i, true, offset);
            var f1 = Edge(lap, j, true, offset);
            var wall = new Vector3(0, podium, 0);
            b.Quad(f0, f1, f1 + wall, f0 + wall, inward, concreteDark);
            for (int r = 0; r < rows; r++)
            {
                float back = offset + r * tread;
                float y = podium + r * rise;
                var a0 = Edge(lap, i, true, back) + new Vector3(0, y, 0);
                var a1 = Edge(lap, i, true, back + tread) + new Vector3(0, y, 0);
                var c0 = Edge(lap, j, true, back) + new Vector3(0, y, 0);
                var c1 = Edge(lap, j, true, back + tread) + new Vector3(0, y, 0);
                b.Quad(a0, a1, c1, c0, Vector3.UnitY, (r % 2 == 0) ? concrete : concreteDark);
                var riseV = new Vector3(0, rise, 0);
                b.Quad(a1, c1, c1 + riseV, a1 + riseV, inward, concreteDark);
                // Spectators along this segment of the row.
                float segLen = Vector3.Distance(a0, c0);
                int seats = Math.Max(1, (int)(segLen / 0.6f));
                for (int s = 0; s < seats; s++)
                {
                    uint h = Hash((uint)i, (uint)r, (uint)s);
                    if (h % 100 < 22)
                    {
                        continue; // an empty seat
                    }
                    float f = (s + 0.5f) / seats;
                    var seat = Vector3.Lerp(a0, c0, f) + (Vector3.Lerp(a1, c1, f) - Vector3.Lerp(a0, c0, f)) * 0.45f;
                    var along = Vector3.Normalize(c0 - a0);
                    var shirt = shirts[(h >> 8) % (uint)shirts.Length];
                    var skin = skins[(h >> 16) % (uint)skins.Length];
                    float bodyH = 0.55f + ((h >> 20) % 10) * 0.012f;
                    var hw = along * 0.2f;
                    var up = new Vector3(0, bodyH, 0);
                    b.Quad(seat - hw, seat + hw, seat + hw + up, seat - hw + up, inward, shirt);
                    var head = seat + up + new Vector3(0, 0.02f, 0);
                    var hh = along * 0.1f;
                    var hu = new Vector3(0, 0.22f, 0);
                    b.Quad(head - hh, head + hh, head + hh + hu, head - hh + hu, inward, skin);
                }
            }
            // Back wall behind the top row.
            float top = offset + rows * tread;
            var w0 = Edge(lap, i, true, top) + new Vector3(0, podium + rows * rise, 0);
            var w1 = Edge(lap, j, true, top) + new Vector3(0, podium + rows * rise, 0);
            var wallUp = new Vector3(0, 2.5f, 0);
            b.Quad(w0, w1, w1 + wallUp, w0 + wallUp, inward, concreteDark);
            if ((i + 1) % segmentsPerChunk == 0 || i == n - 1)
            {
                Flush(b, _static);
            }
        }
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
        _static.Clear();
        _track.Clear();
        if (!_numbers.empty)
        {
            Raylib.UnloadMesh(_numbers.mesh);
        }
        Raylib.UnloadRenderTexture(_digits);
    }
}
