using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>Children in cells of one size, row by row.</summary>
public class UiGridLayout : UiLayoutGroup
{
    public UiGridLayout(string name = "")
        : base(name)
    {
    }

    public Vector2 cellSize { get; set; } = new(200, 200);

    /// <summary>Gap between cells: x between columns, y between rows.</summary>
    public Vector2 cellSpacing { get; set; } = new(12, 12);

    /// <summary>Cells per row (0: as many as fit the width).</summary>
    public int columns { get; set; }

    public int ColumnCount(float width)
    {
        if (columns > 0)
        {
            return columns;
        }
        float inner = width - padding.horizontal;
        return Math.Max(1, (int)MathF.Floor((inner + cellSpacing.X) / (cellSize.X + cellSpacing.X)));
    }

    protected internal override void PreLayout()
    {
        PreLayoutChildren();
        if (fitContent)
        {
            int n = LaidOut().Count();
            float width = parent != null ? ComputeRect(parent.computedRect).width : 0;
            int cols = ColumnCount(width);
            int rows = (n + cols - 1) / cols;
            SetSizeDuringLayout(null, padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y);
        }
    }

    protected internal override void ArrangeChildren()
    {
        var r = computedRect;
        int cols = ColumnCount(r.width);
        int i = 0;
        foreach (var c in LaidOut())
        {
            int row = i / cols, col = i % cols;
            PlaceChild(c, padding.left + col * (cellSize.X + cellSpacing.X), padding.top + row * (cellSize.Y + cellSpacing.Y), cellSize.X, cellSize.Y);
            i++;
        }
    }
}
