/*
 * Buffers one pad's input: SetButton, SetAxis and ReleaseAll change the fed side, and BeginFrame
 * publishes it to the side the getters read, so readings hold steady between BeginFrame calls.
 */
namespace Velmora.Engine.Input;

/// <summary>One gamepad's buttons and axes in the current frame.</summary>
public sealed class Gamepad
{
    /// <summary>
    /// Enum values index the arrays directly, so they must run from 0 without gaps or duplicates.
    /// </summary>
    private static readonly int s_buttonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int s_axisCount = Enum.GetValues<GamepadAxis>().Length;
    private readonly ButtonSet _buttons = new(s_buttonCount);
    private readonly float[] _axesFed = new float[s_axisCount];
    private readonly float[] _axes = new float[s_axisCount];

    internal Gamepad(int index) => this.Index = index;

    public int Index { get; }

    /// <summary>Set by the host while the pad is plugged in.</summary>
    public bool Connected { get; set; }

    public bool IsDown(GamepadButton b) => _buttons.IsDown((int)b);

    public bool WasPressed(GamepadButton b) => _buttons.WasPressed((int)b);

    public bool WasReleased(GamepadButton b) => _buttons.WasReleased((int)b);

    public int PressCount(GamepadButton b) => _buttons.PressCount((int)b);

    public float Axis(GamepadAxis a) => _axes[(int)a];

    public void SetButton(GamepadButton b, bool down) => _buttons.Set((int)b, down);

    /// <summary>
    /// NaN passes through Math.Clamp unchanged, so it is turned into 0 first; 1.7 is stored as 1.
    /// </summary>
    public void SetAxis(GamepadAxis a, float value) => _axesFed[(int)a] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    public void ReleaseAll()
    {
        _buttons.ReleaseAll();
        Array.Clear(_axesFed);
    }

    internal void BeginFrame()
    {
        _buttons.BeginFrame();
        // Copied without clearing the source: an axis not fed again keeps its last value.
        Array.Copy(_axesFed, _axes, _axes.Length);
    }
}
