/*
 * Covers the bird whose flights are chosen by number: a move event sets the matching trigger on
 * its controller, and the flying model announces the next number each time it is shown. The tests
 * also cover the swap between perched and flying models, the choice of perch at take-off, the
 * timed hover, the delayed swap and the event subscription. Most read triggers straight from the
 * animators; the fixture's controllers have no transitions on the flight or take-off triggers, so
 * these stay set until a test resets them.
 */
using Shiftwood.Game.Tests.player;
using static Shiftwood.Game.Tests.creatures.BirdFixture;

namespace Shiftwood.Game.Tests.creatures;

public sealed class RedBirdScriptTests
{
    /// <summary>
    /// Results follow the order of NumberedTriggers, not the order of setting, and are empty when
    /// none is set.
    /// </summary>
    private static string[] SetTriggers(Animator anim) => Array.FindAll(NumberedTriggers, anim.IsTriggerSet);

    [Theory]
    [InlineData(1, "trigger_fly01")]
    [InlineData(2, "trigger_fly02")]
    [InlineData(10, "trigger_fly010")] // the number is appended as it stands, after the "0"
    [InlineData(3, null)]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    public void A_move_cues_the_flight_with_its_number_and_a_number_without_one_does_nothing(int index, string? expected)
    {
        using var world = World();
        var script = ScriptBird(world);
        var anim = script.redBirdControllerAnimator!;
        // The name is "trigger_fly0" plus the number, so 10 gives "trigger_fly010" and 3 gives
        // "trigger_fly03", which the controller lacks. Such a number must pass without a warning
        // too.
        EventManager.FireRedBirdMoveEvent(index);
        Assert.Equal(expected == null ? [] : new[] { expected }, SetTriggers(anim));
        Assert.DoesNotContain(world.LogLines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Each_showing_of_the_flying_bird_announces_the_next_flight()
    {
        using var world = World();
        var script = ScriptBird(world, flyDisable: false);
        var anim = script.redBirdControllerAnimator!;
        var fly = script.redBirdFly!;
        var moves = RecordMoves();

        // The whole chain runs inside this call, with no step: the showing raises the counter, the
        // number goes out on the bus, and the script hears it and sets the trigger.
        fly.SetActive(true);
        Assert.Equal(["trigger_fly01"], SetTriggers(anim));
        // Cleared by hand so that the second showing is judged only by the trigger it sets itself.
        anim.ResetTrigger("trigger_fly01");
        fly.SetActive(false);
        fly.SetActive(true);
        Assert.Equal(["trigger_fly02"], SetTriggers(anim));
        Assert.Equal([1, 2], moves);
        Assert.Equal(2, fly.GetComponent<RedBirdFly>()!.enabledCounter);
    }

    [Fact]
    public void Swapping_the_models_starts_the_particles_in_the_air_and_sounds_the_landing_on_the_perch()
    {
        using var world = World();
        var script = ScriptBird(world);
        var stand = script.redBirdStand!;
        var fly = script.redBirdFly!;
        var particles = script.redBirdParticles!;

        // The swap goes by the current state: from the perch it shows the flying model and sets
        // emission to 20, and from the air it does the reverse and posts the landing sound.
        script.ChangeModel();
        Assert.False(stand.ActiveSelf);
        Assert.True(fly.ActiveSelf);
        Assert.Equal(20f, particles.Emission());
        Assert.Equal(0, world.Posts("RedBirdLand"));

        // The perched bird's clip event takes the same way back.
        var perch = stand.AddComponent<RedBirdStand>();
        perch.redBirdScript = script;
        perch.ChangeModel();
        Assert.True(stand.ActiveSelf);
        Assert.False(fly.ActiveSelf);
        Assert.Equal(0f, particles.Emission());
        Assert.Equal(1, world.Posts("RedBirdLand"));

        // The bird is perched at this point, so the call sends it into the air: the method toggles
        // and does not force the perched state.
        script.LandTransition();
        Assert.True(fly.ActiveSelf, "landing is the same swap");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Take_off_crouches_the_perch_tagged_in_the_scene_or_else_the_current_one(bool taggedPerch)
    {
        using var world = World();
        var script = ScriptBird(world);
        var ownAnimator = script.redBirdStandAnimator!;
        Animator? other = null;
        if (taggedPerch)
        {
            var perch = Model(world, "OtherPerch", new Vector3(6, 0, 0));
            perch.Tag = "RedBirdStand";
            other = perch.AddComponent<Animator>();
            other.RuntimeAnimatorController = AnimatorController.FromJson("Perch", PerchController);
        }

        script.FlyTransition();
        var expected = other ?? ownAnimator;
        // The script's perch and animator must change together, or the trigger would go to one
        // bird while the swap hides another.
        Assert.Same(expected, script.redBirdStandAnimator);
        Assert.Same(expected.GameObject, script.redBirdStand);
        Assert.True(expected.IsTriggerSet("takeOff"));
        if (other != null) Assert.False(ownAnimator.IsTriggerSet("takeOff"));
        Assert.Equal(1, world.Posts("RedBirdTakeOf"));
    }

    [Fact]
    public void A_new_standing_bird_brings_its_animator_and_the_controller_takes_triggers_by_name()
    {
        using var world = World();
        var script = ScriptBird(world);
        var perch = Model(world, "LastPerch", new Vector3(6, 0, 0));
        var anim = perch.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Perch", PerchController);

        // This perch carries no tag, so take-off finds none in the scene and uses the one handed
        // over here.
        script.ChangeStandingBird(perch);
        script.FlyTransition();
        Assert.True(anim.IsTriggerSet("takeOff"));

        script.SetOffAnimationTrigger("trigger_fly02");
        Assert.True(script.redBirdControllerAnimator!.IsTriggerSet("trigger_fly02"));
    }

    [Fact]
    public void Hovering_waits_three_seconds_then_lifts_and_settles_by_turns_every_four_until_cleared()
    {
        using var world = World();
        var script = ScriptBird(world);
        var fly = script.redBirdFly!;
        // Set before the coroutine starts, because the sequence goes on only while this flag
        // holds.
        script.idleHover = true;
        script.StartCoroutine(script.HoverInPlace());

        world.RunFor(2.9);
        Assert.Equal(0, world.Posts("RedBirdTakeOf"));
        world.RunFor(0.2); // 3.1 s: lift
        Assert.Equal(1, world.Posts("RedBirdTakeOf"));
        // The lift only cues the take-off and its sound; the models are swapped in the next turn,
        // four seconds later.
        Assert.False(fly.ActiveSelf);
        world.RunFor(4.0); // 7.1 s: swap into the air
        Assert.True(fly.ActiveSelf);
        Assert.Equal(1, world.Posts("RedBirdTakeOf"));
        world.RunFor(4.0); // 11.1 s: lift again
        Assert.Equal(2, world.Posts("RedBirdTakeOf"));
        Assert.True(fly.ActiveSelf);

        // Shows that the pending list does name the running sequence, so its absence at the end
        // means something.
        Assert.Contains("HoverInPlace", world.DescribePending());
        script.idleHover = false;
        // The next turns would fall at about 15 s and 19 s; running from 11.1 s to 19.1 s passes
        // both, so a swap or another take-off sound would show.
        world.RunFor(8.0);
        Assert.True(fly.ActiveSelf, "cleared, the sequence ends without another swap");
        Assert.Equal(2, world.Posts("RedBirdTakeOf"));
        Assert.DoesNotContain("HoverInPlace", world.DescribePending());
    }

    [Fact]
    public void A_clip_event_starts_the_delayed_swap_with_its_time()
    {
        using var world = World();
        var script = ScriptBird(world);
        script.SetOffAnimationTrigger("trigger_swapLater");
        // The state's event fires on entry with the argument 0.5, so the swap must still be due at
        // 0.4 s and done by 0.6 s.
        world.RunFor(0.4);
        Assert.False(script.redBirdFly!.ActiveSelf);
        world.RunFor(0.2);
        Assert.True(script.redBirdFly.ActiveSelf);
        Assert.False(script.redBirdStand!.ActiveSelf);
    }

    [Fact]
    public void The_script_bird_stops_listening_while_disabled_and_listens_again_when_enabled()
    {
        using var world = World();
        var script = ScriptBird(world);
        var anim = script.redBirdControllerAnimator!;
        // The script is the sole listener here. RecordMoves would add a handler of its own and
        // upset these counts.
        Assert.Equal(1, EventManager.HandlerCount("RedBirdMoveEvent"));

        script.Enabled = false;
        Assert.Equal(0, EventManager.HandlerCount("RedBirdMoveEvent"));
        EventManager.FireRedBirdMoveEvent(1);
        Assert.False(anim.IsTriggerSet("trigger_fly01"));

        script.Enabled = true;
        Assert.Equal(1, EventManager.HandlerCount("RedBirdMoveEvent"));
        EventManager.FireRedBirdMoveEvent(1);
        Assert.True(anim.IsTriggerSet("trigger_fly01"));

        EngineObject.Destroy(script.GameObject);
        world.Step();
        // Destroying the object must remove the handler as well, or the static event would go on
        // calling a destroyed script.
        Assert.Equal(0, EventManager.HandlerCount("RedBirdMoveEvent"));
    }
}
