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

    // A pass steps the tasks there were when it began, in order; tasks started meanwhile wait for
    // the next pass. Tasks are only appended while a pass runs, so it walks the list itself up to
    // its first length. A pass run inside another (a task ticking the engine) works on a copy of
    // its own, and before it drops finished tasks it hands the outer pass a copy of what it walks.
    private int _passes;
    private int _outerCount;
    private bool _outerCopied;

    private void Step(Wait.WaitKind pass)
    {
        if (_tasks.Count == 0)
        {
            return;
        }
        bool paused = _engine.Time.TimeScale == 0f;
        if (_passes > 0)
        {
            var own = new List<TimedTask>(_tasks);
            foreach (var task in own)
            {
                StepTask(task, pass, paused);
            }
            if (!_outerCopied)
            {
                _snapshot.Clear();
                for (int i = 0; i < _outerCount; i++)
                {
                    _snapshot.Add(_tasks[i]);
                }
                _outerCopied = true;
            }
            _tasks.RemoveAll(static t => !t.IsRunning);
            return;
        }
        _passes++;
        _outerCount = _tasks.Count;
        _outerCopied = false;
        try
        {
            for (int i = 0; i < _outerCount; i++)
            {
                StepTask(_outerCopied ? _snapshot[i] : _tasks[i], pass, paused);
            }
        }
        finally
        {
            _passes--;
            _outerCopied = false;
            _snapshot.Clear();
        }
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private void StepTask(TimedTask task, Wait.WaitKind pass, bool paused)
    {
        if (!task.IsRunning)
        {
            return;
        }
        if (task.Owner != null && task.Owner.Destroyed)
        {
            task.IsRunning = false;
            return;
        }
        var w = task.Current;
        var kind = w?.Kind ?? Wait.WaitKind.NextFrame;
        bool isReal = task.RealTime || kind == Wait.WaitKind.RealSeconds;
        if (paused && !isReal)
        {
            return;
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
