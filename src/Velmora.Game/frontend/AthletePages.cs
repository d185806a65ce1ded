/*
 * Draws a list of athletes in three reusable slots, with wrap-around paging. The owner sets the
 * mode flags and callbacks, and Redraw then rebuilds the list from the roster (unless manualLoad
 * is set), clamps the page and hands each slot an athlete, the create tile or nothing. Update
 * redraws the visible cards each frame, so line-up changes show without a new Redraw. The cards
 * handle their own taps and reach back here for lobbySelected and athleteDisplay.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The paged athlete list: three cards a page. It manages the roster (with a create tile on the last
/// page), or picks athletes for a race (<see cref="PlaySelect"/>), in the menus, the lobby or a
/// tournament registration.
/// </summary>
public sealed class AthletePages : GameScreen
{
    public const int maxPerPage = 3;

    /// <summary>
    /// True once OnShown has run for the current showing. Update clears it while the screen is
    /// hidden and calls OnShown itself if it finds the flag still false.
    /// </summary>
    private bool _shownHandled;

    public List<AthletePanel> athletePanels { get; } = new();

    /// <summary>Page shown, from 1.</summary>
    public int currentPage { get; private set; } = 1;

    /// <summary>The list being shown.</summary>
    public List<AthleteData> athleteDatas { get; private set; } = new();

    /// <summary>
    /// The mode flags take effect at the next Redraw or OnShown, so set them before showing the
    /// screen.
    /// </summary>
    public bool PlaySelect;
    public bool inLobby;
    public bool tournamentSelect;
    public bool manualLoad;
    public bool OverrideSelectActions;
    public Action<AthleteData?>? SelectAction;

    /// <summary>Told when an athlete is picked in the lobby (<c>Lobby.Selected</c>).</summary>
    public Action<AthleteData>? lobbySelected;

    /// <summary>The detail screen a card opens (management mode).</summary>
    public AthleteDisplay? athleteDisplay;

    /// <summary>Starts a relay once four legs are filled.</summary>
    public UiButton playButton { get; private set; } = null!;

    public UiText pageLabel { get; private set; } = null!;

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    /// <summary>
    /// The create tile counts as one entry in management mode. Three athletes give (4 + 2) / 3 = 2
    /// pages there, but (3 + 2) / 3 = 1 when picking. An empty pick list gives 0, which callers
    /// raise to 1.
    /// </summary>
    public int maxPages
    {
        get
        {
            int n = athleteDatas.Count + (PlaySelect ? 0 : 1);
            return (n + maxPerPage - 1) / maxPerPage;
        }
    }

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        var row = root.AddHorizontal("cards", 24);
        row.ChildAlignment = TextAlign.Center;
        row.Stretch(110, 0, 110, 90);
        for (int i = 0; i < maxPerPage; i++)
        {
            athletePanels.Add(new AthletePanel(this, row, i));
        }
        previousButton = root.AddButton("<", () => Navigate(-1), ButtonStyle.Secondary, "previous").Place(Anchor.Left, new Vector2(20, -45), new Vector2(70, 120));
        nextButton = root.AddButton(">", () => Navigate(1), ButtonStyle.Secondary, "next").Place(Anchor.Right, new Vector2(-20, -45), new Vector2(70, 120));
        pageLabel = root.AddText("1/1", t.BodySize, color: t.TextDim, name: "pageLabel").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(200, 40));
        playButton = root.AddButton("Start relay", StartRelay, ButtonStyle.Success, "playButton").Place(Anchor.BottomRight, new Vector2(-20, -16), new Vector2(260, 64));
        playButton.Visible = false;
    }

    /// <summary>Shows a list the owner gives (with <see cref="manualLoad"/>).</summary>
    public void LoadAthletes(List<AthleteData> list)
    {
        // The given list is kept, not copied, and null becomes an empty list. Without manualLoad,
        // Redraw would normally replace it with the roster at once.
        athleteDatas = list ?? new List<AthleteData>();
        Redraw();
    }

    /// <summary>Moves by <paramref name="direction"/> pages, round from the last to the first and back.</summary>
    public void Navigate(int direction)
    {
        // On page 3 of 3 a step of 1 gives 4, which wraps to 1; on page 1 a step of -1 gives 0,
        // which wraps to 3.
        int max = Math.Max(1, maxPages);
        currentPage += direction;
        if (currentPage <= 0)
        {
            currentPage = max;
        }
        else if (currentPage > max)
        {
            currentPage = 1;
        }
        Redraw();
    }

    /// <summary>Reloads the list and draws the current page.</summary>
    public void Redraw()
    {
        if (!manualLoad)
        {
            var roster = DataManager.Instance?.playerData.Athletes ?? new List<AthleteData>();
            if (PlaySelect)
            {
                // When picking, only athletes of the event's gender are listed, and a mixed event
                // lists the whole roster. For any other gender the list already held is kept.
                var g = GameManager.Instance?.Event.gender ?? Gender.none;
                if (g is Gender.Men or Gender.Women)
                {
                    athleteDatas = roster.Where(a => a.gender == g).ToList();
                }
                else if (g == Gender.Mixed)
                {
                    athleteDatas = roster.ToList();
                }
            }
            else
            {
                athleteDatas = roster.ToList();
            }
        }
        int max = Math.Max(1, maxPages);
        // The list may have shrunk since the last draw. With four athletes there are two pages;
        // after two are deleted, (3 + 2) / 3 = 1, so page 2 falls back to page 1.
        currentPage = Math.Clamp(currentPage, 1, max);
        int first = (currentPage - 1) * maxPerPage;
        bool createTileShown = false;
        for (int slot = 0; slot < maxPerPage; slot++)
        {
            var panel = athletePanels[slot];
            // Copied to the slot on each redraw, because the panel's Select reads its own copies
            // and not the flags here.
            panel.SelectAction = SelectAction;
            panel.OverrideSelectActions = OverrideSelectActions;
            panel.inLobby = inLobby;
            int i = first + slot;
            if (i < athleteDatas.Count)
            {
                panel.Display(athleteDatas[i], PlaySelect);
            }
            else if (!PlaySelect && !createTileShown && currentPage == max)
            {
                panel.DisplayCreateTile();
                createTileShown = true;
            }
            else
            {
                panel.HidePanel();
            }
        }
        pageLabel.Text = currentPage.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        bool many = max > 1;
        previousButton.Visible = many;
        nextButton.Visible = many;
    }

    protected override void OnShown()
    {
        _shownHandled = true;
        // Each showing starts with a fresh line-up, except when picking for a tournament in the
        // lobby, where the current one is kept.
        if (!(inLobby && tournamentSelect))
        {
            GameManager.Instance?.ResetLoadOut();
        }
        Redraw();
        if (PlaySelect && (DataManager.Instance?.playerData.Athletes.Count ?? 0) == 0)
        {
            ScreenMessage.Instance?.ShowMessage("Create an athlete in Teams > Athletes, to begin playing");
        }
    }

    protected override void Update()
    {
        if (page == null)
        {
            return;
        }
        if (!isShown)
        {
            _shownHandled = false;
            return;
        }
        if (!_shownHandled)
        {
            OnShown();
        }
        foreach (var p in athletePanels)
        {
            if (p.visible)
            {
                p.Draw();
            }
        }
        var gm = GameManager.Instance;
        // Checked each frame, so the button appears when the last leg is filled and goes away
        // again if a leg is freed.
        playButton.Visible = PlaySelect && gm != null && gm.Event.type == _EventType.Relay && gm.LineUpComplete();
    }

    private void StartRelay()
    {
        var gm = GameManager.Instance;
        // The line-up is checked again at the press, since the button's visibility only reflects
        // the last Update.
        if (gm == null || !gm.LineUpComplete())
        {
            return;
        }
        StartScreen.Instance?.stopMultiplayer?.Invoke();
        gm.LoadPlay();
    }
}
