using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// One step of a scripted screen path: a widget, or a whole screen (shown and hidden through its own
/// Show and Hide, so that it refreshes), and whether the step shows it.
/// </summary>
public sealed record UIPathNode(Widget? widget, bool setActive, GameScreen? screen = null)
{
    /// <summary>Shows or hides the step's object: as <see cref="setActive"/> says, or the opposite when <paramref name="reverse"/>.</summary>
    public void Apply(bool reverse)
    {
        bool show = setActive != reverse;
        if (screen != null)
        {
            if (show)
            {
                screen.Show();
            }
            else
            {
                screen.Hide();
            }
        }
        else if (widget != null)
        {
            widget.Visible = show;
        }
    }
}
