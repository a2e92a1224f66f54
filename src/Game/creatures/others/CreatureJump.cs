using System.Collections;

namespace Shiftwood.Game;

/// <summary>A little crowd of creatures that jump and squeak, each a moment apart, whenever it is switched on.</summary>
public sealed class CreatureJump : Behaviour
{
    public GameObject[] creatures = Array.Empty<GameObject>();

    /// <summary>Latest start of one creature's jump after the crowd appears (seconds, scaled time).</summary>
    public const float MaxDelay = 0.4f;

    protected override void OnEnable()
    {
        for (int i = 0; i < creatures.Length; i++)
            if (creatures[i] != null) StartCoroutine(Jump(creatures[i], Random.Range(0f, MaxDelay)));
    }

    private static IEnumerator Jump(GameObject creature, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (creature == null) yield break;
        AudioEvents.Post("CreatureClick", creature);
        CreatureLinks.AnimatorOf(creature)?.SetTrigger("trigger_click");
    }
}
