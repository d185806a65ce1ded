/*
 * Checks how registered entries become heats with lanes: the draw of a first round, the seeding of
 * a semi-final and the check that repairs faulty lanes. Each test builds a TournamentWorld, fills
 * a round or heat by hand, calls one Tournament method and reads the lanes back from the same
 * objects. Two orders must be kept apart: Tournament.LanePattern is the order in which lanes are
 * handed out, while a finished heat lists its athletes by ascending lane.
 */
namespace Velmora.Game.Tests.Tournaments;

public class LineUpTests
{
    /// <summary>A first round of the men's 100 m holding entries of the given teams (one team id per entry).</summary>
    private static (TournamentWorld world, Tournament.TournamentEventData round) FirstRound(int seed, params int[] teams)
    {
        // The world is returned undisposed and belongs to the caller, which is why the tests bind
        // it to a using variable.
        var world = new TournamentWorld(seed);
        var round = world.Round(RoundType.Heat);
        for (int i = 0; i < teams.Length; i++)
        {
            // Strength grows by 0.01 per entry, so no two entries tie: the first gets 0.10 and the
            // 48th 0.57.
            round.athletesRegisteredForEvent.Add(world.Entry(teams[i], strength: 0.1f + 0.01f * i));
        }
        return (world, round);
    }

    [Theory]
    [InlineData(17, new[] { 8, 8, 1 })]
    [InlineData(8, new[] { 8 })]
    [InlineData(6, new[] { 6 })]
    [InlineData(25, new[] { 8, 8, 8, 1 })]
    public void Entries_of_different_teams_fill_heats_of_eight_from_the_centre_lanes_out(int entries, int[] sizes)
    {
        // Every entry gets a team of its own, so the limit of one entry per team and heat cannot
        // change the sizes.
        var (world, round) = FirstRound(3, Enumerable.Range(0, entries).ToArray());
        using var _ = world;
        world.Tournament.setLineUpsForHeats();

        Assert.Equal(sizes, round.heats.Select(h => h.athletes.Count));
        Assert.Empty(round.athletesRegisteredForEvent);
        foreach (var heat in round.heats)
        {
            var lanes = heat.athletes.Select(a => a.Lane).ToArray();
            // The lanes read back are not sorted here, so this checks both which lanes were used
            // and that the heat lists them in ascending order.
            Assert.Equal(Tournament.LanePattern.Take(lanes.Length).Order(), lanes);
        }
        // Matters for 17 and 25 entries, whose last heat has one runner, who must stand in lane 5.
        // For a larger last heat the value is 5 by itself.
        Assert.Equal(5, round.heats[^1].athletes.Count == 1 ? round.heats[^1].athletes[0].Lane : 5);
    }

    [Fact]
    public void Each_heat_holds_at_most_one_entry_of_a_team_and_the_strongest_lead_the_heats()
    {
        // 16 teams of three entries: six heats, every entry placed, no team twice in a heat.
        var teams = Enumerable.Range(0, 48).Select(i => i % 16).ToArray();
        var (world, round) = FirstRound(5, teams);
        using var _ = world;
        // Has to be taken before the draw, which removes placed entries from the registration
        // list. Sorting by ID leaves out the order among the six.
        var strongest = round.athletesRegisteredForEvent.OrderByDescending(e => e.ContenderChance).Take(6).Select(e => e.eventRegistrationID).Order().ToArray();
        world.Tournament.setLineUpsForHeats();

        Assert.Equal(6, round.heats.Count);
        Assert.Equal(48, round.heats.Sum(h => h.athletes.Count));
        Assert.All(round.heats, h => Assert.Equal(h.athletes.Count, h.athletes.Select(a => a.Team_ID).Distinct().Count()));
        Assert.Equal(strongest, world.Tournament.fastestAthletes2.Select(e => e.eventRegistrationID).Order());
        // Six leaders over six heats must spread out one to a heat, which the set comparison above
        // would not show.
        Assert.All(round.heats, h => Assert.Single(h.athletes, a => world.Tournament.fastestAthletes2.Contains(a)));
    }

    [Fact]
    public void Eight_entries_of_one_team_give_one_heat_in_which_only_the_seed_runs()
    {
        var (world, round) = FirstRound(7, Enumerable.Repeat(4, 8).ToArray());
        using var _ = world;
        world.Tournament.setLineUpsForHeats();

        var heat = Assert.Single(round.heats);
        var seed = Assert.Single(heat.athletes);
        Assert.Equal(5, seed.Lane);
        // One entry is placed, and its seven teammates stay registered rather than opening heats
        // of their own.
        Assert.Equal(7, round.athletesRegisteredForEvent.Count);
    }

