using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// When the object named <see cref="otherName"/> enters, switches <see cref="objectsToEnable"/> on
/// one after the other, each a random 0 to <see cref="delay"/> seconds after the one before, so a
/// crowd appears raggedly rather than all at once.
/// </summary>
public sealed class EnableMultipleObjects : Behaviour
{
    public string otherName = "";
    public GameObject?[] objectsToEnable = Array.Empty<GameObject?>();
    /// <summary>Longest wait after each object, scaled seconds.</summary>
    public float delay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == otherName) StartCoroutine(EnableInTurn());
    }

    private IEnumerator EnableInTurn()
    {
        for (int i = 0; i < objectsToEnable.Length; i++)
        {
            var go = objectsToEnable[i];
            if (go != null) go.SetActive(true);
            yield return new WaitForSeconds(Random.Range(0f, delay));
        }
    }
}
