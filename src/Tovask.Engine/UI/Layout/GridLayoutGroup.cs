/*
 * Lays children out in equal cells, ignoring the sizes the children ask for. Sizing and placement
 * both run one axis at a time: CalculateSizes reports what the grid needs on that axis, and
 * SetLayout then positions the children along it. Both work from the current layout children, and
 * GridMath does the row, column and offset arithmetic. The row count can depend on the rectangle's
 * present width, so the horizontal axis has to be settled before the vertical one is measured.
 */
using System.Numerics;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Places the children in a grid of fixed cells: column or row count from <see cref="Constraint"/>, filling from
/// <see cref="StartCorner"/> along <see cref="StartAxis"/>, the block aligned by the child alignment.
/// Main thread, during a layout rebuild.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Scratch buffer reused between layouts; it only grows, so entries past the current child
    /// count are stale.
    /// </summary>
    private Vector2[] _offsets = new Vector2[16];
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            // Marks the layout dirty even when the same value is assigned, as the other setters
            // here do.
            _cellSize = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set
        {
            _startCorner = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set
        {
            _startAxis = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set
        {
            _constraint = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            _constraintCount = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public (int Columns, int Rows) Dimensions()
    {
        var size = RectTransform.Size;
        return GridMath.Dimensions(CurrentLayoutChildren().Count, Constraint, ConstraintCount, size.X - Padding.Horizontal, size.Y - Padding.Vertical,
            CellSize, Spacing, StartAxis);
    }

    public override LayoutSizes CalculateSizes(int axis, Func<RectTransform, LayoutSizes> childSizes)
    {
        int count = CurrentLayoutChildren().Count;
        if (count == 0)
        {
            return new LayoutSizes(PaddingTotal(axis), PaddingTotal(axis), 0);
        }

        // A constraint count of zero or less is treated as one, which also keeps the division
        // below valid.
        int n = Math.Max(1, ConstraintCount);
        int cells;
        if (axis == 0)
        {
            // Ten children with a fixed row count of 4 need (10 + 3) / 4 = 3 columns, rounding up;
            // a flexible grid prefers a near-square, ceil(sqrt(10)) = 4.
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
        // A flexible grid can wrap down to a single column, so its minimum width is one cell plus
        // padding while its preferred width stays the near-square; otherwise both are equal.
        return new LayoutSizes(axis == 0 && Constraint == GridConstraint.Flexible ? PaddingTotal(0) + CellSize.X : total, total, 0);
    }

    public override void SetLayout(int axis, Func<RectTransform, LayoutSizes> childSizes)
    {
        var (cols, rows) = Dimensions();
        var children = CurrentLayoutChildren();
        var size = RectTransform.Size;
        if (_offsets.Length < children.Count)
        {
            _offsets = new Vector2[Math.Max(children.Count, _offsets.Length * 2)];
        }

        var offsets = _offsets;
        // Computes both coordinates on each call, though only the one for the requested axis is
        // applied below.
        GridMath.Place(children.Count, cols, rows, CellSize, Spacing, StartCorner, StartAxis, ChildAlignment,
            size.X - Padding.Horizontal, size.Y - Padding.Vertical, offsets);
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
