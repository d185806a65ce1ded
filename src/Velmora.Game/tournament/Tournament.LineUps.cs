using Velmora.Engine;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>Entries in one heat.</summary>
    public const int HeatSize = 8;

    /// <summary>Lanes by position in an ordered heat: the middle lanes first, the outside ones last.</summary>
    public static readonly int[] LanePattern = [5, 6, 4, 3, 7, 2, 8, 1];

    /// <summary>Qualifiers by place fill a later-round heat up to this many; qualifiers by time take the rest.</summary>
    public const int PlaceQualifiersPerHeat = 6;

    /// <summary>Heats of every first round, seeded by strength, each team's entries kept apart where they can be.</summary>
    public void setLineUpsForHeats()
    {
        foreach (var round in data.tournamentEvents)
        {
            if (!IsFirstRound(round))
            {
                continue;
            }
            var entries = round.athletesRegisteredForEvent;
            round.heats = new List<TournamentHeat>();
            if (entries.Count == 0)
            {
                continue;
            }
            funcs.Randomise(entries);
            var heats = NewHeats(entries.Count);
            // Strongest first; entries of equal strength keep the shuffled order.
            var ordered = entries.OrderByDescending(e => e.ContenderChance).ToList();
            entries.Clear();
            entries.AddRange(ordered);
            var seeds = entries.GetRange(0, heats.Count);
            entries.RemoveRange(0, heats.Count);
            funcs.Randomise(seeds);
            for (int h = 0; h < heats.Count; h++)
            {
                var heat = heats[h];
                heat.athletes.Add(seeds[h]);
                FillHeat(heat, entries, HeatSize, entries);
            }
            PlaceLeftOvers(heats, entries, []);
            foreach (var heat in heats)
            {
                funcs.Randomise(heat.athletes);
                for (int i = 0; i < heat.athletes.Count && i < LanePattern.Length; i++)
                {
                    heat.athletes[i].Lane = LanePattern[i];
                }
                SortByLane(heat);
            }
            round.heats = heats;
            fastestAthletes2 = seeds;
        }
    }

    /// <summary>
    /// Heats of a later round from its qualifiers: place qualifiers seeded by their marks into the
    /// middle lanes, time qualifiers into lanes 8 and 1; a final is one heat of everybody. The
    /// heats run in a shuffled order.
    /// </summary>
    public void SortLinups(TournamentEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var round = eventData.roundType;
        var entries = eventData.athletesRegisteredForEvent;
        var byPlace = entries.Where(e => e.getQualificationType(round) == ResultType.Q).OrderBy(e => e.qualifyingMark).ToList();
        var byTime = entries.Where(e => e.getQualificationType(round) == ResultType.q).OrderBy(e => e.qualifyingMark).ToList();
        if (round == RoundType.Final)
        {
            var final = new TournamentHeat();
            final.athletes.AddRange(entries.OrderBy(e => e.qualifyingMark));
            entries.Clear();
            eventData.heats = [final];
            LaneLaterRoundHeat(final, round);
            return;
        }
        eventData.heats = new List<TournamentHeat>();
        if (entries.Count == 0)
        {
            return;
        }
        funcs.Randomise(entries);
        var heats = NewHeats(entries.Count);
        var seeds = byPlace.Take(heats.Count).ToList();
        foreach (var seed in seeds)
        {
            byPlace.Remove(seed);
            entries.Remove(seed);
        }
        funcs.Randomise(seeds);
        for (int h = 0; h < heats.Count; h++)
        {
            var heat = heats[h];
            if (h < seeds.Count)
            {
                heat.athletes.Add(seeds[h]);
            }
            FillHeat(heat, byPlace, PlaceQualifiersPerHeat, entries);
            FillHeat(heat, byTime, HeatSize, entries);
        }
        PlaceLeftOvers(heats, entries, [byPlace, byTime]);
        heats.RemoveAll(h => h.athletes.Count == 0);
        foreach (var heat in heats)
        {
            LaneLaterRoundHeat(heat, round);
        }
        funcs.Randomise(heats);
        eventData.heats = heats;
    }

    /// <summary>The lane check: any heat whose lanes are not distinct numbers from 1 to 8 is laned again by mark.</summary>
    public void CheckLaneAssignments(TournamentHeat tournamentHeat)
    {
        ArgumentNullException.ThrowIfNull(tournamentHeat);
        try
        {
            Log.Info("Checking lanes");
            var seen = new HashSet<int>();
            bool faulty = false;
            foreach (var entry in tournamentHeat.athletes)
            {
                if (entry.Lane < 1 || entry.Lane > HeatSize || !seen.Add(entry.Lane))
                {
                    faulty = true;
                    break;
                }
            }
            if (faulty)
            {
                Log.Error("Faulty lanes ");
                var ordered = tournamentHeat.athletes.OrderBy(e => e.qualifyingMark).ToList();
                for (int i = 0; i < ordered.Count && i < LanePattern.Length; i++)
                {
                    ordered[i].Lane = LanePattern[i];
                }
                tournamentHeat.athletes = ordered;
            }
            SortByLane(tournamentHeat);
        }
        catch (Exception ex)
        {
            Log.Error("Lane Assignment Check Error - " + ex.Message);
        }
    }

    private static List<TournamentHeat> NewHeats(int entries)
    {
        int count = (entries + HeatSize - 1) / HeatSize;
        var heats = new List<TournamentHeat>(count);
        for (int i = 0; i < count; i++)
        {
            heats.Add(new TournamentHeat());
        }
        return heats;
    }

    /// <summary>Moves entries of <paramref name="from"/>, best first, into the heat while their team has none there, up to <paramref name="upTo"/>.</summary>
    private static void FillHeat(TournamentHeat heat, List<AthleteRegistrationData> from, int upTo, List<AthleteRegistrationData> entries)
    {
        for (int i = 0; i < from.Count && heat.athletes.Count < upTo;)
        {
            var candidate = from[i];
            if (heat.athletes.Exists(a => a.Team_ID == candidate.Team_ID))
            {
                i++;
                continue;
            }
            heat.athletes.Add(candidate);
            from.RemoveAt(i);
            if (!ReferenceEquals(from, entries))
            {
                entries.Remove(candidate);
            }
        }
    }

    /// <summary>
    /// Entries whose team already ran in every heat they could fill: each takes the place of an entry
    /// of the first heat without its team, and that entry moves to the end of the last heat. An
    /// entry that finds no such place does not run in this round.
    /// </summary>
    private static void PlaceLeftOvers(List<TournamentHeat> heats, List<AthleteRegistrationData> entries, List<AthleteRegistrationData>[] alsoIn)
    {
        if (heats.Count == 0)
        {
            return;
        }
        var last = heats[^1];
        foreach (var leftOver in entries.ToArray())
        {
            var heat = heats.Find(h => !h.athletes.Exists(a => a.Team_ID == leftOver.Team_ID));
            if (heat == null)
            {
                continue;
            }
            int swap = -1;
            for (int i = 1; i < heat.athletes.Count; i++)
            {
                int team = heat.athletes[i].Team_ID;
                if (!last.athletes.Exists(a => a.Team_ID == team))
                {
                    swap = i;
                    break;
                }
            }
            if (swap < 0)
            {
                continue;
            }
            var moved = heat.athletes[swap];
            heat.athletes[swap] = leftOver;
            last.athletes.Add(moved);
            entries.Remove(leftOver);
            foreach (var list in alsoIn)
            {
                list.Remove(leftOver);
            }
        }
    }

    /// <summary>A later-round heat by mark: place qualifiers take the middle lanes, time qualifiers lanes 8 and 1.</summary>
    private void LaneLaterRoundHeat(TournamentHeat heat, RoundType round)
    {
        heat.athletes = heat.athletes.OrderBy(e => e.qualifyingMark).ToList();
        int place = 0;
        int time = 0;
        foreach (var entry in heat.athletes)
        {
            var type = entry.getQualificationType(round);
            if (type == ResultType.Q && place < PlaceQualifiersPerHeat)
            {
                entry.Lane = LanePattern[place++];
            }
            else if (type == ResultType.q && time < 2)
            {
                entry.Lane = LanePattern[PlaceQualifiersPerHeat + time++];
            }
        }
        SortByLane(heat);
        CheckLaneAssignments(heat);
    }

    private static void SortByLane(TournamentHeat heat) => heat.athletes = heat.athletes.OrderBy(e => e.Lane).ToList();
}
