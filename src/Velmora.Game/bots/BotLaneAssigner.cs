using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Puts the computer teams of a tournament heat into the lanes of the heat's line-up and switches
/// them on (each team's bot then finds its registration by lane). Outside tournaments it switches
/// every computer team on. Acts once, on its first frame.
/// </summary>
public sealed class BotLaneAssigner : Component
{
    public bool isTournament;
    public Tournament? tournament;
    public List<Tournament.AthleteRegistrationData> datas = new();

    /// <summary>The computer team objects of the scene, switched off until assigned.</summary>
    public List<AthleteTeam> botTeams = new();

    protected override void Start()
    {
        tournament = Tournament.Instance;
        isTournament = tournament != null;
        if (tournament == null)
        {
            foreach (var team in botTeams)
            {
                team.GameObject.SetActive(true);
            }
            return;
        }

        datas = new List<Tournament.AthleteRegistrationData>(tournament.currentHeat.athletes);
        if (tournament.selectedAthlete && tournament.playerSelectedAthlete != null)
        {
            int playerEntry = tournament.playerSelectedAthlete.eventRegistrationID;
            datas.RemoveAll(d => d.eventRegistrationID == playerEntry);
        }
        for (int i = 0; i < datas.Count; i++)
        {
            if (datas[i].Lane <= 0)
            {
                Log.Info("Lane less than 1");
                datas[i].Lane = 1;
            }
            if (i >= botTeams.Count)
            {
                Log.Error("The heat has more computer entries than the race has computer teams; entry " + datas[i].eventRegistrationID + " is left out");
                continue;
            }
            botTeams[i].Lane = datas[i].Lane;
            botTeams[i].GameObject.SetActive(true);
        }
    }
}
