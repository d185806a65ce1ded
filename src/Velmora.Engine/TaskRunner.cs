namespace Velmora.Engine;

/// <summary>Steps the timed tasks of one engine.</summary>
public sealed class TaskRunner
{
    private readonly GameEngine _engine;
    private readonly List<TimedTask> _tasks = new();
    private readonly List<TimedTask> _snapshot = new();

    internal TaskRunner(GameEngine engine) => _engine = engine;

    public int Count => _tasks.Count;

    /// <summary>Starts a task: it runs at once up to its first wait.</summary>
    public TimedTask Start(Component? owner, IEnumerator<Wait?> routine, bool realTime = false)
    {
        var task = new TimedTask(owner, routine, realTime);
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var t in _tasks)
        {
            if (t.Owner == owner)
            {
                t.IsRunning = false;
            }
        }
    }

    internal void StepFrame() => Step(Wait.WaitKind.NextFrame);

    internal void StepEndOfFrame() => Step(Wait.WaitKind.EndOfFrame);

    internal void StepFixed() => Step(Wait.WaitKind.FixedStep);

    private void Step(Wait.WaitKind pass)
    {
        if (_tasks.Count == 0)
        {
            return;
        }
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        bool paused = _engine.Time.TimeScale == 0f;
        foreach (var task in _snapshot)
        {
            if (!task.IsRunning)
            {
                continue;
            }
            if (task.Owner != null && task.Owner.Destroyed)
            {
                task.IsRunning = false;
                continue;
            }
            var w = task.Current;
            var kind = w?.Kind ?? Wait.WaitKind.NextFrame;
            bool isReal = task.RealTime || kind == Wait.WaitKind.RealSeconds;
            if (paused && !isReal)
            {
                continue;
            }
            bool ready = kind switch
            {
                Wait.WaitKind.EndOfFrame => pass == Wait.WaitKind.EndOfFrame,
                Wait.WaitKind.FixedStep => pass == Wait.WaitKind.FixedStep,
                _ when pass != Wait.WaitKind.NextFrame => false,
                Wait.WaitKind.NextFrame => true,
                Wait.WaitKind.GameSeconds => _engine.Time.Time >= task.ResumeAt,
                Wait.WaitKind.RealSeconds => _engine.Time.RealtimeSinceStartup >= task.ResumeAt,
                Wait.WaitKind.Until => SafeCondition(w!),
                _ => true,
            };
            if (ready)
            {
                Advance(task);
            }
        }
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private static bool SafeCondition(Wait w)
    {
        try
        {
            return w.Condition!();
        }
        catch (Exception ex)
        {
            Log.Error(ex, "timed task condition");
            return true;
        }
    }

    private void Advance(TimedTask task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error(ex, "timed task of " + (task.Owner?.GetType().Name ?? "engine"));
            more = false;
        }
        if (!more)
        {
            task.IsRunning = false;
            return;
        }
        var w = task.Routine.Current;
        task.Current = w;
        if (w != null)
        {
            if (w.Kind == Wait.WaitKind.GameSeconds)
            {
                task.ResumeAt = _engine.Time.Time + w.Duration;
            }
            else if (w.Kind == Wait.WaitKind.RealSeconds)
            {
                task.ResumeAt = _engine.Time.RealtimeSinceStartup + w.Duration;
            }
        }
    }
}
