namespace Velmora.Engine.UI;

/// <summary>A pressable image with a label, coloured by state (normal, hover, pressed, disabled).</summary>
public class UiButton : UiImage
{
    public UiButton(string name = "", string text = "")
        : base(name)
    {
        var t = UiTheme.Default;
        ApplyStyle(t, ButtonStyle.Primary);
        Shape = UiShape.RoundedRectangle;
        CornerRadius = t.CornerRadius;
        Label = Add(new UiText(name + ".label", text) { FontSize = t.BodySize, Color = t.Text, RaycastTarget = false, Bold = true });
    }

    public override WidgetKind Kind => WidgetKind.Button;

    public UiText Label { get; }

    public string Text
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public Color32 NormalColor { get; set; }

    public Color32 HoverColor { get; set; }

    public Color32 PressedColor { get; set; }

    public Color32 DisabledColor { get; set; }

    public ButtonState State =>
        !InteractableInHierarchy ? ButtonState.Disabled
        : Pressed ? ButtonState.Pressed
        : Hovered ? ButtonState.Hover
        : ButtonState.Normal;

    public override Color32 DrawColor => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Hover => HoverColor,
        _ => NormalColor,
    };

    /// <summary>Raised on a click (pointer down and up on the button) and by <see cref="Click"/>.</summary>
    public event Action? Activated;

    /// <summary>
    /// Why the button cannot be pressed now: shown beside it when a disabled button is pressed
    /// (a disabled button without a reason just stays silent).
    /// </summary>
    public string? DisabledReason { get; set; }

    /// <summary>Raised when the button is pressed while disabled, with its <see cref="DisabledReason"/>.</summary>
    public event Action<string>? DisabledPressed;

    protected internal override bool HandlesPress => true;

    internal void RaiseDisabledPressed()
    {
        if (!string.IsNullOrEmpty(DisabledReason))
        {
            DisabledPressed?.Invoke(DisabledReason);
        }
    }

    /// <summary>Presses the button from code (keyboard shortcuts, tests): only when it is shown and interactable.</summary>
    public bool Click()
    {
        if (!VisibleInHierarchy || !InteractableInHierarchy)
        {
            return false;
        }
        Activated?.Invoke();
        return true;
    }

    protected internal override void OnClick(UiPointerEvent e)
    {
        base.OnClick(e);
        Activated?.Invoke();
    }

    /// <summary>Takes the theme's colours for a style.</summary>
    public void ApplyStyle(UiTheme t, ButtonStyle style)
    {
        var baseColor = style switch
        {
            ButtonStyle.Secondary => t.Secondary,
            ButtonStyle.Danger => t.Danger,
            ButtonStyle.Success => t.Success,
            ButtonStyle.Ghost => Color32.Clear,
            _ => t.Primary,
        };
        if (style == ButtonStyle.Ghost)
        {
            NormalColor = Color32.Clear;
            HoverColor = Color32.White.WithAlpha(20);
            PressedColor = Color32.White.WithAlpha(45);
            DisabledColor = Color32.Clear;
        }
        else
        {
            NormalColor = baseColor;
            HoverColor = baseColor.Shade(0.15f);
            PressedColor = baseColor.Shade(-0.25f);
            // Dimmer than the face it would have, never lighter (lighter reads as a hover).
            DisabledColor = baseColor.Shade(-0.45f).WithAlpha(150);
        }
        Color = NormalColor;
    }
}
