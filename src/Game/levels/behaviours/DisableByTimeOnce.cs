using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Switches its own object off once, <see cref="seconds"/> after the scene starts, and turns on the
/// navigation agent it carries, so the object walks again when a script shows it later.
/// Showing the object again does not start a new wait.
/// </summary>
public sealed class DisableByTimeOnce : Behaviour
{
    /// <summary>Scaled seconds after start.</summary>
    public float seconds;

    protected override void Start() => StartCoroutine(DisableAfter());

    private IEnumerator DisableAfter()
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SetActive(false);
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = true;
    }
}
