using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// A uniform grid over the world colliders' bounds, rebuilt whenever one moves. The ball sweep asks it for
/// candidates instead of Aether's tree: a query is a few cell reads, where a tree walk costs more than the whole
/// sweep of a ball in open space (the walls' long bounds make the tree's upper boxes cover the field).
/// </summary>
internal sealed class ColliderGrid
{
    const int MaxCellsPerAxis = 128;

    Vector2 _origin;
    float _inverseCell;
    int _columns, _rows;
    int[] _cellStart = new int[1];
    Collider[] _items = new Collider[64];
    int _stamp;

    /// <summary>Set when a world collider moved, changed or came and went.</summary>
    public bool Dirty = true;

    public void Rebuild(Collider[] colliders, int count)
    {
        Dirty = false;
        if (count == 0)
        {
            _columns = _rows = 0;
            return;
        }
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, colliders[i].Shape.Min);
            max = Vector2.Max(max, colliders[i].Shape.Max);
        }
        Vector2 size = Vector2.Max(max - min, new Vector2(1e-3f));
        // About one collider per cell, and never so many cells that a far-off collider costs memory.
        float cell = MathF.Sqrt(size.X * size.Y / count);
        cell = MathF.Max(cell, MathF.Max(size.X, size.Y) / MaxCellsPerAxis);
        _origin = min;
        _inverseCell = 1f / cell;
        _columns = Math.Clamp((int)(size.X * _inverseCell) + 1, 1, MaxCellsPerAxis + 1);
        _rows = Math.Clamp((int)(size.Y * _inverseCell) + 1, 1, MaxCellsPerAxis + 1);
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);

        // Count per cell, turn the counts into start offsets, then fill each cell in collider order.
        for (int i = 0; i < count; i++)
        {
            Range(colliders[i].Shape.Min, colliders[i].Shape.Max, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                _cellStart[y * _columns + x + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        int total = _cellStart[cells];
        if (_items.Length < total) _items = new Collider[Math.Max(total, _items.Length * 2)];
        if (_cursor.Length < cells) _cursor = new int[Math.Max(cells, _cursor.Length * 2)];
        Array.Copy(_cellStart, _cursor, cells);
        for (int i = 0; i < count; i++)
        {
            Range(colliders[i].Shape.Min, colliders[i].Shape.Max, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                _items[_cursor[y * _columns + x]++] = colliders[i];
        }
    }

    int[] _cursor = new int[1];

    void Range(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)((min.X - _origin.X) * _inverseCell), 0, _columns - 1);
        y0 = Math.Clamp((int)((min.Y - _origin.Y) * _inverseCell), 0, _rows - 1);
        x1 = Math.Clamp((int)((max.X - _origin.X) * _inverseCell), 0, _columns - 1);
        y1 = Math.Clamp((int)((max.Y - _origin.Y) * _inverseCell), 0, _rows - 1);
    }

    /// <summary>Appends each collider whose cells meet the box, once, to the buffer.</summary>
    public void Query(Vector2 min, Vector2 max, ref Collider[] buffer, ref int count)
    {
        if (_columns == 0) return;
        Vector2 far = _origin + new Vector2(_columns, _rows) / _inverseCell;
        if (max.X < _origin.X || max.Y < _origin.Y || min.X > far.X || min.Y > far.Y) return;
        Range(min, max, out int x0, out int y0, out int x1, out int y1);
        int stamp = ++_stamp;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = y * _columns + x;
            for (int i = _cellStart[cell], end = _cellStart[cell + 1]; i < end; i++)
            {
                Collider c = _items[i];
                if (c.GridStamp == stamp) continue;
                c.GridStamp = stamp;
                if (count == buffer.Length) Array.Resize(ref buffer, count * 2);
                buffer[count++] = c;
            }
        }
    }
}
