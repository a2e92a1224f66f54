namespace Shiftwood.Game;

/// <summary>
/// A trigger volume of the map that keeps the clouds out of the way: clouds (tag "Cloud") rise to
/// their own height while inside it and sink out of sight (height −20) when they leave. From the
/// eighth cloud on they start sunk. Each move waits a random 0 to 0.6 s, so they do not move as one.
/// </summary>
public sealed class CloudChecker : Behaviour
{
    public const string CloudTag = "Cloud";
    public const float SunkHeight = -20f;
    public const float Drop = 20f;
    /// <summary>Clouds with this index or higher among "Clouds"' children start sunk.</summary>
    public const int FirstSunk = 7;
    public const float MoveSeconds = 1.8f;
    public const float MaxDelay = 0.6f;

    [NonSerialized] public GameObject? clouds;
    /// <summary>Each cloud's height at start, by cloud.</summary>
    [NonSerialized] private readonly Dictionary<Transform, float> _heights = new();
    [NonSerialized] private readonly Dictionary<Transform, Tween> _moves = new();

    protected override void Start()
    {
        clouds = GameObject.Find("Clouds");
        if (clouds == null)
        {
            Log.Warning("game.map", $"'{Name}' found no \"Clouds\"");
            return;
        }
        var t = clouds.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var cloud = t.GetChild(i);
            var p = cloud.Position;
            _heights[cloud] = p.Y;
            if (i >= FirstSunk) cloud.Position = new Vector3(p.X, p.Y - Drop, p.Z);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var cloud = other.Transform;
        // Only the clouds counted at start have a height to return to.
        if (!other.GameObject.CompareTag(CloudTag) || !_heights.TryGetValue(cloud, out float height)) return;
        MoveTo(cloud, height, Ease.OutSine);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(CloudTag) || !_heights.ContainsKey(other.Transform)) return;
        MoveTo(other.Transform, SunkHeight, Ease.InSine);
    }

    private void MoveTo(Transform cloud, float height, Ease ease)
    {
        // A cloud that turns back half-way takes the new move, not both.
        if (_moves.TryGetValue(cloud, out var running)) running.Kill();
        _moves[cloud] = cloud.MoveY(height, MoveSeconds).SetEase(ease).SetDelay(Random.Range(0f, MaxDelay));
    }

    protected override void OnDestroy()
    {
        foreach (var move in _moves.Values) move.Kill();
        _moves.Clear();
    }
}
