using System.Collections;
using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// One level on the world map: the tap and walk trigger of a marker, named after its level's scene
/// ("Level03_2"). A tap on a marker sends the hero there; a tap on the marker she stands on enters
/// the level (or its saved checkpoint scene) through the fade. While she stands on it the camera
/// closes in. It sits under the <see cref="MapController"/>, tagged "MapLevel" on the tap layer.
/// </summary>
public sealed class MapLevel : Behaviour, ITapHandler
{
    public const string MarkerTag = "MapLevel";
    public const float RayLength = 1000f;
    /// <summary>Height (camera local y) the camera keeps while it centres on a marker.</summary>
    public const float CameraHeight = 53f;
    /// <summary>Seconds of the camera's dive when a level is entered, and of the stand-still settle at the map's start.</summary>
    public const float EnterMove = 1.1f;
    public const float SettleMove = 0.1f;
    /// <summary>Seconds the hero's agent rests before and after she is put at a marker she cannot be seen walking to.</summary>
    public const float TeleportPause = 0.1f;
    /// <summary>Progress above which the map asks once for a store review.</summary>
    public const int ReviewAfterProgress = 4;

    /// <summary>The map camera (the main camera when the scene sets none).</summary>
    public Camera? cameraMap;
    /// <summary>The camera's orthographic size when this marker started.</summary>
    [NonSerialized] public float startFov;
    [NonSerialized] public MapController? mapController;
    [NonSerialized] public MapCameraZoom? mapZoom;
    /// <summary>Layers the tap ray may hit: the tap layer 13 only.</summary>
    public LayerMask mask = 8192;
    /// <summary>Seconds of the camera moves on entering and leaving the marker.</summary>
    public float speed = 0.8f;
    /// <summary>Orthographic size taken off while the hero stands on the marker.</summary>
    public float zoomedInOnEnter = 3f;
    [NonSerialized] public bool playerInside;
    /// <summary>Name of the marker tapped last; only that marker closes in when she walks onto it.</summary>
    [NonSerialized] public string clickedLevel = "";
    /// <summary>The settle on the marker she stands on at the map's start has run.</summary>
    [NonSerialized] public bool started;
    /// <summary>Two digits of the tapped marker's name ("Level03_2" gives 32).</summary>
    [NonSerialized] public int levelNumber;
    [NonSerialized] public GameObject? particleLightRays;
    [NonSerialized] public GameObject? particlesBeamUp;
    [NonSerialized] public GameObject? particleClick;
    [NonSerialized] public Fade? fadeScript;
    /// <summary>Set by the map when this level's scene is not in the build: a tap on it does nothing.</summary>
    [NonSerialized] public bool closed;

    [NonSerialized] private GameObject? _player;
    [NonSerialized] private Player? _hero;
    [NonSerialized] private Renderer? _heroMesh;

    protected override void Awake()
    {
        particleLightRays = GameObject.FindIncludingInactive("ParticleLightRays");
        particlesBeamUp = GameObject.FindIncludingInactive("ParticlesLevelsBeamUp");
        particleClick = GameObject.FindIncludingInactive("ParticlesLevelsClick");
    }

    protected override void Start()
    {
        // The key first: only one marker of the map can find it clear, so the save is read once.
        if (PlayerPrefs.GetInt(PrefKeys.RequestedReview) == 0 && Saving.LoadProgressFromSlot() > ReviewAfterProgress)
        {
            Log.Info("REQ");
            RequestReview();
            PlayerPrefs.SetInt(PrefKeys.RequestedReview, 1);
        }

        _player = GameObject.Find("Player");
        _hero = _player?.GetComponent<Player>();
        _heroMesh = FindHeroMesh(_player);
        particleClick?.SetActive(false);
        particlesBeamUp?.SetActive(false);

        var twin = GameObject.FindIncludingInactive(MapController.LevelParticlesName)?.Transform.Find(Name);
        if (twin != null) Transform.Position = twin.Position;

        cameraMap ??= Camera.Main;
        if (cameraMap != null) startFov = cameraMap.OrthographicSize;
        fadeScript = GameObject.Find("FadeCanvas")?.GetComponent<Fade>();
        mapController = GetComponentInParent<MapController>();
        mapZoom = cameraMap?.GetComponent<MapCameraZoom>();
    }

    /// <summary>The platform's own prompt; it decides whether anything shows, so a failure costs a log line only.</summary>
    private static void RequestReview()
    {
        try { Platform.ReviewPrompt.RequestReview(); }
        catch (Exception e) { Log.Exception("review prompt", e); }
    }

