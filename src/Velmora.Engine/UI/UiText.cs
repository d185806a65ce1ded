namespace Velmora.Engine.UI;

/// <summary>
/// A line or block of text. Sizes are canvas units; hosts draw at <see cref="ScaledFontSize"/>.
/// Text does not stop pointer rays unless asked to.
/// </summary>
public class UiText : Widget
{
    public UiText(string name = "", string text = "")
        : base(name)
    {
        this.Text = text;
    }

    public override WidgetKind Kind => WidgetKind.Text;

    public string Text { get; set; }

    public float FontSize { get; set; } = 24f;

    public float ScaledFontSize => FontSize * (Canvas?.ScaleFactor ?? 1f);

    public Color32 Color { get; set; } = Color32.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    public bool Bold { get; set; }

    /// <summary>Where a text field's caret stands (characters before it), or -1.</summary>
    public int CaretIndex { get; set; } = -1;

    /// <summary>The caret is in its visible half of the blink.</summary>
    public bool CaretVisible { get; set; }

    /// <summary>Horizontal place 0 (left), 0.5 or 1 (right) of the alignment.</summary>
    public float AlignX => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical place 0 (top), 0.5 or 1 (bottom) of the alignment.</summary>
    public float AlignY => (int)Alignment / 3 * 0.5f;
}
