using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A simple automatic racer for a team: answers the starter's commands, then taps at a steady rate
/// after a reaction delay and holds a pace in the longer races, driving the team's input directly.
/// Used for demos, tests and benchmarks; scripted runs of the program use the <see cref="AutoPlayer"/>,
/// which plays through the race screen.
/// </summary>
public sealed class ScriptedTapper : Component
{
    public float tapsPerSecond = 9f;
    public float reactionTime = 0.18f;

    /// <summary>Pace as a share of the top speed in stamina events (the player's pace slider).</summary>
    public float pace = 0.92f;

    /// <summary>Seconds of race time after which tapping stops (for tests of slowing down); infinite by default.</summary>
    public float stopAfter = float.PositiveInfinity;

    /// <summary>Also press ready when the race is waiting (the player's team in scripted runs).</summary>
    public bool pressReady;

    /// <summary>Dip when the dip is offered.</summary>
    public bool dip = true;

    /// <summary>Clear each hurdle of the lane once it is within <see cref="hurdleReach"/>.</summary>
    public bool hurdle = true;

    /// <summary>How close the next hurdle must be before the tapper clears it (as a bot does).</summary>
    public float hurdleReach = Bot.HurdleReach;

    [Needs]
    public ROOT? root;

    private AthleteTeam? _team;
    private float _nextTap;
    private bool _right;
    private bool _paceSet;
    private bool _subscribed;
    private bool _reactionGiven;
    private int _nextHurdle;

    protected override void Start()
    {
        _team = GetComponent<AthleteTeam>();
    }

    private void DipNow() => _team?.inputProcessor.Dip();

    /// <summary>Every frame, as a bot does: the next hurdle of the lane is cleared once it is within reach.</summary>
    protected override void Update()
    {
        var athlete = _team?.CurrentLeg?.athlete;
        var hurdles = athlete?.myHurdles?.hurdles;
        if (!hurdle || hurdles == null || athlete!.finished || root?.starter?.Go != true)
        {
            return;
        }
        if (_nextHurdle < hurdles.Count && hurdles[_nextHurdle] is { } next
            && System.Numerics.Vector3.Distance(next.Transform.Position, athlete.Transform.Position) < hurdleReach)
        {
            _nextHurdle++;
            _team!.inputProcessor.Hurdle();
        }
    }

    protected override void FixedUpdate()
    {
        var starter = root?.starter;
        var team = _team;
        if (starter == null || team == null || !team.isSetUp)
        {
            return;
        }
        if (!_subscribed && dip)
        {
            _subscribed = true;
            team.DipTime_Event += DipNow;
        }
        var input = team.inputProcessor;
        if (!starter.Ready)
        {
            if (pressReady)
            {
                starter.Ready = true;
            }
            return;
        }
        if (starter.Marks && !input.marked)
        {
            input.Marks();
        }
        if (starter.Set && !input.setted)
        {
            input.Set();
        }
        if (!starter.Go)
        {
            return;
        }
        if (!_reactionGiven && !team.isPlayer)
        {
            // Standing in for a computer team: like a bot, the team keeps the reaction drawn for it.
            _reactionGiven = true;
            team.reactionTime = reactionTime;
        }
        float t = starter.time;
        if (!_paceSet && root!.Event_.isStaminaEvent)
        {
            _paceSet = true;
            input.SetPace(pace);
        }
        if (t < reactionTime || t > stopAfter)
        {
            return;
        }
        if (_nextTap <= 0f)
        {
            _nextTap = t;
        }
        var athlete = team.CurrentLeg?.athlete;
        if (athlete != null && athlete.finished)
        {
            return;
        }
        float step = 1f / MathF.Max(0.1f, tapsPerSecond);
        while (_nextTap <= t)
        {
            _right = !_right;
            if (team.isPlayer)
            {
                input.Tap(_right);
            }
            else
            {
                input.BotTap(_right, 1f);
            }
            _nextTap += step;
        }
    }
}
