namespace Shiftwood.Game;

/// <summary>Keeps its distance to <see cref="player"/> from the start, closing in each late frame by the fraction <see cref="smoothTime"/>.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? player;
    public Vector3 offset;
    public float smoothTime;

    protected override void Start()
    {
        if (player != null) offset = Transform.Position - player.Position;
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        Transform.Position = Vec.Slerp(Transform.Position, player.Position + offset, smoothTime);
    }
}

/// <summary>Rides along with <see cref="target"/> at the offset it was created at, optionally facing the main camera.</summary>
public sealed class followBehind : Behaviour
{
    public Transform? target;
    public Vector3 positionOffset;
    public bool lookAtCamera;

    protected override void Awake()
    {
        if (target != null) positionOffset = Transform.Position - target.Position;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        Transform.Position = target.Position + positionOffset;
        if (lookAtCamera && Camera.Main is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}

/// <summary>Steers its physics body towards <see cref="target"/>: the velocity turns a 1/<see cref="weight"/> share of the way to full speed at it each frame.</summary>
public sealed class FollowDelay : Behaviour
{
    public Transform? target;
    public float speed;
    public float weight = 1f;
    public Rigidbody? rigid;

    protected override void Update()
    {
        if (target == null || rigid == null || weight == 0f) return;
        var to = target.Position - Transform.Position;
        var d = to.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(to);
        var v = rigid.Velocity;
        rigid.Velocity = v + (d * speed - v) / weight;
    }
}
