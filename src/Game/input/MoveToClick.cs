namespace Shiftwood.Game;

/// <summary>
/// Click-to-walk for a navigation agent: a press of the primary button sends it to the tile (or
/// the ground point) under the pointer, marked by the "Arrow", when a complete path leads there.
/// </summary>
public sealed class MoveToClick : Behaviour
{
    [NonSerialized] public NavMeshAgent? agent;
    /// <summary>The scene's "Arrow"; set in the scene (it usually starts hidden, where a search by name cannot see it).</summary>
    public GameObject? arrow;
    [NonSerialized] private readonly NavMeshPath _path = new();

    private const float ArrowLift = 0.53f;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        arrow ??= GameObject.Find("Arrow");
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || agent == null || Camera.Main is not { } cam) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, 1000f)) return;
        var goal = hit.Collider.GameObject.CompareTag("TileCollider") ? hit.Collider.Transform.Position : hit.Point;
        if (!agent.CalculatePath(goal, _path) || _path.Status != NavMeshPathStatus.Complete) return;
        if (arrow != null)
        {
            arrow.Transform.Position = goal + new Vector3(0f, ArrowLift, 0f);
            arrow.SetActive(true);
        }
        agent.SetDestination(goal);
    }
}
