namespace Shiftwood.Game.LevelEditor;

/// <summary>
/// The editor's grid: its cell size and extent, and the grid point nearest to a world position.
/// Drawing it is a development aid only; the game itself never shows the grid.
/// </summary>
public sealed class Grid3D : Behaviour
{
    /// <summary>World units between neighbouring grid points.</summary>
    public float cellSize = 1f;
    /// <summary>Cells along X.</summary>
    public int gridWidth = 40;
    /// <summary>Cells along Z.</summary>
    public int gridHeight = 40;
    /// <summary>World position of the grid's first corner, for drawing.</summary>
    public Vector3 gridStartPosition;
    /// <summary>Development tools draw the grid while this is set.</summary>
    public bool drawGrid;
    /// <summary>Shift of the drawn grid along X and Z, world units.</summary>
    public float offsetWidth;
    public float offsetHeight;

    public float CellSize => cellSize;
    public int GridWidth => gridWidth;
    public int GridHeight => gridHeight;

    /// <summary>
    /// The grid point nearest to <paramref name="position"/>, measured from this object's own position;
    /// halves go to the even neighbour, as everywhere on the board.
    /// </summary>
    public Vector3 GetNearestPointOnGrid(Vector3 position)
    {
        // A zero or negative cell size would turn every point into NaN or mirror the grid.
        if (!(cellSize > 0f))
            throw new InvalidOperationException($"Grid3D on '{Name}': cell size {cellSize} must be above 0 ({nameof(GetNearestPointOnGrid)})");
        var origin = Transform.Position;
        var local = (position - origin) / cellSize;
        var snapped = new Vector3(Mathf.Round(local.X), Mathf.Round(local.Y), Mathf.Round(local.Z)) * cellSize;
        return snapped + origin;
    }
}
