/*
 * Checks the engine's main loop: callback order, physics steps against game time, time scale,
 * activation, and scene loading at once and in the background. Each test enters a fresh engine,
 * drives it by hand with Tick and reads the result from a Recorder, from the clock or from the
 * objects themselves. Awake, OnEnable and OnDisable come straight from the call that causes them,
 * while Start and the frame callbacks need a Tick.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class EngineLoopTests
{
    /// <summary>
    /// Writes down each callback in the order it arrives; tests clear the list to look at one
    /// stretch alone.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        public int fixedSteps;

        protected override void Awake() => calls.Add("Awake");

        protected override void OnEnable() => calls.Add("OnEnable");

        protected override void Start() => calls.Add("Start");

        protected override void FixedUpdate()
        {
            fixedSteps++;
            calls.Add("Fixed");
        }

        protected override void Update() => calls.Add("Update");

        protected override void LateUpdate() => calls.Add("Late");

        protected override void OnDisable() => calls.Add("OnDisable");

        protected override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);

        engine.Tick(0.02f);
        // A 0.02 s frame holds exactly one physics step here, so Fixed appears once, after Start
        // and before Update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, r.calls);

        r.calls.Clear();
        GameObject.Destroy(go);
        // Destroy by itself calls nothing back; OnDisable and OnDestroy wait for the next Tick.
        Assert.Empty(r.calls);
        Assert.False(go.Destroyed);
        engine.Tick(0.02f);
        // The frame in which it was destroyed still runs it; removal comes at the end.
        Assert.Equal(new[] { "Fixed", "Update", "Late", "OnDisable", "OnDestroy" }, r.calls);
        Assert.True(go.Destroyed);
        r.calls.Clear();
        engine.Tick(0.02f);
        Assert.Empty(r.calls);
    }

    [Theory]
    [InlineData(0.02f, 0.02f, 50, 50)]
    [InlineData(1f / 60f, 0.02f, 60, 50)]
    [InlineData(0.05f, 0.02f, 20, 50)]
    [InlineData(0.005f, 0.02f, 200, 50)]
    [InlineData(0.01f, 0.005f, 100, 200)]
    public void Physics_steps_follow_game_time_whatever_the_frame_time(float frame, float step, int frames, int expectedSteps)
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        // Set before the first Tick, so the whole run uses this step length.
        engine.Time.FixedDeltaTime = step;
        var r = new GameObject("a").AddComponent<Recorder>();
        for (int i = 0; i < frames; i++)
        {
            engine.Tick(frame);
        }
        // Each case covers one second of game time: 20 frames of 0.05 s at a 0.02 s step make 50
        // steps, two or three to a frame. One step fewer is allowed because rounding can leave the
        // last step just short of due; one too many is not.
        Assert.InRange(r.fixedSteps, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames * frame, engine.Time.Time, 3);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_and_physics_but_not_real_time()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var r = new GameObject("a").AddComponent<Recorder>();
        engine.Tick(0.1f);
        int steps = r.fixedSteps;
        float t = engine.Time.Time;
        engine.Time.TimeScale = 0;
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(0.1f);
        }
        Assert.Equal(steps, r.fixedSteps);
        Assert.Equal(t, engine.Time.Time);
        // Eleven ticks of 0.1 s: one before the hold and ten during it, which real time counts in
        // full.
        Assert.Equal(1.1, engine.Time.RealtimeSinceStartup, 5);
        engine.Time.TimeScale = 2;
        engine.Tick(0.1f);
        // At scale 2 a 0.1 s frame adds 0.2 s of game time, and nothing from the held frames is
        // made up.
        Assert.Equal(t + 0.2f, engine.Time.Time, 4);
    }

    [Fact]
    public void Components_added_to_an_inactive_object_wake_when_it_is_activated()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        // Only the parent was switched off; the child is inactive through it, and that alone must
        // keep the Recorder from waking.
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        engine.Tick(0.02f);
        Assert.Empty(r.calls);
        parent.SetActive(true);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, r.calls);
        parent.SetActive(false);
        // OnDisable arrives inside SetActive(false), without another Tick.
        Assert.Equal("OnDisable", r.calls[^1]);
    }

    [Fact]
    public void Loading_a_scene_removes_its_objects_but_keeps_persistent_ones()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        int built = 0;
        // Counts its runs, so a built of 2 at the end shows that both loads built the scene.
        engine.Scenes.Register("Play", s => { built++; new GameObject("thing"); });
        engine.Scenes.Load("Play");
        var keeper = new GameObject("keeper");
        keeper.DontDestroyOnLoad();
        var r = keeper.AddComponent<Recorder>();
        // The reference is kept because after the second load a search by name could find the new
        // thing instead of the removed one.
        var old = GameObject.Find("thing");
        Assert.NotNull(old);
        engine.Scenes.Load("Play");
        // No Tick lies between the load and this check: Load has removed the old objects by the
        // time it returns.
        Assert.True(old!.Destroyed);
        Assert.False(keeper.Destroyed);
        Assert.DoesNotContain("OnDestroy", r.calls);
        Assert.Equal(2, built);
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        engine.Scenes.Register("Play", _ => new GameObject("thing"));
        var load = engine.Scenes.LoadAsync("Play");
        // Held back before the first Tick, so no frame has a chance to activate the scene.
        load.AllowSceneActivation = false;
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(0.02f);
        }
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Null(GameObject.Find("thing"));
        load.AllowSceneActivation = true;
        // The load had gone as far as it could while held, so a single frame is enough to finish
        // it.
        engine.Tick(0.02f);
        Assert.True(load.IsDone);
        Assert.NotNull(GameObject.Find("thing"));
    }
}
