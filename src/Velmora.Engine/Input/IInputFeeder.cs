namespace Velmora.Engine.Input;

/// <summary>
/// Presses keys, buttons and pointers in place of a person, once before each frame: an automatic
/// player of scripted runs, a replay. The host calls it after feeding the real devices.
/// </summary>
public interface IInputFeeder
{
    /// <summary>Decides the input of the coming frame; <paramref name="now"/> is the engine's real time in seconds.</summary>
    void Feed(InputState input, double now);
}
