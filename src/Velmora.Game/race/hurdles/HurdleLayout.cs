namespace Velmora.Game;

/// <summary>
/// Where a discipline's hurdles stand along each lane and how high they are: the first one a set
/// distance from the start line, then one every <see cref="Spacing"/> metres.
/// </summary>
public readonly record struct HurdleLayout(float FirstAt, float Spacing, int Count, float Height)
{
    /// <summary>Lane width of a hurdle's board, a little narrower than the lane.</summary>
    public const float Width = 1.18f;

    /// <summary>The hurdles of <paramref name="discipline"/> run by <paramref name="gender"/>; none outside the hurdle races.</summary>
    public static HurdleLayout? For(Discipline discipline, Gender gender) => discipline switch
    {
        Discipline._110mH => new HurdleLayout(13.72f, 9.14f, 10, 1.067f),
        Discipline._100mH => new HurdleLayout(13f, 8.5f, 10, 0.838f),
        Discipline._400mH => new HurdleLayout(45f, 35f, 10, gender == Gender.Men ? 0.914f : 0.762f),
        _ => null,
    };

    /// <summary>Distance of hurdle <paramref name="index"/> (from 0) from the start line.</summary>
    public float DistanceOf(int index) => FirstAt + Spacing * index;
}
