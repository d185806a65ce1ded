using System.Diagnostics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// One configured athlete (a strong 400 m man, player-controlled) in a headless race after the gun,
/// tapped at 15 taps a second. Measures the cost of a frame (Engine.Tick of 1/60 s with its physics
/// steps), of a physics step, and the bytes allocated per frame once warm.
/// </summary>
internal static class AthleteBench
{
    private const float Frame = 1f / 60f;
    private const int TapEvery = 4;

    public static int Run(bool shortRun)
    {
        int frames = shortRun ? 2_000 : 400_000;
        int warmup = shortRun ? 500 : 20_000;

        using var race = new Race();
        race.Frames(warmup, Frame);
        double frameNs = race.Time(frames, Frame) / frames;

        // Physics steps: ten steps a frame against none, same frames otherwise.
        var engine = race.engine;
        float step = engine.Time.FixedDeltaTime;
        engine.Time.FixedDeltaTime = 0.002f;
        race.Frames(warmup / 10, 0.02f);
        int stepFrames = frames / 10;
        double tenSteps = race.Time(stepFrames, 0.02f) / stepFrames;
        engine.Time.FixedDeltaTime = 1e6f;
        race.Frames(warmup / 10, 0.02f);
        double noSteps = race.Time(stepFrames, 0.02f) / stepFrames;
        engine.Time.FixedDeltaTime = step;
        race.Frames(warmup / 10, Frame);
        double stepNs = Math.Max(0, (tenSteps - noSteps) / 10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        race.Frames(frames, Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Report.Figure("athlete frame", frameNs, "ns/frame");
        Report.Figure("athlete physics step", stepNs, "ns/step");
        Report.Figure("athlete frame allocation", (double)bytes / frames, "bytes/frame");
        return 0;
    }

    /// <summary>The headless race: root, starter, marshal and one lane team with one runner on a straight lane.</summary>
    private sealed class Race : IDisposable
    {
        private readonly HeadlessRace _race;
        private readonly AthleteTeam _team;
        private readonly Athlete _athlete;
        private int _frame;

        public Race()
        {
            _race = HeadlessRace.Create(Discipline._400m, RaceOptions.StraightLane with
            {
                Seed = 11,
                FrameTime = Frame,
                Athletes = (_, _) => new AthleteData
                {
                    FirstName = "Bench",
                    LastName = "Runner",
                    gender = Gender.Men,
                    attributes = new Attributes { Speed = 150, Stamina = 150, Acceleration = 150, Strength = 150, Force = 150, Jump = 150 },
                },
            });
            _team = _race.Team(1);
            _athlete = _race.Runner(1);
            _race.StartRace(marks: 0.1f, set: 0.2f, go: 0.3f);
            _race.RunUntil(() => _race.starter.time >= 0.2f, 30f);
        }

        public GameEngine engine => _race.engine;

        public void Dispose() => _race.Dispose();

        public void Frames(int count, float frame)
        {
            for (int i = 0; i < count; i++)
            {
                Once(frame);
            }
        }

        public double Time(int count, float frame)
        {
            var watch = Stopwatch.StartNew();
            Frames(count, frame);
            return watch.Elapsed.TotalNanoseconds;
        }

        private void Once(float frame)
        {
            if (++_frame % TapEvery == 0)
            {
                _team.Tap(true, 1f, false);
            }
            engine.Tick(frame);
            if (_athlete.pathDistance > 1500f)
            {
                // Back to the start, fresh, so the runner stays in its racing state for ever.
                _athlete.Transform.Position = _athlete.startPosition;
                _athlete.pathDistance = 0f;
                _athlete.lastPosition = _athlete.startPosition;
                _athlete.Stamina = _athlete.MaxStamina;
                _athlete.LacticAcid = 0f;
                _athlete.speedPenaltyPercentage = 0f;
            }
        }
    }
}
