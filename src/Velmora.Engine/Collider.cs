using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine;

/// <summary>
/// Base of the collider components. Each one owns a shape in the engine's physics world, follows its
/// object's placement every physics step, and delivers trigger enter events to the components on
/// both objects of the pair.
/// </summary>
public abstract class Collider : Component, IBodyWatcher
{
    private bool _isTrigger;
    private Vector3 _center;

    protected Collider()
    {
        Body = new PhysicsCollider(ColliderShape.Sphere(0.5f), this);
        Body.Watcher = this;
    }

    /// <summary>The shape in the physics world; its owner is this component.</summary>
    public PhysicsCollider Body { get; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Body.IsTrigger = value;
        }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            RebuildShape();
        }
    }

    protected abstract ColliderShape MakeShape();

    protected void RebuildShape() => Body.Shape = MakeShape();

    protected override void Awake()
    {
        RebuildShape();
        Body.Tag = GameObject.Tag;
        Body.Layer = Math.Clamp(GameObject.Layer, 0, 31);
        Transform.AddCollider(this);
        _onTransform = true;
        SyncPose(teleport: true);
        Engine.Physics.Add(Body);
        Engine.RegisterCollider(this);
    }

    protected override void OnEnable()
    {
        Body.Enabled = true;
        SyncPose(teleport: true);
    }

    protected override void OnDisable()
    {
        Body.Enabled = false;
        Wake();
    }

    protected override void OnDestroy()
    {
        Engine.Physics.Remove(Body);
        Engine.UnregisterCollider(this);
        _onTransform = false;
        _poseClean = false;
        Transform.RemoveCollider(this);
    }

    /// <summary>Moves the shape to the object's placement; teleporting skips the sweep from the old place.</summary>
    public void SyncPose(bool teleport = false) => TakePose(teleport);

    /// <summary>
    /// Moves the shape by <paramref name="by"/> together with the pose it is swept from, as when the
    /// whole world is moved (a floating origin): the collider keeps its sweep and nothing it touches
    /// changes. The object is expected to have been moved by the same amount.
    /// </summary>
    public void ShiftPose(Vector3 by) => Body.Shift(by);

    // Whether the shape holds the pose its object had when it was last taken up, and nothing moved
    // either since: the object tells its colliders when its placement changes, and the shape counts
    // its own moves. While it holds, taking up the pose again would find nothing to change.
    private bool _poseClean;
    private bool _onTransform;
    private int _bodyVersion;

    private static bool HasNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    private static bool HasNaN(Quaternion q) => float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W);

    /// <summary>The object's world placement changed (it or a level above it moved, turned or was scaled).</summary>
    internal void PlacementChanged()
    {
        _poseClean = false;
        Wake();
    }

    /// <summary>The object's tag or layer changed: the shape takes them up at the next step.</summary>
    internal void OwnerChanged() => Wake();

    void IBodyWatcher.BodyTouched() => Wake();

    // A collider that holds its pose is left out of the engine's per-step passes ("resting"): each
    // step would only move its sweep times up to the frame's time. It is woken, its times brought
    // up to date, by anything that could make a step find more to do: its object moving or being
    // retagged, its shape written behind its back, it or its object being switched off.
    internal long RestingSince;

    internal bool Resting
    {
        get => Body.Watched;
        set => Body.Watched = value;
    }

    private void Wake()
    {
        if (Resting)
        {
            Engine.WakeCollider(this);
        }
    }

    /// <summary>Whether the last step found it holding its pose: every following step would find the same until something wakes it.</summary>
    internal bool CanRest => PoseHeld && !Swept;

    /// <summary>What each step it rested through would have done (the frame times of those steps never fall, so the last one stands for all).</summary>
    internal void CatchUp(long step, double frameTime)
    {
        if (RestingSince >= step)
        {
            return;
        }
        double at = frameTime;
        if (at < _poseTime)
        {
            at = _poseTime;
        }
        SweepStart = at;
        SweepEnd = at;
        _poseTime = at;
        RestingSince = step;
    }

    /// <summary>Woken after this step's note of frame moves: the note would have found it holding its pose.</summary>
    internal void NotedHolding()
    {
        _noted = true;
        _movedByFrame = false;
    }

    private bool PoseHeld => _poseClean && Body.PoseVersion == _bodyVersion;

    private bool TakePose(bool teleport)
    {
        var t = Transform;
        if (!teleport && PoseHeld)
        {
            Body.Tag = GameObject.Tag;
            Body.Layer = Math.Clamp(GameObject.Layer, 0, 31);
            return false;
        }
        var p = t.Position;
        var r = t.Rotation;
        bool changed = false;
        if (teleport)
        {
            Body.Teleport(p, r);
            _teleported = true;
        }
        else
        {
            if (Body.Position != p)
            {
                Body.Position = p;
                changed = true;
            }
            if (Body.Rotation != r)
            {
                Body.Rotation = r;
                changed = true;
            }
        }
        Body.Tag = GameObject.Tag;
        Body.Layer = Math.Clamp(GameObject.Layer, 0, 31);
        // Held only while it stands still: a shape that moves takes its pose up afresh each step
        // anyway, and one that is not a number never compares equal, so it is never held.
        _poseClean = !changed && _onTransform && t.Attached && !HasNaN(p) && !HasNaN(r);
        _bodyVersion = Body.PoseVersion;
        if (_poseClean)
        {
            t.ColliderHolds();
        }
        return changed;
    }

    // When the poses swept in a physics step stand for: a pose written in a frame's updates stands
    // for that frame's game time, one written in the step itself for the step's time, so a body
    // moved every frame is timed along its real motion even when frames and steps do not line up.
    // A body that moves with the frames keeps the frame's time when a step nudges it as well (a tap
    // in a fixed update): the nudge is a jump within its motion, not motion of its own.
    private double _poseTime;
    private bool _noted;
    private bool _movedByFrame;
    private bool _movesWithFrames;
    private bool _teleported;

    /// <summary>Game time of the pose swept from in the last step.</summary>
    internal double SweepStart;

    /// <summary>Game time of the pose swept to in the last step.</summary>
    internal double SweepEnd;

    /// <summary>The shape moved (and was swept) in the last step.</summary>
    internal bool Swept;

    /// <summary>Before a step's fixed updates: notes whether the frame's updates moved the object since the last step.</summary>
    internal void NoteFrameMove()
    {
        _noted = true;
        if (PoseHeld)
        {
            _movedByFrame = false;
            return;
        }
        var t = Transform;
        _movedByFrame = t.Position != Body.Position || t.Rotation != Body.Rotation;
    }

    /// <summary>Takes up the object's placement for a physics step at <paramref name="stepTime"/>, the last frame's updates having run at <paramref name="frameTime"/>.</summary>
    internal void SyncStep(double stepTime, double frameTime)
    {
        bool changed = TakePose(teleport: false);
        if (_movedByFrame)
        {
            _movesWithFrames = true;
        }
        else if (changed && _noted)
        {
            _movesWithFrames = false;
        }
        double at = changed && !_movesWithFrames ? stepTime : frameTime;
        if (at < _poseTime)
        {
            at = _poseTime;
        }
        Swept = changed && !_teleported;
        SweepStart = Swept ? _poseTime : at;
        SweepEnd = at;
        _poseTime = at;
        _noted = false;
        _movedByFrame = false;
        _teleported = false;
    }

    internal void Deliver(Collider other, ContactMoment when)
    {
        foreach (var c in GameObject.Components)
        {
            if (!c.DestroyQueued && c.Enabled)
            {
                c.InvokeTriggerEnter(other, when);
            }
        }
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            RebuildShape();
        }
    }

    protected override ColliderShape MakeShape() => ColliderShape.Box(_size * Transform.LossyScale, Center * Transform.LossyScale);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            RebuildShape();
        }
    }

    protected override ColliderShape MakeShape() => ColliderShape.Sphere(_radius, Center);
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.3f;
    private float _height = 1.8f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            RebuildShape();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            RebuildShape();
        }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get; set; } = 1;

    protected override ColliderShape MakeShape() => ColliderShape.Capsule(_radius, _height, Direction, Center);
}
