using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A vertical list window: <see cref="Content"/> (a fitted vertical layout) scrolls under a clipped
/// viewport by mouse wheel and by dragging. A drag that starts on a button in the list scrolls and
/// the button gets no click.
/// </summary>
public class UiScrollView : UiImage
{
    private float _offset;

    public UiScrollView(string name = "")
        : base(name)
    {
        Color = Color32.Clear;
        ClipChildren = true;
        Content = Add(new UiVerticalLayout(name + ".content") { FitContent = true, ControlChildWidth = true });
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = new Vector2(1, 0);
    }

    public override WidgetKind Kind => WidgetKind.ScrollView;

    /// <summary>Where the rows go.</summary>
    public UiVerticalLayout Content { get; }

    /// <summary>Canvas units the content is scrolled up by (0 = top).</summary>
    public float ScrollOffset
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
    public float MaxScroll
    {
        get
        {
            _ = Rect;
            return MathF.Max(0, Content.LayoutHeight - ComputedRect.Height);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float ScrollFraction
    {
        get
        {
            float max = MaxScroll;
            return max > 0 ? Math.Clamp(_offset / max, 0f, 1f) : 0f;
        }
        set => ScrollOffset = Math.Clamp(value, 0f, 1f) * MaxScroll;
    }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 48f;

    public event Action<float>? OnScrolled;

    public void ScrollToTop() => ScrollOffset = 0;

    protected internal override bool HandlesDrag => true;

    protected internal override bool HandlesScroll => true;

    protected internal override bool AcceptsDrag(Vector2 moved) => MathF.Abs(moved.Y) >= MathF.Abs(moved.X);

    protected internal override void OnDrag(UiPointerEvent e)
    {
        ScrollBy(-e.Delta.Y);
        base.OnDrag(e);
    }

    protected internal override void OnScroll(UiPointerEvent e)
    {
        ScrollBy(-e.ScrollDelta * ScrollSensitivity);
        base.OnScroll(e);
    }

    protected internal override void ArrangeChildren()
    {
        Content.PreLayout();
        float h = Content.LayoutHeight;
        float max = MathF.Max(0, h - ComputedRect.Height);
        _offset = Math.Clamp(_offset, 0, max);
        Content.SetLayout(Vector2.Zero, new Vector2(1, 0), new Vector2(0, -_offset), new Vector2(0, -_offset + h));
    }

    private void ScrollBy(float amount)
    {
        float before = _offset;
        ScrollOffset = Math.Clamp(_offset + amount, 0, MaxScroll);
        if (_offset != before)
        {
            OnScrolled?.Invoke(_offset);
        }
    }
}
