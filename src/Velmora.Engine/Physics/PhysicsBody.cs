using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A simple physical body shared by one or more colliders. A kinematic body is moved by its owner
/// and reports the velocity it was moved at; a dynamic one is moved by the world (velocity and
/// gravity) and pushed out of solid, non-trigger colliders it sinks into. There is no angular motion,
/// so the rotation lock only records the owner's wish.
/// </summary>
public sealed class PhysicsBody
{
    private Vector3 _velocity;

    public PhysicsBody(bool isKinematic = true)
    {
        IsKinematic = isKinematic;
    }

    /// <summary>Metres per second. For a kinematic body this is measured from its movement each step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            IsSleeping = false;
        }
    }

    public bool UseGravity { get; set; }

    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    public bool FreezeRotation { get; set; }

    /// <summary>A dynamic body slower than this (m/s) after a contact goes to sleep until its velocity is set.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    public bool IsSleeping { get; private set; }

    public void WakeUp() => IsSleeping = false;

    internal void Sleep()
    {
        _velocity = Vector3.Zero;
        IsSleeping = true;
    }

    internal void SetMeasuredVelocity(Vector3 v) => _velocity = v;

    internal int StepStamp;
}
