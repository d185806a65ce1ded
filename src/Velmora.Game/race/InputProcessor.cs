/*
 * Gates a team's race actions by start state and play type, passes them to the team or its current
 * athlete, and raises an event for each so listeners can react. Start commands set the flags that
 * later let taps through: Marks and Set check the starter, while field events begin with both
 * flags set. Outside online play, run-off and exchange call their handlers at once; online, the
 * direct calls only raise events, and the handlers run when ProcessInputMessages reads the
 * matching message. That method decodes one message and mostly reuses the same public operations,
 * so received and local actions obey the same gates.
 */
using LiteNetLib.Utils;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one funnel for a team's race actions: the player's controls, the network and the bots all
/// call these operations, which act on the running leg and raise an event for replication.
/// </summary>
public sealed class InputProcessor : Component
{
    public sealed class PaceTimeSaver
    {
        public float time;
        public float pace;
    }

    [Needs]
    public ROOT? root;
    public AthleteTeam? team;
    public bool firstTap;
    public bool marked;
    public bool setted;
    /// <summary>
    /// Counts only taps that pass both gates in TapCore, so it can lag behind the number of
    /// Tap_Event calls.
    /// </summary>
    public int TapCount;
    /// <summary>
    /// Grows by one entry per SetPace call, in call order, with the clamped pace and the starter's
    /// time.
    /// </summary>
    public List<PaceTimeSaver> paceTimeSavers = new();

    public event Action<bool>? Tap_Event;
    public event Action? FirstTap_Event;
    public event Action? Marks_Event;
    public event Action? Set_Event;
    public event Action<float>? SetPace_Event;
    public event Action? Dip_Event;
    public event Action? RunOff_Event;
    public event Action? Exchange_Event;
    public event Action? Hurdle_Event;

    /// <summary>Run-off and exchange of the baton, supplied by the relay exchange code when it exists.</summary>
    public Action<AthleteTeam>? runOffHandler;
    /// <summary>
    /// The number is 0 when Exchange calls it, and the leg number from the message when an online
    /// exchange arrives.
    /// </summary>
    public Action<AthleteTeam, int>? exchangeHandler;

    private Athlete? Current => Team?.CurrentLeg?.athlete;

    /// <summary>
    /// Looked up on first use and kept; while no team is found, each access searches again.
    /// </summary>
    private AthleteTeam? Team => team ??= GetComponent<AthleteTeam>();

    private ROOT? Root => root;

    /// <summary>
    /// Without a root the play type counts as offline, so actions take effect locally.
    /// </summary>
    private PlayType Play => Root?.playType ?? PlayType.Offline;

    protected override void Start()
    {
        if (Root != null && Root.Event_.isFieldEvent)
        {
            // Taps are dropped until setted is true, so a field event accepts them without any
            // starter command.
            marked = true;
            setted = true;
        }
    }

    public void Tap(bool isRight) => TapCore(isRight, 1f, false);

    public void BotTap(bool isRight, float tapEffectiveness) => TapCore(isRight, tapEffectiveness, true);

    private void TapCore(bool isRight, float effectiveness, bool isBot)
    {
        if (!setted)
        {
            return;
        }
        // Online, taps before the first-tap message are announced through Tap_Event but neither
        // counted nor passed to the team.
        if (Play != PlayType.Online || firstTap)
        {
            TapCount++;
            Team?.Tap(isRight, effectiveness, isBot);
        }
        Tap_Event?.Invoke(isRight);
    }

    public void Marks()
    {
        var starter = Root?.starter;
        if (starter == null || !starter.Ready || !starter.Marks)
        {
            return;
        }
        marked = true;
        Current?.Marks();
        Marks_Event?.Invoke();
        if (Root != null && Root.Event_.isLogDistanceEvent)
        {
            // Log-distance events have no separate set step: going to the marks already opens the
            // gate for taps.
            setted = true;
        }
    }

