/*
 * Checks the switch between editing and playing inside the editor scene, and which tile templates
 * the editor serves. While editing, GameManager's cinematic flag is set and blocks the game's
 * swipes; the play button clears it, hands over the shown tiles and makes the editor ignore its
 * own keys and taps. A second click reverses this and leaves the undo history as it was.
 */
using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.editor;

public sealed class LevelEditorPlayModeTests
{
    [Fact]
    public void Play_hands_the_shown_tiles_to_the_game_and_a_swipe_then_moves_them()
    {
        using var world = EditorScene.Open();
        var a = world.Place(2, 1, 1)!;
        var b = world.Place(2, 2, 1)!;
        var c = world.Place(2, 3, 1)!;
        var d = world.Place(2, 4, 1)!;
        world.Input.PressKey(Key.U); // d is hidden and must not be part of the level
        var editor = world.Editor();

        // While editing, the game's own swipes are locked out.
        Assert.True(GameManager.instance!.cinematic);
        world.Input.Swipe(a, SwipeDirection.UpperRight);
        world.RunFor(1.0);
        Assert.Equal(new Vector2(1, 1), a.GetComponent<Tile>()!.coordinates);

        editor.OnBtnPlayClick();
        Assert.True(editor.playMode);
        Assert.False(GameManager.instance.cinematic);
        // The board must hold exactly the shown tiles in placing order.
        Assert.Equal(new[] { a, b, c }, world.Boards().boards[0].tiles);

        var moved = new List<int>();
        EventManager.TilesMovedEvent += moved.Add;
        // The editor's camera looks straight down, so higher x is drawn towards the screen's left: a swipe
        // along the row that way is a move right, every tile one column on and the last wrapping to 1.
        world.Input.Swipe(a, SwipeDirection.Left);
        world.RunUntil(() => moved.Count == 1, 300, "the move of the placed row");
        // Columns 1, 2, 3 become 2, 3, 1: the row wraps after its three tiles, not at the board's
        // seventh column. If the hidden d still counted, c would move to 4.
        Assert.Equal(new[] { 2f, 3f, 1f }, new[] { a, b, c }.Select(t => t.GetComponent<Tile>()!.coordinates.X));
        Assert.False(d.ActiveSelf);
    }

    [Fact]
    public void In_play_mode_the_editor_keeps_its_hands_off_and_its_history_survives_the_round_trip()
    {
        using var world = EditorScene.Open();
        var editor = world.Editor();
        var a = world.Place(2, 1, 1)!;
        world.Highlight(a);
        Assert.True(world.Get("Selector").ActiveSelf);

        editor.OnBtnPlayClick();
        Assert.False(world.Get("Selector").ActiveSelf);
        // Either key would hide the tile if the editor still listened: U by undoing its placement,
        // D by deleting the highlighted tile.
        world.Input.PressKey(Key.U);
        world.Input.PressKey(Key.D);
        Assert.True(a.ActiveSelf);
        // A type is chosen and the cell is empty, so only play mode can stop this placement.
        editor.OnBtnTileClick(1);
        world.TapOn(world.Cell(2, 1));
        Assert.Single(world.Placed(includeHidden: true));

        editor.OnBtnPlayClick();
        Assert.False(editor.playMode);
        Assert.True(GameManager.instance!.cinematic);
        world.Input.PressKey(Key.U);
        Assert.False(a.ActiveSelf, "the placement made before playing is still in the history");
    }

    [Theory]
    [InlineData(Biom.Grass, TileSort.TileEmpty, "TileEmpty")]
    [InlineData(Biom.Grass, TileSort.TileL, "TileL")]
    [InlineData(Biom.Grass, TileSort.None, null)]
    [InlineData(Biom.Woods, TileSort.TileI, null)]
    [InlineData(Biom.River, TileSort.TileI, null)]
    public void SelectTilePrefab_serves_the_grass_templates_only(Biom biom, TileSort sort, string? expected)
    {
        using var world = EditorScene.Open();
        var template = world.Editor().SelectTilePrefab(biom, sort);
        Assert.Equal(expected, template?.Name);
        // A served template is logged by name, while a refusal returns null and leaves a warning.
        if (expected != null) Assert.True(world.Logged(expected));
        else Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Category == "game.editor");
    }
}
