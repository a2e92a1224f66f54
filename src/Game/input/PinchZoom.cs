namespace Shiftwood.Game;

/// <summary>
/// Squeeze to look closer: closing two fingers (or turning the wheel towards the player) shrinks
/// the level camera's orthographic size, at most <see cref="overShoot"/> below where it started;
/// spreading does nothing, and when the pinch ends the view springs back in 0.6 s.
/// </summary>
public sealed class PinchZoom : Behaviour, IPinchHandler
{
    public float overShoot = 4f;
    public float startFov;
    public float widthRatio;
    public bool pinchActive;
    public float pinchEnded;
    [NonSerialized] public PinchGesture pinchGesture;

    [NonSerialized] private Camera? _camera;
    [NonSerialized] private int _gestureFrame = -1;
    [NonSerialized] private Tween _springBack;

    protected override void Start()
    {
        _camera = SceneLookup.OwnOrMainCamera(this, "game.input", "pinches zoom nothing");
        if (_camera != null) startFov = _camera.OrthographicSize;
        widthRatio = 1920f / Math.Max(1, Screen.Current.Width);
    }

    public void OnPinch(PinchGesture gesture)
    {
        if (gesture.Phase == GesturePhase.Ended)
        {
            pinchActive = false;
            pinchEnded = Time.GameTime;
            if (_camera != null && _camera.OrthographicSize < startFov)
                _springBack = _camera.TweenOrthoSize(startFov, 0.6f).SetEase(Ease.OutCubic);
            return;
        }
        // A new squeeze takes over from a spring-back still under way.
        if (gesture.Phase == GesturePhase.Began && _springBack.IsActive) _springBack.Kill();
        pinchActive = true;
        pinchGesture = gesture;
        _gestureFrame = Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        // Only this frame's report counts: the last one stays in pinchGesture but is not applied twice.
        if (!pinchActive || _camera == null || _gestureFrame != Time.FrameCount || pinchGesture.Delta >= 0f) return;
        float size = _camera.OrthographicSize + pinchGesture.Delta * 1.8f * widthRatio;
        _camera.OrthographicSize = Mathf.Clamp(size, startFov - overShoot, startFov);
    }
}
