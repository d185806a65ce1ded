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
        if (fitContent)
        {
            SetSizeDuringLayout(ContentWidth(), null);
        }
    }

    private float ContentWidth()
    {
        float w = padding.horizontal;
        int n = 0;
        foreach (var c in LaidOut())
        {
            w += c.layoutWidth;
            n++;
        }
        return w + MathF.Max(0, n - 1) * spacing;
    }

    protected internal override void ArrangeChildren()
    {
        var r = computedRect;
        float innerH = MathF.Max(0, r.height - padding.vertical);
        float x = padding.left + MathF.Max(0, r.width - ContentWidth()) * alignX;
        foreach (var c in LaidOut())
        {
            float w = c.layoutWidth;
            float h = controlChildHeight ? innerH : c.layoutHeight;
            float y = padding.top + (innerH - h) * alignY;
            PlaceChild(c, x, y, w, h);
            x += w + spacing;
        }
    }
}
