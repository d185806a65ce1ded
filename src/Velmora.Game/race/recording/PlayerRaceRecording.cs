using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's recording of the player's offline race: starts the recorder at the start of the
/// first frame once the player's team stands on the track, brings in the best race's ghost when the
/// player asked to race it, and hands the finished race to <see cref="RaceRecordings"/> (the latest
/// race, the event's best in the profile, the CSV of a scripted run).
/// </summary>
public sealed class PlayerRaceRecording : Component
{
    [Needs]
    public ROOT? root;

    private RaceRecorder? _recorder;
    private bool _posted;
    private bool _taken;
    private Finish? _finish;
    private bool _destroyed;
    private int _waitFrames = 30;

    /// <summary>The ghost of the best, in a race that has one.</summary>
    public RaceGhost? Ghost { get; private set; }

    /// <summary>Whether a race built from <paramref name="setup"/> is recorded (offline, outside tournaments, on the track, with the player).</summary>
    public static bool Records(RaceSetup setup) =>
        setup.playType == PlayType.Offline && !setup.isTournament && setup.PlayerEntry != null && !setup.Event.isFieldEvent;

    protected override void Update()
    {
        var team = root?.allTeams.FirstOrDefault(t => t.isPlayer);
        if (_posted || root == null || team == null || !team.isSetUp || root.starter == null)
        {
            return;
        }
        // The first frames of a race already make the stadium and the runners: the recorder joins a
        // little later (the field stands still until the starter's first command, which it waits for).
        if (_waitFrames-- > 0 && !root.starter.Ready)
        {
            return;
        }
        _posted = true;
        if (root.starter.Marks)
        {
            return;
        }
        Engine.Post(Begin);
    }

    private void Begin()
    {
        var r = root;
        if (r == null || _destroyed)
        {
            return;
        }
        _recorder = RaceRecorder.Attach(r, atFrameStart: true);
        if (_recorder == null)
        {
            return;
        }
        _finish = r.finish;
        if (_finish != null)
        {
            _finish.FinishedEvent += OnFinished;
        }
        var recordings = RaceRecordings.Instance;
        if (recordings != null && recordings.RaceMyBest)
        {
            var best = RecordingStore.Current?.LoadBest(r.Event_);
            if (best != null)
            {
                Ghost = RaceGhost.Create(r, best);
            }
        }
    }

    private void OnFinished(Result result, AthleteTeam team)
    {
        if (!team.isPlayer || _taken)
        {
            return;
        }
        _taken = true;
        // Completed at the start of the next frame, so this frame is recorded whole.
        Engine.Post(() =>
        {
            if (_recorder != null)
            {
                RaceRecordings.Instance?.Take(_recorder.Complete(), RecordingStore.Current);
            }
        });
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        if (_finish != null)
        {
            _finish.FinishedEvent -= OnFinished;
        }
    }
}