    public void Set()
    {
        if (Root != null && Root.Event_.isLogDistanceEvent)
        {
            // Leaves before the starter check, so neither the set animation nor Set_Event happens
            // for these events.
            setted = true;
            return;
        }
        var starter = Root?.starter;
        if (starter == null || !starter.Ready || !starter.Set)
        {
            return;
        }
        setted = true;
        Current?.animate?.Play(AnimationValue._ToSet);
        Set_Event?.Invoke();
    }

    public void SetPace(float value)
    {
        // Clamped first so the athlete, the listeners and the saved history share one value: 1.4
        // becomes 1 in all three.
        value = MathUtil.Clamp01(value);
        Current?.SetPace(value);
        SetPace_Event?.Invoke(value);
        paceTimeSavers.Add(new PaceTimeSaver { time = Root?.starter?.time ?? 0f, pace = value });
    }

    public void Dip()
    {
        Current?.animate?.Dip();
        Dip_Event?.Invoke();
    }

    public void RunOff()
    {
        if (Play != PlayType.Online && Team != null)
        {
            runOffHandler?.Invoke(Team);
        }
        RunOff_Event?.Invoke();
    }

    public void Exchange()
    {
        if (Play != PlayType.Online && Team != null)
        {
            exchangeHandler?.Invoke(Team, 0);
        }
        Exchange_Event?.Invoke();
    }

    public void Hurdle()
    {
        Current?.Hurdle();
        Hurdle_Event?.Invoke();
    }

    public void FieldActionHold() => Current?.FieldActionHold();

    public void FieldActionRelease() => Current?.FieldActionRelease();

    /// <summary>Applies one received input message for this team; a bad message is logged and dropped.</summary>
    public void ProcessInputMessages(NetDataReader reader)
    {
        try
        {
            if (reader.AvailableBytes < 1)
            {
                throw new WireFormatException("empty input message");
            }
            var type = (InputType)reader.GetByte();
            switch (type)
            {
                case InputType.Tap:
                    Tap(ReadBool(reader));
                    break;
                case InputType.Marks:
                    Marks();
                    break;
                case InputType.Set:
                    Set();
                    break;
                case InputType.SetPace:
                    if (reader.AvailableBytes < 4)
                    {
                        throw new WireFormatException("short pace message");
                    }
                    SetPace(reader.GetFloat());
                    break;
                case InputType.Dip:
                    Dip();
                    break;
                case InputType.RunOff:
                    if (Play != PlayType.Online)
                    {
                        RunOff();
                    }
                    else if (Team != null)
                    {
                        // Calls the handler directly because RunOff would only raise its event
                        // online; the received run-off is therefore not announced again.
                        runOffHandler?.Invoke(Team);
                    }
                    break;
                case InputType.Exchange:
                    if (Play != PlayType.Online)
                    {
                        Exchange();
                    }
                    else
                    {
                        if (reader.AvailableBytes < 1)
                        {
                            throw new WireFormatException("short exchange message");
                        }
                        int legNumber = reader.GetByte();
                        // currentLegIndex counts from 0 and the message's leg from 1. With index
                        // 0, leg 1 is already running and is ignored, while leg 2 reaches the
                        // handler.
                        if (Team != null && Team.currentLegIndex + 1 != legNumber)
                        {
                            exchangeHandler?.Invoke(Team, legNumber);
                        }
                    }
                    break;
                case InputType.FirstTap:
                    // Must be set before the taps below, or online play would not count them. One
                    // message yields two taps, a right one and then the side it carries, so
                    // TapCount rises by 2 once setted is true.
                    firstTap = true;
                    FirstTap_Event?.Invoke();
                    Tap(true);
                    Tap(ReadBool(reader));
                    break;
                case InputType.Hurdle:
                    Hurdle();
                    break;
                default:
                    break;
            }
        }
        catch (Exception ex)
        {
            // Also catches exceptions thrown by handlers and listeners called above. Changes made
            // before the throw stay in place.
            Log.Error(ex, "input message dropped");
        }
    }

    private static bool ReadBool(NetDataReader reader)
    {
        if (reader.AvailableBytes < 1)
        {
            throw new WireFormatException("short tap message");
        }
        return reader.GetBool();
    }
}
