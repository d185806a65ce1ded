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
        if (fitContent)
        {
            SetSizeDuringLayout(null, ContentHeight());
        }
    }

    private float ContentHeight()
    {
        float h = padding.vertical;
        int n = 0;
        foreach (var c in LaidOut())
        {
            h += c.layoutHeight;
            n++;
        }
        return h + MathF.Max(0, n - 1) * spacing;
    }

    protected internal override void ArrangeChildren()
    {
        var r = computedRect;
        float innerW = MathF.Max(0, r.width - padding.horizontal);
        float y = padding.top + MathF.Max(0, r.height - ContentHeight()) * alignY;
        foreach (var c in LaidOut())
        {
            float h = c.layoutHeight;
            float w = controlChildWidth ? innerW : c.layoutWidth;
            float x = padding.left + (innerW - w) * alignX;
            PlaceChild(c, x, y, w, h);
            y += h + spacing;
        }
    }
}
