using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The creature of the last chapter's bridge. It starts idle, and its collider (what taps and the
/// hero meet) switches on only after 5 s, once its entrance is over.
/// </summary>
public sealed class Lemesh9_2 : Behaviour
{
    /// <summary>Its own animator; taken from the object when the scene leaves it empty.</summary>
    public Animator? bossAnimator;

    public const float ColliderDelay = 5f; // seconds, scaled time

    protected override void Start()
    {
        bossAnimator ??= GetComponent<Animator>();
        bossAnimator?.SetTrigger("trigger_idle");
        StartCoroutine(EnableColliderLater());
    }

    private IEnumerator EnableColliderLater()
    {
        yield return new WaitForSeconds(ColliderDelay);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
    }

    /// <summary>Clip event of its climb.</summary>
    public void LemeshClimbBridge() => AudioEvents.Post("LemeshClimbBridge", GameObject);
}
