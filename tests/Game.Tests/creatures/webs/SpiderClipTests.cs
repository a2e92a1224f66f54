/*
 * Plays the spider's animation clips, messages and direct calls against small hand-built objects
 * and checks what follows: objects switched on and off, sounds posted, web events raised, a scene
 * loaded. Some clips are JSON whose timed events call methods by name on the animator's object, so
 * those tests advance the world's clock to moments between the events. Elsewhere SendMessage
 * stands in for a clip. Each test makes and disposes its own world, and Posts reads that world's
 * audio record.
 */
using Shiftwood.Game.Tests.creatures;

namespace Shiftwood.Game.Tests.creatures.webs;

public sealed class SpiderClipTests
{
    /// <summary>The spider's drop as its clip calls it: the thread shows, it hangs, spins, the thread snaps and it leaves.</summary>
    private const string DropClip = """
        { "defaultState": "idle", "parameters": [ { "name": "trigger_drop", "type": "trigger" } ],
          "states": [ { "name": "idle", "length": 1, "loop": true },
                      { "name": "drop", "length": 2, "events": [ { "time": 0.2, "function": "DropStart" }, { "time": 0.6, "function": "DropEnd" },
                                                                { "time": 1.0, "function": "MrezaStart" }, { "time": 1.4, "function": "MrezaBreak" },
                                                                { "time": 1.8, "function": "PaukLeft" } ] } ],
          "transitions": [ { "from": "*", "to": "drop", "conditions": [ { "parameter": "trigger_drop" } ] }, { "from": "drop", "to": "idle", "exitTime": 1 } ] }
        """;

