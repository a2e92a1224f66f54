using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Read-only access to a walk grid for drawing (the host's F3 overlay): cells with their centre,
/// area and whether carving closed them, and the four links of each cell. Valid until the grid is
/// rebuilt (<see cref="Generation"/> changes); ask the world for a fresh view each frame.
/// </summary>
public readonly struct NavGridView
{
    private readonly NavGrid? _grid;

    internal NavGridView(NavGrid grid) => _grid = grid;

    public int AgentTypeId => _grid?.AgentTypeId ?? 0;
    public float CellSize => _grid?.CellSize ?? 0f;
    public int CellCount => _grid?.CellCount ?? 0;
    public int Generation => _grid?.Generation ?? 0;

    /// <summary>World-space box around all columns (heights not included).</summary>
    public Bounds Area
    {
        get
        {
            if (_grid == null || _grid.CellCount == 0) return default;
            float c = _grid.CellSize;
            var min = new Vector3(_grid.OriginX * c, 0f, _grid.OriginZ * c);
            var max = new Vector3((_grid.OriginX + _grid.SizeX) * c, 0f, (_grid.OriginZ + _grid.SizeZ) * c);
            return Bounds.FromMinMax(min, max);
        }
    }

    public NavCell GetCell(int index)
    {
        var g = Checked(index);
        return new NavCell(g.Centre(index), g.Cells[index].Area, g.Cells[index].Clear, g.Cells[index].Clear >= g.Settings.Radius);
    }

    /// <summary>
    /// Index of the cell joined to <paramref name="index"/> towards direction 0 (+X), 1 (+Z),
    /// 2 (−X) or 3 (−Z); −1 when there is no walkable join that way.
    /// </summary>
    public int GetNeighbour(int index, int direction)
    {
        var g = Checked(index);
        if ((uint)direction > 3) throw new ArgumentOutOfRangeException(nameof(direction), $"direction {direction} is outside 0..3");
        return g.Link(index, direction);
    }

    private NavGrid Checked(int index)
    {
        var g = _grid ?? throw new InvalidOperationException("empty NavGridView");
        if ((uint)index >= (uint)g.CellCount) throw new ArgumentOutOfRangeException(nameof(index), $"grid has {g.CellCount} cells; cell {index} asked");
        return g;
    }
}
