namespace Velmora.Engine.Input;

/// <summary>Keyboard state of the current frame and the characters typed since the last one.</summary>
public sealed class Keyboard
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private readonly ButtonSet _keys = new(s_keyCount);
    private readonly List<char> _typedFed = new();
    private readonly List<char> _typed = new();

    /// <summary>Held at the start of this frame.</summary>
    public bool IsDown(Key key) => _keys.IsDown((int)key);

    /// <summary>Went down since the last frame.</summary>
    public bool WasPressed(Key key) => _keys.WasPressed((int)key);

    /// <summary>Came up since the last frame.</summary>
    public bool WasReleased(Key key) => _keys.WasReleased((int)key);

    public int PressCount(Key key) => _keys.PressCount((int)key);

    /// <summary>Text characters typed since the last frame, in order (control keys are not included).</summary>
    public IReadOnlyList<char> Typed => _typed;

    public bool Shift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);

    public bool Control => IsDown(Key.LeftControl) || IsDown(Key.RightControl);

    /// <summary>Host side: a key went down or up.</summary>
    public void SetKey(Key key, bool down) => _keys.Set((int)key, down);

    /// <summary>Host or test side: a key went down and up again before the next frame.</summary>
    public void PressAndRelease(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Host side: a text character was typed.</summary>
    public void Type(char c)
    {
        if (!char.IsControl(c))
        {
            _typedFed.Add(c);
        }
    }

    public void Type(string text)
    {
        foreach (char c in text)
        {
            Type(c);
        }
    }

    public void ReleaseAll() => _keys.ReleaseAll();

    internal void BeginFrame()
    {
        _keys.BeginFrame();
        _typed.Clear();
        _typed.AddRange(_typedFed);
        _typedFed.Clear();
    }
}
