namespace Velmora.Game;

/// <summary>One best mark: the event and the whole result of the race in which it was set.</summary>
public class PersonalBest_Data
{
    public Discipline discipline;
    public Gender gender;
    public Result result = new();
}
