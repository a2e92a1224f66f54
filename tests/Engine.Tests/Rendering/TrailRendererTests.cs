/*
 * Checks when a trail renderer records, keeps and drops points. MovingTrail makes a trail with a
 * chosen lifetime, and StepMoving moves a transform and steps the world once per frame, so point
 * counts follow from frame counts at 60 frames a second. Points are indexed from oldest to newest.
 * The tests with a 5-second lifetime run far too briefly for points to expire, so their counts
 * depend only on recording, clearing and reactivation.
 */
namespace Shiftwood.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    /// <summary>
    /// The minimum distance of 0.1 lies well below the one-unit steps used by the tests, so a
    /// moving trail gains one point per frame.
    /// </summary>
    private static TrailRenderer MovingTrail(TestWorld world, float time)
    {
        var trail = world.Create<TrailRenderer>("Trail");
        trail.Time = time;
        trail.MinVertexDistance = 0.1f;
        return trail;
    }

    /// <summary>
    /// The move comes before the step, so the point recorded in a frame already has that frame's
    /// position. The transform may be a parent of the trail.
    /// </summary>
    private static void StepMoving(TestWorld world, Transform t, int frames, Vector3 perFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            t.Position += perFrame;
            world.Step();
        }
    }

    [Fact]
    public void Points_are_recorded_in_world_space_and_drop_off_after_the_trail_time()
    {
        using var world = new TestWorld();
        var parent = world.Create("Bird");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var trail = MovingTrail(world, 0.5f);
        trail.Transform.SetParent(parent.Transform, false);

        StepMoving(world, parent.Transform, 60, new Vector3(1, 0, 0));

        // 0.5 s at 60 frames a second: this frame's point and the 30 before it.
        Assert.Equal(31, trail.PositionCount);
        // After 60 one-unit moves the newest point is at x = 60 and the oldest surviving one, 30
        // frames back, at x = 30. Both carry the parent's height, which shows they are world
        // positions.
        Assert.Equal(new Vector3(60, 5, 0), trail.GetPosition(30));
        Assert.Equal(new Vector3(30, 5, 0), trail.GetPosition(0));
        Assert.InRange(trail.GetPointAge(0), 0.49f, 0.51f);
        Assert.Equal(0f, trail.GetPointAge(30));
    }

    [Fact]
    public void A_still_object_adds_no_points_and_old_ones_age_out()
    {
        using var world = new TestWorld();
        var trail = MovingTrail(world, 0.25f);
        StepMoving(world, trail.Transform, 5, new Vector3(0, 0, 1));
        Assert.Equal(5, trail.PositionCount);

        // Thirty frames are 0.5 s, twice the trail time, so all five points expire.
        world.Step(30);
        Assert.Equal(0, trail.PositionCount);
        trail.Transform.Position += new Vector3(0, 0, 0.05f); // under the minimum distance from the last point
        world.Step();
        Assert.Equal(0, trail.PositionCount);
        // The two moves add up to 0.11 from the last recorded point, just over the minimum. That
        // point has expired by now, so its position must still be remembered for the distance
        // check.
        trail.Transform.Position += new Vector3(0, 0, 0.06f);
        world.Step();
        Assert.Equal(1, trail.PositionCount);
    }

    [Fact]
    public void Clear_forgets_every_point_so_a_teleport_leaves_no_streak()
    {
        using var world = new TestWorld();
        var trail = MovingTrail(world, 5f);
        StepMoving(world, trail.Transform, 10, new Vector3(1, 0, 0));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);

        // Only the landing place may be recorded; a point left from before the jump would stretch
        // the trail across 90 units.
        trail.Transform.Position = new Vector3(100, 0, 0);
        world.Step();
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(100, 0, 0), trail.GetPosition(0));
    }

    [Fact]
    public void Reactivating_the_object_restarts_the_trail()
    {
        using var world = new TestWorld();
        var trail = MovingTrail(world, 5f);
        StepMoving(world, trail.Transform, 10, new Vector3(1, 0, 0));
        Assert.Equal(10, trail.PositionCount);

        trail.GameObject.SetActive(false);
        world.Step();
        // The object moves while inactive, so points kept from before would join the old place to
        // the new one.
        trail.Transform.Position = new Vector3(0, 0, 50);
        trail.GameObject.SetActive(true);
        world.Step();

        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 50), trail.GetPosition(0));
    }

    [Fact]
    public void While_not_emitting_no_points_are_added()
    {
        using var world = new TestWorld();
        var trail = MovingTrail(world, 5f);
        trail.Emitting = false;
        StepMoving(world, trail.Transform, 10, new Vector3(1, 0, 0));
        Assert.Equal(0, trail.PositionCount);
    }
}
