using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.editor;

public sealed class Grid3DTests
{
    [Theory]
    // grid at (ox, 0, oz) with cell size s; the point (px, py, pz) snaps to (ex, ey, ez)
    [InlineData(0f, 0f, 1f, 0.4f, 0.6f, -1.4f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, 0.5f, 1.5f, -2.5f, 0f, 2f, -2f)]      // halves go to the even neighbour
    [InlineData(0f, 0f, 10f, 14f, 0f, -26f, 10f, 0f, -30f)]
    [InlineData(3f, -2f, 10f, 14f, 0f, -26f, 13f, 0f, -22f)]      // measured from the grid object
    [InlineData(3f, -2f, 10f, 8f, 5f, 3f, 3f, 0f, -2f)]          // half a cell on every axis: down to the even 0
    [InlineData(3f, -2f, 10f, 18f, 15f, 13f, 23f, 20f, 18f)]     // one and a half: up to the even 2
    public void The_nearest_grid_point_counts_from_the_grid_object_in_whole_cells(
        float ox, float oz, float size, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var world = new TestWorld();
        var grid = world.Create("Grid", new Vector3(ox, 0f, oz)).AddComponent<Grid3D>();
        grid.cellSize = size;
        Assert.Equal(new Vector3(ex, ey, ez), grid.GetNearestPointOnGrid(new Vector3(px, py, pz)));
    }

    [Fact]
    public void The_defaults_describe_a_forty_by_forty_grid_of_unit_cells_and_a_zero_cell_size_is_refused()
    {
        using var world = new TestWorld();
        var grid = world.Create("Grid").AddComponent<Grid3D>();
        Assert.Equal((1f, 40, 40), (grid.CellSize, grid.GridWidth, grid.GridHeight));
        grid.cellSize = 0f;
        var e = Assert.Throws<InvalidOperationException>(() => grid.GetNearestPointOnGrid(Vector3.One));
        Assert.Contains("'Grid'", e.Message);
    }
}
