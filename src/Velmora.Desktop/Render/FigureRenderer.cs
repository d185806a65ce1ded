using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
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
    private readonly PartBatch.Shape _cylinderShape;
    private readonly PartBatch.Shape _sphereShape;
    private readonly PartBatch.Shape _smallCylinderShape;
    private readonly PartBatch.Shape _smallSphereShape;
    private readonly PartBatch.Shape _cubeShape;
    private readonly PartBatch _batch = new();
    private Material _material;
    private Material _digitMaterial;
    private RenderTexture2D _digits;
    private readonly Mesh[] _digitFaces = new Mesh[10];
    private Material _letterMaterial;
    private RenderTexture2D _letters;
    private readonly Mesh[] _letterFaces = new Mesh[KitGlyphs.Length];

    /// <summary>The characters a kit can print (an abbreviation); others are left as gaps.</summary>
    private const string KitGlyphs = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Most letters printed on a kit.</summary>
    private const int KitTextLength = 5;

    /// <param name="shader">The lit shader for the solid figure.</param>
    /// <param name="cutout">The lit shader that drops see-through texels (the bib digits).</param>
    public FigureRenderer(Shader shader, Shader cutout, Font font)
    {
        _cylinder = SharedCorners.Of(Raylib.GenMeshCylinder(1f, 1f, 10));
        _sphere = SharedCorners.Of(Raylib.GenMeshSphere(1f, 8, 10));
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // The limbs' cylinders with their middle stacks drawn as one and the spheres without their
        // poles' empty triangles: the same picture from about half the triangles.
        _cylinderShape = PartBatch.MergedStacks(PartBatch.ShapeOf(_cylinder));
        _sphereShape = PartBatch.WithoutSlivers(PartBatch.ShapeOf(_sphere));
        _cubeShape = PartBatch.ShapeOf(_cube);
        // Parts a few pixels across on the screen in fewer pieces (see SmallPartPixels).
        var smallCylinder = SharedCorners.Of(Raylib.GenMeshCylinder(1f, 1f, SmallCylinderSlices));
        var smallSphere = SharedCorners.Of(Raylib.GenMeshSphere(1f, SmallSphereRings, SmallSphereSlices));
        _smallCylinderShape = PartBatch.MergedStacks(PartBatch.ShapeOf(smallCylinder));
        _smallSphereShape = PartBatch.WithoutSlivers(PartBatch.ShapeOf(smallSphere));
        Raylib.UnloadMesh(smallCylinder);
        Raylib.UnloadMesh(smallSphere);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _digits = DigitAtlas(font);
        _digitMaterial = Raylib.LoadMaterialDefault();
        _digitMaterial.Shader = cutout;
        Raylib.SetMaterialTexture(ref _digitMaterial, MaterialMapIndex.Albedo, _digits.Texture);
        for (int d = 0; d < 10; d++)
        {
            // A unit square in the x-y plane facing +z, showing digit d of the atlas.
            var b = new MeshBuilder();
            float u0 = d / 10f, u1 = (d + 1) / 10f;
            b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), Vector3.UnitZ, RlColor.White,
                new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1));
            _digitFaces[d] = MeshChunk.From(b).mesh;
        }
        _letters = GlyphAtlas(font, KitGlyphs, new RlColor(255, 255, 255, 255));
        _letterMaterial = Raylib.LoadMaterialDefault();
        _letterMaterial.Shader = cutout;
        Raylib.SetMaterialTexture(ref _letterMaterial, MaterialMapIndex.Albedo, _letters.Texture);
        for (int g = 0; g < KitGlyphs.Length; g++)
        {
            var b = new MeshBuilder();
            // The glyph runs right to left across the quad: the kit's faces are seen through the scene's mirrored x.
            float u0 = g / (float)KitGlyphs.Length, u1 = (g + 1) / (float)KitGlyphs.Length;
            b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), Vector3.UnitZ, RlColor.White,
                new Vector2(u1, 0), new Vector2(u0, 0), new Vector2(u0, 1), new Vector2(u1, 1));
            _letterFaces[g] = MeshChunk.From(b).mesh;
        }
    }

    /// <summary>The characters in a row, one square cell each, in <paramref name="ink"/> on clear (tinted when drawn).</summary>
    private static RenderTexture2D GlyphAtlas(Font font, string glyphs, RlColor ink)
    {
        const int cell = 64;
        var rt = Raylib.LoadRenderTexture(cell * glyphs.Length, cell);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 0));
        for (int g = 0; g < glyphs.Length; g++)
        {
            string s = glyphs[g].ToString();
            var size = Raylib.MeasureTextEx(font, s, 56, 0);
            Raylib.DrawTextEx(font, s, new Vector2(g * cell + (cell - size.X) / 2f, (cell - size.Y) / 2f), 56, 0, ink);
        }
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    /// <summary>The digits 0 to 9 in a row, dark on clear, for the bibs.</summary>
    private static RenderTexture2D DigitAtlas(Font font)
    {
        const int cell = 64;
        var rt = Raylib.LoadRenderTexture(cell * 10, cell);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 0));
        for (int d = 0; d <= 9; d++)
        {
            string s = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var size = Raylib.MeasureTextEx(font, s, 56, 0);
            Raylib.DrawTextEx(font, s, new Vector2(d * cell + (cell - size.X) / 2f, (cell - size.Y) / 2f), 56, 0, new RlColor(20, 20, 24, 255));
        }
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    public int drawnFigures { get; private set; }

    /// <summary>Rings and slices of the sphere and slices of the cylinder a small part is drawn with.</summary>
    internal const int SmallSphereRings = 5;
    internal const int SmallSphereSlices = 7;
    internal const int SmallCylinderSlices = 7;

    /// <summary>
    /// A round part whose radius on the screen is under this many pixels is drawn with the small
    /// sphere or cylinder: their outline then lies within half a pixel of the round shape (the full
    /// ones' within a quarter), which no one can tell apart on a part a few pixels across.
    /// </summary>
    internal const float SmallPartPixels = 4f;

    // Where the eye is (GL space) and how many pixels a metre spans a metre in front of it, for the
    // size of each part on the screen; none (every part in full) until the view is set.
    private Vector3 _viewEye;
    private float _pixelsPerMetre = float.PositiveInfinity;

    /// <summary>The view the next figures are drawn in: the eye (GL space), the vertical field of view and the frame's height in pixels.</summary>
    public void SetView(Vector3 glEye, float fovYDegrees, int frameHeight)
    {
        _viewEye = glEye;
        _pixelsPerMetre = PixelsPerMetre(fovYDegrees, frameHeight);
    }

    /// <summary>Draws every part in full from now on (a close-up in a screen's model view).</summary>
    public void ClearView() => _pixelsPerMetre = float.PositiveInfinity;

    /// <summary>How many pixels a metre spans on the screen a metre in front of the eye.</summary>
    internal static float PixelsPerMetre(float fovYDegrees, int frameHeight) =>
        frameHeight * 0.5f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);

    /// <summary>Whether a round part of this radius, this far from the eye, is small on the screen.</summary>
    internal static bool IsSmall(float radius, float distance, float pixelsPerMetre) =>
        distance > 0f && radius * pixelsPerMetre < SmallPartPixels * distance;

    private bool Small(Vector3 glCentre, float radius) =>
        !float.IsPositiveInfinity(_pixelsPerMetre) && IsSmall(radius, Vector3.Distance(glCentre, _viewEye), _pixelsPerMetre);

    /// <summary>Told where (GL space, the hips) each figure is before it is drawn (the view sets its haze).</summary>
    public Action<Vector3>? placing { get; set; }

    /// <summary>
    /// Draws the solid figures (<paramref name="seeThrough"/> false: before the stadium, so the
    /// ground behind them is left out by the depth test) or the see-through ones (true: a ghost
    /// runner, after everything it shows).
    /// </summary>
    public void Draw(IReadOnlyList<HumanFigure> figures, in Frustum view, bool seeThrough)
    {
        int drawn = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (!f.IsActiveAndEnabled || f.Animator == null || !f.DrawnInWorld || (f.Opacity < 1f) != seeThrough)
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
            placing?.Invoke(hips);
            DrawFigure(f, anim.WorldPositions, anim.WorldRotations);
            drawn++;
        }
        drawnFigures = seeThrough ? drawnFigures + drawn : drawn;
    }

    /// <summary>Poses and draws one figure, unculled (for a screen's model view).</summary>
    public void DrawOne(HumanFigure f)
    {
        var anim = f.Animator!;
        anim.UpdateWorldPose();
        placing?.Invoke(Gl.P(anim.WorldPositions[(int)HumanBone.Hips]));
        DrawFigure(f, anim.WorldPositions, anim.WorldRotations);
    }

    private void DrawFigure(HumanFigure f, Vector3[] p, Quaternion[] r)
    {
        _opacity = Math.Clamp(f.Opacity, 0f, 1f);
        try
        {
            DrawFigureParts(f, p, r);
            _batch.Flush(_material);
        }
        finally
        {
            _opacity = 1f;
        }
    }

    private void DrawFigureParts(HumanFigure f, Vector3[] p, Quaternion[] r)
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
        Block(hipsP + (spineP - hipsP) * 0.2f, r[(int)HumanBone.Hips], new Vector3(0.32f * k * f.Hips, 0.2f, 0.19f * k), bottom);
        var torsoMid = (spineP + neckP) * 0.5f;
        var chestR = r[(int)HumanBone.Chest];
        float torsoLength = Vector3.Distance(spineP, neckP) * 1.02f;
        var torsoCentre = torsoMid - (neckP - spineP) * 0.04f;
        Block(torsoCentre, chestR, new Vector3(0.36f * k * f.Shoulders, torsoLength, 0.2f * k), top);
        float bust = Math.Clamp(f.Bust, 0f, 1f);
        if (bust > 0.02f)
        {
            // The bust: two rounded shapes on the upper chest, in the top's colour.
            var bustRadii = new Vector3(0.055f * k, 0.05f * k, (0.015f + 0.045f * bust) * k);
            foreach (float side in new[] { -1f, 1f })
            {
                var at = torsoCentre + Vector3.Transform(new Vector3(side * 0.075f * k * f.Shoulders, torsoLength * 0.2f, 0.085f * k), chestR);
                Ellipsoid(at, chestR, bustRadii, top);
            }
        }
        if (f.BibNumber > 0)
        {
            Bib(torsoCentre, chestR, 0.1f * k + 0.004f, torsoLength, f.BibNumber);
        }
        _ = chestP;
        if (f.ChestText.Length > 0)
        {
            KitText(torsoCentre, chestR, 0.1f * k + 0.004f, torsoLength, f.ChestText, f.Top);
        }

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

        // Accessories over the limbs: sleeves from shoulder to wrist and knee to ankle, gloves on the hands.
        Sleeve(p, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, 0.054f * k, f.ArmSleeveLeft);
        Sleeve(p, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, 0.054f * k, f.ArmSleeveRight);
        if (f.LegSleeveLeft is { } ll)
        {
            Limb(p, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, 0.06f * k, 0.047f * k, Gl.C(ll));
        }
        if (f.LegSleeveRight is { } lr)
        {
            Limb(p, HumanBone.RightLowerLeg, HumanBone.RightFoot, 0.06f * k, 0.047f * k, Gl.C(lr));
        }
        if (f.GloveLeft is { } gl)
        {
            Ball(p[(int)HumanBone.LeftHand] + Vector3.Transform(new Vector3(0, -0.05f, 0), r[(int)HumanBone.LeftHand]), 0.05f * k, Gl.C(gl));
        }
        if (f.GloveRight is { } gr)
        {
            Ball(p[(int)HumanBone.RightHand] + Vector3.Transform(new Vector3(0, -0.05f, 0), r[(int)HumanBone.RightHand]), 0.05f * k, Gl.C(gr));
        }

        // Neck and head: hair, beard, eyes, headband and glasses placed in the head's frame (+Z is the face).
        var headP = p[(int)HumanBone.Head];
        var headR = r[(int)HumanBone.Head];
        float hs = Math.Clamp(f.HeadScale, 0.8f, 1.25f);
        var face = f.Face.Clamped();
        float neck = 0.05f * k * (1f + 0.25f * face.NeckWidth);
        Segment(neckP, headP, neck, neck, skin);
        var headCentre = headP + Vector3.Transform(new Vector3(0, 0.11f * hs, 0.01f), headR);
        Vector3 At(float x, float y, float z) => headCentre + Vector3.Transform(new Vector3(x, y, z) * hs, headR);
        Ball(headCentre, 0.11f * hs, skin);
        DrawFace(face, At, headR, hs, skin, Gl.C(f.Eyes), hair);
        DrawHair(f.HairStyle, At, headR, hs, hair);
        DrawBeard(f.BeardStyle, At, headR, hs, hair);
        if (f.HeadBand is { } band)
        {
            Block(At(0, 0.05f, 0), headR, new Vector3(0.232f, 0.035f, 0.232f) * hs, Gl.C(band));
        }
        if (f.EyeWear is { } glasses)
        {
            Block(At(0, 0.018f, 0.104f), headR, new Vector3(0.15f, 0.035f, 0.02f) * hs, Gl.C(glasses));
        }
    }

    /// <summary>
    /// The features of the face in the head's frame (+Z is the face, the head's radius 0.11): jaw and
    /// chin below, cheeks, ears at the sides, eyes with brows, nose and mouth, each sized by its shape.
    /// </summary>
    private void DrawFace(in FaceShape face, Func<float, float, float, Vector3> at, Quaternion hr, float hs, RlColor skin, RlColor eyes, RlColor hair)
    {
        var shade = Shade(skin, 0.88f);
        // Jaw and chin: a widened lower face and the point of the chin.
        float jaw = 1f + 0.3f * face.JawWidth;
        Ellipsoid(at(0, -0.052f, 0.012f), hr, new Vector3(0.088f * jaw, 0.058f, 0.088f) * hs, skin);
        float chin = 1f + 0.5f * face.ChinSize;
        Ellipsoid(at(0, -0.09f, 0.052f), hr, new Vector3(0.028f * chin, 0.02f * chin, 0.026f * chin) * hs, skin);
        if (face.CheekSize > 0.05f)
        {
            // Full cheeks stand out of the head; average ones stay in it.
            float cheek = 0.006f + 0.016f * face.CheekSize;
            Ball(at(-0.058f, -0.018f, 0.076f), cheek * hs, skin);
            Ball(at(0.058f, -0.018f, 0.076f), cheek * hs, skin);
        }
        // Ears.
        float ear = 1f + 0.5f * face.EarSize;
        Ellipsoid(at(-0.107f, 0.002f, -0.004f), hr, new Vector3(0.014f, 0.03f * ear, 0.022f * ear) * hs, shade);
        Ellipsoid(at(0.107f, 0.002f, -0.004f), hr, new Vector3(0.014f, 0.03f * ear, 0.022f * ear) * hs, shade);
        // Eyes and brows.
        float eyeY = 0.015f + 0.012f * face.EyeHeight;
        float eye = 0.016f * (1f + 0.35f * face.EyeSize);
        Ball(at(-0.038f, eyeY, 0.097f), eye * hs, eyes);
        Ball(at(0.038f, eyeY, 0.097f), eye * hs, eyes);
        float browY = eyeY + 0.026f + 0.012f * face.BrowHeight;
        float brow = 0.008f * (1f + 0.5f * face.BrowThickness);
        Block(at(-0.038f, browY, 0.1f), hr, new Vector3(0.036f, brow, 0.012f) * hs, hair);
        Block(at(0.038f, browY, 0.1f), hr, new Vector3(0.036f, brow, 0.012f) * hs, hair);
        // Nose: wider with its size, longer downwards with its length.
        float nose = 1f + 0.5f * face.NoseSize;
        float noseLength = 1f + 0.4f * face.NoseLength;
        Ellipsoid(at(0, -0.01f - 0.007f * face.NoseLength, 0.105f), hr, new Vector3(0.012f * nose, 0.018f * noseLength, 0.014f * nose) * hs, shade);
        // Mouth: a line of lip colour, its corners raised by a smile.
        var lips = new RlColor((byte)((skin.R + 150) / 2), (byte)((skin.G + 50) / 2), (byte)((skin.B + 55) / 2), (byte)255);
        float mouth = 0.046f * (1f + 0.45f * face.MouthWidth);
        Block(at(0, -0.046f, 0.098f), hr, new Vector3(mouth * 0.6f, 0.009f, 0.014f) * hs, lips);
        float lift = 0.006f * face.Smile;
        Block(at(-mouth * 0.38f, -0.046f + lift, 0.095f), hr, new Vector3(mouth * 0.26f, 0.008f, 0.012f) * hs, lips);
        Block(at(mouth * 0.38f, -0.046f + lift, 0.095f), hr, new Vector3(mouth * 0.26f, 0.008f, 0.012f) * hs, lips);
    }

    private static RlColor Shade(RlColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>
    /// The kit's haircuts, as shapes round the head: short crops of several heights, long hair down
    /// the back, buns, a crest and curls. Style 0 is shaved.
    /// </summary>
    private void DrawHair(int style, Func<float, float, float, Vector3> at, Quaternion hr, float hs, RlColor c)
    {
        switch (Math.Clamp(style, 0, HumanFigure.HairStyles - 1))
        {
            case 0:
                return;
            case 1: // close crop
                Ball(at(0, 0.022f, -0.02f), 0.108f * hs, c);
                return;
            case 2: // buzz, a little higher
                Ball(at(0, 0.03f, -0.012f), 0.106f * hs, c);
                return;
            case 3: // full crop
                Ball(at(0, 0.035f, -0.025f), 0.115f * hs, c);
                return;
            case 4: // long hair down the back
                Ball(at(0, 0.03f, -0.02f), 0.113f * hs, c);
                Block(at(0, -0.07f, -0.075f), hr, new Vector3(0.19f, 0.2f, 0.06f) * hs, c);
                return;
            case 5: // bun on top
                Ball(at(0, 0.025f, -0.02f), 0.11f * hs, c);
                Ball(at(0, 0.125f, -0.04f), 0.045f * hs, c);
                return;
            case 6: // bun at the back
                Ball(at(0, 0.025f, -0.02f), 0.11f * hs, c);
                Ball(at(0, 0.03f, -0.13f), 0.05f * hs, c);
                return;
            case 7: // crest
                Block(at(0, 0.1f, -0.01f), hr, new Vector3(0.035f, 0.06f, 0.2f) * hs, c);
                return;
            case 8: // flat top
                Ball(at(0, 0.02f, -0.02f), 0.108f * hs, c);
                Block(at(0, 0.095f, -0.005f), hr, new Vector3(0.17f, 0.05f, 0.17f) * hs, c);
                return;
            case 9: // curls: a big round shape
                Ball(at(0, 0.045f, -0.025f), 0.135f * hs, c);
                return;
            case 10: // ponytail
                Ball(at(0, 0.025f, -0.02f), 0.11f * hs, c);
                Block(at(0, -0.03f, -0.13f), hr, new Vector3(0.05f, 0.16f, 0.05f) * hs, c);
                return;
            case 11: // two buns
                Ball(at(0, 0.025f, -0.02f), 0.11f * hs, c);
                Ball(at(-0.08f, 0.09f, -0.03f), 0.04f * hs, c);
                Ball(at(0.08f, 0.09f, -0.03f), 0.04f * hs, c);
                return;
            case 12: // fringe over the brow
                Ball(at(0, 0.03f, -0.015f), 0.112f * hs, c);
                Block(at(0, 0.07f, 0.075f), hr, new Vector3(0.17f, 0.04f, 0.05f) * hs, c);
                return;
            case 13: // shoulder length
                Ball(at(0, 0.03f, -0.02f), 0.115f * hs, c);
                Block(at(0, -0.04f, -0.03f), hr, new Vector3(0.235f, 0.12f, 0.17f) * hs, c);
                return;
            default: // braids down the back
                Ball(at(0, 0.025f, -0.02f), 0.11f * hs, c);
                Block(at(-0.04f, -0.1f, -0.1f), hr, new Vector3(0.035f, 0.22f, 0.035f) * hs, c);
                Block(at(0.04f, -0.1f, -0.1f), hr, new Vector3(0.035f, 0.22f, 0.035f) * hs, c);
                return;
        }
    }

    /// <summary>Beards and moustaches under the face, in the hair colour. Style 0 is none.</summary>
    private void DrawBeard(int style, Func<float, float, float, Vector3> at, Quaternion hr, float hs, RlColor c)
    {
        int s = Math.Clamp(style, 0, HumanFigure.BeardStyles - 1);
        if (s == 0)
        {
            return;
        }
        bool moustache = s is 1 or 4 or 6 or 8 or 9;
        bool chin = s is 2 or 4 or 5 or 7 or 8 or 9;
        bool full = s is 3 or 6 or 7 or 9;
        if (moustache)
        {
            Block(at(0, -0.035f, 0.1f), hr, new Vector3(0.06f, 0.014f, 0.02f) * hs, c);
        }
        if (chin)
        {
            Ball(at(0, -0.085f, 0.07f), (s >= 7 ? 0.045f : 0.032f) * hs, c);
        }
        if (full)
        {
            Block(at(0, -0.06f, 0.035f), hr, new Vector3(0.2f, 0.07f, 0.11f) * hs, c);
        }
    }

    private void Sleeve(Vector3[] p, HumanBone shoulder, HumanBone elbow, HumanBone wrist, float radius, Color32? colour)
    {
        if (colour is not { } c)
        {
            return;
        }
        var rc = Gl.C(c);
        Limb(p, shoulder, elbow, radius, radius * 0.9f, rc);
        Limb(p, elbow, wrist, radius * 0.88f, radius * 0.74f, rc);
    }

    /// <summary>The bib's width across the chest (metres).</summary>
    internal const float BibWidth = 0.2f;

    /// <summary>
    /// The size of one digit on a bib of the given width and height: most of the bib's height, narrower
    /// in step when the number would run past the bib's edges, so every digit keeps a margin within the bib.
    /// </summary>
    internal static (float width, float height) BibDigitSize(int count, float bibW, float bibH)
    {
        const float aspect = 0.62f, fill = 0.9f;
        float height = bibH * 0.85f;
        float width = height * aspect;
        int n = Math.Max(count, 1);
        if (width * n > bibW * fill)
        {
            width = bibW * fill / n;
            height = width / aspect;
        }
        return (width, height);
    }

    /// <summary>The centre of digit i (of count) across the bib, from the bib's middle.</summary>
    internal static float BibDigitX(int i, int count, float digitW) => (i - (count - 1) / 2f) * digitW;

    /// <summary>A white bib with the number on the chest and on the back of the torso (its depth axis is local z).</summary>
    private void Bib(Vector3 torsoCentre, Quaternion chest, float halfDepth, float torsoLength, int number)
    {
        string digits = Math.Max(number, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float bibW = BibWidth, bibH = MathF.Min(0.16f, torsoLength * 0.4f);
        var (digitW, digitH) = BibDigitSize(digits.Length, bibW, bibH);
        foreach (float side in new[] { 1f, -1f })
        {
            var bibCentre = torsoCentre + Vector3.Transform(new Vector3(0, torsoLength * 0.05f, side * halfDepth), chest);
            Block(bibCentre, chest, new Vector3(bibW, bibH, 0.004f), new RlColor(245, 245, 245, 255));
            // Each face is read from outside: the digits run the other way across the back.
            var face = side > 0 ? chest : chest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            for (int i = 0; i < digits.Length; i++)
            {
                float x = BibDigitX(i, digits.Length, digitW);
                var at = bibCentre + Vector3.Transform(new Vector3(side > 0 ? -x : x, 0, side * 0.004f), chest);
                var m = Gl.Trs(Gl.P(at), Gl.Q(face), new Vector3(digitW, digitH, 1f));
                _batch.Flush(_material);
                Raylib.DrawMesh(_digitFaces[digits[i] - '0'], _digitMaterial, m);
            }
        }
    }

    /// <summary>
    /// The team's abbreviation across the upper chest and the upper back, above the bib: light letters
    /// on a dark top, dark letters on a light one. Letters the kit cannot print stay as gaps.
    /// </summary>
    private unsafe void KitText(Vector3 torsoCentre, Quaternion chest, float halfDepth, float torsoLength, string text, Color32 top)
    {
        int n = Math.Min(text.Length, KitTextLength);
        float h = MathF.Min(0.055f, torsoLength * 0.12f), w = h * 0.6f;
        bool light = top.R * 0.299f + top.G * 0.587f + top.B * 0.114f > 150f;
        _letterMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = light ? new RlColor(24, 24, 30, 255) : new RlColor(250, 250, 250, 255);
        foreach (float side in new[] { 1f, -1f })
        {
            var rowCentre = torsoCentre + Vector3.Transform(new Vector3(0, torsoLength * 0.32f, side * (halfDepth + 0.002f)), chest);
            var face = side > 0 ? chest : chest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            for (int i = 0; i < n; i++)
            {
                int g = KitGlyphs.IndexOf(char.ToUpperInvariant(text[i]), StringComparison.Ordinal);
                if (g < 0)
                {
                    continue;
                }
                float x = (i - (n - 1) / 2f) * w;
                var at = rowCentre + Vector3.Transform(new Vector3(side > 0 ? -x : x, 0, 0), chest);
                _batch.Flush(_material);
                Raylib.DrawMesh(_letterFaces[g], _letterMaterial, Gl.Trs(Gl.P(at), Gl.Q(face), new Vector3(w, h, 1f)));
            }
        }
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
        var shape = Small((ga + gb) * 0.5f, radius) ? _smallCylinderShape : _cylinderShape;
        Part(shape, ga, rot, new Vector3(radius, len, radius), c);
    }

    private void Ball(Vector3 centre, float radius, RlColor c)
    {
        var at = Gl.P(centre);
        Part(Small(at, radius) ? _smallSphereShape : _sphereShape, at, Quaternion.Identity, new Vector3(radius), c);
    }

    /// <summary>A sphere stretched to the three radii along the axes of <paramref name="rotation"/>.</summary>
    private void Ellipsoid(Vector3 centre, Quaternion rotation, Vector3 radii, RlColor c)
    {
        var at = Gl.P(centre);
        var shape = Small(at, MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z))) ? _smallSphereShape : _sphereShape;
        Part(shape, at, Gl.Q(rotation), radii, c);
    }

    private void Block(Vector3 centre, Quaternion rotation, Vector3 size, RlColor c)
    {
        Part(_cubeShape, Gl.P(centre), Gl.Q(rotation), size, c);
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

    // The figure being drawn covers this much of what is behind it (a ghost runner is see-through).
    private float _opacity = 1f;

    /// <summary>A shape placed in GL space (scale, rotation, translation) in the colour, see-through as the figure is.</summary>
    private void Part(PartBatch.Shape shape, Vector3 translation, Quaternion rotation, Vector3 scale, RlColor c)
    {
        c.A = (byte)(c.A * _opacity);
        var placing = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        _batch.Add(shape, placing, c, _material);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cube);
        _batch.Dispose();
        foreach (var m in _digitFaces)
        {
            Raylib.UnloadMesh(m);
        }
        Raylib.UnloadRenderTexture(_digits);
        foreach (var m in _letterFaces)
        {
            Raylib.UnloadMesh(m);
        }
        Raylib.UnloadRenderTexture(_letters);
    }
}
