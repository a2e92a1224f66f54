/*
 * Checks how a Rigidbody moves under gravity, velocity, spin and forces, and what it refuses. Most
 * tests create a body in a TestWorld, set its state, run a number of fixed steps and compare the
 * result with a value worked out by hand. Those values rest on a fixed step of 0.02 seconds, so 50
 * steps make one second; a different step length would invalidate them.
 */
namespace Shiftwood.Engine.Tests.Physics;

using Physics = Shiftwood.Engine.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_falling_body_gains_gravity_each_step_and_moves_by_its_new_velocity()
    {
        using var w = new TestWorld();
        var body = w.Create("Shard", (0f, 100f, 0f)).AddComponent<Rigidbody>();

        w.StepFixed(50);

        // Semi-implicit steps: v_n = -9.81 n dt, y_n = y_0 - 9.81 dt² n(n + 1)/2.
        Assert.Equal(-9.81f, body.Velocity.Y, 1e-3f);
        // The fall is 9.81 × 0.0004 × 1275 = 5.0031, a little more than the 4.905 of continuous
        // motion, because each step moves with the velocity it has just increased.
        Assert.Equal(100f - 9.81f * 0.02f * 0.02f * 50 * 51 / 2f, body.Position.Y, 1e-3f);
        Assert.Equal(0f, body.Position.X);
    }

    [Theory]
    [InlineData(false, true, 0f, -1.962f)]   // 10 steps of gravity from rest: v = -1.962, y moved -0.2158
    [InlineData(false, false, 3f, 0f)]
    [InlineData(true, true, 3f, 0f)]         // kinematic: code moves it, velocity does not
    public void Gravity_and_kinematic_flags_decide_what_moves_the_body(bool kinematic, bool gravity, float vx, float expectedVy)
    {
        using var w = new TestWorld();
        var body = w.Create("B").AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Velocity = new(vx, 0, 0);

        w.StepFixed(10);

        // Ten steps last 0.2 seconds, and 55 is 10 × 11 / 2. The kinematic body stays at the
        // origin although its velocity is 3.
        var expected = kinematic ? Vector3.Zero : new Vector3(vx * 0.2f, gravity ? -9.81f * 0.0004f * 55f : 0f, 0f);
        Assert.True(Vector3.Distance(expected, body.Position) < 1e-4f, $"at {body.Position}, expected {expected}");
        Assert.Equal(expectedVy, body.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void Velocity_written_by_game_code_is_read_back_and_steers_the_next_steps()
    {
        using var w = new TestWorld();
        var body = w.Create("Follower").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new(0, 2, 0);
        w.StepFixed(5);
        // The way followers steer: v += (desired - v) / weight.
        body.Velocity += (new Vector3(4, 0, 0) - body.Velocity) / 2f;

        w.StepFixed(5);

        Assert.Equal(new Vector3(2, 1, 0), body.Velocity);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.3f, 0), body.Position) < 1e-5f, $"{body.Position}");
    }

    [Fact]
    public void Spin_turns_the_object_and_forces_change_velocity_by_mass()
    {
        using var w = new TestWorld();
        var body = w.Create("Top").AddComponent<Rigidbody>();
        body.UseGravity = false;
        // With no angular drag the spin keeps its rate, so one second gives the full 90 degrees.
        body.AngularDrag = 0f;
        body.Mass = 2f;
        body.AngularVelocity = new(0, MathF.PI / 2f, 0); // a quarter turn a second

        // An impulse is divided by mass and not by time: 4 / 2 = 2.
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        w.StepFixed(50);

        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1e-2f);
        body.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        w.StepFixed();
        // A force acts over the step: 100 / 2 × 0.02 = 1.
        Assert.Equal(1f, body.Velocity.Z, 1e-5f);
    }

    [Fact]
    public void A_body_falling_into_a_trigger_is_reported_and_the_body_leaves_physics_with_its_object()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        Make.Box(w, "Water", Vector3.Zero, new(10, 1, 10), trigger: true).Logged(log);
        var drop = Make.Sphere(w, "Drop", new(0, 3, 0), 0.5f);
        var body = drop.GameObject.AddComponent<Rigidbody>();

        w.RunUntil(() => log.Count > 0, 200);

        Assert.Equal("Water enter Drop", log[0]);
        // The ball has radius 0.5 and the water's top is at 0.5, so contact needs the centre below
        // 1.
        Assert.True(drop.Transform.Position.Y < 1f);
        Assert.Contains(body, w.PhysicsWorld.Bodies);
        drop.GameObject.SetActive(false);
        // Deactivating the object must remove the body at once, with no step between; the steps
        // that follow then leave it where it was.
        Assert.DoesNotContain(body, w.PhysicsWorld.Bodies);
        float y = drop.Transform.Position.Y;
        w.StepFixed(3);
        Assert.Equal(y, drop.Transform.Position.Y);
    }

    [Theory]
    [InlineData("Mass", 0f)]
    [InlineData("Mass", -1f)]
    [InlineData("Drag", -0.5f)]
    [InlineData("Velocity", float.NaN)]
    public void Impossible_values_are_refused_naming_the_object(string member, float value)
    {
        using var w = new TestWorld();
        var body = w.Create("Shard7").AddComponent<Rigidbody>();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (member)
            {
                case "Mass": body.Mass = value; break;
                case "Drag": body.Drag = value; break;
                // The Velocity row lands here, so a NaN in a single component is enough to be
                // refused.
                default: body.Velocity = new(value, 0, 0); break;
            }
        });
        Assert.Contains("'Shard7'", e.Message);
        Assert.Contains(member, e.Message);
    }

    [Fact]
    public void Gravity_is_a_world_setting()
    {
        using var w = new TestWorld();
        Physics.Gravity = new(0, 0, 5);
        var body = w.Create("B").AddComponent<Rigidbody>();

        w.StepFixed(2);

        // Two steps of 0.02 seconds at 5 give 0.2 along z, with nothing left of the usual downward
        // pull.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.2f), body.Velocity) < 1e-6f, $"{body.Velocity}");
    }
}
