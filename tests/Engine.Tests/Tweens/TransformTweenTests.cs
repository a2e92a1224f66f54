/*
 * Checks the tweens that turn, move and scale a transform, by stepping a test world to the middle
 * or the end of each and comparing the pose. A frame lasts 1/60 s, so the step counts follow from
 * the durations: 0.5 s is 30 frames. Final values are compared exactly in places, and elsewhere
 * within a small tolerance or as the angle between two rotations.
 */
namespace Shiftwood.Engine.Tests.Tweens;

public sealed class TransformTweenTests
{
    /// <summary>
    /// Measures the difference as one angle, so the result does not depend on which Euler angles
    /// happen to describe a rotation.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => Quat.Angle(a, b);

    // From (0, 0, 0): half way, the rotation must be half of the turn that was asked for.
    [Theory]
    [InlineData(180f, 0f, 0f, 90f, 0f, 0f)]
    [InlineData(-180f, 0f, 0f, -90f, 0f, 0f)]
    [InlineData(0f, 270f, 0f, 0f, 135f, 0f)]    // the long way round, as asked
    [InlineData(0f, 0f, 180f, 0f, 0f, 90f)]
    public void An_Euler_target_is_reached_by_moving_the_angles_straight(float x, float y, float z, float hx, float hy, float hz)
    {
        using var world = new TestWorld();
        var graphic = world.Create("Graphic").Transform;
        // The path matters, not just the end: 180 and −180 degrees give the same final rotation
        // but opposite halfway poses, and a shortest turn to 270 would pass −45 where 135 is asked
        // for.
        graphic.RotateTo(new Vector3(x, y, z), 0.5f).SetEase(Ease.Linear);
        world.Step(15);
        Assert.True(AngleBetween(Quat.Euler(hx, hy, hz), graphic.Rotation) < 0.05f, $"half way at {graphic.EulerAngles}");
        world.Step(15);
        Assert.Equal(Quat.Euler(x, y, z), graphic.Rotation);
    }

