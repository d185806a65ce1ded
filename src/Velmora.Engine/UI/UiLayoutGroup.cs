namespace Velmora.Engine.UI;

/// <summary>
/// Places its shown children in a row, a column or a grid. Children keep their own size along the
/// flow (<see cref="Widget.layoutWidth"/>, <see cref="Widget.layoutHeight"/>) unless the group controls
/// it; <see cref="fitContent"/> makes the group as long as its children need (keeping its top-left).
/// </summary>
public abstract class UiLayoutGroup : UiImage
{
    protected UiLayoutGroup(string name)
        : base(name)
    {
        color = Color32.Clear;
        raycastTarget = false;
    }

    public override WidgetKind kind => WidgetKind.Layout;

    public UiPadding padding { get; set; }

    public float spacing { get; set; }

    /// <summary>Where the children sit when they take less room than the group.</summary>
    public TextAlign childAlignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Children take the group's inner width.</summary>
    public bool controlChildWidth { get; set; }

    /// <summary>Children take the group's inner height.</summary>
    public bool controlChildHeight { get; set; }

    /// <summary>The group resizes itself along its flow to hold its children.</summary>
    public bool fitContent { get; set; }

    protected float alignX => (int)childAlignment % 3 * 0.5f;

    protected float alignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>Shown children that take part in the layout.</summary>
    protected IEnumerable<Widget> LaidOut()
    {
        foreach (var c in children)
        {
            if (c.visible && !c.ignoreLayout)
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
