namespace Shiftwood.Game;

/// <summary>Switches its own object off at the first cinematic that starts (hints and prompts that a cinematic replaces).</summary>
public sealed class DisableByCinematicStart : Behaviour
{
    protected override void Start() => EventManager.CinematicStartEvent += OnCinematicStart;

    protected override void OnDestroy() => EventManager.CinematicStartEvent -= OnCinematicStart;

    public void OnCinematicStart(bool letterbox)
    {
        EventManager.CinematicStartEvent -= OnCinematicStart;
        GameObject.SetActive(false);
    }
}
