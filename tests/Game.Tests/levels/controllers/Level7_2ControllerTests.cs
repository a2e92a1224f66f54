/*
 * Follows the spitting-out of the frog from level start until input is released. The builder
 * ignores the controller and sets none of its fields, so the stage has to find its actors in the
 * scene itself. The test then steps through the timeline, checking a moment before and after each
 * change, and ends with the frog's new parent, place and facing.
 */
using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The frog chapter's second stage: the spitter spits the frog out onto the first mushroom.</summary>
public sealed class Level7_2ControllerTests : LevelStageTestBase
{
    [Fact]
    public void The_spitter_spits_the_frog_out_onto_the_first_mushroom()
    {
        using var world = Level(typeof(Level7_2Controller), (s, _) =>
        {
            var frog = Prop(s, "Frog");
            var hub = Prop(s, "Hub");
            hub.Transform.SetParent(frog.Transform);
            var frogHub = Prop(s, "FrogHub001");
            frogHub.Transform.SetParent(hub.Transform);
            Prop(s, "BlobShadowProjector").Transform.SetParent(frogHub.Transform);
            // The model "frog" and its root "Frog" differ by case alone, and the lookups below
            // rely on that.
            var model = Prop(s, "frog");
            model.Transform.SetParent(frog.Transform);
            Anim(model, "trigger_spitOut");
            var route = Prop(s, "LokvanjTraversal").AddComponent<LokvanjTraversal>();
            route.frogSpit = Prop(s, "FrogSpit", false);
            // Placed away from the origin so that a frog left where it was built cannot pass the
            // position check.
            route.frogSpit.Transform.Position = new Vector3(7, 1, 3);
            route.gljivaCircle = Prop(s, "GljivaCircle");
            route.sjenaZabaStopRotation = Prop(s, "ShadowHold").AddComponent<RotationHold>();
            Anim(Prop(s, "zabopljuvac"), "trigger_spit");
            Anim(Prop(s, "Gljiva"), "trigger_spit");
            var start = Prop(s, "StartingPosition");
            // A quarter turn, so that an unturned frog fails the facing check.
            start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        }, scene: "Level07_2");
        var l = world.Controller<Level7_2Controller>();
        var frog = world.Get("Frog");
        // Fetched while the path from the root still holds; the frog is later moved under
        // GljivaCircle.
        var shadow = world.Get("Frog/Hub/FrogHub001/BlobShadowProjector");
        var spit = world.Get("FrogSpit");
        Assert.True(LevelFixture.Locked);
        // The step that Level has already taken makes up the difference between 0.13 and 0.15 s.
        world.RunFor(0.13); // 0.15 s in
        Assert.True(world.Get("frog").ActiveSelf);
        world.RunFor(0.1);
        Assert.False(world.Get("frog").ActiveSelf);
        Assert.False(shadow.ActiveSelf);
        world.RunFor(0.7); // 0.95 s
        Assert.False(world.Get("zabopljuvac").GetComponent<Animator>()!.IsTriggerSet("trigger_spit"));
        world.RunFor(0.1);
        Assert.True(world.Get("zabopljuvac").GetComponent<Animator>()!.IsTriggerSet("trigger_spit"));
        // The FrogSpit object shows for a moment: off at 2.25 s, on at 2.35 s and off again by
        // 2.55 s, when the frog itself is back.
        world.RunFor(1.2); // 2.25 s
        Assert.False(spit.ActiveSelf);
        world.RunFor(0.1);
        Assert.True(spit.ActiveSelf);
        Assert.True(world.Get("frog").GetComponent<Animator>()!.IsTriggerSet("trigger_spitOut"));
        Assert.True(world.Get("Gljiva").GetComponent<Animator>()!.IsTriggerSet("trigger_spit"));
        Assert.True(LevelFixture.Locked);
        world.RunFor(0.2);
        Assert.False(spit.ActiveSelf);
        Assert.False(l.traversal!.sjenaZabaStopRotation!.Enabled);
        Assert.Same(world.Get("GljivaCircle").Transform, frog.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(7, 1, 3), frog.Transform.Position) < 0.01f);
        // The absolute value is taken because q and -q are the same rotation. A matching pair
        // gives 1, while an unturned frog would give cos 45° = 0.71.
        Assert.True(MathF.Abs(Quaternion.Dot(world.Get("StartingPosition").Transform.Rotation, frog.Transform.Rotation)) > 0.999f);
        Assert.True(shadow.ActiveSelf && world.Get("frog").ActiveSelf);
        Assert.False(LevelFixture.Locked);
    }
}
