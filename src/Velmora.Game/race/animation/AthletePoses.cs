using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>
/// The athlete's poses, computed: the running cycle and the held postures of the start, the finish
/// and the relays. Angles follow <see cref="HumanPose.Set"/> (degrees; flexion forward, knees back).
/// </summary>
public static class AthletePoses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>One running cycle at phase t (0..1): left leg forward at a quarter, right at three quarters.</summary>
    public static void Run(HumanPose p, float t, in RunStyle s, float dip = 0f)
    {
        float phi = t * Tau;
        float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
        float lean = s.lean + dip * 30f;
        p.Hips(0, -s.crouch + s.bounce * (0.5f + 0.5f * MathF.Cos(2f * phi)) - dip * 0.06f, 0);
        p.Set(HumanBone.Hips, lean, 0, s.twist * sin);
        p.Set(HumanBone.Spine, s.spine + dip * 12f, 0, 0);
        p.Set(HumanBone.Chest, dip * 6f, 0, -s.twist * 1.6f * sin);
        float headUp = -(lean + s.spine) * 0.55f;
        p.Set(HumanBone.Neck, headUp * 0.5f);
        p.Set(HumanBone.Head, headUp * 0.5f);
        Leg(p, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, sin, cos, lean, s);
        Leg(p, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, -sin, -cos, lean, s);
        float trunk = lean + s.spine + dip * 18f;
        // Arms swing against the legs: the left arm is back while the left leg is forward.
        float armBack = dip * 40f;
        p.Set(HumanBone.LeftUpperArm, trunk + s.armBias - s.armAmp * sin - armBack, 8f);
        p.Set(HumanBone.RightUpperArm, trunk + s.armBias + s.armAmp * sin - armBack, 8f);
        p.Set(HumanBone.LeftLowerArm, s.elbow + 12f * sin);
        p.Set(HumanBone.RightLowerArm, s.elbow - 12f * sin);
    }

    private static void Leg(HumanPose p, HumanBone thigh, HumanBone shin, HumanBone foot, float sin, float cos, float lean, in RunStyle s)
    {
        float forward = s.hipBias + s.hipAmp * sin;
        // The knee folds most while the thigh swings through (cos > 0), and straightens under the body.
        float swing = MathF.Max(0f, 0.5f + 0.5f * cos);
        float knee = s.kneeBase + s.kneeAmp * swing * swing;
        if (sin > 0.2f)
        {
            knee *= 1f - 0.6f * (sin - 0.2f); // reaching out before the foot lands
        }
        p.Set(thigh, forward + lean, 2f);
        p.Set(shin, knee);
        p.Set(foot, s.foot * MathF.Max(0f, -sin) - 5f);
    }

    public static void Stand(HumanPose p, float t)
    {
        float breathe = MathF.Sin(t * Tau);
        p.Set(HumanBone.Spine, 1f + breathe);
        p.Set(HumanBone.Chest, -1f - breathe);
        p.Set(HumanBone.LeftUpperArm, 4f, 8f);
        p.Set(HumanBone.RightUpperArm, 4f, 8f);
        p.Set(HumanBone.LeftLowerArm, 12f);
        p.Set(HumanBone.RightLowerArm, 12f);
        p.Set(HumanBone.LeftUpperLeg, 0, 3f);
        p.Set(HumanBone.RightUpperLeg, 0, 3f);
        p.Set(HumanBone.Head, 2f * breathe);
    }

    /// <summary>On your marks: the rear knee on the track, hands behind the line, front foot in the block.</summary>
    public static void Marks(HumanPose p)
    {
        const float body = 62f;
        p.Hips(0, -0.47f, -0.18f);
        p.Set(HumanBone.Hips, body);
        p.Set(HumanBone.Spine, 4f);
        p.Set(HumanBone.Neck, -18f);
        p.Set(HumanBone.Head, -14f);
        p.Set(HumanBone.LeftUpperArm, body + 12f, 12f);
        p.Set(HumanBone.RightUpperArm, body + 12f, 12f);
        p.Set(HumanBone.LeftLowerArm, 2f);
        p.Set(HumanBone.RightLowerArm, 2f);
        p.Set(HumanBone.LeftHand, -70f);
        p.Set(HumanBone.RightHand, -70f);
        // Front (left) leg folded into the block, rear (right) knee down.
        p.Set(HumanBone.LeftUpperLeg, body + 48f, 4f);
        p.Set(HumanBone.LeftLowerLeg, 118f);
        p.Set(HumanBone.LeftFoot, -25f);
        p.Set(HumanBone.RightUpperLeg, body - 8f, 4f);
        p.Set(HumanBone.RightLowerLeg, 100f);
        p.Set(HumanBone.RightFoot, 30f);
    }

    /// <summary>Set: hips raised above the shoulders, weight over the hands, front knee near a right angle.</summary>
    public static void Set(HumanPose p)
    {
        const float body = 96f;
        p.Hips(0, -0.2f, -0.22f);
        p.Set(HumanBone.Hips, body);
        p.Set(HumanBone.Spine, -6f);
        p.Set(HumanBone.Neck, -30f);
        p.Set(HumanBone.Head, -18f);
        p.Set(HumanBone.LeftUpperArm, body - 12f, 12f);
        p.Set(HumanBone.RightUpperArm, body - 12f, 12f);
        p.Set(HumanBone.LeftLowerArm, 0f);
        p.Set(HumanBone.RightLowerArm, 0f);
        p.Set(HumanBone.LeftHand, -60f);
        p.Set(HumanBone.RightHand, -60f);
        p.Set(HumanBone.LeftUpperLeg, body + 22f, 4f);
        p.Set(HumanBone.LeftLowerLeg, 92f);
        p.Set(HumanBone.LeftFoot, -10f);
        p.Set(HumanBone.RightUpperLeg, body - 22f, 4f);
        p.Set(HumanBone.RightLowerLeg, 62f);
        p.Set(HumanBone.RightFoot, 10f);
    }

    /// <summary>Three-point start: one hand down, the other arm back, legs split.</summary>
    public static void ThreePoint(HumanPose p)
    {
        const float body = 55f;
        p.Hips(0, -0.3f, -0.1f);
        p.Set(HumanBone.Hips, body);
        p.Set(HumanBone.Neck, -15f);
        p.Set(HumanBone.Head, -15f);
        p.Set(HumanBone.RightUpperArm, body + 20f, 8f);
        p.Set(HumanBone.RightLowerArm, 5f);
        p.Set(HumanBone.LeftUpperArm, body - 70f, 10f);
        p.Set(HumanBone.LeftLowerArm, 30f);
        p.Set(HumanBone.LeftUpperLeg, body + 45f, 3f);
        p.Set(HumanBone.LeftLowerLeg, 100f);
        p.Set(HumanBone.RightUpperLeg, body - 25f, 3f);
        p.Set(HumanBone.RightLowerLeg, 50f);
        p.Set(HumanBone.RightFoot, 25f);
    }

    /// <summary>Standing start of the distance races: split stance, leaning in, arms cocked.</summary>
    public static void DistanceMarks(HumanPose p)
    {
        p.Hips(0, -0.1f, 0);
        p.Set(HumanBone.Hips, 12f);
        p.Set(HumanBone.Spine, 8f);
        p.Set(HumanBone.Head, -10f);
        p.Set(HumanBone.LeftUpperLeg, 12f + 22f, 2f);
        p.Set(HumanBone.LeftLowerLeg, 35f);
        p.Set(HumanBone.RightUpperLeg, 12f - 22f, 2f);
        p.Set(HumanBone.RightLowerLeg, 20f);
        p.Set(HumanBone.RightFoot, 25f);
        p.Set(HumanBone.LeftUpperArm, 20f - 40f, 8f);
        p.Set(HumanBone.RightUpperArm, 20f + 35f, 8f);
        p.Set(HumanBone.LeftLowerArm, 80f);
        p.Set(HumanBone.RightLowerArm, 90f);
    }

    /// <summary>The relay runner waiting for the baton: side-on, looking back down the track.</summary>
    public static void RelayWait(HumanPose p, float t)
    {
        float sway = MathF.Sin(t * Tau) * 2f;
        p.Hips(0, -0.06f, 0);
        p.Set(HumanBone.Hips, 10f, 0, 15f);
        p.Set(HumanBone.Chest, 0, 0, 25f + sway);
        p.Set(HumanBone.Neck, 0, 0, 30f);
        p.Set(HumanBone.Head, 0, 0, 30f);
        p.Set(HumanBone.LeftUpperLeg, 25f, 2f);
        p.Set(HumanBone.LeftLowerLeg, 30f);
        p.Set(HumanBone.RightUpperLeg, -10f, 2f);
        p.Set(HumanBone.RightLowerLeg, 15f);
        p.Set(HumanBone.LeftUpperArm, 5f, 10f);
        p.Set(HumanBone.RightUpperArm, 25f, 10f);
        p.Set(HumanBone.LeftLowerArm, 60f);
        p.Set(HumanBone.RightLowerArm, 70f);
    }

    /// <summary>A hurdle clearance over t (0..1): lead leg up and out, trail leg folded to the side.</summary>
    public static void Hurdle(HumanPose p, float t)
    {
        float up = MathF.Sin(MathF.Min(1f, t) * MathF.PI);
        p.Hips(0, 0.05f + 0.12f * up, 0);
        p.Set(HumanBone.Hips, 20f + 18f * up);
        p.Set(HumanBone.Spine, 8f * up);
        p.Set(HumanBone.Head, -20f * up);
        p.Set(HumanBone.LeftUpperLeg, 20f + 18f * up + 70f * up, 2f);
        p.Set(HumanBone.LeftLowerLeg, 20f * (1f - up) + 5f);
        p.Set(HumanBone.RightUpperLeg, 20f + 18f * up - 25f * up, 40f * up, 40f * up);
        p.Set(HumanBone.RightLowerLeg, 40f + 70f * up);
        p.Set(HumanBone.RightUpperArm, 40f + 60f * up, 10f);
        p.Set(HumanBone.RightLowerArm, 30f);
        p.Set(HumanBone.LeftUpperArm, 10f - 30f * up, 30f * up);
        p.Set(HumanBone.LeftLowerArm, 80f);
    }

    public static void HoldKnees(HumanPose p, float t)
    {
        float breathe = MathF.Sin(t * Tau) * 3f;
        p.Hips(0, -0.1f, -0.06f);
        p.Set(HumanBone.Hips, 55f + breathe);
        p.Set(HumanBone.Spine, 10f);
        p.Set(HumanBone.Head, -25f);
        p.Set(HumanBone.LeftUpperLeg, 55f + 12f, 6f);
        p.Set(HumanBone.RightUpperLeg, 55f + 12f, 6f);
        p.Set(HumanBone.LeftLowerLeg, 30f);
        p.Set(HumanBone.RightLowerLeg, 30f);
        p.Set(HumanBone.LeftUpperArm, 65f + 20f, 12f);
        p.Set(HumanBone.RightUpperArm, 65f + 20f, 12f);
        p.Set(HumanBone.LeftLowerArm, 10f);
        p.Set(HumanBone.RightLowerArm, 10f);
    }

    public static void Crouch(HumanPose p, float t)
    {
        float breathe = MathF.Sin(t * Tau) * 2f;
        p.Hips(0, -0.55f, -0.15f);
        p.Set(HumanBone.Hips, 30f + breathe);
        p.Set(HumanBone.Spine, 20f);
        p.Set(HumanBone.Head, -15f);
        p.Set(HumanBone.LeftUpperLeg, 30f + 95f, 10f);
        p.Set(HumanBone.RightUpperLeg, 30f + 95f, 10f);
        p.Set(HumanBone.LeftLowerLeg, 140f);
        p.Set(HumanBone.RightLowerLeg, 140f);
        p.Set(HumanBone.LeftFoot, -30f);
        p.Set(HumanBone.RightFoot, -30f);
        p.Set(HumanBone.LeftUpperArm, 70f, 20f);
        p.Set(HumanBone.RightUpperArm, 70f, 20f);
        p.Set(HumanBone.LeftLowerArm, 40f);
        p.Set(HumanBone.RightLowerArm, 40f);
    }

    /// <summary>Standing tall with both arms up: the celebration after a race.</summary>
    public static void StandingPose(HumanPose p, float t)
    {
        float wave = MathF.Sin(t * Tau) * 6f;
        p.Set(HumanBone.Spine, -4f);
        p.Set(HumanBone.Head, -10f);
        p.Set(HumanBone.LeftUpperArm, 160f + wave, 25f);
        p.Set(HumanBone.RightUpperArm, 160f - wave, 25f);
        p.Set(HumanBone.LeftLowerArm, 15f);
        p.Set(HumanBone.RightLowerArm, 15f);
        p.Set(HumanBone.LeftUpperLeg, 0, 5f);
        p.Set(HumanBone.RightUpperLeg, 0, 5f);
    }

    public static void SittingPose(HumanPose p, float t)
    {
        float breathe = MathF.Sin(t * Tau) * 2f;
        p.Hips(0, -0.82f, -0.1f);
        p.Set(HumanBone.Hips, -20f + breathe);
        p.Set(HumanBone.Spine, 10f);
        p.Set(HumanBone.Head, 8f);
        p.Set(HumanBone.LeftUpperLeg, -20f + 95f, 10f);
        p.Set(HumanBone.RightUpperLeg, -20f + 80f, 10f);
        p.Set(HumanBone.LeftLowerLeg, 70f);
        p.Set(HumanBone.RightLowerLeg, 20f);
        p.Set(HumanBone.LeftUpperArm, -45f, 15f);
        p.Set(HumanBone.RightUpperArm, -45f, 15f);
        p.Set(HumanBone.LeftLowerArm, 5f);
        p.Set(HumanBone.RightLowerArm, 5f);
        p.Set(HumanBone.LeftHand, 60f);
        p.Set(HumanBone.RightHand, 60f);
    }

    /// <summary>The long-jump gather: knees bent, arms drawn back, ready to spring.</summary>
    public static void TakeOff(HumanPose p, float t)
    {
        float up = MathUtilLocal.Smooth(t);
        p.Hips(0, -0.15f + 0.25f * up, 0);
        p.Set(HumanBone.Hips, 15f - 10f * up);
        p.Set(HumanBone.LeftUpperLeg, 15f + 20f + 50f * up, 3f);
        p.Set(HumanBone.LeftLowerLeg, 40f + 30f * up);
        p.Set(HumanBone.RightUpperLeg, 15f - 20f, 3f);
        p.Set(HumanBone.RightLowerLeg, 30f);
        p.Set(HumanBone.LeftUpperArm, -40f + 200f * up, 15f);
        p.Set(HumanBone.RightUpperArm, -40f + 200f * up, 15f);
        p.Set(HumanBone.LeftLowerArm, 20f);
        p.Set(HumanBone.RightLowerArm, 20f);
    }

    /// <summary>The landing in the pit: legs out in front, arms forward.</summary>
    public static void Landing(HumanPose p, float t)
    {
        float down = MathUtilLocal.Smooth(t);
        p.Hips(0, -0.3f - 0.45f * down, 0);
        p.Set(HumanBone.Hips, 25f + 20f * down);
        p.Set(HumanBone.LeftUpperLeg, 25f + 60f + 20f * down, 6f);
        p.Set(HumanBone.RightUpperLeg, 25f + 60f + 20f * down, 6f);
        p.Set(HumanBone.LeftLowerLeg, 10f + 80f * down);
        p.Set(HumanBone.RightLowerLeg, 10f + 80f * down);
        p.Set(HumanBone.LeftUpperArm, 90f, 15f);
        p.Set(HumanBone.RightUpperArm, 90f, 15f);
    }

    /// <summary>A javelin thrower at rest: the spear arm cocked over the shoulder.</summary>
    public static void JavelinStand(HumanPose p, float t)
    {
        Stand(p, t);
        p.Set(HumanBone.RightUpperArm, 150f, 35f);
        p.Set(HumanBone.RightLowerArm, 70f);
    }

    // ---- arm overlays for the baton layers ----

    /// <summary>Baton held out in front with one arm (the outgoing runner reaching forward).</summary>
    public static void ArmForward(HumanPose p, bool right)
    {
        p.Set(right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm, 80f, 10f);
        p.Set(right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm, 5f);
    }

    /// <summary>One arm reaching back, palm up, for the incoming baton.</summary>
    public static void ArmBack(HumanPose p, bool right)
    {
        p.Set(right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm, -55f, 15f);
        p.Set(right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm, 5f);
        p.Set(right ? HumanBone.RightHand : HumanBone.LeftHand, -40f);
    }

    /// <summary>A closed hand round the baton.</summary>
    public static void HandHold(HumanPose p, bool right)
    {
        p.Set(right ? HumanBone.RightHand : HumanBone.LeftHand, 25f);
    }

    private static class MathUtilLocal
    {
        public static float Smooth(float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return t * t * (3f - 2f * t);
        }
    }
}
