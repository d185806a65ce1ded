namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>One heat of a round: at most eight entries, ordered by lane.</summary>
    public class TournamentHeat
    {
        public bool ended;
        public List<AthleteRegistrationData> athletes = new();

        /// <summary>One per entry that has finished, best mark first.</summary>
        public List<TournamentHeatResult> results = new();
        public int finishedCount;

        /// <summary>The result of one entry in a heat.</summary>
        public class TournamentHeatResult
        {
            public Result result = new();
            public int registrationID;
            public int Team_ID;
            public string TeamName = "";

            /// <summary>Always 0.</summary>
            public int Lane;
            public AthleteRegistrationData athleteRegistrationData = new();
        }
    }
}
