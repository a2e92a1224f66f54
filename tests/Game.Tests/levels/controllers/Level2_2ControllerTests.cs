using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.enemies.EnemyFixture;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The shipped "Level02_2": its tile enemy patrolling column 2, the fight with the hero, and the search's view of the creature.</summary>
public sealed class Level2_2ControllerTests
{
    /// <summary>The shipped scene with its walk-in over: the hero stands at "Waypoint1".</summary>
    internal static TestWorld Opened(string scene)
    {
        var world = TestWorld.FromContent(scene);
        world.RunFor(1);
        var hero = world.Get("Player").GetComponent<Player>()!;
        world.RunUntil(() => !hero.walking, 600, "the walk-in");
        world.RunFor(0.2);
        return world;
    }

    internal static Enemy Creature(TestWorld world, string name) => world.Get(name + "/Walker/Body").GetComponent<Enemy>()!;

    internal static (int x, int y) CellOf(Enemy enemy) => ((int)enemy.enemyCoordinates.X, (int)enemy.enemyCoordinates.Y);

    [Fact]
    public void The_creature_paces_column_2_a_tile_a_slide_turning_at_the_board_edge_and_holds_the_tile_it_stands_on()
    {
        using var world = Opened("Level02_2");
        var enemy = Creature(world, "Lemesh1");
        Assert.Equal((2, 2), CellOf(enemy));
        Assert.True(world.Boards().GetActiveTileWithCoordinates(new Vector2(2, 2), 0)!.GetComponent<Tile>()!.blocked);

        // Each slide is a row the creature is not in (the top row, or the bottom one while it stands
        // in the top): it walks 2 → 3, turns at the bottom edge, walks back 2 → 1 and turns again.
        var seen = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            var rec = new MoveRecorder();
            var topRowTile = world.Boards().GetActiveTileWithCoordinates(new Vector2(1, CellOf(enemy).y == 1 ? 3 : 1), 0)!;
            world.Swipe().OnSwipeSiri(topRowTile, (int)SwipeDirection.UpperRight);
            world.RunUntil(() => rec.Moved.Count == 1, 240, "slide " + (i + 1));
            world.RunFor(1.5);
            seen.Add(CellOf(enemy));
            var under = world.Boards().GetActiveTileWithCoordinates(new Vector2(CellOf(enemy).x, CellOf(enemy).y), 0)!.GetComponent<Tile>()!;
            Assert.True(under.blocked, $"after slide {i + 1} the tile under the creature is held");
        }
        Assert.Equal(new[] { (2, 3), (2, 2), (2, 1), (2, 2) }, seen);
        Assert.Equal(4, world.Posts("LemeshStep"));
        var root = world.Get("Lemesh1/Walker").Transform.Position;
        Assert.Equal(new Vector3(root.X, 0f, root.Z), world.Get("Lemesh1/Graphic").Transform.Position);
    }

    [Theory]
    [InlineData("Level02_2", 1)]
    [InlineData("Level02_3", 1)]
    [InlineData("Level02_4", 2)]
    public void The_search_steps_the_creatures_where_the_game_does_and_the_shipped_plan_swiped_for_real_joins_the_path(string scene, int creatures)
    {
        var solution = solutions.Replays.Load(scene);
        using var world = Opened(scene);
        var puzzle = new BoardPuzzle();
        Assert.Equal(creatures, puzzle.PatrolCount);
        var enemies = Enumerable.Range(1, creatures).Select(n => Creature(world, "Lemesh" + n)).ToArray();
        var goal = GoalCheck.For(solution.Goal);
        Assert.False(goal.Solved());

        var state = puzzle.Start;
        foreach (var text in solution.Moves.Select(m => m.ToString()))
        {
            Assert.True(puzzle.TryParse(text, out var move, out var error), error);
            state = puzzle.After(state, move);
            // A finger's stroke, not a call: the drag's preview sinks the line's leading tile first.
            int space = text.LastIndexOf(' ');
            var rec = new MoveRecorder();
            world.Input.Swipe(world.Tile(text[..space]), Enum.Parse<SwipeDirection>(text[(space + 1)..]));
            world.RunUntil(() => rec.Moved.Count == 1, 240, "the swipe " + text);
            world.RunFor(1);
            for (int e = 0; e < creatures; e++)
            {
                var (x, y, _) = puzzle.PatrolOf(state, e);
                Assert.True((x, y) == CellOf(enemies[e]), $"after {text}: the search puts creature {e + 1} on ({x}, {y}), the game on {CellOf(enemies[e])}");
            }
            for (int t = 0; t < puzzle.TileCount; t++)
                Assert.True(puzzle.CellOf(state, t) == CellOfTile(world, puzzle.TileName(t)),
                    $"after {text}: the search puts {puzzle.TileName(t)} on {puzzle.CellOf(state, t)}, the game on {CellOfTile(world, puzzle.TileName(t))}");
        }
        Assert.True(goal.Solved(), "the swiped board joins the path: " + string.Join(", ", solution.Moves));
        // The joining is felt once, the moment the last slide lands: the chord and the glow over the exit.
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.Equal(0, world.Posts("PuzzleRuined"));
        Assert.True(world.Get("Exit/LevelEnd/Solved").ActiveSelf, "the exit's glow is lit");
    }

    private static (int, int) CellOfTile(TestWorld world, string name)
    {
        var c = world.Tile(name).GetComponent<Tile>()!.coordinates;
        return ((int)c.X, (int)c.Y);
    }

    [Fact]
    public void The_hero_standing_beside_the_creature_fights_it_and_reaching_its_tile_takes_it_out_of_play_and_frees_the_tile()
    {
        using var world = Opened("Level02_2");
        var enemy = Creature(world, "Lemesh1");
        var hero = world.Get("Player").GetComponent<Player>()!;
        var agent = world.Get("Player").GetComponent<NavMeshAgent>()!;
        var tile = world.Boards().GetActiveTileWithCoordinates(new Vector2(2, 2), 0)!.GetComponent<Tile>()!;

        // (2, 1), north of the creature, lies in its probe towards y − 1.
        Assert.True(agent.Warp(new Vector3(0f, 0f, 10f)));
        world.RunFor(1);
        Assert.True(hero.lemeshFight);
        Assert.True(hero.bayham, "she channels the staff at it");
        Assert.True(world.Posts("StaffChannel") >= 1);
        Assert.True(world.Posts("PlayerFight") >= 1);
        Assert.True(enemy.down!.playerTest);
        Assert.True(world.Get("Lemesh1/Graphic").GetComponent<Animator>()!.GetBool("intimidate"), "it rears up at her");
        Assert.Equal(1, world.Posts("LemeshFightOpen"));

        // She reaches its body: it leaves play, and its tile may slide again.
        Assert.True(agent.Warp(new Vector3(0f, 0f, 0f)));
        world.RunFor(0.5);
        Assert.True(enemy.IsOutOfPlay);
        Assert.Equal(Enemy.OutOfPlay, world.Get("Lemesh1/Walker").Transform.Position);
        Assert.False(tile.blocked, "the tile it stood on is free");
        Assert.False(hero.bayham, "the fight ends with the probe gone");
        Assert.Equal(1, world.Posts("StaffChannel", AudioAction.Stop));
    }

    [Theory]
    [InlineData("Level02_2")]
    [InlineData("Level02_3")]
    public void A_tap_on_the_hovering_creature_walks_her_to_it_and_near_it_she_stops_startled_while_it_circles_on_alert(string scene)
    {
        using var world = Opened(scene);
        var hero = world.Get("Player").GetComponent<Player>()!;
        var dino = world.Get("Player").Transform.Find("Dino")!.GameObject.GetComponent<Animator>()!;
        var flying = world.Get("LemeshFlying");
        if (scene != "Level02_2")
        {
            // It hovers by the hollow: she is brought to the exit's path first.
            Assert.True(world.Get("Player").GetComponent<NavMeshAgent>()!.Warp(new Vector3(-15f, 0f, -22f)));
            world.RunFor(0.5);
        }

        world.Input.Tap(world.Input.ScreenPointOf(flying));
        world.RunUntil(() => world.Posts("LemeshOpen") == 1, 600, "her walk to the hovering creature");
        world.RunFor(1); // its startle opens into the circling alert
        Assert.False(hero.walking, "she stops where it startles her");
        Assert.True(dino.GetBool("bool_loopAlert"));
        Assert.True(flying.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("alert"));
    }
}
