using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Switches <see cref="objectToEnable"/> on <see cref="delay"/> seconds after a collider enters,
/// when the collider that entered last by then is the one named <see cref="otherName"/>: anything
/// else walking in during the wait takes its place and the object stays off.
/// </summary>
public sealed class EnableByCollision : Behaviour
{
    public string otherName = "";
    public GameObject? objectToEnable;
    /// <summary>Scaled seconds.</summary>
    public float delay;
    /// <summary>The collider that entered last, of any name.</summary>
    [NonSerialized] public Collider? lastCollider;

    protected override void OnTriggerEnter(Collider other)
    {
        lastCollider = other;
        StartCoroutine(EnableAfterDelay());
    }

    private IEnumerator EnableAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        if (lastCollider != null && lastCollider.GameObject.Name == otherName && objectToEnable != null)
            objectToEnable.SetActive(true);
    }
}
