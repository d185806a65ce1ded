/*
 * Pages through the splits of a single result on a fixed set of reusable lines. Result_Screen
 * calls Build once, then Show and DisplaySplits when a row is tapped. DisplaySplits and Navigate
 * both end in Draw, which fills the lines from the result and currentPage. The Back button only
 * raises onClose, and the owner's handler is what hides the panel again.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// One runner's split times, six to a page: name, race time at the split, time of the split and its
/// rank among the same split of every runner (the result screen ranks them before it opens this).
/// </summary>
public sealed class ResultsScreenSplitsDisplay : Component
{
    public const int maxPerPage = 6;

    public const string AllSplitsReason = "All the splits are on this page";

    /// <summary>
    /// Counts from 1. DisplaySplits leaves it unchanged, so opening on the first page relies on
    /// Hide having reset it.
    /// </summary>
    public int currentPage { get; private set; } = 1;

    public Result? result { get; private set; }

    public UiImage panel { get; private set; } = null!;

    public UiText heading { get; private set; } = null!;

    public UiText pageText { get; private set; } = null!;

    public ResultScreenSplitLine[] lines { get; } = new ResultScreenSplitLine[maxPerPage];

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    public UiButton closeButton { get; private set; } = null!;

    public Action? onClose;

    /// <summary>
    /// The null test covers the time before Build. Result_Screen.Update reads this to keep its
    /// table updated while the splits cover it.
    /// </summary>
    public bool isShown => panel != null && panel.VisibleInHierarchy;

    /// <summary>Pages of the shown result's splits (at least one).</summary>
    public int pageCount => Math.Max(1, ((result?.Splits?.Count ?? 0) + maxPerPage - 1) / maxPerPage);

    public void Build(Widget parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        panel = parent.AddPanel("splitsDisplay").Stretch();
        heading = panel.AddText("", t.HeadingSize, name: "splitsHeading").StretchTop(16, 56);
        heading.Bold = true;
        var head = panel.AddContainer("splitColumns").StretchTop(80, 32, 40, 40);
        ResultScreenSplitLine.AddColumns(head, t, "Split", "Race time", "Split time", "Rank", t.TextDim);
        var list = panel.AddVertical("splitLines", 6);
        // Each line is 40 high with a gap of 6, hence 46 per line.
        list.StretchTop(116, maxPerPage * 46, 40, 40);
        for (int i = 0; i < maxPerPage; i++)
        {
            lines[i] = new ResultScreenSplitLine(list, t, i);
        }
        var nav = panel.AddHorizontal("splitButtons", 24);
        nav.StretchBottom(24, t.ButtonHeight, 40, 40);
        nav.ChildAlignment = TextAlign.Center;
        previousButton = nav.AddButton("<", () => Navigate(-1), ButtonStyle.Secondary, "previousSplits").Width(90);
        pageText = nav.AddText("", t.BodySize, name: "splitsPage").Width(140);
        nextButton = nav.AddButton(">", () => Navigate(1), ButtonStyle.Secondary, "nextSplits").Width(90);
        // onClose is looked up at the click, so the owner may set it after Build; while it is null
        // the button does nothing.
        closeButton = nav.AddButton("Back", () => onClose?.Invoke(), ButtonStyle.Primary, "closeSplits").Width(240);
        panel.Visible = false;
    }

    public void Show() => panel.Visible = true;

    /// <summary>Hides the display; it opens on page 1 next time.</summary>
    public void Hide()
    {
        panel.Visible = false;
        currentPage = 1;
    }

    /// <summary>Heading "position. name", then the first page of the result's splits.</summary>
    public void DisplaySplits(Result shown, int position)
    {
        ArgumentNullException.ThrowIfNull(shown);
        // Must be set before Draw, which takes both the splits and the page count from it.
        result = shown;
        heading.Text = position.ToString(CultureInfo.InvariantCulture) + ". " + shown.Name;
        Draw();
    }

    /// <summary>One page on or back, wrapping at both ends.</summary>
    public void Navigate(int direction)
    {
        int page = currentPage + direction;
        // With 13 splits there are (13 + 5) / 6 = 3 pages: back from page 1 gives 0 and wraps to
        // 3, and on from page 3 gives 4 and wraps to 1.
        if (page <= 0)
        {
            page = pageCount;
        }
        else if (page > pageCount)
        {
            page = 1;
        }
        currentPage = page;
        Draw();
    }

    private void Draw()
    {
        // Hiding all lines first keeps a short last page from showing leftovers of the page
        // before.
        foreach (var line in lines)
        {
            line.Hide();
        }
        var splits = result?.Splits ?? new List<Result.SplitData>();
        // Page 3 of 13 splits starts at index 12, so the loop fills one line and stops at the end
        // of the list.
        int first = (currentPage - 1) * maxPerPage;
        for (int j = 0; j < maxPerPage && first + j < splits.Count; j++)
        {
            // A missing split still takes up its line, drawn from a default SplitData, so later
            // splits keep their places.
            lines[j].Display(splits[first + j] ?? new Result.SplitData());
        }
        pageText.Text = currentPage.ToString(CultureInfo.InvariantCulture) + " / " + pageCount.ToString(CultureInfo.InvariantCulture);
        bool paged = pageCount > 1;
        previousButton.Interactable = paged;
        nextButton.Interactable = paged;
        previousButton.DisabledReason = AllSplitsReason;
        nextButton.DisabledReason = AllSplitsReason;
    }
}
