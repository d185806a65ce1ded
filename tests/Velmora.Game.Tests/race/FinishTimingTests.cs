using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game.Tests.race;

/// <summary>
/// Marks and splits are taken where the torso met the line within the physics step, so they fall
/// between the 0.02 s steps and runners a few milliseconds apart are told apart.
/// </summary>
public sealed class FinishTimingTests
{
    private static bool OnStepGrid(float seconds)
    {
        double steps = seconds / 0.02;
        return Math.Abs(steps - Math.Round(steps)) < 1e-3;
    }

    [Theory]
    [InlineData(Discipline._100m, 1f / 60f)]
    [InlineData(Discipline._200m, 1f / 144f)]
    [InlineData(Discipline._110mH, 1f / 25f)]
    public void A_sprint_is_timed_between_the_physics_steps(Discipline discipline, float frame)
    {
        using var race = HeadlessRace.Create(discipline, Gender.Men, playerLane: 3, seed: 21);
        race.frameTime = frame;
        Assert.True(race.RunToFinish(60f));
        var results = race.marshal.results;
        var splits = results.SelectMany(r => r.Splits).Select(s => s.splitResult).ToList();

        // One in twenty marks lands on the grid by chance; on the grid every one of them did.
        Assert.InRange(results.Count(r => OnStepGrid(r.Mark)), 0, 1);
        Assert.InRange(splits.Count(OnStepGrid), 0, 2);
        Assert.Contains(results.Select(r => r.Mark).Concat(splits), t => (int)Math.Round(t * 100f) % 2 == 1);
        Assert.All(results, r => Assert.Equal(r.Mark, MathF.Round(r.Mark * 1000f) / 1000f, 1e-5f));
        for (int i = 1; i < results.Count; i++)
        {
            Assert.True(results[i].Mark >= results[i - 1].Mark, "finishers are placed in the order of their marks");
        }
    }

    /// <summary>Holds a runner on its lane path at a constant speed from the gun on, placed every frame like the game's own runners.</summary>
    private sealed class Pacer : Component
    {
        public IPath? path;
        public float start;
        public double speed;
        public double? gun;

        public Vector3 At(double seconds) => path!.GetPointAtDistance((float)(start + speed * seconds));

        protected override void Update()
        {
            double since = gun is { } g ? Math.Max(0.0, Engine.Time.TimeAsDouble - g) : 0.0;
            float d = (float)(start + speed * since);
            Transform.Position = path!.GetPointAtDistance(d);
            Transform.Rotation = path.GetRotationAtDistance(d);
        }
    }

    /// <summary>
    /// The race time at which a runner paced at constant speed first touches a line: the torso sphere
    /// reaches the near face of the line's box. Found by bisection on the distance run.
    /// </summary>
    private static double Crossing(Pacer pacer, Torso torso, BoxCollider line)
    {
        float radius = torso.GetComponent<SphereCollider>()!.Radius;
        var local = torso.Transform.LocalPosition;
        var normal = line.Transform.Forward;
        var face = line.Transform.Position + Vector3.Transform(line.Center, line.Transform.Rotation);
        float reach = line.Size.Z * 0.5f + radius;
        double Gap(double seconds)
        {
            float d = (float)(pacer.start + pacer.speed * seconds);
            var centre = pacer.path!.GetPointAtDistance(d) + Vector3.Transform(local, pacer.path.GetRotationAtDistance(d));
            return Vector3.Dot(centre - face, normal) + reach;
        }
        double lo = 0, hi = 60;
        for (int i = 0; i < 60; i++)
        {
            double mid = (lo + hi) / 2;
            if (Gap(mid) < 0)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return hi;
    }

    private static BoxCollider NearestLine(HeadlessRace race, string tag, Vector3 near) =>
        race.root.GetComponentsInChildren<BoxCollider>(false)
            .Where(b => b.GameObject.Tag == tag)
            .OrderBy(b => Vector3.Distance(b.Transform.Position, near))
            .First();

    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 60f, 2)]
    [InlineData(1f / 144f, 1)]
    [InlineData(1f / 25f, 2)]
    public void Runners_at_constant_speed_get_their_exact_crossing_times_and_a_few_milliseconds_decide_the_order(float frame, int firstLane)
    {
        using var race = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: 0, seed: 5, laneCount: 2, tappers: false);
        race.frameTime = frame;
        var pacers = new Dictionary<int, Pacer>();
        foreach (var team in race.root.allTeams)
        {
            var athlete = team.CurrentLeg!.athlete!;
            athlete.updateEnabled = false;
            // Upright all the way: a dip would carry the torso off the paced line.
            athlete.animate = null;
            var pacer = athlete.GameObject.AddComponent<Pacer>();
            pacer.path = athlete.path;
            pacer.start = athlete.pathDistance;
            pacers[team.Lane] = pacer;
        }

        // Both at about 10 m/s; the second lane to arrive is 4 ms behind at the finish.
        int secondLane = 3 - firstLane;
        Torso TorsoOf(int lane) => race.Runner(lane).GetComponentInChildren<Torso>()!;
        pacers[firstLane].speed = 10.0;
        var firstPacer = pacers[firstLane];
        double firstFinish = Crossing(firstPacer, TorsoOf(firstLane), NearestLine(race, "Finishline", firstPacer.At(10)));
        pacers[secondLane].speed = 10.0;
        var secondPacer = pacers[secondLane];
        double secondAtTen = Crossing(secondPacer, TorsoOf(secondLane), NearestLine(race, "Finishline", secondPacer.At(10)));
        secondPacer.speed = 10.0 * secondAtTen / (firstFinish + 0.004);

        var starter = race.starter;
        starter.GoEvent += () =>
        {
            foreach (var p in pacers.Values)
            {
                p.gun = race.engine.Time.TimeAsDouble;
            }
        };
        starter.RandIntervals[0] = 0.1f;
        starter.RandIntervals[1] = 0.2f;
        starter.RandIntervals[2] = 0.3f;
        starter.Ready = true;
        Assert.True(race.RunToFinish(30f));

        var results = race.marshal.results;
        Assert.Equal(new[] { firstLane, secondLane }, results.Select(r => r.ID));
        Assert.Equal(new[] { 1, 2 }, results.Select(r => r.Position));
        foreach (var r in results)
        {
            var pacer = pacers[r.ID];
            var torso = TorsoOf(r.ID);
            double split = Crossing(pacer, torso, NearestLine(race, "SplitCollider", pacer.At(6)));
            double finish = Crossing(pacer, torso, NearestLine(race, "Finishline", pacer.At(10)));
            Assert.Equal(new[] { "60m", "100m" }, r.Splits.Select(s => s.splitName));
            Assert.Equal(split, r.Splits[0].splitResult, 0.0011);
            Assert.Equal(finish, r.Mark, 0.0011);
            Assert.Equal(r.Mark, r.Splits[1].splitResult);
            Assert.Equal(r.Splits[1].splitResult - r.Splits[0].splitResult, r.Splits[1].splitMark, 1e-5);
        }
        Assert.Equal(0.004, results[1].Mark - results[0].Mark, 0.0011);
    }
}
