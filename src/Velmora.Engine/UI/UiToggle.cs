/*
 * Keeps an on/off state and mirrors it in a mark inside a square box. Clicks and the IsOn setter
 * both reach Set, which shows or hides the mark before raising OnValueChanged;
 * SetIsOnWithoutNotify takes the same path silently.
 */
namespace Velmora.Engine.UI;

/// <summary>An on/off box with a label; a click flips it.</summary>
public class UiToggle : Widget
{
    private bool _isOn;

    public UiToggle(string name = "", string text = "")
        : base(name)
    {
        var t = UiTheme.Default;
        RaycastTarget = true;
        Box = Add(new UiImage(name + ".box") { Color = t.FieldBackground, RaycastTarget = false, Shape = UiShape.RoundedRectangle, CornerRadius = 6, OutlineColor = t.TextDim, OutlineWidth = 2 });
        Checkmark = Box.Add(new UiImage(name + ".check") { Color = t.Success, RaycastTarget = false, Shape = UiShape.RoundedRectangle, CornerRadius = 4, Visible = false });
        Label = Add(new UiText(name + ".label", text) { FontSize = t.BodySize, Color = t.Text, Alignment = TextAlign.Left, RaycastTarget = false });
    }

    public override WidgetKind Kind => WidgetKind.Toggle;

    public UiImage Box { get; }

    public UiImage Checkmark { get; }

    public UiText Label { get; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public event Action<bool>? OnValueChanged;

    public void SetIsOnWithoutNotify(bool v) => Set(v, false);

    protected internal override bool HandlesPress => true;

    protected internal override void OnClick(UiPointerEvent e)
    {
        // Clicked handlers run before the flip, so they still read the old IsOn.
        base.OnClick(e);
        IsOn = !IsOn;
    }

    protected internal override void ArrangeChildren()
    {
        var r = ComputedRect;
        float s = r.Height;
        PlaceChild(Box, 0, 0, s, s);
        // The mark is a child of Box, so these are offsets within the box: at height 50 it starts
        // at 10 and is 30 wide.
        PlaceChild(Checkmark, s * 0.2f, s * 0.2f, s * 0.6f, s * 0.6f);
        PlaceChild(Label, s + 12, 0, MathF.Max(0, r.Width - s - 12), s);
    }

    private void Set(bool v, bool notify)
    {
        if (v == _isOn)
        {
            return;
        }
        _isOn = v;
        // The Visible setter asks for the new layout, so Set needs no MarkDirty of its own.
        Checkmark.Visible = v;
        if (notify)
        {
            OnValueChanged?.Invoke(v);
        }
    }
}
