/*
 * Checks how a tournament passes entries from round to round: two per heat by place (Q) while
 * results come in, the best remaining times (q) when the round ends, and the cut that TrimEvents
 * makes in over-full rounds. Event lays out the rounds in a TournamentWorld, the tests build heats
 * by hand and file marks through world.File, and Next fetches the round to inspect. Filing goes to
 * the current heat of the current round, so a test that moves on must first set currentHeatIndex
 * or currentDiscipline_Index itself. The world enters its engine when it is made, so it has to be
 * disposed at the end of the test.
 */
namespace Velmora.Game.Tests.Tournaments;

public class QualificationTests
{
    /// <summary>A heat round of the men's 100 m with its semi-final and final laid out behind it.</summary>
    private static (TournamentWorld world, Tournament.TournamentEventData heats) Event(int seed)
    {
        var world = new TournamentWorld(seed);
        world.Teams(40);
        var heats = world.Round(RoundType.Heat);
        // The later rounds are added with current: false, so the index stays on the heats and
        // results are filed there.
        world.Round(RoundType.SemiFinal, current: false);
        world.Round(RoundType.Final, current: false);
        return (world, heats);
    }

    /// <summary>
    /// Single throws when there is no round of the type or more than one, so this only suits a
    /// world that holds the type once.
    /// </summary>
    private static Tournament.TournamentEventData Next(TournamentWorld world, RoundType type) =>
        world.Data.tournamentEvents.Single(r => r.roundType == type);

    [Fact]
    public void The_first_two_of_a_heat_go_through_by_place_at_once_and_the_heat_ends_with_its_last_result()
    {
        var (world, round) = Event(1);
        using var _ = world;
        var entries = Enumerable.Range(0, 8).Select(i => world.Entry(i + 1)).ToArray();
        var heat = world.Heat(round, entries);
        // This second heat is never run. It keeps the round open when the first heat ends, so no
        // entry goes through by time before the count of two is checked below.
        world.Heat(round, world.Entry(20));
        int heatEnds = 0;
        world.Tournament.HeatFinish_Event += () => heatEnds++;

        world.File(entries[0], 10.1f);
        world.File(entries[1], 10.2f);
        var semi = Next(world, RoundType.SemiFinal);
        Assert.Equal(new[] { 10.1f, 10.2f }, semi.athletesRegisteredForEvent.Select(e => e.qualifyingMark));
        // Two entries went through, but the semi-final is noted as an advancement only once.
        Assert.Same(semi, world.Data.roundAdvancements.Single());
        for (int i = 2; i < 7; i++)
        {
            world.File(entries[i], 10.2f + i * 0.1f);
        }
        Assert.False(heat.ended);
        world.File(entries[7], 11.5f);

        Assert.True(heat.ended);
        Assert.Equal(1, heatEnds);
        Assert.Equal(2, semi.athletesRegisteredForEvent.Count);
        Assert.All(entries.Take(2), e => Assert.Equal(ResultType.Q, e.getQualificationType(RoundType.SemiFinal)));
        Assert.True(world.Store.CheckIfTournamentIsActive(world.Data.tournamentName), "the tournament is stored when a heat ends");
    }

    /// <summary>
    /// Places are judged as results arrive and a Q is never taken back. 10.3 and 10.4 qualify at
    /// once, then 10.0 takes first place and pushes 10.4 down to third, which leaves three Q in a
    /// heat that sends two by place. 10.5 comes fourth and gets none.
    /// </summary>
    [Fact]
    public void A_late_better_mark_takes_first_place_and_qualifies_while_the_earlier_two_keep_theirs()
    {
        var (world, round) = Event(2);
        using var _ = world;
        var e = Enumerable.Range(0, 4).Select(i => world.Entry(i + 1)).ToArray();
        var heat = world.Heat(round, e);
        world.File(e[0], 10.3f);
        world.File(e[1], 10.4f);
        world.File(e[2], 10.0f);
        world.File(e[3], 10.5f);

        Assert.Equal(3, heat.results.Count(r => r.result.resultType == ResultType.Q));
        Assert.Equal(new[] { e[2].eventRegistrationID, e[0].eventRegistrationID, e[1].eventRegistrationID, e[3].eventRegistrationID }, heat.results.Select(r => r.registrationID));
    }

