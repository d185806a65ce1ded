namespace Velmora.Game.Tests.race;

public class StarterTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)]
    public void Marks_set_and_go_come_once_each_at_the_first_physics_step_at_or_after_their_moment(float frame)
    {
        var f = RaceFixture.Create(Discipline._100m);
        var s = f.Starter;
        s.RandIntervals[0] = 1.5f;
        s.RandIntervals[1] = 4.5f;
        s.RandIntervals[2] = 8.0f;
        // ready comes at game time 0, so the step's game time is the time since ready
        var raised = new List<(string what, int step)>();
        int Step() => (int)Math.Round(f.Engine.Time.fixedTime / f.Engine.Time.fixedDeltaTime);
        s.MarksEvent += () => raised.Add(("marks", Step()));
        s.SetEvent += () => raised.Add(("set", Step()));
        s.GoEvent += () => raised.Add(("go", Step()));

        s.Ready = true;
        float t = 0f;
        while (t < 10f)
        {
            f.Tick(frame);
            t += frame;
        }

        Assert.Equal([("marks", 75), ("set", 225), ("go", 400)], raised);
    }

    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(0.10f, false)]
    [InlineData(0.25f, false)]
    public void A_tap_within_a_tenth_of_a_second_of_the_gun_is_a_false_start(float after, bool falseStart)
    {
        var f = RaceFixture.Create(Discipline._100m);
        const float frame = 0.01f;
        f.StartRace(frame: frame);
        f.TickUntil(() => f.Starter.time >= after - 0.001f, frame: frame);
        Assert.Equal(after, f.Starter.time, 1e-4f);
        f.Team.Tap(true, 1f, false);
        Assert.Equal(falseStart, f.Marshal.falseStartedTeam == f.Team);
        Assert.Equal(falseStart, f.Marshal.disqualifiedTeams.Contains(f.Team));
        Assert.True(f.Athlete.running);
    }

    [Fact]
    public void A_field_event_has_no_countdown_no_race_time_and_no_false_start()
    {
        var f = RaceFixture.Create(Discipline.LongJump);
        Assert.True(f.Starter.Ready && f.Starter.Marks && f.Starter.Set && f.Starter.Go);
        f.Team.Tap(true, 1f, false);
        for (int i = 0; i < 300; i++)
        {
            f.Tick();
            Assert.Equal(0f, f.Starter.time);
        }
        f.Team.Tap(true, 1f, false);
        Assert.Null(f.Marshal.falseStartedTeam);
    }

    [Fact]
    public void Two_rooms_on_the_same_clock_fire_the_gun_in_the_same_step_whatever_their_frame_rate()
    {
        float[] intervals = [1.3f, 3.7f, 6.01f];
        const float readyAt = 100.5f;
        var goSteps = new List<float>();
        var raceTimes = new List<float>();
        foreach (float frame in new[] { 1f / 60f, 1f / 23f })
        {
            RaceFixture? f = null;
            // the room clock runs on its own offset and is read in physics steps
            float RoomClock() => 100f + f!.Engine.Time.time;
            f = RaceFixture.Create(Discipline._100m, playType: PlayType.Online, roomClock: RoomClock);
            f.Starter.setIntervals(intervals, readyAt);
            float at = -1f;
            f.Starter.GoEvent += () => at = f.Engine.Time.fixedTime;
            f.TickUntil(() => RoomClock() >= readyAt, frame: frame);
            f.Starter.Ready = true;
            f.TickUntil(() => f.Starter.Go, frame: frame);
            goSteps.Add(at);
            raceTimes.Add(f.Starter._Time);
        }
        Assert.Equal(goSteps[0], goSteps[1], 1e-4f);
        Assert.Equal(raceTimes[0], raceTimes[1], 1e-4f);
        Assert.InRange(raceTimes[0], 0f, 0.02f);
    }
}
