/*
 * Stacks children in a column inside the padding, after PreLayout has, with FitContent on, set the
 * column's height to their total.
 */
namespace Velmora.Engine.UI;

/// <summary>Children one under another, top first.</summary>
public class UiVerticalLayout : UiLayoutGroup
{
    public UiVerticalLayout(string name = "")
        : base(name)
    {
    }

    protected internal override void PreLayout()
    {
        PreLayoutChildren();
        if (FitContent)
        {
            SetSizeDuringLayout(null, ContentHeight());
        }
    }

    private float ContentHeight()
    {
        float h = Padding.Vertical;
        int n = 0;
        foreach (var c in LaidOut())
        {
            h += c.LayoutHeight;
            n++;
        }
        // Spacing goes between children only: three children get two gaps, and an empty group
        // keeps just its padding.
        return h + MathF.Max(0, n - 1) * Spacing;
    }

    protected internal override void ArrangeChildren()
    {
        var r = ComputedRect;
        float innerW = MathF.Max(0, r.Width - Padding.Horizontal);
        // AlignY shares out spare height; content taller than the rectangle starts at the top
        // padding and runs over the bottom.
        float y = Padding.Top + MathF.Max(0, r.Height - ContentHeight()) * AlignY;
        foreach (var c in LaidOut())
        {
            float h = c.LayoutHeight;
            float w = ControlChildWidth ? innerW : c.LayoutWidth;
            float x = Padding.Left + (innerW - w) * AlignX;
            PlaceChild(c, x, y, w, h);
            y += h + Spacing;
        }
    }
}
