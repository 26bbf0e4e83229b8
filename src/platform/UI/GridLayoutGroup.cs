/*
 * Lays out uniform cells in steps that depend on each other: width input, child sizes, height
 * input, then child positions. CalculateLayoutInputHorizontal runs the base pass before it counts
 * RectChildren, and a flexible grid derives its row count from the width its rectangle has by the
 * vertical pass. The input methods only report extents through SetLayoutInput; SetLayoutVertical
 * works out columns and rows again from the current rectangle. CellsThatFit and CeilDiv hold the
 * arithmetic both stages share, including an unbounded count for cells without extent.
 */
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Places its children in cells of one size. Cells fill rows (start axis horizontal) or columns (vertical)
/// from the start corner; the number of columns or rows is fixed by the constraint, or as many as fit.
/// Both axes are placed in the vertical pass, once the width is known.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 _cellSize = new(100f, 100f);
    Vector2 _spacing;
    GridCorner _startCorner = GridCorner.UpperLeft;
    RectAxis _startAxis = RectAxis.Horizontal;
    GridConstraint _constraint = GridConstraint.Flexible;
    int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    public RectAxis StartAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The floor of 1 keeps this count usable as a divisor and as a line length in the layout
        // passes.
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                // A flexible grid can wrap down to one column, and prefers a roughly square shape:
                // 7 children give ceil(2.65) = 3 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        float padding = Padding.Horizontal;
        // Each column brings one spacing, and the last one's is taken off again. With padding 20,
        // cells of 100 and spacing 10, three columns need 20 + 110 * 3 - 10 = 340. The -1 states
        // no flexible size.
        SetLayoutInput(
            padding + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f,
            RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        // The flexible case reads the rectangle's current width, so the horizontal pass must have
        // set it first; a stale width would give the wrong number of rows.
        int rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(count, _constraintCount),
            GridConstraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(count, CellsThatFit(RectNode.Rect.Width, Padding.Horizontal, _cellSize.X, _spacing.X)),
        };
        // Minimum and preferred height are the same, because the row count is already settled
        // here.
        float size = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInput(size, size, -1f, RectAxis.Vertical);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes are set here so that children's own layouts see their cell size in the horizontal pass.
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Both anchors sit on the parent's top left corner, so SizeDelta is the child's whole
            // size and not a difference from the parent's.
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = _cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        int count = children.Count;
        var size = RectNode.Rect.Size;
        int columns = 1, rows = 1;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                // With no more children than columns, rows stays at 1.
                if (count > columns)
                    rows = CeilDiv(count, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                if (count > rows)
                    columns = CeilDiv(count, rows);
                break;
            default:
                // Either count may be int.MaxValue here; the clamps below bring it down to what
                // the children can use.
                columns = CellsThatFit(size.X, Padding.Horizontal, _cellSize.X, _spacing.X);
                rows = CellsThatFit(size.Y, Padding.Vertical, _cellSize.Y, _spacing.Y);
                break;
        }

        // perLine is how many children go on a line before the next one starts. The used counts
        // describe the block that gets aligned: if 5 columns fit but there are 3 children,
        // usedColumns is 3. The inner Math.Max keeps the upper bound at 1 for an empty grid, since
        // Math.Clamp throws when its maximum is below its minimum.
        int perLine, usedColumns, usedRows;
        if (_startAxis == RectAxis.Horizontal)
        {
            perLine = columns;
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, count));
            usedRows = Math.Clamp(rows, 1, Math.Max(1, CeilDiv(count, perLine)));
        }
        else
        {
            perLine = rows;
            usedRows = Math.Clamp(rows, 1, Math.Max(1, count));
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, CeilDiv(count, perLine)));
        }

        // A block has one gap fewer than it has cells: 3 columns of 100 with spacing 10 take 320,
        // without padding.
        float requiredX = usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X;
        float requiredY = usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y;
        float startX = StartOffset(RectAxis.Horizontal, requiredX);
        float startY = StartOffset(RectAxis.Vertical, requiredY);
        // The corner's number is read as two flags, so GridCorner's values must keep their
        // pattern: the remainder by 2 selects right, the quotient bottom. LowerLeft is 2, giving 0
        // (left) and 1 (bottom).
        bool fromRight = (int)_startCorner % 2 == 1;
        bool fromBottom = (int)_startCorner / 2 == 1;
        for (int i = 0; i < count; i++)
        {
            // With 3 per line on the horizontal axis, child 4 lands in column 1, row 1. Starting
            // from the right mirrors the column within the used ones, so column 0 of 3 becomes 2.
            int column = _startAxis == RectAxis.Horizontal ? i % perLine : i / perLine;
            int row = _startAxis == RectAxis.Horizontal ? i / perLine : i % perLine;
            if (fromRight)
                column = usedColumns - 1 - column;
            if (fromBottom)
                row = usedRows - 1 - row;
            SetChildAlongAxis(children[i], RectAxis.Horizontal, startX + (_cellSize.X + _spacing.X) * column, _cellSize.X);
            SetChildAlongAxis(children[i], RectAxis.Vertical, startY + (_cellSize.Y + _spacing.Y) * row, _cellSize.Y);
        }
    }

    /// <summary>How many cells fit in <paramref name="available"/>; at least one, and unbounded for cells without extent.</summary>
    static int CellsThatFit(float available, float padding, float cell, float spacing)
    {
        // Also keeps the division below away from a zero or negative step.
        if (cell + spacing <= 0f)
            return int.MaxValue;
        // One spacing is added because n cells have n - 1 gaps, and 0.001 keeps rounding from
        // dropping a cell that fits exactly: width 340, padding 20, cell 100 and spacing 10 give
        // 330.001 / 110, so 3.
        return Math.Max(1, (int)MathF.Floor((available - padding + spacing + 0.001f) / (cell + spacing)));
    }

    /// <summary>
    /// Divides rounding up: 7 by 3 is (7 + 2) / 3 = 3. An unbounded line takes all children at
    /// once, and is answered separately because count + by - 1 would overflow.
    /// </summary>
    static int CeilDiv(int count, int by) => by <= 0 || by == int.MaxValue ? (count > 0 ? 1 : 0) : (count + by - 1) / by;
}
