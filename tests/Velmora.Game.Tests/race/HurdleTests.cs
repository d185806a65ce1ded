/*
 * Drives headless hurdle races frame by frame and checks where the hurdles stand, what a hit
 * costs, what a clearance does, and whole bot races. Most hit tests use RaceWithoutClearing, whose
 * lane 4 taps but does not jump by itself, so a clearance there comes from an explicit Hurdle
 * call. Hits runs such a race and records the speed, hit count and loss around each collision, and
 * the penalty tests compare loss with speed as ratios. Listeners are attached before StartRace so
 * that the first hit is not missed.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.race;

/// <summary>
/// The hurdles of the race scene: where they stand, the clearance, the hits and what they cost,
/// and whole hurdle races run by the computer athletes.
/// </summary>
public sealed class HurdleTests
{
    /// <summary>
    /// Also serves as the number of lanes in several races, which makes the player's lane the last
    /// one; raising it adds runners to those races as well.
    /// </summary>
    private const int PlayerLane = 4;

    /// <summary>A race of lanes 1 to 4 whose player (lane 4) taps but never clears a hurdle by itself.</summary>
    private static HeadlessRace RaceWithoutClearing(Discipline d, Gender g = Gender.Men, int seed = 5) =>
        HeadlessRace.Create(d, new RaceOptions
        {
            Gender = g,
            Seed = seed,
            Lanes = PlayerLane,
            Tapper = (lane, t) =>
            {
                // Switches automatic clearing off for lane 4 only; the tappers in the other lanes
                // still jump, so their races go on normally.
                t.hurdle = lane != PlayerLane;
                t.tapsPerSecond = 9f;
            },
        });

    private static HurdleManager Manager(HeadlessRace race) => race.root.hurdleManager!;

    /// <summary>
    /// Each row gives the distance to the first hurdle, the gap between hurdles and the bar height,
    /// in metres. The last hurdle follows from them: in the 110 m row it stands at 13.72 + 9 * 9.14
    /// = 95.98 m.
    /// </summary>
    [Theory]
    [InlineData(Discipline._110mH, Gender.Men, 13.72f, 9.14f, 1.067f)]
    [InlineData(Discipline._100mH, Gender.Women, 13f, 8.5f, 0.838f)]
    [InlineData(Discipline._400mH, Gender.Men, 45f, 35f, 0.914f)]
    [InlineData(Discipline._400mH, Gender.Women, 45f, 35f, 0.762f)]
    public void Each_lane_has_ten_hurdles_at_their_distances_from_its_own_start(Discipline d, Gender g, float first, float spacing, float height)
    {
        using var race = HeadlessRace.Create(d, new RaceOptions { Gender = g, Tappers = false });
        var manager = Manager(race);
        // Eight lanes of ten hurdles; hurdles put up for another discipline would push the count
        // above 80.
        Assert.Equal(80, manager.AllHurdles.Count);
        var firsts = new List<Vector3>();
        foreach (var team in race.root.allTeams)
        {
            var runner = team.CurrentLeg!.athlete!;
            var lane = manager.LaneHurdles(d, team.Lane)!;
            // Runners know their lane's hurdles, the player's as well as the bots'.
            Assert.Same(lane, runner.myHurdles);
            Assert.Equal(10, lane.hurdles.Count);
            // The start is measured along the runner's own lane path, so the checks below hold for
            // staggered starts too.
            float start = runner.path!.GetClosestDistanceAlongPath(runner.Transform.Position);
            for (int k = 0; k < 10; k++)
            {
                var hurdle = lane.hurdles[k];
                Assert.True(hurdle.ActiveInHierarchy);
                Assert.Equal("Hurdle", hurdle.Tag);
                // For k = 3 in the 110 m hurdles the expected place is 13.72 + 3 * 9.14 = 41.14 m
                // past the start, and the measured one may differ by 2 cm.
                float at = runner.path.GetClosestDistanceAlongPath(hurdle.Transform.Position, start + first + spacing * k);
                Assert.Equal(first + spacing * k, at - start, 0.02f);
                var box = hurdle.GetComponent<BoxCollider>()!;
                Assert.True(box.IsTrigger);
                Assert.Equal(height, box.Size.Y, 1e-4f);
            }
            firsts.Add(lane.hurdles[0].Transform.Position);
        }
        // The lanes' first hurdles stand apart along the track as their starts do (staggered round the bend in the 400 m).
        bool staggered = d == Discipline._400mH;
        // On the straight the first hurdles share nearly the same X, while the 400 m stagger pulls
        // them more than 5 m apart.
        float spread = firsts.Max(p => p.X) - firsts.Min(p => p.X);
        Assert.Equal(staggered, spread > 5f);
        // The other sets are there, switched off and empty.
        foreach (var other in new[] { Discipline._110mH, Discipline._100mH, Discipline._400mH }.Where(o => o != d))
        {
            Assert.All(manager.ContainersOf(other), c => Assert.Empty(c.hurdles));
        }
    }

    [Fact]
    public void A_flat_race_carries_no_hurdles()
    {
        using var race = HeadlessRace.Create(Discipline._100m, new RaceOptions { Tappers = false, Lanes = 2 });
        Assert.Empty(Manager(race).AllHurdles);
        Assert.Null(race.Runner(1).myHurdles);
    }

    /// <summary>
    /// Calls Hurdle directly between frames, so a changed value comes from the call itself and not
    /// from an update. The second and third calls must leave speed, savedSpeed, stamina and lactic
    /// acid as they were, or repeated presses would slow and tire the runner more than once per
    /// jump.
    /// </summary>
    [Fact]
    public void A_second_hurdle_call_during_a_clearance_changes_nothing()
    {
        using var race = RaceWithoutClearing(Discipline._400mH);
        race.StartRace();
        var a = race.Runner(PlayerLane);
        // Lets the runner build up speed first; at a standstill the percentage cut would leave
        // nothing to measure.
        Assert.True(race.RunUntil(() => race.starter.time > 3f, 10f));
        float speed = a.speed;
        float stamina = a.Stamina;
        float lactic = a.LacticAcid;
        a.Hurdle();
        float afterFirst = a.speed;
        float stamina1 = a.Stamina;
        float lactic1 = a.LacticAcid;
        Assert.True(a.hurdling);
        Assert.Equal(speed * a.hurdleJumpSpeedPercentage, afterFirst, 1e-5f);
        Assert.True(stamina1 < stamina && lactic1 > lactic, "a 400 m hurdles clearance costs stamina and lactic acid");
        // The runner's collider is off while it is in the air and must be back once hurdling ends,
        // which the last assertion checks.
        Assert.False(a.Collider!.Enabled);

        a.Hurdle();
        Assert.Equal(afterFirst, a.speed);
        Assert.Equal(afterFirst, a.savedSpeed);
        Assert.Equal(stamina1, a.Stamina);
        Assert.Equal(lactic1, a.LacticAcid);

        // Later in the same clearance: the held speed is not cut again.
        race.Tick();
        race.Tick();
        // Read afresh, because the two frames may have moved the speed away from afterFirst.
        float held = a.speed;
        a.Hurdle();
        Assert.Equal(held, a.speed);
        Assert.Equal(held, a.savedSpeed);

        Assert.True(race.RunUntil(() => !a.hurdling, 2f));
        Assert.True(a.Collider.Enabled);
    }

    /// <summary>Runs the player into its hurdles, clearing those named; each hit with the speed and hit count it met.</summary>
    private static List<(int hurdle, float speedBefore, int countBefore, float lost)> Hits(HeadlessRace race, int hurdles, params int[] clear)
    {
        var a = race.Runner(PlayerLane);
        var manager = Manager(race);
        var hits = new List<(int hurdle, float speedBefore, int countBefore, float lost)>();
        // The event carries an index into the manager's list of all hurdles, so it is turned into
        // the position within the player's lane, 0 to 9.
        race.Team(PlayerLane).HurdleHitAction += index =>
        {
            if (hits.Count > 0)
            {
                // The previous hit's loss stays on record until this hit replaces it.
                hits[^1] = hits[^1] with { lost = a.lastHurdleHitSpeedMinusAmount };
            }
            // The event comes before the penalty is applied, so speed and count are still those
            // the runner met the hurdle with: the first hit is recorded with count 0. The loss is
            // not known yet and is filled in later.
            hits.Add((a.myHurdles!.hurdles.IndexOf(manager.AllHurdles[index]), a.speed, a.consecutiveHurdleHits, 0f));
        };
        race.StartRace();
        var lane = a.myHurdles!.hurdles;
        int cleared = 0;
        // Hurdles named in clear give no hit, so with hurdles = 4 and one cleared the run stops
        // after three hits. At least one hit must be expected, since the last entry is completed
        // below.
        Assert.True(race.RunUntil(() => hits.Count >= hurdles - clear.Length, 30f, () =>
        {
            foreach (int k in clear)
            {
                // The k >= cleared test makes each named hurdle trigger one jump: after hurdle 2,
                // cleared is 3 and the frames still within 1.5 m of it do nothing.
                if (k >= cleared && Vector3.Distance(lane[k].Transform.Position, a.Transform.Position) < 1.5f)
                {
                    cleared = k + 1;
                    a.Hurdle();
                }
            }
        }));
        // No later hit comes to fill in the last entry, so its loss is read once the run has
        // stopped.
        hits[^1] = hits[^1] with { lost = a.lastHurdleHitSpeedMinusAmount };
        return hits;
    }

    [Fact]
    public void Three_hurdles_hit_in_a_row_cost_ten_twenty_and_thirty_percent_of_the_speed()
    {
        using var race = RaceWithoutClearing(Discipline._110mH);
        var hits = Hits(race, 3);
        Assert.Equal([0, 1, 2], hits.Select(h => h.hurdle));
        Assert.Equal([0, 1, 2], hits.Select(h => h.countBefore));
        for (int i = 0; i < 3; i++)
        {
            // Each loss is taken against the speed just before that hit, not the speed before the
            // first one; the third hit gives 0.1 * 3 = 0.3.
            Assert.Equal(0.1f * (i + 1), hits[i].lost / hits[i].speedBefore, 1e-4f);
        }
    }

    [Fact]
    public void A_clean_clearance_at_an_own_hurdle_starts_the_count_again()
    {
        using var race = RaceWithoutClearing(Discipline._110mH);
        var hits = Hits(race, 4, clear: 2);
        Assert.Equal([0, 1, 3], hits.Select(h => h.hurdle));
        // The clearance at hurdle 2 resets the count, so the hit at hurdle 3 costs 10 percent
        // again instead of 30.
        Assert.Equal([0, 1, 0], hits.Select(h => h.countBefore));
        Assert.Equal(0.1f, hits[2].lost / hits[2].speedBefore, 1e-4f);
    }

    [Fact]
    public void The_400m_hurdles_cost_three_quarters_as_much_per_hit()
    {
        using var race = RaceWithoutClearing(Discipline._400mH);
        var hits = Hits(race, 2);
        // The usual 10 and 20 percent times 0.75 give 0.075 and 0.15.
        Assert.Equal(0.075f, hits[0].lost / hits[0].speedBefore, 1e-4f);
        Assert.Equal(0.15f, hits[1].lost / hits[1].speedBefore, 1e-4f);
    }

    /// <summary>
    /// The two delays, in seconds, lie on either side of the window in which a clearance still
    /// recovers speed.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    public void A_clearance_right_after_a_hit_gives_back_a_quarter_of_the_lost_speed(float after, bool givesBack)
    {
        using var race = RaceWithoutClearing(Discipline._110mH);
        var a = race.Runner(PlayerLane);
        float hitAt = -1f;
        float lost = 0f;
        race.Team(PlayerLane).HurdleHitAction += _ => hitAt = race.engine.Time.Time;
        race.StartRace();
        Assert.True(race.RunUntil(() => hitAt >= 0f, 10f));
        // Read after the frame has ended, because the loss is not yet on record when the event
        // fires.
        lost = a.lastHurdleHitSpeedMinusAmount;
        Assert.True(lost > 0f);
        Assert.True(a.hurdleHit);
        // The small allowance keeps float rounding of the clock from costing an extra frame.
        Assert.True(race.RunUntil(() => race.engine.Time.Time - hitAt >= after - 1e-4f, 1f));
        float before = a.speed;
        a.Hurdle();
        // Hitting the first hurdle at 9 m/s loses 0.9, so a prompt clearance adds 0.225 on top of
        // the usual jump cut.
        float expected = before * a.hurdleJumpSpeedPercentage + (givesBack ? 0.25f * lost : 0f);
        Assert.Equal(expected, a.savedSpeed, 1e-4f);
        // Giving speed back also clears hurdleHit; a late clearance leaves it set.
        Assert.Equal(!givesBack, a.hurdleHit);
        race.Tick();
        // The next update takes over the saved speed but caps it at the runner's Pace.
        Assert.Equal(MathF.Min(expected, a.Pace), a.speed, 1e-4f);
    }

    [Fact]
    public void A_knocked_hurdle_falls_flat_loses_its_trigger_and_cannot_be_hit_again()
    {
        using var race = RaceWithoutClearing(Discipline._110mH);
        var a = race.Runner(PlayerLane);
        var manager = Manager(race);
        var reported = new List<int>();
        var teamReported = new List<int>();
        manager.hurdleHit += reported.Add;
        race.Team(PlayerLane).HurdleHitAction += teamReported.Add;
        var first = a.myHurdles!.hurdles[0];
        // Kept from before the hit, since the fall turns the hurdle and the direction is needed
        // below.
        var standing = first.Transform.Rotation;
        race.StartRace();
        Assert.True(race.RunUntil(() => reported.Count > 0, 10f));
        int index = manager.AllHurdles.IndexOf(first);
        Assert.Equal([index], reported);
        Assert.Equal([index], teamReported);
        Assert.Equal(1, a.consecutiveHurdleHits);

        // Down within a tenth of a second or so: lying flat, its board ahead of its base.
        race.RunUntil(() => false, 0.2f);
        Assert.Null(first.GetComponent<BoxCollider>());
        var up = Vector3.Transform(Vector3.UnitY, first.Transform.Rotation);
        var along = Vector3.Transform(Vector3.UnitX, standing);
        // An upright axis with no Y part means the hurdle lies flat; the dot product of 1 then
        // shows it fell towards its standing X axis.
        Assert.Equal(0f, up.Y, 1e-3f);
        Assert.Equal(1f, Vector3.Dot(up, along), 1e-3f);

        // Back before it and through it again: no second hit.
        float back = a.path!.GetClosestDistanceAlongPath(first.Transform.Position) - 3f;
        // Position and pathDistance must be moved together, followed by the colliders. From 3 m
        // before the hurdle, the 5 m run ends 2 m beyond it.
        a.Transform.Position = a.path.GetPointAtDistance(back);
        a.pathDistance = back;
        a.TeleportColliders();
        Assert.True(race.RunUntil(() => a.pathDistance > back + 5f, 3f));
        Assert.Equal([index], reported);
        Assert.Equal(1, a.consecutiveHurdleHits);
    }

    [Fact]
    public void A_clearance_in_time_carries_the_runner_over_the_hurdle()
    {
        using var race = HeadlessRace.Create(Discipline._110mH, new RaceOptions { Lanes = PlayerLane, Seed = 9 });
        int hits = 0;
        race.Team(PlayerLane).HurdleHitAction += _ => hits++;
        race.StartRace();
        var a = race.Runner(PlayerLane);
        Assert.True(race.RunUntil(() => a.finished, 30f));
        Assert.Equal(0, hits);
        // A knocked hurdle loses its box, so finding them all in place confirms the clean run
        // independently of the event.
        Assert.All(a.myHurdles!.hurdles, h => Assert.NotNull(h.GetComponent<BoxCollider>()));
    }

    [Theory]
    [InlineData(Discipline._110mH, Gender.Men)]
    [InlineData(Discipline._100mH, Gender.Women)]
    [InlineData(Discipline._400mH, Gender.Men)]
    [InlineData(Discipline._400mH, Gender.Women)]
    public void Eight_computer_athletes_race_a_hurdle_race_to_eight_results(Discipline d, Gender g)
    {
        // With PlayerLane 0 no lane goes to the player, which leaves all eight to bots.
        using var race = HeadlessRace.Create(d, RaceOptions.WithBots with { Gender = g, PlayerLane = 0, Seed = 11, BotDifficulty = Difficulty.V });
        int hits = 0;
        foreach (var team in race.root.allTeams)
        {
            team.HurdleHitAction += _ => hits++;
        }
        race.starter.Ready = true;
        Assert.True(race.RunUntil(() => race.marshal.results.Count >= 8, d == Discipline._400mH ? 90f : 40f));
        Assert.Equal(8, race.marshal.results.Count);
        Assert.All(race.marshal.results, r => Assert.False(r.isBadResult));
        foreach (var bot in race.Bots)
        {
            // Ten entries marked hurdled show that the bots really jumped, which a hit count of 0
            // alone would not prove.
            Assert.Equal(10, bot.hurdleTransitions.Count);
            Assert.All(bot.hurdleTransitions, h => Assert.True(h.hurdled));
        }
        Assert.Equal(0, hits);
    }
}
