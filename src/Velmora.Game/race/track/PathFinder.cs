using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;

namespace Velmora.Game;

/// <summary>
/// Lets a runner who has left its lane pass others: it drifts outwards while someone of another
/// team blocks it in front, holds its line while someone is at its left, and eases back onto its
/// path when the way is clear. The sideways shift goes to the athlete as its position offset.
/// </summary>
public sealed class PathFinder : Component
{
    public float radius = 2f;
    public PhysicsCollider?[] sphereResults = new PhysicsCollider?[10];
    public Transform? leftTransformPlaceholder;

    /// <summary>Layers of the runners' bodies (scene data).</summary>
    public int layerMask = PhysicsWorld.AllLayers;
    public float distanceFromLeft;
    public bool anchorStraightAway;
    public bool nonAnchorStraightAway;
    public bool hitFromSide;
    public bool hitFromfront;
    public float intervalTimer;

    /// <summary>Height above the athlete's feet the forward ray is cast from (the body's middle).</summary>
    public float rayHeight = 1f;

    public Athlete? athlete;

    [Needs]
    public ROOT? root;

    /// <summary>The world the runners' colliders live in; by default the engine's.</summary>
    public PhysicsWorld? world;

    /// <summary>The athlete's own physical body, if it has one (its speed is compared with the runner in front).</summary>
    public PhysicsBody? body;

    /// <summary>Told what the runner saw of the others each frame (someone in front, someone at its left): a recording keeps it.</summary>
    internal Action<bool, bool>? Sensed;

    /// <summary>Gives what the runner sees instead of looking: a replay's runner sees the others of the race it replays.</summary>
    internal Func<(bool Front, bool Side)>? SenseInstead;

    private Func<PhysicsCollider, bool>? _notOwnTeam;
    private bool _ownLeft;

    protected override void Start()
    {
        athlete ??= GetComponent<Athlete>();
        if (root != null && RunInLanes(root.Event_.discipline))
        {
            Enabled = false;
            return;
        }

        if (leftTransformPlaceholder == null)
        {
            leftTransformPlaceholder = new GameObject(Name + " left", Engine).Transform;
            _ownLeft = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_ownLeft && leftTransformPlaceholder != null)
        {
            GameObject.Destroy(leftTransformPlaceholder.GameObject);
        }
    }

    protected override void Update()
    {
        if (Engine.Time.TimeScale == 0f)
        {
            return;
        }

        Steer(Engine.Time.DeltaTime);
    }

    /// <summary>One frame of steering, <paramref name="dt"/> seconds long.</summary>
    internal void Steer(float dt)
    {
        athlete ??= GetComponent<Athlete>();
        var team = athlete?.team;
        if (athlete == null || team == null || team.CurrentLeg?.athlete != athlete)
        {
            return;
        }

        world ??= Engine.Physics;
        leftTransformPlaceholder ??= new GameObject(Name + " left", Engine).Transform;
        var me = athlete.Transform;
        var left = leftTransformPlaceholder;
        left.Position = me.Position - me.Right;
        left.Rotation = me.Rotation;
        Array.Clear(sphereResults);

        hitFromfront = false;
        hitFromSide = false;
        if (SenseInstead != null)
        {
            (hitFromfront, hitFromSide) = SenseInstead();
        }
        else if (world != null)
        {
            _notOwnTeam ??= c => !SameTeam(c);
            if (world.Raycast(me.Position + Vector3.UnitY * rayHeight, me.Forward, radius, out var hit, layerMask, accept: _notOwnTeam))
            {
                hitFromfront = true;

                // A faster runner ahead is not in the way.
                if (hit.Collider.Body is { } other && Horizontal(other.Velocity) > OwnSpeed())
                {
                    hitFromfront = false;
                }
            }

            int n = world.OverlapSphere(left.Position, radius, sphereResults, layerMask);
            for (int i = 0; i < n; i++)
            {
                if (!SameTeam(sphereResults[i]!))
                {
                    hitFromSide = true;
                    break;
                }
            }
        }

        Sensed?.Invoke(hitFromfront, hitFromSide);
        float step = 0.2f * athlete.speed * dt;
        if (nonAnchorStraightAway && !athlete.isOnCurve)
        {
            hitFromfront = false;
            hitFromSide = false;
            if (!anchorStraightAway)
            {
                distanceFromLeft -= step;
            }
        }
        else if (hitFromfront)
        {
            distanceFromLeft += step;
        }
        else if (!hitFromSide && !anchorStraightAway)
        {
            distanceFromLeft -= step;
        }

        if (distanceFromLeft < 0f)
        {
            distanceFromLeft = 0f;
        }

        var offset = left.Right * distanceFromLeft;
        offset.Y = 0f;
        athlete.positionOffset = offset;
        left.Position = athlete.targetPosition;
        intervalTimer = 0f;
    }

    /// <summary>Races run in lanes from start to finish: nobody steers.</summary>
    public static bool RunInLanes(Discipline d) => d is Discipline._100m or Discipline._200m or Discipline._400m
        or Discipline._400mH or Discipline._110mH or Discipline._100mH or Discipline._4x100m or Discipline._4x200m;

    private float OwnSpeed() => body != null ? Horizontal(body.Velocity) : athlete?.speed ?? 0f;

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Whether a collider stands for this athlete or someone of its team (or for nothing in the scene).</summary>
    private bool SameTeam(PhysicsCollider c)
    {
        var go = c.Owner switch
        {
            Component component => component.GameObject,
            GameObject g => g,
            _ => null,
        };
        if (go == null)
        {
            return false;
        }

        if (athlete != null && go.GetComponentInParent<Athlete>() == athlete)
        {
            return true;
        }

        var team = go.GetComponentInParent<AthleteTeam>();
        return team != null && team == athlete?.team;
    }
}