    [Fact]
    public void The_ring_rotator_turns_a_quarter_forwards_from_its_current_angles()
    {
        using var world = new TestWorld();
        var rotator = world.Create("RotatorObject").Transform;
        rotator.EulerAngles = new Vector3(0f, 300f, 0f);
        var start = rotator.EulerAngles;
        // The target is 390 degrees and must not be wrapped to 30 first: the angles would then run
        // down from 300 and stand at 165 half way.
        rotator.RotateTo(start + new Vector3(0f, 90f, 0f), 0.6f).SetEase(Ease.Linear);
        world.Step(18);
        Assert.Equal(345f, rotator.EulerAngles.Y, 0.05f);   // through 360, not back through 210
        world.Step(18);
        Assert.Equal(30f, rotator.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Local_Euler_targets_and_parents()
    {
        using var world = new TestWorld();
        var tile = world.Create("Tile").Transform;
        tile.EulerAngles = new Vector3(0f, 90f, 0f);
        var graphic = world.Create("Graphic").Transform;
        graphic.SetParent(tile, worldPositionStays: false);
        graphic.LocalEulerAngles = new Vector3(12f, 0f, -8f);
        // OutBack overshoots before it settles, so the exact identity below shows that the end
        // value is written cleanly after the swing.
        graphic.LocalRotateTo(Vector3.Zero, 0.3f).SetEase(Ease.OutBack);
        world.Step(18);
        Assert.Equal(Quaternion.Identity, graphic.LocalRotation);
        Assert.True(AngleBetween(tile.Rotation, graphic.Rotation) < 1e-3f);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void RotateBy_adds_the_angle_about_the_axis(Space space)
    {
        using var world = new TestWorld();
        var track = world.Create("Track").Transform;
        // The quarter turn lays the track's own Z axis along the world's X axis. Without it both
        // spaces would give the same result, and the test could not tell them apart.
        var start = Quat.Euler(0f, 90f, 0f);
        track.Rotation = start;
        track.RotateBy(Vector3.UnitZ, 270f, 1f, space).SetEase(Ease.Linear);
        world.Step(30);
        var half = Quat.AngleAxis(135f, Vector3.UnitZ);
        // The order of the product decides the axis: the turn on the right acts about the object's
        // own axis, on the left about the world's.
        var expectHalf = space == Space.Self ? start * half : half * start;
        Assert.True(AngleBetween(expectHalf, track.Rotation) < 0.05f);
        world.Step(30);
        var full = Quat.AngleAxis(270f, Vector3.UnitZ);
        Assert.True(AngleBetween(space == Space.Self ? start * full : full * start, track.Rotation) < 1e-3f);
    }

    [Fact]
    public void RotateBy_with_an_overshooting_ease_comes_back_to_the_exact_turn()
    {
        using var world = new TestWorld();
        var track = world.Create("Track").Transform;
        track.RotateBy(Vector3.UnitZ, 90f, 1f).SetEase(Ease.OutElastic, 1.05f);
        world.Step(6);
        // Frame 6 is a tenth of the second. The plain elastic curve is at 1.25 there, which is
        // 112.5 of 90 degrees, and amplitude 1.05 swings further.
        Assert.True(track.LocalEulerAngles.Z > 110f);   // springs well past the end first
        world.Step(54);
        Assert.True(AngleBetween(Quat.AngleAxis(90f, Vector3.UnitZ), track.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void LookAt_on_the_vertical_axis_changes_only_the_heading()
    {
        using var world = new TestWorld();
        var hero = world.Create("Hero").Transform;
        hero.EulerAngles = new Vector3(20f, 0f, 0f);
        // The point lies along X and 5 up. Constrained to Y, the height is ignored and the pitch
        // of 20 degrees stays, while the heading goes to 90.
        hero.LookAt(new Vector3(10f, 5f, 0f), 0.2f, AxisConstraint.Y);
        world.Step(12);
        var e = hero.EulerAngles;
        Assert.Equal(20f, e.X, 1e-3f);
        Assert.Equal(90f, e.Y, 1e-3f);
        Assert.Equal(0f, e.Z, 1e-3f);
    }

    [Fact]
    public void LookAt_without_constraint_faces_the_point_from_where_it_stands_when_it_starts()
    {
        using var world = new TestWorld();
        var rabbit = world.Create("Rabbit").Transform;
        bool faced = false;
        rabbit.LookAt(new Vector3(0f, 10f, 10f), 0.1f).SetDelay(0.1f).OnComplete(() => faced = true);
        world.Step(3);
        // The delay lasts 6 frames, so after 3 the turn has not begun. Seen from the new place the
        // direction is (0, 10, −10); worked out when the tween was created, it would have been (0,
        // 10, 10).
        rabbit.Position = new Vector3(0f, 0f, 20f);   // moved before the turn starts
        world.Step(10);
        Assert.True(faced);
        var expected = Vector3.Normalize(new Vector3(0f, 10f, -10f));
        Assert.True(Vector3.Distance(expected, rabbit.Forward) < 1e-4f, $"forward {rabbit.Forward}");
    }

    [Fact]
    public void LookAlong_turns_to_a_direction()
    {
        using var world = new TestWorld();
        var hero = world.Create("Hero").Transform;
        float a = 30f * Mathf.Deg2Rad;
        // Already of length 1, so it can be compared with Forward directly.
        var dir = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
        hero.LookAlong(dir, 0.2f);
        world.Step(12);
        Assert.True(Vector3.Distance(dir, hero.Forward) < 1e-4f);
    }

    [Fact]
    public void World_and_local_moves_follow_their_space()
    {
        using var world = new TestWorld();
        var board = world.Create("Tiles01", (0f, 5f, 0f)).Transform;
        var tile = world.Create("Tile").Transform;
        tile.SetParent(board, worldPositionStays: false);
        tile.LocalMoveY(-10f, 0.2f);
        world.Step(12);
        // The board stands at 5, so −10 in local space is −5 in the world.
        Assert.Equal(-5f, tile.Position.Y, 1e-5f);
        tile.MoveY(0f, 0.2f);
        // The delays line the moves up one after another: MoveY fills the first 12 frames, Move
        // the next 6 and LocalMove the last 6. Overlapping, they would write the same position
        // against each other.
        tile.Move(new Vector3(1f, 0f, 2f), 0.1f).SetDelay(0.2f);
        tile.LocalMove(new Vector3(3f, 0f, 0f), 0.1f).SetDelay(0.3f);
        world.Step(12);
        Assert.Equal(0f, tile.Position.Y, 1e-5f);
        Assert.Equal(-5f, tile.LocalPosition.Y, 1e-5f);
        world.Step(6);
        Assert.Equal(new Vector3(1f, 0f, 2f), tile.Position);
        world.Step(6);
        Assert.Equal(new Vector3(3f, 0f, 0f), tile.LocalPosition);
    }

    [Fact]
    public void Scale_and_per_axis_moves_combine_on_one_object()
    {
        using var world = new TestWorld();
        var leaf = world.Create("Leaf").Transform;
        leaf.Scale(0.3f, 0.3f).SetEase(Ease.OutBounce);
        // The two moves run at the same time, so each may write its own axis only; writing the
        // whole position would undo the other's progress.
        leaf.MoveX(4f, 0.3f);
        leaf.MoveZ(-2f, 0.3f);
        world.Step(18);
        Assert.Equal(new Vector3(0.3f), leaf.LocalScale);
        Assert.Equal(new Vector3(4f, 0f, -2f), leaf.Position);
    }

    [Fact]
    public void Unscaled_scale_tweens_run_while_the_game_is_paused()
    {
        using var world = new TestWorld();
        var button = world.Create("CornerButton").Transform;
        Time.TimeScale = 0f;
        // Without the flag the tween would wait for game time, which stands still at scale 0, and
        // the button would keep its size.
        button.Scale(0f, 0.3f).SetUpdate(true);
        world.Step(18);
        Assert.Equal(Vector3.Zero, button.LocalScale);
    }
}
