using Velmora.Engine;

namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="time"/> seconds of game time (real
    /// time when <paramref name="realTime"/>). The task belongs to <paramref name="InvokerObject"/>:
    /// if it is removed first, the action never runs.
    /// </summary>
    public static TimedTask Invoke(System.Action action, float time, Component InvokerObject, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(InvokerObject);
        return InvokerObject.Run(AfterDelay(action, time, realTime), realTime);
    }

    /// <summary>
    /// Adds each frame's time to a timer at the end of the frame and runs <paramref name="action"/>
    /// once when the timer reaches <paramref name="time"/>.
    /// </summary>
    public static TimedTask InvokeWithFrameTimer(System.Action action, float time, Component InvokerObject)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(InvokerObject);
        return InvokerObject.Run(AfterFrameTime(action, time, InvokerObject.Engine));
    }

    /// <summary>
    /// Runs <paramref name="action"/> once on the first frame where <paramref name="predicate"/>
    /// holds; at once when there is no predicate (and then no task is started).
    /// </summary>
    public static TimedTask? WaitUntil(Func<bool>? predicate, System.Action action, Component InvokerObject)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(InvokerObject);
        if (predicate is null)
        {
            action();
            return null;
        }

        return InvokerObject.Run(WhenTrue(predicate, action));
    }

    private static IEnumerator<Wait?> AfterDelay(System.Action action, float time, bool realTime)
    {
        yield return realTime ? Wait.RealSeconds(time) : Wait.Seconds(time);
        action();
    }

    private static IEnumerator<Wait?> AfterFrameTime(System.Action action, float time, GameEngine engine)
    {
        var timer = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            timer += engine.Time.DeltaTime;
            if (timer >= time)
            {
                action();
                yield break;
            }
        }
    }

    private static IEnumerator<Wait?> WhenTrue(Func<bool> predicate, System.Action action)
    {
        yield return Wait.Until(predicate);
        action();
    }
}
