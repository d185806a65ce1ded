namespace Velmora.Engine.UI;

/// <summary>
/// A line or block of text. Sizes are canvas units; hosts draw at <see cref="scaledFontSize"/>.
/// Text does not stop pointer rays unless asked to.
/// </summary>
public class UiText : Widget
{
    public UiText(string name = "", string text = "")
        : base(name)
    {
        this.text = text;
    }

    public override WidgetKind kind => WidgetKind.Text;

    public string text { get; set; }

    public float fontSize { get; set; } = 24f;

    public float scaledFontSize => fontSize * (canvas?.scaleFactor ?? 1f);

    public Color32 color { get; set; } = Color32.White;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool wrap { get; set; }

    public bool bold { get; set; }

    /// <summary>Where a text field's caret stands (characters before it), or -1.</summary>
    public int caretIndex { get; set; } = -1;

    /// <summary>The caret is in its visible half of the blink.</summary>
    public bool caretVisible { get; set; }

    /// <summary>Horizontal place 0 (left), 0.5 or 1 (right) of the alignment.</summary>
    public float alignX => (int)alignment % 3 * 0.5f;

    /// <summary>Vertical place 0 (top), 0.5 or 1 (bottom) of the alignment.</summary>
    public float alignY => (int)alignment / 3 * 0.5f;
}
