/*
 * Checks how BotLaneAssigner hands entries to prepared computer teams and switches those teams on.
 * Scene builds eight inactive teams and the assigner, and the assigning happens in the engine tick
 * that follows, so lanes, drawn teams and the tournament must be in place before it. Without a
 * tournament the teams take their data from BotCentralStuff; with one they take it from the
 * current heat, leaving out the player's entry.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Bots;

public class BotLaneAssignerTests
{
    /// <summary>A 100 m race root without a player or lanes of its own, for the computer teams made by hand.</summary>
    private static HeadlessRace Race(int seed) =>
        HeadlessRace.Create(Discipline._100m, new RaceOptions { Track = false, Lanes = 0, PlayerLane = -1, Tappers = false, Seed = seed });

    /// <summary>Eight computer team objects under the race root, all switched off, and the assigner.</summary>
    private static (BotLaneAssigner assigner, List<AthleteTeam> teams) Scene(HeadlessRace race)
    {
        var teams = new List<AthleteTeam>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Bot team " + i);
            go.Transform.SetParent(race.root.Transform, false);
            // Switched off before the components are added, so a team found active after the tick
            // was switched on by the assigner.
            go.SetActive(false);
            var team = go.AddComponent<AthleteTeam>();
            team.Lane = 1;
            go.AddComponent<InputProcessor>();
            go.AddComponent<Bot>();
            teams.Add(team);
        }
        var assigner = new GameObject("Assigner").AddComponent<BotLaneAssigner>();
        // Set after AddComponent, which works because the list is not needed until the tick.
        assigner.botTeams = teams;
        return (assigner, teams);
    }

    [Fact]
    public void Outside_tournaments_every_computer_team_is_switched_on()
    {
        using var race = Race(1);
        // Eight teams are asked for, one for each team object, as the default draw gives seven.
        BotCentralStuff.Ensure().SetBotDatas(new _Event(Gender.Men, Discipline._100m), 8);
        var (_, teams) = Scene(race);
        for (int i = 0; i < 8; i++)
        {
            teams[i].Lane = i + 1;
        }
        race.engine.Tick(0.02f);
        Assert.All(teams, t => Assert.True(t.GameObject.ActiveSelf));
        // Compares in list order: drawn team i must end up on team object i.
        Assert.Equal(BotCentralStuff.Instance!.botDatas.Select(b => b.teamData.TeamName), teams.Select(t => t.TeamName));
    }

    [Fact]
    public void In_a_heat_the_computer_entries_take_their_lanes_and_the_players_own_entry_is_left_to_the_player()
    {
        using var race = Race(2);
        var tournamentObject = new GameObject("Tournament");
        var tournament = tournamentObject.AddComponent<Tournament>();
        var heat = new Tournament.TournamentHeat();
        // Index 2 has the invalid lane 0 and index 3 is the player, so the heat covers both
        // special cases.
        int[] lanes = [3, 5, 0, 7, 2];
        for (int i = 0; i < lanes.Length; i++)
        {
            heat.athletes.Add(new Tournament.AthleteRegistrationData
            {
                Lane = lanes[i],
                eventRegistrationID = 40 + i,
                Team_ID = i,
                TeamName = "Team " + i,
                isPlayer = i == 3,
                loadout = [new AthleteData { gender = Gender.Men, ContenderChance = 0.7f }],
            });
        }
        // Index 0 points at the event added next, whose single heat is the current one.
        tournament.data.currentDiscipline_Index = 0;
        tournament.data.tournamentEvents.Add(new Tournament.TournamentEventData { Event_ = new _Event(Gender.Men, Discipline._100m), heats = [heat] });
        tournament.selectedAthlete = true;
        tournament.playerSelectedAthlete = heat.athletes[3];
        var logged = new List<string>();
        void Capture(string engine, LogLevel level, string line)
        {
            // The lock lets log lines arrive from more than one thread without damaging the list.
            lock (logged)
            {
                logged.Add(line);
            }
        }

        var (assigner, teams) = Scene(race);
        LogSink.Line += Capture;
        try
        {
            race.engine.Tick(0.02f);
        }
        finally
        {
            // The sink is static, so a handler left attached would go on collecting lines from
            // other tests.
            LogSink.Line -= Capture;
        }

        Assert.Equal(4, teams.Count(t => t.GameObject.ActiveSelf));
        // Lane 7 is missing because it is the player's, and the entry with lane 0 ends up in lane
        // 1 after the logged warning. The later entries move up, so entry 44 sits on the fourth
        // team object.
        Assert.Equal([3, 5, 1, 2], teams.Take(4).Select(t => t.Lane));
        Assert.Equal([40, 41, 42, 44], teams.Take(4).Select(t => t.eventRegistrationID));
        Assert.All(teams.Skip(4), t => Assert.False(t.GameObject.ActiveSelf));
        Assert.Contains("Lane less than 1", logged);
        Assert.True(assigner.isTournament);
        Assert.Equal(4, assigner.datas.Count);
    }
}
