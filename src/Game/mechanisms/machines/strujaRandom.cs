using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Sparks on electrified track: while enabled, its two spark children flash one after the other, then one at
/// random every <see cref="randomTiming"/> to <see cref="randomTiming"/> + 4 seconds, each with a crackle.
/// </summary>
public sealed class strujaRandom : Behaviour
{
    /// <summary>Shortest pause between sparks, seconds; the longest is 4 s more.</summary>
    public float randomTiming = 2f;

    [NonSerialized] private Coroutine? _sparks;

    protected override void OnEnable() => _sparks = StartCoroutine(Sparks());

    // Disabling only the component leaves its sequence running; enabling again would start a second one.
    protected override void OnDisable()
    {
        StopCoroutine(_sparks);
        _sparks = null;
    }

    private IEnumerator Sparks()
    {
        if (Transform.ChildCount < 2)
        {
            Log.Warning("game.machines", $"strujaRandom on '{Name}' needs two spark children, has {Transform.ChildCount}");
            yield break;
        }
        yield return new WaitForSeconds(Random.Range(0f, 0.25f));
        Spark(0);
        yield return new WaitForSeconds(Random.Range(0.2f, 0.5f));
        Spark(1);
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(randomTiming, randomTiming + 4f));
            Spark(Random.Range(0, 2));
        }
    }

    private void Spark(int child)
    {
        AudioEvents.Post("TrackSpark", GameObject);
        Transform.GetChild(child).GameObject.SetActive(true);
    }
}
