using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The track part of the "Play" scene: lane paths, curve markers and the lines on the track.</summary>
public static partial class PlayScene
{
    /// <summary>Physics layer of the runners' bodies (what the path finder looks for).</summary>
    public const int AthleteLayer = 8;

    /// <summary>Physics layer of the runners' torsos (what the finish and split lines meet).</summary>
    public const int TorsoLayer = 9;

    /// <summary>Physics layer of the lines and zones on the track.</summary>
    public const int TrackLayer = 10;

    /// <summary>Physics layer of the hurdles (only the runners' bodies meet them).</summary>
    public const int HurdleLayer = 11;

    /// <summary>How far before the finish the dip line lies: far enough for a full dip, and past the walk to a middle-distance start.</summary>
    public const float DipLineBeforeFinish = 8f;

    private static void BuildTrack(ROOT root, GameObject content, RaceSetup setup)
    {
        var physics = root.Engine.Physics;
        // Runners never block each other; bodies and torsos only meet the lines on the track.
        physics.SetLayerCollision(AthleteLayer, AthleteLayer, false);
        physics.SetLayerCollision(AthleteLayer, TorsoLayer, false);
        physics.SetLayerCollision(TorsoLayer, TorsoLayer, false);
        physics.SetLayerCollision(TrackLayer, TrackLayer, false);
        physics.SetLayerCollision(HurdleLayer, TorsoLayer, false);
        physics.SetLayerCollision(HurdleLayer, TrackLayer, false);
        physics.SetLayerCollision(HurdleLayer, HurdleLayer, false);
        var track = Child(content, "Track");
        var lanes = track.AddComponent<LaneManager>();
        root.laneManager = lanes;

        root.curverMarker1 = CurveMarkerFor(track, 1);
        root.curverMarker2 = CurveMarkerFor(track, 2);

        var finish = root.finish!;
        finish.measureMarker = Positions.LongJumpPosition;
        Line(finish.GameObject, "Dipline", TrackGeometry.AcrossHomeStraight(TrackGeometry.FinishLineX - DipLineBeforeFinish));
        Line(finish.GameObject, "Finishline", TrackGeometry.FinishLine);
        var geometry = lanes.geometry ?? new TrackGeometry();
        finish._100m_Colliders = SplitGroup(finish.GameObject, "_100m_Colliders", geometry.SplitLines100m());
        finish._200m_Colliders = SplitGroup(finish.GameObject, "_200m_Colliders", geometry.SplitLines200m());
        finish._400m_Colliders = SplitGroup(finish.GameObject, "_400m_Colliders", geometry.SplitLines400m());

        root.hurdleManager = HurdleManager.Build(track, geometry, setup.Event, HurdleLayer);

        var breakLine = Line(track, "_2ndCurve", TrackGeometry.SecondCurveLine, tag: "2ndCurve");
        breakLine.AddComponent<_2ndCurveTrigger>();

        var stuff = Child(track, "LaneStuff");
        stuff.AddComponent<LaneStuff>();
        track.AddComponent<TrackColourManager>();
    }

    private static CurveMarker CurveMarkerFor(GameObject parent, int bend)
    {
        var go = Child(parent, "CurveMarker" + bend.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.Transform.Position = TrackGeometry.BendMarkerPosition(bend);
        var marker = go.AddComponent<CurveMarker>();
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            TrackGeometry.BendEnds(bend, lane, out var start, out var end);
            marker.laneCurveDistanceMarkerPairs.Add(new CurveMarker.LaneCurveDistanceMarkerPair { marker1 = start, marker2 = end });
        }
        return marker;
    }

    private static GameObject SplitGroup(GameObject parent, string name, TrackLine[] lines)
    {
        var group = Child(parent, name);
        for (int i = 0; i < lines.Length; i++)
        {
            Line(group, "Split " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), lines[i], tag: "SplitCollider");
        }
        group.SetActive(false);
        return group;
    }

    private static GameObject Line(GameObject parent, string name, TrackLine line, string? tag = null)
    {
        var go = Child(parent, name);
        go.Tag = tag ?? name;
        go.Layer = TrackLayer;
        go.Transform.Position = line.Position;
        go.Transform.Rotation = line.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = line.BoxSize();
        box.Center = new Vector3(0f, 1.25f, 0f);
        box.IsTrigger = true;
        return go;
    }

    private static void AddRunnerBody(GameObject go, Athlete athlete, bool placeholder)
    {
        go.Layer = AthleteLayer;
        if (!placeholder)
        {
            var body = go.AddComponent<CapsuleCollider>();
            body.Radius = 0.25f;
            body.Height = 1.8f;
            body.Center = new Vector3(0f, 0.9f, 0f);
            go.AddComponent<PathFinder>().layerMask = 1 << AthleteLayer;
        }
        var torso = new GameObject("Torso");
        torso.Layer = TorsoLayer;
        torso.Transform.SetParent(go.Transform, false);
        torso.Transform.LocalPosition = new Vector3(0f, 1.25f, 0.05f);
        torso.AddComponent<SphereCollider>().Radius = 0.12f;
        torso.AddComponent<Torso>().athlete = athlete;
    }
}
