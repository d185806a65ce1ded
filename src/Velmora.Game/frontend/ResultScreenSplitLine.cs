/*
 * Shows one split as a table row with four text cells. ResultsScreenSplitsDisplay builds a fixed
 * set of these rows once and reuses them for each page, filling them through Display and blanking
 * the unused ones through Hide. Its column headings come from the same AddColumns, which keeps
 * headings and values aligned.
 */
using System.Globalization;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>One line of the splits display: split name, race time at the split, split time and rank.</summary>
public sealed class ResultScreenSplitLine
{
    public ResultScreenSplitLine(Widget parent, UiTheme t, int index)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(t);
        row = parent.AddPanel("splitLine" + index.ToString(CultureInfo.InvariantCulture), t.PanelLight).Height(40);
        var cells = AddColumns(row, t, "", "", "", "", t.Text);
        splitName = cells[0];
        splitResult = cells[1];
        splitTime = cells[2];
        splitRank = cells[3];
    }

    public UiImage row { get; }

    public UiText splitName { get; }

    public UiText splitResult { get; }

    public UiText splitTime { get; }

    public UiText splitRank { get; }

    public void Display(Result.SplitData split)
    {
        ArgumentNullException.ThrowIfNull(split);
        row.Visible = true;
        splitName.Text = split.splitName;
        // Invariant culture keeps the decimal point on every device, so 10.5 reads "10.50".
        splitResult.Text = split.splitResult.ToString("f2", CultureInfo.InvariantCulture);
        splitTime.Text = split.splitMark.ToString("f2", CultureInfo.InvariantCulture);
        // The rank is only read here; Result_Screen.DisplaySplits writes it beforehand, 1 for the
        // smallest splitMark.
        splitRank.Text = ((int)split.splitRank).ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => row.Visible = false;

    /// <summary>
    /// The constructor picks cells by index, so their order here must stay name, result, time,
    /// rank. The rank ignores the colour argument and takes the theme's accent.
    /// </summary>
    internal static UiText[] AddColumns(Widget row, UiTheme t, string name, string result, string time, string rank, Color32 colour) =>
    [
        row.AddText(name, t.BodySize, TextAlign.Left, colour, "splitName").Region(0.03f, 0, 0.4f, 1),
        row.AddText(result, t.BodySize, TextAlign.Right, colour, "splitResult").Region(0.4f, 0, 0.62f, 1),
        row.AddText(time, t.BodySize, TextAlign.Right, colour, "splitTime").Region(0.62f, 0, 0.84f, 1),
        row.AddText(rank, t.BodySize, TextAlign.Right, t.Accent, "splitRank").Region(0.84f, 0, 0.97f, 1),
    ];
}
