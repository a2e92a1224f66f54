using System.Collections;

namespace Shiftwood.Game;

/// <summary>An idle spike plant that flips over now and then, at random 8 to 13 s apart.</summary>
public sealed class Spike : Behaviour
{
    /// <summary>Its animator; taken from the object when the scene leaves it empty.</summary>
    public Animator? spikeAnimator;

    protected override void Start()
    {
        spikeAnimator ??= CreatureLinks.AnimatorOf(GameObject);
        StartCoroutine(FlipLoop());
    }

    private IEnumerator FlipLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(8f, 13f));
            spikeAnimator?.SetTrigger("trigger_flip");
        }
    }
}
