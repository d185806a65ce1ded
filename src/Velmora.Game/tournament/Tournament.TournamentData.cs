using System.Text.Json.Serialization;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>One tournament, stored as a whole after every heat.</summary>
    public class TournamentData
    {
        /// <summary>True once the last round of the last event is over.</summary>
        public bool ended;

        /// <summary>The tournament's difficulty value (0.0 to 1.3).</summary>
        public float difficulty = 0.75f;
        public TournamentName tournamentName;

        /// <summary>Index in <see cref="tournamentEvents"/> of the round being run; −1 before the start.</summary>
        public int currentDiscipline_Index = -1;

        /// <summary>All teams; after the end, ordered as standings.</summary>
        public List<TournamentTeam> tournamentTeams = new();

        /// <summary>Every round of every event, in running order: all heats, then semi-finals, then finals.</summary>
        public List<TournamentEventData> tournamentEvents = new();

        // Always empty; kept for the stored form.
        public List<TournamentEventData> heatEvents = new();
        public List<TournamentEventData> semifinalEvents = new();
        public List<TournamentEventData> finalsEvents = new();

        /// <summary>Later rounds as athletes qualify for them; each is also the round's entry in <see cref="tournamentEvents"/>.</summary>
        public List<TournamentEventData> roundAdvancements = new();

        /// <summary>The last bib number given.</summary>
        public int lastCompetitionNumber;

        /// <summary>The next event registration identifier to give.</summary>
        public int lastRegistrationID;

        /// <summary>Names this championship in the records of what its end paid (empty in files from before it was kept).</summary>
        public string championshipID = "";

        /// <summary>The coins the end added to the player's balance; −1 while not worked out (and in older files).</summary>
        public int prizePaid = -1;

        [JsonIgnore]
        public TournamentEventData currentEvent => tournamentEvents[currentDiscipline_Index];

        public TournamentTeam? GetTournamentTeam(int teamId) => tournamentTeams.Find(t => t.Team_ID == teamId);
    }

    /// <summary>A team of the tournament, the player's or a computer one.</summary>
    public class TournamentTeam
    {
        public bool isPlayer;

        /// <summary>Unique within the tournament: 0, 1, 2 ... in order of registration.</summary>
        public int Team_ID;
        public string TeamName = "";
        public int PointsScored;
        public int GoldMedals;
        public int SilverMedals;
        public int BronzeMedals;

        /// <summary>A computer team's strength, drawn at registration.</summary>
        public float ContenderChance;

        /// <summary>Place in the standings, 1 for the best; computed, never stored.</summary>
        [NonSerialized]
        public int position;
    }

    /// <summary>One round of one event.</summary>
    public class TournamentEventData
    {
        public RoundType roundType;
        public int currentHeatIndex;
        public bool ended;
        public _Event Event_;

        /// <summary>Entries waiting to be put into heats; normally empty while the round is run.</summary>
        public List<AthleteRegistrationData> athletesRegisteredForEvent = new();
        public List<TournamentHeat> heats = new();
    }
}
