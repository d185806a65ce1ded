using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keeps the scene near the world origin: when the object carrying it has drifted more than
/// <see cref="threshold"/> from the origin on the ground plane, every top-level object is moved back
/// by that drift (and with them every world-space datum the scene keeps), and physics bodies far
/// from the origin are put to sleep.
/// </summary>
public sealed class FloatingPointOrigin : Component
{
    public float threshold = 100f;
    public float physicsThreshold = 1000f;
    public float defaultSleepThreshold = 0.14f;

    /// <summary>Everything moved so far, added up (world content now sits at its first place minus this).</summary>
    public Vector3 totalShift { get; private set; }

    private readonly List<GameObject> _roots = new();

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        p.Y = 0f;
        if (p.Length() <= threshold)
        {
            return;
        }
        Shift(p);
    }

    /// <summary>
    /// Moves every top-level object (this scene's and the persistent ones) by -<paramref name="p"/>,
    /// with the physics shapes and everything the scene keeps in world coordinates
    /// (<see cref="IWorldShiftListener"/>), so the move changes nothing in the race.
    /// </summary>
    public void Shift(Vector3 p)
    {
        var by = -p;
        _roots.Clear();
        _roots.AddRange(Engine.Scenes.ActiveScene.Roots);
        _roots.AddRange(Engine.Scenes.Persistent.Roots);
        foreach (var go in _roots)
        {
            go.Transform.Position += by;
            foreach (var c in go.GetComponentsInChildren<Collider>(true))
            {
                // Moved with the pose they are swept from: a shift is no motion, and a line
                // crossed in this frame is still timed along the runner's real way.
                c.ShiftPose(by);
            }
        }
        foreach (var go in _roots)
        {
            foreach (var listener in go.GetComponentsInChildren<IWorldShiftListener>(true))
            {
                listener.OnWorldShift(by);
            }
        }
        _roots.Clear();
        totalShift += p;
        if (physicsThreshold > 0f)
        {
            float limitSq = physicsThreshold * physicsThreshold;
            foreach (var collider in Engine.Physics.Colliders)
            {
                var body = collider.Body;
                if (body == null)
                {
                    continue;
                }
                body.SleepThreshold = collider.Position.LengthSquared() > limitSq ? float.MaxValue : defaultSleepThreshold;
            }
        }
    }
}
