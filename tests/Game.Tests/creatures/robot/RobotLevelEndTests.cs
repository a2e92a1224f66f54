/*
 * Brings the robot into contact with a volume named Robot.LevelEndVolume and checks what follows
 * and when: animator triggers, the saved unlock, then the world map. Each test builds a
 * RobotScene, whose robot has levelToUnlock 30, and then stores a slot at progress 29, so a saved
 * 30 shows that the unlock ran. Time is advanced in pieces that end just before and just after a
 * step is due, which pins the order as well as the result.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.creatures.robot;

public sealed class RobotLevelEndTests : SaveTestBase
{
    /// <summary>
    /// Stores one slot and selects it under the same number, 100. It has to run before the end's
    /// unlock, which is saved to that slot.
    /// </summary>
    private static void SlotAt(int progress)
    {
        Store(Slot(100, Day(1), progress: progress));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
    }

    private static bool OnMap(RobotScene scene) => scene.World.ActiveScene.Name == LevelController.WorldMapScene;

    [Fact]
    public void Driving_into_the_end_volume_carries_robot_and_board_away_unlocks_once_and_fades_to_the_map()
    {
        // With both bridges home and the gear train closed, the robot drives the whole way to x
        // −40 by itself and meets the volume there.
        using var scene = RobotScene.Build(bridge1Home: true, bridge2Home: true, connected: true);
        SlotAt(29);
        var end = scene.World.Create(Robot.LevelEndVolume, new Vector3(-40f, 0f, 0f));
        var box = end.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;

        scene.World.RunUntil(() => scene.Robot.Ending, 600, "the robot reaches the end volume");
        var robot = scene.Robot;
        Assert.True(robot.robotAnimator!.IsTriggerSet("trigger_valve"));
        Assert.False(robot.agent!.Enabled);
        var platform = scene.Get("SlidingParts").Transform;
        // Robot and board both hang under the platform now, so its slide carries them; the agent
        // is off and no longer steers.
        Assert.Same(platform, robot.Transform.Parent);
        Assert.Same(platform, scene.Get("BoardManager").Transform.Parent);

        // Together with the next run this brackets the camera trigger between 3.9 and 4.1 s. The
        // cart trigger and the unlock must still be missing then and present two seconds later.
        scene.World.RunFor(3.9);
        Assert.False(robot.camAnimator!.IsTriggerSet("trigger_end"));
        scene.World.RunFor(0.2);
        Assert.True(robot.camAnimator.IsTriggerSet("trigger_end"));
        Assert.False(robot.cartAnimator!.IsTriggerSet("trigger_end"));
        Assert.Equal(29, Read()[0].mainProgress);
        scene.World.RunFor(2);
        Assert.True(robot.cartAnimator.IsTriggerSet("trigger_end"));
        Assert.Equal(30, Read()[0].mainProgress);
        Assert.Equal((30, 1), (GameManager.levelProgress, GameManager.isLevelUnlock));
        Assert.Equal("Level05_2", Read()[0].lastLevelName);

        // About 8.1 s after contact the level is still loaded, because the map has to wait for the
        // fade.
        scene.World.RunFor(2);
        Assert.False(OnMap(scene));
        scene.World.RunUntil(() => OnMap(scene), 600, "the fade loads the world map");
    }

    [Fact]
    public void A_level_ending_on_its_timeline_unlocks_at_once_and_leaves_after_the_long_fade()
    {
        using var scene = RobotScene.Build(configure: (r, _) => r.timeline = true);
        SlotAt(29);
        scene.VolumeAtRobot(Robot.LevelEndVolume);
        scene.World.Step(2);
        Assert.True(scene.Robot.Ending);
        // Already saved two steps after the volume appears, where the ordinary end takes over four
        // seconds.
        Assert.Equal(30, Read()[0].mainProgress);

        scene.World.RunFor(19.5);
        Assert.False(OnMap(scene));
        Assert.False(scene.Robot.camAnimator!.IsTriggerSet("trigger_end"));
        scene.World.RunUntil(() => OnMap(scene), 600, "the long fade loads the world map");
    }

    [Fact]
    public void The_conveyor_end_takes_the_cart_with_the_hero_and_pulls_it_up()
    {
        using var scene = RobotScene.Build(configure: (r, s) =>
        {
            r.intro = true;
            r.conveyorContainer = s.CreateGameObject("Conveyor");
            r.parentKolica = s.CreateGameObject("Pulled");
            var carts = s.CreateGameObject("Carts");
            // Only Cart2 has the hero in it, so the end has to choose by playerIn and not by order
            // or name; the other two stay under "Carts".
            foreach (var (name, hero) in new[] { ("Cart1", false), ("Cart2", true), ("Cart3", false) })
            {
                var cart = s.CreateGameObject(name);
                cart.Transform.SetParent(carts.Transform, false);
                cart.AddComponent<Kolica>().playerIn = hero;
            }
        });
        SlotAt(29);
        scene.VolumeAtRobot(Robot.LevelEndVolume);
        scene.World.Step(2);
        var pullUp = scene.Get(Robot.CartPullUpName);
        Assert.False(pullUp.ActiveSelf);

        // The sequence in numbers: the look up is set by 6.1 s, the conveyor and cart have moved
        // by 8.3 s with progress still 29, and 30 is saved by 9.3 s.
        scene.World.RunFor(6.1);
        Assert.True(scene.Robot.robotAnimator!.IsTriggerSet("trigger_lookUp"));
        scene.World.RunFor(2.2);
        Assert.Equal(-26.4f, scene.Get("Conveyor").Transform.Position.X, 3);
        Assert.True(scene.Robot.camAnimator!.IsTriggerSet("trigger_end"));
        var pulled = scene.Get("Pulled").Transform;
        Assert.Equal(["Cart2"], Enumerable.Range(0, pulled.ChildCount).Select(i => pulled.GetChild(i).GameObject.Name));
        Assert.Equal(2, scene.Get("Carts").Transform.ChildCount);
        Assert.True(pullUp.ActiveSelf);
        Assert.True(pullUp.GetComponent<Animator>()!.IsTriggerSet("trigger_up"));
        Assert.Equal(29, Read()[0].mainProgress);
        scene.World.RunFor(1);
        Assert.Equal(30, Read()[0].mainProgress);
        scene.World.RunUntil(() => OnMap(scene), 600, "the fade loads the world map");
    }

    [Fact]
    public void Touching_the_end_volume_again_does_not_start_a_second_end_and_a_scene_without_the_fade_still_leaves()
    {
        // Leaves "FadeCanvas" out of the scene, so leaving has to work without it.
        using var scene = RobotScene.Build(fade: false);
        SlotAt(29);
        var end = scene.VolumeAtRobot(Robot.LevelEndVolume);
        scene.World.Step(2);
        Assert.True(scene.Robot.Ending);
        // Early enough that a second end would reach its own fade before the first one leaves.
        scene.World.RunFor(1);
        // Moving the volume away and back ends the contact and makes a new one; the steps after
        // each move let the physics notice.
        end.Transform.Position = new Vector3(100f, 0f, 100f);
        scene.World.Step(3);
        end.Transform.Position = scene.RobotAt;
        scene.World.Step(3);

        scene.World.RunUntil(() => OnMap(scene), 600, "the map loads without a fade");
        // An end that finds no fade logs this line, so a count of one shows that the second touch
        // started nothing.
        Assert.Equal(1, scene.World.LogLines.Count(l => l.Message.Contains("found no fade")));
        Assert.Equal(30, Read()[0].mainProgress);
    }

    [Fact]
    public void Without_a_sliding_platform_the_end_volume_only_turns_the_valve()
    {
        // configure runs after the scene has filled in its own platform, so this null is what the
        // robot starts with.
        using var scene = RobotScene.Build(configure: (r, _) => r.slidingParts = null);
        SlotAt(29);
        scene.VolumeAtRobot(Robot.LevelEndVolume);
        scene.World.Step(2);
        Assert.True(scene.Robot.robotAnimator!.IsTriggerSet("trigger_valve"));
        Assert.False(scene.Robot.Ending);
        Assert.True(scene.Robot.agent!.Enabled);
        // Longer than the roughly six seconds an ordinary end needs to unlock, so a late unlock
        // would show.
        scene.World.RunFor(8);
        Assert.False(OnMap(scene));
        Assert.Equal(29, Read()[0].mainProgress);
    }
}
