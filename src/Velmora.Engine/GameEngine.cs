using System.Reflection;
using Velmora.Engine.Input;

namespace Velmora.Engine;

/// <summary>
/// One engine, one world: owns its scenes, clock, random source, timed tasks and the registry behind
/// every static <c>Instance</c> of the game. Static instances resolve against <see cref="Current"/>,
/// so a server can step many engines in one process and every test starts from a fresh one.
/// An engine is current only inside <see cref="Enter"/> or its own <see cref="Tick"/>; other threads
/// hand it work with <see cref="Post"/>.
/// </summary>
public sealed class GameEngine
{
    // The entries of this thread, innermost first. Entries left out of order are skipped when the
    // ones inside them are left, so every engine goes back to exactly what was current before it.
    [ThreadStatic]
    private static Entry? s_top;

    private readonly Entry _tickEntry;
    private bool _ticking;

    private const int CbUpdate = 1;
    private const int CbFixed = 2;
    private const int CbLate = 4;

    private readonly Dictionary<Type, object> _singles = new();
    private readonly Dictionary<Type, int> _callbackMasks = new();
    private readonly Dependencies _needs = new();
    private readonly PassList _update = new();
    private readonly PassList _fixed = new();
    private readonly PassList _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private double _frameTime;
    private double _fixedTime;
    private Storage.PersistentStorage? _storage;

    private static int s_made;
    private readonly object _postGate = new();
    private List<Action> _posted = new();
    private int _postedCount;
    private List<Action> _running = new();

    /// <summary>Creates an engine; it is not current anywhere until it is entered or ticked.</summary>
    public GameEngine(int? seed = null, string? name = null)
    {
        Name = name ?? "engine-" + Interlocked.Increment(ref s_made);
        Log = new EngineLog(Name);
        Time = new Clock();
        Random = seed.HasValue ? new RandomSource(seed.Value) : new RandomSource();
        Tasks = new TaskRunner(this);
        Scenes = new SceneSet(this);
        _onEnter = DeliverContact;
        _tickEntry = new Entry(this, null);
    }

    /// <summary>The engine entered on this thread, or null.</summary>
    public static GameEngine? Current => s_top?.Engine;

    /// <summary>The entered engine, or an error that says none is entered.</summary>
    public static GameEngine Require => s_top?.Engine ?? throw new InvalidOperationException("No engine is entered on this thread: use engine.Enter() or engine.Tick().");

    /// <summary>This engine's name: the tag of its log lines.</summary>
    public string Name { get; }

    /// <summary>This engine's log, forwarded to the process-wide sink under <see cref="Name"/>.</summary>
    public EngineLog Log { get; }

    /// <summary>
    /// Makes this engine current on the calling thread until the returned scope is disposed, which
    /// restores exactly the engine that was current before (or none).
    /// </summary>
    public EntryScope Enter()
    {
        var entry = new Entry(this, s_top);
        s_top = entry;
        return new EntryScope(entry);
    }

