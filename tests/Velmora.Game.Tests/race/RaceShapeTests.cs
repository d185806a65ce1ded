namespace Velmora.Game.Tests.race;

/// <summary>
/// Whole runs after the gun: 14 s of fast tapping (15 taps a second), then 8 s without taps. The
/// checks are about the shape of the speed and energy curves, one athlete per energy model.
/// </summary>
public class RaceShapeTests
{
    private const float TapRate = 15f;
    private const float TapSeconds = 14f;
    private const float CoastSeconds = 8f;
    private const float Eps = 1e-5f;

    private static RaceRun Run(Discipline d, int attributes) => RaceRun.Tap(d, attributes, TapRate, TapSeconds, CoastSeconds);

    private static void NonDecreasing(IEnumerable<float> values, string what)
    {
        float last = float.MinValue;
        int i = 0;
        foreach (float v in values)
        {
            Assert.True(v >= last - Eps, $"{what} fell at sample {i}: {last} -> {v}");
            last = v;
            i++;
        }
    }

    private static void NonIncreasing(IEnumerable<float> values, string what) => NonDecreasing(values.Select(v => -v), what + " (rising)");

    [Theory]
    // discipline, attributes, how close to MaxLimit the speed ends up after 14 s of fast taps
    [InlineData(Discipline._100m, 0, 0.001f)]
    [InlineData(Discipline._100m, 150, 0.001f)]
    [InlineData(Discipline._200m, 0, 0.05f)]
    [InlineData(Discipline._200m, 150, 0.02f)]
    [InlineData(Discipline._400m, 0, 0.001f)]
    [InlineData(Discipline._400m, 150, 0.001f)]
    [InlineData(Discipline._1500m, 0, 0.001f)]
    [InlineData(Discipline._1500m, 150, 0.001f)]
    public void Fast_taps_drive_the_speed_up_to_a_plateau_near_the_limit_and_it_decays_when_they_stop(Discipline d, int attributes, float withinShare)
    {
        var run = Run(d, attributes);
        var a = run.Athlete;
        var tapping = run.Tapping.ToList();
        var coasting = run.Coasting.ToList();

        NonDecreasing(tapping.Select(s => s.speed), "speed while tapping");
        Assert.True(tapping[0].speed < a.AccelBreak + 0.5f, "the first taps start well below the limit");

        float end = tapping[^1].speed;
        Assert.InRange(end, a.MaxLimit * (1f - withinShare), a.MaxLimit);
        // a plateau: the last second of tapping gains less than a hundredth of the limit
        float secondBefore = tapping[^(int)(1f / RaceRun.Frame)].speed;
        Assert.True(end - secondBefore < a.MaxLimit * 0.01f, $"still climbing: {secondBefore} -> {end}");

        NonIncreasing(coasting.Select(s => s.speed), "speed after the taps stop");
        // the speed is held a moment (2 s for sprinters, about 1 s for a player's distance runner) ...
        float hold = a.isStaminaEvent ? a.StrideRate + 0.5f : 1.9f;
        Assert.All(coasting.Where(s => s.t < TapSeconds + hold), s => Assert.Equal(end, s.speed, 1e-4f));
        // ... and then it goes
        Assert.True(coasting[^1].speed < end * 0.5f, $"speed only fell from {end} to {coasting[^1].speed}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_100m_runner_spends_no_energy(int attributes)
    {
        var run = Run(Discipline._100m, attributes);
        Assert.All(run.Samples, s => Assert.Equal(0f, s.lactic));
        Assert.All(run.Samples, s => Assert.Equal(run.Athlete.MaxStamina, s.stamina));
        // with no fatigue the runner covers ground at its full speed
        Assert.All(run.Tapping.Skip(1), s => Assert.Equal(s.speed, s.velocity, 0.05f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_200m_runner_only_builds_lactic_acid_and_it_costs_ground_speed(int attributes)
    {
        var run = Run(Discipline._200m, attributes);
        var a = run.Athlete;
        NonDecreasing(run.Samples.Select(s => s.lactic), "200 m lactic acid");
        Assert.True(run.Samples[^1].lactic > 0.5f * a.MaxLaticAcid, $"lactic acid {run.Samples[^1].lactic} of {a.MaxLaticAcid}");
        Assert.All(run.Samples, s => Assert.Equal(a.MaxStamina, s.stamina));

        var tapping = run.Tapping.ToList();
        var late = tapping[^1];
        Assert.True(late.velocity < late.speed * 0.9f, $"ground speed {late.velocity} at speed {late.speed}");
    }

    [Theory]
    [InlineData(Discipline._400m, 0)]
    [InlineData(Discipline._400m, 150)]
    [InlineData(Discipline._1500m, 0)]
    [InlineData(Discipline._1500m, 150)]
    public void Running_above_the_acceleration_break_spends_stamina_builds_lactic_acid_and_slows_the_runner(Discipline d, int attributes)
    {
        var run = Run(d, attributes);
        var a = run.Athlete;
        var above = run.Samples.Where(s => s.speed > a.AccelBreak + 0.05f && s.tapping).ToList();
        Assert.True(above.Count > 300, "most of the tapping runs above the acceleration break");

        NonIncreasing(above.Select(s => s.stamina), "stamina above the acceleration break");
        NonDecreasing(above.Select(s => s.lactic), "lactic acid above the acceleration break");
        Assert.True(above[^1].stamina < 0.8f * a.MaxStamina, $"stamina {above[^1].stamina} of {a.MaxStamina}");
        Assert.True(above[^1].lactic > above[0].lactic + 100f);

        // held at the limit by the taps, the runner still covers less ground per second as it tires
        var atLimit = run.Tapping.Where(s => s.speed >= a.MaxLimit - Eps).ToList();
        Assert.NotEmpty(atLimit);
        float peak = run.Tapping.Max(s => s.velocity);
        Assert.True(atLimit[^1].velocity < peak * 0.98f, $"ground speed {atLimit[^1].velocity} against a peak of {peak}");

        // once the speed is back under the break, stamina comes back
        var recovering = run.Coasting.Where(s => s.speed < a.AccelBreak - 0.5f).ToList();
        Assert.NotEmpty(recovering);
        Assert.True(recovering[^1].stamina > run.Coasting.Min(s => s.stamina));
    }

    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._200m)]
    [InlineData(Discipline._400m)]
    [InlineData(Discipline._1500m)]
    public void Strong_attributes_make_a_quicker_and_faster_runner(Discipline d)
    {
        var plain = Run(d, 0);
        var strong = Run(d, 150);
        Assert.True(strong.Tapping.Max(s => s.velocity) > plain.Tapping.Max(s => s.velocity) + 0.5f);
        float TimeTo(RaceRun r, float v) => r.Samples.First(s => s.speed >= v).t;
        float target = plain.Athlete.AccelBreak + 0.5f;
        Assert.True(TimeTo(strong, target) < TimeTo(plain, target));
    }
}
