using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>
/// Lays the active children of its object out as equal cells, row by row in sibling order;
/// the children's own rect settings are ignored. Cells made at run time (clones of a template
/// placed under this object) fall into place on the next layout.
/// </summary>
public sealed class GridLayout : Component
{
    [Authored("cellSize")] private Vector2 _cellSize = new(200f, 200f);
    [Authored("spacing")] private Vector2 _spacing = new(20f, 20f);
    /// <summary>Left, top, right, bottom.</summary>
    [Authored("padding")] private Vector4 _padding;
    /// <summary>0: as many columns as fit the width.</summary>
    [Authored("columns")] private int _columns;
    [Authored("alignment")] private UiAlignment _alignment = UiAlignment.Top;

    public Vector2 CellSize { get => _cellSize; set => _cellSize = value; }
    public Vector2 Spacing { get => _spacing; set => _spacing = value; }
    public Vector4 Padding { get => _padding; set => _padding = value; }
    public int Columns { get => _columns; set => _columns = Math.Max(0, value); }
    public UiAlignment Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>How many columns a box of this width gets.</summary>
    public int ColumnsFor(float width)
    {
        if (_columns > 0) return _columns;
        float inner = width - _padding.X - _padding.Z;
        return Math.Max(1, (int)MathF.Floor((inner + _spacing.X) / MathF.Max(1f, _cellSize.X + _spacing.X)));
    }

    /// <summary>The box of cell <paramref name="index"/> of <paramref name="count"/> inside the container's box.</summary>
    public Rect CellRect(Rect container, int index, int count)
    {
        int columns = ColumnsFor(container.Width);
        int usedColumns = Math.Min(columns, Math.Max(1, count));
        int rows = Math.Max(1, (count + columns - 1) / columns);
        var inner = container.Inset(_padding.X, _padding.Y, _padding.Z, _padding.W);
        float blockWidth = (usedColumns * _cellSize.X) + ((usedColumns - 1) * _spacing.X);
        float blockHeight = (rows * _cellSize.Y) + ((rows - 1) * _spacing.Y);
        var align = _alignment.Factors();
        float left = inner.X + ((inner.Width - blockWidth) * align.X);
        float top = inner.Y + ((inner.Height - blockHeight) * align.Y);
        int column = index % columns;
        int row = index / columns;
        return new Rect(left + (column * (_cellSize.X + _spacing.X)), top + (row * (_cellSize.Y + _spacing.Y)), _cellSize.X, _cellSize.Y);
    }
}
