/*
 * Checks what an animator keeps and what it resets when its controller is swapped, its object is
 * switched off and on, it is disabled, copied, or time stands still. Each test builds a controller
 * from JSON, steps a TestWorld frame by frame and compares state, parameters, transforms and
 * recorded events. The expected numbers rest on 60 frames a second, with the first step showing a
 * state at time 0, so n steps play (n - 1) / 60 seconds. An EventRecorder on the same object notes
 * the frame at which each clip event arrives.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Animation;

public sealed class AnimatorLifecycleTests
{
    /// <summary>
    /// The base set: idle raises the object by one unit per second, and the other states have no
    /// motion. The "*" transition can start from idle or walk alike, and staffPickUp returns to
    /// idle once it has played through.
    /// </summary>
    private const string Dino = """
        {
          "parameters": [ { "name": "walk", "type": "bool" }, { "name": "trigger_staffPickUp", "type": "trigger" } ],
          "defaultState": "idle",
          "states": [
            { "name": "idle", "length": 1, "loop": true, "events": [ { "time": 0.51, "function": "Step" } ],
              "motion": { "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 1, 0] } ] } },
            { "name": "walk", "tag": "walk", "length": 0.5, "loop": true },
            { "name": "staffPickUp", "length": 1 } ],
          "transitions": [
            { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walk" } ] },
            { "from": "walk", "to": "idle", "conditions": [ { "parameter": "walk", "mode": "false" } ] },
            { "from": "*", "to": "staffPickUp", "conditions": [ { "parameter": "trigger_staffPickUp" } ] },
            { "from": "staffPickUp", "to": "idle", "exitTime": 1 } ]
        }
        """;

    /// <summary>
    /// Redefines only idle, with twice the length, a downward motion and another event, so every
    /// checked value shows which set is playing. States, tags and transitions it does not mention
    /// come from the base.
    /// </summary>
    private const string NoStaff = """
        { "base": "Dino",
          "states": [ { "name": "idle", "length": 2, "events": [ { "time": 1.49, "function": "Land" } ],
                        "motion": { "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [0, -1, 0] } ] } } ] }
        """;

    /// <summary>
    /// The lookup knows just the one base controller, so the "base" name in the JSON must equal
    /// that controller's name to be linked.
    /// </summary>
    private static AnimatorOverrideController ParseOverride(string json, AnimatorController baseController, ContentReport report)
    {
        using var doc = JsonDocument.Parse(json);
        return AnimatorOverrideController.ParseAndLink("DinoNoStap", doc.RootElement, report, n => n == baseController.Name ? baseController : null)!;
    }

    /// <summary>
    /// Follows one animator from the override set to its base and back. State and parameters must
    /// survive both swaps, while length, events and motion come from whichever set is current.
    /// </summary>
    [Fact]
    public void An_override_set_replaces_length_events_and_motion_and_swapping_back_keeps_state_and_parameters()
    {
        using var world = new TestWorld();
        var dino = AnimatorController.FromJson("Dino", Dino);
        var report = new ContentReport("animator-overrides/DinoNoStap.json");
        var noStaff = ParseOverride(NoStaff, dino, report);
        Assert.Empty(report.Errors);
        Assert.Same(dino, noStaff.BaseController);

        var go = world.Create("Dino");
        var rec = go.AddComponent<EventRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.OverrideController = noStaff;
        Assert.Same(noStaff, animator.RuntimeAnimatorController);
        // Controller gives a plain controller only, so it is null while an override set is
        // assigned.
        Assert.Null(animator.Controller);
        world.Step(91); // 1.5 s into the override's 2 s idle
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.75f, info.NormalizedTime, 3);
        Assert.Equal(-0.75f, go.Transform.LocalPosition.Y, 3);
        // The event at 1.49 s falls between frame 90 (89 / 60 = 1.483 s) and frame 91 (1.5 s), so
        // it arrives on frame 91.
        Assert.Equal(["Land@91"], rec.calls);

        // She picks the staff up: back to the base set. Same state, same share of it played, same parameters.
        animator.SetBool("walk", false);
        // The played share carries over, not the seconds: 1.5 s of 2 s becomes 0.75 s of the
        // base's 1 s idle. Y therefore jumps from -0.75 to the base curve's 0.75, and the next
        // step adds 1/60.
        animator.RuntimeAnimatorController = noStaff.BaseController;
        Assert.Same(dino, animator.Controller);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        world.Step(1);
        Assert.Equal(0.75f + 1f / 60f, go.Transform.LocalPosition.Y, 3);
        // The event is due 0.76 s after the swap, which is 45.6 frames, so it comes on frame 91 +
        // 46 = 137.
        world.Step(50); // past 0.51 of the base idle's next loop: 46 frames after 0.75
        Assert.Equal(["Land@91", "Step@137"], rec.calls);

        animator.SetBool("walk", true);
        // Swapped before any step, so the pending walk value has to survive the swap for the
        // transition to happen on the next one.
        animator.RuntimeAnimatorController = noStaff;
        Assert.True(animator.GetBool("walk"), "parameters survive a swap between a set and its base");
        world.Step(1);
        // The override JSON never mentions walk, so finding its tag proves that the base's state
        // is used.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("walk"));
    }

    [Fact]
    public void Swapping_to_an_unrelated_controller_starts_it_in_its_default_state()
    {
        using var world = new TestWorld();
        var animator = AnimFixtures.AddAnimator(world.Create("Dino"), Dino, "Dino");
        // Moves the animator out of its default state into one that the next controller lacks, so
        // nothing can be carried over.
        animator.SetTrigger("trigger_staffPickUp");
        world.Step(2);
        Assert.Equal("staffPickUp", animator.CurrentStateName);
        animator.RuntimeAnimatorController = AnimatorController.FromJson("Switch", """
            { "parameters": [ { "name": "bool_On", "type": "bool", "default": true } ], "defaultState": "switchOff",
              "states": [ { "name": "switchOff" }, { "name": "switchOn" } ],
              "transitions": [ { "from": "switchOff", "to": "switchOn", "conditions": [ { "parameter": "bool_On" } ] } ] }
            """);
        // The new default state shows at once, but its transition waits for a step even though
        // bool_On is already true by default.
        Assert.Equal("switchOff", animator.CurrentStateName);
        Assert.True(animator.GetBool("bool_On"));
        Assert.False(animator.HasParameter("walk"));
        world.Step(1);
        Assert.Equal("switchOn", animator.CurrentStateName);
    }

    /// <summary>
    /// Deactivating the object and activating it again must discard the state, its played time and
    /// the parameter values, and must fire the entry event once more.
    /// </summary>
    [Fact]
    public void Reactivating_the_object_restarts_in_the_default_state_with_default_parameters()
    {
        using var world = new TestWorld();
        var panel = world.Create("PanelFrame");
        var rec = panel.AddComponent<EventRecorder>();
        var animator = AnimFixtures.AddAnimator(panel, """
            { "parameters": [ { "name": "open", "type": "bool" }, { "name": "level", "type": "int", "default": 7 } ],
              "defaultState": "opening",
              "states": [ { "name": "opening", "length": 0.5, "events": [ { "time": 0, "function": "Start0" } ] },
                          { "name": "idleOpen", "loop": true } ],
              "transitions": [ { "from": "opening", "to": "idleOpen", "exitTime": 1 },
                               { "from": "idleOpen", "to": "opening", "conditions": [ { "parameter": "open", "mode": "false" } ] } ] }
            """);
        // Both values differ from their defaults, so a reset is visible. With open at its default
        // of false, idleOpen would also lead straight back to opening.
        animator.SetBool("open", true);
        animator.SetInteger("level", 2);
        // Opening lasts 30 frames, so 40 are enough to leave it.
        world.Step(40);
        Assert.Equal("idleOpen", animator.CurrentStateName);

        panel.SetActive(false);
        world.Step(5);
        panel.SetActive(true);
        // No step comes between activation and these checks, so the restart must not wait for the
        // next frame.
        Assert.Equal("opening", animator.CurrentStateName);
        Assert.False(animator.GetBool("open"));
        Assert.Equal(7, animator.GetInteger("level"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        world.Step(1);
        // The 5 inactive frames still count: 40 + 5 have passed, so the first step after
        // activation is frame 46. An event at time 0 fires on the frame that enters the state.
        Assert.Equal(["Start0@1", "Start0@46"], rec.calls);
    }

    /// <summary>
    /// Here the component is already disabled when its object goes inactive. The restart must not
    /// depend on the animator being enabled at that moment.
    /// </summary>
    [Fact]
    public void An_animator_switched_off_before_its_object_went_inactive_also_restarts()
    {
        using var world = new TestWorld();
        var guard = world.Create("Guard");
        var animator = AnimFixtures.AddAnimator(guard, """
            { "parameters": [ { "name": "walk", "type": "bool" } ], "defaultState": "idle",
              "states": [ { "name": "idle", "loop": true }, { "name": "walk", "loop": true } ],
              "transitions": [ { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walk" } ] } ] }
            """);
        animator.SetBool("walk", true);
        world.Step(2);
        Assert.Equal("walk", animator.CurrentStateName);
        animator.Enabled = false;
        guard.SetActive(false);
        guard.SetActive(true);
        // Enabled again only once the object is active, so the restart has to hold through this
        // step too.
        animator.Enabled = true;
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("walk"));
    }

    /// <summary>
    /// Disabling only the component pauses it: state, played time and parameters stay, unlike when
    /// the object is deactivated.
    /// </summary>
    [Fact]
    public void A_disabled_animator_freezes_and_leaves_its_transforms_to_code_until_enabled_again()
    {
        using var world = new TestWorld();
        var cam = world.Create("Camera");
        var animator = AnimFixtures.AddAnimator(cam, Dino, "Dino");
        world.Step(31);
        float t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        animator.Enabled = false;
        // A parameter set while disabled is stored but triggers no transition until the animator
        // runs again.
        animator.SetBool("walk", true);
        // A position that idle's curve never produces, so a single write by the animator would
        // show.
        cam.Transform.LocalPosition = new Vector3(4, 5, 6);
        world.Step(30);
        Assert.Equal(new Vector3(4, 5, 6), cam.Transform.LocalPosition);
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal("idle", animator.CurrentStateName);

        animator.Enabled = true;
        world.Step(1);
        Assert.Equal("walk", animator.CurrentStateName);
        Assert.True(animator.GetBool("walk"), "disabling is not a restart");
    }

    /// <summary>
    /// The copy must take neither parameters nor played time from the source, and must bind the
    /// "Graphic" path to its own child.
    /// </summary>
    [Fact]
    public void A_copy_made_by_Instantiate_starts_fresh_and_moves_its_own_children()
    {
        const string json = """
            { "parameters": [ { "name": "walk", "type": "bool" } ], "defaultState": "idle",
              "states": [ { "name": "idle", "length": 1, "loop": true, "motion": { "transforms": [ { "path": "Graphic",
                            "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 1, 0] } ] } ] } },
                          { "name": "walk", "loop": true } ],
              "transitions": [ { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walk" } ] } ] }
            """;
        using var world = new TestWorld();
        var frog = world.Create("Frog");
        var graphic = new GameObject("Graphic");
        graphic.Transform.SetParent(frog.Transform);
        var animator = AnimFixtures.AddAnimator(frog, json);
        // 31 steps play 0.5 s, which puts the original's child at Y 0.5.
        world.Step(31);
        // Set before copying and without a step, so a copied parameter value would be caught.
        animator.SetBool("walk", true);

        var copy = EngineObject.Instantiate(frog);
        var copyAnimator = copy.GetComponent<Animator>()!;
        Assert.NotSame(animator, copyAnimator);
        Assert.False(copyAnimator.GetBool("walk"), "a copy starts from the controller's defaults");
        // The first of these steps takes the original to walk, which has no motion, so its child
        // stays at 0.5. The copy starts idle at 0 and plays 15 frames, giving 0.25.
        world.Step(16);

        Assert.Equal("walk", animator.CurrentStateName);
        Assert.Equal("idle", copyAnimator.CurrentStateName);
        Assert.Equal(0.5f, graphic.Transform.LocalPosition.Y, 3); // the original stopped moving when it left idle
        Assert.Equal(0.25f, copy.Transform.Find("Graphic")!.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Two animators run the same controller and differ only in UpdateMode, so any difference comes
    /// from how each one counts time.
    /// </summary>
    [Fact]
    public void At_time_scale_0_unscaled_animators_keep_playing_and_scaled_ones_hold()
    {
        const string json = """
            { "parameters": [ { "name": "trigger_death", "type": "trigger" } ], "defaultState": "idle",
              "states": [ { "name": "idle", "loop": true }, { "name": "death", "length": 0.3, "events": [ { "time": 0.24, "function": "Land" } ] } ],
              "transitions": [ { "from": "*", "to": "death", "conditions": [ { "parameter": "trigger_death" } ] } ] }
            """;
        using var world = new TestWorld();
        var button = world.Create("Button");
        var rec = button.AddComponent<EventRecorder>();
        var ui = AnimFixtures.AddAnimator(button, json);
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var scaled = AnimFixtures.AddAnimator(world.Create("Tree"), json);
        // One frame at normal speed lets both enter idle before time stops.
        world.Step(1);

        Time.TimeScale = 0f;
        ui.SetTrigger("trigger_death");
        scaled.SetTrigger("trigger_death");
        world.Step(30);

        // Death starts on frame 2, and 0.24 s is 14.4 frames, so the event arrives 15 frames
        // later, on frame 17. It comes once, as the state does not loop, although the normalized
        // time runs on past 1 to about 1.61.
        Assert.Equal(["Land@17"], rec.calls);
        // death began at frame 2 and has played 29 frames of real time.
        Assert.Equal(29f / 60f / 0.3f, ui.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // Transitions do not need time to pass, so the paused one switched too, but holds at the start.
        Assert.Equal("death", scaled.CurrentStateName);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }
}
