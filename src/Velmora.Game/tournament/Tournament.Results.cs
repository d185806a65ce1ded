using Velmora.Engine;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>The mark a bad result (DQ, DNF, foul) is filed with in a track event.</summary>
    public const float BadTrackMark = 99999f;

    /// <summary>The mark a bad result is filed with in a field event.</summary>
    public const float BadFieldMark = -1f;

    /// <summary>Places in a heat that go through to the next round.</summary>
    public const int PlacesThatQualify = 2;

    /// <summary>The round after <paramref name="round"/>; a final has none (it gives itself).</summary>
    public static RoundType NextRound(RoundType round) => round switch
    {
        RoundType.Heat => RoundType.SemiFinal,
        RoundType.QuarterFinal => RoundType.SemiFinal,
        RoundType.SemiFinal => RoundType.Final,
        _ => RoundType.Final,
    };

    /// <summary>Places in the next round given by time once a round is over.</summary>
    public static int SpotsByTime(RoundType round) => round switch
    {
        RoundType.Heat => 6,
        RoundType.SemiFinal => 2,
        _ => 0,
    };

    /// <summary>
    /// Files one result of the current heat: qualifies the entry by place outside finals, scores for
    /// <paramref name="teamId"/> in a final, and ends the heat with its last result. A second result
    /// for the same entry is ignored.
    /// </summary>
    public void OnAthleteFinshedCurrentDiscipline(Result result, AthleteRegistrationData athleteRegistration, int teamId)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(athleteRegistration);
        var heat = currentHeat;
        var round = currentEvent;
        if (heat.results.Exists(r => r.registrationID == athleteRegistration.eventRegistrationID))
        {
            Log.Info(athleteRegistration.eventRegistrationID + " Exists");
            return;
        }
        bool field = round.Event_.isFieldEvent;
        if (result.isBadResult)
        {
            result.Mark = field ? BadFieldMark : BadTrackMark;
        }
        var filed = new TournamentHeat.TournamentHeatResult
        {
            result = result,
            registrationID = athleteRegistration.eventRegistrationID,
            Team_ID = athleteRegistration.Team_ID,
            TeamName = athleteRegistration.TeamName,
            athleteRegistrationData = athleteRegistration,
        };
        heat.results.Add(filed);
        heat.finishedCount++;
        // Equal marks: the one filed first stays ahead.
        heat.results = OrderByMark(heat.results, field);
        int place = heat.results.IndexOf(filed) + 1;
        if (!result.isBadResult)
        {
            if (round.roundType == RoundType.Final)
            {
                AddPoints(teamId, place);
            }
            else if (place <= PlacesThatQualify)
            {
                if (result.resultType == ResultType.regular)
                {
                    result.resultType = ResultType.Q;
                }
                AdvanceToNextRound(athleteRegistration, round.Event_.discipline, round.Event_.gender, NextRound(round.roundType), ResultType.Q, result.Mark);
            }
        }
        if (heat.finishedCount >= heat.athletes.Count && !heat.ended)
        {
            heat.ended = true;
            OnHeatFinished();
        }
    }

    /// <summary>
    /// Results best first: times ascending; in a field event (which no shipped tournament holds) the
    /// longest first. Bad results always come last. Equal marks keep their order.
    /// </summary>
    public static List<TournamentHeat.TournamentHeatResult> OrderByMark(List<TournamentHeat.TournamentHeatResult> results, bool field) =>
        field
            ? results.OrderBy(r => r.result.isBadResult).ThenByDescending(r => r.result.Mark).ToList()
            : results.OrderBy(r => r.result.Mark).ToList();

    /// <summary>Puts an entry into a later round with how and with which mark it qualified.</summary>
    public void AdvanceToNextRound(AthleteRegistrationData athleteRegistration, Discipline discipline, Gender gender, RoundType roundType, ResultType resultType, float qualifyingMark)
    {
        ArgumentNullException.ThrowIfNull(athleteRegistration);
        var ev = new _Event(gender, discipline);
        var next = data.roundAdvancements.Find(r => r.Event_ == ev && r.roundType == roundType);
        if (next == null)
        {
            next = new TournamentEventData { Event_ = ev, roundType = roundType };
            data.roundAdvancements.Add(next);
        }
        athleteRegistration.addQualificationType(roundType, resultType is ResultType.Q or ResultType.q ? resultType : ResultType.q);
        athleteRegistration.qualifyingMark = qualifyingMark;
        if (!next.athletesRegisteredForEvent.Exists(e => e.eventRegistrationID == athleteRegistration.eventRegistrationID))
        {
            next.athletesRegisteredForEvent.Add(athleteRegistration);
        }
        int at = data.tournamentEvents.FindIndex(r => r.Event_ == ev && r.roundType == roundType);
        if (at < 0)
        {
            Log.Error("The tournament holds no " + roundType + " of " + gender + " " + discipline + "; entry " + athleteRegistration.eventRegistrationID + " has nowhere to go");
            return;
        }
        data.tournamentEvents[at] = next;
    }

    /// <summary>A heat is over: the player chooses again for the next heat, the round ends with its last heat, the tournament is stored.</summary>
    public void OnHeatFinished()
    {
        selectedAthlete = false;
        var round = currentEvent;
        if (round.currentHeatIndex >= round.heats.Count - 1)
        {
            round.ended = true;
            OnEventRoundEnded();
        }
        HeatFinish_Event?.Invoke();
        Save();
    }

    /// <summary>A round is over: a final may end the tournament; otherwise the best times fill the next round, which is lined up.</summary>
    public void OnEventRoundEnded()
    {
        var round = currentEvent;
        if (round.roundType == RoundType.Final)
        {
            CheckIfEndOfTournament();
            return;
        }
        var nextType = NextRound(round.roundType);
        var ev = round.Event_;
        var next = data.roundAdvancements.Find(r => r.Event_ == ev && r.roundType == nextType);
        next?.heats.Clear();
        int spots = SpotsByTime(round.roundType);
        var through = new HashSet<int>(next?.athletesRegisteredForEvent.Select(e => e.eventRegistrationID) ?? []);
        var candidates = round.heats.SelectMany(h => h.results)
            .Where(r => !r.result.isBadResult && !through.Contains(r.registrationID))
            .ToList();
        candidates = OrderByMark(candidates, ev.isFieldEvent);
        var entries = getAtheletesRegisteredForEvent(round);
        for (int c = 0; c < spots; c++)
        {
            if (candidates.Count < c + 1)
            {
                Log.Error("Not enough athletes for next best spots error");
                break;
            }
            var best = candidates[c];
            var entry = entries.Find(e => e.eventRegistrationID == best.registrationID) ?? best.athleteRegistrationData;
            if (best.result.resultType == ResultType.regular)
            {
                best.result.resultType = ResultType.q;
            }
            AdvanceToNextRound(entry, ev.discipline, ev.gender, nextType, ResultType.q, best.result.Mark);
        }
        next = data.roundAdvancements.Find(r => r.Event_ == ev && r.roundType == nextType);
        if (next != null && data.tournamentEvents.Contains(next))
        {
            next.heats.Clear();
            SortLinups(next);
        }
    }

    /// <summary>The entries of every heat of a round, heat by heat in line-up order.</summary>
    public List<AthleteRegistrationData> getAtheletesRegisteredForEvent(TournamentEventData tournamentEventData)
    {
        ArgumentNullException.ThrowIfNull(tournamentEventData);
        return tournamentEventData.heats.SelectMany(h => h.athletes).ToList();
    }
}
