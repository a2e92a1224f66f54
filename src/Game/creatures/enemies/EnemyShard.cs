namespace Shiftwood.Game;

/// <summary>
/// A fragment of a tile enemy that flies after <see cref="target"/> and swells and shrinks with the
/// creature's body. Its horizontal speed is steered towards <see cref="speed"/> in the target's
/// direction and its vertical speed towards 0; the larger <see cref="weight"/>, the slower it turns.
/// </summary>
public sealed class EnemyShard : Behaviour
{
    public GameObject? target;
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>Each frame closes 1/weight of the gap to the wanted velocity (1 is at once).</summary>
    public float weight = 1f;
    public Rigidbody? rigid;
    [NonSerialized] public Vector3 desiredVelocity;
    public SkinnedMeshRenderer? shardMesh;
    public SkinnedMeshRenderer? enemyMesh;

    protected override void Update()
    {
        if (shardMesh != null && enemyMesh != null && shardMesh.BlendShapeCount > 0 && enemyMesh.BlendShapeCount > 0)
            shardMesh.SetBlendShapeWeight(0, enemyMesh.GetBlendShapeWeight(0));

        if (target == null || rigid == null) return;
        var toTarget = target.Transform.Position - Transform.Position;
        float distance = toTarget.Length();
        var d = distance > 0.00001f ? toTarget / distance : Vector3.Zero;
        desiredVelocity = d * speed;

        // A weight under 1 would overshoot and grow without bound; at 1 the shard takes the velocity at once.
        float w = MathF.Max(weight, 1f);
        var v = rigid.Velocity;
        rigid.Velocity = new Vector3(
            v.X + (desiredVelocity.X - v.X) / w,
            v.Y + (0f - v.Y) / w,
            v.Z + (desiredVelocity.Z - v.Z) / w);
    }
}
