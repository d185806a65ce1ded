namespace Velmora.Engine.UI;

/// <summary>
/// A filled rectangle (or rounded rectangle, or ellipse) in one colour, optionally a named picture,
/// cut by <see cref="FillAmount"/> when a fill method is set (bars). Hosts draw <see cref="DrawColor"/>
/// over <see cref="FillRect"/>.
/// </summary>
public class UiImage : Widget
{
    private float _fillAmount = 1f;

    public UiImage(string name = "")
        : base(name)
    {
        RaycastTarget = true;
    }

    public override WidgetKind Kind => WidgetKind.Image;

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>The colour to draw now (buttons change it with their state).</summary>
    public virtual Color32 DrawColor => Color;

    /// <summary>Name of a picture the host may draw instead of the flat colour (tinted by it); null for none.</summary>
    public string? Sprite { get; set; }

    public UiShape Shape { get; set; }

    public float CornerRadius { get; set; }

    public Color32 OutlineColor { get; set; } = Color32.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>Fraction 0..1 shown when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>The part of <see cref="Widget.Rect"/> the fill amount leaves (canvas units).</summary>
    public UiRect FillRect
    {
        get
        {
            var r = Rect;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillFromEnd
                    ? new UiRect(r.XMax - r.Width * _fillAmount, r.Y, r.Width * _fillAmount, r.Height)
                    : new UiRect(r.X, r.Y, r.Width * _fillAmount, r.Height),
                FillMethod.Vertical => FillFromEnd
                    ? new UiRect(r.X, r.Y, r.Width, r.Height * _fillAmount)
                    : new UiRect(r.X, r.YMax - r.Height * _fillAmount, r.Width, r.Height * _fillAmount),
                _ => r,
            };
        }
    }

    /// <summary><see cref="FillRect"/> in screen pixels.</summary>
    public UiRect ScreenFillRect => FillRect.Scaled(Canvas?.ScaleFactor ?? 1f);
}
