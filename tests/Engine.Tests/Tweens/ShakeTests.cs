/*
 * Checks that shake tweens disturb a transform and then put back exactly the pose it had, also
 * when shakes overlap or the game is paused. Shake and Pose let one theory cover rotation, scale
 * and position. Path records the positions of a whole shake from a given seed, which the tests of
 * randomness and fading compare.
 */
namespace Shiftwood.Engine.Tests.Tweens;

public sealed class ShakeTests
{
    /// <summary>
    /// Public because the public test method takes it as a parameter; a private nested type would
    /// not compile there.
    /// </summary>
    public enum Kind { Rotation, Scale, Position }

    private static Tween Shake(Transform t, Kind kind, float duration, bool fadeOut) => kind switch
    {
        Kind.Rotation => t.ShakeRotation(duration, new Vector3(50f, 50f, 50f), 10, 90f, fadeOut),
        Kind.Scale => t.ShakeScale(duration, 5f, 10, 90f, fadeOut),
        _ => t.ShakePosition(duration, 0.5f, 13, 4f, fadeOut),
    };

    /// <summary>
    /// All three parts are compared exactly, so a shake that leaves a trace in a part it should not
    /// touch is caught as well.
    /// </summary>
    private static (Vector3, Quaternion, Vector3) Pose(Transform t) => (t.LocalPosition, t.LocalRotation, t.LocalScale);

    [Theory]
    [InlineData(Kind.Rotation, true)]
    [InlineData(Kind.Rotation, false)]
    [InlineData(Kind.Scale, true)]
    [InlineData(Kind.Position, false)]
    public void A_shake_moves_the_value_and_ends_exactly_where_it_began(Kind kind, bool fadeOut)
    {
        using var world = new TestWorld();
        var plant = world.Create("Plant", (1.5f, 0.25f, -3f)).Transform;
        // A turned and scaled start makes sure the shake returns to the object's own pose and not
        // to a default one.
        plant.LocalEulerAngles = new Vector3(0f, 37f, 0f);
        plant.LocalScale = new Vector3(0.8f, 1.1f, 0.8f);
        var before = Pose(plant);
        bool moved = false;
        // Collects over all updates, because the pose after the last one equals the start again
        // and would hide the movement.
        var t = Shake(plant, kind, 0.5f, fadeOut).OnUpdate(() => moved |= Pose(plant) != before);
        world.Step(31);
        Assert.True(moved);
        Assert.Equal(TweenEnd.Completed, t.End);
        Assert.Equal(before, Pose(plant));
    }

    [Fact]
    public void Overlapping_shakes_of_one_object_still_end_at_the_original_values()
    {
        using var world = new TestWorld();
        var plant = world.Create("Plant").Transform;
        var before = Pose(plant);
        plant.ShakeScale(0.5f, 5f);
        plant.ShakeRotation(0.5f, new Vector3(50f, 50f, 50f));
        world.Step(10);
        // These start in the middle of a swing. If they took the displaced pose as their origin,
        // the plant would end up there and not where it stood before the first shakes.
        plant.ShakeScale(0.5f, 5f);          // the tile arrived again mid-shake
        plant.ShakeRotation(0.5f, new Vector3(50f, 50f, 50f));
        world.Step(20);
        // At frame 30 the first pair has run its 0.5 s, but the second, begun after frame 10, has
        // about ten frames left.
        Assert.NotEqual(before, Pose(plant));
        world.Step(20);
        Assert.Equal(before, Pose(plant));
    }

    [Fact]
    public void The_camera_shake_runs_late_and_through_a_pause()
    {
        using var world = new TestWorld();
        var cam = world.Create("Main Camera").Transform;
        cam.EulerAngles = new Vector3(50f, 0f, 0f);
        var before = cam.LocalRotation;
        Time.TimeScale = 0f;
        var t = cam.ShakeRotation(0.7f, 0.55f, 13, 4f, true).SetUpdate(TweenUpdate.Late, true);
        world.Step(20);
        Assert.NotEqual(before, cam.LocalRotation);
        // 0.7 s is 42 frames, and the two steps make 43.
        world.Step(23);
        Assert.Equal(TweenEnd.Completed, t.End);
        Assert.Equal(before, cam.LocalRotation);
    }

    /// <summary>
    /// Builds a fresh world on each call, so the generator starts from the seed again and two calls
    /// with equal arguments can be compared.
    /// </summary>
    private static List<Vector3> Path(int seed, bool fadeOut, float duration = 0.5f)
    {
        using var world = new TestWorld(seed);
        var p = world.Create("P").Transform;
        var path = new List<Vector3>();
        p.ShakePosition(duration, 1f, 10, 90f, fadeOut).OnUpdate(() => path.Add(p.LocalPosition));
        world.Step(Frames.Of(duration));
        return path;
    }

    [Fact]
    public void The_path_comes_from_the_seeded_generator()
    {
        Assert.Equal(Path(7, true), Path(7, true));
        Assert.NotEqual(Path(7, true), Path(8, true));
    }

    [Fact]
    public void Fading_out_shrinks_the_swings_towards_the_end()
    {
        var path = Path(3, true, 2f);
        int q = path.Count / 4;
        float first = path.Take(q).Max(v => v.Length());
        // Maxima are compared because single samples can be small anywhere in a swing. Skipping 3q
        // samples leaves the last quarter plus any remainder of the division.
        float last = path.Skip(3 * q).Max(v => v.Length());
        Assert.True(last < first * 0.6f, $"first quarter {first}, last quarter {last}");
        Assert.True(first <= 1.0001f, $"strength 1 exceeded: {first}");
    }

    [Fact]
    public void A_per_axis_strength_leaves_the_other_axes_alone()
    {
        using var world = new TestWorld();
        var p = world.Create("P").Transform;
        var seen = new List<Vector3>();
        p.ShakePosition(0.5f, new Vector3(0f, 2f, 0f)).OnUpdate(() => seen.Add(p.LocalPosition));
        world.Step(31);
        // This check alone would pass on an empty list; the next one also proves that updates were
        // recorded.
        Assert.All(seen, v => Assert.Equal((0f, 0f), (v.X, v.Z)));
        Assert.Contains(seen, v => MathF.Abs(v.Y) > 0.5f);
    }
}
