using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// What every level scene's controller shares: it records the player's progress when the scene
/// starts, listens to the bus events its level needs (from start until it is disabled or destroyed,
/// and again when re-enabled), and offers the openings and the ending the levels are built from:
/// the scripted walk-in, the timed hold, the mid-level resume, the unlock commit and the fade to
/// the world map.
/// </summary>
public abstract class LevelController : Behaviour
{
    public const string WorldMapScene = "Level_map";
    public const string FadeCanvasName = "FadeCanvas";
    /// <summary>Entering it ends the walk-in of the levels that end it themselves.</summary>
    public const string WalkInEndWaypoint = "Waypoint1";
    /// <summary>Where the hero stands for a fresh start of a level that can resume mid-way.</summary>
    public const string StartWaypoint = "WaypointStart";
    /// <summary>Camera animator bool that makes the camera skip its opening on a resume.</summary>
    public const string SaveCameraBool = "bool_save";

    /// <summary>The hero; when the scene leaves it empty it is found on "Player" at start.</summary>
    public Player? player;
    /// <summary>The map-level number this level unlocks when it ends here (scene data).</summary>
    public int levelToUnlock;

    [NonSerialized] private bool _started;
    [NonSerialized] private LevelEvents _subscribed;

    /// <summary>What this controller records at start (see the registration table of the levels).</summary>
    public abstract LevelRegistration Registration { get; }

    /// <summary>The bus events this level reacts to.</summary>
    protected virtual LevelEvents Events => LevelEvents.None;

    /// <summary>The walk-in ends with the hero entering "Waypoint1", not by the waypoint's own <c>endCinematic</c>.</summary>
    protected virtual bool EndsWalkInAtWaypoint1 => false;

    protected override void Start()
    {
        _started = true;
        player ??= GameObject.Find("Player")?.GetComponent<Player>();
        Subscribe();
        Register(Registration);
        OnLevelStart();
    }

    /// <summary>The level's own start, after the subscriptions and the registration.</summary>
    protected virtual void OnLevelStart() { }

    protected override void OnEnable()
    {
        // The first subscription waits for Start, so the registration and the handlers see a started level.
        if (_started) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        var wanted = Events & ~_subscribed;
        if ((wanted & LevelEvents.EnteredWaypoint) != 0) EventManager.EnteredWaypointEvent += OnEnterWaypoint;
        if ((wanted & LevelEvents.ExitWaypoint) != 0) EventManager.ExitWaypointEvent += OnExitWaypoint;
        if ((wanted & LevelEvents.TilesMoved) != 0) EventManager.TilesMovedEvent += OnTilesMoved;
        if ((wanted & LevelEvents.LaserEnd) != 0)
        {
            EventManager.LaserEndHitEvent += OnLaserHitEnd;
            EventManager.LaserEndMissEvent += OnLaserMissEnd;
        }
        if ((wanted & LevelEvents.MadeWeb) != 0) EventManager.MadeWebEvent += OnMadeWeb;
        _subscribed |= wanted;
    }

    private void Unsubscribe()
    {
        var held = _subscribed;
        if ((held & LevelEvents.EnteredWaypoint) != 0) EventManager.EnteredWaypointEvent -= OnEnterWaypoint;
        if ((held & LevelEvents.ExitWaypoint) != 0) EventManager.ExitWaypointEvent -= OnExitWaypoint;
        if ((held & LevelEvents.TilesMoved) != 0) EventManager.TilesMovedEvent -= OnTilesMoved;
        if ((held & LevelEvents.LaserEnd) != 0)
        {
            EventManager.LaserEndHitEvent -= OnLaserHitEnd;
            EventManager.LaserEndMissEvent -= OnLaserMissEnd;
        }
        if ((held & LevelEvents.MadeWeb) != 0) EventManager.MadeWebEvent -= OnMadeWeb;
        _subscribed = LevelEvents.None;
    }

    // ---------------- bus handlers (levels override the ones they listen to) ----------------

    public virtual void OnEnterWaypoint(string waypointName, Collider entered)
    {
        if (EndsWalkInAtWaypoint1 && waypointName == WalkInEndWaypoint) EventManager.FireCinematicEndEvent(true);
    }

    public virtual void OnExitWaypoint(string waypointName) { }

    public virtual void OnTilesMoved(int direction) { }

    public virtual void OnLaserHitEnd() { }

    public virtual void OnLaserMissEnd() { }

    public virtual void OnMadeWeb() { }

    // ---------------- registration ----------------

