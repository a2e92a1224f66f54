namespace Shiftwood.Game;

/// <summary>
/// Where the ride ends: when the seated hero ("PlayerVoz") arrives, the cinematic of the solved stage
/// ends; with <see cref="walkOut"/> set by level scripting she also gets off, and the walking hero
/// <see cref="walkingDina"/> is shown with her agent handed back.
/// </summary>
public sealed class DinaTrainCollider : Behaviour
{
    /// <summary>The walking hero object to show when she gets off.</summary>
    public GameObject? walkingDina;
    public bool walkOut;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != DinaTrainWaypoint.SeatedHeroName) return;
        EventManager.FireCinematicEndEvent(false);
        if (!walkOut) return;
        other.GameObject.SetActive(false);
        if (walkingDina == null)
        {
            Log.Warning("game.trains", $"ride end '{GameObject.Name}' lets the hero out but has no walkingDina to show");
            return;
        }
        var player = walkingDina.GetComponent<Player>();
        if (player != null) player.agentOverride = player.noDino = false;
        walkingDina.SetActive(true);
    }
}
