namespace Velmora.Game;

/// <summary>One past race of an athlete, kept in <see cref="Attributes.EventHistory"/>.</summary>
public struct EventHistoryRecord
{
    public Discipline Discipline;
    public Gender gender;

    /// <summary>The mark alone.</summary>
    public float result;

    /// <summary>The whole result; absent in a history received over the network.</summary>
    public Result? resultData;
}
