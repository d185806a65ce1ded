/*
 * Pins down when the delayed calls in funcs run their action, and when they must not. The tests
 * move the engine by hand with Tick, so the time passed is the sum of the steps, and a local
 * counter shows how often the action ran. An owner component ties each task to a game object.
 */
namespace Velmora.Game.Tests.profile;

public sealed class TimedHelpersTests : IDisposable
{
    private readonly ProfileWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Owner : Velmora.Engine.Component
    {
    }

    private Owner NewOwner() => new Velmora.Engine.GameObject("owner", _world.Engine).AddComponent<Owner>();

    [Fact]
    public void Invoke_waits_game_time_and_holds_while_paused()
    {
        var owner = NewOwner();
        var ran = 0;
        funcs.Invoke(() => ran++, 0.5f, owner);

        _world.Engine.Tick(0.3f);
        Assert.Equal(0, ran);
        // At scale 0 the next two ticks add no game time, so the wait stays at 0.3 of 0.5 s. After
        // the pause two more ticks bring it to 0.9 s.
        _world.Engine.Time.TimeScale = 0;
        _world.Engine.Tick(0.3f);
        _world.Engine.Tick(0.3f);
        Assert.Equal(0, ran);
        _world.Engine.Time.TimeScale = 1;
        _world.Engine.Tick(0.3f);
        _world.Engine.Tick(0.3f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Invoke_on_real_time_runs_while_paused()
    {
        var owner = NewOwner();
        var ran = 0;
        _world.Engine.Time.TimeScale = 0;
        funcs.Invoke(() => ran++, 0.5f, owner, realTime: true);

        _world.Engine.Tick(0.3f);
        Assert.Equal(0, ran);
        _world.Engine.Tick(0.3f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_task_dies_with_its_owner()
    {
        var owner = NewOwner();
        var ran = 0;
        funcs.Invoke(() => ran++, 0.1f, owner);
        funcs.WaitUntil(() => true, () => ran++, owner);
        funcs.InvokeWithFrameTimer(() => ran++, 0.1f, owner);

        // The owner goes before the first tick, so even the wait whose condition is already true
        // must not run its action.
        _world.Engine.DestroyImmediate(owner.GameObject);
        for (var i = 0; i < 10; i++)
        {
            _world.Engine.Tick(0.1f);
        }

        Assert.Equal(0, ran);
    }

    [Fact]
    public void Frame_timer_adds_each_frames_time_until_it_reaches_the_time()
    {
        var owner = NewOwner();
        var ran = 0;
        funcs.InvokeWithFrameTimer(() => ran++, 0.25f, owner);

        // Two frames add up to 0.2 s, short of 0.25; the third reaches 0.3 s and runs the action.
        // The fourth shows that it does not repeat.
        _world.Engine.Tick(0.1f);
        _world.Engine.Tick(0.1f);
        Assert.Equal(0, ran);
        _world.Engine.Tick(0.1f);
        Assert.Equal(1, ran);
        _world.Engine.Tick(0.1f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void WaitUntil_runs_once_on_the_first_frame_the_condition_holds()
    {
        var owner = NewOwner();
        var ready = false;
        var ran = 0;
        funcs.WaitUntil(() => ready, () => ran++, owner);

        _world.Tick(3);
        Assert.Equal(0, ran);
        ready = true;
        _world.Tick(3);
        Assert.Equal(1, ran);

        // Without a condition there is nothing to wait for: the action runs inside the call and no
        // task is returned.
        Assert.Null(funcs.WaitUntil(null, () => ran++, owner));
        Assert.Equal(2, ran);
    }
}
