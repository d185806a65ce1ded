namespace Velmora.Game;

/// <summary>
/// The numbers that shape one running cycle (angles in degrees, lengths in metres). Styles are
/// mixed number by number, so a blend between a drive and a sprint is itself a clean cycle.
/// </summary>
public struct RunStyle
{
    /// <summary>Whole-body lean forward from the hips.</summary>
    public float lean;

    /// <summary>Extra forward bend of the upper body.</summary>
    public float spine;

    /// <summary>Thigh swing either side of <see cref="hipBias"/>, seen from the side.</summary>
    public float hipAmp;

    public float hipBias;

    public float kneeBase;

    /// <summary>Extra knee bend during the forward swing.</summary>
    public float kneeAmp;

    public float armAmp;

    public float armBias;

    public float elbow;

    /// <summary>Toes pointed behind the body at push-off.</summary>
    public float foot;

    /// <summary>Hips lowered from standing.</summary>
    public float crouch;

    /// <summary>Rise and fall of the hips, twice per cycle.</summary>
    public float bounce;

    /// <summary>Counter-rotation of hips and shoulders.</summary>
    public float twist;

    public static RunStyle Lerp(in RunStyle a, in RunStyle b, float t) => new()
    {
        lean = a.lean + (b.lean - a.lean) * t,
        spine = a.spine + (b.spine - a.spine) * t,
        hipAmp = a.hipAmp + (b.hipAmp - a.hipAmp) * t,
        hipBias = a.hipBias + (b.hipBias - a.hipBias) * t,
        kneeBase = a.kneeBase + (b.kneeBase - a.kneeBase) * t,
        kneeAmp = a.kneeAmp + (b.kneeAmp - a.kneeAmp) * t,
        armAmp = a.armAmp + (b.armAmp - a.armAmp) * t,
        armBias = a.armBias + (b.armBias - a.armBias) * t,
        elbow = a.elbow + (b.elbow - a.elbow) * t,
        foot = a.foot + (b.foot - a.foot) * t,
        crouch = a.crouch + (b.crouch - a.crouch) * t,
        bounce = a.bounce + (b.bounce - a.bounce) * t,
        twist = a.twist + (b.twist - a.twist) * t,
    };

    public static readonly RunStyle Drive = new()
    {
        lean = 38,
        spine = 4,
        hipAmp = 42,
        hipBias = 18,
        kneeBase = 30,
        kneeAmp = 85,
        armAmp = 62,
        armBias = 5,
        elbow = 85,
        foot = 35,
        crouch = 0.14f,
        bounce = 0.025f,
        twist = 6,
    };

    public static readonly RunStyle Sprint = new()
    {
        lean = 9,
        spine = 4,
        hipAmp = 48,
        hipBias = 16,
        kneeBase = 18,
        kneeAmp = 100,
        armAmp = 58,
        armBias = 8,
        elbow = 88,
        foot = 30,
        crouch = 0.05f,
        bounce = 0.045f,
        twist = 8,
    };

    public static readonly RunStyle WideSprint = new()
    {
        lean = 10,
        spine = 4,
        hipAmp = 56,
        hipBias = 18,
        kneeBase = 18,
        kneeAmp = 108,
        armAmp = 64,
        armBias = 8,
        elbow = 86,
        foot = 34,
        crouch = 0.05f,
        bounce = 0.055f,
        twist = 9,
    };

    public static readonly RunStyle Jog = new()
    {
        lean = 4,
        spine = 2,
        hipAmp = 26,
        hipBias = 8,
        kneeBase = 14,
        kneeAmp = 62,
        armAmp = 28,
        armBias = 10,
        elbow = 84,
        foot = 18,
        crouch = 0.04f,
        bounce = 0.03f,
        twist = 5,
    };

    public static readonly RunStyle Distance = new()
    {
        lean = 5,
        spine = 2,
        hipAmp = 36,
        hipBias = 11,
        kneeBase = 15,
        kneeAmp = 78,
        armAmp = 36,
        armBias = 10,
        elbow = 86,
        foot = 24,
        crouch = 0.04f,
        bounce = 0.04f,
        twist = 6,
    };

    public static readonly RunStyle FastDistance = new()
    {
        lean = 7,
        spine = 3,
        hipAmp = 46,
        hipBias = 14,
        kneeBase = 16,
        kneeAmp = 95,
        armAmp = 50,
        armBias = 9,
        elbow = 88,
        foot = 30,
        crouch = 0.05f,
        bounce = 0.045f,
        twist = 7,
    };
}
