/*
 * Drives the shipped 5 × 5 board through simulated touches, from the press on the screen to the
 * tiles at rest. Open loads the scene and steps it once; a MoveRecorder then collects the
 * selection, start and moved events that a gesture causes. After a move, tests wait for the tiles
 * to settle and check each tile's position against its coordinates, so the two cannot drift apart
 * unnoticed.
 */
using Shiftwood.Game.LevelEditor;
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

/// <summary>The shipped test board: its content loads clean, and real finger swipes move its tiles onto their cells.</summary>
public sealed class BoardTestSceneTests
{
    private static TestWorld Open()
    {
        var world = TestWorld.FromContent("BoardTest");
        world.Step();
        return world;
    }

    [Fact]
    public void The_board_is_centred_on_the_origin_and_every_tile_has_the_shared_hierarchy()
    {
        using var world = Open();
        Assert.Empty(world.Content!.ValidateAll());
        var bm = world.Boards();
        var board = Assert.Single(bm.boards);
        Assert.Equal(25, board.tiles.Length);
        var sorts = new HashSet<TileSort>();
        foreach (var go in board.tiles)
        {
            var tile = go.GetComponent<Tile>()!;
            sorts.Add(tile.tileSort);
            Assert.Equal("Tile", go.Tag);
            // Cells are ten units apart and coordinates grow towards negative X and Z: (1, 1)
            // stands at (20, 0, 20), (3, 3) at the origin and (5, 5) at (-20, 0, -20).
            Assert.Equal(go.Transform.Position, new Vector3(20 - (tile.coordinates.X - 1) * 10, 0, 20 - (tile.coordinates.Y - 1) * 10));
            Assert.NotNull(go.Transform.Find("Graphic/Graphic"));
            var col = go.GetComponentInChildren<BoxCollider>()!;
            Assert.True(col.IsTrigger);
            Assert.Equal("TileCollider", col.GameObject.Tag);
            Assert.Equal(13, col.GameObject.Layer);
        }
        // A set, sorted before comparing, so the test fixes which sorts occur on the board but not
        // how many tiles have each.
        Assert.Equal(new[] { TileSort.TileEmpty, TileSort.TileI, TileSort.TileL }, sorts.OrderBy(s => s));
        Assert.Equal(new Vector3(0, 0, 0), world.Get("Tiles01/T33").Transform.Position);
    }

    [Fact]
    public void The_camera_shows_the_whole_board_with_room_around_it()
    {
        using var world = Open();
        world.Step();
        foreach (var go in world.Boards().boards[0].tiles)
        {
            Assert.True(go.Transform.Find("Graphic/Graphic/Slab")!.GameObject.GetComponent<MeshRenderer>()!.IsVisible, $"{go.Name} is not on screen");
            // A cell reaches five units from its centre each way. All four corners must keep 40
            // pixels from the edges of a 1280 × 720 screen.
            foreach (var corner in new[] { new Vector3(5, 0, 5), new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(-5, 0, 5) })
            {
                var p = Camera.Main!.WorldToScreenPoint(go.Transform.Position + corner);
                Assert.InRange(p.X, 40f, 1280f - 40f);
                Assert.InRange(p.Y, 40f, 720f - 40f);
            }
        }
    }

    /// <summary>
    /// T23 starts at column 2, row 3. Upper right and lower left change the column by one, up to 3
    /// or down to 1, while upper left and lower right change the row in the same way.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.UpperRight, 1, "T23", 3, 3)]
    [InlineData(SwipeDirection.LowerLeft, 2, "T23", 1, 3)]
    [InlineData(SwipeDirection.UpperLeft, 3, "T32", 3, 3)]
    [InlineData(SwipeDirection.LowerRight, 4, "T32", 3, 1)]
    public void A_finger_swipe_moves_the_line_the_way_the_finger_went(SwipeDirection flag, int code, string tile, int x, int y)
    {
        using var world = Open();
        // Has to exist before the swipe, or the start event would be missed.
        var rec = new MoveRecorder();
        var go = world.Get("Tiles01/" + tile);
        var before = world.Input.ScreenPointOf(go);
        world.Input.Swipe(go, flag);
        world.RunUntil(() => rec.Moved.Count == 1, 120, "the move");
        // The moved event can come before the tiles are at rest, and the position check below is
        // exact.
        world.RunFor(0.6);

        Assert.Equal(code, rec.Starts.Single().direction);
        Assert.Equal(new Vector2(x, y), go.GetComponent<Tile>()!.coordinates);
        Assert.Equal(new Vector3(20 - (x - 1) * 10, 0, 20 - (y - 1) * 10), go.Transform.Position);
        // On the screen the tile went along the finger's diagonal.
        var delta = world.Input.ScreenPointOf(go) - before;
        var dir = SwipeSectors.DirectionOf(flag);
        // A dot product of two unit vectors above 0.9 means that they differ by less than about
        // 26°.
        Assert.True(Vector2.Dot(Vector2.Normalize(delta), dir) > 0.9f, $"tile moved {delta} on screen for a {flag} swipe");
        // Covers the whole board, so a tile outside the swiped line that was wrongly shifted, or
        // one whose coordinates changed without its position, is caught as well.
        foreach (var t in world.Boards().boards[0].tiles)
        {
            var c = t.GetComponent<Tile>()!.coordinates;
            Assert.Equal(new Vector3(20 - (c.X - 1) * 10, 0, 20 - (c.Y - 1) * 10), t.Transform.Position);
        }
    }

    [Fact]
    public void A_held_drag_previews_and_its_release_moves_the_row_onto_its_cells()
    {
        using var world = Open();
        var rec = new MoveRecorder();
        var go = world.Get("Tiles01/T33");
        var start = world.Input.ScreenPointOf(go);
        world.Input.Press(start);
        // A diagonal drag of about 160 pixels towards the upper right, the direction with code 1.
        // The finger stays down, so the tiles may preview the move but no start event may come
        // yet.
        world.Input.MoveTo(start + new Vector2(113f, 113f), 0.3);
        world.Input.Hold(0.1);
        Assert.True(world.Get("Tiles01/T53").Transform.LocalPosition.Y < -1f, "the leading tile sinks under the finger");
        Assert.True(GameManager.dragingTiles);
        Assert.Empty(rec.Starts);

        world.Input.Release();
        world.RunUntil(() => rec.Moved.Count == 1, 120, "the move after release");
        world.RunFor(0.8);
        Assert.Equal(1, rec.Starts.Single().direction);
        Assert.False(GameManager.dragingTiles);
        foreach (var t in world.Boards().boards[0].tiles)
        {
            var c = t.GetComponent<Tile>()!.coordinates;
            Assert.Equal(new Vector3(20 - (c.X - 1) * 10, 0, 20 - (c.Y - 1) * 10), t.Transform.Position);
            // The drag tilts the graphics inside the tiles, which a check of the tile positions
            // alone would not show.
            Assert.True(Quat.Angle(t.Transform.Find("Graphic")!.LocalRotation, Quaternion.Identity) < 0.01f, $"{t.Name} still leans");
        }
        Assert.Equal(new Vector2(4, 3), go.GetComponent<Tile>()!.coordinates);
    }

    [Fact]
    public void A_swipe_off_the_board_does_nothing()
    {
        using var world = Open();
        var rec = new MoveRecorder();
        // Starts at pixel (20, 20), inside the 40-pixel margin that the camera test keeps free of
        // tiles.
        world.Input.Swipe(new Vector2(20, 20), new Vector2(120, 120));
        world.RunFor(0.5);
        Assert.Empty(rec.Selected);
        Assert.Empty(rec.Starts);
    }
}
