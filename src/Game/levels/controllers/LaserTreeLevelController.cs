using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The chapter-6 boards on which laser beams must reach the trees at their ends. Each beam that
/// arrives counts one up and each beam that is lost again counts one down; when the count reaches
/// <see cref="neededLaserHits"/> the trees light up, the paused timeline plays on, the next map
/// level is unlocked and the world map loads.
/// </summary>
public abstract class LaserTreeLevelController : LevelController
{
    /// <summary>Holds the trees whose crowns light up; every animator below it is one tree.</summary>
    public const string TreesObject = "Trees";
    /// <summary>Random spread of the crowns lighting up, seconds.</summary>
    public const float TreeLightSpread = 0.5f;
    /// <summary>Length of the closing fade, seconds; the end waits this long before and after it.</summary>
    public const float EndFadeTime = 2f;

    /// <summary>The stone at the level's centre.</summary>
    public GameObject? stecakSolid;
    /// <summary>The stone's hologram, shown by the opening timeline in some levels.</summary>
    public GameObject? stecakHologram;
    /// <summary>Seconds the opening holds the input while its timeline plays.</summary>
    public float startTime = 3.3f;
    /// <summary>Seconds from the last beam's arrival to the world map (the fade takes the last 2).</summary>
    public float endTime;
    /// <summary>Beams that must reach their ends at once to finish the level (scene data).</summary>
    public int neededLaserHits;

    /// <summary>Beams now at their ends: up on each hit, down on each miss.</summary>
    [NonSerialized] public int endLaserNumber;
    [NonSerialized] public Animator? stecakAnimator;
    [NonSerialized] public Animator? cameraAnimator;
    [NonSerialized] public List<Animator> treeAnimators = new();
    /// <summary>The end sequence has begun; later beam changes no longer end the level again.</summary>
    [NonSerialized] public bool ending;

    protected override LevelEvents Events => LevelEvents.LaserEnd;

    /// <summary>The level's camera animates in its opening (6_1 and 6_2).</summary>
    protected virtual bool TakesCameraAnimator => false;

    /// <summary>The hero and the hologram start hidden; the opening timeline shows them (6_1 and 6_4).</summary>
    protected virtual bool HidesHeroAtStart => false;

    /// <summary>The level posts the stone's closing sound and stops the end music before the fade (6_3 and 6_4).</summary>
    protected virtual bool PlaysStoneEnd => false;

    /// <summary>The timeline that the scene's pause froze and the end plays on.</summary>
    protected abstract PlayableDirector? EndTimeline { get; }

    protected override void OnLevelStart()
    {
        stecakAnimator = stecakSolid?.GetComponent<Animator>();
        if (TakesCameraAnimator) cameraAnimator = Camera.Main?.GameObject.GetComponent<Animator>();
        CollectTrees();
        if (HidesHeroAtStart)
        {
            player?.GameObject.SetActive(false);
            stecakHologram?.SetActive(false);
        }
        if (neededLaserHits <= 0)
            Log.Warning("game.levels", $"{GetType().Name} on '{Name}': neededLaserHits is {neededLaserHits}; no beam can finish the level");
        StartCoroutine(TimedHold(startTime));
    }

    private void CollectTrees()
    {
        treeAnimators.Clear();
        var trees = GameObject.Find(TreesObject);
        if (trees == null)
        {
            Log.Warning("game.levels", $"{GetType().Name} on '{Name}': no \"{TreesObject}\" in the scene; no crowns will light up");
            return;
        }
        // Children only: an animator on "Trees" itself is not a tree.
        for (int i = 0; i < trees.Transform.ChildCount; i++)
            trees.Transform.GetChild(i).GameObject.GetComponentsInChildren(treeAnimators, includeInactive: true);
    }

    public override void OnLaserHitEnd()
    {
        endLaserNumber++;
        if (endLaserNumber == neededLaserHits && !ending)
        {
            ending = true;
            StartCoroutine(EndSequence());
        }
    }

    public override void OnLaserMissEnd() => endLaserNumber--;

    private IEnumerator EndSequence()
    {
        // Locks the input first, so no further tile move can change the count.
        EventManager.FireCinematicStartEvent(true);
        for (int i = 0; i < treeAnimators.Count; i++) StartCoroutine(LightCrown(treeAnimators[i]));
        if (PlaysStoneEnd) AudioEvents.Post("StecakEnd", GameObject);
        BeforeTimelineResumes();
        var timeline = EndTimeline;
        if (timeline != null) timeline.SetSpeed(1);
        else Log.Warning("game.levels", $"{GetType().Name} on '{Name}': no timeline to play on at the end");
        AfterTimelineResumes();
        CommitUnlock();
        float hold = endTime - EndFadeTime;
        if (hold > 0f) yield return new WaitForSeconds(hold);
        if (PlaysStoneEnd) AudioEvents.Post("LevelEnd", AudioAction.Stop);
        FadeOut(EndFadeTime);
        yield return new WaitForSeconds(EndFadeTime);
        EventManager.FireCinematicEndEvent(true);
        SceneManager.LoadScene(WorldMapScene);
    }

    /// <summary>The lit crown is the tree's child 1, grandchild 0; it appears after a short random wait.</summary>
    private IEnumerator LightCrown(Animator tree)
    {
        yield return new WaitForSeconds(Random.Range(0f, TreeLightSpread));
        var t = tree.Transform;
        if (t.ChildCount > 1 && t.GetChild(1).ChildCount > 0)
            t.GetChild(1).GetChild(0).GameObject.SetActive(true);
        else
            Log.Warning("game.levels", $"tree '{tree.GameObject.Name}' has no crown at child 1, grandchild 0");
    }

    /// <summary>The end's step before the timeline plays on (6_1 shows its closing timeline here).</summary>
    protected virtual void BeforeTimelineResumes() { }

    /// <summary>The end's step after the timeline plays on (6_4 reports its achievement here).</summary>
    protected virtual void AfterTimelineResumes() { }
}
