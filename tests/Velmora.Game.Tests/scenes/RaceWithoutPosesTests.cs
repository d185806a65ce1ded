using Velmora.Engine;

namespace Velmora.Game.Tests.scenes;

/// <summary>A race nobody draws skips the athletes' poses and runs exactly as a drawn one.</summary>
public sealed class RaceWithoutPosesTests
{
    private sealed record Run(List<string> Frames, List<string> Results, bool Posed, bool Leaned);

    private static Run Race(Discipline d, bool poses)
    {
        using var race = HeadlessRace.Create(d, new RaceOptions { PlayerLane = 3, Seed = 11, Poses = poses });
        var frames = new List<string>();
        var seen = new HashSet<float>();
        bool leaned = false;
        while (race.marshal.results.Count < race.root.allTeams.Count && race.engine.Time.Time < 120f)
        {
            race.engine.Tick(race.frameTime);
            foreach (var team in race.root.allTeams)
            {
                var a = team.CurrentLeg?.athlete;
                var animator = a?.animate?.animator;
                if (a == null || animator == null)
                {
                    continue;
                }
                var state = animator.GetCurrentAnimatorStateInfo(0);
                frames.Add($"{team.Lane} {team.currentLegIndex} {a.Transform.Position} {a.speed:R} {a.Stamina:R} {state.Name} {state.NormalizedTime:R}");
                // The pose is left as the animator was built with it when nothing computes it.
                seen.Add(animator.Pose.Rotations.Aggregate(0f, (sum, q) => sum + q.X + (3 * q.Y) + (7 * q.Z) + (11 * q.W)));
                // The bend lean rolls the model (up to 8 degrees) away from the resting roll it was built with.
                leaned |= MathF.Abs(MathUtil.ToEulerDegrees(a.animate!.model!.LocalRotation).Z - Animate.ModelRoll) > 1f;
            }
        }
        var results = race.marshal.results.Select(r => $"{r.ID} {r.resultType} {r.Mark:R} {r.ReactionTime:R}").ToList();
        return new Run(frames, results, seen.Count > 8, leaned);
    }

    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._110mH)]
    [InlineData(Discipline._4x100m)]
    [InlineData(Discipline._400m)]
    public void Without_poses_every_frame_and_result_is_the_same(Discipline d)
    {
        var drawn = Race(d, poses: true);
        var headless = Race(d, poses: false);

        Assert.True(drawn.Posed, "the drawn race's poses never moved");
        Assert.False(headless.Posed, "the headless race computed poses");
        // The lean into the bends is the figure's too: drawn races lean, headless ones leave the model upright.
        Assert.Equal(d != Discipline._100m && d != Discipline._110mH, drawn.Leaned);
        Assert.False(headless.Leaned, "the headless race leaned its models into the bends");
        Assert.Equal(8, drawn.Results.Count);
        Assert.Equal(drawn.Results, headless.Results);
        Assert.Equal(drawn.Frames.Count, headless.Frames.Count);
        for (int i = 0; i < drawn.Frames.Count; i++)
        {
            Assert.True(drawn.Frames[i] == headless.Frames[i], $"frame line {i}: {drawn.Frames[i]} / {headless.Frames[i]}");
        }
    }
}
