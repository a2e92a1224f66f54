using System.Text.Json;
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.board;

/// <summary>
/// Hands that do two things at once on the shipped boards: a drag that swings before the finger lifts,
/// the ring button pressed twice or while a row still slides, the debug solver pressed mid-move.
/// Each case ends with the board whole: every tile on its own cell, up, straight.
/// </summary>
public sealed class BoardAtRestTests
{
    private static TestWorld Open(string scene)
    {
        var world = TestWorld.FromContent(scene);
        world.RunFor(1.6); // past the fade-in
        return world;
    }

    /// <summary>A tile of board 1 by its start name, wherever the scene nests the board.</summary>
    private static GameObject TileObject(TestWorld world, string name) =>
        world.Boards().boards[0].tiles.Single(t => t.Name == name);

    private static Vector2 Along(float degrees, float pixels) =>
        new(MathF.Cos(degrees * MathF.PI / 180f) * pixels, MathF.Sin(degrees * MathF.PI / 180f) * pixels);

    private static void SettleAndCheck(TestWorld world, string what)
    {
        var player = new RandomPlayer(world, 0);
        player.Settle();
        BoardInvariant.Check(world, what);
    }

    /// <summary>
    /// The finger goes 1.5 cm one way, so the preview takes a line, then swings (about 100°) to end
    /// 2 cm from where it went down at <paramref name="end"/>, where the preview has no sector and
    /// keeps its line while the swipe moves the other line through the tile.
    /// </summary>
    [Theory]
    [InlineData("T22", 30f, 116f)]  // row preview, then the column moves up
    [InlineData("T22", 140f, 60f)]  // column preview, then the row moves right
    [InlineData("T22", 210f, 296f)] // row preview, then the column moves down
    [InlineData("T12", 320f, 244f)] // column preview, then the row moves left
    [InlineData("T31", 30f, 116f)]
    public void A_drag_that_swings_before_release_leaves_no_tile_sunk_or_tilted_on_a_board_with_the_hero(string tile, float first, float end)
    {
        // The hero's test scene: a board she stands beside with her staff, free to take drags at once
        // (the opening level holds its board back until its story has played).
        using var world = Open("HeroTest");
        var moves = new MoveRecorder();
        var input = world.Input;
        float cm = input.State.PixelsPerCentimetre;
        var start = input.ScreenPointOf(TileObject(world, tile));
        input.Press(start);
        input.MoveTo(start + Along(first, 1.5f * cm), 0.3);
        input.MoveTo(start + Along(end, 2f * cm), 0.1);
        input.Release();

        SettleAndCheck(world, $"a drag on {tile} at {first}° swung to end at {end}°");
        Assert.Single(moves.Moved); // the swipe did move a line
    }

    private static Vector2 Corner(TestWorld world) => TileObject(world, "T11").GetComponent<Tile>()!.coordinates;

    [Theory]
    [InlineData("BoardTest")]
    [InlineData("Playground")]
    public void The_ring_button_pressed_twice_turns_the_ring_once(string scene)
    {
        using var world = Open(scene);
        var turned = 0;
        EventManager.TilesOuterRotatedEvent += () => turned++;
        world.UI.Click("RotateRingButton");
        world.RunFor(0.55); // the ring is lifted and turning
        world.UI.Click("RotateRingButton");

        SettleAndCheck(world, "two presses of the ring button");
        Assert.Equal(1, turned);
        Assert.Equal(new Vector2(1, 5), Corner(world));
        Assert.True(world.LoggedContaining("RotateTilesOuter while a flip or ring turn runs"));
    }

    [Fact]
    public void The_ring_pressed_while_a_row_slides_waits_for_the_row_and_then_turns()
    {
        using var world = Open("BoardTest");
        var turned = 0;
        EventManager.TilesOuterRotatedEvent += () => turned++;
        world.Input.Swipe(TileObject(world, "T11"), SwipeDirection.UpperRight);
        Assert.True(GameManager.tilesMoving);
        world.UI.Click("RotateRingButton");
        Assert.False(GameManager.instance!.cinematic); // not yet: the row still slides

        SettleAndCheck(world, "the ring pressed during a move");
        Assert.Equal(1, turned);
    }

    [Fact]
    public void The_solver_pressed_mid_move_records_and_restores_whole_cells()
    {
        using var world = Open("Playground");
        world.Input.Swipe(TileObject(world, "T31"), SwipeDirection.UpperLeft);
        Assert.True(GameManager.tilesMoving);
        world.UI.Click("SaveButton");
        world.Step(2);
        Assert.False(File.Exists(Path.Combine(world.DataDir, GodMode.FileName))); // it waits for the move
        SettleAndCheck(world, "Save pressed during a move");

        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataDir, GodMode.FileName))))
        {
            foreach (var p in doc.RootElement.GetProperty("solutions")[0].GetProperty("positions").EnumerateArray())
            {
                Assert.Equal(0f, p.GetProperty("y").GetSingle());
                Assert.Equal(0f, p.GetProperty("x").GetSingle() % 10f);
                Assert.Equal(0f, p.GetProperty("z").GetSingle() % 10f);
            }
        }

        world.Input.Swipe(TileObject(world, "T22"), SwipeDirection.UpperRight);
        Assert.True(GameManager.tilesMoving);
        world.UI.Click("SolveButton");
        SettleAndCheck(world, "Solve pressed during a move");
        Assert.Equal(new Vector2(3, 2), TileObject(world, "T31").GetComponent<Tile>()!.coordinates); // as recorded
    }

    [Fact]
    public void A_drag_on_a_level_whose_board_list_is_empty_shows_nothing_and_breaks_nothing()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(3, 3), Camera = true, Drag = true, ConfigureDrag = _ => { } });
        world.Boards().boards = Array.Empty<BoardManager.Board>();
        var drag = world.Get("InputManager").GetComponent<DragTiles>()!;
        var start = world.Input.ScreenPointOf(world.Get("Tiles01/T22"));
        drag.OnDrag(new DragGesture(start, start + new Vector2(10f, 6f), new Vector2(10f, 6f), GesturePhase.Began));
        drag.OnDrag(new DragGesture(start, start + new Vector2(160f, 100f), new Vector2(150f, 94f), GesturePhase.Changed));
        drag.OnDrag(new DragGesture(start, start + new Vector2(160f, 100f), Vector2.Zero, GesturePhase.Ended));

        Assert.False(drag.tileHit);
        Assert.Equal(0f, world.Get("Tiles01/T32").Transform.LocalPosition.Y);
        Assert.True(DragTiles.stopedDrag);
    }
}
