using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The race official who keeps the register of athletes, the results, and the false-start and DQ/DNF verdicts.</summary>
public sealed class Marshal : Component
{
    public delegate void FalseStartAction(AthleteTeam team);

    public List<Result> results = new();
    public List<Component> relayZones = new();
    public List<Athlete> allAthletes = new();
    public List<AthleteTeam> disqualifiedTeams = new();
    public List<AthleteTeam> dnfTeams = new();
    public AthleteTeam? falseStartedTeam;

    public event FalseStartAction? falseStart_Event;

    [Needs]
    public ROOT? root;

    public void RegisterAthlete(Athlete athlete)
    {
        if (athlete != null && !allAthletes.Contains(athlete))
        {
            allAthletes.Add(athlete);
        }
    }

    public void RemoveAthlete(Athlete athlete) => allAthletes.Remove(athlete);

    /// <summary>The registered athlete whose scene object is the given one (trigger volumes use it).</summary>
    public Athlete? GetAthlete(object obj)
    {
        foreach (var a in allAthletes)
        {
            if (ReferenceEquals(a.GameObject, obj) || ReferenceEquals(a, obj) || ReferenceEquals(a.Transform, obj))
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>
    /// Every team that false-starts is disqualified; only the first false start of a race is
    /// recorded and announced.
    /// </summary>
    public void FalseStart(AthleteTeam team)
    {
        if (falseStartedTeam != null)
        {
            DisqualifyTeam(team);
            return;
        }
        falseStartedTeam = team;
        DisqualifyTeam(team);
        falseStart_Event?.Invoke(team);
    }

    public void DisqualifyTeam(AthleteTeam team)
    {
        if (!disqualifiedTeams.Contains(team))
        {
            disqualifiedTeams.Add(team);
        }
    }

    public void DnfTeam(AthleteTeam team)
    {
        if (dnfTeams.Contains(team))
        {
            return;
        }
        dnfTeams.Add(team);
        var ev = root?.Event_ ?? default;
        var r = new Result
        {
            discipline = ev.discipline,
            gender = ev.gender,
            // A tournament files the registration; the server's room race files the player's room ID.
            ID = root != null && root.isTournament ? team.eventRegistrationID : root != null && root.isServer ? team.Id : 0,
            Name = ev.type == _EventType.Relay ? team.TeamName : (team.CurrentLeg?.athlete?.data?.FullName ?? string.Empty),
            resultType = ResultType.DNF,
            isPlayer = team.isPlayer,
        };
        if (!ev.isFieldEvent)
        {
            r.ReactionTime = team.reactionTime;
        }
        r.Mark = ev.isFieldEvent ? -1f : float.MaxValue;
        results.Add(r);
    }

    /// <summary>
    /// DQ when the team was disqualified (its own false start, an exchange outside the zone); DNF when
    /// it did not finish. Teams that started cleanly keep their result after someone else's false start.
    /// </summary>
    public bool CheckIFBadResultStatus(AthleteTeam team, out ResultType type)
    {
        if (disqualifiedTeams.Contains(team))
        {
            type = ResultType.DQ;
            return true;
        }
        if (dnfTeams.Contains(team))
        {
            type = ResultType.DNF;
            return true;
        }
        type = ResultType.regular;
        return false;
    }
}
