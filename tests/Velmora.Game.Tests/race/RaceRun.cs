/*
 * Records the speed, ground velocity and energy of one runner frame by frame, so that tests can
 * judge the shape of the curves. Tap builds and drives the race, fills Samples and disposes the
 * race on return, so Athlete is afterwards only good for reading its values. Tapping and Coasting
 * filter Samples anew on each enumeration.
 */
namespace Velmora.Game.Tests.race;

/// <summary>
/// One athlete run headless after the gun under a tap schedule: taps at a steady rate for a while,
/// then none. Every frame is sampled.
/// </summary>
internal sealed class RaceRun
{
    public const float Frame = 1f / 60f;

    public readonly record struct Sample(float t, float speed, float velocity, float stamina, float lactic, bool tapping);

    public List<Sample> Samples { get; } = new();

    public Athlete Athlete { get; }

    public float TapSeconds { get; }

    private RaceRun(Athlete athlete, float tapSeconds)
    {
        Athlete = athlete;
        TapSeconds = tapSeconds;
    }

    public IEnumerable<Sample> Tapping => Samples.Where(s => s.tapping);

    public IEnumerable<Sample> Coasting => Samples.Where(s => !s.tapping);

    public static RaceRun Tap(Discipline d, int attributes, float tapsPerSecond, float tapSeconds, float coastSeconds, bool isPlayer = true)
    {
        using var race = HeadlessRace.Create(d, RaceOptions.StraightLane with { Gender = Gender.Men, PlayerLane = isPlayer ? 1 : 0, Athletes = (_, _) => TestAthletes.Even(Gender.Men, attributes) });
        race.StartRace();
        // Waits past the first 0.1 s after the gun, where a tap would be a false start.
        Assert.True(race.RunUntil(() => race.starter.time >= 0.15f, 30f));
        var a = race.Runner(1);
        var run = new RaceRun(a, tapSeconds);
        float frame = Frame;
        float interval = 1f / tapsPerSecond;
        // Starting with a full interval makes the first frame tap.
        float sinceTap = interval;
        float t = 0f;
        while (t < tapSeconds + coastSeconds)
        {
            bool tapping = t < tapSeconds;
            // The small tolerance absorbs float error. At 15 taps a second the interval is four
            // frames, and a sum just under it would delay the tap to a fifth.
            if (tapping && sinceTap >= interval - 1e-5f)
            {
                race.Team(1).Tap(true, 1f, false);
                sinceTap = 0f;
            }
            float x = a.Transform.Position.X;
            race.Tick(frame);
            t += frame;
            sinceTap += frame;
            // Velocity is the distance really covered along X in this frame, so it can fall below
            // speed when the runner tires.
            run.Samples.Add(new Sample(t, a.speed, (a.Transform.Position.X - x) / frame, a.Stamina, a.LacticAcid, tapping));
        }
        return run;
    }
}
