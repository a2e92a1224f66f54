using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.input;

/// <summary>Swipes and drags read against the board as the opening level's shipped camera draws it.</summary>
public sealed class BoardScreenAxesTests : SaveTestBase
{
    private static TestWorld Opening()
    {
        // A shipped level on the level camera, once her walk-in has handed the board to the player.
        var world = TestWorld.FromContent("Level02_1");
        world.RunUntil(() => GameManager.CinematicRunning, 60 * 5, "the walk-in to start");
        world.RunUntil(() => !GameManager.CinematicRunning && !GameManager.tilesMoving
            && world.Get("Player").GetComponent<Player>() is { walking: false }, 60 * 20, "the walk-in to end");
        return world;
    }

    private static Vector2 Along(float degrees, float pixels)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r)) * pixels;
    }

    [Fact]
    public void The_shipped_camera_draws_the_rows_and_columns_about_thirty_degrees_off_the_horizontal()
    {
        using var world = Opening();
        Assert.True(BoardScreenAxes.Project(Camera.Main, world.Tile("Tiles01/T22").Transform.Position, out var right, out var up));
        Assert.Equal(30f, SwipeSectors.AngleOf(right), 0);
        Assert.Equal(150f, SwipeSectors.AngleOf(up), 0);
    }

    // Angles of the finger's travel (counter-clockwise from the screen's right) → the move code it makes
    // (1 row to higher x, 2 row to lower x, 3 column to higher y, 4 column to lower y). 20°, 10°, 200°
    // and 340° lie along the lines as drawn but outside the old fixed sectors, and moved nothing.
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(10f, 1)]
    [InlineData(45f, 1)]
    [InlineData(200f, 2)]
    [InlineData(235f, 2)]
    [InlineData(140f, 3)]
    [InlineData(165f, 3)]
    [InlineData(340f, 4)]
    [InlineData(315f, 4)]
    public void A_drag_along_a_line_as_drawn_previews_and_then_moves_that_line(float degrees, int code)
    {
        using var world = Opening();
        var drag = world.Get("InputManager").GetComponent<DragTiles>()!;
        var rec = new MoveRecorder();
        var start = world.Input.ScreenPointOf(world.Tile("Tiles01/T22"));
        var held = world.TileAt("T22").coordinates;
        var travel = Along(degrees, 2f * world.Input.State.PixelsPerCentimetre);

        world.Input.Press(start);
        world.Input.MoveTo(start + travel * 0.5f, 0.05);
        world.Input.MoveTo(start + travel, 0.05);
        var expected = (DragDirection)code;
        Assert.Equal(expected, drag.direction);
        Assert.Contains(drag.tempTiles, t => t.Name == "T22");
        world.Input.Release();

        world.RunUntil(() => rec.Moved.Count == 1, 180, $"the move of a swipe at {degrees}°");
        var move = Assert.Single(rec.Starts);
        Assert.Equal(code, move.direction);
        // The tiles that moved are the held tile's row (for 1 and 2) or column (for 3 and 4).
        bool row = code <= 2;
        Assert.Contains("T22", move.tiles);
        foreach (var (x, y) in move.oldCoords) Assert.Equal(row ? held.Y : held.X, row ? y : x);
    }
}
