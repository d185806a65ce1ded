namespace Velmora.Engine.UI;

/// <summary>
/// A filled rectangle (or rounded rectangle, or ellipse) in one colour, optionally a named picture,
/// cut by <see cref="fillAmount"/> when a fill method is set (bars). Hosts draw <see cref="drawColor"/>
/// over <see cref="fillRect"/>.
/// </summary>
public class UiImage : Widget
{
    private float _fillAmount = 1f;

    public UiImage(string name = "")
        : base(name)
    {
        raycastTarget = true;
    }

    public override WidgetKind kind => WidgetKind.Image;

    public Color32 color { get; set; } = Color32.White;

    /// <summary>The colour to draw now (buttons change it with their state).</summary>
    public virtual Color32 drawColor => color;

    /// <summary>Name of a picture the host may draw instead of the flat colour (tinted by it); null for none.</summary>
    public string? sprite { get; set; }

    public UiShape shape { get; set; }

    public float cornerRadius { get; set; }

    public Color32 outlineColor { get; set; } = Color32.Clear;

    public float outlineWidth { get; set; }

    /// <summary>Fraction 0..1 shown when <see cref="fillMethod"/> is set.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod fillMethod { get; set; }

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool fillFromEnd { get; set; }

    /// <summary>The part of <see cref="Widget.rect"/> the fill amount leaves (canvas units).</summary>
    public UiRect fillRect
    {
        get
        {
            var r = rect;
            return fillMethod switch
            {
                FillMethod.Horizontal => fillFromEnd
                    ? new UiRect(r.xMax - r.width * _fillAmount, r.y, r.width * _fillAmount, r.height)
                    : new UiRect(r.x, r.y, r.width * _fillAmount, r.height),
                FillMethod.Vertical => fillFromEnd
                    ? new UiRect(r.x, r.y, r.width, r.height * _fillAmount)
                    : new UiRect(r.x, r.yMax - r.height * _fillAmount, r.width, r.height * _fillAmount),
                _ => r,
            };
        }
    }

    /// <summary><see cref="fillRect"/> in screen pixels.</summary>
    public UiRect screenFillRect => fillRect.Scaled(canvas?.scaleFactor ?? 1f);
}
