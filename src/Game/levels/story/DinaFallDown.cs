using System.Collections;

namespace Shiftwood.Game;

/// <summary>A scripted fall: the hero steps in, drops through the web and gets up again at <see cref="fallDownTarget"/>.</summary>
public sealed class DinaFallDown : Behaviour
{
    public GameObject? kamen;
    public GameObject? fallDownTarget;
    /// <summary>Shown once she is up again, to lead her on.</summary>
    public GameObject? waypoint;

    [NonSerialized] private bool _fallen;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name != "Player" || _fallen) return;
        var hero = other.GameObject.GetComponentInParent<Player>();
        if (hero == null) return;
        // She falls once; the trigger is behind her afterwards.
        _fallen = true;
        StartCoroutine(Fall(hero));
    }

    private IEnumerator Fall(Player hero)
    {
        hero.agentOverride = true;
        var agent = hero.GameObject.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = false;
        var anim = hero.Transform.ChildCount > 0 ? hero.Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
        anim?.SetTrigger("trigger_fallWeb");
        yield return new WaitForSeconds(0.5f);

        hero.TurnOffFlare();
        yield return new WaitForSeconds(4.5f);

        anim?.SetTrigger("trigger_idle");
        if (fallDownTarget != null) hero.Transform.Position = fallDownTarget.Transform.Position;
        hero.agentOverride = false;
        if (agent != null)
        {
            agent.Enabled = true;
            agent.Warp(hero.Transform.Position);
        }
        waypoint?.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        hero.TurnOnFlare();
    }
}
