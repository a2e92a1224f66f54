/*
 * Checks how ParentConstraint and RotationHold drive a transform as the world steps. The
 * constraint tests mostly share one rig: a source turned and moved off the origin, and a follower
 * with a translation offset. They change the source or the switches, call Step so the components
 * run, then compare the follower's pose. The cases cover following, switching off, capturing
 * offsets, a missing source, and a still source that must cause no writes.
 */
using static Shiftwood.Engine.Tests.Rendering.RenderFixtures;

namespace Shiftwood.Engine.Tests.Rendering;

public sealed class ConstraintTests
{
    /// <summary>
    /// Builds a follower that is not a child of its source. The 90° turn about Y makes the offset's
    /// rotation visible: (0, 1, 2) becomes (2, 1, 0), so the follower settles at (7, 1, 0).
    /// </summary>
    private static (GameObject Ring, ParentConstraint Frog) Rig(TestWorld world)
    {
        var ring = world.Create("GljivaCircle");
        ring.Transform.Position = new Vector3(5, 0, 0);
        ring.Transform.Rotation = Quat.Euler(0, 90, 0);
        var frog = world.Create<ParentConstraint>("Frog");
        frog.Source = ring.Transform;
        frog.TranslationOffset = new Vector3(0, 1, 2);
        return (ring, frog);
    }

    [Fact]
    public void The_object_follows_the_source_pose_with_offsets_without_being_parented()
    {
        using var world = new TestWorld();
        var (ring, frog) = Rig(world);
        frog.RotationOffset = new Vector3(0, 90, 0);
        world.Step();

        AssertNear(new Vector3(7, 1, 0), frog.Transform.Position); // +Z turned 90° about Y is +X
        // The source's 90° and the offset's 90° add up to 180° about Y.
        Assert.True(Quat.Angle(Quat.Euler(0, 180, 0), frog.Transform.Rotation) < 0.01f);
        Assert.Null(frog.Transform.Parent);

        ring.Transform.Position = new Vector3(0, 0, 10);
        ring.Transform.Rotation = Quaternion.Identity;
        world.Step();
        // With the source unrotated, the offset is added as it stands: (0, 0, 10) + (0, 1, 2).
        AssertNear(new Vector3(0, 1, 12), frog.Transform.Position);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Switched_off_either_way_the_object_stays_where_it_was(bool enabled, bool active)
    {
        using var world = new TestWorld();
        var (ring, frog) = Rig(world);
        world.Step();
        var before = frog.Transform.Position;

        frog.Enabled = enabled;
        frog.ConstraintActive = active;
        ring.Transform.Position = new Vector3(-20, 0, 0);
        world.Step(3);
        // Exact equality is wanted here, since a switched-off constraint should not write the
        // position at all.
        Assert.Equal(before, frog.Transform.Position);

        frog.Enabled = true;
        frog.ConstraintActive = true;
        world.Step();
        // Catches up within one step: -20 plus the rotated offset's 2 gives -18.
        AssertNear(new Vector3(-18, 1, 0), frog.Transform.Position);
    }

    [Fact]
    public void Capturing_the_offsets_switches_on_without_a_jump()
    {
        using var world = new TestWorld();
        var (ring, frog) = Rig(world);
        frog.ConstraintActive = false;
        frog.Transform.Position = new Vector3(3, 2, 1);
        frog.Transform.Rotation = Quat.Euler(0, 30, 0);
        // Capture happens while the constraint is inactive and after the pose is set, so the
        // offsets describe the present pose and replace the rig's own.
        frog.CaptureOffsets();
        frog.ConstraintActive = true;
        world.Step();
        AssertNear(new Vector3(3, 2, 1), frog.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0, 30, 0), frog.Transform.Rotation) < 0.01f);

        ring.Transform.Position += new Vector3(0, 0, 4); // then it rides along
        world.Step();
        AssertNear(new Vector3(3, 2, 5), frog.Transform.Position);
    }

    [Fact]
    public void A_constraint_without_a_source_leaves_the_object_alone_and_cannot_capture()
    {
        using var world = new TestWorld();
        var c = world.Create<ParentConstraint>("Loose");
        c.Transform.Position = new Vector3(1, 1, 1);
        world.Step();
        Assert.Equal(new Vector3(1, 1, 1), c.Transform.Position);
        var e = Assert.Throws<InvalidOperationException>(c.CaptureOffsets);
        Assert.Contains("'Loose'", e.Message);
    }

    [Fact]
    public void Rotation_hold_keeps_the_start_rotation_while_the_parent_turns_and_lets_go_when_disabled()
    {
        using var world = new TestWorld();
        var frog = world.Create("Frog");
        var shadow = world.Create("BlobShadowProjector");
        shadow.Transform.SetParent(frog.Transform, false);
        shadow.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        var hold = shadow.AddComponent<RotationHold>();
        world.Step();

        // The parent's turn alone would carry the child round by 120°; the step lets the hold
        // cancel it.
        frog.Transform.Rotation = Quat.Euler(0, 120, 0);
        world.Step();
        Assert.True(Quat.Angle(Quat.Euler(90, 0, 0), shadow.Transform.Rotation) < 0.01f);

        // Released, it turns with the frog again from the local rotation the hold left it at.
        hold.Enabled = false;
        frog.Transform.Rotation = Quat.Euler(0, 200, 0);
        world.Step();
        // The hold left a local rotation that undoes 120°, so a parent at 200° shows the remaining
        // 80° about Y.
        Assert.True(Quat.Angle(Quat.Euler(90, 80, 0), shadow.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_constraint_on_a_still_source_does_not_touch_the_transform()
    {
        using var world = new TestWorld();
        var (_, frog) = Rig(world);
        world.Step();
        // Read after the first step, because that step moves the follower into place and changes
        // the version.
        int version = frog.Transform.Version;
        world.Step(5);
        Assert.Equal(version, frog.Transform.Version);
    }
}
