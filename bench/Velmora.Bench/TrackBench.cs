/*
 * Times path following and physics steps on the calling thread and prints the figures through
 * Report. One TrackGeometry serves both halves: Follow walks eight lanes along a given set of
 * paths, and PhysicsSteps drives runner colliders along the 400 m paths through trigger lines. The
 * timed Follow calls come before the one whose allocation is measured, so first-call work is
 * already done by then. Allocation is read from a per-thread counter, so work moved to another
 * thread would drop out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The track's per-frame costs: eight runners following their lap paths (nearest distance with the
/// last distance as hint, then point and rotation), the same without a hint, the 800 m paths with
/// their Bézier lane changes, and a physics step of a race: 16 runner bodies (body and torso)
/// crossing 40 thin trigger lines. Reports nanoseconds per call or step and bytes allocated.
/// </summary>
internal static class TrackBench
{
    public static int Run(bool shortRun)
    {
        int rounds = shortRun ? 2_000 : 200_000;
        var track = new TrackGeometry();

        Report.Figure("lane follow, hinted", Follow(track._400mPaths, rounds, hinted: true), "ns/runner");
        Report.Figure("lane follow, no hint", Follow(track._400mPaths, rounds, hinted: false), "ns/runner");
        Report.Figure("lane follow, 800 m paths", Follow(track._800mFirstLapPaths, rounds, hinted: true), "ns/runner");
        // Follow's own stopwatch and the boxing in KeepAlive fall between the two readings, a
        // small constant spread over rounds * 8 updates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Follow(track._400mPaths, rounds, hinted: true);
        Report.Figure("lane follow allocation", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / (rounds * 8), "bytes/runner");

        var (stepNs, stepBytes) = PhysicsSteps(track, shortRun ? 500 : 50_000);
        Report.Figure("physics step, 32 runner colliders, 40 lines", stepNs, "ns/step");
        Report.Figure("physics step allocation", stepBytes, "bytes/step");
        return 0;
    }

    /// <summary>
    /// Returns the mean nanoseconds for one runner's update; paths needs at least eight entries,
    /// one per lane.
    /// </summary>
    private static double Follow(Velmora.Engine.Paths.CurvePath[] paths, int rounds, bool hinted)
    {
        Span<float> distance = stackalloc float[8];
        var sw = Stopwatch.StartNew();
        float sink = 0f;
        for (int r = 0; r < rounds; r++)
        {
            for (int lane = 0; lane < 8; lane++)
            {
                var path = paths[lane];

                // Step ahead 0.2 m (10 m/s at 50 frames a second), a little off the line, and project back.
                var p = path.PointAt(distance[lane] + 0.2f) + new Vector3(0.05f, 0f, 0.05f);
                float d = hinted ? path.NearestDistance(p, distance[lane]) : path.NearestDistance(p);
                // The projected distance is both the next round's starting point and its hint, so
                // the hint trails the new point by about 0.2 m.
                distance[lane] = d;
                // Summing a result that KeepAlive later consumes stops the JIT from discarding the
                // calls as unused.
                sink += path.RotationAt(d).W;
            }
        }

        sw.Stop();
        GC.KeepAlive(sink);
        // Milliseconds times 1e6 are nanoseconds: 80 ms over 200,000 rounds of 8 lanes gives 50
        // ns.
        return sw.Elapsed.TotalMilliseconds * 1e6 / (rounds * 8.0);
    }

    private static (double Ns, double Bytes) PhysicsSteps(TrackGeometry track, int steps)
    {
        var world = new PhysicsWorld();
        var lines = new List<TrackLine>(track.SplitLines400m());
        lines.AddRange(track.SplitLines200m());
        lines.AddRange(track.SplitLines100m());
        while (lines.Count < 40)
        {
            // Spacing follows the running count: a line added as number 10 lies at -20, the one
            // added at count 39 at 38.
            lines.Add(TrackGeometry.AcrossHomeStraight(-40f + lines.Count * 2f));
        }

        foreach (var line in lines)
        {
            world.Add(new PhysicsCollider(ColliderShape.Box(line.BoxSize()), "line")
            {
                IsTrigger = true,
                Position = line.Position + Vector3.UnitY,
                Rotation = line.Rotation,
            });
        }

        var bodies = new PhysicsCollider[8];
        var torsos = new PhysicsCollider[8];
        for (int lane = 0; lane < 8; lane++)
        {
            var body = new PhysicsBody();
            bodies[lane] = new PhysicsCollider(ColliderShape.Box(new Vector3(0.5f, 1.8f, 0.3f), new Vector3(0f, 0.9f, 0f)), lane) { Body = body };
            torsos[lane] = new PhysicsCollider(ColliderShape.Sphere(0.15f, new Vector3(0f, 1.3f, 0f)), lane) { Body = body, IsTrigger = true };
            world.Add(bodies[lane]);
            world.Add(torsos[lane]);
        }

        int entered = 0;
        Action<TriggerContact> onEnter = _ => entered++;
        var paths = track._400mPaths;
        float d = 0f;
        // Both colliders of a lane are placed by hand at the same pose. The distance only grows:
        // 50,200 moves reach about 10,040 m, so the paths are asked for points far beyond one lap.
        void Move()
        {
            d += 0.2f;
            for (int lane = 0; lane < 8; lane++)
            {
                var p = paths[lane].PointAt(d);
                var q = paths[lane].RotationAt(d);
                bodies[lane].Position = p;
                bodies[lane].Rotation = q;
                torsos[lane].Position = p;
                torsos[lane].Rotation = q;
            }
        }

        // Unmeasured steps first, so that compilation and early buffer growth stay out of both
        // figures.
        for (int i = 0; i < 200; i++)
        {
            Move();
            world.Step(0.02f, onEnter);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            Move();
            world.Step(0.02f, onEnter);
        }

        sw.Stop();
        // Read before KeepAlive, which boxes the counter.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(entered);
        return (sw.Elapsed.TotalMilliseconds * 1e6 / steps, (double)bytes / steps);
    }
}
