namespace Shiftwood.Game;

/// <summary>
/// Where the hero boards the train. Hidden at start until level scripting shows it (so it must be
/// authored active); when she then reaches it, the walking hero is hidden and the hero seated in the
/// train (<see cref="dinaTrain"/>, the scene object "PlayerVoz") is shown.
/// </summary>
public sealed class DinaTrainWaypoint : Behaviour
{
    public const string SeatedHeroName = "PlayerVoz";

    /// <summary>The hero seated in the train; found by name (also while hidden) when the scene leaves it unset.</summary>
    public GameObject? dinaTrain;

    protected override void Start()
    {
        if (dinaTrain == null) dinaTrain = GameObject.FindIncludingInactive(SeatedHeroName);
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var hero = other.GameObject;
        // Seated, she must not walk off on her own, and tile moves must not hand her agent back
        // meanwhile: whoever lets her out does.
        var player = hero.GetComponentInParent<Player>();
        if (player != null) player.agentOverride = player.noDino = true;
        hero.SetActive(false);
        if (dinaTrain == null) dinaTrain = GameObject.FindIncludingInactive(SeatedHeroName);
        if (dinaTrain == null)
        {
            Log.Warning("game.trains", $"waypoint '{GameObject.Name}': no '{SeatedHeroName}' to seat the hero in");
            return;
        }
        dinaTrain.SetActive(true);
    }
}
