namespace Velmora.Game.Tests.race.relay;

/// <summary>Whole relays raced headless by eight computer teams: every leg runs and the baton changes hands three times.</summary>
public class RelayRaceTests
{
    [Theory]
    [InlineData(Discipline._4x100m, Gender.Men, 90f)]
    [InlineData(Discipline._4x100m, Gender.Mixed, 90f)]
    [InlineData(Discipline._4x200m, Gender.Women, 150f)]
    [InlineData(Discipline._4x400m, Gender.Men, 260f)]
    [InlineData(Discipline._4x400m, Gender.Mixed, 280f)]
    [InlineData(Discipline._2x2x400m, Gender.Men, 280f)]
    public void Eight_computer_teams_race_a_relay_to_eight_results_with_three_exchanges_each(Discipline relay, Gender gender, float budget)
    {
        using var race = HeadlessRace.Create(relay, RaceOptions.WithBots with { Gender = gender, PlayerLane = 0, Seed = 3 });
        var exchanges = new Dictionary<int, List<int>>();
        var runOffs = new Dictionary<int, List<int>>();
        foreach (var team in race.root.allTeams)
        {
            var legs = exchanges[team.Lane] = new List<int>();
            team.Exchanged_Event += leg => legs.Add(leg);
            var called = runOffs[team.Lane] = new List<int>();
            team.RunOff_Event += () => called.Add(team.currentLegIndex + 2);
        }
        var fastest = new Dictionary<Athlete, float>();
        var fullest = new Dictionary<Athlete, float>();
        race.starter.Ready = true;
        bool done = race.RunUntil(() => race.marshal.results.Count >= 8, budget, () =>
        {
            foreach (var team in race.root.allTeams)
            {
                foreach (var leg in team.Legs)
                {
                    fastest[leg.athlete!] = MathF.Max(fastest.GetValueOrDefault(leg.athlete!), leg.athlete!.speed);
                    float run = leg.athlete.animate?.GetFloat(AthleteAnimatorController.RunValue) ?? 0f;
                    fullest[leg.athlete] = MathF.Max(fullest.GetValueOrDefault(leg.athlete), run);
                }
            }
        });
        string Where() => string.Join(", ", race.root.allTeams.Select(t => $"lane {t.Lane} leg {t.currentLegIndex + 1}"))
            + " | " + string.Join(", ", race.marshal.results.Select(r => $"{r.Name} {r.resultType} {r.Mark:0.00}"));
        Assert.True(done, $"{race.marshal.results.Count} of 8 finished: " + Where());

        Assert.Equal(8, race.marshal.results.Count);
        Assert.True(race.marshal.results.All(r => r.resultType == ResultType.regular), Where());
        foreach (var team in race.root.allTeams)
        {
            Assert.Equal(new[] { 2, 3, 4 }, exchanges[team.Lane]);
            // Each later runner is sent off once, and runs its leg out of the drive posture.
            Assert.Equal(new[] { 2, 3, 4 }, runOffs[team.Lane]);
            Assert.All(team.Legs, l => Assert.True(fastest[l.athlete!] > 5f, $"lane {team.Lane} leg {l.legValue} never ran"));
            Assert.All(team.Legs, l => Assert.True(fullest[l.athlete!] >= 1f, $"lane {team.Lane} leg {l.legValue}: RunValue peaked at {fullest[l.athlete!]:0.00}"));
            Assert.True(team.Legs[3].athlete!.HoldsBaton, $"lane {team.Lane}: the anchor finished without the baton");
            Assert.All(team.Legs.Take(3), l => Assert.False(l.athlete!.HoldsBaton));
        }
    }

    /// <summary>
    /// A player who runs off too early in the 4x400 m with a spent runner coming in (seed 2, lane 4:
    /// the second leg is worn out and really covers about 5.2 m/s against the waiting runner's 5.3)
    /// still gets a race that ends: every team reaches the results.
    /// </summary>
    [Fact]
    public void A_4x400m_with_a_spent_incoming_runner_still_ends_with_eight_results()
    {
        using var race = HeadlessRace.Create(Discipline._4x400m, seed: 2);
        bool done = race.RunUntil(() => race.marshal.results.Count >= 8, 400f);
        Assert.True(done, string.Join(", ", race.root.allTeams.Select(t => $"lane {t.Lane} leg {t.currentLegIndex + 1} gap {t.ExchangeGap:0.0}")));
        Assert.Equal(8, race.marshal.results.Select(r => r.Name).Distinct().Count());
    }

    /// <summary>
    /// The 400 m relays hand over around the finish line. A runner who takes the baton before the
    /// dip line must still run its own lap: seeds where a man runs off late behind a woman once
    /// finished the anchor 20 m after the exchange (a mixed 2x2x400 m won in 2:43) or left a
    /// second leg's lap counted, so its team's next runner was never called up (no eighth result).
    /// </summary>
    [Theory]
    [InlineData(Discipline._2x2x400m, Difficulty.S, 3)]
    [InlineData(Discipline._4x400m, Difficulty.S, 6)]
    [InlineData(Discipline._4x400m, Difficulty.I, 7)]
    public void Every_leg_of_a_mixed_400m_relay_runs_a_full_lap(Discipline relay, Difficulty level, int seed)
    {
        using var race = HeadlessRace.Create(relay, RaceOptions.WithBots with { Gender = Gender.Mixed, PlayerLane = 0, Seed = seed, BotDifficulty = level });
        race.starter.Ready = true;
        bool done = race.RunUntil(() => race.marshal.results.Count >= 8, 330f);
        string Where() => string.Join(", ", race.root.allTeams.Select(t => $"lane {t.Lane} leg {t.currentLegIndex + 1} splits "
            + string.Join("/", t.Splits.Select(s => s.splitMark.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))));
        Assert.True(done, $"{race.marshal.results.Count} of 8 finished: " + Where());
        foreach (var team in race.root.allTeams)
        {
            Assert.Equal(4, team.Splits.Count);
            // A lap takes a man 43 s or more and a woman under 65 s at these levels.
            Assert.All(team.Splits, s => Assert.InRange(s.splitMark, 43f, 65f));
        }
        var winner = race.marshal.results.Min(r => r.Mark);
        Assert.InRange(winner, 3 * 60f, 3 * 60f + 40f);
    }
}
