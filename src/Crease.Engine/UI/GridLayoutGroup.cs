using System.Numerics;

namespace Crease.Engine;

/// <summary>Lays its active children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [EditorField]
    private Vector2 _cellSize = new(100, 100);

    [EditorField]
    private Vector2 _spacing;

    [EditorField]
    private int _columnCount;

    /// <summary>The size of every cell.</summary>
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }

    /// <summary>Space between cells, across and down.</summary>
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    /// <summary>Columns per row; 0 or less fits as many as the width allows.</summary>
    public int ColumnCount { get => _columnCount; set { _columnCount = value; SetDirty(); } }

    /// <summary>The columns used for the group's current width.</summary>
    public int Columns
    {
        get
        {
            if (_columnCount > 0)
                return _columnCount;
            var inner = Rect.Rect.Width - Padding.Left - Padding.Right;
            return Math.Max(1, (int)MathF.Floor((inner + _spacing.X) / Math.Max(1e-3f, _cellSize.X + _spacing.X)));
        }
    }

    /// <inheritdoc/>
    protected override void ArrangeChildren()
    {
        var padding = Padding;
        var count = CountChildren();
        var columns = Columns;
        var rows = (count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, Math.Max(1, count));
        var blockWidth = usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X;
        var blockHeight = rows == 0 ? 0 : rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        FitHeight(padding.Top + blockHeight + padding.Bottom);
        var freeX = Rect.Rect.Width - padding.Left - padding.Right - blockWidth;
        var freeY = Rect.Rect.Height - padding.Top - padding.Bottom - blockHeight;
        var left = padding.Left + Math.Max(0, freeX) * ChildAlignment.Horizontal();
        var top = padding.Top + Math.Max(0, freeY) * ChildAlignment.FromTop();
        var index = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!TakesPart(children[i]))
                continue;
            var column = index % columns;
            var row = index / columns;
            var topLeft = new Vector2(left + column * (_cellSize.X + _spacing.X), top + row * (_cellSize.Y + _spacing.Y));
            Place((RectTransform)children[i], topLeft, _cellSize);
            index++;
        }
    }
}
