using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.enemies.EnemyFixture;

namespace Shiftwood.Game.Tests.levels.solver;

/// <summary>The search's tile enemies against the game's: where two creatures' probes meet, and along a run of slides.</summary>
public sealed class PatrolSearchTests
{
    [Fact]
    public void Two_creatures_whose_probes_meet_step_in_the_search_exactly_as_in_the_game()
    {
        // Both walk row 1 of a 4 × 3 board; their probes meet on (2, 1), so neither may step there at
        // first: the left one is boxed in, the right one heads off to (4, 1). The player slides row 3.
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(4, 3) });
        var a = AddEnemy(world, 1, 1, vertical: false, number: 1, name: "EnemyA");
        var b = AddEnemy(world, 3, 1, vertical: false, number: 2, name: "EnemyB");
        world.Step(2);
        var puzzle = new BoardPuzzle();
        Assert.Equal(2, puzzle.PatrolCount);
        var state = puzzle.Start;

        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var tile = world.Boards().GetActiveTileWithCoordinates(new Vector2(1, 3), 0)!;
            Assert.True(puzzle.TryParse($"Tiles01/{tile.Name} UpperRight", out var move, out var error), error);
            state = puzzle.After(state, move);
            world.Slide(tile.Name, SwipeDirection.UpperRight);
            world.RunFor(1.4);
            var (ax, ay, _) = puzzle.PatrolOf(state, 0);
            var (bx, by, _) = puzzle.PatrolOf(state, 1);
            Assert.True((ax, ay) == a.Cell && (bx, by) == b.Cell,
                $"slide {i + 1}: the search has ({ax}, {ay}) and ({bx}, {by}), the game {a.Cell} and {b.Cell}");
            seen.Add($"{a.Cell.x}{b.Cell.x}");
        }
        // A is held until B has walked off; then both walk on and pass each other, since a probe
        // meets the other creature's probes, not its body, and they turn at the row's ends.
        Assert.Equal("14 23 32 41 32", string.Join(" ", seen));
    }
}
