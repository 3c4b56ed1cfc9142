using System.Numerics;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Places the children in a grid of fixed cells: column or row count from <see cref="Constraint"/>, filling from
/// <see cref="StartCorner"/> along <see cref="StartAxis"/>, the block aligned by the child alignment.
/// Main thread, during a layout rebuild.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    public (int Columns, int Rows) Dimensions()
    {
        var size = RectTransform.Size;
        return GridMath.Dimensions(LayoutChildren().Count, Constraint, ConstraintCount, size.X - Padding.Horizontal, size.Y - Padding.Vertical,
            CellSize, Spacing, StartAxis);
    }

    public override LayoutSizes CalculateSizes(int axis, Func<RectTransform, LayoutSizes> childSizes)
    {
        int count = LayoutChildren().Count;
        if (count == 0)
        {
            return new LayoutSizes(PaddingTotal(axis), PaddingTotal(axis), 0);
        }

        int n = Math.Max(1, ConstraintCount);
        int cells;
        if (axis == 0)
        {
            cells = Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Min(n, count),
                GridConstraint.FixedRowCount => (count + n - 1) / n,
                _ => (int)MathF.Ceiling(MathF.Sqrt(count)),
            };
        }
        else
        {
            cells = Constraint == GridConstraint.Flexible || Constraint == GridConstraint.FixedColumnCount ? Dimensions().Rows : Math.Min(n, count);
        }
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float gap = axis == 0 ? Spacing.X : Spacing.Y;
        float total = PaddingTotal(axis) + cells * cell + Math.Max(0, cells - 1) * gap;
        return new LayoutSizes(axis == 0 && Constraint == GridConstraint.Flexible ? PaddingTotal(0) + CellSize.X : total, total, 0);
    }

    public override void SetLayout(int axis, Func<RectTransform, LayoutSizes> childSizes)
    {
        var children = LayoutChildren();
        var (cols, rows) = Dimensions();
        var size = RectTransform.Size;
        var offsets = GridMath.Place(children.Count, cols, rows, CellSize, Spacing, StartCorner, StartAxis, ChildAlignment,
            size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        for (int i = 0; i < children.Count; i++)
        {
            if (axis == 0)
            {
                SetChildAlongAxis(children[i], 0, Padding.Left + offsets[i].X, CellSize.X);
            }
            else
            {
                SetChildAlongAxis(children[i], 1, Padding.Top + offsets[i].Y, CellSize.Y);
            }
        }
    }
}
