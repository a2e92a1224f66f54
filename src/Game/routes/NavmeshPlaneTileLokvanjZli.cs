/*
 * Plays one timed sequence per landing: Start fills in scene references left unset, OnTriggerEnter
 * starts EatFrog, and EatFrog runs each stage in turn between waits. PadSinking moves the pad
 * graphic down and up and re-seats the frog while it is inactive. The _eating flag and the
 * cinematic events bracket the sequence, and its finally block closes both.
 */
using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// On an evil pad's walk trigger: the pad eats the frog that lands on it, and the spitter spits the
/// frog back onto the first mushroom; the pad sinks meanwhile and comes back open.
/// </summary>
public sealed class NavmeshPlaneTileLokvanjZli : Behaviour
{
    public Animator? lokvanjAnimator;
    public GameObject? ripplePrefab;
    /// <summary>The tile's "Graphic" child "lokvanjZli".</summary>
    public GameObject? lokvanj;
    /// <summary>The tile's "Graphic", which sinks while the frog is away.</summary>
    public GameObject? lokvanjGraphic;
    public GameObject? frog;
    public Animator? frogAnimator;
    /// <summary>The spitter "zabopljuvac".</summary>
    public Animator? pljuvacAnimator;
    public GameObject? startingPosition;
    public LokvanjTraversal? lokvanjTraversal;
    /// <summary>The first mushroom.</summary>
    public Animator? gljivaAnimator;

    [NonSerialized] private bool _eating;

    protected override void Start()
    {
        // The trigger sits beside "Graphic" under the tile, so paths resolve from the parent;
        // without a parent both stay null and their steps are skipped.
        var tile = Transform.Parent;
        lokvanjGraphic ??= tile?.Find("Graphic")?.GameObject;
        lokvanj ??= tile?.Find("Graphic/lokvanjZli")?.GameObject;
        frog ??= GameObject.Find("Frog");
        frogAnimator ??= TileLokvanj.FrogModelAnimator(frog);
        startingPosition ??= GameObject.Find("StartingPosition");
        lokvanjTraversal ??= GameObject.Find("LokvanjTraversal")?.GetComponent<LokvanjTraversal>();
        gljivaAnimator ??= GameObject.Find("Gljiva")?.GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // One meal at a time: the frog reappearing must not start a second one.
        if (other.GameObject.Name != "Frog" || _eating) return;
        StartCoroutine(EatFrog());
    }

    /// <summary>
    /// The fixed waits add up to 2.02 s (0.22 + 0.1 + 0.3 + 0.8 + 0.2 + 0.4); sinking and raising
    /// add a varying number of frames.
    /// </summary>
    private IEnumerator EatFrog()
    {
        _eating = true;
        EventManager.FireCinematicStartEvent(false);
        try
        {
            AudioEvents.Post("FrogEatPlayer", frog ?? GameObject);
            yield return new WaitForSeconds(0.22f);

            lokvanjAnimator?.SetTrigger("trigger_eat");
            Ripple();
            yield return new WaitForSeconds(0.1f);

            var frogScript = frog?.GetComponent<Frog>();
            frog?.SetActive(false);
            lokvanjTraversal?.StopJuju();
            if (frogScript != null) frogScript.jumping = false;
            var tile = Transform.Parent?.GameObject.GetComponent<Tile>();
            if (tile != null) tile.blocked = false;
            yield return new WaitForSeconds(0.3f);

            pljuvacAnimator?.SetTrigger("trigger_spit");
            // Taken before the pad moves, because Raise must return to this height. From 0, Sink
            // steps first to -1.4 and ends at -13; Raise then steps to -11.32 and ends at exactly
            // 0.
            float start = lokvanjGraphic != null ? lokvanjGraphic.Transform.Position.Y : 0f;
            if (lokvanjGraphic != null)
            {
                // Stepping the inner enumerator by hand passes each of its frame yields on, so the
                // 0.8 s wait starts only once the pad is down.
                var sink = PadSinking.Sink(lokvanjGraphic.Transform, start);
                while (sink.MoveNext()) yield return sink.Current;
            }
            yield return new WaitForSeconds(0.8f);

            frogAnimator?.SetTrigger("trigger_spitOut");
            // Runs while the frog is still inactive: the marker stands in for it, and the frog
            // already has its new place when it is switched on below.
            PadSinking.SpitBack(frog, lokvanjTraversal, gljivaAnimator, startingPosition);
            if (lokvanjGraphic != null)
            {
                var raise = PadSinking.Raise(lokvanjGraphic.Transform, start);
                while (raise.MoveNext()) yield return raise.Current;
            }
            yield return new WaitForSeconds(0.2f);

            lokvanjTraversal?.frogSpit?.SetActive(false);
            if (lokvanjTraversal?.sjenaZabaStopRotation is { } hold) hold.Enabled = false;
            frog?.SetActive(true);
            lokvanjAnimator?.SetTrigger("trigger_open");
            yield return new WaitForSeconds(0.4f);
            Ripple();
        }
        finally
        {
            _eating = false;
            EventManager.FireCinematicEndEvent(false);
        }
    }

    private void Ripple()
    {
        // The ripple is placed by the pad model, so without one there is none.
        if (lokvanj != null) Lokvanj.SpawnRipple(ripplePrefab, lokvanj.Transform, 1f);
    }
}
