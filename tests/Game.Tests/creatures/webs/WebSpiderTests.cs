/*
 * Covers what spiders and tile enemies do to a web: a spider mends a broken one and holds its tile
 * meanwhile, and an enemy stepping on cuts it. AddSpider builds the spider by hand, with a
 * PaukController when the test drives the drop through messages, or without one when the spider
 * only waits in the tile's trigger. The messages must follow the order of the drop and the
 * spinning: DropStart, DropEnd, MrezaStart, MrezaBreak, PaukLeft. A web's mrezaCounter runs one
 * ahead of its stage, so 1 is intact and 5 is broken.
 */
using Shiftwood.Game.Tests.creatures.enemies;
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.webs.WebFixture;

namespace Shiftwood.Game.Tests.creatures.webs;

public sealed class WebSpiderTests
{
    /// <summary>A spider as the web levels lay it out: its model (child 0, animator with "trigger_web"), its trigger (child 1) and, at child 6, the thread.</summary>
    private sealed record Spider(GameObject Root, GameObject Trigger, Animator Model, GameObject Thread, PaukController? Controller);

    private static Spider AddSpider(TestWorld world, string name, Vector3 at, bool controller)
    {
        var root = world.Create(name, at);
        if (controller) root.SetActive(false); // laid out first, woken like a scene object
        var scene = world.ActiveScene;
        var model = Child(scene, "Model", root).AddComponent<Animator>();
        model.RuntimeAnimatorController = AnimatorController.FromJson("Spider", SpiderController);
        var trigger = Child(scene, "Trigger", root);
        trigger.Tag = TileMreza.SpiderTag;
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        // These fillers take child indices 2 to 5, so that the thread created next lands on index
        // 6. Adding or removing a child here would shift it.
        for (int i = 2; i < 6; i++) Child(scene, "Leg" + i, root);
        var thread = Child(scene, "Thread", root);
        thread.SetActive(false);
        PaukController? c = null;
        if (controller)
        {
            // The root is still inactive at this point, so paukTrigger is assigned before the
            // controller wakes on the activation below.
            c = root.AddComponent<PaukController>();
            c.paukTrigger = trigger;
            root.SetActive(true);
        }
        return new Spider(root, trigger, model, thread, c);
    }

    [Theory]
    [InlineData("Pauk1", 90f)]
    [InlineData("Pauk2", 0f)]
    [InlineData("Pauk3", 45f)]   // a spider the scenes do not know turns nothing
    public void A_spider_dropping_onto_a_broken_web_spins_it_anew_at_stage_two_and_holds_the_tile_meanwhile(string name, float turn)
    {
        // Stage 4 gives a counter of 5, so the web is broken before the spider arrives.
        var layout = new WebLayout { Cells = [(1, 1), (2, 1), (3, 1), (4, 1)], Web = (2, 1), Stage = 4 };
        using var world = Build(layout);
        var web = world.Web(layout);
        var holder = web.mrezaGraphic!.Transform.Parent!;
        // An angle that neither known spider ends on. It makes a turn to 90 or 0 visible, and lets
        // the unknown Pauk3 prove that it left the holder alone.
        holder.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        Assert.True(web.IsBroken);
        var made = 0;
        EventManager.MadeWebEvent += () => made++;

        var spider = AddSpider(world, name, Cell(layout.Web) + new Vector3(0f, 1f, 0f), controller: true);
        world.Step(2);
        Assert.False(spider.Trigger.ActiveSelf, "its trigger is off while it drops in");
        Assert.Equal(5, web.mrezaCounter);

        spider.Root.SendMessage("DropStart");
        Assert.True(spider.Thread.ActiveSelf);
        // The trigger was off during the drop; once DropEnd has been handled, the web meets its
        // collider and records it as currentPauk.
        spider.Root.SendMessage("DropEnd");
        world.Step(2);

        // Mending brings the counter back to 2, not 1, so a respun web has one stage less to give
        // than a new one.
        Assert.Equal(2, web.mrezaCounter);
        Assert.True(web.buildWeb);
        Assert.False(web.paukEnter);
        Assert.Same(spider.Trigger.GetComponent<Collider>(), web.currentPauk);
        Assert.False(web.mrezaObstacle!.ActiveSelf);
        Assert.True(PathComplete((1, 1), (3, 1)));
        Assert.True(web.blocked, "the tile stays put under the spinning spider");
        Assert.Equal("web", spider.Model.CurrentStateName);
        // Two steps in, the holder has not turned yet; the turn is only checked after a further
        // 0.55 s.
        Assert.Equal(45f, holder.LocalEulerAngles.Y, 2);
        world.RunFor(0.55);
        Assert.Equal(turn, holder.LocalEulerAngles.Y, 2);
        Assert.True(web.tileGraphic!.Transform.LocalPosition.Y < -0.1f, "the tile sinks under the spider");

        // Spinning becomes visible only now: the message sets off the web's start animation and
        // clears buildWeb, which had marked it as waiting.
        spider.Root.SendMessage("MrezaStart");
        world.Step();
        Assert.Equal("start", web.WebState());
        Assert.False(web.buildWeb);
        spider.Root.SendMessage("MrezaBreak");
        Assert.False(spider.Thread.ActiveSelf);

        // So far 0.55 + 2.8 = 3.35 s and three single steps have passed since DropEnd, short of
        // the 3.5 s hold. The next 0.5 s carries the total past 3.8 s, when the tile has risen
        // too.
        world.RunFor(2.8); // 3.5 s after the spider came, and 0.3 s for the tile to rise
        Assert.True(web.blocked);
        world.RunFor(0.5);
        Assert.False(web.blocked);

        spider.Root.SendMessage("PaukLeft");
        Assert.Equal(1, made);
        // With the spider gone, the slides below act on the web alone.
        spider.Root.SetActive(false);
        world.Step(2);

        // A mended web starts at stage 2 and gives way on the third slide of its row.
        for (int slide = 1; slide <= 3; slide++)
        {
            world.Slide("T11", SwipeDirection.UpperRight);
            // The counter goes 2, 3, 4, 5, so only the third slide breaks it.
            Assert.Equal(slide == 3, web.IsBroken);
        }
        Assert.True(web.mrezaObstacle.ActiveSelf);
    }

