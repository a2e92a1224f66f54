/*
 * Checks that Level5_1Controller sends its activeRobot to the object named RobotTarget2Name on
 * waypoint "2", and only logs when it has no robot. Both tests add the controller while RobotScene
 * builds and fire the event by hand.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.creatures.robot;

public sealed class RobotChapterTests : SaveTestBase
{
    [Theory]
    [InlineData("2", true)]
    [InlineData("Waypoint2", false)]
    public void Entering_2_sends_the_rails_active_robot_on_to_RobotTarget2(string waypoint, bool walks)
    {
        using var scene = RobotScene.Build("Level05_1", bridge1Home: true, configure: (_, s) =>
        {
            s.CreateGameObject("Level5_1Controller").AddComponent<Level5_1Controller>();
            // On the target plate, reachable only because bridge1Home closes the gap.
            s.CreateGameObject(Level5_1Controller.RobotTarget2Name).Transform.Position = new Vector3(-20f, 0f, 0f);
        });
        var controller = scene.Get("Level5_1Controller").GetComponent<Level5_1Controller>()!;
        // Set by hand, as no rail wakes a robot here; the second test leaves it null.
        controller.activeRobot = scene.Robot.GameObject;
        var hero = scene.World.Create("Player").AddComponent<BoxCollider>();

        EventManager.FireEnteredWaypointEvent(waypoint, hero);
        scene.World.RunFor(2);

        // The margin of one unit allows for stopping short. "Waypoint2" shows that the name must
        // match whole, not just contain a 2.
        Assert.Equal(walks, scene.RobotAt.X < -19f);
        // Unpowered all along: the walk came from the controller, not from the gears.
        Assert.False(scene.Robot.robotGone);
    }

    [Fact]
    public void Entering_2_before_the_rail_has_woken_a_robot_only_logs()
    {
        using var scene = RobotScene.Build("Level05_1", configure: (_, s) =>
            s.CreateGameObject("Level5_1Controller").AddComponent<Level5_1Controller>());
        var hero = scene.World.Create("Player").AddComponent<BoxCollider>();

        EventManager.FireEnteredWaypointEvent("2", hero);
        scene.World.Step();

        Assert.True(scene.World.LoggedContaining("no active robot; no robot walks on"));
        Assert.Equal(0f, scene.RobotAt.X, 3);
    }
}
