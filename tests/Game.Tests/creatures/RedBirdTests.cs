/*
 * Drives a red bird along a row of three perches in a test world and checks what is seen and
 * heard. Tests get a bird from the fixture, fire the static move event or call the circling
 * methods, then run the world until the flying object is hidden, which marks the landing. The main
 * results compared are the shown perches, written like 010, the counter, where 1 stands for the
 * first perch, and the sounds posted. The landing sound comes a frame after the landing, so tests
 * step on before counting it.
 */
using Shiftwood.Game.Tests.player;
using static Shiftwood.Game.Tests.creatures.BirdFixture;

namespace Shiftwood.Game.Tests.creatures;

public sealed class RedBirdTests
{
    /// <summary>
    /// The flying bird is an object of its own, so flying means that object is switched on, and the
    /// landing is the moment it goes off.
    /// </summary>
    private static bool Flying(RedBird bird) => bird.redBirdFly!.ActiveSelf;

    [Fact]
    public void Each_move_flies_the_bird_from_its_perch_to_the_next_and_the_landing_sounds_a_frame_later()
    {
        using var world = World();
        var bird = PerchBird(world, shown: "100");
        var anim = bird.redBirdControllerAnimator!;
        Assert.False(bird.redBirdParticles!.GameObject.ActiveSelf);
        world.RunFor(0.1);
        Assert.True(bird.redBirdParticles.GameObject.ActiveSelf, "the particles wake 0.1 s after start");

        // The number sent with the event does not pick the perch: 7 here and 0 further down each
        // move the bird on by one.
        EventManager.FireRedBirdMoveEvent(7);
        Assert.True(world.Logged("MOVE"));
        Assert.True(Flying(bird));
        Assert.Equal("000", bird.Shown());
        // The counter goes up at take-off, not at landing, so while no perch is shown it already
        // names the one the bird is heading for.
        Assert.Equal(2, bird.redBirdCounter);
        Assert.True(anim.Enabled);
        Assert.Equal(20f, bird.redBirdParticles.Emission());
        Assert.Equal(1, world.Posts("RedBirdTakeOf"));

        world.RunUntil(() => !Flying(bird), 90, "the landing");
        Assert.Equal("010", bird.Shown());
        Assert.Equal(0f, bird.redBirdParticles.Emission());
        Assert.False(anim.Enabled, "the paths rest while the bird sits");
        Assert.Equal(0, world.Posts("RedBirdLand"));
        world.Step();
        Assert.Equal(1, world.Posts("RedBirdLand"));

        EventManager.FireRedBirdMoveEvent(0);
        world.RunUntil(() => !Flying(bird), 90, "the second landing");
        Assert.Equal("001", bird.Shown());
        Assert.Equal(3, bird.redBirdCounter);
    }

    [Theory]
    // start, perches shown, moves fired at once, after take-off, after landing, landing sounds
    [InlineData(1, "100", 1, "000", "010", 1)]
    [InlineData(2, "010", 1, "000", "001", 1)]
    [InlineData(1, "100", 2, "000", "001", 1)] // a move in flight advances again: the later perch
    [InlineData(3, "001", 1, "000", "000", 0)] // from the last perch there is nowhere to land
    [InlineData(4, "111", 1, "111", "111", 0)] // past the row: hides none, shows none
    [InlineData(0, "111", 1, "111", "111", 1)] // before the row: hides none, lands on the first
    public void Take_off_hides_the_counted_perch_and_landing_shows_the_one_the_counter_reached(
        int start, string shown, int moves, string afterTakeOff, string afterLanding, int landings)
    {
        // In the third row the first move hides perch 1 and brings the counter to 2, the second
        // finds perch 2 already hidden and brings it to 3, and the single landing shows perch 3:
        // two take-off sounds, one landing sound. Start 0 lands on perch 1, already shown, so the
        // string stays 111 while the sound still plays.
        using var world = World();
        var bird = PerchBird(world, shown, start);
        for (int i = 0; i < moves; i++) EventManager.FireRedBirdMoveEvent(i);
        Assert.Equal(afterTakeOff, bird.Shown());
        Assert.Equal(start + moves, bird.redBirdCounter);

        world.RunUntil(() => !Flying(bird), 90, "the landing");
        world.Step(2);
        Assert.Equal(afterLanding, bird.Shown());
        Assert.Equal(landings, world.Posts("RedBirdLand"));
        Assert.Equal(moves, world.Posts("RedBirdTakeOf"));
    }

    [Fact]
    public void A_landing_on_a_perch_off_screen_is_silent()
    {
        using var world = World();
        var bird = PerchBird(world, shown: "100");
        // The array counts from zero and the counter from one, so a bird leaving perch 1 lands on
        // index 1. That perch must still be switched on at the end, so that only the sound is
        // missing.
        bird.redBirdStand[1]!.Transform.Position = new Vector3(0, 0, -5000); // behind the camera
        EventManager.FireRedBirdMoveEvent(0);
        world.RunUntil(() => !Flying(bird), 90, "the landing");
        world.Step(3);
        Assert.True(bird.redBirdStand[1]!.ActiveSelf);
        Assert.Equal(0, world.Posts("RedBirdLand"));
    }

