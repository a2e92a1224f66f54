/*
 * Checks how a shard steers its rigidbody towards a target and copies the enemy mesh's blend shape
 * weight onto its own mesh. Build wires up the scene, and the tests then step the world and
 * compare the velocity with old + (wanted - old) / weight, where the wanted height speed is 0. The
 * caller owns the world and must step it before reading results.
 */
namespace Shiftwood.Game.Tests.creatures.enemies;

public sealed class EnemyShardTests
{
    /// <summary>
    /// Gravity is off, so it cannot disturb the vertical speed under test. The target sits 5 units
    /// up to show that its height is not followed, and both meshes carry one shape, so index 0
    /// matches on each.
    /// </summary>
    private static (EnemyShard shard, Rigidbody rigid, SkinnedMeshRenderer body, GameObject target) Build(TestWorld world, float weight)
    {
        var enemy = world.Create("EnemyMesh");
        var body = enemy.AddComponent<SkinnedMeshRenderer>();
        body.AddBlendShape(new BlendShape("Swell", BlendShapeKind.Squash, LocalAxis.Y));
        var go = world.Create("Shard", Vector3.Zero);
        var rigid = go.AddComponent<Rigidbody>();
        rigid.UseGravity = false;
        var mesh = go.AddComponent<SkinnedMeshRenderer>();
        mesh.AddBlendShape(new BlendShape("Swell", BlendShapeKind.Squash, LocalAxis.Y));
        var target = world.Create("Target", new Vector3(30f, 5f, 0f));
        var shard = go.AddComponent<EnemyShard>();
        shard.target = target;
        shard.speed = 6f;
        shard.weight = weight;
        shard.rigid = rigid;
        shard.shardMesh = mesh;
        shard.enemyMesh = body;
        return (shard, rigid, body, target);
    }

    [Fact]
    public void It_steers_towards_the_target_by_a_weighted_share_of_the_gap_and_levels_out()
    {
        using var world = new TestWorld();
        var (shard, rigid, body, target) = Build(world, weight: 2f);
        world.Step();
        // Set after a first step, so the next step starts from known numbers rather than from the
        // shard's own first steering.
        rigid.Velocity = new Vector3(0f, 4f, 2f);
        body.SetBlendShapeWeight(0, 70f);

        world.Step();

        var d = Vector3.Normalize(target.Transform.Position - shard.Transform.Position);
        var wanted = shard.desiredVelocity;
        Assert.Equal(6f, wanted.Length(), 3);
        // The direction is measured after the shard has moved, so it is compared by dot product
        // and not for equality.
        Assert.True(Vector3.Dot(d, Vector3.Normalize(wanted)) > 0.999f, "it heads for the target");
        // With weight 2 half the gap closes in one step: Y goes 4 + (0 - 4) / 2 = 2, and X ends at
        // half of wanted.X.
        Assert.Equal(0f + (wanted.X - 0f) / 2f, rigid.Velocity.X, 3);
        Assert.Equal(2f, rigid.Velocity.Y, 3); // steered to 0, not to the target's height
        Assert.Equal(2f + (wanted.Z - 2f) / 2f, rigid.Velocity.Z, 3);
        Assert.Equal(70f, shard.shardMesh!.GetBlendShapeWeight(0));

        GameObject.Destroy(target);
        // Lets the destruction take effect before the velocity to be kept is read.
        world.Step();
        var kept = rigid.Velocity;
        body.SetBlendShapeWeight(0, 20f);
        world.Step();
        Assert.Equal(kept, rigid.Velocity);
        // Losing the target ends the steering but not the copying of the blend shape.
        Assert.Equal(20f, shard.shardMesh.GetBlendShapeWeight(0));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_weight_left_unset_or_below_one_takes_the_velocity_at_once_instead_of_blowing_up(float weight)
    {
        using var world = new TestWorld();
        var (shard, rigid, _, _) = Build(world, weight);
        // Used as a plain divisor, 0 would give no finite result and 0.1 would overshoot the gap
        // tenfold at each step; ten steps would make that growth plain.
        world.Step(10);
        Assert.True(float.IsFinite(rigid.Velocity.X));
        Assert.Equal(shard.desiredVelocity.X, rigid.Velocity.X, 3);
        Assert.Equal(0f, rigid.Velocity.Y, 3);
    }
}
