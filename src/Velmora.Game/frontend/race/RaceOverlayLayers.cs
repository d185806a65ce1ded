using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The layers of the race overlay, bottom to top, each filling the overlay and drawing nothing of
/// its own. The parts of the race screen put their widgets on the layers they belong to, so what
/// lies over what (and takes a press where two overlap) does not hang on the order the parts are
/// built in; within one layer, later widgets lie over earlier ones.
/// </summary>
public sealed class RaceOverlayLayers
{
    public RaceOverlayLayers(Widget overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        tapAreas = overlay.AddContainer("tapAreas");
        displays = overlay.AddContainer("displays");
        startControls = overlay.AddContainer("startControls");
        raceControls = overlay.AddContainer("raceControls");
        notices = overlay.AddContainer("notices");
        keyHints = overlay.AddContainer("keyHints");
    }

    /// <summary>The two tap areas: under every other control.</summary>
    public Widget tapAreas { get; }

    /// <summary>Clock, name, bars and slides.</summary>
    public Widget displays { get; }

    /// <summary>Ready, marks and set.</summary>
    public Widget startControls { get; }

    /// <summary>Dip, run-off, exchange, jump and skip.</summary>
    public Widget raceControls { get; }

    /// <summary>GO, false start, failed exchange.</summary>
    public Widget notices { get; }

    /// <summary>The line of key hints, over everything.</summary>
    public Widget keyHints { get; }
}
