using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The hovering creature. Left alone it stirs now and then from its frozen idle; when the hero comes
/// near it opens up, startles and keeps her on alert until she walks away. The hero's own reaction
/// (she faces it and stops) is hers, on the object's name "LemeshFlying".
/// </summary>
public sealed class LemeshFlying : Behaviour
{
    /// <summary>Its own animator; taken from the object when the scene leaves it empty.</summary>
    public Animator? anim;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        StartCoroutine(IdleLoop());
    }

    private IEnumerator IdleLoop()
    {
        while (true)
        {
            // Whole seconds, 11 to 17: an integer draw with the upper bound exclusive.
            yield return new WaitForSeconds(Random.Range(11, 18));
            if (anim != null && anim.GetCurrentAnimatorStateInfo(0).IsName("idle frozen"))
            {
                anim.SetTrigger("trigger_idle");
                AudioEvents.Post("IdleLemesh", GameObject);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        AudioEvents.Post("LemeshOpen", GameObject);
        anim?.SetTrigger("trigger_startle");
        CreatureLinks.HeroAnimator(other.GameObject)?.SetBool("bool_loopAlert", true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        AudioEvents.Post("LemeshLoop", AudioAction.Stop, 0f, GameObject);
        anim?.SetTrigger("trigger_idle");
        CreatureLinks.HeroAnimator(other.GameObject)?.SetBool("bool_loopAlert", false);
    }

    // Clip events of its animations.
    public void IdleSound() => AudioEvents.Post("LemeshClose", GameObject);

    public void LemeshOpen() => AudioEvents.Post("LemeshOpen", GameObject);

    public void LemeshLoop() => AudioEvents.Post("LemeshLoop", GameObject);
}
