/*
 * Runs the LookTowards coroutine on a separate runner object and steps a test world frame by
 * frame, then reads the turned object's heading. One test checks the turn per frame, the stop
 * after 50 frames and the level result; the other checks that a walking hero blocks the turn
 * unless the override flag is passed.
 */
namespace Shiftwood.Game.Tests.core;

public sealed class HelperFunctionsTests
{
    private sealed class Runner : Behaviour { }

    private sealed class Hero : Behaviour, IHeroState
    {
        public bool walking;
        public bool Walking => walking;
        public bool NoStap => false;
    }

    /// <summary>
    /// Degrees from +Z towards +X, so a forward of (1, 0, 0) gives 90 and (-1, 0, 0) gives -90.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void LookTowards_turns_at_most_the_speed_per_frame_towards_the_level_direction()
    {
        using var world = new TestWorld();
        var runner = world.Create<Runner>("Runner");
        var creature = world.Create("Creature");
        // Target to the right and far above: only the level direction counts.
        runner.StartCoroutine(HelperFunctions.LookTowards(creature.Transform, new Vector3(10f, 50f, 0f), false, 1f));
        world.Step();
        float perFrame = 1f * (float)TestWorld.FrameTime * 180f / MathF.PI; // ≈ 0.955°
        Assert.InRange(Heading(creature.Transform), perFrame * 0.9f, perFrame * 2.1f);
        world.Step(48);
        float after50 = Heading(creature.Transform);
        world.Step(30);
        Assert.Equal(after50, Heading(creature.Transform), 3); // no turning after its 50 frames
        // 50 frames at 0.955° come to about 47.7°, well short of the 90° target, so the turn ended
        // by frame count and not by arrival.
        Assert.InRange(after50, 40f, 50f);
        Assert.Equal(0f, creature.Transform.Forward.Y, 4);
    }

    [Theory]
    [InlineData(true, false, false)] // a walking hero keeps her heading
    [InlineData(true, true, true)]   // unless the caller overrides the walk
    [InlineData(false, false, true)]
    public void A_walking_hero_is_not_turned_unless_overridden(bool walking, bool overide, bool turns)
    {
        using var world = new TestWorld();
        var runner = world.Create<Runner>("Runner");
        var hero = world.Create<Hero>("Player");
        hero.walking = walking;
        runner.StartCoroutine(HelperFunctions.LookTowards(hero.Transform, new Vector3(-10f, 0f, 0f), overide, 20f));
        world.Step(30);
        // At speed 20 a frame turns about 19°, so 30 frames are ample for the 90°. The target lies
        // at -X, which makes the heading negative, hence the absolute value.
        Assert.Equal(turns, MathF.Abs(Heading(hero.Transform)) > 80f);
    }
}
