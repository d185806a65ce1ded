using System.Numerics;
using Velmora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Render;

/// <summary>
/// The scene is laid out in left-handed axes (+X right, +Y up, +Z forward, as the game's tables
/// are given); OpenGL is right-handed. Every position handed to the GPU has its Z flipped, and every
/// rotation is mirrored to match, so the picture shows the stadium the right way round.
/// </summary>
internal static class Gl
{
    public static Vector3 P(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Q(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static RlColor C(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A raylib transform (column layout) from scale, rotation and translation given in GL space.</summary>
    public static Matrix4x4 Trs(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitZ, f);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
