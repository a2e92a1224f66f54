namespace Shiftwood.Game;

/// <summary>
/// Pinch zoom of the map camera: spreading the fingers closes in, closing them widens the view.
/// A pinch may overshoot both ends a little (<see cref="overShootIn"/> past the start size,
/// <see cref="overShootOut"/> past <see cref="maxUnzoom"/>) and springs back in 0.6 s when it ends.
/// Pinches are ignored during cinematics and while a menu is open.
/// </summary>
public sealed class MapCameraZoom : Behaviour, IPinchHandler
{
    /// <summary>Size change per centimetre of finger travel, at the 1920-pixel reference width.</summary>
    public const float SizePerCentimetre = -1.8f;
    public const float SpringBack = 0.6f;

    [NonSerialized] public Camera? cameraMap;
    /// <summary>The camera's orthographic size at start: the closest a pinch settles at.</summary>
    [NonSerialized] public float startFov;
    /// <summary>The widest orthographic size a pinch settles at.</summary>
    public float maxUnzoom;
    public float overShootIn = 4f;
    public float overShootOut = 10f;
    [NonSerialized] public float widthRatio;
    [NonSerialized] public float heightRatio;
    /// <summary>The last pinch settled at <see cref="maxUnzoom"/>.</summary>
    [NonSerialized] public bool zoomedOut;
    [NonSerialized] public bool pinchActive;
    /// <summary>Game time of the last pinch end.</summary>
    [NonSerialized] public float pinchEnded;

    protected override void Start()
    {
        cameraMap = GetComponent<Camera>() ?? Camera.Main;
        if (cameraMap != null) startFov = cameraMap.OrthographicSize;
        var screen = Screen.Current;
        widthRatio = 1920f / Math.Max(1, screen.Width);
        heightRatio = 1080f / Math.Max(1, screen.Height);
        if (maxUnzoom < startFov)
            Log.Warning("game.map", $"'{Name}': maxUnzoom {maxUnzoom} is below the start size {startFov}; pinches settle at the start size");
    }

    public void OnPinch(PinchGesture gesture)
    {
        if (cameraMap == null) return;
        if (GameManager.CinematicRunning || GameManager.menuOpen)
        {
            // A pinch cut by a cinematic or a menu still counts as over.
            if (gesture.Phase == GesturePhase.Ended) pinchActive = false;
            return;
        }
        pinchActive = true;
        // A new pinch takes the camera over from a spring-back or a marker's zoom still under way.
        if (gesture.Phase == GesturePhase.Began) Tween.Kill(MapController.CameraZoomId);

        // A scene that sets no (or too small a) widest size gets no zoom-out, rather than a clamp upside down.
        float widest = Math.Max(maxUnzoom, startFov);
        if (gesture.Delta != 0f)
        {
            float size = cameraMap.OrthographicSize + gesture.Delta * SizePerCentimetre * widthRatio;
            cameraMap.OrthographicSize = Mathf.Clamp(size, startFov - overShootIn, widest + overShootOut);
        }

        if (gesture.Phase != GesturePhase.Ended) return;
        pinchEnded = Time.GameTime;
        pinchActive = false;
        float now = cameraMap.OrthographicSize;
        if (now > widest)
        {
            cameraMap.TweenOrthoSize(widest, SpringBack).SetEase(Ease.OutCubic).SetId(MapController.CameraZoomId);
            zoomedOut = true;
        }
        else if (now < startFov)
        {
            cameraMap.TweenOrthoSize(startFov, SpringBack).SetEase(Ease.OutCubic).SetId(MapController.CameraZoomId);
            zoomedOut = false;
        }
    }
}
