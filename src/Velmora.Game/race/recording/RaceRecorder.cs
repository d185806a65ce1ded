using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Records the race it is attached to: the player's team set-up and inputs with their frame
/// numbers, every frame's time, the starter's drawn moments, and ten samples a second of every
/// team. It only reads the race: nothing it does changes a runner. Attach it between frames, once
/// the race is built and before the player can be ready (<see cref="Attach"/>).
/// </summary>
public sealed class RaceRecorder : Component, IWorldShiftListener
{
    private const float SampleInterval = 1f / RaceRecording.SamplesPerSecond;

    private RaceRecording _recording = new();
    private ROOT? _root;
    private AthleteTeam? _player;
    private long _startFrame;
    private bool _recordingFrames;
    private int _stepsThisFrame;
    private double _lastStepTime = double.NaN;

    // The frame whose update pass this recorder saw last, and the game time it ran at: an input of a
    // later frame at that same time comes before the frame's clock moved (its start).
    private long _updatedFrame;
    private double _updatedClock;
    private readonly List<Track> _tracks = new();
    private readonly List<PathFinder> _finders = new();

    /// <summary>The recording so far (complete once <see cref="Complete"/> ran).</summary>
    public RaceRecording Recording => _recording;

    /// <summary>True once the player's team has a result and the recording has its mark.</summary>
    public bool PlayerFinished => _tracks.Count > 0 && _tracks[0].Result != null;

    private sealed class Track
    {
        public AthleteTeam Team = null!;
        public RecordedRunner Runner = null!;
        public Athlete? Current;
        public Vector3 Last;
        public float Distance;
        public float NextSample;
        public Result? Result;
    }

    /// <summary>
    /// Starts recording <paramref name="root"/>'s race for its player's team (null when the race has
    /// no player's team or is not an offline race: only those are recorded).
    /// </summary>
    public static RaceRecorder? Attach(ROOT root) => Attach(root, atFrameStart: false);

    /// <summary>
    /// As <see cref="Attach(ROOT)"/>; <paramref name="atFrameStart"/>: called at the start of a frame,
    /// before anything of it ran (from <see cref="GameEngine.Post"/>), so that frame is the first recorded.
    /// </summary>
    public static RaceRecorder? Attach(ROOT root, bool atFrameStart)
    {
        ArgumentNullException.ThrowIfNull(root);
        var player = root.allTeams.FirstOrDefault(t => t.isPlayer);
        // Recording starts before the starter's first command: a replay starts from a still field.
        if (player == null || root.playType != PlayType.Offline || root.Event_.isFieldEvent || player.Legs.Count == 0
            || root.starter == null || root.starter.Marks)
        {
            return null;
        }
        var recorder = root.GameObject.AddComponent<RaceRecorder>();
        recorder.Begin(root, player, atFrameStart);
        return recorder;
    }

