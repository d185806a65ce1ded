using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keeps the scene near the world origin: when the object carrying it has drifted more than
/// <see cref="threshold"/> from the origin on the ground plane, every top-level object is moved back
/// by that drift, and physics bodies far from the origin are put to sleep.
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
        var p = transform.position;
        p.Y = 0f;
        if (p.Length() <= threshold)
        {
            return;
        }
        Shift(p);
    }

    /// <summary>Moves every top-level object (this scene's and the persistent ones) by -<paramref name="p"/>.</summary>
    public void Shift(Vector3 p)
    {
        _roots.Clear();
        _roots.AddRange(engine.Scenes.activeScene.roots);
        _roots.AddRange(engine.Scenes.persistent.roots);
        foreach (var go in _roots)
        {
            go.transform.position -= p;
            foreach (var c in go.GetComponentsInChildren<Collider>(true))
            {
                c.SyncPose(teleport: true);
            }
        }
        _roots.Clear();
        totalShift += p;
        if (physicsThreshold > 0f)
        {
            float limitSq = physicsThreshold * physicsThreshold;
            foreach (var collider in engine.Physics.Colliders)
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
