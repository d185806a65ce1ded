/*
 * Turns pointer positions along a track into a number between two bounds, and shows it as a partly
 * filled bar with a knob. A press or drag becomes a fraction of the track, goes through
 * NormalizedValue and ends in Set, where assignments to Value arrive too. Set stores the number
 * and marks the layout dirty; the next ArrangeChildren then moves fill and knob to match.
 */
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
        // The slider takes the pointer rays itself; its three images let them through.
        RaycastTarget = true;
        Background = Add(new UiImage(name + ".background") { Color = t.BarBackground, RaycastTarget = false, Shape = UiShape.RoundedRectangle, CornerRadius = 6 });
        Fill = Add(new UiImage(name + ".fill") { Color = t.Primary, RaycastTarget = false, FillMethod = FillMethod.Horizontal, Shape = UiShape.RoundedRectangle, CornerRadius = 6 });
        Handle = Add(new UiImage(name + ".handle") { Color = t.Text, RaycastTarget = false, Shape = UiShape.Ellipse });
    }

    public override WidgetKind Kind => WidgetKind.Slider;

    public UiImage Background { get; }

    public UiImage Fill { get; }

    /// <summary>The knob; hide it for a display-only bar.</summary>
    public UiImage Handle { get; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Minimum at the bottom, maximum at the top.</summary>
    public bool Vertical { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty or reversed range reads as 0 instead of dividing by zero; from 10 to 30, a
        // value of 15 gives 0.25.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => this.Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public event Action<float>? OnValueChanged;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override bool HandlesPress => true;

    protected internal override bool HandlesDrag => true;

    protected internal override bool DragsImmediately => true;

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        SetFromPointer(e.Position);
        base.OnPointerDown(e);
    }

    protected internal override void OnDrag(UiPointerEvent e)
    {
        SetFromPointer(e.Position);
        base.OnDrag(e);
    }

    protected internal override void ArrangeChildren()
    {
        var r = ComputedRect;
        float n = NormalizedValue;
        PlaceChild(Background, 0, 0, r.Width, r.Height);
        PlaceChild(Fill, 0, 0, r.Width, r.Height);
        Fill.FillMethod = Vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        Fill.FillAmount = n;
        // The knob is wider than the track and centred on the value: a 200 by 20 bar at 0.5 gets a
        // 32-unit knob at x = 84, y = -6.
        float knob = (Vertical ? r.Width : r.Height) * 1.6f;
        if (Vertical)
        {
            // Y grows downwards, so 1 - n puts the maximum at the top.
            PlaceChild(Handle, r.Width / 2 - knob / 2, r.Height * (1 - n) - knob / 2, knob, knob);
        }
        else
        {
            PlaceChild(Handle, r.Width * n - knob / 2, r.Height / 2 - knob / 2, knob, knob);
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        // Rect brings the layout up to date before the pointer is measured; a drag beyond the ends
        // gives a fraction outside 0..1, which NormalizedValue clamps.
        var r = Rect;
        float n = Vertical
            ? (r.Height > 0 ? 1f - (p.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0 ? (p.X - r.X) / r.Width : 0f);
        NormalizedValue = n;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            return;
        }
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted
        // first.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        // A drag that stays on the same value ends here, without a new layout or a repeated event.
        if (v == _value)
        {
            return;
        }
        _value = v;
        MarkDirty();
        if (notify)
        {
            OnValueChanged?.Invoke(v);
        }
    }
}
