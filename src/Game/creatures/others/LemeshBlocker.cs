namespace Shiftwood.Game;

/// <summary>
/// The creature king's guard on a bridge. While the hero stands in its volume it climbs onto the
/// bridge and blocks the way (an obstacle the agent cannot pass), and the world taps know she is in
/// the king's zone, so a blast at the king chases him off instead of bouncing back at her.
/// </summary>
public sealed class LemeshBlocker : Behaviour
{
    /// <summary>What closes the bridge to the hero's agent; shown only while she is in the zone.</summary>
    public GameObject? lemeshBlocker;
    public Animator? lemeshAnimator;
    /// <summary>The hero's animator; found on "Player" when the scene leaves it empty.</summary>
    public Animator? playerAnimator;

    /// <summary>The hero is inside now, so this blocker is the one that set the zone flag.</summary>
    [NonSerialized] private bool _heroInside;

    protected override void Start()
    {
        playerAnimator ??= CreatureLinks.HeroAnimator(GameObject.Find("Player"));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        playerAnimator ??= CreatureLinks.HeroAnimator(other.GameObject);
        playerAnimator?.SetTrigger("trigger_startle");
        playerAnimator?.SetBool("bool_loopAlert", true);
        lemeshAnimator?.SetTrigger("trigger_block");
        AudioEvents.Post("LemeshClimbBridge", GameObject);
        lemeshBlocker?.SetActive(true);
        TapOnThings.inTheZone = true;
        _heroInside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        lemeshAnimator?.SetTrigger("trigger_idle");
        playerAnimator?.SetBool("bool_loopAlert", false);
        AudioEvents.Post("LemeshClimbBridge", GameObject);
        AudioEvents.Post("LemeshStopIdleBridge", GameObject);
        AudioEvents.Post("LemeshGoDown", GameObject);
        lemeshBlocker?.SetActive(false);
        TapOnThings.inTheZone = false;
        _heroInside = false;
    }

    /// <summary>
    /// The zone goes with its guard: when the blocker is switched off (the king chased away hides it)
    /// or its scene unloads while she stands inside, no leave ever comes, and the class-wide flag
    /// would otherwise follow her into the next level. Her alert pose ends with it.
    /// </summary>
    protected override void OnDisable() => LeaveZoneSilently();

    protected override void OnDestroy() => LeaveZoneSilently();

    private void LeaveZoneSilently()
    {
        if (!_heroInside) return;
        _heroInside = false;
        TapOnThings.inTheZone = false;
        // Unloading may have taken the hero first; only a live animator is told.
        if (playerAnimator != null) playerAnimator.SetBool("bool_loopAlert", false);
    }
}