    private void Begin(ROOT root, AthleteTeam player, bool atFrameStart)
    {
        _root = root;
        _player = player;
        var engine = GameEngine.Require;
        var clock = engine.SaveClock();
        _startFrame = engine.Time.FrameCount - (atFrameStart ? 1 : 0);
        _updatedFrame = _startFrame;
        _updatedClock = clock.FrameTime;
        _recording = new RaceRecording
        {
            Discipline = root.Event_.discipline,
            Gender = root.Event_.gender,
            Lane = player.Lane,
            TeamName = player.TeamName,
            TeamAbbreviation = player.TeamAbbreviation,
            ItemsCounted = AllItems.Instance?.FindFirstAthleteGear(GearType.Shoes) != null,
            StartFrameTime = clock.FrameTime,
            StartFixedTime = clock.FixedTime,
            StartFramePassTime = clock.FramePassTime,
            StartFramePassPending = clock.FramePassPending,
            FixedDeltaTime = engine.Time.FixedDeltaTime,
            StartMeasureTimer = player.measureDistanceTimer,
            StartReady = root.starter!.Ready,
            StartCountDown = root.starter.countDownExact,
        };
        foreach (var finder in player.GetComponentsInChildren<PathFinder>(true))
        {
            finder.Sensed += OnSensed;
            _finders.Add(finder);
        }
        foreach (var leg in player.Legs)
        {
            // A copy as the race starts: the finish adds the race to the athlete's history.
            _recording.Athletes.Add(RaceRecordingFile.Copy(leg.athlete?.data ?? new AthleteData()));
        }
        if (root.starter != null)
        {
            _recording.Draws.AddRange(root.starter.RandIntervals);
            root.starter.ReadyEvent += OnReady;
        }
        var input = player.inputProcessor;
        input.Tap_Event += OnTap;
        input.Marks_Event += OnMarks;
        input.Set_Event += OnSet;
        input.SetPace_Event += OnSetPace;
        input.Dip_Event += OnDip;
        input.RunOff_Event += OnRunOff;
        input.Exchange_Event += OnExchange;
        input.Hurdle_Event += OnHurdle;
        if (root.finish != null)
        {
            root.finish.FinishedEvent += OnFinished;
            root.finish.OtherFinished += OnFinished;
        }
        foreach (var team in root.allTeams.OrderBy(t => t.isPlayer ? 0 : 1).ThenBy(t => t.Lane))
        {
            var current = team.CurrentLeg?.athlete;
            _tracks.Add(new Track
            {
                Team = team,
                Runner = new RecordedRunner
                {
                    Lane = team.Lane,
                    IsPlayer = team.isPlayer,
                    Name = _Event.GetEventType(root.Event_.discipline) == _EventType.Relay ? team.TeamName : current?.data.FullName ?? team.TeamName,
                },
                Current = current,
                Last = current?.Transform.Position ?? Vector3.Zero,
            });
            _recording.Runners.Add(_tracks[^1].Runner);
        }
        _recordingFrames = true;
    }

    /// <summary>Stops recording and fills in the marks, places and splits; the recording is then whole.</summary>
    public RaceRecording Complete()
    {
        if (_recordingFrames)
        {
            _recordingFrames = false;
            Unsubscribe();
        }
        foreach (var t in _tracks)
        {
            var result = t.Result ?? _root?.marshal?.results.FirstOrDefault(r => r.ID == t.Team.Id && r.isPlayer == t.Team.isPlayer);
            if (result != null)
            {
                t.Runner.Mark = result.Mark;
                t.Runner.ResultType = result.resultType;
                t.Runner.Position = Math.Clamp(result.Position, 0, 255);
            }
            t.Runner.Splits.Clear();
            foreach (var s in t.Team.Splits.Take(Result.MaxSplits))
            {
                t.Runner.Splits.Add(new RecordedSplit(s.splitName ?? string.Empty, s.splitResult));
            }
        }
        return _recording;
    }

    protected override void OnDestroy()
    {
        if (_recordingFrames)
        {
            _recordingFrames = false;
            Unsubscribe();
        }
    }

    private void Unsubscribe()
    {
        if (_root?.starter != null)
        {
            _root.starter.ReadyEvent -= OnReady;
        }
        if (_player != null)
        {
            var input = _player.inputProcessor;
            input.Tap_Event -= OnTap;
            input.Marks_Event -= OnMarks;
            input.Set_Event -= OnSet;
            input.SetPace_Event -= OnSetPace;
            input.Dip_Event -= OnDip;
            input.RunOff_Event -= OnRunOff;
            input.Exchange_Event -= OnExchange;
            input.Hurdle_Event -= OnHurdle;
        }
        foreach (var finder in _finders)
        {
            finder.Sensed -= OnSensed;
        }
        if (_root?.finish != null)
        {
            _root.finish.FinishedEvent -= OnFinished;
            _root.finish.OtherFinished -= OnFinished;
        }
    }

    public void OnWorldShift(Vector3 by)
    {
        foreach (var t in _tracks)
        {
            t.Last += by;
        }
    }

    // ---- inputs ----

    private void OnReady() => Note(RecordedAction.Ready, 0f);

    private void OnTap(bool isRight) => Note(RecordedAction.Tap, isRight ? 1f : 0f);

    private void OnMarks() => Note(RecordedAction.Marks, 0f);

    private void OnSet() => Note(RecordedAction.Set, 0f);