    /// <summary>
    /// Records a level start: "currentLevel", the slot's checkpoint, the resume scene in the
    /// preferences and in the slot. A save that cannot be read or written costs a log line; the
    /// level still plays.
    /// </summary>
    public static void Register(LevelRegistration registration)
    {
        ArgumentNullException.ThrowIfNull(registration);
        switch (registration.StageWrite)
        {
            case StageWrite.Raise:
                if (PlayerPrefs.GetInt(PrefKeys.CurrentLevel) < registration.Stage)
                    PlayerPrefs.SetInt(PrefKeys.CurrentLevel, registration.Stage);
                break;
            case StageWrite.Set:
                PlayerPrefs.SetInt(PrefKeys.CurrentLevel, registration.Stage);
                break;
        }
        if (registration.ChecksWater && GameManager.instance != null) GameManager.instance.checkWater = true;

        if (registration.RaisesMidLevel)
        {
            try
            {
                if (Saving.GetMidLevelSave() < registration.Stage) Saving.MidLevelSave(registration.Stage);
            }
            catch (Exception e) when (e is SaveSlotException or SaveFileException)
            {
                Log.Warning("game.save", $"checkpoint {registration.Stage} not saved at level start: {e.Message}");
            }
        }

        if (!registration.WritesResumeScene) return;
        string scene = registration.ResumeScene ?? SceneManager.GetActiveScene().Name;
        PlayerPrefs.SetString(PrefKeys.LastLevelName, scene);
        try
        {
            // The very first launch plays the opening level before any slot exists; its exit makes the
            // first one. Nothing is lost then, so it is no warning.
            if (Saving.GetDataList(Saving.GetSaveDataString(false)) is not { Count: > 0 })
            {
                Log.Info("game.save", $"level start of {scene} not saved: there is no save slot yet");
                return;
            }
            Saving.SaveToSlot(scene, -1, 0);
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Warning("game.save", $"level start of {scene} not saved to a slot: {e.Message}");
        }
    }

    // ---------------- openings ----------------

    /// <summary>
    /// The scripted walk-in: input locks at once, and after <paramref name="wait"/> seconds the hero
    /// walks to <paramref name="waypoint"/>.
    /// </summary>
    protected void WalkIn(GameObject? waypoint, float wait)
    {
        if (player == null || waypoint == null)
        {
            Log.Warning("game.levels", $"{GetType().Name} on '{Name}': no {(player == null ? "hero" : "waypoint")} to walk in to; the level opens without its walk");
            return;
        }
        player.GoToWaypoint(waypoint.Transform.Position, wait, true, false);
    }

    /// <summary>Locks input for <paramref name="seconds"/> (scaled) while the scene's opening timeline plays.</summary>
    protected IEnumerator TimedHold(float seconds)
    {
        EventManager.FireCinematicStartEvent(true);
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        EventManager.FireCinematicEndEvent(true);
    }

    // ---------------- mid-level resume ----------------

    /// <summary>
    /// The player comes back to the checkpoint of this stage: the slot's checkpoint is
    /// <paramref name="stage"/> and its progress is exactly <paramref name="mapLevel"/>. An unreadable
    /// save is a fresh start.
    /// </summary>
    protected static bool ResumesMidLevel(int stage, int mapLevel)
    {
        int mid;
        try
        {
            mid = Saving.GetMidLevelSave();
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Info("game.save", "no checkpoint to resume: " + e.Message);
            return false;
        }
        return mid == stage && Saving.LoadProgressFromSlot() == mapLevel;
    }

    /// <summary>Puts the hero on the named scene object (warping her agent, so it does not walk her back).</summary>
    protected void PlaceHeroAt(string objectName)
    {
        var at = GameObject.Find(objectName);
        if (player == null || at == null)
        {
            Log.Warning("game.levels", $"{GetType().Name} on '{Name}': cannot place the hero at \"{objectName}\"");
            return;
        }
        var position = at.Transform.Position;
        player.Transform.Position = position;
        if (player.agent != null && player.agent.Enabled) player.agent.Warp(position);
    }

    /// <summary>
    /// The resume at a checkpoint: the hero stands at <paramref name="saveWaypoint"/> with her agent
    /// handed back, the camera skips ahead, and the path checker moves to her with its targets off.
    /// </summary>
    protected void ResumeAt(string saveWaypoint, Animator? cameraAnimator, NavMeshAgent? navMeshChecker, GameObject?[]? checkerTargets)
    {
        PlaceHeroAt(saveWaypoint);
        if (player != null)
        {
            player.agentOverride = false;
            if (player.agent != null)
            {
                player.agent.Enabled = true;
                player.agent.Warp(player.Transform.Position);
            }
        }
        cameraAnimator?.SetBool(SaveCameraBool, true);
        if (navMeshChecker != null && player != null)
        {
            // Off while it moves, so the agent lands where it is put instead of walking there.
            navMeshChecker.Enabled = false;
            navMeshChecker.Transform.Position = player.Transform.Position;
            navMeshChecker.Enabled = true;
        }
        if (checkerTargets != null)
            foreach (var t in checkerTargets) t?.SetActive(false);
    }

    // ---------------- ending ----------------

    /// <summary>
    /// Commits the unlock of <see cref="levelToUnlock"/> with this scene as the last level; nothing
    /// changes when the slot's progress is already there. True when it raised the progress.
    /// </summary>
    protected bool CommitUnlock() => LevelUnlock.UnlockStep(levelToUnlock, SceneManager.GetActiveScene().Name);

    /// <summary>Fades the scene out over <paramref name="seconds"/> through "FadeCanvas" (a scene without it just cuts).</summary>
    protected void FadeOut(float seconds)
    {
        var fade = GameObject.Find(FadeCanvasName)?.GetComponent<Fade>();
        if (fade == null)
        {
            Log.Warning("game.levels", $"{GetType().Name} on '{Name}' found no fade on \"{FadeCanvasName}\"; the level ends without it");
            return;
        }
        fade.stopFade = true;
        fade.fadeInTween.Kill();
        fade.FadeOut(seconds, fade.fadeOutColor);
    }
}
