namespace Shiftwood.Game;

/// <summary>A creature's spirit that drifts off to a set place as soon as it appears.</summary>
public sealed class LemeshParticleEnd : Behaviour
{
    public Transform? targetDestination;
    /// <summary>Its navigation agent; taken from the object when the scene leaves it empty.</summary>
    public NavMeshAgent? agent;

    protected override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        if (agent == null || targetDestination == null)
        {
            Log.Info($"LemeshParticleEnd on '{GameObject.Name}' has no {(agent == null ? "agent" : "target")} to go with");
            return;
        }
        agent.SetDestination(targetDestination.Position);
    }
}
