using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// <see cref="delay"/> seconds after the collider named <see cref="otherColliderName"/> enters, fires
/// <see cref="triggerName"/> on <see cref="animator"/>; with <see cref="lookAt"/>, the hero turns to
/// face <see cref="lookAtTarget"/> at the same moment.
/// </summary>
public sealed class TriggerAnimationOnCollision : Behaviour
{
    public Animator? animator;
    public string triggerName = "";
    public string otherColliderName = "";
    public bool lookAt;
    public Transform? lookAtTarget;
    /// <summary>Scaled seconds.</summary>
    public float delay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == otherColliderName) StartCoroutine(TriggerAfterDelay());
    }

    private IEnumerator TriggerAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        if (animator != null) animator.SetTrigger(triggerName);
        if (!lookAt || lookAtTarget == null) yield break;
        var hero = GameObject.Find("Player");
        if (hero == null) yield break;
        var p = lookAtTarget.Position;
        // Turned about the vertical only: she stays upright when she stands higher or lower than the target.
        hero.Transform.LookAt(new Vector3(p.X, 0f, p.Z), 0.2f, AxisConstraint.Y);
    }
}
