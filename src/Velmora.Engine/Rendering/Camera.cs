namespace Velmora.Engine.Rendering;

/// <summary>
/// A view into the scene: the host draws from the object's position along its forward (+Z) axis
/// with its up axis, using the field of view and clip planes here.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Higher depth draws over lower; the host shows the highest enabled camera.</summary>
    public float Depth { get; set; }

    /// <summary>The camera the host shows: the enabled one of greatest depth (first added wins ties).</summary>
    public static Camera? Main
    {
        get
        {
            var e = GameEngine.Current;
            if (e == null)
            {
                return null;
            }
            Camera? best = null;
            var all = RenderRegistry.Of(e).Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(Engine).Remove(this);
}
