/*
 * Builds a hidden overlay once and refills it each time a choice is needed. Attach adds the
 * component to the tournament's own object and hands it the tournament; Awake lays out the canvas,
 * title and empty column. Show then makes the buttons and reveals the canvas, and a click passes
 * the chosen athlete to the tournament's SelectPlayerEntry. Hide is a separate call, since the
 * click handler does nothing else.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The screen on which the player picks which own entry to run when a heat holds several: one
/// button per entry, named after its athlete. It lives on the tournament's object.
/// </summary>
public sealed class TournamentAthleteSelector : Component
{
    public const int CanvasSortOrder = 500;

    /// <summary>
    /// Set by Attach only after AddComponent returns, so Awake must not rely on it; the buttons
    /// read it when clicked.
    /// </summary>
    private Tournament _tournament = null!;

    public Canvas canvas { get; private set; } = null!;

    public UiImage panel { get; private set; } = null!;

    public UiVerticalLayout choices { get; private set; } = null!;

    /// <summary>The buttons shown now, one per entry.</summary>
    public List<UiButton> buttons { get; } = new();

    public static TournamentAthleteSelector Attach(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var selector = tournament.GameObject.AddComponent<TournamentAthleteSelector>();
        selector._tournament = tournament;
        return selector;
    }

    protected override void Awake()
    {
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var t = canvas.Theme;
        panel = canvas.Root.AddPanel("selectorPanel").Place(Anchor.Center, Vector2.Zero, new Vector2(720, 520));
        panel.AddText("Who runs this heat?", t.TitleSize, name: "selectorTitle").StretchTop(16, 64).Bold = true;
        choices = panel.AddVertical("choices", 12);
        choices.StretchTop(100, 380, 60, 60);
        canvas.Root.Visible = false;
    }

    public void Show(List<Tournament.AthleteRegistrationData> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // The column and the list are emptied together, so buttons from an earlier heat neither
        // stay visible nor remain in the list.
        choices.ClearChildren();
        buttons.Clear();
        foreach (var entry in entries)
        {
            // The first athlete of the loadout stands for the whole entry; an entry with none gets
            // no button, so button indexes can differ from entry indexes.
            var athlete = entry.loadout.Count > 0 ? entry.loadout[0] : null;
            if (athlete == null)
            {
                continue;
            }
            var chosen = athlete;
            string lane = " (lane " + entry.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
            // The name uses the count before adding, giving choose0, choose1 and so on without
            // gaps even when an entry is skipped.
            buttons.Add(choices.AddButton(athlete.FullName + lane, () => _tournament.SelectPlayerEntry(chosen), ButtonStyle.Primary, "choose" + buttons.Count).Height(64));
        }
        canvas.Root.Visible = true;
    }

    public void Hide() => canvas.Root.Visible = false;

    public bool isShown => canvas.Root.Visible;
}
