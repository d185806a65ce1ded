namespace Velmora.Engine.Input;

/// <summary>A named action ("TapLeft") driven by any of its bindings.</summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = new();

    internal InputAction(string name) => this.Name = name;

    public string Name { get; }

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>Any binding held this frame.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Pressed since the last frame.</summary>
    public bool WasPressedThisFrame => PressCount > 0;

    public bool WasReleasedThisFrame { get; private set; }

    /// <summary>Presses since the last frame over all bindings: two fast taps between frames count twice.</summary>
    public int PressCount { get; private set; }

    /// <summary>The strongest binding's value: 0 or 1 for buttons, -1..1 for axes.</summary>
    public float Value { get; private set; }

    /// <summary>Raised once per press at the start of the frame.</summary>
    public event Action<InputAction>? Performed;

    /// <summary>Raised when the action is let go.</summary>
    public event Action<InputAction>? Canceled;

    public InputAction AddBinding(InputBinding binding)
    {
        _bindings.Add(binding);
        return this;
    }

    /// <summary>The bindings' names for on-screen hints ("F / Left / Pad X").</summary>
    public string DisplayNames => string.Join(" / ", _bindings.Select(static b => b.DisplayName));

    internal void Update(InputState input)
    {
        bool wasDown = IsPressed;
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
        PressCount = presses;
        IsPressed = down;
        WasReleasedThisFrame = released || (wasDown && !down);
        Value = v;
        for (int i = 0; i < presses; i++)
        {
            Raise(Performed);
        }
        if (WasReleasedThisFrame)
        {
            Raise(Canceled);
        }
    }

    internal void Clear()
    {
        IsPressed = false;
        PressCount = 0;
        WasReleasedThisFrame = false;
        Value = 0;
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
            Log.Error(ex, "input action " + Name);
        }
    }
}
