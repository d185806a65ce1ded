namespace Velmora.Game;

/// <summary>A catalogue item worn by a whole team; an athlete wears the first gear of its gender.</summary>
public class TeamGearPack : Item
{
    public List<AthleteGear> maleGear = new();
    public List<AthleteGear> femaleGear = new();
}
