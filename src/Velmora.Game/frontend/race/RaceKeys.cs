using Velmora.Engine.Input;

namespace Velmora.Game;

/// <summary>
/// The race keys (taps, start commands, dip, hurdle, exchange, run-off, pace and pause) and the handlers a
/// part of the race screen puts on them, taken off together when the part goes.
/// </summary>
public sealed class RaceKeys
{
    private readonly List<(InputAction action, Action<InputAction> handler, bool press)> _handlers = new();

    /// <summary>The race screen's action map, one per screen.</summary>
    public static InputActionMap BuildMap()
    {
        var map = new InputActionMap("Race");
        map.AddAction("TapLeft", Key.F, Key.Left, GamepadButton.FaceLeft, GamepadButton.LeftShoulder);
        map.AddAction("TapRight", Key.J, Key.Right, GamepadButton.FaceRight, GamepadButton.RightShoulder);
        map.AddAction("Start", Key.Space, GamepadButton.FaceDown);
        map.AddAction("Dip", Key.D, Key.Down, GamepadButton.FaceUp);
        map.AddAction("Hurdle", Key.Up, Key.H, GamepadButton.DpadRight);
        map.AddAction("Exchange", Key.E, GamepadButton.RightTrigger);
        map.AddAction("RunOff", Key.R, GamepadButton.LeftTrigger);
        map.AddAction("PaceUp", Key.W, GamepadButton.DpadUp);
        map.AddAction("PaceDown", Key.S, GamepadButton.DpadDown);
        map.AddAction("Pause", Key.Escape, Key.P, GamepadButton.Start);
        return map;
    }

    /// <summary>The first binding of an action, for the label on its button (the key line lists them all).</summary>
    public static string FirstKey(InputActionMap map, string action) => map[action].Bindings[0].DisplayName;

    /// <summary>The line of key hints along the bottom of the race overlay.</summary>
    public static string Hints(InputActionMap map) => Hints(map, default);

    /// <summary>
    /// The help line of the race screen: only the keys the event uses, the first key of each,
    /// short enough to stay on the screen.
    /// </summary>
    public static string Hints(InputActionMap map, _Event ev)
    {
        ArgumentNullException.ThrowIfNull(map);
        var parts = new List<string>
        {
            "Tap " + FirstKey(map, "TapLeft") + " " + FirstKey(map, "TapRight"),
            "Start " + FirstKey(map, "Start"),
        };
        if (!ev.isFieldEvent)
        {
            parts.Add("Dip " + FirstKey(map, "Dip"));
        }
        if (ev.isHurdlesEvent)
        {
            parts.Add("Hurdle " + FirstKey(map, "Hurdle"));
        }
        if (ev.isStaminaEvent)
        {
            parts.Add("Pace " + FirstKey(map, "PaceDown") + " " + FirstKey(map, "PaceUp"));
        }
        if (ev.type == _EventType.Relay)
        {
            parts.Add("Exchange " + FirstKey(map, "Exchange"));
            parts.Add("Run off " + FirstKey(map, "RunOff"));
        }
        parts.Add("Pause " + FirstKey(map, "Pause"));
        return string.Join("   ·   ", parts);
    }

    /// <summary>While a message or question is open, the race keys leave it alone.</summary>
    public static bool Busy
    {
        get
        {
            var m = ScreenMessage.Instance;
            return m != null && (m.isNoticeShown || m.isQuestionShown);
        }
    }

    public void OnPress(InputAction action, Action<InputAction> handler)
    {
        action.Performed += handler;
        _handlers.Add((action, handler, true));
    }

    public void OnRelease(InputAction action, Action<InputAction> handler)
    {
        action.Canceled += handler;
        _handlers.Add((action, handler, false));
    }

    /// <summary>Takes every handler off its key.</summary>
    public void Clear()
    {
        foreach (var (action, handler, press) in _handlers)
        {
            if (press)
            {
                action.Performed -= handler;
            }
            else
            {
                action.Canceled -= handler;
            }
        }
        _handlers.Clear();
    }
}
