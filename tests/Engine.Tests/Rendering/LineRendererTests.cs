/*
 * Checks the point list of a LineRenderer through its two ways of resizing, setting PositionCount
 * and replacing the points with SetPositions, and checks that bad indices and counts throw.
 */
namespace Shiftwood.Engine.Tests.Rendering;

public sealed class LineRendererTests
{
    [Fact]
    public void Changing_the_count_keeps_existing_points_and_new_ones_start_at_the_origin()
    {
        using var world = new TestWorld();
        var laser = world.Create<LineRenderer>("Laser");
        laser.PositionCount = 2;
        laser.SetPosition(0, new Vector3(1, 0, 0));
        laser.SetPosition(1, new Vector3(2, 0, 0));

        laser.PositionCount = 4;
        Assert.Equal([new(1, 0, 0), new(2, 0, 0), Vector3.Zero, Vector3.Zero], laser.Positions.ToArray());

        // Slot 3 needs a non-zero value before the shrink, or the zero read afterwards would prove
        // nothing.
        laser.SetPosition(3, new Vector3(9, 9, 9));
        laser.PositionCount = 3;
        laser.PositionCount = 4; // a point dropped and re-added does not come back with its old value
        Assert.Equal(Vector3.Zero, laser.GetPosition(3));

        laser.SetPositions([new Vector3(5, 0, 0)]);
        Assert.Equal(1, laser.PositionCount);
        var buffer = new Vector3[8];
        // The buffer has room for 8 points, so the return value has to be the number copied, not
        // the buffer's length.
        Assert.Equal(1, laser.GetPositions(buffer));
        Assert.Equal(new Vector3(5, 0, 0), buffer[0]);
    }

    [Fact]
    public void Points_outside_the_count_and_negative_counts_are_refused()
    {
        using var world = new TestWorld();
        var laser = world.Create<LineRenderer>("Laser");
        laser.PositionCount = 2;
        // With 2 points the valid indices are 0 and 1, so 2 is the first one past the end.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => laser.SetPosition(2, Vector3.One));
        Assert.Contains("'Laser' has 2 points", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => laser.GetPosition(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => laser.PositionCount = -1);
    }
}
