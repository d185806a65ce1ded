using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.race.camera;

/// <summary>
/// Whole races with the floating origin moving the scene back every few seconds: everything kept
/// in world coordinates (lane paths, bend markers, start lines, the camera's anchor) moves with
/// the scene, so the race is the one it would have been without a single shift.
/// </summary>
/// <remarks>
/// A moved scene cannot round its numbers exactly as the unmoved one does: positions differ by
/// tens of micrometres. Races run in lanes shrug that off. Runners who leave their lanes dodge
/// each other by ray and sphere tests that flip on sub-millimetre differences, so a middle-distance
/// race drifts by a few milliseconds (a 1500 m) and an 800 m pack, where a single nudge of 1 mm
/// reorders the finish, is not compared at all.
/// </remarks>
public sealed class FloatingOriginRaceTests
{
    private sealed record Outcome(List<Result> Results, int Shifts, float FarthestShift, float FarthestCarrier);

    private static Outcome Run(Discipline discipline, float threshold, float budget)
    {
        using var race = HeadlessRace.Create(discipline, Gender.Men, playerLane: 3, seed: 7 + (int)discipline);
        var origin = Assert.Single(race.engine.FindAll<FloatingPointOrigin>(), o => !o.GameObject.Destroyed);
        origin.threshold = threshold;
        int shifts = 0;
        float farthestShift = 0f;
        float farthestCarrier = 0f;
        var last = origin.totalShift;
        for (float t = 0f; race.marshal.results.Count < race.root.allTeams.Count; t += race.frameTime)
        {
            Assert.True(t < budget, $"only {race.marshal.results.Count} results after {budget} s");
            race.engine.Tick(race.frameTime);
            if (origin.totalShift != last)
            {
                shifts++;
                last = origin.totalShift;
            }
            var carrier = origin.Transform.Position;
            carrier.Y = 0f;
            farthestCarrier = MathF.Max(farthestCarrier, carrier.Length());
            farthestShift = MathF.Max(farthestShift, origin.totalShift.Length());
        }
        return new Outcome(race.marshal.results.ToList(), shifts, farthestShift, farthestCarrier);
    }

    [Theory]
    [InlineData(Discipline._400m, 120f, 0.0011f)]
    [InlineData(Discipline._200m, 60f, 0.0011f)]
    [InlineData(Discipline._1500m, 600f, 0.01f)]
    public void A_race_under_a_restless_origin_ends_as_the_same_race_without_one(Discipline discipline, float budget, float tolerance)
    {
        var still = Run(discipline, float.PositiveInfinity, budget);
        var shifted = Run(discipline, 40f, budget);

        Assert.Equal(0, still.Shifts);
        Assert.True(shifted.Shifts >= 3, $"the origin moved {shifted.Shifts} times");
        // The camera stays near the origin and the scene never runs away from it: the shifts add up
        // to no more than the size of the stadium.
        Assert.InRange(shifted.FarthestCarrier, 0f, 40f + 1f);
        Assert.InRange(shifted.FarthestShift, 0f, 150f);

        Assert.Equal(still.Results.Select(r => r.ID), shifted.Results.Select(r => r.ID));
        for (int i = 0; i < still.Results.Count; i++)
        {
            var a = still.Results[i];
            var b = shifted.Results[i];
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.resultType, b.resultType);
            Assert.Equal(a.Mark, b.Mark, tolerance);
            Assert.Equal(a.ReactionTime, b.ReactionTime);
            Assert.Equal(a.Splits.Select(s => s.splitName), b.Splits.Select(s => s.splitName));
            for (int k = 0; k < a.Splits.Count; k++)
            {
                Assert.Equal(a.Splits[k].splitResult, b.Splits[k].splitResult, tolerance);
            }
        }
    }

    /// <summary>A 100 m with the origin still; the world is moved once, by hand, in the frame lane 3's torso reaches the finish line.</summary>
    private static float MarkOfLane3(bool shiftAtTheLine)
    {
        using var race = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: 3, seed: 7);
        var origin = Assert.Single(race.engine.FindAll<FloatingPointOrigin>(), o => !o.GameObject.Destroyed);
        origin.threshold = float.PositiveInfinity;
        var torso = race.Runner(3).GetComponentInChildren<Torso>()!;
        float reach = torso.GetComponent<SphereCollider>()!.Radius;
        var line = race.root.GetComponentsInChildren<BoxCollider>(false).First(b => b.GameObject.Tag == "Finishline");
        Assert.True(race.RunUntil(() => torso.Transform.Position.X + reach >= line.Transform.Position.X - line.Size.Z / 2f, 60f));
        Assert.DoesNotContain(race.marshal.results, r => r.ID == 3);
        if (shiftAtTheLine)
        {
            origin.Shift(new Vector3(30f, 0f, -20f));
        }
        Assert.True(race.RunToFinish(60f));
        return race.marshal.results.Single(r => r.ID == 3).Mark;
    }

    [Fact]
    public void A_shift_in_the_frame_a_runner_reaches_the_line_leaves_its_crossing_time_as_it_was()
    {
        Assert.Equal(MarkOfLane3(shiftAtTheLine: false), MarkOfLane3(shiftAtTheLine: true), 0.0011f);
    }
}
