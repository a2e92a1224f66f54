namespace Shiftwood.Game;

/// <summary>
/// A trigger volume that level scripts steer the hero with: it reports on the bus who entered
/// and who left (by this object's name), can store a mid-level checkpoint, can end the cinematic
/// after a delay, and can mute the hero's stop sound while something is inside.
/// </summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>Entering stores <see cref="saveLevel"/> as the slot's mid-level checkpoint.</summary>
    public bool save;
    public int saveLevel = -1;
    /// <summary>Entering ends the cinematic after <see cref="cinematicEndDelay"/> seconds (scaled).</summary>
    public bool endCinematic;
    public float cinematicEndDelay;
    /// <summary>False mutes the hero's stop sound while anything is inside.</summary>
    public bool stopSound = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name == "Player")
        {
            EventManager.FireEnteredWaypointEvent(Name, other);
            if (save)
            {
                try
                {
                    Saving.MidLevelSave(saveLevel);
                }
                catch (Exception e) when (e is SaveSlotException or SaveFileException)
                {
                    Log.Warning("game.save", $"checkpoint {saveLevel} of '{Name}' not saved: {e.Message}");
                }
            }
            if (endCinematic) StartCoroutine(EndCinematicAfterDelay());
        }
        else
        {
            EventManager.FireEnteredWaypointOtherEvent(Name, other);
        }
        if (!stopSound) Player.stopSound = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Name == "Player") EventManager.FireExitWaypointEvent(Name);
        Player.stopSound = true;
    }

    private System.Collections.IEnumerator EndCinematicAfterDelay()
    {
        yield return new WaitForSeconds(cinematicEndDelay);
        EventManager.FireCinematicEndEvent(false);
    }
}
