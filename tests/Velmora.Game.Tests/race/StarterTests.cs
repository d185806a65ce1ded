/*
 * Pins down the start of a race: when marks, set and go are raised, which taps are false starts,
 * and how rooms on a shared clock agree on the gun. Each case puts one untrained runner on a
 * straight lane, drives frames with Tick or RunUntil, and reads race.starter and race.marshal.
 * Moments are compared in physics steps, because the outcome must not depend on the frame length.
 */
namespace Velmora.Game.Tests.race;

public class StarterTests
{
    /// <summary>One untrained runner on a straight lane.</summary>
    private static readonly RaceOptions Untrained = RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men) };

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)]
    public void Marks_set_and_go_come_once_each_at_the_first_physics_step_at_or_after_their_moment(float frame)
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var s = race.starter;
        // All three intervals count from ready, not from the previous call, so go comes 8 s after
        // ready.
        s.RandIntervals[0] = 1.5f;
        s.RandIntervals[1] = 4.5f;
        s.RandIntervals[2] = 8.0f;
        // ready comes at game time 0, so the step's game time is the time since ready
        var raised = new List<(string what, int step)>();
        // Rounded rather than cut off, since the float division can land just under a whole step.
        int Step() => (int)Math.Round(race.engine.Time.FixedTime / race.engine.Time.FixedDeltaTime);
        s.MarksEvent += () => raised.Add(("marks", Step()));
        s.SetEvent += () => raised.Add(("set", Step()));
        s.GoEvent += () => raised.Add(("go", Step()));

        s.Ready = true;
        float t = 0f;
        while (t < 10f)
        {
            race.Tick(frame);
            t += frame;
        }

        // With a physics step of 0.02 s, 1.5 s is step 75, 4.5 s step 225 and 8 s step 400. A call
        // raised twice would add an entry and fail.
        Assert.Equal([("marks", 75), ("set", 225), ("go", 400)], raised);
    }

    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(0.10f, false)]
    [InlineData(0.25f, false)]
    public void A_tap_within_a_tenth_of_a_second_of_the_gun_is_a_false_start(float after, bool falseStart)
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        // Frames of 0.01 s let the race clock land on 0.09, 0.10 and 0.25.
        race.frameTime = 0.01f;
        race.StartRace();
        // The margin of 0.001 keeps float error from costing one more frame, which would turn 0.09
        // into 0.10 and change the expected verdict.
        Assert.True(race.RunUntil(() => race.starter.time >= after - 0.001f, 30f));
        Assert.Equal(after, race.starter.time, 1e-4f);
        race.Team(1).Tap(true, 1f, false);
        Assert.Equal(falseStart, race.marshal.falseStartedTeam == race.Team(1));
        Assert.Equal(falseStart, race.marshal.disqualifiedTeams.Contains(race.Team(1)));
        // The runner sets off either way; a false start marks the team but does not hold the
        // runner back.
        Assert.True(race.Runner(1).running);
    }

    [Fact]
    public void A_field_event_has_no_countdown_no_race_time_and_no_false_start()
    {
        using var race = HeadlessRace.Create(Discipline.LongJump, Untrained);
        // All four flags are already up after Create, and the race clock stays at 0. A tap is thus
        // always made at time 0, below the false start limit, and still must not be judged as one.
        Assert.True(race.starter.Ready && race.starter.Marks && race.starter.Set && race.starter.Go);
        race.Team(1).Tap(true, 1f, false);
        for (int i = 0; i < 300; i++)
        {
            race.Tick();
            Assert.Equal(0f, race.starter.time);
        }
        race.Team(1).Tap(true, 1f, false);
        Assert.Null(race.marshal.falseStartedTeam);
    }

    [Fact]
    public void Two_rooms_on_the_same_clock_fire_the_gun_in_the_same_step_whatever_their_frame_rate()
    {
        // The gun is due at room time 100.5 + 6.01 = 106.51, which is game time 6.51 because the
        // room clock runs 100 s ahead.
        float[] intervals = [1.3f, 3.7f, 6.01f];
        const float readyAt = 100.5f;
        var goSteps = new List<float>();
        var raceTimes = new List<float>();
        foreach (float frame in new[] { 1f / 60f, 1f / 23f })
        {
            // the room clock runs on its own offset and is read in physics steps
            static float RoomClock(ROOT root) => 100f + root.Engine.Time.Time;
            using var race = HeadlessRace.Create(Discipline._100m, Untrained with
            {
                FrameTime = frame,
                Configure = s => s.playType = PlayType.Online,
                BeforeStart = r => r.starter!.GetRoomTime += () => RoomClock(r),
            });
            race.starter.setIntervals(intervals, readyAt);
            float at = -1f;
            race.starter.GoEvent += () => at = race.engine.Time.FixedTime;
            // The two frame rates pass readyAt by different amounts, up to about 0.043 s at 23
            // frames a second. Equal gun steps therefore show that the countdown runs from readyAt
            // and not from the moment Ready is set.
            Assert.True(race.RunUntil(() => RoomClock(race.root) >= readyAt, 30f));
            race.starter.Ready = true;
            Assert.True(race.RunUntil(() => race.starter.Go, 30f));
            goSteps.Add(at);
            raceTimes.Add(race.starter._Time);
        }
        Assert.Equal(goSteps[0], goSteps[1], 1e-4f);
        Assert.Equal(raceTimes[0], raceTimes[1], 1e-4f);
        // The gun waits for the next physics step, so the race clock may already show up to one
        // step, 0.02 s.
        Assert.InRange(raceTimes[0], 0f, 0.02f);
    }
}
