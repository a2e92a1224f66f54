using System.Collections;

namespace Shiftwood.Game;

/// <summary>Switches <see cref="objectToEnable"/> on <see cref="seconds"/> after the scene starts, if the object is still there.</summary>
public sealed class EnableByTime : Behaviour
{
    /// <summary>Scaled seconds after start.</summary>
    public float seconds;
    public GameObject? objectToEnable;

    protected override void Start() => StartCoroutine(EnableAfter());

    private IEnumerator EnableAfter()
    {
        yield return new WaitForSeconds(seconds);
        // Another script may have destroyed it meanwhile.
        if (objectToEnable != null) objectToEnable.SetActive(true);
    }
}
