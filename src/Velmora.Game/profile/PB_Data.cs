namespace Velmora.Game;

/// <summary>Obsolete form of a best mark: the event and the mark alone.</summary>
public struct PB_Data
{
    public Discipline discipline;
    public Gender gender;
    public float result;
}
