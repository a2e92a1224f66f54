namespace Shiftwood.Game;

/// <summary>
/// A timeline's activation track switches this marker on at the start of a story cinematic and off
/// at its end: on locks the input, off releases it and destroys the marker, so a marker works once.
/// </summary>
public sealed class CinematicOnTimeline : Behaviour
{
    protected override void OnEnable() => EventManager.FireCinematicStartEvent(true);

    protected override void OnDisable()
    {
        // Unloading the scene disables everything too; only a live scene's timeline ends the cinematic.
        if (GameObject.IsDestroyPending) return;
        EventManager.FireCinematicEndEvent(true);
        Destroy(GameObject);
    }
}