    /// <summary>
    /// The bad result is filed with 9.5, the best mark of the heat, and filing replaces that mark
    /// with BadTrackMark. This is the only heat, so the third result also ends the round; the entry
    /// must then stay out by time too, and its qualification type remains regular.
    /// </summary>
    [Theory]
    [InlineData(ResultType.DQ)]
    [InlineData(ResultType.DNF)]
    public void A_bad_result_never_qualifies_even_when_filed_first(ResultType bad)
    {
        var (world, round) = Event(3);
        using var _ = world;
        var e = Enumerable.Range(0, 3).Select(i => world.Entry(i + 1)).ToArray();
        world.Heat(round, e);
        var r = world.File(e[0], 9.5f, bad);
        Assert.Equal(Tournament.BadTrackMark, r.Mark);
        world.File(e[1], 10.5f);
        world.File(e[2], 10.6f);

        var semi = Next(world, RoundType.SemiFinal);
        Assert.DoesNotContain(semi.athletesRegisteredForEvent, a => a.eventRegistrationID == e[0].eventRegistrationID);
        Assert.Equal(ResultType.regular, e[0].getQualificationType(RoundType.SemiFinal));
    }

    [Fact]
    public void A_second_result_for_an_entry_is_ignored()
    {
        var (world, round) = Event(4);
        using var _ = world;
        var e = Enumerable.Range(0, 2).Select(i => world.Entry(i + 1)).ToArray();
        // With two entries the heat is still open after the first result, so the repeat is turned
        // down for its entry's ID and not because the heat is over.
        var heat = world.Heat(round, e);
        world.File(e[0], 10.5f);
        world.File(e[0], 9.0f);
        Assert.Equal(1, heat.finishedCount);
        Assert.Equal(10.5f, heat.results.Single().result.Mark);
        Assert.Contains(e[0].eventRegistrationID + " Exists", world.Log);
    }

    /// <summary>
    /// When the only heat ends, the round ends too and the semi-final's heats are drawn. Five
    /// entries split into 2 Q and 3 q, fewer than the time spots on offer, so the shortage is
    /// logged and the round still goes on with one heat of five.
    /// </summary>
    [Fact]
    public void A_round_of_one_heat_of_five_sends_two_by_place_and_three_by_time_and_reports_the_empty_spots()
    {
        var (world, round) = Event(5);
        using var _ = world;
        var e = Enumerable.Range(0, 5).Select(i => world.Entry(i + 1)).ToArray();
        world.Heat(round, e);
        for (int i = 0; i < 5; i++)
        {
            world.File(e[i], 10f + i * 0.1f);
        }

        var semi = Next(world, RoundType.SemiFinal);
        Assert.Equal(2, CountInHeats(semi, RoundType.SemiFinal, ResultType.Q));
        Assert.Equal(3, CountInHeats(semi, RoundType.SemiFinal, ResultType.q));
        Assert.Contains("Not enough athletes for next best spots error", world.Log);
        Assert.True(round.ended);
        Assert.Equal(5, Assert.Single(semi.heats).athletes.Count);
    }

    [Fact]
    public void Equal_marks_at_the_last_time_spot_go_to_the_result_filed_first()
    {
        var (world, round) = Event(6);
        using var _ = world;
        // Two semi-finals of three: 4 by place, then the 2 best times of the rest; two share the second.
        var a = Enumerable.Range(0, 3).Select(i => world.Entry(i + 1)).ToArray();
        var b = Enumerable.Range(0, 3).Select(i => world.Entry(i + 11)).ToArray();
        // Event already made a semi-final, so there are two now and Next would throw for that
        // type; the test keeps hold of this one directly.
        var semis = world.Round(RoundType.SemiFinal);
        world.Data.tournamentEvents.Remove(round);
        // Removing the heats shifts the later rounds down by one, from index 3 to 2 for this one,
        // so the current index has to be looked up again.
        world.Data.currentDiscipline_Index = world.Data.tournamentEvents.IndexOf(semis);
        world.Heat(semis, a);
        world.Heat(semis, b);
        world.File(a[0], 10.0f);
        world.File(a[1], 10.1f);
        world.File(a[2], 10.4f);
        semis.currentHeatIndex = 1;
        world.File(b[0], 10.0f);
        world.File(b[1], 10.1f);
        world.File(b[2], 10.4f);

        // The filter on heats picks the final that was really drawn. It holds two by place from
        // each semi-final plus both thirds at 10.4, which fill the two time spots: six entries in
        // all.
        var final = world.Data.tournamentEvents.Single(r => r.roundType == RoundType.Final && r.heats.Count > 0);
        var ids = final.heats.Single().athletes.Select(x => x.eventRegistrationID).ToHashSet();
        Assert.Equal(6, ids.Count);
        Assert.Contains(a[2].eventRegistrationID, ids);
        Assert.Contains(b[2].eventRegistrationID, ids);
    }

