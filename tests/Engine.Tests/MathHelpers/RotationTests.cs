/*
 * Fixes the conventions of the engine's maths: Euler angles in degrees and their order,
 * handedness, rounding, signed angles, vector turns and seeded random numbers. Rotations are
 * mostly compared by the angle between them, because several Euler triples can stand for the same
 * one, and within a small tolerance for float error.
 */
namespace Shiftwood.Engine.Tests.MathHelpers;

public sealed class RotationTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -45, 0, 0, 315, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(100, 0, 0, 80, 180, 180)]   // pitch past 90 folds: same rotation, other triple
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(0, 0, -10, 0, 0, 350)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    [Fact]
    public void Read_back_rebuilds_the_same_rotation_for_many_triples()
    {
        // A fixed seed makes a failing triple come up again on the next run.
        var rng = new RandomSource(7);
        for (int i = 0; i < 500; i++)
        {
            var q = Quat.Euler(rng.Range(-400f, 400f), rng.Range(-400f, 400f), rng.Range(-400f, 400f));
            var e = Quat.ToEuler(q);
            Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
            // The rebuilt rotation is compared and not the triple: (100, 0, 0) reads back as (80,
            // 180, 180) and is still right.
            Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.05f, $"triple {e} does not rebuild {q}");
        }
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_in_a_left_handed_world()
    {
        // +90 about Y turns forward (+Z) to the right (+X).
        var f = Quat.Rotate(Quat.Euler(0, 90, 0), Vector3.UnitZ);
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f);
        // Z first, then X: roll then pitch differs from pitch then roll.
        var q = Quat.Euler(90, 0, 90);
        // The right-hand factor of the product turns first, so this is Z and then X.
        var zThenX = Quat.AngleAxis(90, Vector3.UnitX) * Quat.AngleAxis(90, Vector3.UnitZ);
        Assert.True(Quat.Angle(q, zThenX) < 1e-3f);
        // LookRotation towards +X equals a quarter turn about Y.
        Assert.True(Quat.Angle(Quat.LookRotation(Vector3.UnitX), Quat.Euler(0, 90, 0)) < 1e-3f);
    }

    /// <summary>
    /// Halves are not simply rounded away from zero: 1.5 and 2.5 both give 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(3.4999f, 3f)]
    public void Rounding_takes_halves_to_the_even_neighbour(float v, float expected)
    {
        Assert.Equal(expected, Mathf.Round(v));
        Assert.Equal((int)expected, Mathf.RoundToInt(v));
    }

    /// <summary>
    /// The result is the turn from a to b. A half turn comes out as +180 either way: 90 to −90 is
    /// −180 before wrapping.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, -90, 180)]
    public void DeltaAngle_is_the_shortest_signed_turn(float a, float b, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    [Fact]
    public void Vector_helpers_turn_and_project_as_documented()
    {
        // The limit is in radians and Vec.Angle answers in degrees, so π/4 shows up as 45.
        var v = Vec.RotateTowards(Vector3.UnitZ, Vector3.UnitX, MathF.PI / 4, 0f);
        Assert.Equal(45f, Vec.Angle(Vector3.UnitZ, v), 2);
        Assert.Equal(1f, v.Length(), 4);
        // Length and direction are blended separately: halfway between lengths 2 and 4 is 3, at 45
        // degrees. A straight blend would give (1, 0, 2), which is shorter.
        var s = Vec.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 0.5f);
        Assert.Equal(3f, s.Length(), 3);
        Assert.Equal(45f, Vec.Angle(Vector3.UnitX, s), 2);
        Assert.Equal(new Vector3(1, 0, 3), Vec.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.UnitY));
        float n = Mathf.PerlinNoise(3.7f, 0f);
        Assert.InRange(n, 0f, 1f);
        Assert.Equal(n, Mathf.PerlinNoise(3.7f, 0f));
        Assert.NotEqual(n, Mathf.PerlinNoise(4.2f, 0f));
    }

    [Fact]
    public void Seeded_random_repeats_and_respects_its_bounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 200; i++)
        {
            // The upper bound of a whole-number range is excluded, so 17 is the largest result.
            // Both sources must be asked in the same order to stay in step.
            int ia = a.Range(11, 18);
            Assert.Equal(ia, b.Range(11, 18));
            Assert.InRange(ia, 11, 17);
            float f = a.Range(0.3f, 0.8f);
            Assert.Equal(f, b.Range(0.3f, 0.8f));
            Assert.InRange(f, 0.3f, 0.8f);
        }
        Assert.Equal(5, a.Range(5, 5)); // empty range gives its minimum
    }
}
