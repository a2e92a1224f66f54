using System.Collections;

namespace Shiftwood.Game;

/// <summary><see cref="delay"/> seconds after the object named <see cref="otherName"/> enters, turns that object to face <see cref="lookAtTarget"/> over 0.2 s, upright.</summary>
public sealed class LookAtOnCollision : Behaviour
{
    public string otherName = "";
    public Transform? lookAtTarget;
    /// <summary>Scaled seconds.</summary>
    public float delay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == otherName) StartCoroutine(LookAfterDelay(other.GameObject));
    }

    private IEnumerator LookAfterDelay(GameObject entered)
    {
        yield return new WaitForSeconds(delay);
        if (entered == null || lookAtTarget == null) yield break;
        entered.Transform.LookAt(lookAtTarget.Position, 0.2f, AxisConstraint.Y);
    }
}
