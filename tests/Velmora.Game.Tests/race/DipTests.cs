using System.Numerics;

namespace Velmora.Game.Tests.race;

/// <summary>The dip throws the torso at the line, and the finish is judged on the torso: a dip counts.</summary>
public sealed class DipTests
{
    /// <summary>
    /// One runner's 100 m under a fixed tap script; with <paramref name="dipBefore"/> set it dips
    /// once its torso is that far short of the line. The mark, and the torso's furthest reach ahead
    /// of the runner.
    /// </summary>
    private static (float mark, float reach) Sprint(float? dipBefore)
    {
        using var race = HeadlessRace.Create(Discipline._100m, new RaceOptions
        {
            Lanes = 1,
            PlayerLane = 1,
            Seed = 3,
            Tapper = (_, t) =>
            {
                t.dip = false;
                t.tapsPerSecond = 9f;
                t.reactionTime = 0.2f;
            },
        });
        var a = race.Runner(1);
        var torso = a.GetComponentInChildren<Torso>()!;
        bool dipped = false;
        float reach = 0f;
        race.StartRace();
        Assert.True(race.RunUntil(() => race.marshal.results.Count > 0, 20f, () =>
        {
            var ahead = Vector3.Dot(torso.Transform.Position - a.Transform.Position, a.Transform.Forward);
            reach = MathF.Max(reach, ahead);
            if (dipBefore is { } d && !dipped && torso.Transform.Position.X >= TrackGeometry.FinishLineX - d)
            {
                dipped = true;
                race.Team(1).inputProcessor.Dip();
            }
        }));
        return (race.marshal.results[0].Mark, reach);
    }

    [Fact]
    public void A_dip_timed_at_the_line_takes_a_few_hundredths_off_the_mark()
    {
        var plain = Sprint(null);
        var dip = Sprint(1.2f);
        Assert.InRange(plain.mark - dip.mark, 0.01f, 0.05f);
        // The torso reached about 0.3 m further forward than it sits when running upright.
        Assert.Equal(Torso.FullDipReach, dip.reach - plain.reach, 0.02f);
    }

    [Fact]
    public void A_dip_long_before_the_line_is_over_by_the_time_the_torso_gets_there()
    {
        var plain = Sprint(null);
        var early = Sprint(40f);
        Assert.Equal(plain.mark, early.mark, 1e-4f);
    }
}
