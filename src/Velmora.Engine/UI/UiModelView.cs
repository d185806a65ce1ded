using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// A window onto one 3D figure, drawn by the host inside the widget's rectangle over its background
/// colour: the whole figure standing, or, as <see cref="Focus"/> goes to 1, its head and shoulders.
/// The figure keeps its own pose and turn; the view only frames it.
/// </summary>
public class UiModelView : UiImage
{
    public UiModelView(string name = "")
        : base(name)
    {
        RaycastTarget = false;
    }

    public override WidgetKind Kind => WidgetKind.ModelView;

    /// <summary>The figure shown; nothing is drawn without one, or while it is disabled.</summary>
    public HumanFigure? Figure { get; set; }

    /// <summary>Framing from 0 (the whole figure) to 1 (the head).</summary>
    public float Focus
    {
        get => _focus;
        set => _focus = Math.Clamp(value, 0f, 1f);
    }

    private float _focus;

    /// <summary>Whether the host has something to draw.</summary>
    public bool HasFigure => Figure != null && Figure.IsActiveAndEnabled && Figure.Animator != null;
}
