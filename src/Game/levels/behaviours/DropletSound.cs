using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A drip of molten steel that drops every 2 s while it is on screen ("LavaCartDrop"). The conveyor
/// belt silences every drip at once by clearing <see cref="playSound"/> when its puzzle starts; each
/// drip's loop ends the next time it looks. The flag belongs to a level: the first drip of a fresh
/// scene (no other drip alive) sets it again, so replaying the level brings the drips back.
/// </summary>
public sealed class DropletSound : Behaviour
{
    /// <summary>Seconds between drops, scaled time.</summary>
    public const float Interval = 2f;

    /// <summary>Drips may sound; cleared by the conveyor belt's puzzle.</summary>
    public static bool playSound = true;
    private static int s_alive;

    /// <summary>Its renderer is on screen.</summary>
    [NonSerialized] public bool dropSound;

    public static void ResetForTests()
    {
        playSound = true;
        s_alive = 0;
    }

    protected override void Awake()
    {
        if (s_alive++ == 0) playSound = true;
    }

    protected override void OnDestroy() => s_alive--;

    protected override void Start() => StartCoroutine(Drip());

    private IEnumerator Drip()
    {
        while (true)
        {
            yield return new WaitForSeconds(Interval);
            if (!playSound) yield break;
            if (dropSound) AudioEvents.Post("LavaCartDrop", GameObject);
        }
    }

    protected override void OnBecameVisible() => dropSound = true;

    protected override void OnBecameInvisible() => dropSound = false;
}
