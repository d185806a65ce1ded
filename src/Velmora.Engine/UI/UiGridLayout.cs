/*
 * Puts the shown children into equal cells by index. PreLayout handles the children first, then
 * with FitContent sets the height from the row count; ArrangeChildren places them later, using the
 * same ColumnCount rule.
 */
using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>Children in cells of one size, row by row.</summary>
public class UiGridLayout : UiLayoutGroup
{
    public UiGridLayout(string name = "")
        : base(name)
    {
    }

    public Vector2 CellSize { get; set; } = new(200, 200);

    /// <summary>Gap between cells: x between columns, y between rows.</summary>
    public Vector2 CellSpacing { get; set; } = new(12, 12);

    /// <summary>Cells per row (0: as many as fit the width).</summary>
    public int Columns { get; set; }

    public int ColumnCount(float width)
    {
        if (Columns > 0)
        {
            return Columns;
        }
        float inner = width - Padding.Horizontal;
        // The last column has no gap after it, so one gap is added to the width: 624 inside with
        // the default sizes gives 636 / 212 = 3. The minimum of 1 keeps callers from dividing by
        // zero.
        return Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
    }

    protected internal override void PreLayout()
    {
        PreLayoutChildren();
        if (FitContent)
        {
            int n = LaidOut().Count();
            float width = Parent != null ? ComputeRect(Parent.ComputedRect).Width : 0;
            int cols = ColumnCount(width);
            // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows, and no children give 0.
            int rows = (n + cols - 1) / cols;
            SetSizeDuringLayout(null, Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
        }
    }

    protected internal override void ArrangeChildren()
    {
        var r = ComputedRect;
        int cols = ColumnCount(r.Width);
        int i = 0;
        foreach (var c in LaidOut())
        {
            int row = i / cols, col = i % cols;
            PlaceChild(c, Padding.Left + col * (CellSize.X + CellSpacing.X), Padding.Top + row * (CellSize.Y + CellSpacing.Y), CellSize.X, CellSize.Y);
            i++;
        }
    }
}
