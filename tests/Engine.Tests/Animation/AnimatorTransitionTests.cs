/*
 * Checks when an animator leaves a state: on parameter conditions, exit times, any-state
 * transitions and direct Play calls. The tests build a small controller from JSON, attach it to an
 * object in a TestWorld, change parameters and then advance whole frames with Step. A parameter
 * change moves nothing by itself; the switch happens at the animator's update inside a later step,
 * so set, step, assert is the usual order, while Play switches without a step. Frame counts are
 * exact: the frame that enters a state plays none of it, so n frames after entry it has played
 * n/60 s.
 */
namespace Shiftwood.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// Rows hold a parameter declaration, a condition on it and the call that makes the condition
    /// true. The condition must be false at the parameter's starting value, or the state would
    /// change before the call is made. That is why some rows give a default: an int starting at 0
    /// would already satisfy "less than 5", so that row starts at 5 and is then set to 4.
    /// </summary>
    public static TheoryData<string, string, Action<Animator>> Conditions => new()
    {
        { """{ "name": "go", "type": "trigger" }""", """{ "parameter": "go" }""", a => a.SetTrigger("go") },
        { """{ "name": "on", "type": "bool" }""", """{ "parameter": "on", "mode": "true" }""", a => a.SetBool("on", true) },
        { """{ "name": "on", "type": "bool", "default": true }""", """{ "parameter": "on", "mode": "false" }""", a => a.SetBool("on", false) },
        { """{ "name": "trigger_level", "type": "int" }""", """{ "parameter": "trigger_level", "mode": "equals", "value": 2 }""", a => a.SetInteger("trigger_level", 2) },
        { """{ "name": "n", "type": "int" }""", """{ "parameter": "n", "mode": "notEqual", "value": 0 }""", a => a.SetInteger("n", -1) },
        { """{ "name": "n", "type": "int" }""", """{ "parameter": "n", "mode": "greater", "value": 3 }""", a => a.SetInteger("n", 4) },
        { """{ "name": "n", "type": "int", "default": 5 }""", """{ "parameter": "n", "mode": "less", "value": 5 }""", a => a.SetInteger("n", 4) },
        { """{ "name": "speed", "type": "float" }""", """{ "parameter": "speed", "mode": "greater", "value": 0.5 }""", a => a.SetFloat("speed", 0.6f) },
        { """{ "name": "speed", "type": "float", "default": 1 }""", """{ "parameter": "speed", "mode": "less", "value": 0.1 }""", a => a.SetFloat("speed", 0.05f) },
        { """{ "name": "speed", "type": "float" }""", """{ "parameter": "speed", "mode": "equals", "value": 2.5 }""", a => a.SetFloat("speed", 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_is_taken_at_the_update_after_its_condition_holds_and_reported_from_then_on(string parameter, string condition, Action<Animator> set)
    {
        using var world = new TestWorld();
        var go = world.Create("Hero");
        var animator = AnimFixtures.AddAnimator(go, AnimFixtures.TwoStates(parameter, condition));
        var probe = go.AddComponent<StateProbe>();
        probe.animator = animator;
        // These three frames supply the first three "a" entries that lateStates is compared with
        // below.
        world.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("a"), "the condition does not hold yet");

        // Changing the parameter from inside Update places the change ahead of the animator's own
        // update in the same frame, so one frame shows both the old state and, by LateUpdate, the
        // new one.
        probe.onUpdate = () =>
        {
            set(animator);
            // Right after the change, before the animator's update: still the old state.
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("a"));
        };
        world.Step(1);

        // LateUpdate of the same frame already saw the new state.
        Assert.Equal(["a", "a", "a", "b"], probe.lateStates);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("b"));
        Assert.True(info.IsName("Base Layer.b"));
        Assert.True(info.IsTag("bee"));
        // The frame that takes the transition does not advance the new state, so its time is
        // exactly 0 and needs no tolerance.
        Assert.Equal(0f, info.NormalizedTime);
    }

    /// <summary>
    /// Arguments are mode, threshold, value. Greater and less are tried with 3 against 3, which
    /// proves both are strict: a "greater or equal" test would leave state a here.
    /// </summary>
    [Theory]
    [InlineData("greater", 3, 3)]
    [InlineData("less", 3, 3)]
    [InlineData("equals", 2, 3)]
    [InlineData("notEqual", 3, 3)]
    public void A_comparison_that_does_not_hold_keeps_the_state(string mode, int threshold, int value)
    {
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Hero"),
            AnimFixtures.TwoStates("""{ "name": "n", "type": "int" }""", $$"""{ "parameter": "n", "mode": "{{mode}}", "value": {{threshold}} }"""));
        animator.SetInteger("n", value);
        // One frame would be enough for a transition whose condition holds, so five leave no doubt
        // that it is not merely late.
        world.Step(5);
        Assert.Equal("a", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        // Both transitions use the same trigger, but a → b also needs "ready". This lets the
        // trigger be raised while no transition can take it, and b → a would reveal a trigger that
        // was left set after a → b.
        const string json = """
            {
              "parameters": [ { "name": "go", "type": "trigger" }, { "name": "ready", "type": "bool" } ],
              "defaultState": "a",
              "states": [ { "name": "a", "loop": true }, { "name": "b", "loop": true } ],
              "transitions": [ { "from": "a", "to": "b", "conditions": [ { "parameter": "go" }, { "parameter": "ready" } ] },
                               { "from": "b", "to": "a", "conditions": [ { "parameter": "go" } ] } ]
            }
            """;
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Hero"), json);
        animator.SetTrigger("go");
        world.Step(30);
        Assert.Equal("a", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("go"), "no transition took it, so it is still set");

        // The trigger raised 30 frames ago now meets its second condition, so the next frame takes
        // a → b without a new SetTrigger.
        animator.SetBool("ready", true);
        world.Step(1);
        Assert.Equal("b", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("go"), "taking a → b consumed it");
        // With "go" still set, b → a would fire during these frames; staying in b confirms that
        // the trigger was used only once.
        world.Step(10);
        Assert.Equal("b", animator.CurrentStateName);

        // Set and reset fall between two updates, so the animator never sees the trigger raised
        // and b → a stays closed.
        animator.SetTrigger("go");
        animator.ResetTrigger("go");
        world.Step(5);
        Assert.Equal("b", animator.CurrentStateName);
    }

    [Fact]
    public void Exit_time_waits_for_the_state_to_play_that_far()
    {
        const string json = """
            {
              "parameters": [ { "name": "loopBack", "type": "bool" } ],
              "defaultState": "wakeUp",
              "states": [ { "name": "wakeUp", "length": 0.5 }, { "name": "idle", "length": 1, "loop": true }, { "name": "look", "length": 1 } ],
              "transitions": [ { "from": "wakeUp", "to": "idle", "exitTime": 1 },
                               { "from": "idle", "to": "look", "exitTime": 0.5, "conditions": [ { "parameter": "loopBack" } ] } ]
            }
            """;
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Hero"), json);
        // 0.5 s at 1/60 s a frame: the entry frame plus 30 frames of play.
        world.Step(30);
        Assert.Equal("wakeUp", animator.CurrentStateName);
        // Frame 30 has played 29/60 s of wakeUp, just short of its 0.5 s. Frame 31 reaches 30/60
        // s, which is normalised time 1, and the transition needs no condition beyond that.
        world.Step(1);
        Assert.Equal("idle", animator.CurrentStateName);

        // A looping state's exit point below 1 comes round every loop: set the bool past it, and
        // the transition waits for the next pass through 0.5.
        world.Step(40);
        // Frame 71 is 40 frames into idle, so it has played about 0.667 of its 1 s loop and is
        // clear of the 0.5 exit point.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.6f);
        animator.SetBool("loopBack", true);
        world.Step(1);
        Assert.Equal("idle", animator.CurrentStateName);
        // The search starts at frame 72 and the switch is due near frame 121, about 49 frames on,
        // so the limit of 60 leaves room but stops a transition that never comes.
        world.RunUntil(() => animator.CurrentStateName == "look", maxFrames: 60);
        // idle began at frame 31; its second pass through 0.5 is 1.5 s (90 frames) later.
        Assert.InRange(world.Runtime.FrameCount, 31 + 90 - 1, 31 + 90 + 1);
    }

    [Fact]
    public void Any_state_transitions_fire_from_every_state_and_restart_the_target_only_when_allowed()
    {
        // A "from" of "*" makes a transition leave from whichever state is current. Only the
        // tileMove one carries canTransitionToSelf; the death one leaves it out.
        const string json = """
            {
              "parameters": [ { "name": "trigger_death", "type": "trigger" }, { "name": "trigger_tileMove", "type": "trigger" }, { "name": "walk", "type": "bool" } ],
              "defaultState": "idle",
              "states": [ { "name": "idle", "loop": true }, { "name": "walk", "tag": "walk", "loop": true },
                          { "name": "death", "length": 2 }, { "name": "tileMove", "length": 2 } ],
              "transitions": [ { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walk" } ] },
                               { "from": "*", "to": "death", "conditions": [ { "parameter": "trigger_death" } ] },
                               { "from": "*", "to": "tileMove", "canTransitionToSelf": true, "conditions": [ { "parameter": "trigger_tileMove" } ] } ]
            }
            """;
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Hero"), json);
        // Moves the animator off its default state first, so that the death trigger is raised in
        // walk and not in idle.
        animator.SetBool("walk", true);
        world.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("walk"));

        animator.SetTrigger("trigger_death");
        world.Step(30);
        Assert.Equal("death", animator.CurrentStateName);
        // Death was entered on the first of the 30 frames and has played 29/60 s of its 2 s, about
        // 0.24. A restart would drop this to 0, which the comparison after the next frame would
        // catch.
        float progressed = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        animator.SetTrigger("trigger_death");
        world.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > progressed, "death may not restart itself");
        Assert.True(animator.IsTriggerSet("trigger_death"), "a transition that is not taken leaves its trigger set");

        animator.SetTrigger("trigger_tileMove");
        world.Step(30);
        animator.SetTrigger("trigger_tileMove");
        world.Step(1);
        Assert.Equal("tileMove", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_switches_at_once_at_the_given_normalised_time()
    {
        // No transition leads to switchOn or tileMove; they are entered only through Play and are
        // marked playedFromCode. ControllerValidationTests shows an unreachable state without that
        // mark being reported as an error.
        const string json = """
            {
              "parameters": [ { "name": "bool_On", "type": "bool" } ],
              "defaultState": "idle",
              "states": [ { "name": "idle", "loop": true }, { "name": "switchOn", "length": 0.5, "playedFromCode": true },
                          { "name": "tileMove", "length": 2, "loop": true, "playedFromCode": true } ]
            }
            """;
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Switch"), json);
        world.Step(1);
        animator.Play("switchOn", 0, 1f);
        // Read without a Step in between: Play has already replaced the state, and the info gives
        // the start time that was passed in.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("switchOn"));
        Assert.Equal(1f, info.NormalizedTime);
        Assert.Equal(0.5f, info.Length);

        // A layer of -1 is accepted as well as 0. The first update after Play does not advance the
        // state, so the time is still 0.2 after one frame.
        animator.Play("tileMove", -1, 0.2f);
        world.Step(1);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // Sixty frames are 1 s, half of tileMove's 2 s length, so 0.2 becomes 0.7.
        world.Step(60);
        Assert.Equal(0.7f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // An unknown state name is logged as a warning and leaves the current state playing,
        // whereas a layer index outside the controller's single layer throws.
        animator.Play("nope");
        Assert.Equal("tileMove", animator.CurrentStateName);
        Assert.Single(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("no state 'nope'"));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_per_name_and_change_nothing()
    {
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Bird"),
            AnimFixtures.TwoStates("""{ "name": "trigger_fly0", "type": "trigger" }""", """{ "parameter": "trigger_fly0" }"""));
        Assert.True(animator.HasParameter("trigger_fly0"));
        Assert.False(animator.HasParameter("trigger_fly1"));

        // Repeats two different mistakes three times: a name that is not declared, and a bool call
        // on a parameter declared as a trigger.
        for (int i = 0; i < 3; i++)
        {
            animator.SetTrigger("trigger_fly1");
            animator.SetBool("trigger_fly0", true);
        }
        Assert.False(animator.GetBool("missing"));
        // Had SetBool raised the trigger despite the wrong type, a → b would be taken in these
        // frames.
        world.Step(2);

        Assert.Equal("a", animator.CurrentStateName);
        var warnings = world.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Seven bad calls, three for each name in the loop and one GetBool, give three warnings,
        // one per name.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'trigger_fly1' does not exist in controller 'Test'"));
        Assert.Contains(warnings, w => w.Contains("'trigger_fly0' is a trigger, not a bool"));
        Assert.Contains(warnings, w => w.Contains("'missing' does not exist"));
    }
}
