/*
 * Lays children out in equal cells, with a column and row count that is either fixed on one side
 * or derived from the rectangle's size. The horizontal input call must come first, because the
 * base method it calls gathers RectChildren, which the other steps read. Each input call stores
 * the grid's own totals for one axis through SetLayoutInputForAxis. The horizontal set pass then
 * only sizes the children, and the vertical one places them on both axes, once width and height
 * are known.
 */
using System.Numerics;

namespace scenelib.UI;

/// <summary>Places its children in a grid of equal cells, filling rows (or columns) from a chosen corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the row and column counts divide by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
            // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction stops
            // float error in an exact quotient from adding a column, so 6 in 3 rows stays at 2.
            case Constraint.FixedRowCount: minColumns = preferredColumns = (int)Math.Ceiling(n / (float)_constraintCount - 0.001f); break;
            // Flexible grids can shrink to one column but prefer a roughly square shape: 10
            // children give a root of 3.16, so 4 columns.
            default: minColumns = 1; preferredColumns = (int)Math.Ceiling(Math.Sqrt(n)); break;
        }
        // One spacing is taken off because n cells have n - 1 gaps: 3 columns of 100 with spacing
        // 10 need 320 plus padding. The flexible size of -1 means no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: rows = (int)Math.Ceiling(n / (float)_constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: rows = _constraintCount; break;
            default:
                float width = RectTransform.Rect.Width;
                // Adding one spacing makes each cell count as cell plus gap: an inner width of 320
                // with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. At least one
                // column is kept, since the next line divides by it.
                int columns = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = (int)Math.Ceiling(n / (float)columns);
                break;
        }
        float min = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int n = children.Count;
        // Widths are set in the horizontal pass; positions need both sizes, so they come in the vertical pass.
        if (axis == 0)
        {
            foreach (var child in children)
            {
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = _cellSize;
            }
            return;
        }
        // With no children the clamps below would get an upper bound of 0 under a lower bound of
        // 1, and Math.Clamp throws on that.
        if (n == 0) return;
        float width = RectTransform.Rect.Width, height = RectTransform.Rect.Height;
        int cellsX, cellsY;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: cellsX = _constraintCount; cellsY = (int)Math.Ceiling(n / (float)cellsX - 0.001f); break;
            case Constraint.FixedRowCount: cellsY = _constraintCount; cellsX = (int)Math.Ceiling(n / (float)cellsY - 0.001f); break;
            default:
                cellsX = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellsY = Math.Max(1, (int)Math.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }
        // Splits the corner into two flags, right and bottom: UpperRight (1) gives 1 and 0,
        // LowerLeft (2) gives 0 and 1.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Counts only the cells the children occupy, so alignment moves the filled block and
            // not the empty grid: 2 children in a row of 5 give actualX 2 and actualY 1.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(n / (float)perMainAxis));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            // Filling by rows with 3 per row, child 5 lands at x 2, y 1; filling by columns swaps
            // the two roles.
            int x = _startAxis == Axis.Horizontal ? i % perMainAxis : i / perMainAxis;
            int y = _startAxis == Axis.Horizontal ? i / perMainAxis : i % perMainAxis;
            // Mirrors the index for a right-hand start: with 3 columns, x 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
