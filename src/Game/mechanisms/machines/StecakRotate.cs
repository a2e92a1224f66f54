using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A tombstone that turns the board's outer ring when tapped (on itself or on the tile at <see cref="rotatingTile"/>):
/// the hero casts at it, it blows up in sparks and the ring turns a quarter. Until the ring has turned once, a tap
/// hint appears after 15 s with a ping; the remote-control hint (<see cref="tutorialTV"/>) pings every 1.5 s while
/// it shows. The first turn puts both hints away for good.
/// </summary>
public sealed class StecakRotate : Behaviour, ITapHandler
{
    public const float RayLength = 1000f;
    /// <summary>Seconds after start before the tap hint appears.</summary>
    public const float TutorialDelay = 15f;
    /// <summary>Seconds between pings of the remote-control hint.</summary>
    public const float TVPingInterval = 1.5f;

    public BoardManager? boardManager;
    public GameObject? particleStecakBlowUp;
    /// <summary>Coordinates of the tile whose trigger also counts as the tombstone.</summary>
    public Vector2 rotatingTile;
    [NonSerialized] public Animator? playerAnimator;
    /// <summary>Time of start, seconds.</summary>
    [NonSerialized] public float startTime;
    public GameObject? tutorial, tutorialTV;
    [NonSerialized] public bool rotatedOnce;

    [NonSerialized] private Coroutine? _tvSound;
    [NonSerialized] private bool _tvSoundRunning;

    protected override void Start()
    {
        startTime = Time.GameTime;
        boardManager ??= GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        var hero = GameObject.Find("Player");
        if (hero != null && hero.Transform.ChildCount > 0)
            playerAnimator = hero.Transform.GetChild(0).GameObject.GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (!rotatedOnce && Time.GameTime - startTime >= TutorialDelay && tutorial != null && !tutorial.ActiveSelf)
        {
            tutorial.SetActive(true);
            StartCoroutine(PingTutorial());
        }
        if (!rotatedOnce && !_tvSoundRunning && tutorialTV != null && tutorialTV.ActiveInHierarchy) StartTVTutorialSound();
    }

    private IEnumerator PingTutorial()
    {
        yield return new WaitForSeconds(1f);
        if (tutorial != null && tutorial.ActiveSelf) AudioEvents.Post("TapTutorial", GameObject);
    }

    /// <summary>Starts the remote-control hint's ping; it runs while that hint shows.</summary>
    public void StartTVTutorialSound()
    {
        if (_tvSoundRunning) return;
        _tvSound = StartCoroutine(TVTutorialSound());
    }

    private IEnumerator TVTutorialSound()
    {
        _tvSoundRunning = true;
        try
        {
            while (tutorialTV == null || tutorialTV.ActiveInHierarchy)
            {
                AudioEvents.Post("TapTutorial", GameObject);
                yield return new WaitForSeconds(TVPingInterval);
            }
        }
        finally
        {
            _tvSoundRunning = false;
        }
    }

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || GameManager.tilesMoving || GameManager.menuOpen) return;
        var cam = Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, Physics.AllLayers)) return;
        if (!IsMine(hit.Collider.GameObject)) return;

        if (boardManager == null)
        {
            Log.Warning("game.machines", $"StecakRotate '{Name}' has no BoardManager; the ring cannot turn");
            return;
        }
        playerAnimator?.SetTrigger("trigger_castRightStaff");
        boardManager.RotateTilesOuter();
        particleStecakBlowUp?.SetActive(true);
        rotatedOnce = true;
        tutorial?.SetActive(false);
        tutorialTV?.SetActive(false);
        StopCoroutine(_tvSound);
        _tvSound = null;
        _tvSoundRunning = false;
        AudioEvents.Post("TapTutorial", AudioAction.StopAll, 0f, GameObject);
    }

    /// <summary>The tombstone itself, or the walk trigger of the tile at <see cref="rotatingTile"/>.</summary>
    private bool IsMine(GameObject hit)
    {
        if (hit.Name == Name) return true;
        if (!hit.CompareTag("TileCollider")) return false;
        var tile = hit.GetComponentInParent<Tile>();
        return tile != null && tile.coordinates == rotatingTile;
    }
}
