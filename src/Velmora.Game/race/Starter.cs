using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The race's starter and clock: ready, marks, set and go at drawn moments, then the race time.</summary>
public sealed class Starter : Component
{
    public delegate void StarterEvent();

    /// <summary>The offline race clock: a monotonic stopwatch with millisecond resolution.</summary>
    public sealed class StopWatch
    {
        private readonly Stopwatch _watch = new();

        public float timeOffset;

        public float time => timeOffset + _watch.ElapsedMilliseconds * 0.001f;

        public bool IsRunning => _watch.IsRunning;

        public void Start() => _watch.Start();

        public void Pause() => _watch.Stop();

        public void Reset() => _watch.Reset();
    }

    public StopWatch stopwatch = new();
    public float _Time;
    public float startTime;
    public float countDownTime;
    public bool _ready;
    public bool _marks;
    public bool _set;
    public bool _go;
    public float[] RandIntervals = new float[3];
    public float timeToGetReadyAt;
    [Needs]
    public ROOT? root;

    /// <summary>
    /// Reads the race clock from game time instead of the wall-clock stopwatch. Headless runs (tests,
    /// the server, benchmarks) step the engine faster than real time, so their race time must follow
    /// the simulated clock. On by default so every device and every run reads the same time.
    /// </summary>
    public bool useGameClock = true;

    private double _gameClockStart = -1.0;
    private double _countDown;
    private Func<float>? _getRoomTime;

    public event StarterEvent? ReadyEvent;
    public event StarterEvent? MarksEvent;
    public event StarterEvent? SetEvent;
    public event StarterEvent? GoEvent;

    /// <summary>The room clock of a multiplayer race, supplied by race replication.</summary>
    public event Func<float>? GetRoomTime
    {
        add => _getRoomTime += value;
        remove => _getRoomTime -= value;
    }

    public bool Ready
    {
        get => _ready;
        set => Raise(ref _ready, value, ReadyEvent);
    }

    public bool Marks
    {
        get => _marks;
        set => Raise(ref _marks, value, MarksEvent);
    }

    public bool Set
    {
        get => _set;
        set => Raise(ref _set, value, SetEvent);
    }

    public bool Go
    {
        get => _go;
        set => Raise(ref _go, value, GoEvent);
    }

    private bool IsFieldEvent => root != null && root.Event_.isFieldEvent;

    private bool IsMultiplayer => root != null && root.playType != PlayType.Offline;

    /// <summary>Race time in seconds: 0 before the gun, in field events, or without a race root.</summary>
    public float time => (float)timeAsDouble;

    /// <summary>
    /// The race time as the clock keeps it, in double precision (<see cref="time"/> is this as a
    /// float), so that long races lose nothing to rounding before a mark is stored.
    /// </summary>
    public double timeAsDouble
    {
        get
        {
            if (root == null || IsFieldEvent || !_go)
            {
                return 0.0;
            }
            if (IsMultiplayer)
            {
                return RoomTime() - (timeToGetReadyAt + (double)RandIntervals[2]);
            }
            if (useGameClock)
            {
                // Millisecond resolution like the stopwatch: a tap at 0.10 s must land on the right
                // side of the false-start line.
                return _gameClockStart < 0 ? 0.0 : Milliseconds(Engine.Time.TimeAsDouble - _gameClockStart);
            }
            return stopwatch.time;
        }
    }

    /// <summary>
    /// The race time at an earlier moment of game time <paramref name="gameTime"/> (a line crossed
    /// part-way through a physics step), to the millisecond: the clock's reading now, less the game
    /// time that has passed since. 0 before the gun and in field events.
    /// </summary>
    public double TimeAt(double gameTime)
    {
        if (root == null || IsFieldEvent || !_go)
        {
            return 0.0;
        }
        if (!IsMultiplayer && useGameClock)
        {
            return _gameClockStart < 0 ? 0.0 : Math.Max(0.0, Milliseconds(gameTime - _gameClockStart));
        }
        return Math.Max(0.0, Milliseconds(timeAsDouble - (Engine.Time.TimeAsDouble - gameTime)));
    }

