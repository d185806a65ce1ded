namespace Velmora.Engine.UI;

/// <summary>Which of the theme's button colour sets a button takes.</summary>
public enum ButtonStyle
{
    Primary = 0,
    Secondary = 1,
    Danger = 2,
    Success = 3,

    /// <summary>No fill of its own (tap areas, icon buttons); only the pressed state tints it.</summary>
    Ghost = 4,
}
