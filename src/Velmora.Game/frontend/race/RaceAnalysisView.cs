/*
 * Draws one recorded race as three plots over distance, built out of small UI images, and exports
 * the comparison on show. The constructor lays out the panel and its button bar, then calls Show,
 * which the two tab buttons call as well. Show picks the comparison, empties the content container
 * and redraws the legend and plots from nothing, so Shown and SplitTexts follow the tab last
 * opened. Plot works out one scale for both runners, then leaves the dots to Curve and the split
 * lines to SplitMarks, which turns split times into distances through DistanceAt. SaveCsv writes
 * whatever Shown holds when the button is pressed.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The analysis after a race: speed, stamina and lactic acid of the player's runner against
/// distance, with a second runner's curves in a second colour (the event's best race on the first
/// tab, the race's winner on the second), both runners' splits marked and the difference at each
/// split written beside it. A button writes the same data as CSV into the profile's folder.
/// </summary>
public sealed class RaceAnalysisView
{
    public static readonly Color32 PlayerColour = new(255, 160, 20);
    public static readonly Color32 OtherColour = new(60, 200, 255);

    /// <summary>
    /// Axes, ticks and titles are children of the content container and add this offset; dots and
    /// split lines are children of the plot panel, so their x starts at 0.
    /// </summary>
    private const float PlotLeft = 90f;
    private const float PlotWidth = 900f;
    private const float PlotHeight = 140f;
    /// <summary>
    /// Upper limit of dots for one curve, since each dot is a widget of its own; Curve skips
    /// samples to stay within it.
    /// </summary>
    private const int MaxPoints = 220;

    private readonly RaceRecording _race;
    private readonly RaceRecording? _best;
    private readonly Widget _content;
    /// <summary>
    /// Sits on the panel rather than in the content container, so Show's clearing leaves it alone.
    /// </summary>
    private readonly UiText _status;

    /// <summary>
    /// The null checks run before any widget is added. A null best is allowed, and closing is left
    /// wholly to the caller's action.
    /// </summary>
    public RaceAnalysisView(Widget parent, RaceRecording race, RaceRecording? best, Action close)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _race = race ?? throw new ArgumentNullException(nameof(race));
        _best = best;
        Panel = parent.AddPanel("AnalysisView", new Color32(18, 22, 34)).Stretch();
        // The buttons go along the bottom: the top of the race screen may carry a banner.
        var bar = Panel.AddHorizontal("AnalysisTabs", 12).StretchBottom(10, 44, 20, 20);
        BestTab = bar.AddButton("Against your best", () => Show(first: true), ButtonStyle.Primary, "bestTab").Width(250);
        WinnerTab = bar.AddButton("Against the winner", () => Show(first: false), ButtonStyle.Secondary, "winnerTab").Width(250);
        CsvButton = bar.AddButton("Save as CSV", SaveCsv, ButtonStyle.Secondary, "csvButton").Width(200);
        CloseButton = bar.AddButton("Close", close, ButtonStyle.Secondary, "closeButton").Width(160);
        _status = Panel.AddText(string.Empty, 16, TextAlign.Right, new Color32(200, 210, 220), "csvStatus").StretchBottom(58, 20, 20, 20);
        _content = Panel.AddContainer("AnalysisContent").Stretch(0, 70, 0, 80);
        // Must come last: it fills the content container created just above and gives Shown its
        // first value, which is null until then.
        Show(first: true);
    }

    public UiImage Panel { get; }

    public UiButton BestTab { get; }

    public UiButton WinnerTab { get; }

    public UiButton CsvButton { get; }

    public UiButton CloseButton { get; }

    /// <summary>What the shown tab compares.</summary>
    public RaceAnalysis Shown { get; private set; } = null!;

    /// <summary>The split differences written on the shown tab ("60m +0.12").</summary>
    public List<string> SplitTexts { get; } = new();

    /// <summary>Shows the first tab (against the best) or the second (against the winner).</summary>
    public void Show(bool first)
    {
        Shown = first ? RaceAnalysis.AgainstBest(_race, _best) : RaceAnalysis.AgainstWinner(_race);
        BestTab.ApplyStyle(UiTheme.Default, first ? ButtonStyle.Primary : ButtonStyle.Secondary);
        WinnerTab.ApplyStyle(UiTheme.Default, first ? ButtonStyle.Secondary : ButtonStyle.Primary);
        // The plots are added as new children each time, so without this the previous tab's curves
        // would stay underneath. SplitTexts is emptied for the same reason, as SplitMarks only
        // appends.
        _content.ClearChildren();
        SplitTexts.Clear();
        var a = Shown;
        // With no second runner the legend explains why in place of a name, and the reason depends
        // on the tab.
        string other = a.Other == null ? (first ? "no best yet: this race is the first recorded" : "you won: no one ahead to compare") : a.OtherLabel;
        var legend = _content.AddContainer("Legend").StretchTop(0, 24, PlotLeft, 20);
        Swatch(legend, 0, PlayerColour, "You " + Mark(_race.Player));
        Swatch(legend, 330, OtherColour, a.Other == null ? other : other + " " + Mark(a.Other));

        // All three plots share this range, so a given distance lies at the same x in each. It is
        // the farther of the two last samples, and the minimum of 1 keeps the later divisions away
        // from zero when nothing was sampled.
        float maxDistance = MathF.Max(1f, MathF.Max(Last(a.Runner), a.Other != null ? Last(a.Other) : 0f));
        // Only this plot carries the splits, so each difference enters SplitTexts once.
        Plot(0, "Speed (m/s)", s => s.Speed, maxDistance, a, withSplits: true);
        Plot(1, "Stamina (points)", s => s.Stamina, maxDistance, a, withSplits: false);
        Plot(2, "Lactic acid (points)", s => s.LacticAcid, maxDistance, a, withSplits: false);
    }

    /// <summary>
    /// Takes the last sample as the farthest, so samples must be in running order.
    /// </summary>
    private static float Last(RecordedRunner r) => r.Samples.Count > 0 ? r.Samples[^1].Distance : 0f;

    /// <summary>
    /// A missing runner, or a mark at or above the bad-mark limit, gives an empty string instead of
    /// a time.
    /// </summary>
    private static string Mark(RecordedRunner? r) =>
        r == null || r.Mark >= Result.TrackBadMark ? string.Empty : r.Mark.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    private static void Swatch(Widget parent, float x, Color32 colour, string label)
    {
        parent.AddImage("swatch", colour).Place(Anchor.TopLeft, new Vector2(x, 6), new Vector2(26, 12));
        parent.AddText(label, 18, TextAlign.Left, Color32.White, "legend").Place(Anchor.TopLeft, new Vector2(x + 34, 0), new Vector2(290, 24));
    }

    private void Plot(int row, string title, Func<RaceSample, float> value, float maxDistance, RaceAnalysis a, bool withSplits)
    {
        // Rows start at 30, 210 and 390; the 40 between plots leaves room for the distance labels
        // under each x axis.
        float top = 30 + row * (PlotHeight + 40);
        var plot = _content.AddPanel("Plot " + title, new Color32(30, 36, 52)).Place(Anchor.TopLeft, new Vector2(PlotLeft, top), new Vector2(PlotWidth, PlotHeight));
        plot.ClipChildren = true;
        var axes = new Color32(190, 195, 205);
        _content.AddImage("y axis", axes).Place(Anchor.TopLeft, new Vector2(PlotLeft - 2, top), new Vector2(2, PlotHeight + 2));
        _content.AddImage("x axis", axes).Place(Anchor.TopLeft, new Vector2(PlotLeft - 2, top + PlotHeight), new Vector2(PlotWidth + 2, 2));
        _content.AddText(title, 16, TextAlign.Left, axes, "y title").Place(Anchor.TopLeft, new Vector2(PlotLeft + 6, top + 2), new Vector2(300, 20));

        float max = 0f;
        // Both runners count towards the maximum, so their curves can be compared by height.
        foreach (var r in new[] { a.Runner, a.Other })
        {
            if (r == null)
            {
                continue;
            }
            foreach (var s in r.Samples)
            {
                max = MathF.Max(max, value(s));
            }
        }
        // Turns a maximum of 0 into 1, so Curve always gets a positive divisor.
        max = NiceCeiling(max);
        for (int i = 0; i <= 2; i++)
        {
            float v = max * i / 2f;
            // Screen y grows downwards, so the ticks for 0, half and full value climb from the
            // plot's bottom edge.
            float y = top + PlotHeight - PlotHeight * i / 2f;
            _content.AddText(v.ToString(max >= 20 ? "0" : "0.0", CultureInfo.InvariantCulture), 14, TextAlign.Right, axes, "y tick")
                .Place(Anchor.TopLeft, new Vector2(PlotLeft - 70, y - 9), new Vector2(62, 18));
        }
        float step = NiceStep(maxDistance);
        // The small tolerance keeps the last label when rounding puts it just past the end. A
        // range of 100 gives a step of 20 and labels from 0 to 100.
        for (float d = 0; d <= maxDistance + 0.01f; d += step)
        {
            float x = PlotLeft + PlotWidth * d / maxDistance;
            _content.AddText(d.ToString("0", CultureInfo.InvariantCulture) + " m", 14, TextAlign.Center, axes, "x tick")
                .Place(Anchor.TopLeft, new Vector2(x - 35, top + PlotHeight + 4), new Vector2(70, 18));
        }

        if (a.Other != null)
        {
            // Larger dots under the player's, so a curve close to the player's still shows.
            Curve(plot, a.Other, value, max, maxDistance, OtherColour, 8f);
        }
        Curve(plot, a.Runner, value, max, maxDistance, PlayerColour, 4f);
        if (!withSplits)
        {
            return;
        }
        // Passing null leaves the other runner's lines unlabelled; the differences are written
        // beside the player's lines only.
        SplitMarks(plot, a.Other, maxDistance, OtherColour, null);
        SplitMarks(plot, a.Runner, maxDistance, PlayerColour, a);
    }

    private static void Curve(Widget plot, RecordedRunner r, Func<RaceSample, float> value, float max, float maxDistance, Color32 colour, float size)
    {
        int n = r.Samples.Count;
        if (n == 0 || max <= 0)
        {
            return;
        }
        // Division rounded up: 220 samples give a stride of 1, 221 give 2 (111 dots) and 1000 give
        // 5 (200 dots).
        int stride = Math.Max(1, (n + MaxPoints - 1) / MaxPoints);
        for (int i = 0; i < n; i += stride)
        {
            var s = r.Samples[i];
            float x = PlotWidth * s.Distance / maxDistance;
            // Flips the value because y runs down from the top: 9 out of 10 lands 14 below the top
            // edge. Clamping keeps values outside the scale on the plot's border.
            float y = PlotHeight * (1f - Math.Clamp(value(s) / max, 0f, 1f));
            var dot = plot.AddImage("point", colour).Place(Anchor.TopLeft, new Vector2(x - size / 2, y - size / 2), new Vector2(size, size));
            dot.Shape = UiShape.Ellipse;
        }
    }

    private void SplitMarks(Widget plot, RecordedRunner? r, float maxDistance, Color32 colour, RaceAnalysis? withDifferences)
    {
        if (r == null)
        {
            return;
        }
        for (int i = 0; i < r.Splits.Count; i++)
        {
            // A split is placed by its time, so its distance is read back from the samples.
            float d = DistanceAt(r, r.Splits[i].Time);
            float x = PlotWidth * d / maxDistance;
            plot.AddImage("split", colour.WithAlpha(170)).Place(Anchor.TopLeft, new Vector2(x - 1, 0), new Vector2(2, PlotHeight));
            // Differences are paired with splits by index; splits beyond the end of that list get
            // a line but no text.
            if (withDifferences != null && i < withDifferences.SplitDifferences.Count)
            {
                var diff = withDifferences.SplitDifferences[i];
                string text = diff.Name + " " + diff.Text;
                SplitTexts.Add(text);
                // A positive difference is red, zero or less green. The x limit of 780 keeps the
                // 116-wide text inside the plot, and the three staggered rows (22, 42, 62) stop
                // close splits from overwriting each other.
                plot.AddText(text, 16, TextAlign.Left, diff.Difference > 0 ? new Color32(255, 120, 110) : new Color32(120, 235, 130), "split difference")
                    .Place(Anchor.TopLeft, new Vector2(Math.Min(x + 4, PlotWidth - 120), 22 + 20 * (i % 3)), new Vector2(116, 20));
            }
        }
    }

    /// <summary>The distance the runner had covered at race time <paramref name="t"/> (between its samples).</summary>
    public static float DistanceAt(RecordedRunner r, float t)
    {
        var s = r.Samples;
        if (s.Count == 0)
        {
            return 0f;
        }
        for (int i = 1; i < s.Count; i++)
        {
            // Finds the first later sample at or past t, which needs samples in time order. A time
            // after the last one falls through to the final distance.
            if (s[i].Time >= t)
            {
                float span = s[i].Time - s[i - 1].Time;
                // Linear share of the interval: between 2.0 s at 10 m and 2.5 s at 15 m, t = 2.2
                // gives 0.4 and so 12 m. Equal times would divide by zero, so the later sample is
                // used; a time before the first sample is clamped to its distance.
                float f = span > 0 ? (t - s[i - 1].Time) / span : 1f;
                return s[i - 1].Distance + (s[i].Distance - s[i - 1].Distance) * Math.Clamp(f, 0f, 1f);
            }
        }
        return s[^1].Distance;
    }

    /// <summary>
    /// Rounds up to the nearest 1, 2, 2.5, 5 or 10 times a power of ten: 11.3 becomes 20. Zero and
    /// below return early, as they have no usable logarithm.
    /// </summary>
    private static float NiceCeiling(float v)
    {
        if (v <= 0)
        {
            return 1f;
        }
        float p = MathF.Pow(10, MathF.Floor(MathF.Log10(v)));
        foreach (float m in new[] { 1f, 2f, 2.5f, 5f, 10f })
        {
            if (m * p >= v)
            {
                return m * p;
            }
        }
        return 10 * p;
    }

    /// <summary>
    /// Rounds a sixth of the range up in the same way, which gives about six intervals at most: 400
    /// m gives 66.7 and a step of 100. The floor of 0.001 keeps the logarithm finite.
    /// </summary>
    private static float NiceStep(float range)
    {
        float raw = range / 6f;
        float p = MathF.Pow(10, MathF.Floor(MathF.Log10(MathF.Max(raw, 1e-3f))));
        foreach (float m in new[] { 1f, 2f, 2.5f, 5f, 10f })
        {
            if (m * p >= raw)
            {
                return m * p;
            }
        }
        return 10 * p;
    }

    private void SaveCsv()
    {
        var folder = GameEngine.Current?.Storage?.Folder;
        if (folder == null)
        {
            _status.Text = "No profile folder to write to";
            return;
        }
        try
        {
            // The name depends on gender and discipline alone, so both tabs save to the same file.
            string name = $"{RecordingStore.Folder}/race-{_race.Gender}-{_race.Discipline}.csv";
            // The subfolder may not exist yet; creating one that does is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(folder.PathOf(name))!);
            folder.WriteAllText(name, Shown.ToCsv());
            _status.Text = "Saved to " + folder.PathOf(name);
            Log.Info("analysis: saved " + folder.PathOf(name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors end up here as a message; other exceptions pass on to
            // the caller.
            _status.Text = "Could not save: " + ex.Message;
            Log.Error("analysis: the CSV could not be written: " + ex.Message);
        }
    }
}
