using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A tile with a spider web stretched over a hole. The web sags under the hero while she crosses
/// it, wears one stage each time the player slides its line, and breaks at stage 5: then its
/// navigation obstacle closes the way until a spider walks on and spins it anew. A hero standing on
/// the web when any tile move starts falls through and is put back at "DropReset"; a tile enemy
/// walking in cuts the web at once.
/// <para>
/// The web hears spiders and enemies through the tile's walk trigger (the "TileCollider" child): a
/// relay there hands the contacts on, unless the tile object carries a trigger of its own.
/// </para>
/// </summary>
public sealed class TileMreza : Tile
{
    /// <summary>The stage at which the web is broken.</summary>
    public const int Broken = 5;
    /// <summary>Tag of the spider's trigger that rebuilds broken webs.</summary>
    public const string SpiderTag = "PaukTrigger";
    /// <summary>Sag change per frame, in blend-shape weight (0..100); not scaled by the frame time.</summary>
    public const float SagStep = 8f;
    /// <summary>Base-offset change per frame of the sag, world units; not scaled by the frame time.</summary>
    public const float SinkStep = 0.014f;
    /// <summary>The hero sinks no lower than this base offset while the web sags.</summary>
    public const float SinkFloor = -0.222f;
    /// <summary>The hero rises back while her base offset is at most this.</summary>
    public const float SinkCeiling = 0.02f;

    /// <summary>Flip speed of this tile kind (the web turns slower and the other way than a plain tile).</summary>
    public float flipSpeed = -20f;
    /// <summary>A spider has started spinning here, and the web's start animation is still due.</summary>
    public bool buildWeb;
    /// <summary>Wear stage; <see cref="Broken"/> (5) is broken. The editor gives the initial stage.</summary>
    public int mrezaCounter;
    /// <summary>The web's animator: "trigger_stage00" to "trigger_stage04" and "trigger_start".</summary>
    public Animator? mrezaAnimationController;
    /// <summary>The web's mesh; its parent carries the web's orientation.</summary>
    public GameObject? mrezaGraphic;
    /// <summary>The web's mesh renderer; blend shape 0 is the sag, 0 to 100.</summary>
    public SkinnedMeshRenderer? mrezaRenderer;
    /// <summary>Navigation obstacle over the hole, active while the web is broken.</summary>
    public GameObject? mrezaObstacle;
    /// <summary>Coordinates of the tile the player selected for the move under way; (0, 0) between moves.</summary>
    [NonSerialized] public Vector2 selectedCoords;
    /// <summary>The spider trigger that last entered.</summary>
    [NonSerialized] public Collider? currentPauk;
    /// <summary>A spider trigger is inside the tile's trigger.</summary>
    [NonSerialized] public bool paukEnter;

    /// <summary>The hero's component on "Player".</summary>
    [NonSerialized] private Player? _hero;
    /// <summary>"Start": the object that follows the hero's reset (an agent of its own), and the reset point.</summary>
    [NonSerialized] private GameObject? _start, _dropReset;
    [NonSerialized] private bool _subscribed;
    /// <summary>Current sag, 0..100; mirrored into the renderer's blend shape 0 when it has one.</summary>
    [NonSerialized] private float _sag;
    [NonSerialized] private Coroutine? _sagRoutine;
    /// <summary>The running sag sequence started the cinematic and has to end it.</summary>
    [NonSerialized] private bool _sagOwnsCinematic;
    [NonSerialized] private bool _falling;

    /// <summary>The web's current sag, 0..100.</summary>
    public float Sag => _sag;

    /// <summary>The web is broken and the hole blocks the way.</summary>
    public bool IsBroken => mrezaCounter >= Broken;

    /// <summary>The hero is falling through this web and has not yet been put back.</summary>
    public bool Falling => _falling;

