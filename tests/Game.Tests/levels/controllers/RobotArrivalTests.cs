/*
 * Runs one arrival scenario against four stage controllers that differ in slide axis and in having
 * a lift. The scene starts with each part in the state opposite to its final one, so every closing
 * check shows a change made by the arrival. The test then steps through the ride, the cart, the
 * fountain and the waking, with input locked until the end.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>Stands in for the robot's own component: it records the message the arrival sends it.</summary>
public sealed class EyesProbe : Behaviour
{
    /// <summary>
    /// A count instead of a flag, so that a message sent twice fails the check for exactly 1.
    /// </summary>
    [NonSerialized] public int eyesTurnedOn;
    public void TurnOnEyes() => eyesTurnedOn++;
}

/// <summary>What the robot chapter's later stages share: the robot rides in on its platform and wakes.</summary>
public sealed class RobotArrivalTests : LevelStageTestBase
{
    /// <summary>
    /// alongX names the local axis on which the platform slides. withLift adds the lift object and
    /// allows one more second before the robot must be awake.
    /// </summary>
    [Theory]
    [InlineData(typeof(Level5_2Controller), true, true)]
    [InlineData(typeof(Level5_3Controller), false, false)]
    [InlineData(typeof(Level5_4Controller), true, false)]
    [InlineData(typeof(Level5_5Controller), false, true)]
    public void The_robot_rides_in_on_the_platform_and_wakes_when_it_has_arrived(Type type, bool alongX, bool withLift)
    {
        using var world = Level(type, (s, c) =>
        {
            var sliding = Prop(s, "SlidingParts");
            var robot = Prop(s, "Robot");
            Anim(robot, "trigger_wakeUp");
            robot.AddComponent<EyesProbe>();
            var agent = robot.AddComponent<NavMeshAgent>();
            // Off at first, so that finding it enabled at the end proves the arrival switched it
            // on.
            agent.Enabled = false;
            var cart = Anim(Prop(s, "Cart"), "trigger_pullUp");
            var fountain = Anim(Prop(s, "Sebilj"), "trigger_rotate");
            if (withLift) Anim(Prop(s, "lift"), "trigger_flip");
            var holder = Prop(s, "BoardHolder");
            // Given a parent here so that the final check can show the board was detached.
            Prop(s, "BoardManager").Transform.SetParent(holder.Transform);
            var spark = Prop(s, "StrujaStart", false);
            // The fields are set by name because the test holds just the base type. GetField finds
            // public fields, so renaming or hiding one of these four on any of the controllers
            // breaks the setup with a null reference.
            c.GetType().GetField("slidingParts")!.SetValue(c, sliding);
            c.GetType().GetField("cartAnimator")!.SetValue(c, cart);
            c.GetType().GetField("sebiljAnimator")!.SetValue(c, fountain);
            c.GetType().GetField("strujaStart")!.SetValue(c, spark);
        });
        var sliding = world.Get("SlidingParts").Transform;
        var robot = world.Get("Robot");
        Assert.True(LevelFixture.Locked);
        world.Step();
        Assert.Equal(-9.5f, alongX ? sliding.LocalPosition.X : sliding.LocalPosition.Z, 3);
        Assert.Equal(0f, alongX ? sliding.LocalPosition.Z : sliding.LocalPosition.X, 3);
        // The platform still waits at -9.5 after 1.2 s and has reached 0 by 2.4 s, when the cart
        // is already triggered. The fountain follows by 2.9 s.
        world.RunFor(1.2);
        Assert.Equal(-9.5f, alongX ? sliding.LocalPosition.X : sliding.LocalPosition.Z, 3);
        world.RunFor(1.2);
        Assert.Equal(0f, alongX ? sliding.LocalPosition.X : sliding.LocalPosition.Z, 2);
        Assert.True(world.Get("Cart").GetComponent<Animator>()!.IsTriggerSet("trigger_pullUp"));
        Assert.False(world.Get("Sebilj").GetComponent<Animator>()!.IsTriggerSet("trigger_rotate"));
        world.RunFor(0.5);
        Assert.True(world.Get("Sebilj").GetComponent<Animator>()!.IsTriggerSet("trigger_rotate"));
        Assert.False(robot.GetComponent<Animator>()!.IsTriggerSet("trigger_wakeUp"));
        Assert.True(LevelFixture.Locked);

        // Brings the total to 4.8 s, or 5.8 s with a lift, by which time the whole arrival must be
        // over and input free.
        world.RunFor(withLift ? 2.9 : 1.9);
        if (withLift) Assert.True(world.Get("lift").GetComponent<Animator>()!.IsTriggerSet("trigger_flip"));
        Assert.True(robot.GetComponent<Animator>()!.IsTriggerSet("trigger_wakeUp"));
        Assert.Equal(1, robot.GetComponent<EyesProbe>()!.eyesTurnedOn);
        Assert.True(robot.GetComponent<NavMeshAgent>()!.Enabled);
        // The robot was built as a root object, so this parent was given to it by the controller.
        Assert.Same(sliding, robot.Transform.Parent);
        Assert.Null(world.Get("BoardManager").Transform.Parent);
        Assert.True(world.Get("StrujaStart").ActiveSelf);
        Assert.False(LevelFixture.Locked);
    }
}
