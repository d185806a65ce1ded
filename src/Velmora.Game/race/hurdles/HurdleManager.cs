using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The hurdle sets of the race scene: for each hurdle race a container, off at first, with one
/// lane container per lane holding that lane's hurdles in running order. The set of the race's
/// discipline is switched on when the manager wakes. A hurdle's index in <see cref="AllHurdles"/>
/// names it on the network. Knocking one over is <see cref="HurdleFall"/>.
/// </summary>
public sealed class HurdleManager : Component
{
    /// <summary>Tag of a hurdle's trigger volume.</summary>
    public const string HurdleTag = "Hurdle";

    /// <summary>A knocked hurdle goes down in steps of this many degrees ...</summary>
    public const float FallStepDegrees = 10f;

    /// <summary>... one every this many seconds ...</summary>
    public const float FallStepSeconds = 0.01f;

    /// <summary>... this many times, so it lies flat.</summary>
    public const int FallSteps = 9;

    /// <summary>Colour of the boards, the part a runner sees coming.</summary>
    public static readonly Color32 BoardColour = new(250, 200, 20);

    /// <summary>Colour of the bands across the boards.</summary>
    public static readonly Color32 BandColour = new(25, 25, 28);

    /// <summary>Colour of the uprights and feet.</summary>
    public static readonly Color32 FrameColour = new(200, 200, 206);

    [Needs]
    public ROOT? root;

    /// <summary>Every hurdle of the scene: the 400 m hurdles, then the 110 m and the 100 m hurdles, lane by lane in running order.</summary>
    public List<GameObject> AllHurdles = new();

    public GameObject? _400mH;
    public GameObject? _110mH;
    public GameObject? _100mH;

    /// <summary>Per lane (lane 1 first), the lane's 110 m hurdles.</summary>
    public List<_hurdleContainer> _110mHurdles = new();

    /// <summary>Per lane (lane 1 first), the lane's 100 m hurdles.</summary>
    public List<_hurdleContainer> _100mHurdles = new();

    /// <summary>Per lane (lane 1 first), the lane's 400 m hurdles.</summary>
    public List<_hurdleContainer> _400mHurdles = new();

    /// <summary>A hurdle was knocked over (its index in <see cref="AllHurdles"/>).</summary>
    public event Action<int>? hurdleHit;

    protected override void Awake()
    {
        var d = root?.Event_.discipline;
        _400mH?.SetActive(d == Discipline._400mH);
        _110mH?.SetActive(d == Discipline._110mH);
        _100mH?.SetActive(d == Discipline._100mH);
    }

    /// <summary>The lane containers of a hurdle race; empty for any other discipline.</summary>
    public IReadOnlyList<_hurdleContainer> ContainersOf(Discipline discipline) => discipline switch
    {
        Discipline._400mH => _400mHurdles,
        Discipline._110mH => _110mHurdles,
        Discipline._100mH => _100mHurdles,
        _ => Array.Empty<_hurdleContainer>(),
    };

    /// <summary>The hurdles of one lane (from 1) in a hurdle race, or none.</summary>
    public _hurdleContainer? LaneHurdles(Discipline discipline, int lane)
    {
        var set = ContainersOf(discipline);
        return lane >= 1 && lane <= set.Count ? set[lane - 1] : null;
    }

    /// <summary>
    /// Knocks a hurdle over: tells the listeners (when it is one of the scene's hurdles), then tips
    /// it forward about its own z axis, 10 degrees every 0.01 s, until it lies flat.
    /// </summary>
    public void HurdleFall(GameObject hurdle)
    {
        ArgumentNullException.ThrowIfNull(hurdle);
        int index = AllHurdles.IndexOf(hurdle);
        if (index >= 0)
        {
            try
            {
                hurdleHit?.Invoke(index);
            }
            catch (Exception ex)
            {
                Log.Error(ex, "HurdleManager: a hurdle-hit listener failed");
            }
        }
        Run(FallOver(hurdle.Transform));
    }

