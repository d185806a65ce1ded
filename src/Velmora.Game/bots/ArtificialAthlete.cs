namespace Velmora.Game;

/// <summary>
/// One athlete of a pool team: made for one discipline, with a name and a look that last from one
/// tournament to the next. Its attributes stay a default set; races generate real ones.
/// </summary>
public class ArtificialAthlete
{
    /// <summary>Always 0.</summary>
    public float acePotential;

    /// <summary>The discipline the athlete was made for (one entry).</summary>
    public List<Discipline> FocusDisciplines = new();
    public AthleteData athlete = new();

    /// <summary>The athlete's strength as a contender; 0 until drawn.</summary>
    public float ContenderChance;
}
