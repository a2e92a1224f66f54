using System.Collections;

namespace Shiftwood.Game;

/// <summary>A volume that sends the guide bird on when the object named <see cref="otherName"/> walks in, <see cref="delay"/> seconds later, on every entry.</summary>
public sealed class RedBirdTrigger : Behaviour
{
    /// <summary>Seconds, scaled time.</summary>
    public float delay;
    public string otherName = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != otherName) return;
        StartCoroutine(MoveAfterDelay());
    }

    private IEnumerator MoveAfterDelay()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        EventManager.FireRedBirdMoveEvent(0);
    }
}
