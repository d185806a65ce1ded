using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

/// <summary>
/// A race root with its marshal and lane manager, and teams made by hand. Teams stay switched off
/// so the team set-up does not spawn runners of its own; their athletes are registered directly.
/// </summary>
internal sealed class TrackFixture
{
    public TrackFixture(Discipline discipline)
    {
        Engine = new GameEngine(seed: 7);
        _ = Engine.Enter(); // stays entered on this thread for the fixture's life
        Root = new GameObject("ROOT").AddComponent<ROOT>();
        Root.Event_ = new _Event(Gender.Men, discipline);
        Marshal = new GameObject("Marshal").AddComponent<Marshal>();
        Root.marshal = Marshal;
        Lanes = new GameObject("Lane manager").AddComponent<LaneManager>();
        Root.laneManager = Lanes;
    }

    public GameEngine Engine { get; }

    public ROOT Root { get; }

    public Marshal Marshal { get; }

    public LaneManager Lanes { get; }

    public AthleteTeam Team(int lane, int legs = 1, bool player = false, Discipline? legDiscipline = null)
    {
        var go = new GameObject("Team " + lane);
        go.SetActive(false);
        var team = go.AddComponent<AthleteTeam>();
        team.Lane = lane;
        team.isPlayer = player;
        team.root = Root;
        for (int leg = 1; leg <= legs; leg++)
        {
            var runner = new GameObject($"Lane {lane} leg {leg}");
            runner.transform.SetParent(go.transform, false);
            var athlete = runner.AddComponent<Athlete>();
            athlete.team = team;
            athlete.root = Root;
            athlete.leg = leg;
            athlete.discipline = legDiscipline ?? Root.Event_.discipline;
            athlete.animate = runner.AddComponent<Animate>();
            team.Legs.Add(new Leg { athlete = athlete, athleteTransform = runner.transform, legValue = leg, animate = athlete.animate });
            Marshal.RegisterAthlete(athlete);
        }

        Root.allTeams.Add(team);
        return team;
    }

    public static Athlete Runner(AthleteTeam team, int leg = 1) => team.Legs[leg - 1].athlete!;
}
