using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// <see cref="delay"/> seconds after the object named <see cref="otherName"/> enters, switches off
/// (or with <see cref="destroy"/>, destroys) either this volume's own object or <see cref="objectToDisabele"/>.
/// </summary>
public sealed class DisableByCollision : Behaviour
{
    public string otherName = "";
    /// <summary>Act on this object rather than on <see cref="objectToDisabele"/>.</summary>
    public bool disableThisObject = true;
    public GameObject? objectToDisabele;
    /// <summary>Scaled seconds.</summary>
    public float delay;
    public bool destroy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == otherName) StartCoroutine(DisableAfterDelay());
    }

    private IEnumerator DisableAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        var target = disableThisObject ? GameObject : objectToDisabele;
        // A target that is gone (destroyed by an earlier entry, or never set) is left alone.
        if (target == null) yield break;
        if (destroy) Destroy(target);
        else target.SetActive(false);
    }
}
