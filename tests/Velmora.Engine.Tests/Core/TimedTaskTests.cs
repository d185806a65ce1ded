/*
 * Checks when tasks started with Component.Run go on: a task is an iterator that runs to its first
 * yield at once, then is stepped by engine.Tick once the Wait it yielded is over. Each test writes
 * names to a list as its tasks pass certain points, so the list shows both order and frame. The
 * engine stays entered for the whole test because making the host object needs a current engine.
 * The later tests cover how tasks end: with their owner, by throwing, or while the set of tasks
 * changes during a pass.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class TimedTaskTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Logs the name only after the wait is over, so the name's presence in the log tells that the
    /// task was resumed.
    /// </summary>
    private static IEnumerator<Wait?> Mark(List<string> log, Wait w, string name)
    {
        yield return w;
        log.Add(name);
    }

    [Fact]
    public void Game_time_waits_hold_while_paused_and_real_time_waits_do_not()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.Run(Mark(log, Wait.Seconds(0.5f), "game"));
        host.Run(Mark(log, Wait.RealSeconds(0.5f), "real"));
        engine.Time.TimeScale = 0;
        // Ten ticks of 0.1 s are one second of real time, twice the 0.5 s asked for, while game
        // time stands still at scale 0.
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(0.1f);
        }
        Assert.Equal(new[] { "real" }, log);
        engine.Time.TimeScale = 1;
        // Five ticks would make exactly 0.5 s; the sixth leaves room for rounding in the summed
        // 0.1f steps.
        for (int i = 0; i < 6; i++)
        {
            engine.Tick(0.1f);
        }
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Next_frame_and_condition_waits_resume_on_the_right_frame()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        host.Run(Mark(log, Wait.NextFrame, "next"));
        host.Run(Mark(log, Wait.Until(() => flag), "until"));
        Assert.Empty(log);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "next" }, log);
        engine.Tick(0.02f);
        // Set between two ticks: the condition was false at the second tick and is first seen true
        // at the third, so "until" may not appear earlier.
        flag = true;
        engine.Tick(0.02f);
        Assert.Equal(new[] { "next", "until" }, log);
    }

    [Fact]
    public void A_task_dies_with_its_owner()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var go = new GameObject("h");
        var host = go.AddComponent<Host>();
        var log = new List<string>();
        var task = host.Run(Mark(log, Wait.Seconds(0.1f), "ran"));
        // Destroyed before any tick, with the wait still open. The 20 ticks below cover 0.4 s,
        // well past the 0.1 s wait, so a task that outlived its owner would have logged.
        GameObject.Destroy(go);
        for (int i = 0; i < 20; i++)
        {
            engine.Tick(0.02f);
        }
        Assert.Empty(log);
        Assert.False(task.IsRunning);
        Assert.Equal(0, engine.Tasks.Count);
    }

    [Fact]
    public void A_task_runs_to_its_first_wait_at_once_and_a_throwing_task_stops_alone()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator<Wait?> Bad()
        {
            log.Add("bad start");
            yield return null;
            // Reached on the first tick, since yielding null waits for one frame.
            throw new InvalidOperationException("boom");
        }
        // Needs exactly the two ticks given below: one per null. It stands after Bad in the pass,
        // so if Bad's exception cut the first pass short, Good would be one step behind and "good
        // end" would be missing.
        IEnumerator<Wait?> Good()
        {
            log.Add("good start");
            yield return null;
            yield return null;
            log.Add("good end");
        }
        host.Run(Bad());
        host.Run(Good());
        Assert.Equal(new[] { "bad start", "good start" }, log);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        Assert.Equal("good end", log[^1]);
    }

    public static TheoryData<string> PassChanges => new() { "started during the pass", "engine ticked from a task" };

    // A pass steps the tasks there were when it began, each once, in order, and drops the finished
    // ones: also when a task starts another, or ticks the engine (a pass inside the pass).
    [Theory]
    [MemberData(nameof(PassChanges))]
    public void A_pass_steps_each_task_it_began_with_once_in_order(string change)
    {
        var engine = new GameEngine();
        using var entered = engine.Enter();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator<Wait?> Once(string name)
        {
            yield return null;
            log.Add(name);
        }

        IEnumerator<Wait?> Changer()
        {
            yield return null;
            log.Add("changer");
            if (change == "started during the pass")
            {
                // Runs at once to its first yield but must not be stepped again in this pass. So
                // tick one logs first, changer, last, and tick two logs changer again, late.
                host.Run(Once("late"));
            }
            else
            {
                engine.Tick(0.02f);
            }
            yield return null;
            log.Add("changer again");
        }

        host.Run(Once("first"));
        host.Run(Changer());
        host.Run(Once("last"));
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        var expected = change == "started during the pass"
            ? new[] { "first", "changer", "last", "changer again", "late" }
            // The inner pass steps the tasks still waiting: "last" there, and the ticking task,
            // asked to go on while it is still in its step, ends. The outer pass then finds both
            // finished and steps neither again.
            : new[] { "first", "changer", "last" };
        Assert.Equal(expected, log);
        // In both cases nothing may be left over, including the task that ticked the engine from
        // within its own step.
        Assert.Equal(0, engine.Tasks.Count);
    }
}