    private static Renderer? FindHeroMesh(GameObject? hero)
    {
        if (hero == null) return null;
        foreach (var r in hero.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r.GameObject.Name == "Dino001") return r;
        return null;
    }

    private bool HeroVisible => _heroMesh != null ? _heroMesh.IsVisible : _hero != null && _hero.ModelVisible;

    private bool HeroWalking => _hero != null ? _hero.walking
        : _player?.GetComponent<NavMeshAgent>() is { Enabled: true } a && a.RemainingDistance > 0f;

    // ---------------- taps ----------------

    public void OnTap(TapGesture gesture)
    {
        // The unlock flight holds a cinematic; and once a level is being entered the fade is on its way.
        if (GameManager.menuOpen || GameManager.CinematicRunning) return;
        if (mapController != null && mapController.levelEntering) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, mask)) return;
        var tapped = hit.Collider.GameObject;
        if (!tapped.CompareTag(MarkerTag)) return;
        // A level not built yet: neither a walk nor an entry, and the last click stands.
        if (tapped.GetComponent<MapLevel>() is { closed: true }) return;

        clickedLevel = tapped.Name;
        bool onThis = tapped == GameObject;
        if (playerInside && onThis)
        {
            EnterLevel();
            return;
        }
        if (playerInside) return;
        // Every marker hears every tap; the one tapped sends her, so the walk and its sound happen once.
        if (!onThis) return;
        StartCoroutine(WalkHere());
    }

    private void EnterLevel()
    {
        AudioEvents.Post("LevelEnter");
        Log.Info("HIT");
        particlesBeamUp?.SetActive(true);

        if (cameraMap != null)
        {
            var local = Transform.LocalPosition;
            Tween.Kill(MapController.CameraMoveId);
            Tween.Kill(MapController.CameraZoomId);
            cameraMap.Transform.LocalMoveX(local.X, EnterMove).SetEase(Ease.InSine).SetId(MapController.CameraMoveId);
            cameraMap.Transform.LocalMoveY(CameraHeight, EnterMove).SetEase(Ease.InSine).SetId(MapController.CameraMoveId);
            float levelZoom = mapController?.levelZoom ?? 0f;
            cameraMap.TweenOrthoSize(startFov - levelZoom - 2f, EnterMove).SetEase(Ease.InSine).SetId(MapController.CameraZoomId);
        }

        if (!TryLevelNumber(Name, out levelNumber))
        {
            Log.Warning("game.map", $"marker '{Name}' names no level (two digits at places 6 and 8); nothing loads");
            return;
        }
        string scene = SceneFor(Name, levelNumber, PlayerPrefs.GetInt(PrefKeys.CurrentLevel), Checkpoint());
        if (!HasScene(scene))
        {
            // A missing scene would leave the player on a black screen; she stays on the map instead.
            Log.Warning("game.map", $"marker '{Name}' leads to '{scene}', which is not in the build; nothing loads");
            return;
        }
        if (mapController != null) mapController.levelEntering = true;
        if (fadeScript != null)
        {
            fadeScript.FadeOutAndLoadSceneName(scene, 6f, 0.5f, 0f);
        }
        else
        {
            Log.Warning("game.map", $"'{Name}' found no fade on \"FadeCanvas\"; loading {scene} without it");
            SceneManager.LoadScene(scene);
        }
    }

    /// <summary>The selected slot's checkpoint, or 0 (logged) when no slot can be read.</summary>
    internal static int Checkpoint()
    {
        try { return Saving.GetMidLevelSave(); }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Info("game.map", "no checkpoint to enter at: " + e.Message);
            return 0;
        }
    }

    internal static bool HasScene(string scene)
    {
        var order = SceneManager.Instance.BuildOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i] == scene) return true;
        return false;
    }

    /// <summary>The level number of a marker name: the digits at places 6 and 8 ("Level03_2" gives 32).</summary>
    public static bool TryLevelNumber(string markerName, out int number)
    {
        number = 0;
        if (markerName.Length < 9 || !char.IsAsciiDigit(markerName[6]) || !char.IsAsciiDigit(markerName[8])) return false;
        number = (markerName[6] - '0') * 10 + (markerName[8] - '0');
        return true;
    }

    /// <summary>
    /// The scene a marker enters: its own, unless the player has played a level before
    /// (<paramref name="currentLevel"/> set) and the slot holds a checkpoint inside this level, or
    /// the level opens with its own introduction scene.
    /// </summary>
    public static string SceneFor(string markerName, int levelNumber, int currentLevel, int checkpoint)
    {
        if (currentLevel == 0) return markerName;
        return (checkpoint, levelNumber) switch
        {
            (23, 22) => "Level02_3",
            (24, 22) => "Level02_4",
            (42, 41) => "Level04_2",
            (43, 41) => "Level04_3",
            (46, 45) => "Level04_6",
            (48, 71) => "Level07_2",
            (_, 61) => "Level06intro",
            _ => markerName,
        };
    }

    private IEnumerator WalkHere()
    {
        AudioEvents.Post("LevelClick");
        var target = GameObject.FindIncludingInactive(MapController.LevelTargetsName)?.Transform.Find(Name);
        if (particleClick != null)
        {
            particleClick.Transform.Position = Transform.Position;
            particleClick.SetActive(true);
        }
        if (target == null)
        {
            Log.Warning("game.map", $"no walk target \"{Name}\" under \"{MapController.LevelTargetsName}\"");
            yield break;
        }
        if (_player == null) yield break;

        var agent = _player.GetComponent<NavMeshAgent>();
        if (HeroVisible && agent != null)
        {
            agent.SetDestination(target.Position);
            yield break;
        }

        // Off screen she would walk unseen for a long while: she is put there instead, with her
        // agent held off meanwhile so it does not pull her back to where she stood.
        if (_hero != null) _hero.agentOverride = true;
        else if (agent != null) agent.Enabled = false;
        yield return new WaitForSeconds(TeleportPause);
        _player.Transform.Position = target.Position;
        yield return new WaitForSeconds(TeleportPause);
        if (_hero != null) _hero.agentOverride = false;
        else if (agent != null) agent.Enabled = true;
        yield return null;
    }

    // ---------------- the hero on the marker ----------------

    private void CloseIn(float seconds, Ease ease)
    {
        if (cameraMap == null) return;
        var local = Transform.LocalPosition;
        float baseSize = mapZoom != null ? mapZoom.startFov : startFov;
        Tween.Kill(MapController.CameraMoveId);
        Tween.Kill(MapController.CameraZoomId);
        cameraMap.TweenOrthoSize(baseSize - zoomedInOnEnter, seconds).SetEase(ease).SetId(MapController.CameraZoomId);
        cameraMap.Transform.LocalMoveX(local.X, seconds).SetEase(ease).SetId(MapController.CameraMoveId);
        cameraMap.Transform.LocalMoveY(CameraHeight, seconds).SetEase(ease).SetId(MapController.CameraMoveId);
    }

    private void PlaceBeamUp()
    {
        if (particlesBeamUp != null) particlesBeamUp.Transform.Position = Transform.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (clickedLevel != Name || !other.GameObject.CompareTag("Player")) return;
        if (mapController != null) mapController.zoomLevel = 1;
        playerInside = true;
        if (particleLightRays != null)
        {
            particleLightRays.Transform.Position = Transform.Position;
            particleLightRays.SetActive(true);
            particleLightRays.GetComponent<ParticleSystem>()?.Play();
        }
        PlaceBeamUp();
        CloseIn(speed, Ease.InOutCubic);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (closed || started || (mapController != null && mapController.zoomLevel != 0)) return;
        // The unlock flight owns the camera; she is settled on once it is over.
        if (!other.GameObject.CompareTag("Player") || HeroWalking || GameManager.CinematicRunning) return;
        CloseIn(SettleMove, Ease.InOutCubic);
        playerInside = true;
        if (mapController != null) mapController.zoomLevel = 1;
        PlaceBeamUp();
        started = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        bool hero = other.GameObject.CompareTag("Player");
        if (hero && mapController != null && mapController.zoomLevel != 0)
        {
            mapController.zoomLevel = 0;
            particleLightRays?.GetComponent<ParticleSystem>()?.Stop();
            if (cameraMap != null)
            {
                float baseSize = mapZoom != null ? mapZoom.startFov : startFov;
                Tween.Kill(MapController.CameraZoomId);
                cameraMap.TweenOrthoSize(baseSize, speed).SetEase(Ease.OutCubic).SetId(MapController.CameraZoomId);
            }
        }
        if (hero) playerInside = false;
        if (clickedLevel == Name) clickedLevel = "";
    }
}