    [Fact]
    public void Start_web_starts_only_the_webs_a_spider_is_spinning()
    {
        var layout = new WebLayout();
        using var world = Build(layout);
        var web = world.Web(layout);
        world.Step();

        // The event carries no target, so each web has to decide by its own buildWeb flag; here it
        // is false and the web stays at its first stage.
        EventManager.FireStartWebEvent();
        world.Step();
        Assert.Equal("stage00", web.WebState());

        // Set by hand in place of a spider. The flag is used up by the event, as the last
        // assertion shows.
        web.buildWeb = true;
        EventManager.FireStartWebEvent();
        world.Step();
        Assert.Equal("start", web.WebState());
        Assert.False(web.buildWeb);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void A_tile_enemy_walking_onto_a_web_cuts_it_at_once_and_the_tear_shows_a_second_later(int stage, bool brokenBefore)
    {
        // The web lies straight ahead of the enemy, which starts on (2, 2) and moves vertically.
        // The swipe in row 1 gives it a turn without sliding the web's row.
        var layout = new WebLayout { Web = (2, 3), Stage = stage };
        using var world = Build(layout);
        var web = world.Web(layout);
        var rig = EnemyFixture.AddEnemy(world, 2, 2, vertical: true);
        world.Step(2);
        Assert.Equal(brokenBefore, web.IsBroken);
        Assert.Equal(!brokenBefore, PathComplete((2, 2), (2, 3)));

        // The player slides row 1; the creature steps up onto the web.
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.UpperRight);
        world.RunUntil(() => rig.Cell == (2, 3), 30, "the creature's step onto the web");
        world.Step();

        // Counter and obstacle change at once in both cases, whereas the sound post and the torn
        // look are only checked after 1.1 s.
        Assert.Equal(5, web.mrezaCounter);
        Assert.True(web.mrezaObstacle!.ActiveSelf);
        Assert.Equal("sliceWeb", rig.Animator.CurrentStateName); // the creature saw the web tile ahead
        Assert.Equal(0, world.Posts("WebBreak"));
        world.RunFor(1.1);
        // A web that was already broken is not torn again, so it posts nothing.
        Assert.Equal(brokenBefore ? 0 : 1, world.Posts("WebBreak"));
        Assert.Equal("stage04", web.WebState());
    }

    [Fact]
    public void A_spider_waiting_on_the_tile_mends_a_web_cut_under_it_once_the_next_move_has_ended()
    {
        var layout = new WebLayout { Web = (2, 3) };
        using var world = Build(layout);
        var web = world.Web(layout);
        var rock = web.mrezaGraphic!.Transform.Parent!.Find("rockHollow")!;
        // Three units off the centre still lies inside the tile's trigger. Without a controller
        // nothing switches the spider's trigger off, so the web notices it from the start.
        var spider = AddSpider(world, "Pauk2", Cell(layout.Web) + new Vector3(3f, 0f, 0f), controller: false);
        var rig = EnemyFixture.AddEnemy(world, 2, 2, vertical: true);
        world.Step(2);
        Assert.True(web.paukEnter, "the spider waits inside the tile's trigger");
        Assert.Equal(1, web.mrezaCounter);

        world.Slide("T11", SwipeDirection.UpperRight);   // the creature steps onto the web and cuts it
        Assert.Equal((2, 3), rig.Cell);
        Assert.True(web.IsBroken);
        Assert.True(web.blocked, "the creature stands on it");
        // The web is broken and a spider is at hand, but the creature still occupies the tile, so
        // mending has not begun.
        Assert.Equal("idle", spider.Model.CurrentStateName);

        world.Slide("T11", SwipeDirection.UpperRight);   // it turns at the lane's end and walks back off
        Assert.Equal((2, 2), rig.Cell);
        // As with a dropping spider, the mended web resumes at counter 2; here the end of the move
        // that took the creature away sets it off.
        Assert.Equal(2, web.mrezaCounter);
        Assert.False(web.mrezaObstacle!.ActiveSelf);
        Assert.Equal("web", spider.Model.CurrentStateName);
        Assert.True(web.buildWeb);
        // Rotations are compared by the angle between them, because different Euler triples can
        // describe the same orientation.
        Assert.True(Quat.Angle(Quat.Euler(-90f, -180f, 0f), rock.LocalRotation) < 0.1f);
        Assert.Equal(0f, web.mrezaGraphic.Transform.Parent!.LocalEulerAngles.Y, 2);
        Assert.True(web.blocked);
        world.RunFor(3.6);
        Assert.False(web.blocked);
    }
}
