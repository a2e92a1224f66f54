using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A volume where the hero drives her staff into the ground: she turns to <see cref="target"/>,
/// grounds the staff after <see cref="delayTime"/> and from then on tile moves no longer free her
/// agent; only level scripting does. The grounding animation's clip event ends the cinematic.
/// </summary>
public sealed class GroundPlayer : Behaviour
{
    public GameObject? target;
    [NonSerialized] public GameObject? player;
    [NonSerialized] public Animator? playerAnimator;
    public float delayTime;
    public float startleDelay;
    public bool startle;
    public GameObject? pticaStalak;

    protected override void Start()
    {
        player = GameObject.Find("Player");
        playerAnimator = player?.GetComponentInChildren<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        player ??= other.GameObject;
        playerAnimator ??= player.GetComponentInChildren<Animator>();
        EventManager.FireCinematicStartEvent(false);
        StartCoroutine(Ground());
        if (startle) StartCoroutine(Startle());
        if (target != null) player.Transform.LookAt(target.Transform.Position, 0.2f, AxisConstraint.Y);
    }

    private IEnumerator Ground()
    {
        if (delayTime > 0f) yield return new WaitForSeconds(delayTime);
        playerAnimator?.SetBool("bool_loopAlert", false);
        playerAnimator?.SetTrigger("trigger_groundStaff");
        if (pticaStalak != null) pticaStalak.Transform.LocalMoveY(-0.75f, 2f).SetDelay(3.5f);
        var hero = player?.GetComponent<Player>();
        if (hero == null) yield break;
        hero.noDino = true;
        yield return new WaitForSeconds(0.2f);
        hero.agentOverride = true;
        if (hero.agent != null) hero.agent.Enabled = false;
    }

    private IEnumerator Startle()
    {
        if (startleDelay > 0f) yield return new WaitForSeconds(startleDelay);
        playerAnimator?.SetTrigger("trigger_startle");
        playerAnimator?.SetBool("bool_loopAlert", true);
    }
}
