/*
 * Drives the level editor through its scene as a designer would, with cell taps, tile buttons and
 * the keys U (undo), R (redo), D (delete) and the arrows. Each test opens its own EditorScene, so
 * placed tiles and history start empty. An edit shows up in three places that have to agree: the
 * tile object and its shown state, the board's tile list, and the invoker's undo and redo stacks.
 * Undoing a placement or deleting a tile only hides the object, which is why the tests count with
 * and without hidden tiles.
 */
using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.editor;

public sealed class LevelEditorControllerTests
{
    [Theory]
    [InlineData(1, 1, 1, TileSort.TileEmpty)]
    [InlineData(2, 4, 2, TileSort.TileI)]
    [InlineData(3, 7, 2, TileSort.TileL)]
    public void A_tap_on_a_cell_places_the_chosen_template_there_unturned_and_the_board_lists_it(int sort, int x, int y, TileSort expected)
    {
        using var world = EditorScene.Open();
        var cell = world.Cell(x, y);
        var tile = world.Place(sort, cell);

        Assert.NotNull(tile);
        Assert.Equal(expected, tile!.GetComponent<Tile>()!.tileSort);
        Assert.Equal(cell.Transform.Position, tile.Transform.Position);
        // The angle is compared within a tolerance because a rotation that went through float
        // arithmetic need not equal the identity bit for bit.
        Assert.True(Quat.Angle(tile.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.Same(world.Get("BoardManager/Tiles01").Transform, tile.Transform.Parent);
        Assert.Equal(new Vector2(x, y), tile.GetComponent<Tile>()!.coordinates);
        Assert.Same(tile, world.Boards().GetActiveTileWithCoordinates(new Vector2(x, y), 0));
        Assert.Single(world.History().levelEditorCommands);
    }
}

public sealed class LevelEditorEditingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Tile_buttons_outside_1_to_3_keep_the_chosen_type(int button)
    {
        using var world = EditorScene.Open();
        var editor = world.Editor();
        // Type 2 is chosen first so that an ignored button can be told from one that resets the
        // choice or stores its own number: 0, 4 and -1 all have to leave 2 behind.
        editor.OnBtnTileClick(2);
        editor.OnBtnTileClick(button);
        Assert.Equal(2, editor.selectedTileSort);
    }

    [Fact]
    public void A_cell_tap_with_no_type_chosen_or_under_an_open_menu_places_nothing()
    {
        using var world = EditorScene.Open();
        world.TapOn(world.Cell(1, 1));
        // Hidden tiles are counted too, so a tile that was created and then switched off would
        // also fail the test.
        Assert.Empty(world.Placed(includeHidden: true));

        // With a type chosen, the open menu is the one thing left that can stop the tap. The same
        // tap succeeds once the menu is closed, which proves that it does hit the cell.
        world.Editor().OnBtnTileClick(2);
        GameManager.menuOpen = true;
        world.TapOn(world.Cell(1, 1));
        Assert.Empty(world.Placed(includeHidden: true));

        GameManager.menuOpen = false;
        world.TapOn(world.Cell(1, 1));
        Assert.Single(world.Placed());
    }

    [Theory]
    [InlineData("Cell_7_2", true)]
    [InlineData("Cell_8_1", false)]   // one column past the board's edge
    [InlineData("CellBefore", false)] // before column 1: the mirrored coordinate must not pass for column 2
    public void Placement_stays_inside_the_seven_by_seven_board(string cell, bool placed)
    {
        using var world = EditorScene.Open();
        var tile = world.Place(2, world.Get("Grid/" + cell));
        Assert.Equal(placed, tile != null);
        // A refused placement must not reach the undo stack, or the next undo would be spent on an
        // edit that never happened.
        Assert.Equal(placed ? 1 : 0, world.History().levelEditorCommands.Count);
        if (!placed) Assert.True(world.LoggedContaining("lies off the board"), "the refusal is logged");
    }

    [Fact]
    public void A_cell_holding_a_shown_tile_takes_no_second_one_but_a_deleted_tiles_cell_does()
    {
        using var world = EditorScene.Open();
        var first = world.Place(2, 3, 1)!;
        var history = world.History();
        var template = world.Editor().currentObjects[0];
        var cellAt = world.Cell(3, 1).Transform.Position;

        // The command is handed to the invoker directly, because its return value tells a refusal
        // from a success. Counting hidden tiles then shows that the refusal left no spare copy in
        // the scene.
        Assert.False(history.Execute(new LevelEditorCommand.CommandPlaceTile(cellAt, template)));
        Assert.Single(world.Placed(includeHidden: true));

        // Deleting only hides the first tile, so it still stands in the cell. The next placement
        // succeeds because only shown tiles occupy a cell, and it must produce a new object and
        // not show the old one again.
        history.Execute(new LevelEditorCommand.CommandDeleteTile(first));
        Assert.True(history.Execute(new LevelEditorCommand.CommandPlaceTile(cellAt, template)));
        Assert.Single(world.Placed());
        Assert.NotSame(first, world.Placed()[0]);
    }

    [Fact]
    public void Place_place_undo_hides_the_second_redo_shows_it_and_a_new_placement_ends_the_redo_history()
    {
        using var world = EditorScene.Open();
        var a = world.Place(2, 1, 1)!;
        var b = world.Place(2, 2, 1)!;

        world.Input.PressKey(Key.U);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // The list has to drop the hidden tile as well, since lookups by coordinates go through
        // the board and not through the scene.
        Assert.Equal(new[] { a }, world.Boards().boards[0].tiles);

        world.Input.PressKey(Key.R);
        Assert.True(b.ActiveSelf);
        Assert.Same(b, world.Boards().GetActiveTileWithCoordinates(new Vector2(2, 1), 0));

        // This undo puts the placement of b on the redo stack, so the placement of c has something
        // to clear. Without it the empty redo stack below would prove nothing.
        world.Input.PressKey(Key.U);
        var c = world.Place(3, 3, 1)!;
        Assert.Empty(world.History().redoCommands);
        world.Input.PressKey(Key.R);
        Assert.False(b.ActiveSelf, "the undone tile stays hidden: its redo was dropped by the new placement");
        Assert.True(c.ActiveSelf);

        // Two undos take back c and then a. The placement of b is no longer in either stack, so it
        // does not use up one of the key presses.
        world.Input.PressKey(Key.U);
        world.Input.PressKey(Key.U);
        Assert.False(c.ActiveSelf);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_tile_highlights_it_and_puts_the_marker_over_it()
    {
        using var world = EditorScene.Open();
        var tile = world.Place(1, 5, 2)!;
        var selector = world.Get("Selector");
        Assert.False(selector.ActiveSelf);

        world.Highlight(tile);
        Assert.True(world.Logged("TILE"));
        Assert.Same(tile, world.Editor().highlightedTile);
        Assert.True(selector.ActiveSelf);
        var p = tile.Transform.Position;
        // The marker takes x and z from the tile but keeps a fixed height of 10, whatever the
        // tile's own height.
        Assert.Equal(new Vector3(p.X, 10f, p.Z), selector.Transform.Position);
        Assert.Single(world.History().levelEditorCommands); // highlighting is not an edit

        world.Place(2, 1, 1);
        Assert.Null(world.Editor().highlightedTile);
        Assert.False(selector.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.LeftArrow, 90f)]
    [InlineData(Key.RightArrow, 270f)]
    public void The_arrow_keys_turn_the_highlighted_tile_a_quarter_about_its_up_axis(Key key, float turn)
    {
        using var world = EditorScene.Open();
        var tile = world.Place(3, 2, 2)!;
        var other = world.Place(3, 3, 2)!;
        world.Highlight(tile);
        world.Input.PressKey(key);
        Assert.Equal(turn, tile.Turn());
        Assert.Equal(0f, other.Turn());
        // The turn is read from the yaw alone, so the up vector is checked as well to catch a tile
        // that was tipped over.
        Assert.True(Vector3.Distance(Vector3.UnitY, tile.Transform.Up) < 1e-4f, $"up is {tile.Transform.Up}");
    }

    [Fact]
    public void Turning_there_and_back_then_undoing_both_restores_the_first_orientation_in_order()
    {
        using var world = EditorScene.Open();
        var tile = world.Place(3, 2, 2)!;
        tile.Transform.Rotate(0f, 180f, 0f); // a start other than zero, so a reset to zero would show
        world.Highlight(tile);
        world.Input.PressKey(Key.LeftArrow);
        world.Highlight(tile);
        world.Input.PressKey(Key.LeftArrow);
        // 180 + 90 + 90 = 360, which reads as 0.
        Assert.Equal(0f, tile.Turn());
        world.Highlight(tile);
        world.Input.PressKey(Key.RightArrow);
        Assert.Equal(270f, tile.Turn());

        // The turns went 180, 270, 0, 270, so three undos pass back through 0, 270 and 180. The
        // redo then applies the first turn again and gives 270.
        world.Input.PressKey(Key.U);
        Assert.Equal(0f, tile.Turn());
        world.Input.PressKey(Key.U);
        Assert.Equal(270f, tile.Turn());
        world.Input.PressKey(Key.U);
        Assert.Equal(180f, tile.Turn());
        world.Input.PressKey(Key.R);
        Assert.Equal(270f, tile.Turn());
    }

    [Fact]
    public void Delete_hides_the_highlighted_tile_and_undo_brings_back_the_tile_still_in_hand()
    {
        using var world = EditorScene.Open();
        var tile = world.Place(2, 4, 1)!;
        world.Highlight(tile);
        world.Input.PressKey(Key.D);
        Assert.False(tile.ActiveSelf);
        Assert.Same(tile, world.Editor().highlightedTile);
        Assert.Null(world.Boards().GetActiveTileWithCoordinates(new Vector2(4, 1), 0));

        // Undo is called on the history itself and not through the U key, because the key drops
        // the highlight first and the check that the tile is still in hand would fail.
        Assert.True(world.History().Undo());
        Assert.True(tile.ActiveSelf);
        Assert.Same(tile, world.Editor().highlightedTile);

        // The redo key drops the highlight before it acts, like undo.
        world.Input.PressKey(Key.R);
        Assert.False(tile.ActiveSelf);
        Assert.Null(world.Editor().highlightedTile);
        Assert.False(world.Get("Selector").ActiveSelf);
    }

    [Fact]
    public void Turning_a_deleted_tile_fails_without_entering_the_history()
    {
        using var world = EditorScene.Open();
        var tile = world.Place(2, 4, 1)!;
        world.Highlight(tile);
        world.Input.PressKey(Key.D);
        // The deleted tile is still highlighted, so the arrow key does reach the rotate command,
        // which has to fail because the tile is not shown.
        world.Input.PressKey(Key.LeftArrow);

        Assert.Equal(2, world.History().levelEditorCommands.Count); // place, delete
        Assert.True(world.LoggedContaining("to rotate"));
        Assert.Equal("Nothing changed: no shown tile at (4, 1) to rotate", world.Editor().status);
        Assert.Equal(0f, tile.Turn());
        world.Input.PressKey(Key.U);
        Assert.True(tile.ActiveSelf, "the first undo takes back the delete, not a failed turn");
    }

    [Fact]
    public void A_tile_brought_back_after_a_later_placement_can_still_be_turned()
    {
        using var world = EditorScene.Open();
        var a = world.Place(2, 1, 1)!;
        world.Highlight(a);
        world.Input.PressKey(Key.D);
        var b = world.Place(2, 2, 1)!; // the board's list is rebuilt without the hidden tile
        // The first undo takes back the placement of b, the second the deletion of a.
        world.Input.PressKey(Key.U);
        world.Input.PressKey(Key.U);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        world.Highlight(a);
        // The turn looks for a shown tile on the board, so it works only if undoing the delete put
        // a back into the rebuilt list.
        world.Input.PressKey(Key.LeftArrow);
        Assert.Equal(90f, a.Turn());
    }

    [Fact]
    public void Undo_and_redo_with_an_empty_history_change_nothing()
    {
        using var world = EditorScene.Open();
        world.Input.PressKey(Key.U);
        world.Input.PressKey(Key.R);
        var tile = world.Place(1, 1, 1)!;
        world.Input.PressKey(Key.R);
        Assert.True(tile.ActiveSelf);
        world.Input.PressKey(Key.U);
        // The second undo finds an empty stack. It must leave the redo stack alone, which still
        // holds the one placement.
        world.Input.PressKey(Key.U);
        Assert.False(tile.ActiveSelf);
        Assert.Single(world.History().redoCommands);
    }
}
