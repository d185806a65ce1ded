using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The personal-best board: one tile per event it covers (every raceable discipline, for each gender
/// that runs it), a page of tiles at a time, stepped through with wrap-around.
/// </summary>
public sealed class PersonalBestPages : Component
{
    private readonly List<Widget> _pages = new();

    public List<PB_Display_Class> pB_Display_Classes { get; } = new();

    /// <summary>Tiles per page.</summary>
    public int tilesPerPage { get; set; } = 4;

    public int columns { get; set; } = 2;

    public Vector2 tileSize { get; set; } = new(250, 140);

    public int currentPage { get; private set; }

    public int pageCount => _pages.Count;

    public IReadOnlyList<Widget> pages => _pages;

    public Widget root { get; private set; } = null!;

    public UiText pageText { get; private set; } = null!;

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    /// <summary>The events the board covers, in menu order.</summary>
    public static IEnumerable<_Event> Events()
    {
        foreach (var d in DisciplineStrings.FinishedDisciplines)
        {
            foreach (var g in new[] { Gender.Men, Gender.Women })
            {
                if (MainMenu.Offered(d, g))
                {
                    yield return new _Event(g, d);
                }
            }
        }
        yield return new _Event(Gender.Mixed, Discipline._4x400m);
    }

    /// <summary>How a best reads on its tile: two decimals in the field (metres), race time text on the track.</summary>
    public static string MarkOf(Discipline discipline, float mark)
    {
        if (_Event.CheckIfFieldEvent(discipline))
        {
            return mark < 0 ? "NM" : mark.ToString("f2", CultureInfo.InvariantCulture);
        }
        return mark >= Result.TrackBadMark ? "-" : funcs.GetTimeStringFormat(mark);
    }

    /// <summary>Makes the board under <paramref name="parent"/> (filling it): pages of tiles, and the page controls below.</summary>
    public void Build(Widget parent, string title)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        root = parent.AddContainer("personalBests").Stretch();
        root.AddText(title, t.BodySize, TextAlign.Left, t.Accent, "bestsTitle").StretchTop(0, 36);
        var events = Events().ToList();
        for (int p = 0; p * tilesPerPage < events.Count; p++)
        {
            var page = root.AddGrid("page" + (p + 1).ToString(CultureInfo.InvariantCulture), tileSize, columns);
            page.Stretch(0, 42, 0, 62);
            page.CellSpacing = new Vector2(10, 10);
            foreach (var ev in events.Skip(p * tilesPerPage).Take(tilesPerPage))
            {
                pB_Display_Classes.Add(new PB_Display_Class(page, t, ev.discipline, ev.gender));
            }
            _pages.Add(page);
        }
        var nav = root.AddHorizontal("bestsNav", 10);
        nav.StretchBottom(0, 52, 0, 0);
        nav.ChildAlignment = TextAlign.Center;
        previousButton = nav.AddButton("<", () => navigate(-1), ButtonStyle.Secondary, "previousBests").Width(64);
        pageText = nav.AddText("", t.SmallSize, name: "bestsPage").Width(110);
        nextButton = nav.AddButton(">", () => navigate(1), ButtonStyle.Secondary, "nextBests").Width(64);
        navigateTo(0);
    }

    /// <summary>Every tile whose event has a best in the list shows it; the others keep what they showed.</summary>
    public void Display(IEnumerable<PersonalBest_Data>? pb_list)
    {
        foreach (var pb in pb_list ?? Array.Empty<PersonalBest_Data>())
        {
            if (pb == null)
            {
                continue;
            }
            var tile = pB_Display_Classes.Find(c => c.discipline == pb.discipline && c.gender == pb.gender);
            tile?.Display(pb);
        }
    }

    /// <summary>Empties every tile, then shows the list (for a board that moves from one athlete to another).</summary>
    public void DisplayOnly(IEnumerable<PersonalBest_Data>? pb_list)
    {
        foreach (var tile in pB_Display_Classes)
        {
            tile.Clear();
        }
        Display(pb_list);
    }

    /// <summary>One page on or back, wrapping at both ends.</summary>
    public void navigate(int direction)
    {
        if (_pages.Count == 0)
        {
            return;
        }
        navigateTo(Navigation.Wrap(currentPage + direction, _pages.Count));
    }

    public void navigateTo(int index)
    {
        if (_pages.Count == 0)
        {
            return;
        }
        currentPage = Math.Clamp(index, 0, _pages.Count - 1);
        for (int i = 0; i < _pages.Count; i++)
        {
            _pages[i].Visible = i == currentPage;
        }
        pageText.Text = (currentPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + _pages.Count.ToString(CultureInfo.InvariantCulture);
    }
}
