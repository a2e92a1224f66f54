/*
 * Checks the stage where a guard's swings swap two spiders and the hero has to chase the guard off
 * before the second spider opens the path. GuardLevel builds the scene for every test, with poses
 * and timings as parameters; the tests then tap objects or start the controller's coroutines
 * directly and step simulated time. The guard's own loop starts at the first tap, so tests that
 * need a quiet guard give it a very long first wait. Most time checks come in pairs, one just
 * before the expected moment and one just after, so a changed timing has to be carried through the
 * later waits of that test.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The guard between the spiders (chapter 4, stage 2): its swings, the spiders going in and out, the staff.</summary>
public sealed class Level4_2ControllerTests : LevelStageTestBase
{
    private static readonly string[] SpiderStates = ["idle", "exit", "lookReverse", "staffDrop", "lookLoop", "look", "exitReverse", "away"];

    private static GameObject Spider(Scene s, string name, Vector3 at, string state, bool active)
    {
        var go = Target(s, name, at);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        go.AddComponent<MeshRenderer>();
        // The wanted pose goes first in the list and the filter keeps it from appearing twice:
        // "look" gives look, idle, exit and so on. The tests rely on the spider starting in that
        // first state.
        States(go, [state, .. SpiderStates.Where(x => x != state)],
            ["trigger_hide", "trigger_show", "trigger_appear", "trigger_start", "trigger_staff", "trigger_web"]);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The loop waits firstPaukTime and then lemeshTime less the current speed-up, which starts at
    /// 3. The defaults give a first swing 1 + (4 - 3) = 2 s after the first tap; 0 and 3 give one
    /// at once; a firstPaukTime of 100 keeps the loop from swinging within a test.
    /// </summary>
    private static TestWorld GuardLevel(string pauk1State = "idle", string pauk2State = "idle", bool spidersOut = false,
        float firstPaukTime = 1f, float lemeshTime = 4f, string heroState = "idle")
    {
        return Level(typeof(Level4_2Controller), (s, c) =>
        {
            var l = (Level4_2Controller)c;
            l.firstPaukTime = firstPaukTime;
            l.lemeshTime = lemeshTime;
            l.wakeUpTime = 1f;
            l.pauk1 = Spider(s, "pauk1", new Vector3(-6, 30, 0), pauk1State, spidersOut);
            l.pauk2 = Spider(s, "pauk2", new Vector3(6, 30, 0), pauk2State, spidersOut);
            l.lemesh = Target(s, "Lemesh", new Vector3(0, 30, 0));
            // Starts unturned, so the 180 degrees seen after loading must come from the
            // controller.
            l.lemesh.Transform.Rotation = Quaternion.Identity;
            States(l.lemesh, ["idle"], ["trigger_slice", "trigger_idle"]);
            var walk = Prop(s, "LemeshWalk");
            l.lemeshWalkAnimator = States(walk, ["stand"], ["trigger_walk"]);
            // Starts disabled, so finding it enabled later proves that the chase switched it on.
            l.lemeshWalkAnimator.Enabled = false;
            l.mrezaAnimator = Anim(Prop(s, "Mreza"), "trigger_stage04");
            l.birdAnimator = Anim(Prop(s, "Bird"), "trigger_fly");
            l.staffTrigger = Target(s, "StaffTrigger", new Vector3(0, 34, 0));
            l.mrezaObstacle = Prop(s, "MrezaObstacle");
            l.particlesBayhamPrefab = Prop(s, "Blast", false);
            var hero = Hero(s).GetComponent<Player>()!;
            hero.particlesBayham = Prop(s, "BayhamAnchor");
            hero.particlesBayham.Transform.Position = new Vector3(1, 2, 3);
            Dino(s, heroState);
            // The previous stage's ending leaves the input locked; this stage releases it.
            s.RootObjects.First(o => o.Name == "GameManager").GetComponent<GameManager>()!.cinematic = true;
        });
    }

    private static Animator AnimOf(GameObject go) => go.GetComponent<Animator>()!;

    /// <summary>Blasts spawned from the template (copies keep its name).</summary>
    private static int Blasts(TestWorld world) => world.ActiveScene.RootObjects.Count(o => o.Name == "Blast") - 1;

    [Fact]
    public void The_guard_opens_on_the_first_tap_and_each_swing_sends_one_spider_in_and_brings_the_other_out()
    {
        using var world = GuardLevel();
        var l = world.Controller<Level4_2Controller>();
        var hero = world.Get("Player").GetComponent<Player>()!;
        Assert.False(LevelFixture.Locked);
        Assert.True(hero.anim!.GetBool("down"));
        Assert.True(l.mrezaAnimator!.IsTriggerSet("trigger_stage04"));
        Assert.Equal(180f, l.lemesh!.Transform.EulerAngles.Y, 1);

        // Three seconds would be enough for a swing if the loop ran by itself; none may come
        // before a tap.
        world.RunFor(3);
        Assert.Equal(0, Posted(world, "LemeshMove"));
        // The second tap must not start a second loop, which would post StopMusic twice and double
        // the swings.
        Tap(l, null);
        Tap(l, null);
        Assert.True(l.birdAnimator!.IsTriggerSet("trigger_fly"));
        Assert.Equal(1, Posted(world, "StopMusic"));

        world.RunFor(0.95);
        Assert.False(l.pauk2!.ActiveSelf);
        world.RunFor(0.1); // 1.05 s: the second spider is out
        Assert.True(l.pauk2.ActiveSelf);

        // First swing at 2 s (the wait is shortened by the speed-up of 3).
        world.RunFor(0.9);
        Assert.Equal(0, Posted(world, "LemeshMove"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        var guard = AnimOf(l.lemesh);
        Assert.True(guard.IsTriggerSet("trigger_slice"));
        // Repeat alone is not enough: a tiny negative angle such as -0.000001 becomes 360 when
        // rounded to a float, and the remainder then turns it into 0.
        Assert.Equal(0f, Mathf.Repeat(l.lemesh.Transform.EulerAngles.Y, 360f) % 360f, 1);
        Assert.Equal(0f, l.lemeshSpeedUp);
        // The colliders change over at the swing itself, before the spiders do: pauk1 can already
        // be tapped by its collider setting while its object is still inactive, as the check half
        // a second later shows.
        Assert.True(l.pauk1!.GetComponent<Collider>()!.Enabled);
        Assert.False(l.pauk2.GetComponent<Collider>()!.Enabled);
        world.RunFor(0.5);
        Assert.True(AnimOf(l.pauk2).IsTriggerSet("trigger_hide"));
        Assert.Equal(1, Posted(world, "SpiderStepAwayRight", l.pauk2));
        Assert.False(l.pauk1.ActiveSelf);
        world.RunFor(2);
        Assert.True(l.pauk1.ActiveSelf);
        Assert.False(AnimOf(l.pauk1).IsTriggerSet("trigger_start"), "at the first swing it simply appears");
        Assert.True(guard.IsTriggerSet("trigger_idle"));
        Assert.False(l.staffTrigger!.ActiveSelf);

        // Second swing 4 s after the first one's end (no speed-up while the first spider is out).
        guard.ResetTrigger("trigger_idle");
        // A swing takes 2.5 s, from 2 to 4.5 s after the tap. With the speed-up at 0 the full 4 s
        // follow, so the second swing is due at 8.5 s, between the checks at 8.45 and 8.60 s.
        world.RunFor(3.9);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        world.RunFor(0.15);
        Assert.Equal(2, Posted(world, "LemeshMove"));
        Assert.Equal(Level4_2Controller.DefaultSpeedUp, l.lemeshSpeedUp);
        Assert.False(l.pauk1.GetComponent<Collider>()!.Enabled);
        Assert.True(l.pauk2.GetComponent<Collider>()!.Enabled);
        world.RunFor(0.5);
        Assert.True(AnimOf(l.pauk1).IsTriggerSet("trigger_hide"));
        Assert.Equal(1, Posted(world, "SpiderStepAwayRight", l.pauk1));
        world.RunFor(2);
        Assert.True(AnimOf(l.pauk2).IsTriggerSet("trigger_start"));
        Assert.Equal(1, Posted(world, "SpiderHead", l.pauk2));
        Assert.True(guard.IsTriggerSet("trigger_idle"));
        // The staff trigger follows the swing count: off after the first swing, on again after the
        // second.
        Assert.True(l.staffTrigger.ActiveSelf);

        // The third swing comes 1 s later: the speed-up is back.
        world.RunFor(0.8);
        Assert.Equal(2, Posted(world, "LemeshMove"));
        world.RunFor(0.2);
        Assert.Equal(3, Posted(world, "LemeshMove"));
        Assert.Equal(3, l.swingCount);
    }

    // A spider goes back in the way its pose allows; only the first spider steps away from its staff-drop pose.
    [Theory]
    [InlineData("pauk2", "idle", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "exit", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "lookReverse", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "staffDrop", null, null, false)]
    [InlineData("pauk1", "staffDrop", "trigger_hide", "SpiderStepAwayRight", false)]
    [InlineData("pauk2", "lookLoop", "trigger_show", "SpiderHead", true)]
    [InlineData("pauk1", "lookLoop", "trigger_show", "SpiderHead", true)]
    [InlineData("pauk2", "look", null, null, false)]
    public void A_spider_retreats_by_its_pose(string which, string state, string? trigger, string? sound, bool meshHides)
    {
        bool first = which == "pauk1";
        // Only the spider under test gets the special pose. The second spider retreats at swing
        // one and the first at swing two, which is why the first needs the longer run.
        using var world = GuardLevel(pauk1State: first ? state : "idle", pauk2State: first ? "idle" : state, firstPaukTime: 0f, lemeshTime: 3f);
        var l = world.Controller<Level4_2Controller>();
        var spider = first ? l.pauk1! : l.pauk2!;
        Tap(l, null);
        // The first swing comes at once and sends the second spider in; the second swing, 5.5 s later, the first.
        world.RunFor(first ? 6.05 : 0.55);
        var anim = AnimOf(spider);
        string[] all = ["trigger_hide", "trigger_show"];
        // A null trigger or sound matches no name in these loops, so those rows demand that
        // nothing was set or posted.
        foreach (var t in all) Assert.Equal(t == trigger, anim.IsTriggerSet(t));
        foreach (var e in new[] { "SpiderStepAwayRight", "SpiderHead" }) Assert.Equal(e == sound ? 1 : 0, Posted(world, e, spider));
        var mesh = spider.GetComponent<Renderer>()!;
        // The checks fall 0.95 and 1.10 s after the swing. Only a spider in lookLoop loses its
        // mesh, and it does so between them, well after its trigger was set.
        world.RunFor(0.4);
        Assert.True(mesh.Enabled);
        world.RunFor(0.15);
        Assert.Equal(!meshHides, mesh.Enabled);
    }

    [Fact]
    public void The_first_spider_peeks_at_the_first_tap_and_drops_the_staff_at_the_second_once_per_visit()
    {
        using var world = GuardLevel(spidersOut: true, firstPaukTime: 100f, heroState: "sleep");
        var l = world.Controller<Level4_2Controller>();
        var dino = world.Get("Player/Dino").GetComponent<Animator>()!;
        var spider = AnimOf(l.pauk1!);

        Tap(l, l.pauk1);
        Assert.False(dino.IsTriggerSet("trigger_wave"), "a sleeping hero does not answer");
        Assert.Equal(0, l.pauk1Taps);
        // The tap on the sleeping hero was not counted, so the next tap on the spider must still
        // act as the first. The step lets the new state take effect before that.
        dino.Play("idle");
        world.Step();

        Tap(l, l.staffTrigger);
        Assert.True(dino.IsTriggerSet("trigger_lookUp"));

        GameManager.menuOpen = true;
        Tap(l, l.pauk1);
        GameManager.menuOpen = false;
        Assert.False(dino.IsTriggerSet("trigger_wave"));

        Tap(l, l.pauk1);
        Assert.True(dino.IsTriggerSet("trigger_wave"));
        Assert.True(spider.IsTriggerSet("trigger_show") && spider.IsTriggerSet("trigger_appear"));
        Assert.Equal(1, Posted(world, "SpiderHead", l.pauk1));
        Assert.Equal(1, Posted(world, "SpiderStepOut", l.pauk1));
        world.RunFor(0.5);
        // pauk1 stands at x = -6, so facing it means a forward vector close to -X.
        Assert.True(world.Get("Player").Transform.Forward.X < -0.9f, "she turns to the spider");

        dino.ResetTrigger("trigger_wave");
        Tap(l, l.pauk1);
        Assert.True(dino.IsTriggerSet("trigger_wave"));
        Assert.True(spider.IsTriggerSet("trigger_staff"));
        Assert.Equal(1, Posted(world, "StaffDrop", l.pauk1));
        // The trigger object is looked up only after a step, by which time it must have left the
        // scene.
        world.Step();
        Assert.Null(world.Find("StaffTrigger"));

        Tap(l, l.pauk1);
        Assert.Equal(1, Posted(world, "StaffDrop"));

        // A swing zeroes the counts (and must cope with the staff trigger gone); the staff still drops only once.
        spider.ResetTrigger("trigger_staff");
        l.StartCoroutine(l.LemeshNapad());
        // A directly started LemeshNapad swings after 2 s and ends 2.5 s later, so 4.6 s covers it
        // whole.
        world.RunFor(4.6);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        Tap(l, l.pauk1);
        Tap(l, l.pauk1);
        // Exactly 2 shows that the swing cleared the earlier taps; without that the count would be
        // higher. The staff stays down even though the count reaches its second tap again.
        Assert.Equal(2, l.pauk1Taps);
        Assert.False(spider.IsTriggerSet("trigger_staff"));
        Assert.Equal(1, Posted(world, "StaffDrop"));
    }

    // After an even number of swings the second spider is already out: sitting, it counts as greeted; peeking, it comes out.
    [Theory]
    [InlineData("idle", false, 1)]
    [InlineData("look", true, 2)]
    [InlineData("lookReverse", true, 2)]
    [InlineData("away", false, 2)]
    public void The_second_spider_weaves_the_path_open_only_after_the_hero_has_chased_the_guard(string pauk2State, bool comesOut, int tapsToOpen)
    {
        using var world = GuardLevel(pauk2State: pauk2State, spidersOut: true, firstPaukTime: 100f);
        var l = world.Controller<Level4_2Controller>();
        var hero = world.Get("Player").GetComponent<Player>()!;
        var dino = hero.anim!;
        var spider = AnimOf(l.pauk2!);

        // Three taps would be more than enough to open the path in every row, so the missing web
        // trigger is due to the guard alone. They also post one SpiderHead, which the later count
        // subtracts.
        Tap(l, l.pauk2);
        Assert.True(spider.IsTriggerSet("trigger_show"));
        Tap(l, l.pauk2);
        Tap(l, l.pauk2);
        Assert.False(spider.IsTriggerSet("trigger_web"), "the guard still stands between");

        // With noStap set the hero has no staff to cast with: she startles and the guard stays.
        // Clearing it lets the same tap start the cast.
        hero.noStap = true;
        Tap(l, l.lemesh);
        Assert.True(dino.IsTriggerSet("trigger_startle"));
        Assert.True(l.lemeshThere);
        hero.noStap = false;

        Tap(l, l.lemesh);
        Assert.True(dino.GetBool("channel"));
        world.Step(5);
        Assert.True(dino.GetBool("channel"), "the cast holds its pose");
        // A tap in the middle of the cast must not start another; the single blast, PlayerFight
        // and LemeshWalkAway further down depend on it.
        Tap(l, l.lemesh);
        world.RunFor(0.1);
        Assert.Equal(0, Blasts(world));
        world.RunFor(0.1);
        Assert.Equal(1, Blasts(world));
        Assert.True(l.lemeshThere);
        // The guard goes later than the blast appears: it is still there when the blast spawns and
        // gone by the end of this wait.
        world.RunFor(1.2);
        Assert.False(dino.GetBool("channel"));
        Assert.False(hero.chanellOverride);
        Assert.Equal(1, Blasts(world));
        Assert.False(l.lemeshThere);
        Assert.Equal(1, Posted(world, "PlayerFight"));
        Assert.Equal(1, Posted(world, "LemeshWalkAway"));
        Assert.True(l.lemeshWalkAnimator!.Enabled);
        Assert.True(l.lemeshWalkAnimator.IsTriggerSet("trigger_walk"));
        Assert.False(l.lemesh!.GetComponent<Collider>()!.Enabled);
        Assert.False(l.pauk1!.GetComponent<Collider>()!.Enabled);
        // No swing has happened, so the guard still faced 180 degrees and the chase turns it to 0.
        // After an odd number of swings it is left as it stands.
        Assert.Equal(0f, Mathf.Repeat(l.lemesh.Transform.EulerAngles.Y, 360f) % 360f, 1);
        Assert.Equal(comesOut, spider.IsTriggerSet("trigger_start"));
        Assert.Equal(comesOut ? 1 : 0, Posted(world, "SpiderHead", l.pauk2) - 1);

        // Runs zero times when one tap opens the path and once when two do. An idle spider needs
        // one, while one that was peeking or away needs a greeting tap first.
        for (int t = 0; t < tapsToOpen - 1; t++) Tap(l, l.pauk2);
        Assert.False(spider.IsTriggerSet("trigger_web"));
        Tap(l, l.pauk2);
        Assert.True(spider.IsTriggerSet("trigger_web"));
        Assert.False(l.pauk2!.GetComponent<Collider>()!.Enabled);
        // The spider and the obstacle vanish together about 4 s after the web trigger, between 3.9
        // and 4.1 s.
        world.RunFor(3.9);
        Assert.True(l.pauk2.ActiveSelf && l.mrezaObstacle!.ActiveSelf);
        world.RunFor(0.2);
        Assert.False(l.pauk2.ActiveSelf);
        Assert.False(l.mrezaObstacle.ActiveSelf);
    }

    [Fact]
    public void A_guard_chased_after_an_odd_swing_leaves_the_first_spider_to_hide_and_the_second_comes_out()
    {
        using var world = GuardLevel(spidersOut: true, firstPaukTime: 100f);
        var l = world.Controller<Level4_2Controller>();
        // Started directly to get exactly one swing, which leaves the first spider out and the
        // second with its collider off. Unlike a swing from the loop, it keeps the speed-up at its
        // default.
        l.StartCoroutine(l.LemeshNapad());
        world.RunFor(4.6);
        Assert.Equal(1, l.swingCount);
        Assert.Equal(Level4_2Controller.DefaultSpeedUp, l.lemeshSpeedUp);
        float turned = l.lemesh!.Transform.EulerAngles.Y;
        var pauk1 = l.pauk1!;
        Assert.False(l.pauk2!.GetComponent<Collider>()!.Enabled);
        // Hidden by hand, so the final check proves that coming out switches the renderer back on.
        l.pauk2.GetComponent<Renderer>()!.Enabled = false;

        Tap(l, l.lemesh);
        world.RunFor(1.45);
        Assert.False(l.lemeshThere);
        Assert.Equal(turned, l.lemesh.Transform.EulerAngles.Y, 1);
        // Counted here because earlier steps may have posted the same sound; only the increase
        // matters.
        int heads = Posted(world, "SpiderHead", pauk1);
        world.RunFor(0.9);
        Assert.False(AnimOf(pauk1).IsTriggerSet("trigger_hide"));
        world.RunFor(0.15);
        Assert.True(AnimOf(pauk1).IsTriggerSet("trigger_hide"));
        Assert.Equal(heads + 1, Posted(world, "SpiderHead", pauk1));
        // Counted from the tap on the guard, the first spider hides between 2.35 and 2.50 s and
        // the second comes out between 5.3 and 5.5 s, so the two never swap at once.
        world.RunFor(2.8);
        Assert.False(AnimOf(l.pauk2).IsTriggerSet("trigger_start"));
        world.RunFor(0.2);
        Assert.True(AnimOf(l.pauk2).IsTriggerSet("trigger_start"));
        Assert.True(l.pauk2.GetComponent<Collider>()!.Enabled);
        Assert.True(l.pauk2.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void The_scene_can_wake_the_hero_and_make_the_guard_lunge_without_changing_its_pace()
    {
        using var world = GuardLevel(spidersOut: true);
        var l = world.Controller<Level4_2Controller>();
        var dino = world.Get("Player/Dino").GetComponent<Animator>()!;
        // Both coroutines run side by side from time zero: the wake-up is due at wakeUpTime, 1 s,
        // and the swing at 2 s, each checked 0.05 s before and after.
        l.StartCoroutine(l.WakeUp());
        l.StartCoroutine(l.LemeshNapad());
        world.RunFor(0.95);
        Assert.False(dino.IsTriggerSet("trigger_wakeUp"));
        world.RunFor(0.1);
        Assert.True(dino.IsTriggerSet("trigger_wakeUp"));
        Assert.Equal(1, Posted(world, "PlayerWakeUp"));
        world.RunFor(0.9);
        Assert.Equal(0, Posted(world, "LemeshMove"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "LemeshMove"));
        Assert.True(l.pauk1!.GetComponent<Collider>()!.Enabled);
        Assert.Equal(Level4_2Controller.DefaultSpeedUp, l.lemeshSpeedUp);
        Assert.Equal(0, Posted(world, "StopMusic")); // the guard's own loop waits for the player's first tap
    }
}
