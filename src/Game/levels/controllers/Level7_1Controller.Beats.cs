using System.Collections;

namespace Shiftwood.Game;

// The frog meal: the board sinks away, the frog swallows the hero at "Waypoint3", and the lily-pad tiles rise for the frog's own route.
public sealed partial class Level7_1Controller
{
    public const string MealWaypoint = "Waypoint3";
    /// <summary>Height the tiles' graphics sink to before the meal, world units.</summary>
    public const float SunkHeight = -12f;
    /// <summary>Wait after the first tile rises; each later wait is <see cref="RiseWaitStep"/> shorter, down to none.</summary>
    public const float FirstRiseWait = 0.2f, RiseWaitStep = 0.02f;

    /// <summary>The frog that eats the hero (its animator takes "trigger_eat").</summary>
    public GameObject? fakeFrog;
    /// <summary>The frog the player leads afterwards, hidden until the meal swaps it in.</summary>
    public GameObject? propperFrog;
    public Transform? lookTarget;
    public Animator? cameraAnimator;

    [NonSerialized] public List<GameObject> tiles = new();
    [NonSerialized] public bool mealStarted;
    [NonSerialized] private GameObject? _hero;

    protected override void OnLevelStart()
    {
        _hero = GameObject.FindWithTag("Player");
        cameraAnimator ??= Camera.Main?.GameObject.GetComponent<Animator>();
        CollectFirstBoard(tiles);
        StartCoroutine(SinkTiles());
        StartCoroutine(HideFrogLater());
    }

    /// <summary>The tiles of board 1 ("Tiles01"), in their scene order.</summary>
    internal static void CollectFirstBoard(List<GameObject> into)
    {
        into.Clear();
        var board = GameObject.Find(BoardManager.BoardObjectName(0));
        if (board == null)
        {
            Log.Warning("game.levels", $"no \"{BoardManager.BoardObjectName(0)}\" in the scene; no tiles to raise");
            return;
        }
        for (int i = 0; i < board.Transform.ChildCount; i++) into.Add(board.Transform.GetChild(i).GameObject);
    }

    private IEnumerator SinkTiles()
    {
        yield return new WaitForSeconds(2f);
        foreach (var tile in tiles)
        {
            var graphic = tile != null ? tile.Transform.Find("Graphic") : null;
            if (graphic == null) continue;
            var p = graphic.Position;
            graphic.Position = new Vector3(p.X, SunkHeight, p.Z);
        }
    }

    private IEnumerator HideFrogLater()
    {
        yield return new WaitForSeconds(1f);
        StoryBeats.Hide(propperFrog);
    }

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName != MealWaypoint || mealStarted) return;
        mealStarted = true;
        StartCoroutine(FrogMeal());
    }

    private IEnumerator FrogMeal()
    {
        yield return new WaitForSeconds(0.1f);
        EventManager.FireCinematicStartEvent(false);
        StoryBeats.Trigger(fakeFrog?.GetComponentInChildren<Animator>(), "trigger_eat");
        AudioEvents.Post("FrogEatPlayer", fakeFrog ?? GameObject);
        yield return new WaitForSeconds(1.2f);
        if (_hero != null)
        {
            var agent = _hero.GetComponent<NavMeshAgent>();
            if (agent != null) agent.Enabled = false;
            var hero = _hero.GetComponent<Player>();
            if (hero != null) hero.Enabled = false;
            _hero.SetActive(false);
            Destroy(_hero);
            _hero = null;
        }
        yield return new WaitForSeconds(0.5f);
        StoryBeats.Trigger(cameraAnimator, "triggerCam");
        yield return new WaitForSeconds(0.3f);
        StoryBeats.Hide(fakeFrog);
        StoryBeats.Show(propperFrog);
        yield return new WaitForSeconds(0.3f);
        if (propperFrog != null && lookTarget != null)
            StartCoroutine(HelperFunctions.LookTowards(propperFrog.Transform, lookTarget.Position, false, 20f));
        StartCoroutine(RaiseTiles(tiles));
        EventManager.FireCinematicEndEvent(false);
    }

    /// <summary>Each tile rises in turn, quicker and quicker.</summary>
    internal static IEnumerator RaiseTiles(List<GameObject> tiles)
    {
        int risen = 0;
        foreach (var go in tiles)
        {
            if (go == null) continue;
            go.GetComponent<Tile>()?.StartTileAppear();
            // Counted from the first wait rather than subtracted step by step: repeated float steps
            // leave a sliver above zero, and that sliver would still cost the later tiles a frame each.
            int steps = (int)MathF.Round(FirstRiseWait / RiseWaitStep);
            float wait = risen < steps ? (steps - risen) * RiseWaitStep : 0f;
            risen++;
            if (wait > 0f) yield return new WaitForSeconds(wait);
        }
    }
}
