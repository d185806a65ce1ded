namespace Velmora.Engine.Input;

/// <summary>A named action ("TapLeft") driven by any of its bindings.</summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = new();

    internal InputAction(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<InputBinding> bindings => _bindings;

    /// <summary>Any binding held this frame.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Pressed since the last frame.</summary>
    public bool wasPressedThisFrame => pressCount > 0;

    public bool wasReleasedThisFrame { get; private set; }

    /// <summary>Presses since the last frame over all bindings: two fast taps between frames count twice.</summary>
    public int pressCount { get; private set; }

    /// <summary>The strongest binding's value: 0 or 1 for buttons, -1..1 for axes.</summary>
    public float value { get; private set; }

    /// <summary>Raised once per press at the start of the frame.</summary>
    public event Action<InputAction>? performed;

    /// <summary>Raised when the action is let go.</summary>
    public event Action<InputAction>? canceled;

    public InputAction AddBinding(InputBinding binding)
    {
        _bindings.Add(binding);
        return this;
    }

    /// <summary>The bindings' names for on-screen hints ("F / Left / Pad X").</summary>
    public string displayNames => string.Join(" / ", _bindings.Select(static b => b.displayName));

    internal void Update(InputState input)
    {
        bool wasDown = isPressed;
        int presses = 0;
        bool down = false;
        bool released = false;
        float v = 0;
        foreach (var b in _bindings)
        {
            presses += b.Presses(input);
            down |= b.IsDown(input);
            released |= b.Released(input);
            float bv = b.Value(input);
            if (MathF.Abs(bv) > MathF.Abs(v))
            {
                v = bv;
            }
        }
        if (presses == 0 && down && !wasDown)
        {
            presses = 1; // axis bindings have no press count, only a rising level
        }
        pressCount = presses;
        isPressed = down;
        wasReleasedThisFrame = released || (wasDown && !down);
        value = v;
        for (int i = 0; i < presses; i++)
        {
            Raise(performed);
        }
        if (wasReleasedThisFrame)
        {
            Raise(canceled);
        }
    }

    internal void Clear()
    {
        isPressed = false;
        pressCount = 0;
        wasReleasedThisFrame = false;
        value = 0;
    }

    private void Raise(Action<InputAction>? handler)
    {
        if (handler == null)
        {
            return;
        }
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Error(ex, "input action " + name);
        }
    }
}
