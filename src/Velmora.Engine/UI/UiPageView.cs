using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Horizontal pages, each as wide as the view, swiped by dragging and snapped to the nearest page on
/// release (a swipe past <see cref="swipeFraction"/> of the width turns one page). Pages are the
/// children of <see cref="content"/>.
/// </summary>
public class UiPageView : UiImage
{
    private int _page;
    private float _position; // in pages: 1.5 = halfway between the second and the third
    private bool _dragging;

    public UiPageView(string name = "")
        : base(name)
    {
        color = Color32.Clear;
        clipChildren = true;
        content = Add(new Widget(name + ".content"));
    }

    public override WidgetKind kind => WidgetKind.PageView;

    public Widget content { get; }

    public int pageCount => content.children.Count;

    /// <summary>The page shown, or snapped towards.</summary>
    public int currentPage => _page;

    /// <summary>The scroll position in pages (fractions while moving).</summary>
    public float position => _position;

    /// <summary>Part of the width a swipe must cover to turn the page.</summary>
    public float swipeFraction { get; set; } = 0.15f;

    /// <summary>How fast the snap closes in (per second, on real time).</summary>
    public float snapSpeed { get; set; } = 14f;

    /// <summary>Next and previous go round from the last page to the first.</summary>
    public bool wrapAround { get; set; }

    public event Action<int>? onPageChanged;

    public T AddPage<T>(T page) where T : Widget => content.Add(page);

    /// <summary>Turns to a page; without animation the view jumps there.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        if (pageCount == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, pageCount - 1);
        bool changed = index != _page;
        _page = index;
        if (!animate)
        {
            _position = index;
        }
        MarkDirty();
        if (changed)
        {
            onPageChanged?.Invoke(index);
        }
    }

    public void NextPage() => GoToPage(wrapAround && _page >= pageCount - 1 ? 0 : _page + 1);

    public void PreviousPage() => GoToPage(wrapAround && _page <= 0 ? pageCount - 1 : _page - 1);

    protected internal override bool handlesDrag => true;

    protected internal override bool AcceptsDrag(Vector2 moved) => MathF.Abs(moved.X) > MathF.Abs(moved.Y);

    protected internal override void OnBeginDrag(UiPointerEvent e)
    {
        _dragging = true;
        base.OnBeginDrag(e);
    }

    protected internal override void OnDrag(UiPointerEvent e)
    {
        float w = computedRect.width;
        if (w > 0)
        {
            _position = Math.Clamp(_position - e.delta.X / w, -0.25f, MathF.Max(0, pageCount - 1) + 0.25f);
            MarkDirty();
        }
        base.OnDrag(e);
    }

    protected internal override void OnEndDrag(UiPointerEvent e)
    {
        _dragging = false;
        float w = computedRect.width;
        float moved = e.position.X - e.pressPosition.X;
        int target = (int)MathF.Round(_position);
        if (w > 0 && MathF.Abs(moved) > w * swipeFraction)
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
        float k = 1f - MathF.Exp(-snapSpeed * MathF.Max(0, deltaTime));
        _position += (_page - _position) * k;
        if (MathF.Abs(_position - _page) < 0.002f)
        {
            _position = _page;
        }
        MarkDirty();
    }

    protected internal override void ArrangeChildren()
    {
        var r = computedRect;
        float w = r.width;
        float x = -_position * w;
        content.SetLayout(Vector2.Zero, new Vector2(0, 1), new Vector2(x, 0), new Vector2(x + pageCount * w, 0));
        for (int i = 0; i < content.children.Count; i++)
        {
            content.children[i].SetLayout(Vector2.Zero, new Vector2(0, 1), new Vector2(i * w, 0), new Vector2((i + 1) * w, 0));
        }
    }
}
