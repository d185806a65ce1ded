using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One bend of the track: per lane, the points where the bend starts and ends.</summary>
public sealed class CurveMarker : Component, IWorldShiftListener
{
    public sealed class LaneCurveDistanceMarkerPair
    {
        public Vector3 marker1;
        public Vector3 marker2;
    }

    public List<LaneCurveDistanceMarkerPair> laneCurveDistanceMarkerPairs = new();

    /// <summary>The bend's end points are world positions: they move with the scene.</summary>
    public void OnWorldShift(Vector3 by)
    {
        foreach (var pair in laneCurveDistanceMarkerPairs)
        {
            pair.marker1 += by;
            pair.marker2 += by;
        }
    }
}
