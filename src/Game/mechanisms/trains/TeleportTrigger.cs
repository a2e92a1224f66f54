namespace Shiftwood.Game;

/// <summary>
/// The exit of a portal. A vehicle whose collider (tagged "Voz") enters it reappears at once at
/// <see cref="teleportTarget"/> and drives on to its stage's destination.
/// </summary>
public sealed class TeleportTrigger : Behaviour
{
    /// <summary>Where the vehicle reappears, and how it is turned there (local rotation).</summary>
    public Transform? teleportTarget;
    public GameObject? particleBurstTeleport;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Train.VehicleTag)) return;
        var train = other.GameObject.GetComponentInParent<Train>();
        if (train == null) return;
        if (teleportTarget == null)
        {
            Log.Warning("game.trains", $"portal exit '{GameObject.Name}' has no teleportTarget; '{train.GameObject.Name}' stays where it is");
            return;
        }
        Train.Show(particleBurstTeleport);
        train.ComeOutOfPortal(teleportTarget);
    }
}