    /// <summary>
    /// Returns the spider with the two children the drop affects. The spider stays inactive until
    /// its fields and animator are set, so the controller is enabled with them in place.
    /// </summary>
    private static (GameObject spider, GameObject trigger, GameObject thread) Spider(TestWorld world, bool delayed)
    {
        var spider = world.Create("Pauk1");
        spider.SetActive(false);
        var trigger = world.Create("PaukTrigger");
        trigger.Transform.SetParent(spider.Transform, false);
        GameObject thread = null!;
        // The trigger is already child 0, so Part1 to Part5 take indexes 1 to 5 and Thread index
        // 6. The controller is never handed the thread, so its name and place under the spider are
        // what it can be found by.
        for (int i = 1; i <= 6; i++)
        {
            var c = world.Create(i == 6 ? "Thread" : "Part" + i);
            c.Transform.SetParent(spider.Transform, false);
            if (i == 6) thread = c;
        }
        thread.SetActive(false);
        var controller = spider.AddComponent<PaukController>();
        controller.paukTrigger = trigger;
        controller.paukTriggerDelayEnable = delayed;
        controller.paukAnimator = spider.AddComponent<Animator>();
        controller.paukAnimator.RuntimeAnimatorController = AnimatorController.FromJson("Drop", DropClip);
        spider.SetActive(true);
        return (spider, trigger, thread);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drop_clip_shows_the_thread_switches_the_trigger_on_and_tells_the_board_when_the_web_starts_and_is_made(bool delayed)
    {
        using var world = new TestWorld();
        var seen = new List<string>();
        EventManager.StartWebEvent += () => seen.Add("start");
        EventManager.MadeWebEvent += () => seen.Add("made");
        var (spider, trigger, thread) = Spider(world, delayed);
        world.Step();
        Assert.False(trigger.ActiveSelf);

        spider.GetComponent<Animator>()!.SetTrigger("trigger_drop");
        // Running totals after the trigger are 0.4, 0.8, 1.2, 1.6 and 2.1 s, each at least 0.2 s
        // past one clip event (0.2, 0.6, 1.0, 1.4, 1.8) and clear of the next. A change to the
        // clip's times must keep those gaps.
        world.RunFor(0.4);
        Assert.True(thread.ActiveSelf);
        world.RunFor(0.4);
        // DropEnd at 0.6 s has switched the trigger on for a plain spider; a delayed one still has
        // it off.
        Assert.Equal(!delayed, trigger.ActiveSelf);
        world.RunFor(0.4);
        Assert.Equal(new[] { "start" }, seen);
        world.RunFor(0.4);
        Assert.False(thread.ActiveSelf);
        world.RunFor(0.5);
        Assert.Equal(new[] { "start", "made" }, seen);

        // A delayed spider's trigger comes on 3.3 s after its start, whatever its clip does.
        world.RunFor(1.2);
        // The runs add up to 2.1 + 1.2 = 3.3 s, and the single step before the clip was triggered
        // takes the clock just past the delay.
        Assert.True(trigger.ActiveSelf);
        spider.SetActive(false);
        spider.SetActive(true);
        Assert.False(trigger.ActiveSelf, "enabling the spider switches its trigger off again");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_small_spider_sounds_are_heard_only_while_its_mesh_is_on_screen_and_its_first_drop_is_silent(bool onScreen)
    {
        using var world = BirdFixture.World();
        var spider = world.Create("Pauk", Vector3.Zero);
        spider.SetActive(false);
        var body = world.Create("Body");
        body.Transform.SetParent(spider.Transform, false);
        // The mesh sits either at the origin, in view, or 100 units off along -Z, out of view;
        // only its position differs between the rows.
        BirdFixture.Model(world, SpiderSoundEvents.MeshName, onScreen ? Vector3.Zero : new Vector3(0, 0, -100), body.Transform);
        var sounds = spider.AddComponent<SpiderSoundEvents>();
        spider.SetActive(true);
        world.Step(2);
        // Expected once in both rows, so this sound does not depend on the mesh being visible.
        Assert.Equal(1, Posts(world, "SpiderHead"));

        string[] clips = ["StepAwayRight", "Blink", "MakesBridge", "IdleLegs", "Wave"];
        foreach (var clip in clips) spider.SendMessage(clip);
        foreach (var sound in new[] { "SpiderStepAwayRight", "SpiderBlink", "SpiderMakesBridge", "SpiderIdleLegs", "SpiderWave" })
            Assert.Equal(onScreen ? 1 : 0, Posts(world, sound));

        // Three calls give two posts, as the first is silent. Both rows expect the same counts, so
        // the drop sound too ignores visibility.
        sounds.DropStart();
        Assert.Equal(0, Posts(world, "SpiderDrop"));
        sounds.DropStart();
        sounds.DropStart();
        Assert.Equal(2, Posts(world, "SpiderDrop"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(Pauk.StaffLostAtDrop, 0)]   // the drop controller plays the staff's fall itself that time
    [InlineData(4, 1)]
    public void The_attack_knocks_the_staff_from_the_hero_with_its_sound_unless_the_third_drop_already_did(int drops, int stickDrops)
    {
        using var world = new TestWorld();
        var hero = world.Create("Player");
        var dino = world.Create("Dino");
        dino.Transform.SetParent(hero.Transform, false);
        var anim = dino.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Hero", WebFixture.HeroController);
        var pauk = world.Create("Pauk").AddComponent<Pauk>();
        // The count is static, not held by this spider, so each row sets it explicitly before the
        // first step.
        Pauk.dropCount = drops;
        world.Step();

        pauk.GameObject.SendMessage("AttackStart");
        world.Step();

        // The hero reaches dropStaff in every row; only the sound depends on the count, so that
        // the staff's fall is not heard twice.
        Assert.Equal("dropStaff", anim.CurrentStateName);
        Assert.True(anim.GetBool("bool_loopAlert"));
        Assert.Equal(stickDrops, Posts(world, "StickDrop"));
        pauk.SpiderOpen();
        pauk.SpiderGrab();
        Assert.Equal(1, Posts(world, "SpiderOpen"));
        Assert.Equal(1, Posts(world, "SpiderGrab"));
    }

    [Fact]
    public void At_the_end_of_the_lift_level_the_spider_fades_out_fast_and_loads_the_next_scene_three_seconds_later()
    {
        using var world = TestWorld.FromFiles("A",
            ("build.json", """{ "scenes": ["A", "B"] }"""),
            ("scenes/A.json", """
                { "objects": [ { "name": "UIcam", "components": [{ "Camera": { "IsUiCamera": true, "Depth": 10, "ClearFlags": "DepthOnly" } }] },
                               { "prefab": "FadeCanvas", "components": [{ "Fade": { "startFadeIn": false } }] },
                               { "name": "Pauk", "components": [{ "Pauk": {} }] } ] }
                """),
            ("scenes/B.json", """{ "objects": [{ "name": "InB" }] }"""));
        world.Step();

        world.Get("Pauk").SendMessage("FinishLiftLevel");
        world.RunFor(0.3);
        Assert.True(world.Get("FadeCanvas/FadeOverlay").GetComponent<Image>()!.Alpha > 0.99f, "speed 20 darkens the screen within a few steps");
        world.RunFor(2.7);
        // 0.3 + 2.7 puts the clock at 3.0 s after the message with A still active; the load must
        // come in the next 0.5 s.
        Assert.Equal("A", world.ActiveScene.Name);
        world.RunFor(0.5);
        Assert.Equal("B", world.ActiveScene.Name);
    }

    [Fact]
    public void Dropping_the_staff_puts_the_pick_up_staff_in_play_and_takes_the_hanging_one_away()
    {
        using var world = new TestWorld();
        var staff = world.Create("Staff");
        var box = staff.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The collider starts off, and the inner model further down inactive, so the asserts at
        // the end can pass only if the drop switched them on.
        box.Enabled = false;
        var dino = world.Create("Dino");
        dino.Transform.SetParent(staff.Transform, false);
        var anim = dino.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Staff", """
            { "defaultState": "hidden", "parameters": [ { "name": "trigger_startStaff", "type": "trigger" } ],
              "states": [ { "name": "hidden", "length": 1, "loop": true }, { "name": "startStaff", "length": 1, "loop": true } ],
              "transitions": [ { "from": "*", "to": "startStaff", "conditions": [ { "parameter": "trigger_startStaff" } ] } ] }
            """);
        var model = world.Create("dino");
        model.Transform.SetParent(dino.Transform, false);
        model.SetActive(false);
        var hanging = world.Create("HangingStaff");
        var drop = world.Create("Pauk").AddComponent<PaukDropStaff>();
        drop.staff = staff;
        drop.hangingStaff = hanging;
        world.Step();

        drop.GameObject.SendMessage("DropStaff");
        world.Step();

        Assert.True(model.ActiveSelf);
        Assert.True(box.Enabled);
        Assert.Equal("startStaff", anim.CurrentStateName);
        Assert.False(hanging.ActiveSelf);
    }

    [Fact]
    public void A_web_graphic_follows_the_clip_events_of_its_animation()
    {
        using var world = new TestWorld();
        var holder = world.Create("MrezaAnim");
        var graphic = world.Create("Mreza");
        graphic.Transform.SetParent(holder.Transform, false);
        // Mreza sits with the animator on the holder, where the clip's events arrive. The graphic
        // is a child, so hiding it does not stop the clip that has to show it again.
        holder.AddComponent<Mreza>().mrezaGraphic = graphic;
        holder.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("WebShow", """
            { "defaultState": "tear", "states": [ { "name": "tear", "length": 1, "events": [ { "time": 0.2, "function": "MrezaGraphicDisable" },
                                                                                             { "time": 0.6, "function": "MrezaGraphicEnable" } ] } ] }
            """);
        world.Step();
        Assert.True(graphic.ActiveSelf);
        world.RunFor(0.3);
        Assert.False(graphic.ActiveSelf);
        world.RunFor(0.4);
        Assert.True(graphic.ActiveSelf);
    }

    /// <summary>
    /// Counts from the world's creation and takes only Play records, so a Stop of the same event
    /// adds nothing. Counts grow through a test and are not reset between asserts.
    /// </summary>
    private static int Posts(TestWorld world, string eventName) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == AudioAction.Play);
}
