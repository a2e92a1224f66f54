/*
 * Plays the "RedBird" prefab with its own animation paths, where the other bird tests use small
 * controllers built in code. Open loads the scene and lets it settle, then each test drives the
 * bird through the event bus or the circle calls and waits until the flying model is hidden, which
 * marks the end of a flight. Perch visibility, positions, sound posts and the log are then
 * checked.
 */
using Shiftwood.Game.Tests.player;

namespace Shiftwood.Game.Tests.creatures;

/// <summary>The shipped bird placed in a scene: its own paths carry it from perch to perch, around a perch, and out of the level.</summary>
public sealed class RedBirdPrefabTests
{
    private const string Scene = """
        { "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [-10, 10, -40], "components": [ "Camera" ] },
            { "prefab": "RedBird", "name": "GuideBird" } ] }
        """;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which both tests do through the
    /// discarded using variable.
    /// </summary>
    private static (TestWorld world, RedBird bird) Open()
    {
        var world = TestWorld.FromJson(Scene);
        world.Step(10);
        return (world, world.Get("GuideBird").GetComponent<RedBird>()!);
    }

    private static string Shown(RedBird bird) => BirdFixture.Shown(bird);

    [Fact]
    public void The_shipped_bird_hops_along_its_perches_and_leaves_the_level_after_the_last()
    {
        var (world, bird) = Open();
        using var _ = world;
        var fly = bird.redBirdFly!;
        Assert.True(bird.redBirdParticles!.GameObject.ActiveSelf);
        Assert.Equal("100", Shown(bird));

        // Perch numbers start at 1 while the array starts at 0, hence perch - 1. The same figure
        // is the number of landings so far: 1 on perch 2, 2 on perch 3.
        for (int perch = 2; perch <= 3; perch++)
        {
            EventManager.FireRedBirdMoveEvent(0);
            world.Step(30);
            Assert.True(fly.ActiveSelf, "in the air");
            Assert.True(bird.redBirdParticles.Transform.Position == fly.Transform.Position, "the feathers follow the bird");
            world.RunUntil(() => !fly.ActiveSelf, 180, "the landing on perch " + perch);
            Assert.Equal(perch == 2 ? "010" : "001", Shown(bird));
            // The hidden bird keeps its last position, so the end of its path can still be
            // compared with the perch it hands over to.
            Assert.True(Vector3.Distance(fly.Transform.Position, bird.redBirdStand[perch - 1]!.Transform.Position) < 0.1f,
                $"the flight ended at {fly.Transform.Position}, perch {perch} is at {bird.redBirdStand[perch - 1]!.Transform.Position}");
            world.Step(2);
            Assert.Equal(perch - 1, world.Posts("RedBirdLand"));
        }

        EventManager.FireRedBirdMoveEvent(0);
        world.RunUntil(() => !fly.ActiveSelf, 180, "the last flight");
        Assert.Equal("000", Shown(bird));
        // Three moves leave the counter at 4, one past the last of the three perches, and no perch
        // is shown.
        Assert.Equal(4, bird.redBirdCounter);
        Assert.DoesNotContain(world.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_shipped_bird_circles_its_perch_flapping_and_settles_back_when_stopped()
    {
        var (world, bird) = Open();
        using var _ = world;
        var fly = bird.redBirdFly!;
        bird.StartCircle();
        world.RunFor(4.0);
        Assert.True(fly.ActiveSelf);
        Assert.InRange(fly.Transform.Position.Y, 6f, 10f);
        Assert.True(world.Posts("RedBirdFlap") > 0, "the wing beats sound while it circles in view");
        Assert.Equal(1, world.Posts("RedBirdFlying"));

        bird.StopCircle();
        // Stopping doesn't hide the bird at once; it finishes the loop under way before the
        // perched model returns.
        world.RunUntil(() => !fly.ActiveSelf, 200, "the end of the loop");
        Assert.Equal("100", Shown(bird));

        // From the circle it flies on to the next perch.
        EventManager.FireRedBirdMoveEvent(0);
        world.RunUntil(() => !fly.ActiveSelf, 180, "the flight on");
        // Circling must not use up a perch: the next move still leads to the second one.
        Assert.Equal("010", Shown(bird));
        Assert.DoesNotContain(world.LogLines, l => l.Level >= LogLevel.Warning);
    }
}
