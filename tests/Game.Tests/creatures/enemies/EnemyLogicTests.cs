/*
 * Checks how EnemyLogic, which walks along the y lane, picks its heading and step from two probe
 * reports, and when its graphic catches up with its root. AddLogic builds a walker whose probes
 * carry no colliders, so the tests write inTester themselves. MoveElsewhere then announces a tile
 * move, which sets off one step: the root goes ten units on while the graphic stays behind until
 * the walk is over or the next move begins.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.enemies.EnemyFixture;

namespace Shiftwood.Game.Tests.creatures.enemies;

public sealed class EnemyLogicTests
{
    /// <summary>The y-lane walker at the origin, its probes told by hand what they see (they carry no triggers).</summary>
    internal static (EnemyLogic logic, GameObject graphic, Animator anim) AddLogic(TestWorld world)
    {
        // The graphic is created on its own and not as a child of the root, so it can stay on the
        // old cell while the root already stands on the new one.
        var root = world.Create("Walker", Vector3.Zero);
        var body = Child(world, root, "Body", Vector3.Zero);
        var graphic = world.Create("WalkerGraphic", Vector3.Zero);
        var anim = graphic.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("TileEnemy", Controller);
        var logic = body.AddComponent<EnemyLogic>();
        logic.up = Child(world, root, "Up", new Vector3(0, 0, -10)).AddComponent<EnemyTester>();
        logic.down = Child(world, root, "Down", new Vector3(0, 0, 10)).AddComponent<EnemyTester>();
        logic.enemyGraphic = graphic;
        logic.enemyAnimator = anim;
        return (logic, graphic, anim);
    }

    [Theory]
    // heading, what the up and the down probe report, the new heading, the step in world z, the clip
    [InlineData(Direction.Up, Tester.Tile, Tester.None, Direction.Up, -10, "walk")]
    [InlineData(Direction.Up, Tester.Web, Tester.Tile, Direction.Up, -10, "sliceWeb")]
    [InlineData(Direction.Up, Tester.None, Tester.Tile, Direction.Down, 10, "walk")]
    [InlineData(Direction.Up, Tester.None, Tester.Web, Direction.Down, 0, "idle")]
    [InlineData(Direction.Up, Tester.None, Tester.None, Direction.Down, 0, "idle")]
    [InlineData(Direction.Down, Tester.Tile, Tester.Tile, Direction.Down, 10, "walk")]
    [InlineData(Direction.Down, Tester.Tile, Tester.None, Direction.Up, -10, "walk")]
    [InlineData(Direction.Down, Tester.Tile, Tester.Enemy, Direction.Down, 0, "idle")]
    [InlineData(Direction.Right, Tester.Tile, Tester.Tile, Direction.Right, 0, "idle")]
    [InlineData(Direction.Left, Tester.Tile, Tester.Tile, Direction.Left, 0, "idle")]
    // Heading up, anything the probe reports is stepped onto; only a tile or a web plays a clip.
    [InlineData(Direction.Up, Tester.Player, Tester.Tile, Direction.Up, -10, "idle")]
    [InlineData(Direction.Up, Tester.Enemy, Tester.None, Direction.Up, -10, "idle")]
    [InlineData(Direction.Down, Tester.Web, Tester.None, Direction.Up, -10, "sliceWeb")]
    [InlineData(Direction.Down, Tester.Player, Tester.None, Direction.Up, -10, "idle")]
    // Turned up at the lower end with no tile above either: it does not walk off the board.
    [InlineData(Direction.Down, Tester.None, Tester.None, Direction.Up, 0, "idle")]
    public void It_walks_its_y_lane_by_what_the_probes_report(Direction heading, Tester above, Tester below, Direction next, int dz, string clip)
    {
        using var world = new TestWorld();
        var (logic, graphic, anim) = AddLogic(world);
        world.Step();
        // Heading and reports are set after the first step and right before the move, so the
        // decision is made on exactly the values of the row.
        logic.direction = heading;
        logic.up!.inTester = above;
        logic.down!.inTester = below;

        MoveElsewhere();
        world.Step();

        Assert.Equal(next, logic.direction);
        Assert.Equal(new Vector3(0, 0, dz), logic.Root.Position);
        Assert.Equal(clip, anim.CurrentStateName);
        // The flag follows the step and not the clip: heading up with Tester.Player above gives a
        // step of -10 and moving is true, although the animator stays in idle.
        Assert.Equal(dz != 0, logic.moving);
        if (dz != 0) Assert.Equal(MathF.Sign(dz), MathF.Round(graphic.Transform.Forward.Z));
    }

    [Fact]
    public void Its_graphic_joins_the_root_when_the_step_is_over_or_when_the_next_step_begins()
    {
        using var world = new TestWorld();
        var (logic, graphic, _) = AddLogic(world);
        world.Step();
        logic.up!.inTester = Tester.Tile;

        MoveElsewhere();
        // 1.2 s is short of the 1.332 s walk clip and 1.4 s is past it, so the two checks bracket
        // the moment when the graphic joins the root.
        world.RunFor(1.2);
        Assert.Equal(Vector3.Zero, graphic.Transform.Position);
        world.RunFor(0.2);
        Assert.Equal(new Vector3(0, 0, -10), graphic.Transform.Position);
        Assert.False(logic.moving);

        MoveElsewhere();
        world.RunFor(0.5);
        // This move comes 0.5 s into the second step. The graphic is at -20 as soon as the call
        // returns, with no frame in between, so it catches up inside the event call itself.
        MoveElsewhere();
        Assert.Equal(new Vector3(0, 0, -20), graphic.Transform.Position);
        // Now 1.7 s have passed since the second step began but only 1.2 s since the third, so a
        // clock left over from the second would already have cleared moving.
        world.RunFor(1.2);
        Assert.True(logic.moving, "the second step's clock started afresh");
        world.RunFor(0.2);
        Assert.Equal(new Vector3(0, 0, -30), graphic.Transform.Position);
    }
}
