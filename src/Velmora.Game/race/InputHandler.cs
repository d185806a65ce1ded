/*
 * Copies the chosen race's setup onto the player's team and the race root, then passes each
 * control press on to the team's input processor. The setup is applied in Awake and again in
 * Start, where the start mode is also read and the go sound is hooked to the starter. After that
 * the screen's calls drive everything: Marks and Set, then taps, which a hands-on start holds back
 * until the go or the first lifted finger. Events tell the race screen which controls to show.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The local player's controls: wires the player's team to the chosen race and feeds its input funnel.</summary>
public sealed class InputHandler : Component
{
    public AthleteTeam? team;
    [Needs]
    public ROOT? root;
    public InputProcessor? inputProcessor;
    public bool HandsOnStart = true;
    public bool firstHandsOnStartRightTap;
    public bool firstHandsOnStartLeftTap;
    public bool firstTouchBeforeStart;
    public bool paceSetterTouched;

    /// <summary>Shown by the race screen once the athlete is set (or marked in long races).</summary>
    public event Action? ShowRunningControls;

    /// <summary>The player tapped in a hurdle race: the race screen shows the hurdle control.</summary>
    public event Action? ShowHurdleControl;

    /// <summary>The player's relay team failed its baton exchange.</summary>
    public event Action? FailedExchange;

    protected override void Awake()
    {
        team ??= GetComponent<AthleteTeam>();
        inputProcessor ??= team?.inputProcessor;
        CopySetup();
    }

    protected override void Start()
    {
        var setup = RaceSetup.Current;
        // Without a race setup the hands-on start stays on.
        HandsOnStart = setup?.handsOnStart ?? true;
        CopySetup();
        var sounds = SoundsManager.Instance;
        sounds?.stopMusic();
        if (sounds != null && root?.starter != null)
        {
            // Kept only when the go handler was really added, so OnDestroy removes it from the
            // same sounds object and does nothing if Start never subscribed.
            _sounds = sounds;
            root.starter.GoEvent += sounds.goEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (_sounds != null)
        {
            if (root?.starter != null)
            {
                root.starter.GoEvent -= _sounds.goEvent;
            }
            _sounds.stopCheering();
            _sounds = null;
        }
    }

    private SoundsManager? _sounds;

    private void CopySetup()
    {
        var setup = RaceSetup.Current;
        if (setup == null || team == null || root == null)
        {
            return;
        }
        var me = setup.PlayerEntry;
        // Without a player entry the team keeps its own loadout, lane and names, but is still
        // marked as the player's and the event is still copied.
        if (me != null)
        {
            team.loadout = me.loadout;
            team.Lane = me.Lane;
            team.TeamName = me.TeamName;
            team.TeamAbbreviation = me.TeamAbbreviation;
        }
        team.isPlayer = true;
        root.Event_ = setup.Event;
        root.playType = setup.playType;
        root.myLane = setup.myLane;
    }

    public void SetReady()
    {
        if (root?.starter != null)
        {
            root.starter.Ready = true;
        }
    }

    public void Tap(bool isRight)
    {
        var starter = root?.starter;
        // While fingers rest on the screen before the go, a tap is only noted and never reaches
        // the processor. Once the starter has gone, or if there is none, taps pass even with
        // HandsOnStart still true.
        if (HandsOnStart && starter != null && !starter.Go)
        {
            firstTouchBeforeStart = true;
            return;
        }
        inputProcessor?.Tap(isRight);
        if (root != null && root.Event_.isHurdlesEvent)
        {
            ShowHurdleControl?.Invoke();
        }
    }

    /// <summary>With hands-on start, the first finger lifted gives the two start taps.</summary>
    public void HandsOnStartTapPointerUp(bool isRight)
    {
        if (!HandsOnStart)
        {
            return;
        }
        // Cleared first, so lifting the second finger adds no more taps and later taps before the
        // go are no longer held back.
        HandsOnStart = false;
        firstHandsOnStartRightTap = true;
        firstHandsOnStartLeftTap = true;
        inputProcessor?.Tap(isRight);
        inputProcessor?.Tap(isRight);
    }

    public void Marks()
    {
        inputProcessor?.Marks();
        // Checked after the call, so the controls appear only if the processor is now marked;
        // other events wait for Set.
        if (root != null && root.Event_.isLogDistanceEvent && inputProcessor != null && inputProcessor.marked)
        {
            ShowRunningControls?.Invoke();
        }
    }

    public void Set()
    {
        inputProcessor?.Set();
        if (inputProcessor != null && inputProcessor.setted)
        {
            ShowRunningControls?.Invoke();
        }
    }

    public void Hurdle() => inputProcessor?.Hurdle();

    public void SetPace(float value) => inputProcessor?.SetPace(value);

    public void Dip() => inputProcessor?.Dip();

    public void Exchange() => inputProcessor?.Exchange();

    public void RunOff() => inputProcessor?.RunOff();

    public void FieldActionHold() => inputProcessor?.FieldActionHold();

    public void FieldActionRelease() => inputProcessor?.FieldActionRelease();

    public void OnPaceSetterDown() => paceSetterTouched = true;

    public void OnPaceSetterUp() => paceSetterTouched = false;

    /// <summary>Called by the relay exchange when the player's team dropped the baton.</summary>
    public void RaiseFailedExchange() => FailedExchange?.Invoke();
}
