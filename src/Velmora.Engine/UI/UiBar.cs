namespace Velmora.Engine.UI;

/// <summary>A bar that shows a fraction: a background with a fill image on top (speed, stamina, loading).</summary>
public class UiBar : UiImage
{
    public UiBar(string name = "")
        : base(name)
    {
        var t = UiTheme.Default;
        color = t.barBackground;
        raycastTarget = false;
        shape = UiShape.RoundedRectangle;
        cornerRadius = 4;
        fill = Add(new UiImage(name + ".fill") { color = t.primary, raycastTarget = false, fillMethod = FillMethod.Horizontal, shape = UiShape.RoundedRectangle, cornerRadius = 4 });
        fill.fillAmount = 0;
    }

    public override WidgetKind kind => WidgetKind.Bar;

    /// <summary>The filled part; its <see cref="UiImage.fillAmount"/> is the bar's value.</summary>
    public UiImage fill { get; }

    /// <summary>0..1 (values outside are kept within).</summary>
    public float value
    {
        get => fill.fillAmount;
        set => fill.fillAmount = value;
    }

    public Color32 fillColor
    {
        get => fill.color;
        set => fill.color = value;
    }

    protected internal override void ArrangeChildren() => PlaceChild(fill, 0, 0, computedRect.width, computedRect.height);
}
