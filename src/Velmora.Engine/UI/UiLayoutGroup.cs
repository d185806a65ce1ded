namespace Velmora.Engine.UI;

/// <summary>
/// Places its shown children in a row, a column or a grid. Children keep their own size along the
/// flow (<see cref="Widget.LayoutWidth"/>, <see cref="Widget.LayoutHeight"/>) unless the group controls
/// it; <see cref="FitContent"/> makes the group as long as its children need (keeping its top-left).
/// </summary>
public abstract class UiLayoutGroup : UiImage
{
    protected UiLayoutGroup(string name)
        : base(name)
    {
        Color = Color32.Clear;
        RaycastTarget = false;
    }

    public override WidgetKind Kind => WidgetKind.Layout;

    public UiPadding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the children sit when they take less room than the group.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Children take the group's inner width.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Children take the group's inner height.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>The group resizes itself along its flow to hold its children.</summary>
    public bool FitContent { get; set; }

    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Shown children that take part in the layout.</summary>
    protected IEnumerable<Widget> LaidOut()
    {
        foreach (var c in Children)
        {
            if (c.Visible && !c.IgnoreLayout)
            {
                yield return c;
            }
        }
    }

    protected void PreLayoutChildren()
    {
        foreach (var c in LaidOut())
        {
            c.PreLayout();
        }
    }
}
