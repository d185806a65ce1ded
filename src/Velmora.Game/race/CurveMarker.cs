using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One bend of the track: per lane, the points where the bend starts and ends.</summary>
public sealed class CurveMarker : Component
{
    public sealed class LaneCurveDistanceMarkerPair
    {
        public Vector3 marker1;
        public Vector3 marker2;
    }

    public List<LaneCurveDistanceMarkerPair> laneCurveDistanceMarkerPairs = new();
}
