/*
 * Drives the robot stage by firing waypoint and cinematic events by hand instead of walking the
 * hero through the scene. The builder supplies the hero's animator, a robot with a navigation
 * agent, a floor and the marker it should head for. The event order matters, since the same
 * waypoint is checked before and after a cinematic starts, and waypoint 2 before and after a robot
 * is made active.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The robot chapter's first stage: the woken robot moves on and the hero channels at the stone.</summary>
public sealed class Level5_1ControllerTests : LevelStageTestBase
{
    [Fact]
    public void The_woken_robot_moves_on_at_waypoint_2_and_the_hero_channels_at_the_stone_only_in_a_cinematic()
    {
        using var world = Level(typeof(Level5_1Controller), (s, c) =>
        {
            var l = (Level5_1Controller)c;
            l.sebiljAnimator = Anim(Prop(s, "Sebilj"), "trigger_rotate");
            l.stecak = Prop(s, "Stecak");
            // The agent needs a walkable surface to accept a destination, and RobotTarget2 lies
            // within this one.
            s.CreateGameObject("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
            var dino = Prop(s, "Dino");
            dino.Transform.SetParent(s.RootObjects.First(o => o.Name == "Player").Transform);
            Anim(dino, "channel");
            var robot = Prop(s, "Robot");
            robot.AddComponent<NavMeshAgent>();
            LevelFixture.Marker(s, "RobotTarget2", new Vector3(10, 0, 10));
        });
        var l = world.Controller<Level5_1Controller>();
        Assert.True(l.sebiljAnimator!.IsTriggerSet("trigger_rotate"));
        var collider = world.Get("Player").AddComponent<BoxCollider>();
        var dinoAnim = world.Get("Player/Dino").GetComponent<Animator>()!;

        EventManager.FireEnteredWaypointEvent("StecakWaypoint", collider);
        Assert.False(dinoAnim.GetBool("channel"), "outside a cinematic she walks past");
        EventManager.FireCinematicStartEvent(false);
        EventManager.FireEnteredWaypointEvent("StecakWaypoint", collider);
        Assert.True(dinoAnim.GetBool("channel"));

        // Without an active robot the event must end in a log message, not an exception.
        EventManager.FireEnteredWaypointEvent("2", collider);
        Assert.True(world.LoggedContaining("no active robot"));
        l.activeRobot = world.Get("Robot");
        EventManager.FireEnteredWaypointEvent("2", collider);
        // Checked straight after the event, so this proves the destination was set, not that the
        // robot arrived. The 0.5 tolerance allows for the agent adjusting the point to the
        // surface.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), world.Get("Robot").GetComponent<NavMeshAgent>()!.Destination) < 0.5f);
    }
}
