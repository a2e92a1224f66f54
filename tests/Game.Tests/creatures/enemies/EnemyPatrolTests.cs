/*
 * Runs the complete enemy rig on a real board and checks where it goes when tiles move. Each test
 * builds a board, adds the enemy and steps the world so that its triggers meet the tiles, then
 * either slides a line with a swipe or announces a move with MoveElsewhere. The root changes cell
 * when the move starts, and the graphic follows when the clip ends or the next move begins. The
 * tests also follow the tile under the creature, which is blocked while occupied, sinks after a
 * delay and rises again once left.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.enemies.EnemyFixture;

namespace Shiftwood.Game.Tests.creatures.enemies;

public sealed class EnemyPatrolTests
{
    private static (int, int)[] Cells(params (int, int)[] cells) => cells;

    [Theory]
    // lane, the far line that the player slides, and the cells along the lane after each slide
    [InlineData(true, "T31", SwipeDirection.UpperLeft, "2 3 2 1 2")]
    [InlineData(false, "T13", SwipeDirection.UpperRight, "2 3 2 1 2")]
    public void It_steps_one_tile_per_slide_and_turns_back_in_the_same_move_at_the_lane_end(bool vertical, string far, SwipeDirection flag, string expected)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(3, 3) });
        var rig = AddEnemy(world, 1, 1, vertical);
        world.Step(2);
        Assert.Equal((1, 1), rig.Cell);

        var seen = new List<int>();
        var previous = rig.Cell;
        // The expected string also sets the number of slides: "2 3 2 1 2" has five entries, hence
        // five slides and the five step sounds counted at the end.
        foreach (var _ in expected.Split(' '))
        {
            world.Slide(far, flag);
            var cell = rig.Cell;
            int along = vertical ? cell.y : cell.x;
            int before = vertical ? previous.y : previous.x;
            seen.Add(along);
            Assert.Equal(Cell(cell.x, cell.y), rig.Root.Transform.Position);
            // Tile x+1 and y+1 lie towards world −X and −Z; the creature faces the way it went.
            var way = (along - before) * -1f;
            // For a vertical enemy going from y 1 to y 2, way is -1 and the graphic must face (0,
            // 0, -1); on the way back from 3 to 2 it is +1.
            Assert.Equal(vertical ? new Vector3(0, 0, way) : new Vector3(way, 0, 0), rig.Facing());
            // Building the tile name from the cell works because the slid line is never the
            // enemy's lane: the lane is column 1 or row 1 and the slides move column 3 or row 3,
            // so the lane's tiles keep their cells.
            Assert.True(world.TileAt($"T{cell.x}{cell.y}").blocked, "its own tile is held");
            Assert.False(world.TileAt($"T{previous.x}{previous.y}").blocked, "the tile it left is free again");

            world.RunFor(1.4); // the walk clip ends and the graphic joins the root on the floor
            var root = rig.Root.Transform.Position;
            Assert.Equal(new Vector3(root.X, 0f, root.Z), rig.Graphic.Transform.Position);
            previous = cell;
        }
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Equal(5, world.Posts("LemeshStep"));
        Assert.True(rig.Shadow.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boxed_in_on_both_sides_it_neither_steps_nor_animates_and_ends_heading_up_or_right(bool vertical)
    {
        // A lone lane tile; the player slides column 4, away from it.
        using var world = BoardFixture.Build(new BoardLayout { Cells = Cells((2, 2), (4, 1), (4, 2), (4, 3)) });
        var rig = AddEnemy(world, 2, 2, vertical);
        // Both heading flags start out false, so the final check can only pass if the move itself
        // turned the creature to up or right, even though it found no tile to step onto.
        rig.Enemy.upDir = false;
        rig.Enemy.rightDir = false;
        world.Step(2);

        world.Slide("T41", SwipeDirection.UpperLeft);
        world.Step(2);

        Assert.Equal(Cell(2, 2), rig.Root.Transform.Position);
        Assert.Equal((2, 2), rig.Cell);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.Equal(0, world.Posts("LemeshStep"));
        Assert.True(vertical ? rig.Enemy.upDir : rig.Enemy.rightDir);
    }

    [Fact]
    public void The_hero_on_the_tile_ahead_turns_it_around_and_it_steps_the_other_way()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(3, 3) });
        var rig = AddEnemy(world, 1, 2, vertical: true);
        AddHero(world, Cell(1, 3));
        world.Step(2);
        Assert.True(rig.Enemy.upDir);

        // Column 3 slides while creature and hero are in column 1, so the hero's presence on (1,
        // 3) is what makes the creature turn, not a moving tile.
        world.Slide("T31", SwipeDirection.UpperLeft);

        Assert.Equal((1, 1), rig.Cell);
        Assert.False(rig.Enemy.upDir);
        Assert.Equal(new Vector3(0, 0, 1), rig.Facing());
    }

    [Theory]
    // which row slides (2 runs through the cell ahead, 3 is far away), the tile carrying the web, cut expected
    [InlineData("T13", "T22", true)]    // nothing slides ahead: the web lying there is cut
    [InlineData("T13", "", false)]
    [InlineData("T12", "T22", false)]   // the web slides away; the tile that arrives is bare
    [InlineData("T12", "T12", true)]    // a web slides in: the creature cuts it, although the probe saw bare ground
    public void A_web_ahead_is_cut_and_a_sliding_cell_ahead_is_judged_by_the_tile_that_arrives(string slides, string web, bool cut)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(4, 3) });
        if (web.Length > 0) world.TileAt(web).mreza = true;
        var rig = AddEnemy(world, 2, 1, vertical: true);
        world.Step(2);

        // UpperRight shifts a row towards x+1. With row 2 sliding, T12 goes from (1, 2) to (2, 2),
        // the cell ahead, and T22 leaves it for (3, 2). A web on T22 is therefore gone when the
        // creature arrives, and one on T12 is there.
        world.Slide(slides, SwipeDirection.UpperRight);

        Assert.Equal((2, 2), rig.Cell);
        Assert.Equal(cut ? "sliceWeb" : "walk", rig.Animator.CurrentStateName);
        // A cut hides the shadow and posts no step sound; a plain walk keeps the shadow and posts
        // one.
        Assert.Equal(!cut, rig.Shadow.ActiveSelf);
        Assert.Equal(cut ? 0 : 1, world.Posts("LemeshStep"));
        // The tile is looked up by its coordinates because, after row 2 has slid, the one on (2,
        // 2) is T12 and no longer T22.
        Assert.True(world.Boards().GetActiveTileWithCoordinates(new Vector2(2, 2), 0)!.GetComponent<Tile>()!.blocked);
    }

    [Fact]
    public void Its_tile_stays_put_while_the_row_slides_and_sinks_half_a_second_after_the_creature_arrived()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Cells((1, 1), (2, 1), (3, 1), (4, 1)) });
        var rig = AddEnemy(world, 1, 1, vertical: true); // no tile above or below: it stays
        var sinking = world.Get("Tiles01/T11/Graphic").Transform;
        world.Step(2);
        Assert.True(world.TileAt("T11").blocked);
        // The blocked flag is set at once but the graphic sinks later: the checks at 0.35 s and
        // 0.75 s lie on either side of the half second, with the tile still level at the first and
        // 0.5 down at the second.
        world.RunFor(0.35);
        Assert.Equal(0f, sinking.LocalPosition.Y);
        world.RunFor(0.4);
        Assert.Equal(-0.5f, sinking.LocalPosition.Y, 3);

        world.Slide("T31", SwipeDirection.UpperRight);

        Assert.Equal((1, 1), world.Coords("T11")[0]);
        Assert.Equal(Cell(1, 1), world.Get("Tiles01/T11").Transform.Position);
        // The row wraps around the held tile: T21 and T31 each move one cell on, and T41 skips (1,
        // 1) and lands on (2, 1).
        Assert.Equal(new[] { (3, 1), (4, 1), (2, 1) }, world.Coords("T21", "T31", "T41"));
        Assert.Equal(Cell(1, 1), rig.Root.Transform.Position);
    }

    [Fact]
    public void The_tile_it_leaves_is_freed_at_once_and_rises_three_tenths_of_a_second_later()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Cells((1, 1), (1, 2)) });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        var left = world.Get("Tiles01/T11/Graphic").Transform;
        world.Step(2);
        // One second covers the delay and the sinking, so the tile is down before the creature
        // leaves it.
        world.RunFor(1.0);
        Assert.True(left.LocalPosition.Y < -0.4f);

        MoveElsewhere();
        world.Step(2);
        Assert.Equal((1, 2), rig.Cell);
        Assert.False(world.TileAt("T11").blocked);
        Assert.True(world.TileAt("T12").blocked);
        // 0.2 s is still within the 0.3 s delay, while the further 0.4 s is enough for the delay
        // and the rise together.
        world.RunFor(0.2);
        Assert.True(left.LocalPosition.Y < -0.4f, "not risen yet");
        world.RunFor(0.4);
        Assert.Equal(0f, left.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_move_that_starts_before_the_walk_clip_ended_brings_the_graphic_to_the_root_first()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Cells((1, 1), (1, 2), (1, 3)) });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        world.Step(2);

        MoveElsewhere();
        // Half a second leaves the walk clip unfinished, but gives the probes time to meet the
        // tile on (1, 3), which the next move needs in order to step there.
        world.RunFor(0.5);
        Assert.Equal(Cell(1, 1), rig.Graphic.Transform.Position); // the clip still walks it

        // Both positions are checked without a frame in between: the graphic goes to (1, 2), the
        // cell the root is just leaving, and not straight to (1, 3).
        MoveElsewhere();
        Assert.Equal(Cell(1, 2), rig.Graphic.Transform.Position);
        Assert.Equal(Cell(1, 3), rig.Root.Transform.Position);
        world.RunFor(1.5);
        Assert.Equal(Cell(1, 3), rig.Graphic.Transform.Position);
    }

    [Fact]
    public void The_hero_reaching_its_body_parks_it_out_of_play_for_good()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = Cells((1, 1), (1, 2), (1, 3)) });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        var hero = AddHero(world, Cell(1, 2));
        world.Step(2);
        Assert.True(rig.Up.playerTest);
        // Counted before the creature is parked and compared at the end: parking leaves the
        // handlers subscribed, so the later moves still reach it and must have no effect.
        int subscribed = EventManager.HandlerCount("TilesMoveStartEvent");

        // Moving the hero from the probe's cell onto the creature's own cell brings her trigger
        // into contact with its body.
        hero.Transform.Position = Cell(1, 1);
        world.Step(3);
        Assert.Equal(Enemy.OutOfPlay, rig.Root.Transform.Position);
        Assert.True(rig.Enemy.IsOutOfPlay);
        Assert.False(world.TileAt("T11").blocked);
        Assert.False(rig.Up.test, "the hero left the probe, but no tile lies under it down there");

        // Each wait is longer than the 1.332 s walk clip, so a step or a late joining of the
        // graphic would show up in the positions below.
        for (int i = 0; i < 3; i++) { MoveElsewhere(); world.RunFor(1.5); }
        Assert.Equal(Enemy.OutOfPlay, rig.Root.Transform.Position);
        // The graphic stays parked with it, not at the floor of the origin (tile (1, 1) here).
        Assert.Equal(Enemy.OutOfPlay, rig.Graphic.Transform.Position);
        Assert.Equal(subscribed, EventManager.HandlerCount("TilesMoveStartEvent"));
    }
}
