/*
 * Plays one full round in the shipped hero scene: a tap walks the hero to tile T22, then a swipe
 * moves her row around her. The order matters, because the swipe can only show that her tile stays
 * put once she has arrived and blocked it.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.player;

/// <summary>The shipped hero scene: real taps walk her along the tile paths, and swipes leave her tile in place.</summary>
public sealed class HeroTestSceneTests
{
    private static TestWorld Open()
    {
        var world = TestWorld.FromContent("HeroTest");
        world.Step(3);
        return world;
    }

    private static Player Hero(TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    [Fact]
    public void A_tap_two_tiles_away_walks_her_there_and_a_swipe_of_her_row_leaves_her_tile()
    {
        using var world = Open();
        Assert.Empty(world.Content!.ValidateAll());
        var hero = Hero(world);
        var target = world.TileAt("T22");
        Assert.True(hero.agent!.Enabled && hero.agent.IsOnNavMesh, "she stands on the walk surface");

        world.Input.Tap(world.Input.ScreenPointOf(target.GameObject));
        world.RunUntil(() => hero.walking, 30, "the walk to start");
        Assert.True(world.Get("Hero/Arrow").ActiveSelf);
        world.RunUntil(() => !hero.walking, 600, "her arrival");
        world.RunFor(0.3);
        Assert.False(world.Get("Hero/Arrow").ActiveSelf, "the marker goes once she is there");

        Assert.Equal(new Vector2(2, 2), hero.currentTile);
        Assert.True(target.blocked);
        // Only the tile she stands on stays blocked, so T21 can slide again after she has passed.
        Assert.False(world.TileAt("T21").blocked, "the tile she crossed is free again");
        var p = hero.Transform.Position;
        // The centre of T22 lies at x 5, z 5; the sum of both offsets may be at most 0.1.
        Assert.InRange(MathF.Abs(p.X - 5f) + MathF.Abs(p.Z - 5f), 0f, 0.1f);

        // Her row slides around her: the tiles beyond her move, hers stays.
        var rec = new MoveRecorder();
        // Taken after her arrival and before the swipe, so the exact comparison below catches even
        // a small shift of her tile.
        var tilePos = target.Transform.Position;
        world.Input.Swipe(world.Get("Tiles01/T32"), SwipeDirection.UpperRight);
        world.RunUntil(() => rec.Moved.Count == 1, 240, "the move");
        world.RunFor(0.6);
        Assert.Single(rec.Starts);
        Assert.DoesNotContain("T22", rec.Starts[0].tiles);
        Assert.Equal(tilePos, target.Transform.Position);
        Assert.Equal(new Vector2(2, 2), target.coordinates);
        Assert.Equal(new Vector2(2, 2), hero.currentTile);
        Assert.True(target.blocked);
    }
}
