namespace Velmora.Engine.UI;

/// <summary>A bar that shows a fraction: a background with a fill image on top (speed, stamina, loading).</summary>
public class UiBar : UiImage
{
    public UiBar(string name = "")
        : base(name)
    {
        var t = UiTheme.Default;
        Color = t.BarBackground;
        RaycastTarget = false;
        Shape = UiShape.RoundedRectangle;
        CornerRadius = 4;
        Fill = Add(new UiImage(name + ".fill") { Color = t.Primary, RaycastTarget = false, FillMethod = FillMethod.Horizontal, Shape = UiShape.RoundedRectangle, CornerRadius = 4 });
        Fill.FillAmount = 0;
    }

    public override WidgetKind Kind => WidgetKind.Bar;

    /// <summary>The filled part; its <see cref="UiImage.FillAmount"/> is the bar's value.</summary>
    public UiImage Fill { get; }

    /// <summary>0..1 (values outside are kept within).</summary>
    public float Value
    {
        get => Fill.FillAmount;
        set => Fill.FillAmount = value;
    }

    public Color32 FillColor
    {
        get => Fill.Color;
        set => Fill.Color = value;
    }

    protected internal override void ArrangeChildren() => PlaceChild(Fill, 0, 0, ComputedRect.Width, ComputedRect.Height);
}
