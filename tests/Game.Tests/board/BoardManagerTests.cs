/*
 * Checks how the board manager turns a layout into coordinates, tile lists and lookups. Each test
 * but the last builds a small board through BoardFixture, changes a tile or a list by hand, calls
 * one setup method again and reads the result back. Tile lists and tile coordinates are separate
 * state: SetupBoardManager refreshes both, while SetupTileCoordinates is called here when tiles
 * have moved. The last test needs no board, because a tile's board index comes from its parent's
 * name alone.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

public sealed class BoardManagerTests
{
    [Theory]
    [InlineData(-20f, 0f, 3f, 1f)]  // two columns from the offset, on row 1
    [InlineData(-15f, 0f, 2f, 1f)]  // half-way: 2.5 goes to the even 2
    [InlineData(-25f, -35f, 4f, 4f)] // 3.5 goes to 4, 4.5 goes to 4
    [InlineData(-60f, -60f, 7f, 7f)]
    [InlineData(5f, 0f, 2f, 1f)]     // beyond the first column counts by distance: 0.5 + 1 = 1.5 → 2
    public void Coordinates_come_from_world_positions_with_halves_to_even(float dx, float dz, float x, float y)
    {
        // The offsets are where cell (1, 1) stands, and every 10 units away from them adds one.
        // With dx = -20 the tile is at x = 0, so 20 / 10 + 1 = 3. The two offsets differ, so
        // mixing up the axes would fail the test.
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1) }, OffsetX = 20, OffsetY = 30 });
        var tile = world.TileAt("T11");
        tile.Transform.Position = new Vector3(20f + dx, 0f, 30f + dz);
        world.Boards().SetupTileCoordinates();
        Assert.Equal(new Vector2(x, y), tile.coordinates);
    }

    [Fact]
    public void Creation_gives_every_tile_its_coordinates_before_anything_starts_and_keeps_inactive_tiles()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(3, 2), Inactive = new[] { (2, 1) }, OffsetX = 20, OffsetY = 20 });
        var bm = world.Boards();
        Assert.Equal(6, bm.boards[0].tiles.Length);
        Assert.Equal(new[] { (1, 1), (2, 1), (3, 1), (1, 2), (2, 2), (3, 2) },
            world.Coords("T11", "T21", "T31", "T12", "T22", "T32"));

        Assert.Same(world.Get("Tiles01/T31"), bm.GetActiveTileWithCoordinates(new Vector2(3, 1), 0));
        Assert.Null(bm.GetActiveTileWithCoordinates(new Vector2(2, 1), 0)); // there, but inactive
        Assert.Null(bm.GetActiveTileWithCoordinates(new Vector2(5, 5), 0));
        // An empty or inactive cell answers null, but a board index that does not exist throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => bm.GetActiveTileWithCoordinates(new Vector2(1, 1), 3));

        // Creation kept the inactive tile in the list; running the setup again drops it, so 6
        // tiles become 5. Code holding the earlier array would still see the old set.
        bm.SetupBoardManager();
        Assert.Equal(5, bm.boards[0].tiles.Length);
        Assert.DoesNotContain(world.Get("Tiles01/T21"), bm.boards[0].tiles);
    }

    [Fact]
    public void A_board_without_its_scene_object_keeps_what_the_scene_set()
    {
        // The null entry gives board 2 no scene object while board 3 has one, so the boards keep
        // their indices: Tiles03 stays at index 2 despite the gap.
        using var world = BoardFixture.Build(new BoardLayout
        {
            Cells = new[] { (1, 1), (2, 1) },
            MoreBoards = { null, new[] { (1, 1) } },
        });
        var bm = world.Boards();
        Assert.Empty(bm.boards[1].tiles);
        var stray = world.Get("Tiles01/T21");
        // The same tile now sits in two lists with a wrong coordinate. Only its place under
        // Tiles01 can bring back (2, 1), since board 2 has no object to compute from.
        bm.boards[1].tiles = new[] { stray };
        stray.GetComponent<Tile>()!.coordinates = new Vector2(6, 6);

        bm.SetupBoardManager();
        Assert.Equal(2, bm.boards[0].tiles.Length);
        Assert.Same(stray, Assert.Single(bm.boards[1].tiles));
        Assert.Single(bm.boards[2].tiles);
        Assert.Equal(new Vector2(2, 1), stray.GetComponent<Tile>()!.coordinates); // recomputed as a board-1 tile only
        bm.SetupTileCoordinates();
        Assert.Same(world.Get("Tiles03/T11"), bm.GetActiveTileWithCoordinates(new Vector2(1, 1), 2));
    }

    [Fact]
    public void DeleteInactiveTiles_destroys_them_and_rebuilds_after_the_frame()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(2, 2), Inactive = new[] { (1, 2) } });
        var bm = world.Boards();
        var gone = world.Get("Tiles01/T12");
        bm.DeleteInactiveTiles(0);
        Assert.Equal(4, bm.boards[0].tiles.Length); // not before the frame ends
        // Destruction takes effect at the end of the frame, so the list can only be rebuilt after
        // this step. Reading it straight after the call still gives all four tiles.
        world.Step();
        Assert.False(gone.IsAlive);
        Assert.Equal(3, bm.boards[0].tiles.Length);
        Assert.Null(world.Find("Tiles01/T12"));
    }

    /// <summary>
    /// The index is the digit less one: Tiles03 gives 3 - 1 = 2. A parent name without a digit
    /// gives -1, which callers must not use as an array index.
    /// </summary>
    [Theory]
    [InlineData("Tiles01", 0)]
    [InlineData("Tiles03", 2)]
    [InlineData("Board", -1)]
    public void The_board_of_a_tile_is_the_last_digit_of_its_parent(string parent, int index)
    {
        using var world = new TestWorld();
        var p = world.Create(parent);
        var t = world.Create("T");
        t.Transform.SetParent(p.Transform);
        Assert.Equal(index, BoardManager.BoardIndexOf(t));
    }
}
