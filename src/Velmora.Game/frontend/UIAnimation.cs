using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A pulsing screen element: while shown, its size grows by <see cref="maxSize"/> × <see cref="speed"/>
/// a second until it is <see cref="maxSize"/> over its starting size, then shrinks at
/// <see cref="minSize"/> × <see cref="speed"/> until it is <see cref="minSize"/> under, and so on.
/// </summary>
public sealed class UIAnimation : Component
{
    private Vector2 _startSize;
    private float _scale = 1f;
    private bool _growing = true;

    public float speed = 1f;

    public float maxSize = 0.05f;

    public float minSize = 0.05f;

    public Widget? target { get; private set; }

    /// <summary>The element's current scale against its starting size.</summary>
    public float scale => _scale;

    /// <summary>Starts pulsing <paramref name="widget"/> from its size now.</summary>
    public void Pulse(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        target = widget;
        _startSize = widget.SizeDelta;
        _scale = 1f;
        _growing = true;
    }

    protected override void Update()
    {
        if (target == null || !target.VisibleInHierarchy)
        {
            return;
        }
        float dt = Engine.Time.DeltaTime;
        if (_growing)
        {
            _scale += maxSize * speed * dt;
            _growing = _scale <= 1f + maxSize;
        }
        else
        {
            _scale -= minSize * speed * dt;
            _growing = _scale <= 1f - minSize;
        }
        target.SizeDelta = _startSize * _scale;
    }
}
