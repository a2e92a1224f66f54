using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The two spider triggers of the web stages, which take turns: each web the spider finishes
/// flips the first at once and the second on the next frame, so for one frame both show the same.
/// </summary>
internal static class WebTriggers
{
    public static void Reset(GameObject? first, GameObject? second)
    {
        StoryBeats.Show(first);
        StoryBeats.Hide(second);
    }

    public static void Flip(Behaviour owner, GameObject? first, GameObject? second)
    {
        Toggle(first);
        owner.StartCoroutine(FlipNextFrame(second));
    }

    private static IEnumerator FlipNextFrame(GameObject? go)
    {
        yield return null;
        Toggle(go);
    }

    private static void Toggle(GameObject? go) => go?.SetActive(!go.ActiveSelf);
}
