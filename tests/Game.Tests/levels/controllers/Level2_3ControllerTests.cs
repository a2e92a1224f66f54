using Shiftwood.Game.Tests.fixtures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// The shipped chapter-2 enemy scenes as the map resumes them: the checkpoints "Level02_3" and
/// "Level02_4" write as they start, and the hero's climb over the bridge of "Level02_3".
/// </summary>
public sealed class Level2_3ControllerTests : SaveTestBase
{
    [Theory]
    // scene, the slot's checkpoint before, after the start; the stage "currentLevel" is raised to
    [InlineData("Level02_2", 0, 0, 22)]
    [InlineData("Level02_3", 0, 23, 23)]
    [InlineData("Level02_4", 23, 24, 24)]
    // a revisit from a later checkpoint never lowers it
    [InlineData("Level02_3", 24, 24, 23)]
    public void Each_scene_of_the_level_records_its_checkpoint_and_resumes_from_Level02_2(string scene, int before, int after, int stage)
    {
        using var world = NewWorld();
        Store(Slot(100, Day(1), progress: 3, mid: before));
        PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, 100);
        world.LoadContentScene(scene);
        world.Step(3);
        var slot = Read().Single();
        Assert.Equal(after, slot.midLevelProgress);
        Assert.Equal("Level02_2", slot.lastLevelName);
        Assert.Equal(3, slot.mainProgress);
        Assert.Equal(stage, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void Crossing_the_placed_bridge_she_climbs_its_ramp_stands_on_it_and_comes_down_at_the_far_side()
    {
        var solution = solutions.Replays.Load("Level02_3");
        using var world = Level2_2ControllerTests.Opened("Level02_3");
        var hero = world.Get("Player").GetComponent<Player>()!;
        var agent = world.Get("Player").GetComponent<NavMeshAgent>()!;
        foreach (var move in solution.Moves)
        {
            var rec = new MoveRecorder();
            world.Input.Swipe(world.Tile(move.Tile), move.Way);
            world.RunUntil(() => rec.Moved.Count == 1, 240, "the swipe " + move);
            world.RunFor(1);
        }
        Assert.Equal(new Vector2(2, 2), world.TileAt("T42").coordinates);
        Assert.True(world.TileAt("T42").most, "the bridge tile");

        world.Input.Tap(world.Input.ScreenPointOf(world.Get("Exit/LevelEnd")));
        bool climbedUp = false, cameDown = false;
        float highest = float.MinValue;
        world.RunUntil(() =>
        {
            climbedUp |= hero.climbMostUp;
            cameDown |= hero.climbMostDown;
            highest = MathF.Max(highest, agent.BaseOffset);
            return !hero.walking && agent.Transform.Position.Z < -15f;
        }, 60 * 20, "her walk over the bridge to the exit");
        Assert.True(climbedUp, "the ramp's foot starts the climb");
        Assert.True(cameDown, "leaving the top starts the way down");
        // The climb raises her a frame's step at a time while she is below 0.27.
        Assert.InRange(highest, 0.26f, 0.27f + 1f / 60f);
        Assert.False(hero.climbMostUp || hero.climbMostDown);
        // Back at the path's height (a tile pressed under her shifts it by 0.02), even though she
        // crossed a creature's probe on the way down, whose fight must not stop the descent.
        Assert.InRange(agent.BaseOffset, -0.045f, 0f);
    }
}
