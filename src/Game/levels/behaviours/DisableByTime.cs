using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Switches its own object off <see cref="seconds"/> after every time it is switched on, so a
/// prompt or an effect that a script shows again hides itself again.
/// </summary>
public sealed class DisableByTime : Behaviour
{
    /// <summary>Scaled seconds after each enable.</summary>
    public float seconds;

    // Switching the object off stops the wait, so a re-enable always starts a fresh one.
    protected override void OnEnable() => StartCoroutine(DisableAfter());

    private IEnumerator DisableAfter()
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SetActive(false);
    }
}
