/*
 * Plays one chapter-6 intro from first tap to scene change against a hand-built scene. The builder
 * fills the controller's fields before it starts; the test then taps, steps the world's clock to
 * just before and just after each beat, and calls EndLevel itself. No animator here has
 * transitions, so a fired trigger stays set and can be read afterwards.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The chapter-6 intro: the stone that opens on the first tap.</summary>
public sealed class Level6_0ControllerTests : LevelStageTestBase
{
    [Fact]
    public void The_stone_opens_on_the_first_tap_only_and_its_end_flies_off_to_chapter_6()
    {
        using var world = Level(typeof(Level6_0Controller), (s, c) =>
        {
            var l = (Level6_0Controller)c;
            l.stecakSolid = Prop(s, "Stecak");
            Anim(l.stecakSolid, "trigger_open", "trigger_arrive", "trigger_close", "trigger_takeOff");
            l.stecakHologram = Prop(s, "Hologram");
            l.laser = Prop(s, "Laser", false);
            l.startingTile = Prop(s, "StartTile");
            l.startingTile.Transform.Position = new Vector3(0, -8, 0);
            l.prism = Prop(s, "Prism", false);
            l.lights = Prop(s, "Lights");
            l.lightsCMYK = Prop(s, "LightsCMYK", false);
            var cam = s.RootObjects.First(o => o.Name == "Main Camera").GetComponent<Animator>()!;
            // The fixture's camera animator knows just bool_save, so it is replaced by one that
            // also has the two triggers named here.
            cam.RuntimeAnimatorController = AnimatorController.FromJson("Cam", """{ "defaultState": "rest", "parameters": [ { "name": "trigger_start", "type": "trigger" }, { "name": "trigger_end", "type": "trigger" } ], "states": [ { "name": "rest", "length": 1 } ] }""");
        }, scene: "Level06_0");
        var l = world.Controller<Level6_0Controller>();
        var stone = l.stecakSolid!.GetComponent<Animator>()!;
        Assert.False(world.Get("Player").ActiveSelf);
        Assert.False(l.stecakHologram!.ActiveSelf);

        l.OnTap(new TapGesture(new Vector2(640, 360), 0.1f));
        Assert.True(stone.IsTriggerSet("trigger_open") && stone.IsTriggerSet("trigger_arrive"));
        Assert.True(world.Get("Player").ActiveSelf);
        Assert.True(LevelFixture.Locked);
        // The laser must come on between 2.9 and 3.1 s after the tap; at 4.4 s the tile has risen
        // from -8 to 0 and input is free.
        world.RunFor(2.9);
        Assert.False(l.laser!.ActiveSelf);
        world.RunFor(0.2);
        Assert.True(l.laser.ActiveSelf);
        world.RunFor(1.3);
        Assert.True(MathF.Abs(l.startingTile!.Transform.Position.Y) < 0.01f);
        Assert.False(LevelFixture.Locked);

        // Cleared by hand because nothing consumes it; otherwise the first tap's trigger would
        // fail the check below.
        stone.ResetTrigger("trigger_open");
        l.OnTap(new TapGesture(new Vector2(640, 360), 0.1f));
        Assert.False(stone.IsTriggerSet("trigger_open"), "the stone opens once");

        l.EndLevel();
        Assert.True(l.prism!.ActiveSelf && !l.lights!.ActiveSelf && l.lightsCMYK!.ActiveSelf);
        world.RunFor(3.1);
        Assert.True(stone.IsTriggerSet("trigger_close"));
        Assert.False(world.Get("Player").ActiveSelf);
        // This makes 6.2 s since EndLevel with the scene still loaded; the change must come by 7.4
        // s.
        world.RunFor(3.1);
        Assert.Equal("Level06_0", world.ActiveScene.Name);
        world.RunFor(1.2);
        Assert.Equal("Level06_1", world.ActiveScene.Name);
    }
}
