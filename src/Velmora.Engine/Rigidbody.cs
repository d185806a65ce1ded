using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine;

/// <summary>
/// The physical body of an object: the colliders on the same object share it. While it is
/// kinematic (the default) the object's owner moves it and the colliders follow the object; once it
/// is dynamic the physics world carries it (velocity and gravity) and the object follows its body
/// after every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private readonly List<Collider> _colliders = new();
    private Action? _afterStep;

    /// <summary>The body in the physics world.</summary>
    public PhysicsBody Body { get; } = new(isKinematic: true);

    public bool IsKinematic
    {
        get => Body.IsKinematic;
        set
        {
            if (Body.IsKinematic == value)
            {
                return;
            }
            Body.IsKinematic = value;
            if (!value)
            {
                // The world takes the body from where the object stands now.
                Attach();
                foreach (var c in _colliders)
                {
                    c.SyncPose(teleport: true);
                }
                Body.WakeUp();
            }
        }
    }

    public bool UseGravity
    {
        get => Body.UseGravity;
        set => Body.UseGravity = value;
    }

    /// <summary>Metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    /// <summary>Rotations are locked (the world has no angular motion; this records the wish).</summary>
    public bool FreezeRotation
    {
        get => Body.FreezeRotation;
        set => Body.FreezeRotation = value;
    }

    /// <summary>Where the body is in the world now (ahead of the object until the step's end).</summary>
    public Vector3 Position => _colliders.Count > 0 ? _colliders[0].Body.Position : Transform.Position;

    protected override void Awake()
    {
        Attach();
        _afterStep = FollowBody;
        Engine.PhysicsStep += _afterStep;
    }

    protected override void Start() => Attach();

    protected override void OnDestroy()
    {
        if (_afterStep != null)
        {
            Engine.PhysicsStep -= _afterStep;
            _afterStep = null;
        }
        foreach (var c in _colliders)
        {
            if (ReferenceEquals(c.Body.Body, Body))
            {
                c.Body.Body = null;
            }
        }
        _colliders.Clear();
    }

    /// <summary>Gives the body to every collider of this object (colliders added later join at the next call).</summary>
    private void Attach()
    {
        foreach (var c in GameObject.GetComponents<Collider>())
        {
            c.Body.Body = Body;
            if (!_colliders.Contains(c))
            {
                _colliders.Add(c);
            }
        }
    }

    /// <summary>A dynamic body moved in the step: the object (and so every child) takes its place.</summary>
    private void FollowBody()
    {
        if (Body.IsKinematic || _colliders.Count == 0 || !IsActiveAndEnabled)
        {
            return;
        }
        var p = _colliders[0].Body.Position;
        if (Transform.Position != p)
        {
            Transform.Position = p;
        }
    }
}