    private void OnSetPace(float value) => Note(RecordedAction.SetPace, value);

    private void OnDip() => Note(RecordedAction.Dip, 0f);

    private void OnRunOff() => Note(RecordedAction.RunOff, 0f);

    private void OnExchange() => Note(RecordedAction.Exchange, 0f);

    private void OnHurdle() => Note(RecordedAction.Hurdle, 0f);

    private void Note(RecordedAction action, float value)
    {
        if (!_recordingFrames)
        {
            return;
        }
        var time = Engine.Time;
        int frame = (int)(time.FrameCount - _startFrame - 1);
        if (frame < 0)
        {
            return;
        }
        var runner = _player?.CurrentLeg?.athlete;
        InputPhase phase;
        int step;
        if (time.InFixedTimeStep)
        {
            // This recorder's physics callback comes after the runner's and after the input
            // sources' (it was made last): an input after it came from the physics world.
            bool afterCallbacks = time.FixedTimeAsDouble == _lastStepTime;
            bool afterRunner = runner != null && runner.fixedStepAt == time.FixedTimeAsDouble;
            phase = afterCallbacks ? InputPhase.PhysicsStep : afterRunner ? InputPhase.FixedAfterRunner : InputPhase.FixedBeforeRunner;
            step = afterCallbacks ? _stepsThisFrame - 1 : _stepsThisFrame;
        }
        else if (time.FrameCount != _updatedFrame && time.TimeAsDouble == _updatedClock && _stepsThisFrame == 0)
        {
            phase = InputPhase.FrameStart;
            step = 0;
        }
        else
        {
            phase = runner != null && runner.updatedFrame == time.FrameCount ? InputPhase.AfterRunner : InputPhase.BeforeRunner;
            step = 0;
        }
        _recording.Inputs.Add(new RecordedInput(frame, phase, (byte)Math.Clamp(step, 0, 255), action, value));
    }

    private void OnSensed(bool front, bool side)
    {
        if (_recordingFrames && _recording.Sensing.Count < 2_000_000)
        {
            _recording.Sensing.Add((byte)((front ? 1 : 0) | (side ? 2 : 0)));
        }
    }

    private void OnFinished(Result result, AthleteTeam team)
    {
        foreach (var t in _tracks)
        {
            if (t.Team == team && t.Result == null)
            {
                t.Result = result;
                Sample(t, result.Mark);
            }
        }
    }

    // ---- frames and samples ----

    protected override void FixedUpdate()
    {
        if (!_recordingFrames)
        {
            return;
        }
        _stepsThisFrame++;
        _lastStepTime = Engine.Time.FixedTimeAsDouble;
    }

    protected override void Update()
    {
        if (!_recordingFrames)
        {
            return;
        }
        _stepsThisFrame = 0;
        _updatedFrame = Engine.Time.FrameCount;
        _updatedClock = Engine.Time.TimeAsDouble;
        _recording.FrameTimes.Add(Engine.Time.DeltaTime);
        var starter = _root?.starter;
        bool go = starter != null && starter.Go;
        float raceTime = go ? starter!.time : 0f;
        foreach (var t in _tracks)
        {
            var current = t.Team.CurrentLeg?.athlete;
            if (current == null)
            {
                continue;
            }
            var p = current.Transform.Position;
            if (current != t.Current)
            {
                // A new leg carries on from where its runner stands.
                t.Current = current;
                t.Last = p;
            }
            if (!go || t.Result != null)
            {
                t.Last = p;
                continue;
            }
            var d = p - t.Last;
            d.Y = 0;
            t.Distance += d.Length();
            t.Last = p;
            while (raceTime >= t.NextSample)
            {
                Sample(t, raceTime);
                t.NextSample += SampleInterval;
            }
        }
    }

    private void Sample(Track t, float raceTime)
    {
        var a = t.Team.CurrentLeg?.athlete;
        if (a == null || t.Runner.Samples.Count >= 200_000)
        {
            return;
        }
        t.Runner.Samples.Add(new RaceSample(raceTime, t.Distance, a.speed, a.Stamina, a.LacticAcid, a.isStaminaEvent ? a.Pace : a.MaxLimit));
    }
}
