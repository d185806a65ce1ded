/*
 * Puts one or two runners on a straight lane, sets their speed, stamina or starter flags by hand,
 * then calls Tap or Tick and reads the speed back. Single-tap rules need only the starter's Set
 * flag, while decay, exhaustion and relay rules need ticks, because they act over time. Untrained
 * and Trained differ only in the attributes of the athletes they supply.
 */
namespace Velmora.Game.Tests.race;

public class AthleteMotionTests
{
    private const float Tol = 1e-4f;
    /// <summary>
    /// Added to the sprint test's clock for each Tick without an argument, so it has to match that
    /// call's default step or the measured times drift.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>One runner on a straight lane, untrained or with every attribute at 100.</summary>
    private static readonly RaceOptions Untrained = RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men) };
    private static readonly RaceOptions Trained = RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men, 100) };

    [Fact]
    public void Taps_before_set_change_nothing_and_a_tap_after_set_starts_the_runner_as_a_false_start()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = race.Runner(1);
        // The intervals are fixed before Ready is raised, so the starter's sequence runs with
        // known gaps.
        race.starter.RandIntervals[0] = 0.1f;
        race.starter.RandIntervals[1] = 1f;
        race.starter.RandIntervals[2] = 2f;

        a.Tap(1f);
        race.starter.Ready = true;
        Assert.True(race.RunUntil(() => race.starter.Marks, 30f));
        a.Tap(1f);
        Assert.Equal(0f, a.speed);
        Assert.False(a.running);
        // firstTap still being true shows that the two early taps did not use it up; the tap after
        // Set is the one that launches the runner.
        Assert.True(a.firstTap);

        Assert.True(race.RunUntil(() => race.starter.Set, 30f));
        race.Team(1).Tap(true, 1f, false);
        Assert.True(a.running);
        Assert.Equal(a.plusAmount, a.speed, Tol);
        Assert.Same(race.Team(1), race.marshal.falseStartedTeam);
    }

    [Fact]
    public void Taps_fill_up_to_the_acceleration_break_then_add_a_fortieth()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = race.Runner(1);
        // Raising Set directly skips the starter's sequence, so taps count at once and no tick
        // changes the speed between them.
        race.starter.Set = true;
        a.plusAmount = 3f;
        a.AccelBreak = 8f;
        a.MaxLimit = 10f;

        a.Tap(1f);
        Assert.Equal(3f, a.speed, Tol);
        a.Tap(1f);
        Assert.Equal(6f, a.speed, Tol);
        // From 6 a full 3 would reach 9, past the break at 8. The tap stops at 8 and adds a
        // fortieth of the whole 3, giving 8.075; a fortieth of the leftover 1 would give 8.025.
        a.Tap(1f);
        Assert.Equal(8.075f, a.speed, Tol);
        a.Tap(1f);
        Assert.Equal(8.15f, a.speed, Tol);
    }

    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._200m)]
    public void A_tap_at_the_limit_leaves_the_speed_at_the_limit(Discipline d)
    {
        using var race = HeadlessRace.Create(d, Trained);
        var a = race.Runner(1);
        race.starter.Set = true;
        a.speed = a.MaxLimit;
        a.Tap(1f);
        Assert.Equal(a.MaxLimit, a.speed);

        // just under the limit the 200 m gain has almost vanished while the 100 m tap is cut back
        a.speed = a.MaxLimit - 0.01f;
        a.Tap(1f);
        if (d == Discipline._200m)
        {
            // The upper bound lets the 200 m tap close at most half of the 0.01 gap.
            Assert.InRange(a.speed, a.MaxLimit - 0.01f, a.MaxLimit - 0.005f);
        }
        else
        {
            Assert.Equal(a.MaxLimit, a.speed);
        }
    }

    [Fact]
    public void Pace_caps_a_stamina_runner_tap()
    {
        using var race = HeadlessRace.Create(Discipline._800m, Trained);
        var a = race.Runner(1);
        race.starter.Set = true;
        a.SetPace(0.5f);
        // Twenty taps must be enough to reach half of MaxLimit, since the check is for equality
        // with the cap and not just for staying under it.
        for (int i = 0; i < 20; i++)
        {
            a.Tap(1f);
        }
        Assert.Equal(a.MaxLimit * 0.5f, a.speed, Tol);
    }

    [Fact]
    public void A_sprinter_holds_speed_for_two_seconds_then_loses_it_in_steps_of_four_and_a_half_per_second()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = race.Runner(1);
        race.StartRace();
        race.Tick();
        a.speed = 8f;
        // The tap follows the hand-set speed so that the two-second hold is measured from here,
        // where the clock starts at zero.
        a.Tap(1f);
        float held = a.speed;

        float clock = 0f;
        var drops = new List<(float at, float by)>();
        float last = a.speed;
        while (clock < 3f)
        {
            race.Tick();
            clock += Frame;
            if (a.speed < last)
            {
                drops.Add((clock, last - a.speed));
            }
            last = a.speed;
        }

        Assert.NotEmpty(drops);
        // The first drop may come up to one frame after two seconds, as speed is only seen between
        // ticks; the extra 1e-3 absorbs rounding in the summed clock.
        Assert.InRange(drops[0].at, 2f - 1e-3f, 2f + Frame + 1e-3f);
        // Each drop is 4.5 / 60 = 0.075, one frame's worth, even though drops are at least 0.04 s
        // apart. Two frames last only 0.033 s, so at this rate the gap is three frames or more.
        Assert.All(drops, d => Assert.Equal(4.5f * Frame, d.by, 1e-4f));
        for (int i = 1; i < drops.Count; i++)
        {
            Assert.True(drops[i].at - drops[i - 1].at >= 0.04f - 1e-3f, $"drops {i - 1} and {i} are {drops[i].at - drops[i - 1].at:0.000} s apart");
        }
        Assert.True(held - a.speed > 0.3f);
    }

    [Fact]
    public void An_exhausted_player_loses_speed_share_up_to_three_tenths_and_regains_it_with_stamina()
    {
        using var race = HeadlessRace.Create(Discipline._400m, Trained);
        var a = race.Runner(1);
        // Above the break the runner stays exhausted at zero stamina, so the penalty can build
        // without recovery.
        a.speed = a.AccelBreak + 1f;
        a.Stamina = 0f;

        for (int step = 0; step < 50; step++)
        {
            race.Tick(0.02f);
        }
        // Fifty steps of 0.02 s make one second and a share of 0.1. Four more seconds would bring
        // 0.5 at that rate, so the later 0.3 shows the ceiling.
        Assert.Equal(0.1f, a.speedPenaltyPercentage, 1e-3f);
        for (int step = 0; step < 200; step++)
        {
            race.Tick(0.02f);
        }
        Assert.Equal(0.3f, a.speedPenaltyPercentage, Tol);

        // Below the break a single step restores some stamina, and the penalty clears at once
        // instead of fading.
        a.speed = a.AccelBreak - 2f;
        race.Tick(0.02f);
        Assert.True(a.Stamina > 0f);
        Assert.Equal(0f, a.speedPenaltyPercentage);
    }

    [Fact]
    public void An_exhausted_computer_runner_takes_no_speed_share_penalty()
    {
        // With PlayerLane at 0 the runner in lane 1 is not the player's. The two seconds below
        // would cost a player about 0.2.
        using var race = HeadlessRace.Create(Discipline._400m, Trained with { PlayerLane = 0 });
        var a = race.Runner(1);
        a.speed = a.AccelBreak + 1f;
        a.Stamina = 0f;
        for (int step = 0; step < 100; step++)
        {
            race.Tick(0.02f);
        }
        Assert.Equal(0f, a.speedPenaltyPercentage);
    }

    [Theory]
    [InlineData(Discipline._4x100m)]
    [InlineData(Discipline._4x400m)]
    public void The_waiting_relay_runner_never_outruns_the_incoming_one_nor_three_quarters_of_its_cap(Discipline d)
    {
        using var race = HeadlessRace.Create(d, Trained);
        race.StartRace();
        var incoming = race.Team(1).CurrentLeg!.athlete!;
        var next = race.Team(1).NextLeg!.athlete!;
        Assert.NotSame(incoming, next);
        // The flags are set by hand so that both runners move now, without waiting for a
        // changeover.
        next.isActive = true;
        next.running = true;
        incoming.running = true;
        if (incoming.isStaminaEvent)
        {
            incoming.SetPace(0.8f);
        }
        float cap = 0.75f * (incoming.isStaminaEvent ? incoming.Pace : incoming.MaxLimit);

        incoming.speed = 5f;
        next.speed = 6f;
        race.Tick();
        // A waiting runner faster than the incoming one is stopped dead, not slowed to the
        // incoming speed of 5.
        Assert.Equal(0f, next.speed);

        incoming.speed = incoming.isStaminaEvent ? incoming.Pace : incoming.MaxLimit;
        // Just slower than the incoming runner, so the stop rule stays out of the way and only the
        // three-quarter cap can act.
        next.speed = incoming.speed - 0.01f;
        race.Tick();
        Assert.Equal(cap, next.speed, Tol);
    }
}
