using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// The lane paths of the race scene, by path set, and the placing of individual athletes on them.
/// A path's index in <see cref="AllPaths"/> names it on the network, so that list's order is fixed.
/// </summary>
public sealed class LaneManager : Component, IWorldShiftListener
{
    public static LaneManager? Instance
    {
        get => GameEngine.Current?.Single<LaneManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The geometry the paths come from; a standard one is made when none is given.</summary>
    public TrackGeometry? geometry;

    public IPath[] _StraightAwayPaths = [];
    public IPath[] _400mPaths = [];
    public IPath[] _800mFirstLapPaths = [];
    public IPath[] _4x400m3rdleg = [];
    public IPath[] _400mAnchor = [];
    public IPath[] _1500mStartPaths = [];
    public IPath? JavelinPath;
    public IPath? left;
    public IPath? right;
    public IPath? top;

    /// <summary>Every path but the javelin's, in the order the network numbers them.</summary>
    public List<IPath> AllPaths = new();

    /// <summary>How far the floating origin has moved the scene since the track was laid out.</summary>
    public Vector3 worldShift { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Build();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Fills the path sets that are still empty from <see cref="geometry"/> and lists them all.</summary>
    public void Build()
    {
        var g = geometry ??= new TrackGeometry();
        if (_StraightAwayPaths.Length == 0)
        {
            _StraightAwayPaths = g._StraightAwayPaths;
        }

        if (_400mPaths.Length == 0)
        {
            _400mPaths = g._400mPaths;
        }

        if (_800mFirstLapPaths.Length == 0)
        {
            _800mFirstLapPaths = g._800mFirstLapPaths;
        }

        if (_4x400m3rdleg.Length == 0)
        {
            _4x400m3rdleg = g._4x400m3rdleg;
        }

        if (_400mAnchor.Length == 0)
        {
            _400mAnchor = g._400mAnchor;
        }

        if (_1500mStartPaths.Length == 0)
        {
            _1500mStartPaths = g._1500mStartPaths;
        }

        JavelinPath ??= g.JavelinPath;
        left ??= g.left;
        right ??= g.right;
        top ??= g.top;

        AllPaths.Clear();
        AllPaths.AddRange(_StraightAwayPaths);
        AllPaths.AddRange(_400mPaths);
        AllPaths.AddRange(_800mFirstLapPaths);
        AllPaths.AddRange(_4x400m3rdleg);
        AllPaths.AddRange(_400mAnchor);
        AllPaths.AddRange(_1500mStartPaths);
        AllPaths.Add(left);
        AllPaths.Add(right);
        AllPaths.Add(top);
    }

    /// <summary>Moves every path of the track (each one once) with the scene.</summary>
    public void OnWorldShift(Vector3 by)
    {
        var seen = new HashSet<IPath>(ReferenceEqualityComparer.Instance);
        foreach (var path in EveryPath())
        {
            if (path != null && seen.Add(path))
            {
                path.Translate(by);
            }
        }
        worldShift += by;
    }

    private IEnumerable<IPath?> EveryPath()
    {
        foreach (var path in AllPaths)
        {
            yield return path;
        }
        yield return JavelinPath;
        if (geometry != null)
        {
            // The geometry's own sets, where the scene swapped in others (its starts use them).
            foreach (var set in new[] { geometry._StraightAwayPaths, geometry._400mPaths, geometry._800mFirstLapPaths, geometry._4x400m3rdleg, geometry._400mAnchor, geometry._1500mStartPaths })
            {
                foreach (var path in set)
                {
                    yield return path;
                }
            }
            yield return geometry.JavelinPath;
            yield return geometry.left;
            yield return geometry.right;
            yield return geometry.top;
        }
    }

    /// <summary>The network number of a path: its index in <see cref="AllPaths"/>, or −1.</summary>
    public int IndexOfPath(IPath? path) => path == null ? -1 : AllPaths.IndexOf(path);

    /// <summary>The path with a network number, or none when the number is out of range.</summary>
    public IPath? PathAt(int index) => index >= 0 && index < AllPaths.Count ? AllPaths[index] : null;

    /// <summary>
    /// Puts an individual athlete of <paramref name="discipline"/> in <paramref name="lane"/> at its
    /// start: its path, its position (which also becomes its start position), the line a
    /// middle-distance runner walks up to, and its heading; then makes it active.
    /// </summary>
    public void PlaceIndividual(Athlete athlete, Discipline discipline, int lane)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        var place = Start(discipline, Math.Clamp(lane, 1, TrackGeometry.LaneCount));
        if (!place.KeepPath)
        {
            athlete.path = place.Path;
        }

        athlete.Transform.Position = place.Position;
        athlete.startPosition = place.Position;
        if (place.TargetLongDistanceStartPosition is { } line)
        {
            athlete.targetLongDistanceStartPosition = line;
        }

        if (place.YawDegrees is { } yaw)
        {
            athlete.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        }
        else if (athlete.path != null)
        {
            float d = athlete.path.GetClosestDistanceAlongPath(place.Position);
            athlete.pathDistance = d;
            athlete.Transform.Rotation = athlete.path.GetRotationAtDistance(d);
        }

        athlete.isActive = true;
    }

    /// <summary>The start of an individual discipline on this manager's own paths.</summary>
    public StartPlacement Start(Discipline discipline, int lane)
    {
        int i = TrackGeometry.CheckLane(lane) - 1;
        var geometryStart = (geometry ??= new TrackGeometry()).IndividualStart(discipline, lane);
        if (worldShift != Vector3.Zero)
        {
            // The start tables stand where the track was laid out; the scene has moved since.
            geometryStart = geometryStart with
            {
                Position = geometryStart.Position + worldShift,
                TargetLongDistanceStartPosition = geometryStart.TargetLongDistanceStartPosition + worldShift,
            };
        }
        IPath? path = discipline switch
        {
            Discipline._100m or Discipline._100mH or Discipline._110mH or Discipline._60m => _StraightAwayPaths[i],
            Discipline._200m or Discipline._400m or Discipline._400mH => _400mPaths[i],
            Discipline._800m => _800mFirstLapPaths[i],
            Discipline._1500m => _1500mStartPaths[i],
            Discipline.Javelin => JavelinPath,
            _ => geometryStart.Path,
        };

        // A scene may swap in its own paths; the middle-distance wait is measured on the path used.
        if (geometryStart.TargetLongDistanceStartPosition is { } line && path != null)
        {
            return geometryStart with { Path = path, Position = TrackGeometry.PointBefore(path, line, 5f) };
        }

        return geometryStart with { Path = path };
    }
}
