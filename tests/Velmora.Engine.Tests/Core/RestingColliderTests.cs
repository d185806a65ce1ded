/*
 * Compares an engine that lets still colliders rest with one that takes up every collider in every
 * step. Run builds a gate and a runner, leaves the gate still, disturbs it in the named way and
 * brings the two together, writing the gate shape's state and the contacts of both into a log. The
 * test calls it once with resting and once without and demands equal logs. Disturbances come from
 * three places: scripts inside a Tick, DisturbBetweenFrames after one, and Undo five frames later.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

/// <summary>
/// A collider that holds its pose rests out of the engine's steps until something could change what
/// a step finds. Each case runs the same scene twice, once with resting and once with every collider
/// taken up every step, and compares every contact moment and every pose, tag and layer the shape
/// had after each frame: resting must never show.
/// </summary>
public sealed class RestingColliderTests
{
    private sealed class Timer : Component
    {
        public readonly List<string> log = new();

        /// <summary>
        /// The R format writes each number so that it reads back exactly, which lets even the
        /// smallest difference in contact timing show up when the logs are compared.
        /// </summary>
        protected override void OnTriggerEnter(Collider other, ContactMoment when) =>
            log.Add(string.Create(CultureInfo.InvariantCulture, $"hit {other.Name} {when.Fraction:R} {when.SweepStart:R} {when.SweepEnd:R}"));
    }

    /// <summary>Runs the case's own code in a frame's update or in a physics step.</summary>
    private sealed class Script : Component
    {
        /// <summary>
        /// Both actions are given the engine's frame count, by which a case picks its moment; null
        /// does nothing.
        /// </summary>
        public Action<long>? inUpdate;
        public Action<long>? inStep;

        protected override void Update() => inUpdate?.Invoke(Engine.Time.FrameCount);

        protected override void FixedUpdate() => inStep?.Invoke(Engine.Time.FrameCount);
    }

    public static TheoryData<string> Disturbances() => new()
    {
        "moved in the frame's update",
        "moved in a step after moving with the frames",
        "moved in a step after moving in steps",
        "parent moved",
        "shape moved behind its back",
        "shape teleported behind its back",
        "object retagged",
        "object put on another layer",
        "shape retagged behind its back",
        "shape put on another layer behind its back",
        "switched off and on",
        "object switched off and on",
        "clock put back",
        "runner teleported onto it",
    };

    /// <summary>
    /// At 60 frames a second this is 2.5 s, which leaves plenty of frames after the jump for its
    /// contacts to be logged.
    /// </summary>
    private const int Frames = 150;
    private const int Disturb = 40;   // the gate has rested for most of a second by then

    /// <summary>
    /// Returns the log and the highest number of colliders at rest after any frame. Apart from
    /// rests, two calls with the same disturbance must do the same things, or their logs would
    /// differ for another reason.
    /// </summary>
    private static (List<string> Log, int MostResting) Run(string disturbance, bool rests)
    {
        var engine = new GameEngine();
        engine.RestsColliders = rests;
        using var entered = engine.Enter();
        var log = new List<string>();

        // Stands above the gate so that a case can move the gate without touching the gate's own
        // transform.
        var holder = new GameObject("Holder").Transform;
        var gateObject = new GameObject("Gate");
        gateObject.Transform.SetParent(holder, false);
        gateObject.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var gate = gateObject.AddComponent<BoxCollider>();
        gate.Size = new Vector3(0.05f, 2f, 2f);
        gate.IsTrigger = true;
        var gateTimes = gateObject.AddComponent<Timer>();
        var gateScript = gateObject.AddComponent<Script>();

        // The runner stands at the origin until the gate has come its way, or runs into the gate.
        var runner = new GameObject("Runner");
        runner.AddComponent<SphereCollider>().Radius = 0.1f;
        var runnerTimes = runner.AddComponent<Timer>();
        var runnerScript = runner.AddComponent<Script>();

        // Every case ends with the gate jumping onto the runner (in a frame's update, or in a step
        // when it moves in steps): the contact is timed along the jump, from the time the gate's
        // last pose stood for.
        var onRunner = new Vector3(0f, 0f, 0f);
        // By default the jump comes ten frames after the disturbance, past the undo at frame 45. A
        // case that scripts its own meeting sets -1.
        int jumpAt = Disturb + 10;
        var saved = default(ClockState);
        switch (disturbance)
        {
            case "moved in the frame's update":
                jumpAt = Disturb;
                break;
            case "parent moved":
                jumpAt = -1;
                gateScript.inUpdate = f =>
                {
                    if (f == Disturb)
                    {
                        // Shifts the holder by what the gate lacks: with the gate at x = 5 and the
                        // runner at 0, the holder moves by -5.
                        holder.Position += onRunner - gateObject.Transform.Position;
                    }
                };
                break;
            case "moved in a step after moving with the frames":
            case "moved in a step after moving in steps":
                bool framesFirst = disturbance.Contains("frames", StringComparison.Ordinal);
                jumpAt = -1;
                // Small early moves, made in updates or in steps depending on the case, settle
                // which kind of move the gate's last pose came from. It then stands still until it
                // jumps inside a step.
                var nudge = new Vector3(0.01f, 0f, 0f);
                gateScript.inUpdate = f =>
                {
                    if (framesFirst && f < 10)
                    {
                        gateObject.Transform.Position += nudge;
                    }
                };
                gateScript.inStep = f =>
                {
                    if (!framesFirst && f < 10)
                    {
                        gateObject.Transform.Position += nudge;
                    }
                    else if (f == Disturb)
                    {
                        gateObject.Transform.Position = onRunner;
                    }
                };
                break;
            case "runner teleported onto it":
                jumpAt = -1;
                // Here the gate stays where it is and the runner comes to it, so the resting gate
                // has to be found through another collider's move.
                runnerScript.inUpdate = f =>
                {
                    if (f == Disturb)
                    {
                        runner.Transform.Position = gateObject.Transform.Position;
                        runner.GetComponent<SphereCollider>()!.SyncPose(teleport: true);
                    }
                };
                break;
        }
        // This replaces inUpdate, so a case that has set its own must leave jumpAt at -1 or its
        // script is lost.
        if (jumpAt > 0)
        {
            gateScript.inUpdate = f =>
            {
                if (f == jumpAt)
                {
                    gateObject.Transform.Position = onRunner;
                }
            };
        }

        int mostResting = 0;
        for (int frame = 1; frame <= Frames; frame++)
        {
            engine.Tick(1f / 60f);
            // The highest value is kept because a disturbance may end the rest, so the last frame
            // alone would not show that there was one.
            mostResting = Math.Max(mostResting, engine.RestingColliders);
            // Saved at frame 20 in each case, but used only by "clock put back", which returns to
            // it after frame 40.
            if (frame == Disturb / 2)
            {
                saved = engine.SaveClock();
            }
            if (frame == Disturb)
            {
                DisturbBetweenFrames(disturbance, engine, gate, saved);
            }
            if (frame == Disturb + 5)
            {
                Undo(disturbance, gate);
            }
            // The shape is logged, not the transform, because a resting collider could fall behind
            // its object and only the shape would show it.
            var b = gate.Body;
            log.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {b.Position} {b.Rotation} {b.Tag} {b.Layer} {b.Enabled}"));
        }
        log.AddRange(gateTimes.log);
        log.AddRange(runnerTimes.log);
        return (log, mostResting);
    }

    /// <summary>
    /// Runs after the Tick of frame 40, so the next Tick is the first to meet the change. Cases
    /// that are not listed do their work in the scripts set up by Run.
    /// </summary>
    private static void DisturbBetweenFrames(string disturbance, GameEngine engine, BoxCollider gate, ClockState saved)
    {
        var b = gate.Body;
        switch (disturbance)
        {
            case "shape moved behind its back":
                // Only the shape moves, from x = 5 to x = 4; the object stays, so the two disagree
                // until the engine takes the gate up again.
                b.Position += new Vector3(-1f, 0f, 0f);
                break;
            case "shape teleported behind its back":
                b.Teleport(b.Position + new Vector3(-1f, 0f, 0f));
                break;
            case "object retagged":
                gate.GameObject.Tag = "Finishline";
                break;
            case "object put on another layer":
                gate.GameObject.Layer = 3;
                break;
            case "shape retagged behind its back":
                b.Tag = "Other";
                break;
            case "shape put on another layer behind its back":
                b.Layer = 5;
                break;
            case "switched off and on":
                // Stays off for five frames, until Undo switches it on again.
                gate.Enabled = false;
                break;
            case "object switched off and on":
                gate.GameObject.SetActive(false);
                break;
            case "clock put back":
                engine.RestoreClock(saved);
                break;
        }
    }

    /// <summary>
    /// Only the two cases that switch something off have anything to restore; the others pass
    /// through unchanged.
    /// </summary>
    private static void Undo(string disturbance, BoxCollider gate)
    {
        switch (disturbance)
        {
            case "switched off and on":
                gate.Enabled = true;
                break;
            case "object switched off and on":
                gate.GameObject.SetActive(true);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_resting_collider_behaves_as_if_every_step_had_taken_it_up(string disturbance)
    {
        var (rested, mostResting) = Run(disturbance, rests: true);
        var (stepped, _) = Run(disturbance, rests: false);
        // Without any rest both runs would do the same work and their equal logs would prove
        // nothing.
        Assert.True(mostResting > 0, "the gate never rested");
        // Makes sure the gate really met the runner, since two logs without a contact would also
        // be equal.
        Assert.Contains(stepped, line => line.StartsWith("hit Runner", StringComparison.Ordinal));
        Assert.Equal(stepped, rested);
    }
}
