/*
 * Checks that a ghost of a recorded best runs beside a live race without disturbing it. The best
 * is recorded with another seed and frame rate and passed through the file format. The same live
 * race is then run twice, without and with the ghost, and the results and a per-frame hash of all
 * runners must match exactly.
 */
using System.Numerics;

namespace Velmora.Game.Tests.race.recording;

public sealed class GhostTests
{
    public static TheoryData<Discipline, float> Races => new()
    {
        { Discipline._100m, 40f },
        { Discipline._4x100m, 120f },
        { Discipline._800m, 300f },
    };

    /// <summary>Every team's result, and a checksum of every runner's place and speed each frame.</summary>
    private static (List<(int Id, float Mark, int Position)> Results, ulong Frames, RaceGhost? Ghost, float? GhostMark) Run(Discipline d, float budget, RaceRecording? best)
    {
        // Seed and frame time are fixed, so the ghost is the only difference between two calls.
        using var race = HeadlessRace.Create(d, new RaceOptions { Seed = 9, FrameTime = 1f / 144f });
        var ghost = best != null ? RaceGhost.Create(race.root, best) : null;
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            // The raw bits go in, so the smallest float difference shows, and the multiplication
            // makes the hash depend on order.
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        // The ghost may finish after the last live runner, so a race with one goes on until it has
        // its mark too.
        bool done = race.RunUntil(() => race.marshal.results.Count >= race.root.allTeams.Count && (ghost == null || ghost.Mark != null), budget, () =>
        {
            // Frames after the last live result stay out of the hash: the run with a ghost can
            // have more of them, which would change it although no runner was disturbed.
            if (race.marshal.results.Count >= race.root.allTeams.Count)
            {
                return;
            }
            foreach (var a in race.marshal.allAthletes)
            {
                Mix(a.Transform.Position.X);
                Mix(a.Transform.Position.Z);
                Mix(a.speed);
                Mix(a.Stamina);
            }
        });
        Assert.True(done, "the race did not end");
        var results = race.marshal.results.Select(r => (r.ID, r.Mark, r.Position)).OrderBy(r => r.ID).ToList();
        if (ghost != null)
        {
            Assert.NotNull(ghost.Figure);
            // Without an Athlete or a collider the figure cannot be ranked or bumped into.
            Assert.Empty(ghost.Figure!.GetComponentsInChildren<Athlete>(true));
            Assert.Empty(ghost.Figure.GetComponentsInChildren<Velmora.Engine.Collider>(true));
            Assert.Single(ghost.Figure.GetComponentsInChildren<Velmora.Engine.Rendering.HumanFigure>(true), f => f.Opacity < 1f);
            Assert.NotEqual(Vector3.Zero, ghost.Position);
        }
        return (results, h, ghost, ghost?.Mark);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_ghost_finishes_in_its_recorded_mark_beside_the_player_takes_no_place_and_changes_no_other_runner(Discipline d, float budget)
    {
        // The best was run at 60 frames a second; the live race runs at 144.
        var best = RecordedRaces.ThroughFile(RecordedRaces.Record(d, 60f, budget, seed: 5).Recording);

        var without = Run(d, budget, null);
        var with = Run(d, budget, best);

        Assert.NotNull(with.Ghost);
        Assert.Equal(BitConverter.SingleToInt32Bits(best.Mark), BitConverter.SingleToInt32Bits(with.GhostMark!.Value));
        // Eight results, not nine: the ghost is not placed.
        Assert.Equal(8, with.Results.Count);
        Assert.Equal(without.Results, with.Results);
        Assert.Equal(without.Frames, with.Frames);
    }
}
