using System.Collections;

namespace Shiftwood.Game;

/// <summary>The staff lying in the level: it twitches every 4 to 7 seconds until she picks it up.</summary>
public sealed class Staff : Behaviour
{
    public Animator? staffAnimator;

    protected override void Start() => StartCoroutine(Twitch());

    private IEnumerator Twitch()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(4, 8));
            staffAnimator?.SetTrigger("trigger_twitch");
        }
    }
}
