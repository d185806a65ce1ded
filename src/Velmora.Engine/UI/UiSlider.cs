using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the track.</summary>
public class UiSlider : Widget
{
    private float _value;

    public UiSlider(string name = "")
        : base(name)
    {
        var t = UiTheme.Default;
        raycastTarget = true;
        background = Add(new UiImage(name + ".background") { color = t.barBackground, raycastTarget = false, shape = UiShape.RoundedRectangle, cornerRadius = 6 });
        fill = Add(new UiImage(name + ".fill") { color = t.primary, raycastTarget = false, fillMethod = FillMethod.Horizontal, shape = UiShape.RoundedRectangle, cornerRadius = 6 });
        handle = Add(new UiImage(name + ".handle") { color = t.text, raycastTarget = false, shape = UiShape.Ellipse });
    }

    public override WidgetKind kind => WidgetKind.Slider;

    public UiImage background { get; }

    public UiImage fill { get; }

    /// <summary>The knob; hide it for a display-only bar.</summary>
    public UiImage handle { get; }

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool wholeNumbers { get; set; }

    /// <summary>Minimum at the bottom, maximum at the top.</summary>
    public bool vertical { get; set; }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public event Action<float>? onValueChanged;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override bool handlesPress => true;

    protected internal override bool handlesDrag => true;

    protected internal override bool dragsImmediately => true;

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        SetFromPointer(e.position);
        base.OnPointerDown(e);
    }

    protected internal override void OnDrag(UiPointerEvent e)
    {
        SetFromPointer(e.position);
        base.OnDrag(e);
    }

    protected internal override void ArrangeChildren()
    {
        var r = computedRect;
        float n = normalizedValue;
        PlaceChild(background, 0, 0, r.width, r.height);
        PlaceChild(fill, 0, 0, r.width, r.height);
        fill.fillMethod = vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        fill.fillAmount = n;
        float knob = (vertical ? r.width : r.height) * 1.6f;
        if (vertical)
        {
            PlaceChild(handle, r.width / 2 - knob / 2, r.height * (1 - n) - knob / 2, knob, knob);
        }
        else
        {
            PlaceChild(handle, r.width * n - knob / 2, r.height / 2 - knob / 2, knob, knob);
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = rect;
        float n = vertical
            ? (r.height > 0 ? 1f - (p.Y - r.y) / r.height : 0f)
            : (r.width > 0 ? (p.X - r.x) / r.width : 0f);
        normalizedValue = n;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            return;
        }
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            return;
        }
        _value = v;
        MarkDirty();
        if (notify)
        {
            onValueChanged?.Invoke(v);
        }
    }
}
