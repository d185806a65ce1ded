namespace Velmora.Engine.Rendering;

public enum ShapeKind
{
    /// <summary>A box of <see cref="ShapeRenderer.Size"/>, centred on the object.</summary>
    Box = 0,

    /// <summary>A cylinder standing on the object: radius size.x, height size.y.</summary>
    Cylinder = 1,

    /// <summary>A sphere of radius size.x.</summary>
    Sphere = 2,
}
