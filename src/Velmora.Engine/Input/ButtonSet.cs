namespace Velmora.Engine.Input;

/// <summary>
/// Per-frame state of a set of buttons (keys or pad buttons). The host reports changes whenever they
/// happen; at the start of each frame the reports become the frame's state, so a press and release
/// that both fall between two frames still count as one press.
/// </summary>
public sealed class ButtonSet
{
    private readonly bool[] _held;
    private readonly int[] _pressesFed;
    private readonly int[] _releasesFed;
    private readonly bool[] _down;
    private readonly int[] _presses;
    private readonly int[] _releases;

    // Whether anything was reported since the last frame began, and whether this frame's state holds
    // presses or releases: with neither, the next frame's state is this one's and nothing is copied.
    private bool _fed;
    private bool _frameHasEdges;

    public ButtonSet(int count)
    {
        _held = new bool[count];
        _pressesFed = new int[count];
        _releasesFed = new int[count];
        _down = new bool[count];
        _presses = new int[count];
        _releases = new int[count];
    }

    public int Count => _held.Length;

    /// <summary>Held at the start of this frame.</summary>
    public bool IsDown(int index) => Valid(index) && _down[index];

    /// <summary>Went down at least once since the last frame.</summary>
    public bool WasPressed(int index) => Valid(index) && _presses[index] > 0;

    /// <summary>Came up at least once since the last frame.</summary>
    public bool WasReleased(int index) => Valid(index) && _releases[index] > 0;

    /// <summary>How many times it went down since the last frame (fast tapping can exceed one).</summary>
    public int PressCount(int index) => Valid(index) ? _presses[index] : 0;

    /// <summary>Host side: the button is now held or not.</summary>
    public void Set(int index, bool down)
    {
        if (!Valid(index) || _held[index] == down)
        {
            return;
        }
        _held[index] = down;
        _fed = true;
        if (down)
        {
            _pressesFed[index]++;
        }
        else
        {
            _releasesFed[index]++;
        }
    }

    /// <summary>Host side: lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            Set(i, false);
        }
    }

    internal void BeginFrame()
    {
        if (!_fed && !_frameHasEdges)
        {
            return;
        }
        _frameHasEdges = _fed;
        _fed = false;
        for (int i = 0; i < _held.Length; i++)
        {
            _down[i] = _held[i];
            _presses[i] = _pressesFed[i];
            _releases[i] = _releasesFed[i];
            _pressesFed[i] = 0;
            _releasesFed[i] = 0;
        }
    }

    private bool Valid(int index) => index >= 0 && index < _held.Length;
}
