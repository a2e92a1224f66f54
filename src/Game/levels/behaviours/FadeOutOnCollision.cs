using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// <see cref="delay"/> seconds after the object named <see cref="otherName"/> enters, fades the
/// screen out through the scene's "FadeCanvas" and leaves it dark; no scene is loaded (a script or
/// timeline of the level goes on from there).
/// </summary>
public sealed class FadeOutOnCollision : Behaviour
{
    public string otherName = "";
    /// <summary>Scaled seconds.</summary>
    public float delay;
    /// <summary>Seconds the fade-out takes.</summary>
    public float fadeSpeed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == otherName) StartCoroutine(FadeAfterDelay());
    }

    private IEnumerator FadeAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        var fade = GameObject.Find("FadeCanvas")?.GetComponent<Fade>();
        if (fade == null)
        {
            Log.Warning("game.levels", $"FadeOutOnCollision on '{Name}': no fade on \"FadeCanvas\"; the screen does not fade");
            yield break;
        }
        // The scene's own fade-in may still be running: its tween and its pending hide of the
        // overlay would undo this fade-out, so both are stopped first.
        fade.fadeInTween.Kill();
        fade.stopFade = true;
        fade.FadeOut(fadeSpeed, fade.fadeOutColor);
    }
}
