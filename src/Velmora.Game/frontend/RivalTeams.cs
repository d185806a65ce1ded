/*
 * Builds a fixed set of figure slots once and refills them as the team or page changes. BuildPage
 * makes the widgets and leaves the page hidden; OnShown then starts Load, or redraws at once when
 * the data is already there. Load fills the team list and the kit presets over several frames, and
 * only near its end sets isLoaded, which both navigation methods require. Those methods change
 * only teamIndex and athleteStart and then call Draw, which derives the labels and figures from
 * these two numbers and the loaded lists. RotateObjects keeps the figures turning.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The computer teams the player meets in tournaments, one team a page: its name, abbreviation and
/// strength, and its athletes four at a time as figures in their stored looks and the team's kit.
/// The pool is read from its file when the screen first opens, behind a progress bar.
/// </summary>
public sealed class RivalTeams : GameScreen
{
    /// <summary>Athletes shown at once.</summary>
    public const int PerPage = 4;

    /// <summary>
    /// Each slot has a man's and a woman's figure at the same place, with at most one of the two
    /// views visible, so showing an athlete of the other gender is a switch of visibility. The list
    /// index is the position from the left.
    /// </summary>
    private readonly List<(Appearance men, Appearance women, UiModelView menView, UiModelView womenView, UiText name)> _slots = new();

    private List<ArtificialTeam> _teams = new();

    /// <summary>
    /// Keyed by the exact, case-sensitive team name, which is how Draw joins a pool team to its
    /// abbreviation and kit.
    /// </summary>
    private Dictionary<string, PresetTeamData> _presets = new(StringComparer.Ordinal);

    public UiText teamTitle { get; private set; } = null!;

    public UiText teamInfo { get; private set; } = null!;

    public UiText pageText { get; private set; } = null!;

    public Widget loading { get; private set; } = null!;

    public UiBar loadingBar { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>The team shown, from 0.</summary>
    public int teamIndex { get; private set; }

    /// <summary>The first athlete shown of the team.</summary>
    public int athleteStart { get; private set; }

    /// <summary>
    /// Set once by Load and not cleared again, so later openings of the screen skip the reading.
    /// Until then the navigation methods do nothing.
    /// </summary>
    public bool isLoaded { get; private set; }

    /// <summary>The athletes shown now, in slot order.</summary>
    public IReadOnlyList<AthleteData> shownAthletes => _shown;

    /// <summary>
    /// Rebuilt by Draw. Filled slots come before empty ones, so entry i belongs to slot i, and a
    /// short last page gives fewer than PerPage entries.
    /// </summary>
    private readonly List<AthleteData> _shown = new();

    public IReadOnlyList<ArtificialTeam> teams => _teams;

    /// <summary>
    /// Looked up at the moment of the press, so it may be assigned after the page is built; while
    /// null, Back and cancel do nothing.
    /// </summary>
    public Action? onBack;

    /// <summary>The figure of slot <paramref name="slot"/> that is shown (the man's or the woman's), or null for an empty slot.</summary>
    public Appearance? ShownFigure(int slot)
    {
        // The slot must be from 0 to PerPage - 1 and the page must be built, or the list indexer
        // throws.
        var s = _slots[slot];
        return s.menView.Visible ? s.men : s.womenView.Visible ? s.women : null;
    }

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        var panel = root.AddPanel("rivalTeams").Stretch(40, 10, 40, 20);
        panel.CancelAction = () => onBack?.Invoke();
        teamTitle = panel.AddText("", t.HeadingSize, TextAlign.Left, name: "rivalTitle").Place(Anchor.TopLeft, new Vector2(30, 16), new Vector2(700, 52));
        teamTitle.Bold = true;
        teamInfo = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "rivalInfo").Place(Anchor.TopLeft, new Vector2(30, 66), new Vector2(800, 36));
        var nav = panel.AddHorizontal("rivalNav", 12);
        nav.Place(Anchor.TopRight, new Vector2(-24, 20), new Vector2(420, 56));
        nav.AddButton("< Team", () => NavigateTeam(-1), ButtonStyle.Secondary, "previousTeam").Width(130);
        nav.AddButton("Team >", () => NavigateTeam(1), ButtonStyle.Secondary, "nextTeam").Width(130);
        backButton = nav.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "rivalsBack").Width(130);

        for (int i = 0; i < PerPage; i++)
        {
            // Both figures are created here for each slot, so Draw only has to load a look into
            // one that exists.
            var men = MenuFigure.Create(GameObject, "Rival" + i + " male", Gender.Men);
            var women = MenuFigure.Create(GameObject, "Rival" + i + " female", Gender.Women);
            // The rivals stand on turntables, so each is seen from every side.
            men.GameObject.AddComponent<RotateObjects>().Axis = "y";
            women.GameObject.AddComponent<RotateObjects>().Axis = "y";
            // Slots start at x = 30, 320, 610 and 900; with a width of 270 that leaves 20 between
            // neighbours. Both views take the same position because only one shows at a time.
            var at = new Vector2(30 + i * 290, 112);
            var menView = MenuFigure.View(panel, "rivalMale" + i, men, t.PanelLight).Place(Anchor.TopLeft, at, new Vector2(270, 350));
            var womenView = MenuFigure.View(panel, "rivalFemale" + i, women, t.PanelLight).Place(Anchor.TopLeft, at, new Vector2(270, 350));
            var name = panel.AddText("", t.BodySize, name: "rivalName" + i).Place(Anchor.TopLeft, at + new Vector2(0, 356), new Vector2(270, 36));
            _slots.Add((men, women, menView, womenView, name));
        }
        var pager = panel.AddHorizontal("rivalPager", 12);
        pager.Place(Anchor.Bottom, new Vector2(0, -16), new Vector2(460, 56));
        pager.ChildAlignment = TextAlign.Center;
        pager.AddButton("<", () => NavigateAthletes(-1), ButtonStyle.Secondary, "previousRivals").Width(70);
        pageText = pager.AddText("", t.BodySize, name: "rivalPage").Width(240);
        pager.AddButton(">", () => NavigateAthletes(1), ButtonStyle.Secondary, "nextRivals").Width(70);

        loading = panel.AddPanel("rivalLoading", t.Panel).Stretch(0, 0, 0, 0);
        loading.AddText("Loading the computer teams", t.HeadingSize, name: "rivalLoadingTitle").Place(Anchor.Center, new Vector2(0, -40), new Vector2(800, 56));
        loadingBar = loading.AddBar("rivalLoadingBar", t.Accent);
        loadingBar.Place(Anchor.Center, new Vector2(0, 20), new Vector2(560, 24));
        loading.Visible = false;
        root.Visible = false;
    }

    protected override void OnShown()
    {
        if (isLoaded)
        {
            Draw();
            return;
        }
        Run(Load());
    }

    /// <summary>Reads the pool and the preset kits a step a frame, the bar showing how far it got.</summary>
    private IEnumerator<Wait?> Load()
    {
        loading.Visible = true;
        loadingBar.Value = 0.05f;
        teamTitle.Text = "";
        teamInfo.Text = "";
        foreach (var s in _slots)
        {
            s.menView.Visible = false;
            s.womenView.Visible = false;
            s.name.Text = "";
        }
        // The work between two yields runs in one go, so each yield gives the screen a frame to
        // draw the bar before the next reading step holds it up.
        yield return Wait.NextFrame;
        var pool = ArtificialDataManager.Instance ?? ArtificialDataManager.Ensure();
        // Null entries are dropped here, so Draw and the navigation need no null check on a team.
        // A missing pool or list becomes an empty list, which Draw reports as no computer teams.
        _teams = pool.artificialData?.artificialTeams?.Where(team => team != null).ToList() ?? new List<ArtificialTeam>();
        loadingBar.Value = 0.7f;
        yield return Wait.NextFrame;
        _presets = new Dictionary<string, PresetTeamData>(StringComparer.Ordinal);
        foreach (var preset in PresetTeamData.LoadAll())
        {
            // When two presets carry the same team name the first one read is kept; Add would
            // throw instead.
            _presets.TryAdd(preset.TeamName, preset);
        }
        loadingBar.Value = 1f;
        yield return Wait.NextFrame;
        isLoaded = true;
        loading.Visible = false;
        // The inner Max matters for an empty pool: Count - 1 would be -1, and Math.Clamp throws
        // when its upper bound is below its lower one.
        teamIndex = Math.Clamp(teamIndex, 0, Math.Max(0, _teams.Count - 1));
        Draw();
    }

    /// <summary>Moves by <paramref name="direction"/> teams, wrapping round, and shows the new team's first athletes.</summary>
    public void NavigateTeam(int direction)
    {
        // The empty check also keeps Wrap from being given a count of zero.
        if (!isLoaded || _teams.Count == 0)
        {
            return;
        }
        teamIndex = Navigation.Wrap(teamIndex + direction, _teams.Count);
        // The new team may have fewer athletes than the old one, so an offset kept from the old
        // team could lie past its end.
        athleteStart = 0;
        Draw();
    }

    /// <summary>Moves by <paramref name="direction"/> pages of the team's athletes, wrapping round.</summary>
    public void NavigateAthletes(int direction)
    {
        if (!isLoaded || _teams.Count == 0)
        {
            return;
        }
        int count = Athletes(_teams[teamIndex]).Count;
        // Rounds up: 10 athletes give (10 + 3) / 4 = 3 pages. A team without athletes still counts
        // as one page, so Wrap has a range to work in.
        int pages = Math.Max(1, (count + PerPage - 1) / PerPage);
        // Works in page numbers and multiplies back, so athleteStart stays a multiple of PerPage.
        // With 10 athletes, stepping on from 8 goes from page 2 to page 0, and so to athlete 0.
        athleteStart = Navigation.Wrap(athleteStart / PerPage + direction, pages) * PerPage;
        Draw();
    }

    /// <summary>
    /// Skips null entries and entries without an athlete. Draw and NavigateAthletes both count
    /// through this method, so the page total and the slots agree.
    /// </summary>
    private static List<AthleteData> Athletes(ArtificialTeam team) =>
        (team.artificialAthletes ?? new List<ArtificialAthlete>()).Where(a => a?.athlete != null).Select(a => a.athlete).ToList();

    /// <summary>
    /// Redraws everything from teamIndex and athleteStart. It expects teamIndex to be within the
    /// team list whenever that list is not empty.
    /// </summary>
    private void Draw()
    {
        _shown.Clear();
        if (_teams.Count == 0)
        {
            teamTitle.Text = "No computer teams";
            teamInfo.Text = "";
            pageText.Text = "";
            foreach (var s in _slots)
            {
                s.menView.Visible = false;
                s.womenView.Visible = false;
                s.name.Text = "";
            }
            return;
        }
        var team = _teams[teamIndex];
        // A team without a preset is still drawn: its abbreviation is left out of the title and
        // its figures are given a null kit.
        _presets.TryGetValue(team.TeamName, out var preset);
        string abbreviation = preset?.Abbreviation ?? "";
        teamTitle.Text = team.TeamName + (abbreviation.Length > 0 ? " (" + abbreviation + ")" : "");
        var athletes = Athletes(team);
        // The value is a fraction: 0.85 reads as strength 85%, exactly 1 as strength 100%, and
        // only a value above 1 as power house.
        string strength = team.PowerHousePercentage > 1f ? "power house" : "strength " + Math.Round(team.PowerHousePercentage * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        teamInfo.Text = "Team " + (teamIndex + 1).ToString(CultureInfo.InvariantCulture) + " of " + _teams.Count.ToString(CultureInfo.InvariantCulture)
            + " · " + athletes.Count.ToString(CultureInfo.InvariantCulture) + " athletes · " + strength;
        int pages = Math.Max(1, (athletes.Count + PerPage - 1) / PerPage);
        pageText.Text = "Athletes " + (athleteStart / PerPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            int index = athleteStart + i;
            // Past the last athlete the slot is cleared, as it may still show someone from the
            // page before. With 10 athletes and a start of 8, slots 2 and 3 end up empty.
            if (index >= athletes.Count)
            {
                s.menView.Visible = false;
                s.womenView.Visible = false;
                s.name.Text = "";
                continue;
            }
            var a = athletes[index];
            _shown.Add(a);
            // Any gender value other than Women uses the man's figure.
            bool woman = a.gender == Gender.Women;
            s.menView.Visible = !woman;
            s.womenView.Visible = woman;
            s.name.Text = a.FullName;
            var figure = woman ? s.women : s.men;
            figure.abbreviationText = "";
            figure.loadFullAppearance(a, preset?.teamGear);
        }
    }
}
