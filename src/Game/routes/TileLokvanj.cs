using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A pond tile: a tile whose pad can sink with the frog when it closes under it, after which the
/// spitter spits the frog back to the first mushroom. An evil pad (model "lokvanjZli") twitches now
/// and then while it lies open.
/// </summary>
public class TileLokvanj : Tile
{
    public GameObject? ripplePrefab;
    /// <summary>The pad model.</summary>
    public GameObject? lokvanj;
    public Animator? lokvanjAnimator;
    [NonSerialized] public GameObject? frog;
    [NonSerialized] public Frog? frogScript;
    [NonSerialized] public LokvanjTraversal? lokvanjTraversal;
    /// <summary>The spitter "zabopljuvac".</summary>
    public Animator? pljuvacAnimator;
    /// <summary>The tile's child "Graphic", which sinks.</summary>
    [NonSerialized] public GameObject? lokvanjGraphic;
    /// <summary>The frog model's animator (its "frog" object).</summary>
    [NonSerialized] public Animator? frogAnimator;
    [NonSerialized] public GameObject? startingPosition;
    [NonSerialized] public Animator? firstGljivaAnimator;
    [NonSerialized] public GameObject? frogShadow;

    protected override void Awake()
    {
        base.Awake();
        lokvanjGraphic = Transform.Find("Graphic")?.GameObject;
    }

    protected override void Start()
    {
        // The pond's other objects may come after the tiles in the scene: found once everything is awake.
        frog = GameObject.Find("Frog");
        frogScript = frog?.GetComponent<Frog>();
        lokvanjTraversal = GameObject.Find("LokvanjTraversal")?.GetComponent<LokvanjTraversal>();
        startingPosition = GameObject.Find("StartingPosition");
        firstGljivaAnimator = GameObject.Find("Gljiva")?.GetComponent<Animator>();
        frogAnimator = FrogModelAnimator(frog);
        frogShadow = frog != null && frog.Transform.ChildCount > 0 ? frog.Transform.GetChild(0).Find("FrogHub001/BlobShadowProjector")?.GameObject : null;
        if (lokvanj != null && lokvanj.Name == "lokvanjZli") StartCoroutine(Twitch());
    }

    /// <summary>The animator of the frog model's "frog" object (under its child 0, or right under the frog).</summary>
    internal static Animator? FrogModelAnimator(GameObject? frog)
    {
        if (frog == null) return null;
        var model = frog.Transform.ChildCount > 0 ? frog.Transform.GetChild(0).Find("frog") : null;
        model ??= frog.Transform.Find("frog");
        return model?.GameObject.GetComponent<Animator>();
    }

    private IEnumerator Twitch()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(5, 11));
            if (lokvanjAnimator != null && lokvanjAnimator.GetCurrentAnimatorStateInfo(0).IsName("idleOpen"))
            {
                lokvanjAnimator.SetTrigger("trigger_twitch");
                if (lokvanj != null) Lokvanj.SpawnRipple(ripplePrefab, lokvanj.Transform, 0.9f);
            }
        }
    }

    /// <summary>The pad closes under the frog: it sinks with the frog, and the spitter puts the frog back on the first mushroom.</summary>
    public IEnumerator TriggerLokvanjDown()
    {
        EventManager.FireCinematicStartEvent(false);
        if (frog != null && lokvanjGraphic != null) frog.Transform.SetParent(lokvanjGraphic.Transform, worldPositionStays: true);
        lokvanjTraversal?.StopJuju();
        if (frogScript != null) frogScript.jumping = false;
        blocked = false;
        pljuvacAnimator?.SetTrigger("trigger_spit");
        frogShadow?.SetActive(false);

        if (lokvanjGraphic != null)
        {
            float start = lokvanjGraphic.Transform.Position.Y;
            var sink = PadSinking.Sink(lokvanjGraphic.Transform, start);
            while (sink.MoveNext()) yield return sink.Current;
            frog?.SetActive(false);
            frogShadow?.SetActive(false);
            yield return new WaitForSeconds(0.8f);

            frogAnimator?.SetTrigger("trigger_spitOut");
            PadSinking.SpitBack(frog, lokvanjTraversal, firstGljivaAnimator, startingPosition);
            var raise = PadSinking.Raise(lokvanjGraphic.Transform, start);
            while (raise.MoveNext()) yield return raise.Current;
        }
        else
        {
            frog?.SetActive(false);
            yield return new WaitForSeconds(0.8f);
            frogAnimator?.SetTrigger("trigger_spitOut");
            PadSinking.SpitBack(frog, lokvanjTraversal, firstGljivaAnimator, startingPosition);
        }
        if (lokvanj != null) Lokvanj.SpawnRipple(ripplePrefab, lokvanj.Transform, 0.9f);
        lokvanjAnimator?.SetBool("open", false);
        yield return new WaitForSeconds(0.2f);

        lokvanjTraversal?.frogSpit?.SetActive(false);
        if (lokvanjTraversal?.sjenaZabaStopRotation is { } hold) hold.Enabled = false;
        frogShadow?.SetActive(true);
        if (frog != null && startingPosition != null) frog.Transform.Rotation = startingPosition.Transform.Rotation;
        frog?.SetActive(true);
        EventManager.FireCinematicEndEvent(false);
    }
}
