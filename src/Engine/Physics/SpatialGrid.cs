using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>An inclusive range of grid cells.</summary>
internal struct CellRange
{
    public int X0, Y0, Z0, X1, Y1, Z1;

    public readonly bool SameAs(in CellRange o) =>
        X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
}

/// <summary>
/// A sparse uniform grid of cubic cells keyed by their integer coordinates. Each cell lists the
/// proxy slots whose bounds reach into it. Only cells that hold something exist; emptied cells go
/// back to a free list, so a world whose objects move back and forth stops allocating.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Proxies spanning more cells than this are kept aside and tested against everything.</summary>
    public const int MaxCellsPerProxy = 512;

    // Cell coordinates stay within ±2^20 so three fit one key; anything farther is "large".
    private const int CoordLimit = 1 << 20;
    // Bounds are grown this much before they are binned, so rounding never drops a cell a ray needs.
    private const float BinPad = 1e-3f;

    private readonly Dictionary<long, int> _cells = new();
    private int[][] _items = new int[64][];
    private int[] _counts = new int[64];
    private int _cellCount;
    private readonly Stack<int> _free = new();

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public float InverseCellSize { get; }

    public static long Key(int x, int y, int z) =>
        ((long)(x + CoordLimit) << 42) | ((long)(y + CoordLimit) << 21) | (long)(z + CoordLimit);

    /// <summary>Cells covered by [min, max]; false when the box is too big, too far or not finite (keep it aside).</summary>
    public bool TryRange(Vector3 min, Vector3 max, out CellRange r)
    {
        r = default;
        float inv = InverseCellSize;
        float x0 = MathF.Floor((min.X - BinPad) * inv), y0 = MathF.Floor((min.Y - BinPad) * inv), z0 = MathF.Floor((min.Z - BinPad) * inv);
        float x1 = MathF.Floor((max.X + BinPad) * inv), y1 = MathF.Floor((max.Y + BinPad) * inv), z1 = MathF.Floor((max.Z + BinPad) * inv);
        const float lim = CoordLimit - 2;
        if (!(x0 > -lim && y0 > -lim && z0 > -lim && x1 < lim && y1 < lim && z1 < lim)) return false;
        double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerProxy) return false;
        r = new CellRange { X0 = (int)x0, Y0 = (int)y0, Z0 = (int)z0, X1 = (int)x1, Y1 = (int)y1, Z1 = (int)z1 };
        return true;
    }

    /// <summary>Clamps a point's cell into a range (for rays entering it with rounding).</summary>
    public void CellOf(Vector3 p, in CellRange within, out int x, out int y, out int z)
    {
        x = Math.Clamp((int)MathF.Floor(p.X * InverseCellSize), within.X0, within.X1);
        y = Math.Clamp((int)MathF.Floor(p.Y * InverseCellSize), within.Y0, within.Y1);
        z = Math.Clamp((int)MathF.Floor(p.Z * InverseCellSize), within.Z0, within.Z1);
    }

    /// <summary>Cells a range covers.</summary>
    public static int CellsIn(in CellRange r) => (r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);

    /// <summary>Lists the slot in every cell of the range and writes those cells' ids to <paramref name="ids"/> in x, y, z loop order.</summary>
    public void Insert(int slot, in CellRange r, Span<int> ids)
    {
        int n = 0;
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out int cell))
                    {
                        cell = NewCell();
                        _cells.Add(key, cell);
                    }
                    ref var items = ref _items[cell];
                    ref int count = ref _counts[cell];
                    if (count == items.Length) Array.Resize(ref items, items.Length * 2);
                    items[count++] = slot;
                    ids[n++] = cell;
                }
    }

    public void Remove(int slot, in CellRange r)
    {
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out int cell)) continue;
                    var items = _items[cell];
                    ref int count = ref _counts[cell];
                    for (int i = 0; i < count; i++)
                        if (items[i] == slot)
                        {
                            items[i] = items[--count];
                            break;
                        }
                    if (count == 0)
                    {
                        _cells.Remove(key);
                        _free.Push(cell);
                    }
                }
    }

    /// <summary>The slots listed in a cell by id (as written by <see cref="Insert"/>; valid while the cell holds a slot).</summary>
    public ReadOnlySpan<int> ItemsOf(int cell) => new(_items[cell], 0, _counts[cell]);

    /// <summary>The slots listed in a cell (empty when the cell holds nothing).</summary>
    public ReadOnlySpan<int> Items(int x, int y, int z) =>
        _cells.TryGetValue(Key(x, y, z), out int cell) ? new ReadOnlySpan<int>(_items[cell], 0, _counts[cell]) : default;

    public int CellCount => _cells.Count;

    public void Clear()
    {
        _cells.Clear();
        _free.Clear();
        for (int i = 0; i < _cellCount; i++)
        {
            _counts[i] = 0;
            _free.Push(i);
        }
    }

    private int NewCell()
    {
        if (_free.Count > 0) return _free.Pop();
        if (_cellCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _counts, _counts.Length * 2);
        }
        _items[_cellCount] = new int[8];
        return _cellCount++;
    }
}
