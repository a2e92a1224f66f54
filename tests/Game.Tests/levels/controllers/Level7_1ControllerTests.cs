/*
 * Checks the frog's meal and the staggered rise of the lily pads on a pond built in code. One test
 * fires the waypoint event and follows the whole sequence in small time steps; the other starts
 * the RaiseTiles coroutine directly to pin its waits. Both first let the opening run until the
 * pads' graphics have sunk, because a rise can be seen only from SunkHeight.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The frog chapter's first stage: the frog swallows the hero and the lily pads rise one after another.</summary>
public sealed class Level7_1ControllerTests : LevelStageTestBase
{
    private static void Pond(Scene s, int tiles)
    {
        // The tiles hang under the object named for board 0, where GraphicY later looks them up as
        // Tiles01/T0 and so on. Each tile stays at height 0 and its Graphic child starts at the
        // tile's own position, so the graphic's world height is its sink offset.
        var board = Prop(s, BoardManager.BoardObjectName(0));
        for (int i = 0; i < tiles; i++)
        {
            var tile = Prop(s, "T" + i);
            tile.Transform.SetParent(board.Transform);
            tile.Transform.Position = new Vector3(i * 10, 0, 0);
            var graphic = Prop(s, "Graphic");
            graphic.Transform.SetParent(tile.Transform, false);
            tile.AddComponent<Tile>();
        }
    }

    private static float GraphicY(TestWorld world, int tile) => world.Get($"Tiles01/T{tile}/Graphic").Transform.Position.Y;

    [Fact]
    public void The_frog_swallows_the_hero_at_waypoint_3_once_and_the_pads_rise_one_after_another_quicker_and_quicker()
    {
        using var world = Level(typeof(Level7_1Controller), (s, c) =>
        {
            var l = (Level7_1Controller)c;
            Pond(s, 4);
            l.fakeFrog = Prop(s, "FakeFrog");
            Anim(l.fakeFrog, "trigger_eat");
            l.propperFrog = Prop(s, "PropperFrog");
            l.lookTarget = LevelFixture.Marker(s, "LookTarget", new Vector3(-10, 0, 0)).Transform;
            var hero = Hero(s);
            hero.Tag = "Player";
            hero.AddComponent<NavMeshAgent>();
            CameraWith(s, "bool_save", "triggerCam");
        });
        var l = world.Controller<Level7_1Controller>();
        var cam = world.Get("Main Camera").GetComponent<Animator>()!;
        Assert.Equal(4, l.tiles.Count);

        // The real frog must vanish between 0.9 and 1.05 s, and the graphics must drop between 1.9
        // and 2.05 s.
        world.RunFor(0.9);
        Assert.True(l.propperFrog!.ActiveSelf);
        world.RunFor(0.15);
        Assert.False(l.propperFrog.ActiveSelf);
        world.RunFor(0.85);
        Assert.Equal(0f, GraphicY(world, 0));
        world.RunFor(0.15);
        for (int i = 0; i < 4; i++) Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, i));

        EventManager.FireEnteredWaypointEvent(Level7_1Controller.MealWaypoint, Body(world));
        world.RunFor(0.05);
        Assert.False(LevelFixture.Locked);
        // Fired again before the first event has locked input, so a lock alone cannot be what
        // stops a second meal. The single FrogEatPlayer post, checked here and again at the end,
        // shows that the repeat was ignored.
        EventManager.FireEnteredWaypointEvent(Level7_1Controller.MealWaypoint, Body(world));
        world.RunFor(0.1);
        Assert.True(LevelFixture.Locked);
        Assert.True(l.fakeFrog!.GetComponent<Animator>()!.IsTriggerSet("trigger_eat"));
        Assert.Equal(1, Posted(world, "FrogEatPlayer"));
        world.RunFor(1.05); // 1.2 s into the meal
        Assert.NotNull(world.Find("Player"));
        world.RunFor(0.1);
        Assert.Null(world.Find("Player"));
        // The camera trigger is due between 1.7 and 1.8 s into the meal, and the two frogs have
        // swapped by 2.1 s.
        world.RunFor(0.4);
        Assert.False(cam.IsTriggerSet("triggerCam"));
        world.RunFor(0.1);
        Assert.True(cam.IsTriggerSet("triggerCam"));
        world.RunFor(0.3);
        Assert.False(l.fakeFrog.ActiveSelf);
        Assert.True(l.propperFrog.ActiveSelf);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 0));
        Assert.True(LevelFixture.Locked);

        // 2.1 s in; the tiles rise from 2.4 s: the first at once, then after 0.2, 0.18 and 0.16 s.
        world.RunFor(0.35);
        Assert.False(LevelFixture.Locked);
        Assert.True(GraphicY(world, 0) > Level7_1Controller.SunkHeight);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 1));
        // Each run ends about 0.05 s after one pad's start and before the next: at 2.65 s pad 1
        // (due 2.6) is up and pad 2 (due 2.78) is not.
        world.RunFor(0.2);
        Assert.True(GraphicY(world, 1) > Level7_1Controller.SunkHeight);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 2));
        world.RunFor(0.18);
        Assert.True(GraphicY(world, 2) > Level7_1Controller.SunkHeight);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 3));
        world.RunFor(0.16);
        Assert.True(GraphicY(world, 3) > Level7_1Controller.SunkHeight);
        world.RunFor(1.5);
        for (int i = 0; i < 4; i++) Assert.Equal(0f, GraphicY(world, i), 2);
        Assert.Equal(1, Posted(world, "FrogEatPlayer"));
        // The target lies at x = -10 and the frog at the origin, so a frog that had not turned
        // would have a forward X of 0.
        Assert.True(l.propperFrog.Transform.Forward.X < -0.5f, "the frog turns to its target");
    }

    [Fact]
    public void The_raise_waits_shrink_by_a_fiftieth_of_a_second_down_to_none()
    {
        // The frogs and the hero's setup are left out, since the coroutine needs no more than the
        // tiles.
        using var world = Level(typeof(Level7_1Controller), (s, _) => Pond(s, 14));
        var l = world.Controller<Level7_1Controller>();
        world.RunFor(2.1);
        l.StartCoroutine(Level7_1Controller.RaiseTiles(l.tiles));
        // Waits 0.2, 0.18, ..., 0.02 (1.1 s in all), then none: tiles 11 to 13 start on tile 10's frame.
        world.RunFor(1.05);
        Assert.Equal(Level7_1Controller.SunkHeight, GraphicY(world, 10));
        // Stops on the frame where tile 10 first moves, so a delay of even one frame before tiles
        // 11 to 13 would fail the loop below.
        world.RunUntil(() => GraphicY(world, 10) > Level7_1Controller.SunkHeight, 60, "tile 10 rising");
        for (int i = 11; i < 14; i++) Assert.True(GraphicY(world, i) > Level7_1Controller.SunkHeight, $"tile {i} rises with tile 10");
    }
}
