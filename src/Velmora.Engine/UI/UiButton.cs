namespace Velmora.Engine.UI;

/// <summary>A pressable image with a label, coloured by state (normal, hover, pressed, disabled).</summary>
public class UiButton : UiImage
{
    public UiButton(string name = "", string text = "")
        : base(name)
    {
        var t = UiTheme.Default;
        ApplyStyle(t, ButtonStyle.Primary);
        shape = UiShape.RoundedRectangle;
        cornerRadius = t.cornerRadius;
        label = Add(new UiText(name + ".label", text) { fontSize = t.bodySize, color = t.text, raycastTarget = false, bold = true });
    }

    public override WidgetKind kind => WidgetKind.Button;

    public UiText label { get; }

    public string text
    {
        get => label.text;
        set => label.text = value;
    }

    public Color32 normalColor { get; set; }

    public Color32 hoverColor { get; set; }

    public Color32 pressedColor { get; set; }

    public Color32 disabledColor { get; set; }

    public ButtonState state =>
        !interactableInHierarchy ? ButtonState.Disabled
        : pressed ? ButtonState.Pressed
        : hovered ? ButtonState.Hover
        : ButtonState.Normal;

    public override Color32 drawColor => state switch
    {
        ButtonState.Disabled => disabledColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Hover => hoverColor,
        _ => normalColor,
    };

    /// <summary>Raised on a click (pointer down and up on the button) and by <see cref="Click"/>.</summary>
    public event Action? onClick;

    protected internal override bool handlesPress => true;

    /// <summary>Presses the button from code (keyboard shortcuts, tests): only when it is shown and interactable.</summary>
    public bool Click()
    {
        if (!visibleInHierarchy || !interactableInHierarchy)
        {
            return false;
        }
        onClick?.Invoke();
        return true;
    }

    protected internal override void OnClick(UiPointerEvent e)
    {
        base.OnClick(e);
        onClick?.Invoke();
    }

    /// <summary>Takes the theme's colours for a style.</summary>
    public void ApplyStyle(UiTheme t, ButtonStyle style)
    {
        var baseColor = style switch
        {
            ButtonStyle.Secondary => t.secondary,
            ButtonStyle.Danger => t.danger,
            ButtonStyle.Success => t.success,
            ButtonStyle.Ghost => Color32.Clear,
            _ => t.primary,
        };
        if (style == ButtonStyle.Ghost)
        {
            normalColor = Color32.Clear;
            hoverColor = Color32.White.WithAlpha(20);
            pressedColor = Color32.White.WithAlpha(45);
            disabledColor = Color32.Clear;
        }
        else
        {
            normalColor = baseColor;
            hoverColor = baseColor.Shade(0.15f);
            pressedColor = baseColor.Shade(-0.25f);
            disabledColor = t.disabled;
        }
        color = normalColor;
    }
}
