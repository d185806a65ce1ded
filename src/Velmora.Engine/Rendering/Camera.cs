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

    /// <summary>
    /// Where a world point appears in a picture of <paramref name="aspect"/> (width / height) drawn
    /// from this camera, as fractions of the picture from its top-left corner; null behind the camera.
    /// </summary>
    public System.Numerics.Vector2? WorldToScreenFraction(System.Numerics.Vector3 world, float aspect)
    {
        var t = Transform;
        var d = world - t.Position;
        float z = System.Numerics.Vector3.Dot(d, t.Forward);
        if (z <= 1e-4f)
        {
            return null;
        }
        float h = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float x = System.Numerics.Vector3.Dot(d, t.Right) / (z * h * MathF.Max(1e-4f, aspect));
        float y = System.Numerics.Vector3.Dot(d, t.Up) / (z * h);
        return new System.Numerics.Vector2(0.5f + 0.5f * x, 0.5f - 0.5f * y);
    }

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(Engine).Remove(this);
}