    [Fact]
    public void Nine_full_heats_give_three_semi_finals_of_eight_and_those_a_final_of_eight()
    {
        var (world, round) = Event(7);
        using var _ = world;
        var t = world.Tournament;
        var marks = new Velmora.Engine.RandomSource(70);
        for (int h = 0; h < 9; h++)
        {
            // The 72 entries run through teams 1 to 36 twice. A team's two entries lie 36 apart,
            // more than a heat of eight, so they never meet in one heat.
            world.Heat(round, Enumerable.Range(0, 8).Select(i => world.Entry(1 + (h * 8 + i) % 36)).ToArray());
        }
        SettleRound(world, round, marks);
        var semi = Next(world, RoundType.SemiFinal);
        // Nine heats send 9 x 2 = 18 by place and 6 by time, which makes 24, or three heats of
        // eight. The three semi-finals then send 3 x 2 = 6 by place and 2 by time, a final of
        // eight.
        Assert.Equal(new[] { 8, 8, 8 }, semi.heats.Select(x => x.athletes.Count));
        Assert.Equal(18, CountInHeats(semi, RoundType.SemiFinal, ResultType.Q));
        Assert.Equal(6, CountInHeats(semi, RoundType.SemiFinal, ResultType.q));

        t.data.currentDiscipline_Index = t.data.tournamentEvents.IndexOf(semi);
        SettleRound(world, semi, marks);
        var final = Next(world, RoundType.Final);
        var finalHeat = Assert.Single(final.heats);
        Assert.Equal(8, finalHeat.athletes.Count);
        Assert.Equal(6, CountInHeats(final, RoundType.Final, ResultType.Q));
        Assert.Equal(2, CountInHeats(final, RoundType.Final, ResultType.q));
        Assert.Equal(Enumerable.Range(1, 8), finalHeat.athletes.Select(a => a.Lane));
    }

    /// <summary>
    /// The type is the round qualified for, not the one run in, so it is asked with the type of the
    /// round whose drawn heats are counted.
    /// </summary>
    private static int CountInHeats(Tournament.TournamentEventData round, RoundType type, ResultType q) =>
        round.heats.Sum(h => h.athletes.Count(a => a.getQualificationType(type) == q));

    private static void SettleRound(TournamentWorld world, Tournament.TournamentEventData round, Velmora.Engine.RandomSource marks)
    {
        for (int h = 0; h < round.heats.Count; h++)
        {
            // The order matters for the counts: a better mark filed late would add a third Q to
            // its heat, and the exact totals of Q and q would no longer hold.
            round.currentHeatIndex = h;
            // Results arrive in finishing order, as a race (or a settled heat) files them.
            var finish = round.heats[h].athletes.Select(e => (e, mark: marks.Range(10f, 11f))).OrderBy(p => p.mark).ToArray();
            foreach (var (entry, mark) in finish)
            {
                world.File(entry, mark);
            }
        }
        Assert.True(round.ended);
    }

    /// <summary>
    /// The player has strength 0 and would be the first to go on strength alone. With the player
    /// inside the cap of 72, 71 of the 90 others stay, those from 0.20 to 0.90, so the weakest lies
    /// above 0.185.
    /// </summary>
    [Fact]
    public void An_over_full_event_keeps_its_strongest_72_and_always_the_players_entry()
    {
        using var world = new TournamentWorld(8);
        var round = world.Round(RoundType.Heat);
        var player = world.Entry(0, strength: 0f, player: true);
        round.athletesRegisteredForEvent.Add(player);
        for (int i = 0; i < 90; i++)
        {
            round.athletesRegisteredForEvent.Add(world.Entry(1 + i / 3, strength: 0.01f * (i + 1)));
        }
        // This round is not the current one, which shows that the trim reaches other rounds as
        // well.
        var relay = world.Round(RoundType.SemiFinal, Discipline._4x100m, current: false);
        for (int i = 0; i < 30; i++)
        {
            relay.athletesRegisteredForEvent.Add(world.Entry(1 + i, strength: 0.02f * (i + 1)));
        }
        world.Tournament.TrimEvents();

        Assert.Equal(Tournament.IndividualCap, round.athletesRegisteredForEvent.Count);
        Assert.Contains(player, round.athletesRegisteredForEvent);
        Assert.True(round.athletesRegisteredForEvent.Where(e => !e.isPlayer).Min(e => e.ContenderChance) > 0.185f);
        Assert.Equal(Tournament.RelayCap, relay.athletesRegisteredForEvent.Count);
        // Strengths run from 0.02 to 0.60 in steps of 0.02. Dropping the six weakest leaves 24,
        // and the lowest of those is 7 x 0.02 = 0.14.
        Assert.Equal(0.14f, relay.athletesRegisteredForEvent.Min(e => e.ContenderChance), 4);
    }
}
