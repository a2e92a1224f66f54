namespace Shiftwood.Game;

/// <summary>
/// The hum of a laser level: "LaserStart" every second and "TileCenterIdle" every six, from the
/// object's start for as long as it lives (its sequences end with it).
/// </summary>
public sealed class LaserLevelSounds : Behaviour
{
    /// <summary>Seconds between two "LaserStart" posts (scaled time).</summary>
    public const float LaserInterval = 1f;
    /// <summary>Seconds between two "TileCenterIdle" posts (scaled time).</summary>
    public const float IdleInterval = 6f;

    protected override void Start()
    {
        StartCoroutine(PostEvery("LaserStart", LaserInterval));
        StartCoroutine(PostEvery("TileCenterIdle", IdleInterval));
    }

    private System.Collections.IEnumerator PostEvery(string audioEvent, float seconds)
    {
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            AudioEvents.Post(audioEvent, GameObject);
            yield return wait;
        }
    }
}
