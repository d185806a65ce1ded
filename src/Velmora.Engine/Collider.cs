using System.Numerics;

namespace Velmora.Engine;

/// <summary>Base of the collider components; triggers report enter events to the components on both objects.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get; set; }
}
