/*
 * Splits the disciplines it is given into track and field and lays each group out as pages of
 * buttons, of which one per row is visible. Build must run first, since it fills the page lists
 * and the button map that the other methods read. The arrows and ShowPageOf both move trackPage or
 * fieldPage and let ShowPages switch visibility. Pressing a discipline only runs the caller's
 * callback; the game manager changes when SetEvent or SetGender is called.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The event chooser: the track events and the field events, each a row of pages of buttons stepped
/// through with wrap-around, setting the game manager's discipline and gender.
/// </summary>
public sealed class SelectEvent : Component
{
    /// <summary>
    /// With five columns this makes three rows of buttons, a height the position of the field row
    /// in Build relies on.
    /// </summary>
    public const int TrackPerPage = 15;

    public const int FieldPerPage = 5;

    private readonly List<Widget> _trackPages = new();
    private readonly List<Widget> _fieldPages = new();
    /// <summary>
    /// One button for each discipline across both rows; if a discipline is listed twice, the later
    /// button replaces the earlier one here.
    /// </summary>
    private readonly Dictionary<Discipline, UiButton> _buttons = new();

    public int trackPage { get; private set; }

    public int fieldPage { get; private set; }

    public IReadOnlyList<Widget> trackPages => _trackPages;

    public IReadOnlyList<Widget> fieldPages => _fieldPages;

    public IReadOnlyDictionary<Discipline, UiButton> buttons => _buttons;

    /// <summary>The chooser sits in a multiplayer lobby.</summary>
    public bool inLobby;

    /// <summary>In a LAN lobby on a device that is not the host (the lobby supplies it).</summary>
    public Func<bool>? isLanGuest;

    /// <summary>Resets the lobby's ready buttons (the lobby supplies it).</summary>
    public Action? resetReadyButtons;

    /// <summary>Makes both rows under <paramref name="parent"/>; <paramref name="choose"/> runs when a discipline's button is pressed.</summary>
    public void Build(Widget parent, IReadOnlyList<Discipline> disciplines, Action<Discipline> choose)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(disciplines);
        ArgumentNullException.ThrowIfNull(choose);
        var t = parent.Theme;
        var track = disciplines.Where(d => !_Event.CheckIfFieldEvent(d)).ToList();
        var field = disciplines.Where(_Event.CheckIfFieldEvent).ToList();
        Row(parent, t, "Track", 0, track, TrackPerPage, _trackPages, choose, navigateTrack);
        // The track row is 3 * 84 + 40 = 292 high, so starting at 300 leaves a gap of 8. Changing
        // TrackPerPage means changing this offset too.
        Row(parent, t, "Field", 3 * 84 + 48, field, FieldPerPage, _fieldPages, choose, navigateField);
        ShowPages(_trackPages, 0);
        ShowPages(_fieldPages, 0);
    }

    public void navigateTrack(int direction)
    {
        // Max keeps the count at 1 or more when no page has been built yet.
        trackPage = Navigation.Wrap(trackPage + direction, Math.Max(1, _trackPages.Count));
        ShowPages(_trackPages, trackPage);
    }

    public void navigateField(int direction)
    {
        fieldPage = Navigation.Wrap(fieldPage + direction, Math.Max(1, _fieldPages.Count));
        ShowPages(_fieldPages, fieldPage);
    }

    /// <summary>The game manager's discipline (its gender kept).</summary>
    public void SetEvent(Discipline discipline)
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        // The event is replaced before the lobby callback runs, so that callback already sees the
        // new choice.
        gm.Event = new _Event(gm.Event.gender, discipline);
        ResetLobby();
    }

    /// <summary>The game manager's gender (its discipline kept).</summary>
    public void SetGender(Gender gender)
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        gm.Event = new _Event(gender, gm.Event.discipline);
        ResetLobby();
    }

    /// <summary>Shows the page holding <paramref name="d"/> in its row.</summary>
    public void ShowPageOf(Discipline d)
    {
        // A discipline that was not passed to Build has no button, and both rows stay as they are.
        if (!_buttons.TryGetValue(d, out var b))
        {
            return;
        }
        // The page is found through the button's parent, so it needs no arithmetic on list order
        // or page size.
        int i = _trackPages.FindIndex(p => b.IsChildOf(p));
        if (i >= 0)
        {
            trackPage = i;
            ShowPages(_trackPages, i);
            return;
        }
        i = _fieldPages.FindIndex(p => b.IsChildOf(p));
        if (i >= 0)
        {
            fieldPage = i;
            ShowPages(_fieldPages, i);
        }
    }

    /// <summary>
    /// Both callbacks are optional. Without isLanGuest the comparison with true fails, so nothing
    /// is reset.
    /// </summary>
    private void ResetLobby()
    {
        if (inLobby && isLanGuest?.Invoke() == true)
        {
            resetReadyButtons?.Invoke();
        }
    }

    private void Row(Widget parent, UiTheme t, string title, float top, List<Discipline> list, int perPage, List<Widget> pages, Action<Discipline> choose, Action<int> navigate)
    {
        int columns = Math.Min(5, perPage);
        // Rounds up to whole rows: 15 buttons in 5 columns give 3 rows, and 5 give 1.
        int rows = (perPage + columns - 1) / columns;
        var row = parent.AddContainer(title.ToLowerInvariant() + "Events").Place(Anchor.TopLeft, new Vector2(0, top), new Vector2(1200, rows * 84 + 40));
        row.AddText(title, t.BodySize, TextAlign.Left, t.TextDim, "rowTitle").Place(Anchor.TopLeft, Vector2.Zero, new Vector2(300, 36));
        // Max makes one empty page for an empty list, so each row has a page to show. With 16
        // disciplines and 15 a page, p = 0 and p = 1 pass and p = 2 stops the loop.
        for (int p = 0; p * perPage < Math.Max(1, list.Count); p++)
        {
            var grid = row.AddGrid("page" + (p + 1).ToString(CultureInfo.InvariantCulture), new Vector2(200, 72), columns);
            grid.Place(Anchor.TopLeft, new Vector2(0, 40), new Vector2(columns * 200 + (columns - 1) * 12, rows * 72 + (rows - 1) * 12));
            foreach (var d in list.Skip(p * perPage).Take(perPage))
            {
                var disc = d;
                _buttons[d] = grid.AddButton(MarkText.DisciplineName(d), () => choose(disc), ButtonStyle.Secondary, "discipline" + MarkText.DisciplineName(d));
            }
            pages.Add(grid);
        }
        if (pages.Count > 1)
        {
            // Five columns of 200 with gaps of 12 end at x = 1048, so the arrows start just right
            // of the grid. A single page gets none.
            row.AddButton("<", () => navigate(-1), ButtonStyle.Secondary, "previous" + title).Place(Anchor.TopLeft, new Vector2(1060, 40), new Vector2(60, 72));
            row.AddButton(">", () => navigate(1), ButtonStyle.Secondary, "next" + title).Place(Anchor.TopLeft, new Vector2(1130, 40), new Vector2(60, 72));
        }
    }

    private static void ShowPages(List<Widget> pages, int shown)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].Visible = i == shown;
        }
    }
}