    private static double Milliseconds(double seconds) => Math.Round(seconds * 1000.0) / 1000.0;

    /// <summary>Draws the offline moments of marks, set and go after ready.</summary>
    public float[] setIntervals()
    {
        var r = Engine.Random;
        RandIntervals[0] = r.Range(1.25f, 2f);
        RandIntervals[1] = r.Range(4.25f, 5.25f);
        RandIntervals[2] = r.Range(7.25f, 9f);
        return RandIntervals;
    }

    /// <summary>Installs the room's moments and ready time (multiplayer).</summary>
    public void setIntervals(float[] intervals, float timeToGetReadyAt)
    {
        ArgumentNullException.ThrowIfNull(intervals);
        for (int i = 0; i < 3 && i < intervals.Length; i++)
        {
            RandIntervals[i] = intervals[i];
        }
        this.timeToGetReadyAt = timeToGetReadyAt;
        Log.Info($"Starter intervals {RandIntervals[0]:0.###}, {RandIntervals[1]:0.###}, {RandIntervals[2]:0.###}; ready at {timeToGetReadyAt:0.###}");
    }

    /// <summary>The count-down since ready as the starter keeps it (a recording carries it to its replay).</summary>
    internal double countDownExact
    {
        get => (float)_countDown == countDownTime ? _countDown : countDownTime;
        set
        {
            _countDown = value;
            countDownTime = (float)value;
        }
    }

    /// <summary>Pauses or resumes the race clock with the game.</summary>
    public void PauseClock(bool paused)
    {
        if (paused)
        {
            stopwatch.Pause();
        }
        else if (_go && !stopwatch.IsRunning)
        {
            stopwatch.Start();
        }
    }

    protected override void Awake()
    {
        if (root == null || root.playType == PlayType.Offline)
        {
            setIntervals();
        }
        if (IsFieldEvent)
        {
            _ready = _marks = _set = _go = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (IsFieldEvent)
        {
            return;
        }
        float clock = Engine.Time.Time;
        if (!_ready)
        {
            startTime = clock;
            return;
        }
        if (!_go)
        {
            if (IsMultiplayer)
            {
                countDownTime = RoomTime() - timeToGetReadyAt;
            }
            else
            {
                // Summed in double: 75 float steps of 0.02 s come to 1.4999999, which would give
                // every command one step late. A value written from outside is picked up.
                if ((float)_countDown != countDownTime)
                {
                    _countDown = countDownTime;
                }
                _countDown += Engine.Time.FixedDeltaTime;
                countDownTime = (float)_countDown;
            }
            if (!_marks && countDownTime >= RandIntervals[0])
            {
                Marks = true;
            }
            if (!_set && countDownTime >= RandIntervals[1])
            {
                Set = true;
            }
            if (!_go && countDownTime >= RandIntervals[2])
            {
                Go = true;
            }
            if (!_go)
            {
                startTime = clock;
                _Time = time;
                return;
            }
        }
        if (!IsMultiplayer)
        {
            if (!stopwatch.IsRunning)
            {
                stopwatch.Start();
            }
            if (_gameClockStart < 0)
            {
                _gameClockStart = Engine.Time.TimeAsDouble;
            }
        }
        _Time = time;
    }

    protected override void OnDestroy()
    {
        _getRoomTime = null;
        ReadyEvent = null;
        MarksEvent = null;
        SetEvent = null;
        GoEvent = null;
    }

    private float RoomTime()
    {
        var f = _getRoomTime ?? throw new InvalidOperationException("The room clock was read before race replication supplied it.");
        return f();
    }

    private static void Raise(ref bool field, bool value, StarterEvent? ev)
    {
        if (field || !value)
        {
            return;
        }
        field = true;
        ev?.Invoke();
    }
}
