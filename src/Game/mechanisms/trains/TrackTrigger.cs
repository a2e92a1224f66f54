namespace Shiftwood.Game;

/// <summary>The hero passing this trigger turns the turning track tiles (<see cref="TileTrackRotation"/>) by a quarter.</summary>
public sealed class TrackTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) EventManager.FireTrackRotate();
    }
}