    [Fact]
    public void A_semi_final_puts_place_qualifiers_in_the_middle_lanes_and_time_qualifiers_in_lanes_eight_and_one()
    {
        using var world = new TournamentWorld(9);
        var semi = world.Round(RoundType.SemiFinal);
        // The marks are out of order on purpose, so lanes given by order of registration would
        // fail. By mark the entries rank 1, 3, 2, 0 and take lanes 5, 6, 4, 3; of the two time
        // qualifiers, 10.5 takes lane 8 and 10.6 lane 1.
        float[] placeMarks = [10.4f, 10.1f, 10.3f, 10.2f];
        float[] timeMarks = [10.6f, 10.5f];
        var byPlace = new List<Tournament.AthleteRegistrationData>();
        var byTime = new List<Tournament.AthleteRegistrationData>();
        for (int i = 0; i < 4; i++)
        {
            var e = world.Entry(i, mark: placeMarks[i]);
            e.addQualificationType(RoundType.SemiFinal, ResultType.Q);
            byPlace.Add(e);
            semi.athletesRegisteredForEvent.Add(e);
        }
        for (int i = 0; i < 2; i++)
        {
            // Teams 10 and 11 do not clash with teams 0 to 3, so all six entries can share one
            // heat.
            var e = world.Entry(10 + i, mark: timeMarks[i]);
            e.addQualificationType(RoundType.SemiFinal, ResultType.q);
            byTime.Add(e);
            semi.athletesRegisteredForEvent.Add(e);
        }
        world.Tournament.SortLinups(semi);

        var heat = Assert.Single(semi.heats);
        Assert.Equal(new[] { 5, 6, 4, 3 }, byPlace.OrderBy(e => e.qualifyingMark).Select(e => e.Lane));
        Assert.Equal(new[] { 8, 1 }, byTime.OrderBy(e => e.qualifyingMark).Select(e => e.Lane));
        Assert.Equal(heat.athletes.Select(a => a.Lane).Order(), heat.athletes.Select(a => a.Lane));
    }

    /// <summary>
    /// The faulty cases are a lane used twice (4), a lane below the range (0) and one above it (9).
    /// Lanes 7, 5, 6, 4 are distinct and within 1 to 8, so they count as sound although they do not
    /// follow the marks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 4, 4, 2 }, true)]
    [InlineData(new[] { 0, 5, 6, 4 }, true)]
    [InlineData(new[] { 5, 6, 9, 4 }, true)]
    [InlineData(new[] { 7, 5, 6, 4 }, false)]
    public void The_lane_check_relanes_a_faulty_heat_by_mark_and_leaves_a_sound_one_alone(int[] lanes, bool faulty)
    {
        using var world = new TournamentWorld(11);
        var round = world.Round(RoundType.SemiFinal);
        float[] marks = [10.4f, 10.1f, 10.3f, 10.2f];
        var entries = Enumerable.Range(0, 4).Select(i => world.Entry(i, mark: marks[i])).ToArray();
        var heat = world.Heat(round, entries);
        for (int i = 0; i < 4; i++)
        {
            // Set after the heat is made, so these are the lanes the check meets.
            entries[i].Lane = lanes[i];
        }
        world.Tournament.CheckLaneAssignments(heat);

        // A faulty heat is laned afresh from the pattern, the lowest mark first: entry 1 with 10.1
        // gets LanePattern[0], entry 3 with 10.2 gets LanePattern[1]. A sound heat keeps the lanes
        // it was given. Both sides are sorted by ID below, so list order plays no part in that
        // comparison.
        var expected = faulty
            ? entries.OrderBy(e => e.qualifyingMark).Select((e, i) => (e.eventRegistrationID, Tournament.LanePattern[i]))
            : entries.Select((e, i) => (e.eventRegistrationID, lanes[i]));
        Assert.Equal(expected.OrderBy(p => p.Item1), heat.athletes.Select(e => (e.eventRegistrationID, e.Lane)).OrderBy(p => p.Item1));
        // Holds for the sound heat too: its lanes stay as given, but it must be listed as 4, 5, 6,
        // 7.
        Assert.Equal(heat.athletes.Select(a => a.Lane).Order(), heat.athletes.Select(a => a.Lane));
        // Looks for a whole log entry equal to this text, trailing space included, not for a part
        // of one.
        Assert.Equal(faulty, world.Log.Contains("Faulty lanes "));
    }
}
