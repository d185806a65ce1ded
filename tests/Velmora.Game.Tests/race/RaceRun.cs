namespace Velmora.Game.Tests.race;

/// <summary>
/// One athlete run headless after the gun under a tap schedule: taps at a steady rate for a while,
/// then none. Every frame is sampled.
/// </summary>
internal sealed class RaceRun
{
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
        var f = RaceFixture.Create(d, Gender.Men, isPlayer, RaceFixture.Runner(Gender.Men, attributes));
        f.StartRace();
        f.TickUntil(() => f.Starter.time >= 0.15f);
        var a = f.Athlete;
        var run = new RaceRun(a, tapSeconds);
        float frame = RaceFixture.Frame;
        float interval = 1f / tapsPerSecond;
        float sinceTap = interval;
        float t = 0f;
        while (t < tapSeconds + coastSeconds)
        {
            bool tapping = t < tapSeconds;
            if (tapping && sinceTap >= interval - 1e-5f)
            {
                f.Team.Tap(true, 1f, false);
                sinceTap = 0f;
            }
            float x = a.transform.position.X;
            f.Tick(frame);
            t += frame;
            sinceTap += frame;
            run.Samples.Add(new Sample(t, a.speed, (a.transform.position.X - x) / frame, a.Stamina, a.LacticAcid, tapping));
        }
        return run;
    }
}
