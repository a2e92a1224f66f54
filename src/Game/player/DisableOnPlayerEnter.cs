namespace Shiftwood.Game;

/// <summary>A trigger that switches its own object off once the hero walks into it.</summary>
public sealed class DisableOnPlayerEnter : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) GameObject.SetActive(false);
    }
}
