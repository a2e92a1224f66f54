/*
 * Looks up the stage's scene objects by name at level start, then starts two coroutines: one
 * destroys the hero after 0.1 seconds, the other plays the spit-out between a cinematic start and
 * end event. SpitOut reads the fields OnLevelStart fills, so the lookups have to come before it
 * starts. Some of them may stay null, and the steps that dereference them check for that.
 */
using System.Collections;

namespace Shiftwood.Game;

// The spit-out: the frog comes out of the spitter onto the mushroom where the route begins.
public sealed partial class Level7_2Controller
{
    public const string FrogName = "Frog";
    public const string ShadowPath = "FrogHub001/BlobShadowProjector";

    [NonSerialized] public List<GameObject> tiles = new();
    [NonSerialized] public GameObject? frog, frogModel, frogShadow, startingPosition;
    [NonSerialized] public LokvanjTraversal? traversal;
    [NonSerialized] public Animator? spitter, frogAnimator, gljiva;

    protected override void OnLevelStart()
    {
        EventManager.FireCinematicEndEvent(false);
        Level7_1Controller.CollectFirstBoard(tiles);
        StartCoroutine(DestroyHeroLater());
        frog = GameObject.Find(FrogName);
        // GetChild(0) needs a child, hence the count check; ShadowPath is resolved below that
        // first child, not below the frog itself.
        if (frog != null && frog.Transform.ChildCount > 0)
            frogShadow = frog.Transform.GetChild(0).Find(ShadowPath)?.GameObject;
        var model = frog?.Transform.Find("frog");
        frogModel = model?.GameObject;
        frogAnimator = model?.GameObject.GetComponent<Animator>();
        traversal = GameObject.Find("LokvanjTraversal")?.GetComponent<LokvanjTraversal>();
        spitter = GameObject.Find("zabopljuvac")?.GetComponentInChildren<Animator>();
        gljiva = GameObject.Find("Gljiva")?.GetComponentInChildren<Animator>();
        startingPosition = GameObject.Find("StartingPosition");
        if (frog == null || traversal == null)
            Log.Warning("game.levels", $"{GetType().Name}: no {(frog == null ? "\"Frog\"" : "\"LokvanjTraversal\"")}; the frog is not spat out");
        StartCoroutine(SpitOut());
    }

    /// <summary>The frog chapter's stages after the first have no hero; she went in with the frog.</summary>
    internal static IEnumerator DestroyHeroLater()
    {
        // Level7_4Controller runs this coroutine too, so changing the delay changes both stages.
        yield return new WaitForSeconds(0.1f);
        var hero = GameObject.Find("Player");
        if (hero != null) Destroy(hero);
    }

    /// <summary>
    /// The waits add up: the frog is hidden at 0.2 s, the spitter triggered at 1.0 s, frogSpit
    /// shown at 2.3 s and replaced by the frog at 2.5 s.
    /// </summary>
    private IEnumerator SpitOut()
    {
        EventManager.FireCinematicStartEvent(false);
        yield return new WaitForSeconds(0.2f);
        StoryBeats.Hide(frogModel);
        StoryBeats.Hide(frogShadow);
        yield return new WaitForSeconds(0.8f);
        StoryBeats.Trigger(spitter, "trigger_spit");
        yield return new WaitForSeconds(1.3f);
        StoryBeats.Trigger(frogAnimator, "trigger_spitOut");
        StoryBeats.Show(traversal?.frogSpit);
        StoryBeats.Trigger(gljiva, "trigger_spit");
        yield return new WaitForSeconds(0.2f);
        // No yield lies between here and showing the model, so the swap and the repositioning
        // happen within one frame.
        StoryBeats.Hide(traversal?.frogSpit);
        if (traversal?.sjenaZabaStopRotation != null) traversal.sjenaZabaStopRotation.Enabled = false;
        if (frog != null && traversal != null)
        {
            // Once parented, the frog moves with gljivaCircle; its world position is then taken
            // from frogSpit, so it appears where that object was hidden.
            if (traversal.gljivaCircle != null) frog.Transform.SetParent(traversal.gljivaCircle.Transform, worldPositionStays: true);
            if (traversal.frogSpit != null) frog.Transform.Position = traversal.frogSpit.Transform.Position;
        }
        if (frog != null && startingPosition != null) frog.Transform.Rotation = startingPosition.Transform.Rotation;
        StoryBeats.Show(frogShadow);
        StoryBeats.Show(frogModel);
        EventManager.FireCinematicEndEvent(false);
    }
}
