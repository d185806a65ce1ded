namespace Velmora.Engine.Physics;

/// <summary>
/// One pair that started touching in a step, at least one of them a trigger. <see cref="Fraction"/>
/// is how far through the step (0 to 1) the contact began, so callers can order crossings within a
/// step or interpolate the moment; the world reports contacts in that order.
/// </summary>
public readonly struct TriggerContact(PhysicsCollider a, PhysicsCollider b, float fraction)
{
    public PhysicsCollider A { get; } = a;

    public PhysicsCollider B { get; } = b;

    public float Fraction { get; } = fraction;

    /// <summary>The collider of the pair that is not <paramref name="self"/>.</summary>
    public PhysicsCollider Other(PhysicsCollider self) => ReferenceEquals(self, A) ? B : A;
}
