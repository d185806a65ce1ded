using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Runs the player's team of a recording again in an engine of its own: the same set-up, the
/// starter's recorded moments, the recorded frame times and the recorded inputs at their frames and
/// places in the frame. Only the player's team is on the track, so the replay draws nothing from
/// any other race and changes nothing in one. A recorder on the replay gives the samples to compare.
/// </summary>
public sealed class RaceReplay : IDisposable
{
    private readonly RaceRecording _recording;
    private readonly ReplayInput _early;
    private readonly ReplayInput _late;

    private RaceReplay(RaceRecording recording, HeadlessRace race, ReplayInput early, ReplayInput late, RaceRecorder recorder)
    {
        _recording = recording;
        Race = race;
        _early = early;
        _late = late;
        Recorder = recorder;
    }

    public HeadlessRace Race { get; }

    public GameEngine Engine => Race.engine;

    /// <summary>The recorder of the replayed race (its samples are the replay's).</summary>
    public RaceRecorder Recorder { get; }

    public AthleteTeam Team => Race.Team(_recording.Lane);

    /// <summary>The runner of the leg being run now.</summary>
    public Athlete? Runner => Team.CurrentLeg?.athlete;

    /// <summary>Recorded frames replayed so far.</summary>
    public int Frame { get; private set; }

    public bool AtEnd => Frame >= _recording.FrameTimes.Count;

    /// <summary>Inputs that came at another point of the frame than recorded: the replay has left the recording.</summary>
    public int MissedInputs => _early.Shared.Missed;

    /// <summary>The replay's race time in seconds (0 before the gun).</summary>
    public double RaceTime => Race.starter.timeAsDouble;

    /// <summary>
    /// Builds the replay of <paramref name="recording"/>. The replay's engine is not left entered:
    /// each <see cref="Step"/> enters it for its frame, so a live race can own a replay.
    /// <paramref name="items"/>: the item catalogue to count (when the recording counted items).
    /// </summary>
    public static RaceReplay Create(RaceRecording recording, AllItems? items = null, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.Athletes.Count == 0 || recording.Lane < 1 || recording.FrameTimes.Count == 0)
        {
            throw new RecordingFormatException("the recording holds no race to replay");
        }
        ReplayInput? early = null;
        var shared = new ReplayInput.Queue(recording.Inputs);
        var race = HeadlessRace.Create(recording.Discipline, new RaceOptions
        {
            Gender = recording.Gender,
            PlayerLane = recording.Lane,
            Lanes = recording.Lane,
            Tappers = false,
            KeepEntered = false,
            DataFolder = dataFolder,
            EngineName = "replay",
            FrameTime = recording.FrameTimes[0] > 0 ? recording.FrameTimes[0] : 1f / 60f,
            Athletes = (_, leg) => leg < recording.Athletes.Count ? recording.Athletes[leg] : recording.Athletes[^1],
            Configure = setup =>
            {
                setup.lanes.RemoveAll(l => l.Lane != recording.Lane);
                foreach (var l in setup.lanes)
                {
                    l.TeamName = recording.TeamName;
                    l.TeamAbbreviation = recording.TeamAbbreviation;
                }
            },
            BeforeBuild = engine =>
            {
                if (recording.ItemsCounted)
                {
                    engine.SetSingle(items ?? AllItems.Load(GameContent.Current));
                }
            },
            BeforeStart = root =>
            {
                // Woken with the race content, after the officials and the teams and before the
                // runners (the teams make them when they start): its callbacks come before the
                // runners', for the inputs made there.
                early = PlayScene.Child(root.content ?? root.GameObject, "Replay input (early)").AddComponent<ReplayInput>();
                early.Shared = shared;
            },
        });
        try
        {
            using (race.engine.Enter())
            {
                var root = race.root;
                var late = new GameObject("Replay input").AddComponent<ReplayInput>();
                late.Shared = shared;
                late.Late = true;
                var team = race.Team(recording.Lane);
                var processor = team.inputProcessor;
                early!.Input = late.Input = processor;
                early.Starter = late.Starter = race.starter;
                race.engine.PhysicsStep += late.OnPhysicsStep;
                for (int i = 0; i < 3 && i < recording.Draws.Count; i++)
                {
                    race.starter.RandIntervals[i] = recording.Draws[i];
                }
                if (recording.StartReady)
                {
                    race.starter.Ready = true;
                    race.starter.countDownExact = recording.StartCountDown;
                }
                int sensed = 0;
                (bool, bool) Sense()
                {
                    byte b = sensed < recording.Sensing.Count ? recording.Sensing[sensed] : (byte)0;
                    sensed++;
                    return ((b & 1) != 0, (b & 2) != 0);
                }
                foreach (var finder in team.GetComponentsInChildren<PathFinder>(true))
                {
                    finder.SenseInstead = Sense;
                }
                team.measureDistanceTimer = recording.StartMeasureTimer;
                race.engine.Time.FixedDeltaTime = recording.FixedDeltaTime;
                race.engine.RestoreClock(new ClockState(recording.StartFrameTime, recording.StartFixedTime, recording.StartFramePassTime, recording.StartFramePassPending));
                var recorder = RaceRecorder.Attach(root) ?? throw new InvalidOperationException("The replay has no player's team.");
                shared.StartFrame = race.engine.Time.FrameCount;
                return new RaceReplay(recording, race, early, late, recorder);
            }
        }
        catch
        {
            race.Dispose();
            throw;
        }
    }

    /// <summary>Replays the next recorded frame; false at the end of the recording.</summary>
    public bool Step()
    {
        if (AtEnd)
        {
            return false;
        }
        float dt = _recording.FrameTimes[Frame];
        var engine = Race.engine;
        engine.Time.TimeScale = dt > 0 ? 1f : 0f;
        engine.Post(_late.OnFrameStart);
        engine.Tick(dt);
        Frame++;
        return true;
    }

    /// <summary>Replays frames until the replay's race clock reaches <paramref name="raceTime"/> (or the recording ends).</summary>
    public void StepUntilRaceTime(double raceTime)
    {
        while (!AtEnd && (!Race.starter.Go || RaceTime < raceTime))
        {
            Step();
        }
    }

    /// <summary>Replays every recorded frame and returns the replay's own recording.</summary>
    public RaceRecording RunToEnd()
    {
        while (Step())
        {
        }
        using (Race.engine.Enter())
        {
            return Recorder.Complete();
        }
    }

    public void Dispose() => Race.Dispose();
}
