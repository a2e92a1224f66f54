/*
 * Compares the state dump with a small board whose contents are known, during and after a swipe,
 * and with a world that has no board at all.
 */
using System.Text.Json;
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.core;

public sealed class GameStateDumpTests
{
    [Fact]
    public void The_dump_shows_the_flags_and_every_tile_with_its_coordinates_after_a_move()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (2, 1) } });
        var rec = new MoveRecorder();
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.UpperRight);
        // Read before any step, so the flag has to be set by the swipe itself; it must be clear
        // again once the move is recorded.
        Assert.True(GameStateDump.Flags().TilesMoving);
        world.RunUntil(() => rec.Moved.Count == 1, 120);
        world.TileAt("T11").blocked = true;

        var flags = GameStateDump.Flags();
        Assert.True(flags.GameManager);
        Assert.False(flags.TilesMoving);
        var board = Assert.Single(GameStateDump.Boards());
        Assert.Equal("Tiles01", board.Name);
        // The swipe made the two tiles trade places: T11 went from (1, 1) to (2, 1) and T21 the
        // other way, with only T11 blocked by hand.
        Assert.Equal(new[] { ("Tiles01/T11", 2f, 1f, true), ("Tiles01/T21", 1f, 1f, false) },
            board.Tiles.Select(t => (t.Path, t.X, t.Y, t.Blocked)));
        var json = JsonSerializer.Serialize(new { flags, boards = GameStateDump.Boards() });
        Assert.Contains("\"Path\":\"Tiles01/T11\"", json);
    }

    [Fact]
    public void A_scene_without_a_board_dumps_no_boards()
    {
        using var world = new TestWorld();
        Assert.Empty(GameStateDump.Boards());
        Assert.False(GameStateDump.Flags().GameManager);
    }
}
