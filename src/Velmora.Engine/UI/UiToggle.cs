namespace Velmora.Engine.UI;

/// <summary>An on/off box with a label; a click flips it.</summary>
public class UiToggle : Widget
{
    private bool _isOn;

    public UiToggle(string name = "", string text = "")
        : base(name)
    {
        var t = UiTheme.Default;
        raycastTarget = true;
        box = Add(new UiImage(name + ".box") { color = t.fieldBackground, raycastTarget = false, shape = UiShape.RoundedRectangle, cornerRadius = 6, outlineColor = t.textDim, outlineWidth = 2 });
        checkmark = box.Add(new UiImage(name + ".check") { color = t.success, raycastTarget = false, shape = UiShape.RoundedRectangle, cornerRadius = 4, visible = false });
        label = Add(new UiText(name + ".label", text) { fontSize = t.bodySize, color = t.text, alignment = TextAlign.Left, raycastTarget = false });
    }

    public override WidgetKind kind => WidgetKind.Toggle;

    public UiImage box { get; }

    public UiImage checkmark { get; }

    public UiText label { get; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public event Action<bool>? onValueChanged;

    public void SetIsOnWithoutNotify(bool v) => Set(v, false);

    protected internal override bool handlesPress => true;

    protected internal override void OnClick(UiPointerEvent e)
    {
        base.OnClick(e);
        isOn = !isOn;
    }

    protected internal override void ArrangeChildren()
    {
        var r = computedRect;
        float s = r.height;
        PlaceChild(box, 0, 0, s, s);
        PlaceChild(checkmark, s * 0.2f, s * 0.2f, s * 0.6f, s * 0.6f);
        PlaceChild(label, s + 12, 0, MathF.Max(0, r.width - s - 12), s);
    }

    private void Set(bool v, bool notify)
    {
        if (v == _isOn)
        {
            return;
        }
        _isOn = v;
        checkmark.visible = v;
        if (notify)
        {
            onValueChanged?.Invoke(v);
        }
    }
}
