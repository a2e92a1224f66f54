using System.Collections;
using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The world map "Level_map": opens the level markers the selected slot's progress allows, perches
/// the guide bird at the newest open level and, the first time the map shows after a level was
/// won, plays the bird's unlock flight to the new level. Its children carry the level triggers
/// (<see cref="MapLevel"/>, index i is map level i); "LevelParticles" holds the visible markers and
/// "LevelTargets" the hero's walk targets, in the same order.
/// </summary>
public sealed class MapController : Behaviour
{
    /// <summary>Id of the camera's position tweens, shared by every marker, so a new move replaces one under way.</summary>
    public const string CameraMoveId = "CameraMove";
    /// <summary>Id of the camera's size tweens on the map (markers and pinch), for the same reason.</summary>
    public const string CameraZoomId = "CameraZoom";
    public const string LevelParticlesName = "LevelParticles";
    public const string LevelTargetsName = "LevelTargets";
    /// <summary>The finale counts as the last map level for the bird, who is then gone.</summary>
    public const int FinaleProgress = 25;
    /// <summary>Seconds of the wait before the fog and camera glide to the new level, and of the glide.</summary>
    public const float UnlockGlide = 1.66f;
    /// <summary>Orthographic size the camera widens to while the bird flies to the new level.</summary>
    public const float UnlockViewSize = 24f;

    [NonSerialized] public MapLevel[] mapColliders = [];
    [NonSerialized] public ParticleSystem[] mapMarkers = [];
    [NonSerialized] public MapLevelTargetDummy[] levelTargets = [];
    [NonSerialized] public GameObject? mapCamera;
    [NonSerialized] public GameObject? player;
    /// <summary>The selected slot's <c>mainProgress</c> when the map opened.</summary>
    [NonSerialized] public int levelProgress;
    /// <summary>1 while the camera is zoomed onto the marker the hero stands on, else 0.</summary>
    [NonSerialized] public int zoomLevel;
    /// <summary>Extra orthographic zoom-in when a level is entered.</summary>
    public float levelZoom;
    /// <summary>The guide bird: int "trigger_level" (its perch, 0 to let it settle) and trigger "trigger_fly".</summary>
    public Animator? pticaAnimator;
    public GameObject? fogOfWar;
    public GameObject? mapObstacle;
    /// <summary>Burst spawned on the newly opened level.</summary>
    public GameObject? mapUnlockParticle;
    /// <summary>A level is being entered: the fade has begun and further taps must not start another.</summary>
    [NonSerialized] public bool levelEntering;

    /// <summary>The map opened with a level just unlocked: the bird flies to it this visit.</summary>
    [NonSerialized] public bool unlockOnOpen;
    /// <summary>Per map level: its scene (or the scene its entry leads to now) is not in the build, so it stays shut whatever the progress.</summary>
    [NonSerialized] public bool[] closed = [];

    [NonSerialized] private Coroutine? _birdPlacement;
    /// <summary>The unlock flight started the cinematic and has not ended it yet.</summary>
    [NonSerialized] private bool _holdsCinematic;

    protected override void Awake()
    {
        Player.playerSad = false;
        GameManager.menuOpen = false;
        EventManager.FireCinematicEndEvent(false);

        Collect();

        if (PlayerPrefs.GetInt(PrefKeys.FirstTime) == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.FirstTime, 1);
            GameManager.SetLevelProgress(1, 1);
        }

