using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// One camera rig of the race scene per camera choice. On its first frame a rig that does not serve
/// the option in use removes itself, so one remains. Follow rigs (options 1 and 2) stand at a fixed
/// world offset from the followed runner and never turn; riding rigs (3 and 4) ride along as a child
/// of the runner and glide into place. In field events the follow rigs use a view fixed to the athlete.
/// </summary>
public sealed class CameraFollow : Component, IWorldShiftListener
{
    public static readonly Vector3 Option1Offset = new(4.434425f, 4.809996f, -5.71656f);
    public static readonly Vector3 Option2Offset = new(2.985085f, 7.909999f, -10.00183f);
    public static readonly Vector3 Option3Position = new(-2.23f, 0f, -6.080002f);
    public static readonly Vector3 Option3Rotation = new(0f, 7.57f, 90f);
    public static readonly Vector3 Option4Position = new(-8.23f, -0.009063904f, -6.2f);
    public static readonly Vector3 Option4Rotation = new(0f, 46.592f, 90f);
    public static readonly Vector3 FieldViewPosition = new(-4.809996f, 7.25f, 0f);
    public static readonly Vector3 FieldViewRotation = new(117.857f, -90f, 0f);

    public static CameraFollow? Instance
    {
        get => GameEngine.Current?.Single<CameraFollow>();
        set => GameEngine.Require.SetSingle(value);
    }

    public AthleteTeam? team;
    [Needs]
    public ROOT? root;
    public Transform? Target;
    public Vector3 Offset = Option1Offset;
    public Vector3 TargetPosition;
    public CameraOption cameraOption;
    public bool isTournament;
    public Tournament? tournament;

    private TrackGeometry? _geometry;

    /// <summary>In the follow modes the camera's target is a world position: it moves with the scene.</summary>
    public void OnWorldShift(Vector3 by)
    {
        if (!isRiding)
        {
            TargetPosition += by;
        }
    }

    /// <summary>
    /// The riding and field views are given in the runner's model frame, which stands upright by
    /// the model's resting roll (<see cref="Animate.ModelRoll"/>); the athlete object itself stands
    /// upright, so those placements are turned back by that roll.
    /// </summary>
    private static readonly Quaternion s_modelFrame = MathUtil.FromEulerDegrees(new Vector3(0, 0, -Animate.ModelRoll));

    public bool isRiding => cameraOption is CameraOption.option3 or CameraOption.option4;

    protected override void Awake()
    {
        tournament = Tournament.Instance;
        isTournament = tournament != null;
    }

    /// <summary>The option in use: the setting, except option 2 in a tournament heat the player does not run.</summary>
    public CameraOption OptionInUse()
    {
        if (isTournament && tournament != null && !tournament.selectedAthlete)
        {
            return CameraOption.option2;
        }
        return GameManager.Instance?.settings.cameraOption ?? CameraOption.option1;
    }

    protected override void Start()
    {
        if (cameraOption != OptionInUse())
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        Transform.Position = new Vector3(0, 100, 0);
        if (cameraOption == CameraOption.option2)
        {
            Offset = Option2Offset;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void LateUpdate()
    {
        if (team == null || Instance != this)
        {
            return;
        }
        if (isRiding)
        {
            Ride();
        }
        else
        {
            Follow();
        }
    }

    private void Follow()
    {
        var leg = team!.CurrentLeg;
        if (leg?.athlete != null)
        {
            Target = leg.athlete.Transform;
        }
        if (Target == null)
        {
            return;
        }
        if (root != null && root.Event_.isFieldEvent)
        {
            FieldView();
            return;
        }
        if (Transform.Parent != null)
        {
            Transform.SetParent(null, true);
        }
        Vector3 anchor;
        if (!isTournament)
        {
            if (leg?.athlete != null)
            {
                Target = leg.athlete.Transform;
            }
            anchor = Target.Position;
        }
        else if (cameraOption == CameraOption.option2 && tournament != null && !tournament.selectedAthlete)
        {
            anchor = SpectatorAnchor(leg);
        }
        else
        {
            anchor = Target.Position;
        }
        TargetPosition = anchor + Offset + Target.Forward;
        Transform.Position = TargetPosition;
    }

    /// <summary>A heat without the player's athlete: the camera keeps to lane 5 while the runners are in lanes.</summary>
    private Vector3 SpectatorAnchor(Leg? leg)
    {
        var target = Target!.Position;
        var d = tournament!.currentEvent.Event_.discipline;
        var ev = root?.Event_ ?? tournament.currentEvent.Event_;
        // The race's own lane paths, which move with the scene; a standard track when the race has none.
        var lanes = root?.laneManager as LaneManager;
        IPath[] straight = lanes != null ? lanes._StraightAwayPaths : (_geometry ??= new TrackGeometry())._StraightAwayPaths;
        IPath[] laps = lanes != null ? lanes._400mPaths : (_geometry ??= new TrackGeometry())._400mPaths;
        if (!ev.isStaminaEvent || ev.type == _EventType.Individual)
        {
            var set = d is Discipline._100m or Discipline._100mH or Discipline._110mH or Discipline._60m ? straight : laps;
            return set[4].GetClosestPointOnPath(target);
        }
        if (leg != null && (leg.legValue == 1 || (leg.legValue == 2 && leg.athlete != null && leg.athlete.C1_Curve)))
        {
            return laps[4].GetClosestPointOnPath(target);
        }
        return target;
    }

    private void FieldView()
    {
        Transform.SetParent(Target, true);
        Transform.LocalPosition = Vector3.Transform(FieldViewPosition, s_modelFrame);
        Transform.LocalRotation = Quaternion.Normalize(s_modelFrame * MathUtil.FromEulerDegrees(FieldViewRotation));
    }

    private void Ride()
    {
        var runner = team!.CurrentLeg?.athlete;
        if (runner == null)
        {
            return;
        }
        var (position, angles) = cameraOption == CameraOption.option3 ? (Option3Position, Option3Rotation) : (Option4Position, Option4Rotation);
        TargetPosition = Vector3.Transform(position, s_modelFrame);
        Target = runner.Transform;
        Transform.SetParent(runner.Transform, true);
        Transform.LocalRotation = Quaternion.Normalize(s_modelFrame * MathUtil.FromEulerDegrees(angles));
        var local = Transform.LocalPosition;
        float d = Vector3.Distance(local, TargetPosition);
        local = MathUtil.MoveTowards(local, TargetPosition, d * d * Engine.Time.DeltaTime);
        if (Vector3.Distance(local, TargetPosition) > 100f)
        {
            local = TargetPosition;
        }
        Transform.LocalPosition = local;
    }
}
