namespace Velmora.Engine.Rendering;

/// <summary>
/// The features of a <see cref="HumanFigure"/>'s face, each relative to the average face (0):
/// 1 draws the feature at its largest, −1 at its smallest.
/// </summary>
public readonly record struct FaceShape
{
    public float JawWidth { get; init; }

    public float ChinSize { get; init; }

    public float CheekSize { get; init; }

    public float NoseSize { get; init; }

    public float NoseLength { get; init; }

    public float EyeSize { get; init; }

    /// <summary>Eyes set higher (1) or lower (−1) in the face.</summary>
    public float EyeHeight { get; init; }

    /// <summary>Brows raised (1) or lowered (−1).</summary>
    public float BrowHeight { get; init; }

    public float BrowThickness { get; init; }

    public float MouthWidth { get; init; }

    /// <summary>Corners of the mouth up (a smile, 1) or down (−1).</summary>
    public float Smile { get; init; }

    public float EarSize { get; init; }

    public float NeckWidth { get; init; }

    /// <summary>The same face with every feature kept within −1..1.</summary>
    public FaceShape Clamped() => new()
    {
        JawWidth = C(JawWidth),
        ChinSize = C(ChinSize),
        CheekSize = C(CheekSize),
        NoseSize = C(NoseSize),
        NoseLength = C(NoseLength),
        EyeSize = C(EyeSize),
        EyeHeight = C(EyeHeight),
        BrowHeight = C(BrowHeight),
        BrowThickness = C(BrowThickness),
        MouthWidth = C(MouthWidth),
        Smile = C(Smile),
        EarSize = C(EarSize),
        NeckWidth = C(NeckWidth),
    };

    private static float C(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
