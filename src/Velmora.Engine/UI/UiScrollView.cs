using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A vertical list window: <see cref="content"/> (a fitted vertical layout) scrolls under a clipped
/// viewport by mouse wheel and by dragging. A drag that starts on a button in the list scrolls and
/// the button gets no click.
/// </summary>
public class UiScrollView : UiImage
{
    private float _offset;

    public UiScrollView(string name = "")
        : base(name)
    {
        color = Color32.Clear;
        clipChildren = true;
        content = Add(new UiVerticalLayout(name + ".content") { fitContent = true, controlChildWidth = true });
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
    }

    public override WidgetKind kind => WidgetKind.ScrollView;

    /// <summary>Where the rows go.</summary>
    public UiVerticalLayout content { get; }

    /// <summary>Canvas units the content is scrolled up by (0 = top).</summary>
    public float scrollOffset
    {
        get => _offset;
        set
        {
            float v = float.IsNaN(value) ? 0 : value;
            if (v != _offset)
            {
                _offset = v;
                MarkDirty();
            }
        }
    }

    /// <summary>The most the content can scroll (0 when it fits).</summary>
    public float maxScroll
    {
        get
        {
            _ = rect;
            return MathF.Max(0, content.layoutHeight - computedRect.height);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float scrollFraction
    {
        get
        {
            float max = maxScroll;
            return max > 0 ? Math.Clamp(_offset / max, 0f, 1f) : 0f;
        }
        set => scrollOffset = Math.Clamp(value, 0f, 1f) * maxScroll;
    }

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 48f;

    public event Action<float>? onScrolled;

    public void ScrollToTop() => scrollOffset = 0;

    protected internal override bool handlesDrag => true;

    protected internal override bool handlesScroll => true;

    protected internal override bool AcceptsDrag(Vector2 moved) => MathF.Abs(moved.Y) >= MathF.Abs(moved.X);

    protected internal override void OnDrag(UiPointerEvent e)
    {
        ScrollBy(-e.delta.Y);
        base.OnDrag(e);
    }

    protected internal override void OnScroll(UiPointerEvent e)
    {
        ScrollBy(-e.scrollDelta * scrollSensitivity);
        base.OnScroll(e);
    }

    protected internal override void ArrangeChildren()
    {
        content.PreLayout();
        float h = content.layoutHeight;
        float max = MathF.Max(0, h - computedRect.height);
        _offset = Math.Clamp(_offset, 0, max);
        content.SetLayout(Vector2.Zero, new Vector2(1, 0), new Vector2(0, -_offset), new Vector2(0, -_offset + h));
    }

    private void ScrollBy(float amount)
    {
        float before = _offset;
        scrollOffset = Math.Clamp(_offset + amount, 0, maxScroll);
        if (_offset != before)
        {
            onScrolled?.Invoke(_offset);
        }
    }
}
