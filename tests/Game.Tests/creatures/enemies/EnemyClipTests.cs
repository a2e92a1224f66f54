/*
 * Checks the enemy's reactions to its animation clips by calling the clip callbacks directly
 * instead of waiting for playback. A typical test builds a small board, adds an enemy, starts a
 * move with MoveElsewhere, then calls SliceTest and SliceEnd in that order. Others cover the idle
 * fidget timer, the scripted walk and the handlers left on the static event bus.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.enemies.EnemyFixture;

namespace Shiftwood.Game.Tests.creatures.enemies;

public sealed class EnemyClipTests
{
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    public void Only_enemy_number_one_is_the_clock_and_only_number_two_sends_the_second_end(int number, bool clock, bool second)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (1, 2), (3, 1) } });
        var rig = AddEnemy(world, 1, 1, vertical: true, number: number);
        // A bystander numbered 0, whose own clip callbacks are not called here, so its flag shows
        // whether the first enemy's end reached others.
        var other = AddEnemy(world, 3, 1, vertical: true, number: 0, name: "Other");
        int ends2 = 0;
        EventManager.EnemySliceEndEvent2 += () => ends2++;
        world.Step(2);
        MoveElsewhere();
        // Confirms the flag is down after the move starts, so a true value later must come from
        // SliceEnd.
        Assert.False(other.Enemy.sliceEnded);

        rig.Move.SliceTest();
        rig.Move.SliceEnd();
        rig.Move.SliceEnd2();

        Assert.Equal(Cell(1, 2), rig.Graphic.Transform.Position); // every enemy snaps its own graphic
        Assert.Equal(clock, other.Enemy.sliceEnded);
        Assert.Equal(clock, rig.Enemy.sliceEnded);
        Assert.Equal(second ? 1 : 0, ends2);
    }

    [Fact]
    public void A_clip_end_left_over_from_before_the_latest_move_does_nothing()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (1, 2), (1, 3) } });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        world.Step(2);
        MoveElsewhere();
        rig.Move.SliceTest();
        world.Step(2);
        MoveElsewhere(); // the new move starts before the old clip's end arrived

        // SliceTest ran only for the first move, so this end belongs to that one and must not
        // complete the second.
        rig.Move.SliceEnd();

        Assert.False(rig.Enemy.sliceEnded);
        Assert.Equal(Cell(1, 2), rig.Graphic.Transform.Position); // caught up at the move start, not snapped on to (1, 3)
    }

    [Fact]
    public void The_scripted_walk_forward_gives_input_back()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1) } });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        world.Step();
        EventManager.FireCinematicStartEvent(false);
        Assert.True(GameManager.instance!.cinematic);

        rig.Move.MovedForward();

        Assert.False(GameManager.instance.cinematic);
    }

    [Fact]
    public void Standing_idle_it_fidgets_every_eleven_to_seventeen_seconds_but_not_in_the_middle_of_a_step()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1) } });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        world.RunFor(10.9);
        Assert.Equal(0, world.Posts("LemeshIdle"));
        // The total is now 17.2 seconds: past the longest wait of 17, yet short of 22, the
        // earliest a second fidget could come.
        world.RunFor(6.3);
        Assert.Equal(1, world.Posts("LemeshIdle"));

        world.RunFor(60);
        int fidgets = world.Posts("LemeshIdle");
        // Integer division gives 4 to 7: one earlier fidget plus at least 60 / 17 = 3 and at most
        // 60 / 11 = 5, with one more for time already run on the current wait.
        Assert.InRange(fidgets, 1 + 60 / 17, 1 + 60 / 11 + 1);

        // Held in a long cut for a whole interval, it does not fidget.
        int before = world.Posts("LemeshIdle");
        // Replaying the clip each second for 20 seconds outlasts the longest wait of 17, so a
        // fidget would have fallen due in that time.
        for (int i = 0; i < 20; i++)
        {
            rig.Animator.Play("slice");
            world.RunFor(1.0);
        }
        Assert.Equal(before, world.Posts("LemeshIdle"));
    }

    [Fact]
    public void Both_patrols_leave_the_bus_when_destroyed()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1) } });
        // Counts are taken after the board is built, so its own handlers are in the baseline and
        // the two patrols account for the difference of 2.
        int moves = EventManager.HandlerCount("TilesMoveStartEvent");
        int ends = EventManager.HandlerCount("EnemySliceEndEvent");
        var rig = AddEnemy(world, 1, 1, vertical: true);
        var logic = EnemyLogicTests.AddLogic(world).logic;
        world.Step();
        Assert.Equal(moves + 2, EventManager.HandlerCount("TilesMoveStartEvent"));
        Assert.Equal(ends + 2, EventManager.HandlerCount("EnemySliceEndEvent"));

        GameObject.Destroy(rig.Root);
        GameObject.Destroy(logic.Transform.Parent!.GameObject);
        world.Step();

        Assert.Equal(moves, EventManager.HandlerCount("TilesMoveStartEvent"));
        Assert.Equal(ends, EventManager.HandlerCount("EnemySliceEndEvent"));
    }
}
