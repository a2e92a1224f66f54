namespace Shiftwood.Game;

/// <summary>The mother's own walking: her walk pose follows her agent, and the end of the farewell sends her to her last spot.</summary>
public sealed class MotherController : Behaviour
{
    public GameObject? motherEndTarget;

    [NonSerialized] private NavMeshAgent? _agent;
    [NonSerialized] private Animator? _anim;

    protected override void Start()
    {
        _agent = GameObject.GetComponent<NavMeshAgent>();
        _anim = GameObject.GetComponentInChildren<Animator>();
    }

    protected override void Update()
    {
        if (_agent == null || _anim == null || !_agent.Enabled) return;
        _anim.SetBool("walk", _agent.RemainingDistance > 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name != "MotherEndCinematicTrigger") return;
        StoryBeats.Walk(_agent, motherEndTarget);
    }
}
