namespace Shiftwood.Game;

/// <summary>Holds trains while it is active: enabled, its agents brake to a halt; disabled, they drive on.</summary>
public sealed class TrainStopper : Behaviour
{
    public List<NavMeshAgent> agents = new();

    protected override void OnEnable() => Hold(true);

    protected override void OnDisable() => Hold(false);

    private void Hold(bool stopped)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (EngineObject.Exists(a)) a.IsStopped = stopped;
        }
    }
}
