/*
 * Checks where particles start, how they move and change over their life, and how they are seen in
 * world space. Tests configure a Quiet system, create particles with Emit and, where movement
 * matters, advance the world; the tests of shapes and bounds read the state straight after Emit,
 * before a frame has moved it. Quiet's zero start speed and long lifetime keep a particle still
 * and alive until a test overrides them.
 */
using static Shiftwood.Engine.Tests.Particles.ParticleFixtures;

namespace Shiftwood.Engine.Tests.Particles;

public sealed class ParticleMotionTests
{
    /// <summary>
    /// Copies the particles out through GetParticles, which returns the number written and gives
    /// world positions: under Local it reports 10 for a particle emitted at 0 whose emitter has
    /// since moved to 10.
    /// </summary>
    private static Particle[] WorldParticles(ParticleSystem ps)
    {
        var buffer = new Particle[ps.ParticleCount];
        Assert.Equal(buffer.Length, ps.GetParticles(buffer));
        return buffer;
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_ride_with_the_emitter_and_world_particles_stay(ParticleSimulationSpace space, float expectedX)
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.SimulationSpace = space;
        ps.Shape.Kind = ParticleShapeKind.Point;
        ps.Emit(1);
        ps.Transform.Position = new Vector3(10, 0, 0);
        world.Step();
        Assert.Equal(expectedX, WorldParticles(ps)[0].Position.X, 4);
    }

    [Fact]
    public void Speed_gravity_and_the_over_lifetime_curves_shape_each_particle()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Shape.BoxSize = Vector3.Zero;          // every particle from the origin along +Z
        ps.Main.StartSpeed = 2f;
        ps.Main.GravityModifier = 1f;
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSize = 4f;
        ps.Main.StartColor = new Color(1, 0.5f, 0.5f, 1);
        ps.ColorOverLifetime = new ParticleGradient(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime = new ParticleCurve(1f, 0f);
        ps.Emit(1);
        // One second is half of the 2 second life, so fade and shrink stand at 0.5: size 4 × 0.5 =
        // 2, alpha 1 × 0.5 and green 0.5 × 1.
        world.RunFor(1.0);

        var p = ps.Particles[0];
        Assert.Equal(-ParticleSystem.Gravity, p.Velocity.Y, 2);
        Assert.Equal(2f, p.Position.Z, 2);
        // Exact motion falls by half of Gravity in one second; stepping in sixtieths gives about
        // 0.508 or 0.492 of it, depending on whether velocity or position is updated first, so a
        // band is checked.
        Assert.InRange(p.Position.Y, -ParticleSystem.Gravity * 0.55f, -ParticleSystem.Gravity * 0.45f);
        Assert.Equal(0.5f, p.Color.A, 2);          // half its life: half faded
        Assert.Equal(0.5f, p.Color.G, 2);          // tint on top of the start colour
        Assert.Equal(2f, p.Size, 2);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Point)]
    [InlineData(ParticleShapeKind.Sphere)]
    [InlineData(ParticleShapeKind.Hemisphere)]
    [InlineData(ParticleShapeKind.Cone)]
    [InlineData(ParticleShapeKind.Box)]
    public void Shapes_place_and_aim_particles_where_they_say(ParticleShapeKind kind)
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Shape.Kind = kind;
        ps.Shape.Radius = 2f;
        ps.Shape.Angle = 30f;
        ps.Shape.BoxSize = new Vector3(1, 2, 3);
        ps.Main.StartSpeed = 1f;
        ps.Emit(300);

        float cosMax = MathF.Cos(30f * MathF.PI / 180f);
        foreach (var p in ps.Particles)
        {
            var pos = p.Position;
            var dir = p.Velocity;
            Assert.Equal(1f, dir.Length(), 3);
            switch (kind)
            {
                case ParticleShapeKind.Point:
                    Assert.Equal(Vector3.Zero, pos);
                    break;
                case ParticleShapeKind.Sphere:
                case ParticleShapeKind.Hemisphere:
                    Assert.True(pos.Length() <= 2.0001f);
                    // Particles leave along the radius. Near the centre the radius has no usable
                    // direction, and for a zero vector Normalize gives NaN, which fails the
                    // comparison, so the second condition accepts those.
                    Assert.True(Vector3.Dot(Vector3.Normalize(pos), dir) > 0.999f || pos.Length() < 1e-3f);
                    if (kind == ParticleShapeKind.Hemisphere) Assert.True(dir.Z >= 0f);
                    break;
                case ParticleShapeKind.Cone:
                    Assert.Equal(0f, pos.Z);
                    Assert.True(new Vector2(pos.X, pos.Y).Length() <= 2.0001f);
                    // A lean of at most 30° from +Z means a Z part of at least cos 30° ≈ 0.866.
                    Assert.True(dir.Z >= cosMax - 1e-4f, $"direction {dir} leans out more than 30°");
                    break;
                case ParticleShapeKind.Box:
                    Assert.True(MathF.Abs(pos.X) <= 0.5f && MathF.Abs(pos.Y) <= 1f && MathF.Abs(pos.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
        // Volumes are filled, not just one spot: particles spread over the shape.
        if (kind != ParticleShapeKind.Point)
        {
            var xs = ps.Particles.ToArray().Select(p => p.Position.X).ToArray();
            Assert.True(xs.Max() - xs.Min() > 0.5f);
        }
    }

    [Fact]
    public void The_cone_shape_follows_the_emitter_rotation_in_world_space()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Kind = ParticleShapeKind.Cone;
        // Zero radius and zero angle leave a single start point and direction, so the velocity
        // shows the rotation alone: speed 3 along +Z becomes 3 along +Y.
        ps.Shape.Radius = 0f;
        ps.Shape.Angle = 0f;
        ps.Main.StartSpeed = 3f;
        ps.Transform.Rotation = Quat.Euler(-90, 0, 0); // +Z turned to point up, as effects on the ground are placed
        ps.Emit(1);
        var v = ps.Particles[0].Velocity;
        Assert.Equal(3f, v.Y, 4);
    }

    [Fact]
    public void Bounds_cover_the_particles_in_world_space()
    {
        using var world = new TestWorld();
        var ps = Quiet(world);
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Shape.BoxSize = new Vector3(4, 0, 0);
        ps.Main.StartSize = 1f;
        Assert.Equal(new Vector3(0, 10, 0), ps.Bounds.Center);
        ps.Emit(100);
        var b = ps.Bounds;
        // Centres lie between −2 and 2, and size 1 adds 0.5 on each side. The outermost of 100
        // random particles may fall short of the edge, so X has a range, while Y is 10 ± 0.5.
        Assert.InRange(b.Min.X, -2.5f, -2f);
        Assert.InRange(b.Max.X, 2f, 2.5f);
        Assert.Equal(9.5f, b.Min.Y, 4);
        Assert.Equal(10.5f, b.Max.Y, 4);
    }
}
