/*
 * Names the states UiButton.State picks from, where Disabled outranks Pressed and Pressed outranks
 * Hover.
 */
namespace Velmora.Engine.UI;

public enum ButtonState
{
    Normal = 0,
    Hover = 1,
    Pressed = 2,
    Disabled = 3,
}