        levelProgress = Saving.LoadProgressFromSlot();
        unlockOnOpen = PlayerPrefs.GetInt(PrefKeys.IsLevelUnlock) != 0;
        FindClosedLevels();
        _birdPlacement = StartCoroutine(SetStartBirdPosition(levelProgress, unlockOnOpen));
        ShowLevelsUpTo(levelProgress);
    }

    /// <summary>
    /// Marks the map levels whose scene is not in the build order yet (the marker's own, or the
    /// checkpoint or introduction scene a tap would enter now). Each says so once per visit in the
    /// log; a tap could only lead to a dead end there, so their markers answer none.
    /// </summary>
    private void FindClosedLevels()
    {
        closed = new bool[mapColliders.Length];
        int currentLevel = PlayerPrefs.GetInt(PrefKeys.CurrentLevel);
        int checkpoint = MapLevel.Checkpoint();
        for (int i = 0; i < mapColliders.Length; i++)
        {
            string name = mapColliders[i].Name;
            string entry = MapLevel.TryLevelNumber(name, out int number) ? MapLevel.SceneFor(name, number, currentLevel, checkpoint) : name;
            // The scene a tap would enter is named first: that is the one the player would miss.
            string? missing = !MapLevel.HasScene(entry) ? entry : !MapLevel.HasScene(name) ? name : null;
            if (missing == null) continue;
            closed[i] = true;
            mapColliders[i].closed = true;
            // Not a fault of the player's: the chapter is still being built. A line for the developer.
            Log.Info("game.map", $"marker '{name}' stays closed: '{missing}' is not in the build");
        }
    }

    /// <summary>True when map level <paramref name="index"/> is closed because its scene is not built.</summary>
    public bool IsClosed(int index) => index >= 0 && index < closed.Length && closed[index];

    /// <summary>How map level <paramref name="index"/> shows for this visit: won, the one to play next, locked, or not built.</summary>
    public MapLevelState StateOf(int index)
    {
        if (IsClosed(index)) return MapLevelState.Closed;
        if (index < levelProgress) return MapLevelState.Finished;
        return index == levelProgress ? MapLevelState.Next : MapLevelState.Locked;
    }

    /// <summary>True when map level <paramref name="index"/> is open this visit: within the progress and built.</summary>
    public bool IsOpen(int index) => index >= 0 && index < mapColliders.Length && index < levelTargets.Length && !IsClosed(index) && index <= levelProgress;

    private void Collect()
    {
        mapColliders = GetComponentsInChildren<MapLevel>(includeInactive: true);

        var particles = GameObject.FindIncludingInactive(LevelParticlesName);
        var markers = new List<ParticleSystem>();
        if (particles != null)
        {
            // One marker per level: only the direct children count, so an effect nested inside a
            // marker cannot shift every later level by one.
            var t = particles.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.GetComponent<ParticleSystem>() is { } ps) markers.Add(ps);
        }
        else
        {
            Log.Warning("game.map", $"'{Name}' found no \"{LevelParticlesName}\"; the map shows no level markers");
        }
        mapMarkers = markers.ToArray();

        var targets = GameObject.FindIncludingInactive(LevelTargetsName);
        levelTargets = targets != null ? targets.GetComponentsInChildren<MapLevelTargetDummy>(includeInactive: true) : [];
        if (targets == null) Log.Warning("game.map", $"'{Name}' found no \"{LevelTargetsName}\"; the hero has nowhere to walk");

        mapCamera = Camera.Main?.GameObject;
        player = GameObject.Find("Player");
    }

    /// <summary>
    /// Leaves map levels 0 to <paramref name="progress"/> open and closes the rest: trigger, marker and
    /// walk target. A level not built yet keeps its trigger (it answers no tap) but shows no marker.
    /// The three lists should be parallel; when the scene's lists differ in length, each is still
    /// closed as far as it goes, so a missing marker never leaves a locked level enterable.
    /// </summary>
    private void ShowLevelsUpTo(int progress)
    {
        int count = Math.Max(mapColliders.Length, Math.Max(mapMarkers.Length, levelTargets.Length));
        if (mapColliders.Length != mapMarkers.Length || mapColliders.Length != levelTargets.Length)
        {
            Log.Warning("game.map", string.Format(CultureInfo.InvariantCulture,
                "map lists differ: {0} level triggers, {1} markers, {2} walk targets", mapColliders.Length, mapMarkers.Length, levelTargets.Length));
        }
        for (int i = 0; i < count; i++)
        {
            bool open = i <= progress;
            if (i < mapColliders.Length) SetOpen(mapColliders[i].GameObject, open);
            // A level not built yet is won as far as the slot goes, but shows no marker to enter.
            if (i < mapMarkers.Length) SetOpen(mapMarkers[i].GameObject, open && !IsClosed(i));
            if (i < levelTargets.Length) SetOpen(levelTargets[i].GameObject, open);
        }
    }

    private static void SetOpen(GameObject go, bool open)
    {
        if (go.ActiveSelf != open) go.SetActive(open);
    }

    /// <summary>
    /// Debug button: shows the map as the game manager's progress has it (levels beyond it hidden,
    /// the others shown) and places the bird again from the preference keys.
    /// </summary>
    public void UnlockAll()
    {
        ShowLevelsUpTo(GameManager.levelProgress);
        StopCoroutine(_birdPlacement);
        // A flight cut short must not leave the map locked in its cinematic.
        if (_holdsCinematic)
        {
            _holdsCinematic = false;
            EventManager.FireCinematicEndEvent(false);
        }
        _birdPlacement = StartCoroutine(SetStartBirdPosition(PlayerPrefs.GetInt(PrefKeys.LevelProgress), PlayerPrefs.GetInt(PrefKeys.IsLevelUnlock) != 0));
    }

    /// <summary>The visible marker of map level <paramref name="level"/>, or null (logged) when the scene has none.</summary>
    private ParticleSystem? Marker(int level)
    {
        if (level >= 0 && level < mapMarkers.Length) return mapMarkers[level];
        Log.Warning("game.map", $"no map marker for level {level.ToString(CultureInfo.InvariantCulture)} ({mapMarkers.Length.ToString(CultureInfo.InvariantCulture)} markers)");
        return null;
    }

    private void SetPerch(int value)
    {
        if (pticaAnimator != null) pticaAnimator.SetInteger("trigger_level", value);
    }

    private static Vector3 OnGround(Vector3 p) => new(p.X, 0f, p.Z);

    /// <summary>Perches the guide bird at <paramref name="level"/>; with <paramref name="unlock"/>, flies her there from the level before.</summary>
    public IEnumerator SetStartBirdPosition(int level, bool unlock)
    {
        Log.Info("SetStartBirdPosition");
        Log.Info("LEVEL " + level.ToString(CultureInfo.InvariantCulture));
        Log.Info("UNLOCK " + unlock.ToString(CultureInfo.InvariantCulture));

        if (level >= FinaleProgress)
        {
            level = FinaleProgress - 1;
            pticaAnimator?.GameObject.SetActive(false);
        }

        var marker = Marker(level);
        if (!unlock)
        {
            SetPerch(level);
            // Held to the frame's end, so the bird's animator has seen it once: from the set-up,
            // the next frame's sequences run before the animators do.
            yield return new WaitForEndOfFrame();
            SetPerch(0);
            if (marker != null)
            {
                if (fogOfWar != null) fogOfWar.Transform.Position = OnGround(marker.Transform.Position);
                if (mapObstacle != null) mapObstacle.Transform.Position = marker.Transform.Position;
            }
            yield break;
        }

        // One frame first, so a game manager that arrives with the map has subscribed before the
        // cinematic starts; otherwise taps would not be locked out during the flight.
        yield return null;
        EventManager.FireCinematicStartEvent(false);
        _holdsCinematic = true;
        AudioEvents.Post("LevelUnlock");
        if (marker != null && mapObstacle != null) mapObstacle.Transform.Position = marker.Transform.Position;

        int before = Math.Max(level - 1, 0);
        SetPerch(level - 1);
        var previous = Marker(before);
        if (previous != null && fogOfWar != null) fogOfWar.Transform.Position = OnGround(previous.Transform.Position);

        if (marker != null)
        {
            var to = marker.Transform.Position;
            fogOfWar?.Transform.Move(OnGround(to), UnlockGlide).SetDelay(UnlockGlide).SetEase(Ease.InOutSine);
            if (mapCamera != null)
            {
                mapCamera.Transform.LocalMoveX(-15f - to.X, UnlockGlide).SetDelay(UnlockGlide).SetEase(Ease.InOutSine).SetId(CameraMoveId);
                mapCamera.GetComponent<Camera>()?.TweenOrthoSize(UnlockViewSize, UnlockGlide).SetDelay(UnlockGlide).SetEase(Ease.InOutSine).SetId(CameraZoomId);
            }
        }

        yield return null;
        marker?.GameObject.SetActive(false);
        SetPerch(0);
        yield return null;

        pticaAnimator?.SetTrigger("trigger_fly");
        GameManager.isLevelUnlock = 0;
        PlayerPrefs.SetInt(PrefKeys.IsLevelUnlock, 0);
        if (Saving.levelUnlock == 1) Saving.levelUnlock = 0;
        yield return new WaitForSeconds(3f);

        if (marker != null && mapUnlockParticle != null)
            Instantiate(mapUnlockParticle, marker.Transform.Position, marker.Transform.Rotation);
        yield return new WaitForSeconds(1.6f);

        _holdsCinematic = false;
        EventManager.FireCinematicEndEvent(false);
        // A level whose scene is not built stays shut even when the bird has flown to it.
        if (!IsClosed(level)) marker?.GameObject.SetActive(true);
    }
}
