using System.Collections;

namespace Shiftwood.Game;

/// <summary>The last fight's closing scene: holds the letterboxed lock for its 28 s, lets it go, and 9 s later rolls the credits.</summary>
public sealed class LemeshFinalCinematic : Behaviour
{
    /// <summary>Seconds (scaled) the cinematic holds the lock.</summary>
    public const float CinematicLength = 28f;
    /// <summary>Seconds (scaled) from the end of the lock to the credits.</summary>
    public const float CreditsDelay = 9f;

    protected override void Start() => StartCoroutine(FinalSequence());

    private IEnumerator FinalSequence()
    {
        EventManager.FireCinematicStartEvent(true);
        yield return new WaitForSeconds(CinematicLength);
        EventManager.FireCinematicEndEvent(true);
        yield return new WaitForSeconds(CreditsDelay);
        SceneManager.LoadScene("Credits");
    }
}
