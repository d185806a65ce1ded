using System.Numerics;
using Velmora.Desktop.Render;
using Velmora.Game;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Tests;

/// <summary>
/// A painted lane line covers the same narrow strip all along its lane, once, whether a step of it
/// is laid alone (round the bends) or with its neighbours as one longer piece (the straights); the
/// pieces stay short enough for the haze worked out at their corners, and the straights take far
/// fewer pieces than steps.
/// </summary>
public sealed class LaneLineTests
{
    private static readonly TrackGeometry s_geometry = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_line_covers_its_strip_once_in_short_pieces_and_fewer_of_them_on_the_straights(bool straightRace)
    {
        var markings = TrackMarkingsLayout.Build(s_geometry, straightRace);
        int steps = 0, pieces = 0;
        foreach (var line in markings.LaneLines)
        {
            var b = new MeshBuilder();
            StadiumRenderer.StripAlong(_ => b, line, false, -0.025f, 0.025f, 0.012f, new RlColor(245, 245, 245, 255));
            var corners = b.positions;
            steps += line.Count - 1;
            pieces += corners.Count / 6;

            for (int t = 0; t + 5 < corners.Count; t += 6)
            {
                // A piece's corners: a0 a1 c1, a0 c1 c0 (GL space).
                float length = Vector3.Distance(corners[t], corners[t + 5]);
                Assert.True(length < 8.01f, $"a piece {length:0.00} m long");
            }
            for (int i = 0; i + 1 < line.Count; i++)
            {
                var p = line[i];
                var q = line[i + 1];
                var d = Vector3.Normalize(new Vector3(q.X - p.X, 0f, q.Z - p.Z));
                var across = new Vector2(d.Z, -d.X);
                foreach (float along in new[] { 0.25f, 0.5f, 0.75f })
                {
                    var on = Vector3.Lerp(p, q, along);
                    var at = new Vector2(on.X, on.Z);
                    foreach (float off in new[] { -0.017f, 0.004f, 0.019f })
                    {
                        int n = GroundCover.Covering(corners, at + across * off, 9f);
                        Assert.True(n == 1, $"line point {i} + {along:0.00}, {off:+0.000;-0.000} m across, is covered {n} times");
                    }
                    foreach (float off in new[] { -0.04f, 0.04f })
                    {
                        Assert.True(GroundCover.Covering(corners, at + across * off, 9f) == 0, $"the line is wider than painted at point {i}");
                    }
                }
            }
        }
        Assert.True(pieces < steps * 3 / 4, $"{pieces} pieces for {steps} steps");
    }

    [Fact]
    public void Sectors_split_the_stadium_round_its_middle_into_equal_angles()
    {
        var middle = new Vector3(3f, 0f, -2f);
        var seen = new HashSet<int>();
        for (int deg = 0; deg < 360; deg += 5)
        {
            float a = deg * MathF.PI / 180f;
            var p = middle + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 40f;
            int k = StadiumRenderer.Sector(middle, p, 12);
            Assert.InRange(k, 0, 11);
            // The angle measured from -180 degrees, in 30 degree steps.
            int expected = (int)(((deg + 180) % 360) / 30f);
            Assert.Equal(expected, k);
            seen.Add(k);
        }
        Assert.Equal(12, seen.Count);
    }
}
