/*
 * Plays the spider stage through as one scripted run. SpiderDrops fills the scene with the props,
 * markers and short timings the controller works with; the fact then advances simulated time, taps
 * the spider's collider and checks animator flags, posted sounds and counters. The steps form a
 * single timeline, so every wait counts on from the one before it, and changing one shifts the
 * checks that follow. The last part loads the scene again to check what outlasts a controller
 * instance.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The spider drops (chapter 4, stage 1).</summary>
public sealed class Level4_1ControllerTests : LevelStageTestBase
{
    private static void SpiderDrops(Scene s, LevelController c)
    {
        var l = (Level4_1Controller)c;
        l.firstDropTime = 1f;
        l.dropTime = 2f;
        l.pauk = Prop(s, "Pauk", false);
        Anim(l.pauk, "bool_first", "trigger_blast", "trigger_down");
        Target(s, Level4_1Controller.SpiderCollider, new Vector3(0, 30, 0));
        l.birdParticles = Prop(s, "BirdParticles").AddComponent<ParticleSystem>();
        var hero = Hero(s).GetComponent<Player>()!;
        hero.dinoStaff1 = Prop(s, "Staff1");
        hero.dinoStaff2 = Prop(s, "Staff2");
        hero.dinoStaff1.Transform.SetParent(hero.Transform);
        hero.dinoStaff2.Transform.SetParent(hero.Transform);
        Dino(s);
    }

    [Fact]
    public void The_spider_drops_three_times_and_takes_the_staff_at_the_third_for_the_rest_of_the_run()
    {
        using var world = Level(typeof(Level4_1Controller), SpiderDrops);
        var l = world.Controller<Level4_1Controller>();
        var spider = world.Get("Pauk").GetComponent<Animator>()!;
        var collider = world.Get(Level4_1Controller.SpiderCollider);
        var hero = world.Get("Player").GetComponent<Player>()!;
        var dino = hero.anim!;

        // 0.9 s is still short of firstDropTime, so this tap meets a hidden spider and must not
        // post a hit.
        world.RunFor(0.9);
        Tap(l, collider);
        Assert.False(l.pauk!.ActiveSelf);
        Assert.Equal(0, Posted(world, "SpiderHit"));

        // At 1.05 s the spider is out, but its effects trail it: the sound comes by 1.15 s and the
        // startle between 1.15 and 1.35 s.
        world.RunFor(0.15);
        Assert.True(l.pauk.ActiveSelf);
        Assert.True(spider.GetBool("bool_first"));
        Assert.Equal(1, Level4_1Controller.dropCount);
        Assert.Equal(0, Posted(world, "SpiderDrop"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "SpiderDrop"));
        Assert.False(dino.IsTriggerSet("trigger_startle"));
        world.RunFor(0.2);
        Assert.True(dino.IsTriggerSet("trigger_startle"));

        // menuOpen is static and would leak into later checks, so it goes back to false before
        // anything is asserted.
        GameManager.menuOpen = true;
        Tap(l, collider);
        GameManager.menuOpen = false;
        Assert.Equal(0, Posted(world, "SpiderHit"));

        // Two taps during one drop must give a single hit.
        Tap(l, collider);
        Tap(l, collider);
        Assert.Equal(1, Posted(world, "SpiderHit"));
        Assert.True(spider.IsTriggerSet("trigger_blast"));
        Assert.True(dino.GetBool("channel"));
        Assert.True(dino.IsTriggerSet("trigger_castLeftStaff"));
        world.RunFor(0.1);
        Assert.False(dino.GetBool("channel"));

        // Second drop.
        dino.ResetTrigger("trigger_startle");
        // About 1.45 s have passed. The second drop falls between 3.25 and 3.40 s, later than 1 +
        // 2 = 3 s, so dropTime is not counted from the moment the spider first appeared.
        world.RunFor(1.8);
        Assert.False(spider.IsTriggerSet("trigger_down"));
        world.RunFor(0.15);
        Assert.True(spider.IsTriggerSet("trigger_down"));
        Assert.Equal(2, Posted(world, "SpiderDrop"));
        Assert.False(spider.GetBool("bool_first"));
        Assert.Equal(2, Level4_1Controller.dropCount);
        world.RunFor(0.25);
        Assert.True(dino.IsTriggerSet("trigger_startle"));
        Assert.True(l.birdParticles!.Emission.Enabled);

        // Third drop: the staff goes.
        Tap(l, collider);
        Assert.Equal(2, Posted(world, "SpiderHit"));
        // Cleared so that a startle left over from the second drop cannot pass for one at the
        // third.
        dino.ResetTrigger("trigger_startle");
        world.RunFor(2.05);
        Assert.Equal(3, Level4_1Controller.dropCount);
        world.RunFor(0.5);
        Assert.Equal(0, Posted(world, "StickDrop"));
        world.RunFor(0.1);
        Assert.Equal(1, Posted(world, "StickDrop"));
        Assert.True(dino.IsTriggerSet("trigger_dropStaff"));
        Assert.True(dino.GetBool("bool_loopAlert"));
        Assert.True(hero.dinoStaff1!.ActiveSelf);
        world.RunFor(1);
        Assert.False(hero.dinoStaff1.ActiveSelf);
        Assert.False(hero.dinoStaff2!.ActiveSelf);
        Assert.True(hero.noStap);
        Assert.False(dino.IsTriggerSet("trigger_startle"), "the staff drop replaces the startle");
        Assert.False(l.birdParticles.Emission.Enabled);

        Tap(l, collider);
        Assert.Equal(2, Posted(world, "SpiderHit"));

        // The scene again, in the same run: the spider drops but cannot be hit any more.
        world.Load("LevelUnderTest");
        // dropCount belongs to the class, so a new controller does not by itself start it over.
        // The controller is fetched again because l still refers to the one from the previous
        // load.
        world.Step();
        l = world.Controller<Level4_1Controller>();
        world.RunFor(1.5);
        Assert.True(l.paukUp);
        Tap(l, world.Get(Level4_1Controller.SpiderCollider));
        Assert.Equal(2, Posted(world, "SpiderHit"));
    }
}
