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
    public static string Hints(InputActionMap map) =>
        "Left " + map["TapLeft"].DisplayNames + "   Right " + map["TapRight"].DisplayNames
        + "     Ready / marks / set " + map["Start"].DisplayNames
        + "     Dip " + map["Dip"].DisplayNames + "   Hurdle " + map["Hurdle"].DisplayNames
        + "     Exchange " + map["Exchange"].DisplayNames + "   Run off " + map["RunOff"].DisplayNames
        + "     Pause " + map["Pause"].DisplayNames;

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