    protected override void Awake()
    {
        base.Awake();
        mreza = true;
        // Contacts reach the behaviours of the collider's own object: without a trigger on the tile
        // itself, the walk trigger under it reports spiders and enemies here.
        if (GameObject.GetComponent<Collider>() == null)
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).GameObject;
                if (!child.CompareTag("TileCollider") || child.GetComponent<Collider>() == null) continue;
                if (child.GetComponent<MrezaTrigger>() == null) child.AddComponent<MrezaTrigger>();
                break;
            }
        }
    }

    protected override void Start()
    {
        _hero = player?.GetComponent<Player>();
        _start = GameObject.Find("Start");
        _dropReset = GameObject.Find("DropReset");

        EventManager.TileSelectedEvent += OnTileSelected;
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.TilesMovedEvent += OnTilesMoved;
        EventManager.StartWebEvent += OnStartWeb;
        _subscribed = true;

        // The web shows its editor stage and stands one further. An editor stage of 4 or more
        // starts broken: the counter never passes 5 (no spider could mend it otherwise), and the
        // hole is closed like any broken web's.
        int shown = Math.Clamp(mrezaCounter, 0, Broken - 1);
        mrezaAnimationController?.SetTrigger(StageTrigger(shown));
        mrezaCounter = shown + 1;
        if (IsBroken) mrezaObstacle?.SetActive(true);
        if (mrezaGraphic != null) mrezaGraphic.Transform.LocalEulerAngles = new Vector3(90f, 90f, 90f);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TileSelectedEvent -= OnTileSelected;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        EventManager.StartWebEvent -= OnStartWeb;
        _subscribed = false;
    }

    /// <summary>"trigger_stage0" followed by the stage in decimal.</summary>
    public static string StageTrigger(int stage) => "trigger_stage0" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- bus ----

    public void OnTileSelected(GameObject selectedTile, int swipeDirection)
    {
        var tile = selectedTile != null ? selectedTile.GetComponent<Tile>() : null;
        if (tile != null) selectedCoords = tile.coordinates;
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        if (!blocked)
        {
            // The moves' own list, not the swipe controller's global: a linked drag starts its
            // second line from inside this same event and overwrites the global first.
            if (mrezaCounter <= 4 && Contains(tiles, GameObject) && RunsThroughSelection(direction))
            {
                mrezaAnimationController?.SetTrigger(StageTrigger(mrezaCounter));
                mrezaCounter++;
                AudioEvents.Post("WebBreak", GameObject);
            }
            if (mrezaCounter == Broken) mrezaObstacle?.SetActive(true);
        }

        // A second move during her fall (a push) finds the web already gone.
        if (HeroStandsHere() && !_falling) GiveWay();
    }

    public void OnTilesMoved(int direction)
    {
        // The selection belonged to the move that has ended; a push nobody selected (the boss's)
        // must not wear the web because it happens to run along the player's last line.
        selectedCoords = Vector2.Zero;
        if (!blocked && IsBroken && paukEnter) RebuildAfterMove();
    }

    public void OnStartWeb()
    {
        if (!buildWeb) return;
        mrezaAnimationController?.SetTrigger("trigger_start");
        buildWeb = false;
    }

    private bool RunsThroughSelection(int direction) => direction switch
    {
        3 or 4 => selectedCoords.X == coordinates.X,
        1 or 2 => selectedCoords.Y == coordinates.Y,
        _ => false,
    };

    private static bool Contains(GameObject[] tiles, GameObject me)
    {
        for (int i = 0; i < tiles.Length; i++)
            if (ReferenceEquals(tiles[i], me)) return true;
        return false;
    }

    /// <summary>
    /// Her tile coordinates are this tile's, and she is over this tile (another board may have a
    /// tile with the same coordinates).
    /// </summary>
    private bool HeroStandsHere()
    {
        if (_hero == null || _hero.currentTile == Vector2.Zero || _hero.currentTile != coordinates) return false;
        var d = _hero.Transform.Position - Transform.Position;
        return MathF.Abs(d.X) <= 5.01f && MathF.Abs(d.Z) <= 5.01f;
    }

    // ---- breaking under the hero ----

    private void GiveWay()
    {
        mrezaCounter = Broken;
        mrezaAnimationController?.SetTrigger(StageTrigger(4));
        AudioEvents.Post("WebBreak", GameObject);
        StartCoroutine(Fall());
        AudioEvents.Post("PlayerFall", player ?? GameObject);
        StartCoroutine(ObstacleAfter(0.1f));
    }

    private IEnumerator ObstacleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // A spider may have mended the web meanwhile.
        if (IsBroken) mrezaObstacle?.SetActive(true);
    }

    /// <summary>The hero drops through the hole and comes back at "DropReset".</summary>
    public IEnumerator Fall()
    {
        _falling = true;
        // The fall owns the lock now: a sag still running would otherwise end it mid-fall.
        StopSag();
        try
        {
            EventManager.FireCinematicStartEvent(false);
            if (_dropReset == null) Log.Warning("game.creatures", $"TileMreza on '{Name}': no \"DropReset\" in the scene; the hero stays where she fell");
            var startAgent = _start?.GetComponent<NavMeshAgent>();
            if (startAgent != null) startAgent.Enabled = false;
            if (_start != null && _dropReset != null) _start.Transform.Position = _dropReset.Transform.Position;
            bool tookStaff = false;
            if (_hero != null)
            {
                _hero.agentOverride = true;
                _hero.noDino = true;
                _hero.anim?.SetTrigger("trigger_fallWeb");
                _hero.TurnOffFlare();
            }
            yield return new WaitForSeconds(1.3f);

            if (_hero != null)
            {
                // She loses the staff in the fall; one who had none gets none from it.
                if (!_hero.noStap)
                {
                    _hero.DinoChangeStaffStatus();
                    tookStaff = true;
                }
                if (_dropReset != null) _hero.Transform.Position = _dropReset.Transform.Position;
            }
            yield return new WaitForSeconds(0.1f);

            if (startAgent != null) startAgent.Enabled = true;
            var cameraAnimator = Camera.Main?.GetComponentInParent<Animator>();
            cameraAnimator?.SetTrigger("trigger_fall");
            _hero?.anim?.SetTrigger("trigger_fall");
            // Gone from the web without passing its centre trigger: it springs back all the same.
            if (_sag > 0f && _sagRoutine == null) _sagRoutine = StartCoroutine(SagUp());
            yield return new WaitForSeconds(1.5f);

            if (_hero != null)
            {
                if (tookStaff && _hero.noStap) _hero.DinoChangeStaffStatus();
                _hero.agentOverride = false;
                _hero.noDino = false;
                _hero.TurnOnFlare();
            }
            yield return new WaitForSeconds(0.2f);
            EventManager.FireCinematicEndEvent(false);
        }
        finally
        {
            _falling = false;
        }
    }

    // ---- the sag ----

    /// <summary>The hero steps onto the web: it sags under her and she sinks into it.</summary>
    public void StartWebDown()
    {
        if (_falling) return;
        bool inherited = StopSag();
        if (!inherited) EventManager.FireCinematicStartEvent(false);
        _sagOwnsCinematic = true;
        AudioEvents.Post("PlayerStepOnWeb", player ?? GameObject);
        _sagRoutine = StartCoroutine(SagDown());
    }

    /// <summary>The hero leaves the web's centre: it springs back and lifts her.</summary>
    public void StartWebUp()
    {
        bool inherited = StopSag();
        if (inherited) _sagOwnsCinematic = true;
        else if (GameManager.CinematicRunning) _sagOwnsCinematic = false;
        else
        {
            EventManager.FireCinematicStartEvent(false);
            _sagOwnsCinematic = true;
        }
        _sagRoutine = StartCoroutine(SagUp());
    }

    /// <summary>Stops a running sag; true when it held the cinematic, which passes to the caller.</summary>
    private bool StopSag()
    {
        if (_sagRoutine == null) return false;
        StopCoroutine(_sagRoutine);
        _sagRoutine = null;
        bool owned = _sagOwnsCinematic;
        _sagOwnsCinematic = false;
        return owned;
    }

    private IEnumerator SagDown()
    {
        var agent = _hero?.agent;
        while (_sag < 100f)
        {
            SetSag(_sag + SagStep);
            if (agent != null && agent.BaseOffset > SinkFloor) agent.BaseOffset -= SinkStep;
            yield return null;
        }
        _sagRoutine = null;
        EndSagCinematic();
    }

    private IEnumerator SagUp()
    {
        var agent = _hero?.agent;
        while (_sag > 0f)
        {
            SetSag(_sag - SagStep);
            if (agent != null && agent.BaseOffset <= SinkCeiling) agent.BaseOffset += SinkStep;
            yield return null;
        }
        _sagRoutine = null;
        EndSagCinematic();
    }

    private void EndSagCinematic()
    {
        if (!_sagOwnsCinematic) return;
        _sagOwnsCinematic = false;
        EventManager.FireCinematicEndEvent(false);
    }

    private void SetSag(float value)
    {
        _sag = Mathf.Clamp(value, 0f, 100f);
        if (mrezaRenderer != null && mrezaRenderer.BlendShapeCount > 0) mrezaRenderer.SetBlendShapeWeight(0, _sag);
    }

    // ---- spiders and enemies ----

    protected override void OnTriggerEnter(Collider other) => OnWebTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => OnWebTriggerExit(other);

    /// <summary>A collider entered the tile's trigger (its own, or the walk trigger through <see cref="MrezaTrigger"/>).</summary>
    public void OnWebTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(SpiderTag))
        {
            paukEnter = true;
            currentPauk = other;
            if (IsBroken) RebuildOnEnter();
        }
        else if (go.CompareTag(Enemy.WebCutterTag) && !IsBroken)
        {
            mrezaCounter = Broken;
            mrezaObstacle?.SetActive(true);
            StartCoroutine(ShowCut());
        }
    }

    public void OnWebTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(SpiderTag)) paukEnter = false;
    }

    /// <summary>The cut is decided at once; the web is seen to tear when the blade has gone through.</summary>
    private IEnumerator ShowCut()
    {
        yield return new WaitForSeconds(1f);
        mrezaAnimationController?.SetTrigger(StageTrigger(4));
        AudioEvents.Post("WebBreak", GameObject);
    }

    private void RebuildOnEnter()
    {
        paukEnter = false;
        buildWeb = true;
        var spider = SpiderName();
        StartCoroutine(TurnWebAfter(0.3f, spider));
        Respin(3.5f);
    }

    private void RebuildAfterMove()
    {
        buildWeb = true;
        paukEnter = false;
        var spider = SpiderName();
        TurnWeb(spider);
        var holder = mrezaGraphic?.Transform.Parent;
        var rock = holder?.Find("rockHollow");
        if (rock != null && SpiderTurn(spider) != null) rock.LocalEulerAngles = new Vector3(-90f, -180f, 0f);
        Respin(3.2f);
    }

    /// <summary>The web starts over at stage 2 while the tile stays put under the spinning spider.</summary>
    private void Respin(float blockedFor)
    {
        mrezaObstacle?.SetActive(false);
        mrezaCounter = 2;
        var spider = currentPauk != null ? currentPauk.Transform.Parent : null;
        if (spider != null && spider.ChildCount > 0)
            spider.GetChild(0).GameObject.GetComponent<Animator>()?.SetTrigger("trigger_web");
        blocked = true;
        Invoke(nameof(PushTileDown), 0.3f);
        StartCoroutine(UnblockTile(blockedFor));
    }

    private string? SpiderName() => currentPauk != null ? currentPauk.Transform.Parent?.GameObject.Name : null;

    /// <summary>Which way each spider of the scenes spins its web: "Pauk1" across (y 90), "Pauk2" along (y 0).</summary>
    private static float? SpiderTurn(string? spider) => spider switch
    {
        "Pauk1" => 90f,
        "Pauk2" => 0f,
        _ => null,
    };

    private IEnumerator TurnWebAfter(float seconds, string? spider)
    {
        yield return new WaitForSeconds(seconds);
        TurnWeb(spider);
    }

    private void TurnWeb(string? spider)
    {
        var holder = mrezaGraphic?.Transform.Parent;
        if (holder == null || SpiderTurn(spider) is not { } y) return;
        var e = holder.LocalEulerAngles;
        holder.LocalEulerAngles = new Vector3(e.X, y, e.Z);
    }
}
