using System.Collections;

namespace Shiftwood.Game;

/// <summary>A perched bird: now and then (every 20 to 49 whole seconds) it hops and, when on screen, chirps.</summary>
public sealed class RedBirdStand : Behaviour
{
    public RedBirdScript? redBirdScript;

    /// <summary>Shortest and longest-but-one wait between hops, whole seconds (the upper bound is not drawn).</summary>
    public const int MinIdleWait = 20, MaxIdleWaitExclusive = 50;

    protected override void Start() => StartCoroutine(Idle());

    private IEnumerator Idle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(MinIdleWait, MaxIdleWaitExclusive));
            if (BirdParts.MeshVisible(GameObject)) AudioEvents.Post("RedBirdIdle", GameObject);
            GetComponent<Animator>()?.SetTrigger("trigger_jump");
        }
    }

    /// <summary>Clip event of the take-off and landing clips; the swap itself belongs to the bird's script.</summary>
    public void ChangeModel() => redBirdScript?.ChangeModel();
}
