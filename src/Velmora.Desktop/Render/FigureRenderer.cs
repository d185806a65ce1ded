using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Render;

/// <summary>
/// Draws each <see cref="HumanFigure"/> as an articulated figure posed by its animator: capsule limbs
/// (cylinders with joint spheres), a two-part torso in kit colours, neck, head with hair, and shoes.
/// </summary>
internal sealed class FigureRenderer : IDisposable
{
    private Mesh _cylinder;
    private Mesh _sphere;
    private Mesh _cube;
    private Material _material;

    public FigureRenderer(Shader shader)
    {
        _cylinder = Raylib.GenMeshCylinder(1f, 1f, 10);
        _sphere = Raylib.GenMeshSphere(1f, 8, 10);
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public int drawnFigures { get; private set; }

    public void Draw(IReadOnlyList<HumanFigure> figures, in Frustum view)
    {
        int drawn = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (!f.IsActiveAndEnabled || f.Animator == null)
            {
                continue;
            }
            var anim = f.Animator;
            anim.UpdateWorldPose();
            var hips = Gl.P(anim.WorldPositions[(int)HumanBone.Hips]);
            if (!view.Sees(hips, 1.4f))
            {
                continue;
            }
            DrawFigure(f, anim.WorldPositions, anim.WorldRotations);
            drawn++;
        }
        drawnFigures = drawn;
    }

    private void DrawFigure(HumanFigure f, Vector3[] p, Quaternion[] r)
    {
        float k = f.Animator!.BodyHeight / HumanSkeleton.RestHeight * f.Build;
        var skin = Gl.C(f.Skin);
        var top = Gl.C(f.Top);
        var bottom = Gl.C(f.Bottom);
        var shoes = Gl.C(f.Shoes);
        var hair = Gl.C(f.Hair);

        // Legs.
        Limb(p, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, 0.075f * k, 0.06f * k, bottom);
        Limb(p, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, 0.075f * k, 0.06f * k, bottom);
        Limb(p, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, 0.055f * k, 0.042f * k, f.LongBottoms ? bottom : skin);
        Limb(p, HumanBone.RightLowerLeg, HumanBone.RightFoot, 0.055f * k, 0.042f * k, f.LongBottoms ? bottom : skin);
        Ball(p[(int)HumanBone.LeftLowerLeg], 0.06f * k, f.LongBottoms ? bottom : skin);
        Ball(p[(int)HumanBone.RightLowerLeg], 0.06f * k, f.LongBottoms ? bottom : skin);
        Foot(p, r, HumanBone.LeftFoot, HumanBone.LeftToes, k, shoes);
        Foot(p, r, HumanBone.RightFoot, HumanBone.RightToes, k, shoes);

        // Pelvis and torso: boxes oriented with the spine and chest.
        var hipsP = p[(int)HumanBone.Hips];
        var spineP = p[(int)HumanBone.Spine];
        var chestP = p[(int)HumanBone.Chest];
        var neckP = p[(int)HumanBone.Neck];
        Block(hipsP + (spineP - hipsP) * 0.2f, r[(int)HumanBone.Hips], new Vector3(0.32f * k, 0.2f, 0.19f * k), bottom);
        var torsoMid = (spineP + neckP) * 0.5f;
        Block(torsoMid - (neckP - spineP) * 0.04f, r[(int)HumanBone.Chest], new Vector3(0.36f * k, Vector3.Distance(spineP, neckP) * 1.02f, 0.2f * k), top);
        _ = chestP;

        // Arms.
        var upperArm = f.Sleeves ? top : skin;
        Limb(p, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, 0.05f * k, 0.043f * k, upperArm);
        Limb(p, HumanBone.RightUpperArm, HumanBone.RightLowerArm, 0.05f * k, 0.043f * k, upperArm);
        Limb(p, HumanBone.LeftLowerArm, HumanBone.LeftHand, 0.042f * k, 0.034f * k, skin);
        Limb(p, HumanBone.RightLowerArm, HumanBone.RightHand, 0.042f * k, 0.034f * k, skin);
        Ball(p[(int)HumanBone.LeftUpperArm], 0.062f * k, top);
        Ball(p[(int)HumanBone.RightUpperArm], 0.062f * k, top);
        Ball(p[(int)HumanBone.LeftLowerArm], 0.044f * k, skin);
        Ball(p[(int)HumanBone.RightLowerArm], 0.044f * k, skin);
        Ball(p[(int)HumanBone.LeftHand] + Vector3.Transform(new Vector3(0, -0.05f, 0), r[(int)HumanBone.LeftHand]), 0.045f * k, skin);
        Ball(p[(int)HumanBone.RightHand] + Vector3.Transform(new Vector3(0, -0.05f, 0), r[(int)HumanBone.RightHand]), 0.045f * k, skin);

        // Neck and head (hair as a cap shifted up and back).
        var headP = p[(int)HumanBone.Head];
        var headR = r[(int)HumanBone.Head];
        Segment(neckP, headP, 0.05f * k, 0.05f * k, skin);
        var headCentre = headP + Vector3.Transform(new Vector3(0, 0.11f, 0.01f), headR);
        Ball(headCentre, 0.11f, skin);
        Ball(headCentre + Vector3.Transform(new Vector3(0, 0.022f, -0.02f), headR), 0.108f, hair);
    }

    private void Limb(Vector3[] p, HumanBone from, HumanBone to, float r0, float r1, RlColor c) =>
        Segment(p[(int)from], p[(int)to], r0, r1, c);

    /// <summary>A tapered cylinder from a to b (scene space) with radius r0 at a.</summary>
    private void Segment(Vector3 a, Vector3 b, float r0, float r1, RlColor c)
    {
        var ga = Gl.P(a);
        var gb = Gl.P(b);
        var d = gb - ga;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return;
        }
        float radius = (r0 + r1) * 0.5f;
        var rot = Gl.FromTo(Vector3.UnitY, d / len);
        Tint(c);
        Raylib.DrawMesh(_cylinder, _material, Gl.Trs(ga, rot, new Vector3(radius, len, radius)));
    }

    private void Ball(Vector3 centre, float radius, RlColor c)
    {
        Tint(c);
        Raylib.DrawMesh(_sphere, _material, Gl.Trs(Gl.P(centre), Quaternion.Identity, new Vector3(radius)));
    }

    private void Block(Vector3 centre, Quaternion rotation, Vector3 size, RlColor c)
    {
        Tint(c);
        Raylib.DrawMesh(_cube, _material, Gl.Trs(Gl.P(centre), Gl.Q(rotation), size));
    }

    private void Foot(Vector3[] p, Quaternion[] r, HumanBone ankle, HumanBone toes, float k, RlColor c)
    {
        var a = p[(int)ankle];
        var t = p[(int)toes];
        var mid = (a + t) * 0.5f + Vector3.Transform(new Vector3(0, 0.0f, -0.01f), r[(int)ankle]);
        float len = Vector3.Distance(a, t) + 0.07f;
        var rot = r[(int)ankle];
        // The foot box runs from heel to toe along the foot bone, flattened.
        var along = Vector3.Normalize(t - a);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var side = Vector3.Normalize(Vector3.Cross(up, along));
        up = Vector3.Cross(along, side);
        var basis = new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, along.X, along.Y, along.Z, 0, 0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        Block(mid, q, new Vector3(0.095f * k, 0.07f * k, len), c);
    }

    private unsafe void Tint(RlColor c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose()
    {
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cube);
    }
}
