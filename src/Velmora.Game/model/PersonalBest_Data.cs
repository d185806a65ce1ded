namespace Velmora.Game;

/// <summary>One best mark: the event and the whole result of the race in which it was set.</summary>
public class PersonalBest_Data
{
    /// <summary>
    /// The most entries a list of bests is read with from a save file: one per discipline and
    /// gender is 28 × 4 = 112 at most; this leaves a little room for disciplines yet to come.
    /// </summary>
    public const int MaxPerList = 128;

    public Discipline discipline;
    public Gender gender;
    public Result result = new();
}
