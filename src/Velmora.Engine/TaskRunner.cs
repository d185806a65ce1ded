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

    internal void StepFrame() => Step(Wait.Kind.NextFrame);

    internal void StepEndOfFrame() => Step(Wait.Kind.EndOfFrame);

    internal void StepFixed() => Step(Wait.Kind.FixedStep);

    private void Step(Wait.Kind pass)
    {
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
            var kind = w?.kind ?? Wait.Kind.NextFrame;
            bool isReal = task.RealTime || kind == Wait.Kind.RealSeconds;
            if (paused && !isReal)
            {
                continue;
            }
            bool ready = kind switch
            {
                Wait.Kind.EndOfFrame => pass == Wait.Kind.EndOfFrame,
                Wait.Kind.FixedStep => pass == Wait.Kind.FixedStep,
                _ when pass != Wait.Kind.NextFrame => false,
                Wait.Kind.NextFrame => true,
                Wait.Kind.GameSeconds => _engine.Time.Time >= task.ResumeAt,
                Wait.Kind.RealSeconds => _engine.Time.RealtimeSinceStartup >= task.ResumeAt,
                Wait.Kind.Until => SafeCondition(w!),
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
            if (w.kind == Wait.Kind.GameSeconds)
            {
                task.ResumeAt = _engine.Time.Time + w.seconds;
            }
            else if (w.kind == Wait.Kind.RealSeconds)
            {
                task.ResumeAt = _engine.Time.RealtimeSinceStartup + w.seconds;
            }
        }
    }
}
