/*
 * Checks trigger contacts between a moving sphere and a box, above all that they are found and
 * timed along the path and not just at the positions where frames end. Small components do the
 * work: Mover and Glider move the runner, while Counter and Timer record the callbacks on
 * whichever object carries them. A case sets up both objects, ticks the engine for about a second
 * of game time and then reads the records.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class ColliderComponentTests
{
    private sealed class Counter : Component
    {
        public readonly List<string> hits = new();

        protected override void OnTriggerEnter(Collider other) => hits.Add(other.GameObject.Name);
    }

    /// <summary>
    /// Takes the callback form that also carries the contact's moment, so the time can be compared
    /// with a calculated one.
    /// </summary>
    private sealed class Timer : Component
    {
        public readonly List<ContactMoment> moments = new();

        protected override void OnTriggerEnter(Collider other, ContactMoment when) => moments.Add(when);
    }

    /// <summary>Puts its object where constant speed from x = 0 at game time 0 has it, in the frame's updates or in the physics steps.</summary>
    private sealed class Glider : Component
    {
        public float speed;
        public bool inSteps;

        /// <summary>
        /// The position comes from the total time and not from adding up steps, so no rounding
        /// error builds up and the crossing time can be calculated exactly.
        /// </summary>
        private void Place() => Transform.Position = new Vector3((float)(speed * Engine.Time.TimeAsDouble), 0f, 0f);

        protected override void Update()
        {
            if (!inSteps)
            {
                Place();
            }
        }

        protected override void FixedUpdate()
        {
            if (inSteps)
            {
                Place();
            }
        }
    }

    /// <summary>
    /// Adds velocity times frame time each update, so at 40 per second a quarter-second frame is
    /// one jump of 10.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 velocity;

        protected override void Update() => Transform.Position += velocity * Engine.Time.DeltaTime;
    }

    /// <summary>
    /// The sphere overlaps the line only while its centre is between x = 4.875 and 5.125. At a
    /// quarter second per frame it jumps from 0 to 10 and no frame ends inside, so the contact must
    /// come from the path between. Both objects must hear of it exactly once.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void A_fast_runner_meets_a_thin_line_once_whatever_the_frame_time(float frame)
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var line = new GameObject("Finishline") { Tag = "Finishline" };
        var box = line.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 2f, 10f);
        box.IsTrigger = true;
        var lineHits = line.AddComponent<Counter>();
        line.Transform.Position = new Vector3(5f, 0f, 0f);

        var runner = new GameObject("Torso");
        runner.AddComponent<SphereCollider>().Radius = 0.1f;
        var runnerHits = runner.AddComponent<Counter>();
        runner.AddComponent<Mover>().velocity = new Vector3(40f, 0f, 0f);

        for (float t = 0; t < 1f; t += frame)
        {
            engine.Tick(frame);
        }
        Assert.Equal(new[] { "Finishline" }, runnerHits.hits);
        Assert.Equal(new[] { "Torso" }, lineHits.hits);
    }

    /// <summary>
    /// Frame times are shorter than, equal to and longer than 0.02 s, with the body moved either in
    /// updates or in physics steps. The contact time must come out the same in each.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 144f, false)]
    [InlineData(1f / 25f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 25f, true)]
    [InlineData(0.02f, false)]
    public void A_crossing_is_timed_where_the_body_meets_the_line_not_on_the_step_grid(float frame, bool movedInSteps)
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var line = new GameObject("Finishline");
        var box = line.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 2f, 10f);
        box.IsTrigger = true;
        line.Transform.Position = new Vector3(5f, 0f, 0f);
        var lineTimes = line.AddComponent<Timer>();

        var runner = new GameObject("Torso");
        runner.AddComponent<SphereCollider>().Radius = 0.1f;
        var runnerTimes = runner.AddComponent<Timer>();
        var glider = runner.AddComponent<Glider>();
        glider.speed = 9.7f;
        glider.inSteps = movedInSteps;

        // Multiplying the index avoids the rounding that adding up the frame time would bring.
        for (int i = 0; i * frame < 1f; i++)
        {
            engine.Tick(frame);
        }

        // The sphere touches the near face of the line when its centre is 0.025 + 0.1 short of x = 5.
        double expected = (5.0 - 0.025 - 0.1) / 9.7;
        var when = Assert.Single(runnerTimes.moments);
        // Expected is 4.875 / 9.7, about 0.5026 s. Multiples of 0.02 nearby are 0.50 and 0.52,
        // both more than the allowed 1 ms away, so a time rounded to them fails.
        Assert.Equal(expected, when.Time, 0.001);
        // The true moment must also lie within the stretch of time that was swept for this
        // contact.
        Assert.InRange(expected, when.SweepStart, when.SweepEnd);
        // Both sides of the contact must be told the very same time, without tolerance.
        Assert.Equal(when.Time, Assert.Single(lineTimes.moments).Time);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var line = new GameObject("Line");
        var box = line.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        line.Transform.Position = new Vector3(2f, 0f, 0f);
        var runner = new GameObject("Runner");
        runner.AddComponent<SphereCollider>();
        var hits = runner.AddComponent<Counter>();
        runner.AddComponent<Mover>().velocity = new Vector3(10f, 0f, 0f);
        // Disabled before the first tick, so the box never takes part in a frame while enabled.
        box.Enabled = false;
        // One second at speed 10 carries the runner to about x = 10, well past the line at 2, so
        // an empty list cannot come from stopping short.
        for (int i = 0; i < 60; i++)
        {
            engine.Tick(1f / 60f);
        }
        Assert.Empty(hits.hits);
    }
}
