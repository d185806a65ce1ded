using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// The exchange zones of the relays: a trigger at the far end of each zone. The 4x100 m zones run
/// 30 m from where the outgoing runner waits; the 4x200 m, 4x400 m and 2x2x400 m zones end 10 m
/// past the leg's line (the first 4x200 m zone 30 m past the second leg's mark). After the break the
/// long relays hand over in lane 1's area, so their later zones span the whole track.
/// </summary>
public static partial class PlayScene
{
    public const float SprintZoneLength = 30f;
    public const float ZoneEndPastLine = 10f;

    private static void BuildRelayZones(GameObject track, RaceSetup setup, TrackGeometry lanes)
    {
        var d = setup.Event.discipline;
        if (d is not (Discipline._4x100m or Discipline._4x200m or Discipline._4x400m or Discipline._2x2x400m))
        {
            return;
        }
        var zones = Child(track, "RelayZones");
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            int i = lane - 1;
            var lap = lanes._400mPaths[i];
            switch (d)
            {
                case Discipline._4x100m:
                    Zone(zones, d, lane, 1, lap, Past(lap, Positions._4x100_Leg2[i], SprintZoneLength));
                    Zone(zones, d, lane, 2, lap, Past(lap, Positions._4x100_Leg3[i], SprintZoneLength));
                    Zone(zones, d, lane, 3, lap, Past(lap, Positions._4x100_Leg4[i], SprintZoneLength));
                    break;
                case Discipline._4x200m:
                    Zone(zones, d, lane, 1, lap, Past(lap, Positions._4x200_Leg2[i], SprintZoneLength));
                    Zone(zones, d, lane, 2, lap, Past(lap, Positions._400_Lanes[i], ZoneEndPastLine));
                    Zone(zones, d, lane, 3, lap, Past(lap, Positions._200_Lanes[i], ZoneEndPastLine));
                    break;
                default:
                    var first = lanes._800mFirstLapPaths[i];
                    Zone(zones, d, lane, 1, first, Past(first, Positions._800_Lanes[i], ZoneEndPastLine));
                    break;
            }
        }
        if (d is Discipline._4x400m or Discipline._2x2x400m)
        {
            var lane1 = lanes._400mPaths[0];
            float at = Past(lane1, Positions._400_Lanes[0], ZoneEndPastLine);
            Zone(zones, d, 0, 2, lane1, at, acrossTheTrack: true);
            Zone(zones, d, 0, 3, lane1, at, acrossTheTrack: true);
        }
    }

    private static float Past(IPath path, Vector3 point, float metres) => path.GetClosestDistanceAlongPath(point) + metres;

    private static void Zone(GameObject parent, Discipline d, int lane, int number, IPath path, float distance, bool acrossTheTrack = false)
    {
        var line = TrackGeometry.AcrossLane(path, distance);
        if (acrossTheTrack)
        {
            // From lane 1 out over every lane (the waiting lines lie between the lanes).
            var across = Vector3.Transform(Vector3.UnitX, line.Rotation);
            float width = TrackGeometry.LaneWidth * (TrackGeometry.LaneCount + 1);
            line = new TrackLine(line.Position + across * (width / 2f - TrackGeometry.LaneWidth), line.Rotation, width);
        }
        var go = Line(parent, "Zone" + number + " Lane" + lane, line, tag: "RelayZone");
        var zone = go.AddComponent<RelayZone>();
        zone.MyDiscipline = d;
        zone.myLane = lane;
        zone.ZoneNumber = number;
        zone.path = path;
    }
}
