using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.player;

/// <summary>The hero's prefab dropped beside the playground board, as the Playground composes them.</summary>
public sealed class PlaygroundHeroTests
{
    private const string Scene = """{ "objects": [ { "prefab": "PlaygroundBoard" }, { "prefab": "PlaygroundHero" } ] }""";

    [Fact]
    public void She_walks_two_tiles_along_the_paths_stands_on_her_blocked_tile_and_a_swipe_elsewhere_leaves_it()
    {
        using var world = TestWorld.FromJson(Scene);
        world.Step(3);
        Assert.Empty(world.Errors);
        var hero = world.Get("PlaygroundHero/Player").GetComponent<Player>()!;
        var target = world.Get("PlaygroundBoard/Tiles01/T42").GetComponent<Tile>()!;
        Assert.True(hero.agent!.IsOnNavMesh);

        world.TapOn(target.GameObject);
        world.RunUntil(() => hero.walking, 30, "the walk to start");
        world.RunUntil(() => !hero.walking, 900, "her arrival");
        world.RunFor(0.3);
        Assert.Equal(new Vector2(4, 2), hero.currentTile);
        Assert.True(target.blocked);

        var rec = new MoveRecorder();
        var before = target.Transform.Position;
        world.Input.Swipe(world.Get("PlaygroundBoard/Tiles01/T33"), SwipeDirection.UpperLeft); // column 3 moves up
        world.RunUntil(() => rec.Moved.Count == 1, 240, "the move");
        world.RunFor(0.6);
        Assert.Single(rec.Starts);
        Assert.Equal(before, target.Transform.Position);
        Assert.Equal(new Vector2(4, 2), target.coordinates);
        Assert.True(target.blocked);

        // She cast at the swiped tile and can walk on afterwards.
        world.TapOn(world.Get("PlaygroundBoard/Tiles01/T43"));
        world.RunUntil(() => hero.walking, 30, "the next walk");
        world.RunUntil(() => !hero.walking, 900, "her arrival on T43");
        world.RunFor(0.3);
        Assert.Equal(new Vector2(4, 3), hero.currentTile);
        Assert.False(target.blocked);
    }

    [Fact]
    public void A_mouse_press_held_a_few_frames_on_a_reachable_tile_still_sends_her_there()
    {
        // The press feedback squashes the tile under the pointer while it is held; the tap comes on
        // release, so the tile's walk surface must not shrink with the squash.
        using var world = TestWorld.FromJson(Scene);
        world.Step(3);
        var hero = world.Get("PlaygroundHero/Player").GetComponent<Player>()!;
        var input = world.Runtime.GetSystem<InputState>();
        var point = world.Input.ScreenPointOf(world.Get("PlaygroundBoard/Tiles01/T42"));
        for (int i = 0; i < 6; i++) { input.SetMouse(point, true); world.Step(); }
        input.SetMouse(point, false);
        world.RunUntil(() => hero.walking, 30, "the walk to start");
        world.RunUntil(() => !hero.walking, 900, "her arrival");
        world.RunFor(0.3);
        Assert.Equal(new Vector2(4, 2), hero.currentTile);
    }
}