    private static IEnumerator<Wait?> FallOver(Transform hurdle)
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -FallStepDegrees * MathUtil.Deg2Rad);
        for (int i = 0; i < FallSteps; i++)
        {
            hurdle.LocalRotation = Quaternion.Normalize(hurdle.LocalRotation * step);
            yield return Wait.Seconds(FallStepSeconds);
        }
    }

    // ---- the scene's hurdles ----

    /// <summary>
    /// Builds the manager and its three hurdle sets under <paramref name="parent"/>, each hurdle at
    /// its distance from its lane's start along the lane's path (the 400 m hurdles staggered with
    /// the lanes' starts), at the height <paramref name="race"/>'s gender runs. Only the set of the
    /// race's own discipline is filled with hurdles; the other two stay empty, so a flat race
    /// carries none.
    /// </summary>
    public static HurdleManager Build(GameObject parent, TrackGeometry geometry, _Event race, int layer)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(geometry);
        var go = new GameObject("HurdleManager", parent.Engine);
        go.Transform.SetParent(parent.Transform, false);
        var manager = go.AddComponent<HurdleManager>();
        manager._400mH = BuildSet(manager, Discipline._400mH, race, geometry, geometry._400mPaths, manager._400mHurdles, layer);
        manager._110mH = BuildSet(manager, Discipline._110mH, race, geometry, geometry._StraightAwayPaths, manager._110mHurdles, layer);
        manager._100mH = BuildSet(manager, Discipline._100mH, race, geometry, geometry._StraightAwayPaths, manager._100mHurdles, layer);
        return manager;
    }

    private static GameObject BuildSet(HurdleManager manager, Discipline discipline, _Event race, TrackGeometry geometry,
        IReadOnlyList<IPath> paths, List<_hurdleContainer> lanes, int layer)
    {
        var layout = HurdleLayout.For(discipline, race.gender)!.Value;
        int count = race.discipline == discipline ? layout.Count : 0;
        var set = new GameObject(discipline.ToString(), manager.Engine);
        set.Transform.SetParent(manager.Transform, false);
        set.SetActive(false);
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            var laneObject = new GameObject("Lane " + lane.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.Engine);
            laneObject.Transform.SetParent(set.Transform, false);
            var container = laneObject.AddComponent<_hurdleContainer>();
            var path = paths[lane - 1];
            float start = path.GetClosestDistanceAlongPath(geometry.IndividualStart(discipline, lane).Position);
            for (int k = 0; k < count; k++)
            {
                var hurdle = MakeHurdle(laneObject, path, start + layout.DistanceOf(k), layout.Height, layer);
                hurdle.Name = "Hurdle " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                container.hurdles.Add(hurdle);
                manager.AllHurdles.Add(hurdle);
            }
            lanes.Add(container);
        }
        return set;
    }

    /// <summary>
    /// One hurdle standing across <paramref name="path"/> at <paramref name="distance"/>. Its local
    /// x axis runs along the lane, y up and z across, so lowering its rotation about z tips the
    /// board forward, away from the runner; the feet point back at the runner.
    /// </summary>
    public static GameObject MakeHurdle(GameObject parent, IPath path, float distance, float height, int layer)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(path);
        var go = new GameObject("Hurdle", parent.Engine);
        go.Tag = HurdleTag;
        go.Layer = layer;
        go.Transform.SetParent(parent.Transform, false);
        var along = path.GetDirectionAtDistance(distance);
        along.Y = 0f;
        along = Vector3.Normalize(along);
        go.Transform.Position = path.GetPointAtDistance(distance);
        go.Transform.Rotation = MathUtil.LookRotation(Vector3.Cross(along, Vector3.UnitY), Vector3.UnitY);

        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.1f, height, TrackGeometry.LaneWidth - 0.2f);
        trigger.Center = new Vector3(0f, height * 0.5f, 0f);

        const float board = 0.07f;
        float half = HurdleLayout.Width * 0.5f - 0.02f;
        Shape(go, new Vector3(0.04f, board, HurdleLayout.Width), new Vector3(0f, height - board * 0.5f, 0f), BoardColour);
        foreach (float z in new[] { -0.3f, 0.3f })
        {
            Shape(go, new Vector3(0.046f, board + 0.004f, 0.12f), new Vector3(0f, height - board * 0.5f, z), BandColour);
        }
        foreach (float z in new[] { -half, half })
        {
            Shape(go, new Vector3(0.03f, height - board, 0.03f), new Vector3(0f, (height - board) * 0.5f, z), FrameColour);
            Shape(go, new Vector3(0.7f, 0.03f, 0.04f), new Vector3(-0.35f, 0.015f, z), FrameColour);
        }
        return go;
    }

    private static void Shape(GameObject go, Vector3 size, Vector3 offset, Color32 colour)
    {
        var s = go.AddComponent<ShapeRenderer>();
        s.Shape = ShapeKind.Box;
        s.Size = size;
        s.Offset = offset;
        s.Material = new Material("Hurdle", colour);
    }
}
