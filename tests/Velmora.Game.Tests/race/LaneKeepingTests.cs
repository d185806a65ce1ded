using System.Numerics;

namespace Velmora.Game.Tests.race;

/// <summary>What a runner keeps from one update to the next while it follows its lane.</summary>
public sealed class LaneKeepingTests
{
    /// <summary>
    /// A 400 m with every runner's bend share read every <paramref name="readEvery"/> frames (none
    /// in between), keyed by frame and lane.
    /// </summary>
    private static Dictionary<(int Frame, int Lane), float> BendShares(int readEvery)
    {
        using var race = HeadlessRace.Create(Discipline._400m, new RaceOptions { PlayerLane = 0, Seed = 5, Poses = false });
        var shares = new Dictionary<(int, int), float>();
        int frame = 0;
        while (race.marshal.results.Count < race.root.allTeams.Count && race.engine.Time.Time < 120f)
        {
            race.engine.Tick(race.frameTime);
            frame++;
            if (frame % readEvery != 0)
            {
                continue;
            }
            foreach (var team in race.root.allTeams)
            {
                shares[(frame, team.Lane)] = team.CurrentLeg!.athlete!.curvePercentage;
            }
        }
        return shares;
    }

    [Fact]
    public void The_bend_share_read_late_is_the_one_of_the_last_update()
    {
        var everyFrame = BendShares(1);
        var now = BendShares(7);

        Assert.NotEmpty(now);
        foreach (var (key, share) in now)
        {
            Assert.True(everyFrame[key] == share, $"frame {key.Frame} lane {key.Lane}: {share:R}, read every frame {everyFrame[key]:R}");
        }
        // The shares really move: from the bend's start to its end, and back to nought on the straights.
        Assert.Contains(everyFrame.Values, s => s > 0.9f);
        Assert.Contains(everyFrame.Values, s => s > 0.1f && s < 0.5f);
        Assert.True(everyFrame.Count(kv => kv.Value == 0f) > everyFrame.Count / 10, "no runner was ever off the bends");
    }

    [Fact]
    public void A_share_set_by_hand_stays_until_the_next_update()
    {
        using var race = HeadlessRace.Create(Discipline._400m, new RaceOptions { PlayerLane = 0, Seed = 5, Poses = false });
        race.RunUntil(() => race.Runner(1).curvePercentage > 0.2f, 60f);
        var runner = race.Runner(1);
        float measured = runner.curvePercentage;

        runner.curvePercentage = 0.75f;
        Assert.Equal(0.75f, runner.curvePercentage);
        race.Tick();
        Assert.NotEqual(0.75f, runner.curvePercentage);
        Assert.InRange(runner.curvePercentage, measured, 1f);
    }

    /// <summary>
    /// Down a straight the runner's heading stays the lane's even when something else turned the
    /// runner, or the team it belongs to, since the last frame.
    /// </summary>
    [Theory]
    [InlineData("runner")]
    [InlineData("team")]
    public void Down_a_straight_the_runner_faces_along_its_lane_whatever_turned_it(string turned)
    {
        using var race = HeadlessRace.Create(Discipline._400m, new RaceOptions { PlayerLane = 0, Seed = 5, Poses = false });
        var runner = race.Runner(2);
        Assert.True(race.RunUntil(() => runner.running && runner.pathDistance > 20f && !runner.isOnCurve, 60f));
        race.Tick();
        race.Tick();
        // Turned about where the runner stands: a team turned about its own origin would swing the
        // runner round the track.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        var at = runner.Transform.Position;
        var target = turned == "runner" ? runner.Transform : runner.Transform.Parent!;
        target.Rotation = turn * target.Rotation;
        target.Position += at - runner.Transform.Position;

        race.Tick();

        Assert.False(runner.isOnCurve);
        var lane = runner.path!.GetRotationAtDistance(runner.pathDistance);
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(runner.Transform.Rotation), lane));
        Assert.True(dot > 0.99999f, $"after the {turned} was turned the runner faces {runner.Transform.Forward}, the lane {Vector3.Transform(Vector3.UnitZ, lane)}");
    }
}
