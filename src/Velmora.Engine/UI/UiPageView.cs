using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Horizontal pages, each as wide as the view, swiped by dragging and snapped to the nearest page on
/// release (a swipe past <see cref="SwipeFraction"/> of the width turns one page). Pages are the
/// children of <see cref="Content"/>.
/// </summary>
public class UiPageView : UiImage
{
    private int _page;
    private float _position; // in pages: 1.5 = halfway between the second and the third
    private bool _dragging;

    public UiPageView(string name = "")
        : base(name)
    {
        Color = Color32.Clear;
        ClipChildren = true;
        Content = Add(new Widget(name + ".content"));
    }

    public override WidgetKind Kind => WidgetKind.PageView;

    public Widget Content { get; }

    public int PageCount => Content.Children.Count;

    /// <summary>The page shown, or snapped towards.</summary>
    public int CurrentPage => _page;

    /// <summary>The scroll position in pages (fractions while moving).</summary>
    public float Position => _position;

    /// <summary>Part of the width a swipe must cover to turn the page.</summary>
    public float SwipeFraction { get; set; } = 0.15f;

    /// <summary>How fast the snap closes in (per second, on real time).</summary>
    public float SnapSpeed { get; set; } = 14f;

    /// <summary>Next and previous go round from the last page to the first.</summary>
    public bool WrapAround { get; set; }

    public event Action<int>? OnPageChanged;

    public T AddPage<T>(T page) where T : Widget => Content.Add(page);

    /// <summary>Turns to a page; without animation the view jumps there.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        if (PageCount == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, PageCount - 1);
        bool changed = index != _page;
        _page = index;
        if (!animate)
        {
            _position = index;
        }
        MarkDirty();
        if (changed)
        {
            OnPageChanged?.Invoke(index);
        }
    }

    public void NextPage() => GoToPage(WrapAround && _page >= PageCount - 1 ? 0 : _page + 1);

    public void PreviousPage() => GoToPage(WrapAround && _page <= 0 ? PageCount - 1 : _page - 1);

    protected internal override bool HandlesDrag => true;

    protected internal override bool AcceptsDrag(Vector2 moved) => MathF.Abs(moved.X) > MathF.Abs(moved.Y);

    protected internal override void OnBeginDrag(UiPointerEvent e)
    {
        _dragging = true;
        base.OnBeginDrag(e);
    }

    protected internal override void OnDrag(UiPointerEvent e)
    {
        float w = ComputedRect.Width;
        if (w > 0)
        {
            _position = Math.Clamp(_position - e.Delta.X / w, -0.25f, MathF.Max(0, PageCount - 1) + 0.25f);
            MarkDirty();
        }
        base.OnDrag(e);
    }

    protected internal override void OnEndDrag(UiPointerEvent e)
    {
        _dragging = false;
        float w = ComputedRect.Width;
        float moved = e.Position.X - e.PressPosition.X;
        int target = (int)MathF.Round(_position);
        if (w > 0 && MathF.Abs(moved) > w * SwipeFraction)
        {
            target = moved < 0 ? _page + 1 : _page - 1;
        }
        GoToPage(target);
        base.OnEndDrag(e);
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (_dragging || _position == _page)
        {
            return;
        }
        float k = 1f - MathF.Exp(-SnapSpeed * MathF.Max(0, deltaTime));
        _position += (_page - _position) * k;
        if (MathF.Abs(_position - _page) < 0.002f)
        {
            _position = _page;
        }
        MarkDirty();
    }

    protected internal override void ArrangeChildren()
    {
        var r = ComputedRect;
        float w = r.Width;
        float x = -_position * w;
        Content.SetLayout(Vector2.Zero, new Vector2(0, 1), new Vector2(x, 0), new Vector2(x + PageCount * w, 0));
        for (int i = 0; i < Content.Children.Count; i++)
        {
            Content.Children[i].SetLayout(Vector2.Zero, new Vector2(0, 1), new Vector2(i * w, 0), new Vector2((i + 1) * w, 0));
        }
    }
}
