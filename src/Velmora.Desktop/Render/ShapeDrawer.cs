/*
 * Draws each active shape that has no mesh key as one of three unit meshes, built once and
 * stretched per shape by its transform. One material serves every draw, so its colour is rewritten
 * just before each mesh goes out. Construction and disposal both need a live GL context.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using Material = Raylib_cs.Material;

namespace Velmora.Desktop.Render;

/// <summary>Draws the scene's simple shapes (hurdles, blocks, markers) with the lit shader.</summary>
internal sealed class ShapeDrawer : IDisposable
{
    private Mesh _cube;
    private Mesh _cylinder;
    private Mesh _sphere;
    private Material _material;

    public ShapeDrawer(Shader shader)
    {
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _cylinder = SharedCorners.Of(Raylib.GenMeshCylinder(1f, 1f, 12));
        _sphere = SharedCorners.Of(Raylib.GenMeshSphere(1f, 10, 12));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public void Draw(IReadOnlyList<ShapeRenderer> shapes, in Frustum view)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.MeshKey != null || !s.IsActiveAndEnabled)
            {
                continue;
            }
            var t = s.Transform;
            var pos = t.TransformPoint(s.Offset);
            var scale = t.LossyScale * s.Size;
            var gp = Gl.P(pos);
            // The longest side plus 0.5 serves as the bounding radius: a box with sides of 2 gets
            // 2.5, while its corners lie about 1.73 from the centre.
            if (!view.Sees(gp, MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) + 0.5f))
            {
                continue;
            }
            unsafe
            {
                // Maps is a raw pointer, hence the unsafe block; the write must precede DrawMesh,
                // which reads the colour at the call.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Gl.C(s.Material.Color);
            }
            var rot = Gl.Q(t.Rotation);
            switch (s.Shape)
            {
                case ShapeKind.Box:
                    Raylib.DrawMesh(_cube, _material, Gl.Trs(gp, rot, scale));
                    break;
                case ShapeKind.Cylinder:
                    // X is the radius here, not the width: 2 gives a cylinder 4 across, and Z is
                    // ignored.
                    Raylib.DrawMesh(_cylinder, _material, Gl.Trs(gp, rot, new Vector3(scale.X, scale.Y, scale.X)));
                    break;
                default:
                    // Any other kind becomes a sphere of radius X, with Y and Z counting only in
                    // the culling.
                    Raylib.DrawMesh(_sphere, _material, Gl.Trs(gp, rot, new Vector3(scale.X)));
                    break;
            }
        }
    }

    /// <summary>
    /// The shader came from the caller and is not unloaded here.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_sphere);
    }
}