    /// <summary>Hands work to this engine from any thread; it runs at the start of the engine's next frame, entered.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_postGate)
        {
            _posted.Add(work);
            _postedCount = _posted.Count;
        }
    }

    private void RunPosted()
    {
        // Most frames nothing was posted: no lock for those (work posted meanwhile runs next frame).
        if (Volatile.Read(ref _postedCount) == 0)
        {
            return;
        }
        List<Action> batch;
        lock (_postGate)
        {
            _postedCount = 0;
            if (_posted.Count == 0)
            {
                return;
            }
            batch = _posted;
            _posted = _running;
            _running = batch;
        }
        foreach (var work in batch)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error(ex, "posted work");
            }
        }
        batch.Clear();
    }

    private sealed class Entry
    {
        public Entry(GameEngine engine, Entry? previous)
        {
            Engine = engine;
            Previous = previous;
        }

        public GameEngine Engine { get; }

        public Entry? Previous { get; set; }

        public bool Left { get; set; }
    }

    /// <summary>
    /// The scope of one <see cref="Enter"/>: disposing it puts back the engine that was current before.
    /// A scope left while another is inside it stays in force until the inner one is left too, and
    /// then both go: a current engine is never one whose scope has ended.
    /// </summary>
    public readonly struct EntryScope : IDisposable
    {
        private readonly Entry? _entry;

        internal EntryScope(object entry) => _entry = (Entry)entry;

        public void Dispose()
        {
            if (_entry == null || _entry.Left)
            {
                return;
            }
            _entry.Left = true;
            if (ReferenceEquals(s_top, _entry))
            {
                var top = _entry.Previous;
                while (top != null && top.Left)
                {
                    top = top.Previous;
                }
                s_top = top;
            }
        }
    }

    public Clock Time { get; }

    public RandomSource Random { get; }

    /// <summary>
    /// True (the default): animators compute their pose every frame. False: they still advance their
    /// states, times and transitions (what the game reads of them), but leave the pose at rest: for
    /// races nobody draws (the server's rooms, benchmarks).
    /// </summary>
    public bool ComputesPoses { get; set; } = true;

    /// <summary>Counts changes of the object hierarchy (activation, parents, destruction); objects keep their active-in-hierarchy answer for one count.</summary>
    internal int HierarchyVersion { get; private set; }

    /// <summary>
    /// Counts changes of what decides whether a component gets its frame callbacks (started,
    /// destroyed, enabled, its object active in the hierarchy): a pass keeps the list of those that
    /// run for one count.
    /// </summary>
    internal int RunStateVersion;

    internal void RunStateChanged() => RunStateVersion++;

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        RunStateVersion++;
        // Whatever was switched off or moved, every resting collider goes back to the passes: one
        // that no longer takes part stops there, as it would have had it never rested.
        if (_resting > 0)
        {
            WakeAllColliders();
        }
    }

    public TaskRunner Tasks { get; }

    public SceneSet Scenes { get; }

    /// <summary>Pointer, keyboard and gamepad state of this frame, fed by the host.</summary>
    public InputState Input { get; } = new();

    /// <summary>
    /// The data folder and stored settings of this engine. Hosts and tests set it; when nothing was
    /// set it opens $VELMORA_DATA or the per-user data folder on first use.
    /// </summary>
    public Storage.PersistentStorage Storage
    {
        get => _storage ??= Velmora.Engine.Storage.PersistentStorage.Open();
        set => _storage = value ?? throw new ArgumentNullException(nameof(value));
    }

    private Services.HttpService? _http;

    /// <summary>Web requests whose completions run on this engine's thread (made on first use).</summary>
    public Services.HttpService Http
    {
        get => _http ??= new Services.HttpService();
        set => _http = value;
    }

    /// <summary>Browser and other host services.</summary>
    public Services.PlatformServices Platform { get; } = new();

    /// <summary>The physics world of this engine: colliders, triggers, ray casts and overlaps.</summary>
    public Physics.PhysicsWorld Physics { get; } = new();

    /// <summary>Runs after the components' physics callbacks and the physics world of each step.</summary>
    public event Action? PhysicsStep;

    /// <summary>The single instance of a type registered with this engine, or null.</summary>
    public T? Single<T>() where T : class => _singles.TryGetValue(typeof(T), out var v) ? (T)v : null;

    internal object? SingleOf(Type type) => _singles.GetValueOrDefault(type);

    public void SetSingle<T>(T? value) where T : class
    {
        if (value == null)
        {
            _singles.Remove(typeof(T));
        }
        else
        {
            _singles[typeof(T)] = value;
        }
    }

    /// <summary>The clock between frames (call it outside <see cref="Tick"/>).</summary>
    public ClockState SaveClock() => new(_frameTime, _fixedTime, _framePassTime, _framePassPending);

    /// <summary>Puts the clock where <see cref="SaveClock"/> found it, here or in another engine.</summary>
    public void RestoreClock(ClockState state)
    {
        _frameTime = state.FrameTime;
        _fixedTime = state.FixedTime;
        _framePassTime = state.FramePassTime;
        _framePassPending = state.FramePassPending;
        Time.FrameTime = (float)_frameTime;
        Time.FrameTimeAsDouble = _frameTime;
        Time.FixedTime = (float)_fixedTime;
        Time.FixedTimeAsDouble = _fixedTime;
    }

    /// <summary>Starts an engine-owned timed task (it has no owner to die with).</summary>
    public TimedTask Run(IEnumerator<Wait?> routine, bool realTime = false) => Tasks.Start(null, routine, realTime);

    /// <summary>
    /// One frame: pending starts, as many physics steps as the scaled frame time asks, updates,
    /// timed tasks, late updates, end-of-frame tasks and deferred removals.
    /// </summary>
    public void Tick(float realSeconds)
    {
        var previous = s_top;
        var entry = _ticking ? new Entry(this, previous) : _tickEntry;
        bool outer = !_ticking;
        entry.Previous = previous;
        entry.Left = false;
        _ticking = true;
        s_top = entry;
        try
        {
            TickCore(realSeconds);
        }
        finally
        {
            s_top = previous;
            if (outer)
            {
                _ticking = false;
            }
        }
    }

    private void TickCore(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds))
        {
            realSeconds = 0;
        }
        Time.RealtimeSinceStartup += realSeconds;
        float unscaled = MathF.Min(realSeconds, Time.MaximumDeltaTime);
        float scaled = unscaled * MathF.Max(0f, Time.TimeScale);
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameCount++;
        Input.BeginFrame();

        RunPosted();
        _http?.RunCompletions();
        Scenes.StepPending();
        RunPendingStarts();

        _frameTime += scaled;
        float step = Time.FixedDeltaTime > 0 ? Time.FixedDeltaTime : 0.02f;
        while (_fixedTime + step <= _frameTime + 1e-7)
        {
            _fixedTime += step;
            Time.FixedTime = (float)_fixedTime;
            Time.FixedTimeAsDouble = _fixedTime;
            Time.EnterFixedStep(true);
            try
            {
                if (_framePassPending)
                {
                    _framePassPending = false;
                    NoteFrameMoves();
                }
                Call(_fixed, CbFixed);
                StepPhysics(step);
                PhysicsStep?.Invoke();
                Tasks.StepFixed();
            }
            finally
            {
                Time.EnterFixedStep(false);
            }
            RunPendingStarts();
        }

        Time.FrameTime = (float)_frameTime;
        Time.FrameTimeAsDouble = _frameTime;
        Time.SetFrameDelta(scaled);
        Call(_update, CbUpdate);
        Tasks.StepFrame();
        Call(_late, CbLate);
        Tasks.StepEndOfFrame();
        FlushDestroys();
        _framePassTime = _frameTime;
        _framePassPending = true;
    }

    private void Call(PassList list, int which)
    {
        // The components that run, as found at the start of the pass, are called in a tight loop
        // while nothing that decides who runs changes; from the first change on, the pass goes on
        // through all of them (from just after the last one called) and asks each in turn, as if
        // it had asked every one. One guarded region: a component that throws is logged and the
        // pass goes on with the next one, as if each call had its own guard.
        var items = list.Snapshot();
        int version = RunStateVersion;
        var running = list.Running(version);
        int k = 0;
        int last = -1;       // the place of the last component called in the tight loop
        bool asking = false; // past the first change: every component is asked in turn
        int i = 0;
        while (true)
        {
            try
            {
                if (!asking)
                {
                    for (; k < running.Length; k++)
                    {
                        if (RunStateVersion != version)
                        {
                            asking = true;
                            break;
                        }
                        last = running[k];
                        Invoke(items[last], which);
                    }
                    if (!asking)
                    {
                        return;
                    }
                    i = last + 1;
                }
                for (; i < items.Length; i++)
                {
                    var c = items[i];
                    if (Runs(c))
                    {
                        Invoke(c, which);
                    }
                }
                return;
            }
            catch (Exception ex)
            {
                var failed = asking ? items[i++] : items[last];
                if (!asking)
                {
                    k++;
                }
                Log.Error(ex, failed.GetType().Name + (which == CbUpdate ? ".Update" : which == CbFixed ? ".FixedUpdate" : ".LateUpdate"));
            }
        }
    }

    private static void Invoke(Component c, int which)
    {
        switch (which)
        {
            case CbUpdate:
                c.InvokeUpdate();
                break;
            case CbFixed:
                c.InvokeFixedUpdate();
                break;
            default:
                c.InvokeLateUpdate();
                break;
        }
    }

    private static bool Runs(Component c) => c.Started && !c.Destroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    private readonly List<Collider> _colliders = new();
    private readonly Action<Physics.TriggerContact> _onEnter;

    // The game time of the last frame's updates, and whether they ran since the last physics step:
    // poses written there stand for that time (see Collider.SyncStep).
    private double _framePassTime;
    private bool _framePassPending;

    // The colliders the steps take up (all but the resting ones), the steps counted, the frame
    // time the last one ran with, and whether this step's note of frame moves is still to be
    // followed by its sync.
    private readonly List<Collider> _stepping = new();
    private int _resting;
    private long _stepCount;
    private double _stepFrameTime = double.NegativeInfinity;
    private bool _notedThisStep;

    /// <summary>Whether colliders that hold their pose rest out of the steps (off only to compare against in tests).</summary>
    internal bool RestsColliders { get; set; } = true;

    /// <summary>How many colliders rest out of the steps now.</summary>
    internal int RestingColliders => _resting;

    internal void RegisterCollider(Collider c)
    {
        _colliders.Add(c);
        _stepping.Add(c);
    }

    internal void UnregisterCollider(Collider c)
    {
        _colliders.Remove(c);
        if (c.Resting)
        {
            c.Resting = false;
            _resting--;
        }
        else
        {
            _stepping.Remove(c);
        }
    }

    /// <summary>Puts a resting collider back into the steps, with what the steps it rested through would have done to it.</summary>
    internal void WakeCollider(Collider c)
    {
        c.CatchUp(_stepCount, _stepFrameTime);
        c.Resting = false;
        _resting--;
        if (_notedThisStep)
        {
            c.NotedHolding();
        }
        _stepping.Add(c);
    }

    private void WakeAllColliders()
    {
        foreach (var c in _colliders)
        {
            if (c.Resting)
            {
                WakeCollider(c);
            }
        }
    }

    private void StepPhysics(float step)
    {
        if (_colliders.Count == 0)
        {
            return;
        }
        // Resting colliders are brought up to date by the last step's frame time alone, which
        // holds while the frame times never fall (a restored clock, or a frame time that is not a
        // number, wakes them all first).
        if (!(_framePassTime >= _stepFrameTime))
        {
            WakeAllColliders();
        }
        _stepCount++;
        _stepFrameTime = _framePassTime;
        var list = _stepping;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled)
            {
                c.SyncStep(_fixedTime, _framePassTime);
                if (c.CanRest && RestsColliders)
                {
                    c.Resting = true;
                    c.RestingSince = _stepCount;
                    _resting++;
                    continue;
                }
            }
            if (kept != i)
            {
                list[kept] = c;
            }
            kept++;
        }
        if (kept < list.Count)
        {
            list.RemoveRange(kept, list.Count - kept);
        }
        _notedThisStep = false;
        Physics.Step(step, _onEnter);
    }

    private void NoteFrameMoves()
    {
        _notedThisStep = true;
        foreach (var c in _stepping)
        {
            if (c.IsActiveAndEnabled)
            {
                c.NoteFrameMove();
            }
        }
    }

    private void DeliverContact(Physics.TriggerContact contact)
    {
        if (contact.A.Owner is Collider a && contact.B.Owner is Collider b)
        {
            if (a.Resting)
            {
                a.CatchUp(_stepCount, _stepFrameTime);
            }
            if (b.Resting)
            {
                b.CatchUp(_stepCount, _stepFrameTime);
            }
            var when = MomentOf(contact.Fraction, a, b);
            a.Deliver(b, when);
            b.Deliver(a, when);
        }
    }

    /// <summary>The fraction is of the pair's relative motion: it is timed on the sweep of the one that moved (of both, when both did).</summary>
    private static ContactMoment MomentOf(float fraction, Collider a, Collider b)
    {
        if (a.Swept && b.Swept)
        {
            return new ContactMoment(fraction, Math.Min(a.SweepStart, b.SweepStart), Math.Max(a.SweepEnd, b.SweepEnd));
        }
        if (a.Swept || b.Swept)
        {
            var mover = a.Swept ? a : b;
            return new ContactMoment(fraction, mover.SweepStart, mover.SweepEnd);
        }
        double at = Math.Max(a.SweepEnd, b.SweepEnd);
        return new ContactMoment(fraction, at, at);
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed)
                {
                    continue;
                }
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
                {
                    continue; // queued again when it is enabled
                }
                if (!c.NeedsMet)
                {
                    c.NeedsMet = _needs.FillOrSwitchOff(c);
                    if (!c.NeedsMet)
                    {
                        continue; // switched off; looked for again if it is switched back on
                    }
                }
                c.Started = true;
                RunStateVersion++;
                try
                {
                    c.InvokeStart();
                }
                catch (Exception ex)
                {
                    Log.Error(ex, c.GetType().Name + ".Start");
                }
            }
        }
        _startBuffer.Clear();
    }

    /// <summary>Runs the first-frame callbacks now (hosts and tests that build a scene and want it started).</summary>
    public void StartPending() => RunPendingStarts();

    internal void AwakeAndEnable(Component c)
    {
        if (c.Destroyed || c.DestroyQueued)
        {
            return;
        }
        if (!c.Awakened)
        {
            c.Awakened = true;
            Register(c);
            c.NeedsMet = _needs.Fill(c);
            try
            {
                c.InvokeAwake();
            }
            catch (Exception ex)
            {
                Log.Error(ex, c.GetType().Name + ".Awake");
            }
        }
        if (c.Enabled && !c.DestroyQueued && c.GameObject.ActiveInHierarchy)
        {
            CallEnable(c);
        }
    }

    internal void CallEnable(Component c)
    {
        try
        {
            c.InvokeOnEnable();
        }
        catch (Exception ex)
        {
            Log.Error(ex, c.GetType().Name + ".OnEnable");
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Register(Component c)
    {
        var type = c.GetType();
        if (!_callbackMasks.TryGetValue(type, out int mask))
        {
            mask = (Overrides(type, "Update") ? CbUpdate : 0)
                | (Overrides(type, "FixedUpdate") ? CbFixed : 0)
                | (Overrides(type, "LateUpdate") ? CbLate : 0);
            _callbackMasks[type] = mask;
        }
        c.CallbackMask = mask;
        if ((mask & CbUpdate) != 0)
        {
            _update.Add(c);
        }
        if ((mask & CbFixed) != 0)
        {
            _fixed.Add(c);
        }
        if ((mask & CbLate) != 0)
        {
            _late.Add(c);
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.Destroyed || _destroyObjects.Contains(go))
        {
            return;
        }
        _destroyObjects.Add(go);
        MarkQueued(go);
    }

    private static void MarkQueued(GameObject go)
    {
        foreach (var c in go.Components)
        {
            c.DestroyQueued = true;
        }
        foreach (var child in go.Transform.Children)
        {
            MarkQueued(child.GameObject);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (c.Destroyed || c.DestroyQueued)
        {
            return;
        }
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    private void FlushDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps)
                {
                    RemoveComponent(c);
                }
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var go in objs)
                {
                    DestroyImmediate(go);
                }
            }
        }
    }

    /// <summary>Removes an object and its children at once (scene unloads, teardown).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.Destroyed)
        {
            return;
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            DestroyImmediate(child.GameObject);
        }
        foreach (var c in go.Components.ToArray())
        {
            RemoveComponent(c);
        }
        go.Destroyed = true;
        go.Transform.Parent?.DetachChild(go.Transform);
        go.Scene.RemoveRoot(go);
    }

    private void RemoveComponent(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }
        bool wasActive = c.Awakened && c.Enabled && c.GameObject.ActiveInHierarchy;
        c.DestroyQueued = true;
        if (wasActive)
        {
            c.CallOnDisable();
        }
        if (c.Awakened)
        {
            try
            {
                c.InvokeOnDestroy();
            }
            catch (Exception ex)
            {
                Log.Error(ex, c.GetType().Name + ".OnDestroy");
            }
        }
        c.Destroyed = true;
        RunStateVersion++;
        Tasks.StopOwnedBy(c);
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        c.GameObject.RemoveComponent(c);
        foreach (var kv in _singles.Where(kv => ReferenceEquals(kv.Value, c)).ToList())
        {
            _singles.Remove(kv.Key);
        }
    }

    /// <summary>Every live component of a type in the loaded scenes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in Scenes.ActiveScene.Roots.Concat(Scenes.Persistent.Roots))
        {
            list.AddRange(go.GetComponentsInChildren<T>(true));
        }
        return list;
    }

    /// <summary>
    /// The components of one callback pass. A pass walks a copy, so that components added or removed
    /// by the pass itself wait for the next one; the copy is made again only after the list changed
    /// (most frames nothing is added or removed).
    /// </summary>
    private sealed class PassList
    {
        private readonly List<Component> _items = new();
        private Component[] _copy = [];
        private int _copied;
        private bool _stale;

        public void Add(Component c)
        {
            _items.Add(c);
            _stale = true;
        }

        public void Remove(Component c) => _stale |= _items.Remove(c);

        // Places in the copy of the components that run, found for one run-state count.
        private int[] _running = [];
        private int _runningCount;
        private int _runningVersion;
        private bool _runningKnown;

        /// <summary>The places in <see cref="Snapshot"/> of the components that run now (taken after it).</summary>
        public ReadOnlySpan<int> Running(int version)
        {
            if (!_runningKnown || _runningVersion != version)
            {
                if (_running.Length < _copied)
                {
                    _running = new int[Math.Max(_copied, _running.Length * 2)];
                }
                int n = 0;
                for (int i = 0; i < _copied; i++)
                {
                    if (Runs(_copy[i]))
                    {
                        _running[n++] = i;
                    }
                }
                _runningCount = n;
                _runningVersion = version;
                _runningKnown = true;
            }
            return _running.AsSpan(0, _runningCount);
        }

        public ReadOnlySpan<Component> Snapshot()
        {
            if (_stale)
            {
                _runningKnown = false;
                if (_copy.Length < _items.Count)
                {
                    _copy = new Component[Math.Max(_items.Count, _copy.Length * 2)];
                }
                _items.CopyTo(_copy);
                Array.Clear(_copy, _items.Count, _copied > _items.Count ? _copied - _items.Count : 0);
                _copied = _items.Count;
                _stale = false;
            }
            return _copy.AsSpan(0, _copied);
        }
    }
}
