using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine;

/// <summary>
/// Base of the collider components. Each one owns a shape in the engine's physics world, follows its
/// object's placement every physics step, and delivers trigger enter events to the components on
/// both objects of the pair.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    protected Collider()
    {
        body = new PhysicsCollider(ColliderShape.Sphere(0.5f), this);
    }

    /// <summary>The shape in the physics world; its owner is this component.</summary>
    public PhysicsCollider body { get; }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            body.IsTrigger = value;
        }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            RebuildShape();
        }
    }

    protected abstract ColliderShape MakeShape();

    protected void RebuildShape() => body.Shape = MakeShape();

    protected override void Awake()
    {
        RebuildShape();
        body.Tag = gameObject.tag;
        body.Layer = Math.Clamp(gameObject.layer, 0, 31);
        SyncPose(teleport: true);
        engine.Physics.Add(body);
        engine.RegisterCollider(this);
    }

    protected override void OnEnable()
    {
        body.Enabled = true;
        SyncPose(teleport: true);
    }

    protected override void OnDisable() => body.Enabled = false;

    protected override void OnDestroy()
    {
        engine.Physics.Remove(body);
        engine.UnregisterCollider(this);
    }

    /// <summary>Moves the shape to the object's placement; teleporting skips the sweep from the old place.</summary>
    public void SyncPose(bool teleport = false)
    {
        var t = transform;
        var p = t.position;
        var r = t.rotation;
        if (teleport)
        {
            body.Teleport(p, r);
        }
        else
        {
            if (body.Position != p)
            {
                body.Position = p;
            }
            if (body.Rotation != r)
            {
                body.Rotation = r;
            }
        }
        body.Tag = gameObject.tag;
        body.Layer = Math.Clamp(gameObject.layer, 0, 31);
    }

    internal void Deliver(Collider other)
    {
        foreach (var c in gameObject.components)
        {
            if (!c.destroyQueued && c.enabled)
            {
                c.InvokeTriggerEnter(other);
            }
        }
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            RebuildShape();
        }
    }

    protected override ColliderShape MakeShape() => ColliderShape.Box(_size * transform.lossyScale, center * transform.lossyScale);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            RebuildShape();
        }
    }

    protected override ColliderShape MakeShape() => ColliderShape.Sphere(_radius, center);
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.3f;
    private float _height = 1.8f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            RebuildShape();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            RebuildShape();
        }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get; set; } = 1;

    protected override ColliderShape MakeShape() => ColliderShape.Capsule(_radius, _height, direction, center);
}
