/*
 * Checks that an exception in one component's callback neither ends the pass nor stops that
 * component from being called in later frames. Four Counters count their calls, chosen ones throw
 * in the pass under test, and after three frames the counts must agree and the log must hold one
 * error for each throw.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>A component that throws in a frame callback is logged; every other component of the pass still runs.</summary>
public sealed class PassIsolationTests
{
    public enum Pass
    {
        Update,
        FixedUpdate,
        LateUpdate,
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Null for a component that does not throw.
        /// </summary>
        public Pass? ThrowsIn;
        public readonly int[] Calls = new int[3];

        private void Hit(Pass pass)
        {
            // Counted before the throw, so a failing call weighs the same as a good one and all
            // counts can be compared directly.
            Calls[(int)pass]++;
            if (ThrowsIn == pass)
            {
                throw new InvalidOperationException("broken " + Name);
            }
        }

        protected override void Update() => Hit(Pass.Update);

        protected override void FixedUpdate() => Hit(Pass.FixedUpdate);

        protected override void LateUpdate() => Hit(Pass.LateUpdate);
    }

    [Theory]
    [InlineData(Pass.Update, new[] { 1 })]
    [InlineData(Pass.FixedUpdate, new[] { 0, 2 })]
    [InlineData(Pass.LateUpdate, new[] { 0, 1, 2, 3 })]
    public void Components_after_a_throwing_one_still_run_in_the_same_pass(Pass pass, int[] throwing)
    {
        var engine = new GameEngine();
        var errors = new List<string>();
        engine.Log.Line += (level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        };
        var counters = new List<Counter>();
        using (engine.Enter())
        {
            for (int i = 0; i < 4; i++)
            {
                var c = new GameObject("c" + i).AddComponent<Counter>();
                c.ThrowsIn = throwing.Contains(i) ? pass : null;
                counters.Add(c);
            }
        }
        // 0.02 s frames: one physics step each.
        for (int frame = 0; frame < 3; frame++)
        {
            engine.Tick(0.02f);
        }

        // The count is measured, not assumed to be three, since rounding could cost a physics
        // step. At least two are needed to show that a component is called again after it has
        // thrown.
        int frames = counters.Select(c => c.Calls[(int)pass]).Max();
        Assert.True(frames >= 2);
        Assert.All(counters, c => Assert.Equal(frames, c.Calls[(int)pass]));
        // Two throwing components over three frames, for instance, must leave six such errors.
        Assert.Equal(throwing.Length * frames, errors.Count(e => e.Contains("Counter." + pass)));
        foreach (int i in throwing)
        {
            Assert.Contains(errors, e => e.Contains("broken c" + i));
        }
    }
}
