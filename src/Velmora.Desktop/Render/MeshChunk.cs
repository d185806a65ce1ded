using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Render;

/// <summary>An uploaded mesh with its bounding sphere (GL space), for culling whole chunks.</summary>
internal struct MeshChunk
{
    public Mesh mesh;
    public Vector3 centre;
    public float radius;

    public static MeshChunk From(MeshBuilder b)
    {
        var c = new MeshChunk { mesh = b.Build() };
        if (b.vertexCount > 0)
        {
            c.centre = (b.min + b.max) * 0.5f;
            c.radius = (b.max - b.min).Length() * 0.5f;
        }
        return c;
    }

    public readonly bool empty => mesh.VertexCount == 0;
}