    [Fact]
    public void A_circling_bird_keeps_circling_until_stopped_then_lands_at_the_end_of_the_loop_it_is_on()
    {
        using var world = World();
        var bird = PerchBird(world, shown: "010", counter: 2);
        var anim = bird.redBirdControllerAnimator!;

        bird.StartCircle();
        Assert.True(bird.redBirdCircle);
        Assert.True(anim.Enabled);
        Assert.True(Flying(bird));
        Assert.Equal("000", bird.Shown());
        Assert.Equal(20f, bird.redBirdParticles.Emission());
        Assert.Equal(1, world.Posts("RedBirdTakeOf"));

        world.RunFor(3.5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("circle"));
        Assert.True(Flying(bird), "three loops and still circling");
        float loopAt = anim.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        // Asked again mid-loop, the bird carries on with the loop it is on rather than starting over.
        bird.StartCircle();
        // A trigger left set here would ask the animator for the circle again; the clock read
        // after the step shows the same loop going on.
        Assert.False(anim.IsTriggerSet("trigger_circle"));
        world.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime > loopAt);

        bird.StopCircle();
        // Normalized time counts loops, so the distance to the next whole number, times the loop
        // length of 1.0 s, is the flight left. With loopAt at 3.40 and the clock now at 3.42, 0.58
        // s remain, and the checks fall at 0.48 s, still flying, and 0.68 s, landed.
        double untilLoopEnd = (Math.Ceiling(loopAt) - anim.GetCurrentAnimatorStateInfo(0).NormalizedTime) * 1.0;
        world.RunFor(untilLoopEnd - 0.1);
        Assert.True(Flying(bird), "the loop is flown to its end");
        world.RunFor(0.2);
        Assert.False(Flying(bird));
        Assert.Equal("010", bird.Shown());
        Assert.Equal(2, bird.redBirdCounter);
        Assert.False(anim.Enabled);
        Assert.Equal(0f, bird.redBirdParticles.Emission());
    }

    [Fact]
    public void The_circle_stops_on_its_own_after_the_wait_given()
    {
        using var world = World();
        var bird = PerchBird(world);
        bird.StartCircle();
        bird.StopCircleInvoker(1.5f);
        // The checks sit either side of the 1.5 s wait, at 1.4 s and 1.6 s. The flag falls first
        // and the bird still finishes its loop, so the landing is waited for separately.
        world.RunFor(1.4);
        Assert.True(bird.redBirdCircle);
        world.RunFor(0.2);
        Assert.False(bird.redBirdCircle);
        world.RunUntil(() => !Flying(bird), 90, "the landing after the last loop");
        Assert.Equal("100", bird.Shown());
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)] // the shown bird announces a move of its own, and the bird flies on twice
    public void A_perch_to_perch_scene_needs_its_flying_bird_quiet(bool flyDisable, int counterAfterOneMove)
    {
        using var world = World();
        var bird = PerchBird(world, shown: "100", flyDisable: flyDisable);
        EventManager.FireRedBirdMoveEvent(0);
        Assert.Equal(counterAfterOneMove, bird.redBirdCounter);
    }

    [Theory]
    // controller kind, flying bird shown before, operation, shown after
    [InlineData(false, false, "change", true)]
    [InlineData(false, true, "change", false)]
    [InlineData(false, true, "disable", false)]
    [InlineData(false, false, "disable", false)]
    [InlineData(true, false, "change", true)]
    [InlineData(true, true, "change", false)]
    [InlineData(true, true, "disable", false)]
    public void Mid_path_the_flying_bird_vanishes_and_returns_with_its_particles(bool script, bool shownBefore, string operation, bool shownAfter)
    {
        using var world = World();
        GameObject fly;
        ParticleSystem particles;
        Action change, disable;
        if (script)
        {
            var s = ScriptBird(world);
            (fly, particles, change, disable) = (s.redBirdFly!, s.redBirdParticles!, s.ChangeActiveRedBirdFly, s.DisableFlyingBird);
        }
        else
        {
            var b = PerchBird(world);
            (fly, particles, change, disable) = (b.redBirdFly!, b.redBirdParticles!, b.ChangeActiveRedBirdFly, b.DisableFlyingBird);
        }
        fly.SetActive(shownBefore);
        // The emission is set to agree with the object's state, since the two are expected to
        // change together: 20 when shown, 0 when hidden.
        particles.Emission.RateOverTime = shownBefore ? 20f : 0f;

        (operation == "change" ? change : disable)();
        Assert.Equal(shownAfter, fly.ActiveSelf);
        Assert.Equal(shownAfter ? 20f : 0f, particles.Emission());
    }

    [Fact]
    public void The_perch_bird_listens_from_start_until_destroyed()
    {
        using var world = World();
        var bird = PerchBird(world);
        Assert.Equal(1, EventManager.HandlerCount("RedBirdMoveEvent"));
        EngineObject.Destroy(bird.GameObject);
        // One frame lets the destroy take effect before the handlers are counted. No move was
        // fired earlier in this world, so a logged MOVE could only come from a handler that
        // outlived the bird.
        world.Step();
        Assert.Equal(0, EventManager.HandlerCount("RedBirdMoveEvent"));
        EventManager.FireRedBirdMoveEvent(0);
        Assert.False(world.Logged("MOVE"));
    }
}
