using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// A checksum of whole races (every runner's placement, speed and energy each frame, the animation
/// pose, the results and splits) for a set of events, seeds and frame times. Two builds that print
/// the same lines simulate races identically to the last bit, so a speed-up can be shown to change nothing.
/// The player's team is recorded, as in the game.
/// </summary>
internal static class RaceFingerprint
{
    // Events and how much game time each may take (relays and the longest races are cut short).
    private static readonly (Discipline Event, float MaxSeconds)[] s_events =
    {
        (Discipline._100m, 60f), (Discipline._200m, 60f), (Discipline._400m, 120f), (Discipline._400mH, 120f),
        (Discipline._110mH, 60f), (Discipline._800m, 300f), (Discipline._1500m, 600f), (Discipline._5000m, 90f),
        (Discipline._4x100m, 90f), (Discipline._4x400m, 90f), (Discipline._3000mSteepleChase, 90f),
    };

    private static readonly float[] s_frameTimes = { 1f / 60f, 1f / 144f, 1f / 25f };

    public static int Run(bool shortRun)
    {
        var events = shortRun ? s_events.Take(2).ToArray() : s_events;
        ulong all = 14695981039346656037UL;
        foreach (var (d, maxSeconds) in events)
        {
            foreach (float ft in shortRun ? s_frameTimes.Take(1) : s_frameTimes)
            {
                ulong h = Race(d, ft, maxSeconds, out int frames, out int results);
                all = Mix(all, h);
                Report.Line($"fingerprint {DisciplineStrings.strings[d]} @{1f / ft:0} fps: {h:x16} ({frames} frames, {results} results)");
            }
        }
        Report.Line($"fingerprint all: {all:x16}");
        return 0;
    }

    private static ulong Race(Discipline d, float frameTime, float maxSeconds, out int frames, out int results)
    {
        using var race = HeadlessRace.Create(d, Gender.Men, playerLane: 3, seed: 7 + (int)d);
        race.frameTime = frameTime;

        // Recorded as the game records the player's races: recording reads the race and changes nothing.
        var recorder = RaceRecorder.Attach(race.root);
        ulong h = 14695981039346656037UL;
        frames = 0;
        while (race.marshal.results.Count < race.root.allTeams.Count && race.engine.Time.Time < maxSeconds)
        {
            race.engine.Tick(frameTime);
            frames++;
            foreach (var team in race.root.allTeams)
            {
                h = Mix(h, team.DistanceTravelled);
                foreach (var leg in team.Legs)
                {
                    var a = leg.athlete;
                    if (a == null)
                    {
                        continue;
                    }
                    h = Mix(h, a.Transform.Position);
                    h = Mix(h, a.Transform.Rotation);
                    h = Mix(h, a.speed);
                    h = Mix(h, a.Stamina);
                    h = Mix(h, a.LacticAcid);
                    h = Mix(h, a.pathDistance);
                    h = Mix(h, a.positionOffset);
                    h = Mix(h, a.curvePercentage);
                    if (a.GetComponent<Animate>()?.animator is { } animator)
                    {
                        h = Mix(h, animator.Pose.HipsOffset);
                        foreach (var q in animator.Pose.Rotations)
                        {
                            h = Mix(h, q);
                        }
                        h = Mix(h, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
                    }
                }
            }
        }
        foreach (var r in race.marshal.results)
        {
            h = Mix(h, r.Mark);
            h = Mix(h, (ulong)r.Position);
            h = Mix(h, (ulong)r.ID);
            h = Mix(h, r.ReactionTime);
            foreach (var s in r.Splits)
            {
                h = Mix(h, s.splitMark);
                h = Mix(h, s.splitResult);
            }
        }
        results = race.marshal.results.Count;
        recorder?.Complete();
        return h;
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (v >> (8 * i)) & 0xff;
            h *= 1099511628211UL;
        }
        return h;
    }

    private static ulong Mix(ulong h, float f) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(f));

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);
}
