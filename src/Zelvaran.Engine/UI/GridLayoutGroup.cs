/*
 * Arranges children in equal cells, filling a row before starting the next. The Calculate methods
 * report the size the grid wants, and the SetLayout methods position children through Place, one
 * axis per call. Column counts come from Columns, which in Flexible mode reads the current width,
 * so that width must be settled before heights are calculated or children placed.
 */
using System.Numerics;

namespace Zelvaran.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
}

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    /// <summary>
    /// Raises the shared layout version even for an equal value, which makes graphics rebuild their
    /// cached meshes.
    /// </summary>
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; RectTransform.GlobalVersion++; } }
    private Vector2 _spacing;
    public Vector2 Spacing { get => _spacing; set { _spacing = value; RectTransform.GlobalVersion++; } }
    private GridConstraint _constraint;
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; RectTransform.GlobalVersion++; } }
    private int _constraintCount = 2;
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = value; RectTransform.GlobalVersion++; } }

    private int Count => Children.Count;

    /// <summary>
    /// Adding one spacing offsets the last column's missing gap: width 320, cells 100, spacing 10
    /// and no padding give 330 / 110 = 3. The 0.001 absorbs rounding error at exact fits.
    /// </summary>
    private int Columns(float width)
    {
        int k = Math.Max(1, ConstraintCount);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => k,
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minCols, prefCols;
        if (Constraint == GridConstraint.Flexible)
        {
            minCols = 1;
            // Prefers a roughly square grid: 5 children ask for 3 columns.
            prefCols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Count)));
        }
        else minCols = prefCols = Columns(0f);
        SetLayoutInputForAxis(Padding.Horizontal + (CellSize.X + Spacing.X) * minCols - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * prefCols - Spacing.X, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int cols = Columns(RectTransform.Size.X);
        // Rounds up so a partly filled last row counts: 7 children in 3 columns take 3 rows.
        int rows = Count == 0 ? 0 : (Count + cols - 1) / cols;
        float h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - (rows > 0 ? Spacing.Y : 0f);
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        // Capped at the child count so a single short row is aligned by the width it really uses.
        int cols = Math.Min(Columns(RectTransform.Size.X), Math.Max(1, Count));
        int rows = Count == 0 ? 0 : (Count + cols - 1) / cols;
        float usedW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float startX = GetStartOffset(0, usedW);
        float startY = GetStartOffset(1, usedH);
        for (int i = 0; i < Count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(Children[i], 0, startX + (CellSize.X + Spacing.X) * col, CellSize.X);
            else SetChildAlongAxis(Children[i], 1, startY + (CellSize.Y + Spacing.Y) * row, CellSize.Y);
        }
    }
}
