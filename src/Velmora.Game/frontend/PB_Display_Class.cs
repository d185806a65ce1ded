/*
 * Builds one board tile as a panel with three texts, then rewrites those texts as bests come and
 * go. The discipline and gender given at construction stay fixed, and PersonalBestPages finds the
 * tile for a best by them.
 */
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>One tile of the personal-best board, for one event: its name, gender and the best mark.</summary>
public sealed class PB_Display_Class
{
    public PB_Display_Class(Widget parent, UiTheme t, Discipline discipline, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(t);
        this.discipline = discipline;
        this.gender = gender;
        tile = parent.AddPanel("pb" + MarkText.DisciplineName(discipline) + gender, t.PanelLight);
        tile.CornerRadius = 8;
        disciplineText = tile.AddText(MarkText.DisciplineName(discipline), t.BodySize, TextAlign.Left, t.Text, "discipline").Region(0.06f, 0.05f, 0.94f, 0.38f);
        disciplineText.Bold = true;
        genderText = tile.AddText(gender.ToString(), t.SmallSize, TextAlign.Left, t.TextDim, "gender").Region(0.06f, 0.38f, 0.94f, 0.62f);
        // This region starts at 0.55 while the gender line ends at 0.62; they share that strip
        // with their texts aligned to opposite sides.
        resultText = tile.AddText("-", t.HeadingSize, TextAlign.Right, t.Accent, "result").Region(0.06f, 0.55f, 0.94f, 0.97f);
    }

    public Discipline discipline { get; }

    public Gender gender { get; }

    public UiImage tile { get; }

    public UiText disciplineText { get; }

    public UiText genderText { get; }

    public UiText resultText { get; }

    public PersonalBest_Data? shown { get; private set; }

    /// <summary>Shows <paramref name="best"/>: event name, gender and mark.</summary>
    public void Display(PersonalBest_Data best)
    {
        ArgumentNullException.ThrowIfNull(best);
        shown = best;
        disciplineText.Text = MarkText.DisciplineName(best.discipline);
        genderText.Text = best.gender.ToString();
        // MarkOf leaves out the unit, so a 7.85 jump reads "7.85" here but "7.85 m" through
        // MarkText.Mark.
        resultText.Text = PersonalBestPages.MarkOf(best.discipline, best.result?.Mark ?? 0);
    }

    /// <summary>Back to the empty tile.</summary>
    public void Clear()
    {
        // The event name and gender stay, since they tell which event the empty tile stands for.
        shown = null;
        resultText.Text = "-";
    }
}
