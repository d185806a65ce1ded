/*
 * Sets the shown children in one row at their own layout widths. PreLayout runs theirs first, then
 * with FitContent takes the summed width; ArrangeChildren uses the same sum to find the spare
 * room.
 */
namespace Velmora.Engine.UI;

/// <summary>Children side by side, left first.</summary>
public class UiHorizontalLayout : UiLayoutGroup
{
    public UiHorizontalLayout(string name = "")
        : base(name)
    {
    }

    protected internal override void PreLayout()
    {
        PreLayoutChildren();
        if (FitContent)
        {
            SetSizeDuringLayout(ContentWidth(), null);
        }
    }

    private float ContentWidth()
    {
        float w = Padding.Horizontal;
        int n = 0;
        foreach (var c in LaidOut())
        {
            w += c.LayoutWidth;
            n++;
        }
        return w + MathF.Max(0, n - 1) * Spacing;
    }

    protected internal override void ArrangeChildren()
    {
        var r = ComputedRect;
        float innerH = MathF.Max(0, r.Height - Padding.Vertical);
        // AlignX (0, 0.5 or 1) shifts the row by its share of the spare width; a row too wide
        // starts at the left padding and overruns.
        float x = Padding.Left + MathF.Max(0, r.Width - ContentWidth()) * AlignX;
        foreach (var c in LaidOut())
        {
            float w = c.LayoutWidth;
            float h = ControlChildHeight ? innerH : c.LayoutHeight;
            float y = Padding.Top + (innerH - h) * AlignY;
            PlaceChild(c, x, y, w, h);
            x += w + Spacing;
        }
    }
}
