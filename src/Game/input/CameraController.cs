namespace Shiftwood.Game;

/// <summary>
/// Fits the level camera to the screen's shape: on a screen narrower than the boards were laid out
/// for, the orthographic view widens so that <see cref="worldWidth"/> units still fit across; on a
/// wider screen it is left as the scene set it.
/// </summary>
public sealed class CameraController : Behaviour
{
    public float worldWidth = 71f;
    public float originalOrtographicSize;
    public float oldOrtographicSize;
    public float difference;
    public float precentage;
    /// <summary>Scene flag: repeat the fit every late frame (each time widening the current size again).</summary>
    public bool zooming;

    [NonSerialized] private Camera? _camera;

    protected override void Start()
    {
        _camera = SceneLookup.OwnOrMainCamera(this, "game.input", "the view is not fitted to the screen");
        Fit();
    }

    protected override void LateUpdate()
    {
        if (zooming) Fit();
    }

    private void Fit()
    {
        var screen = Screen.Current;
        if (_camera == null || screen.Width <= 0 || screen.Height <= 0) return;
        // The orthographic size that shows worldWidth units across this screen.
        float a = worldWidth / (screen.Width / (float)screen.Height) * 0.5f;
        difference = a - originalOrtographicSize;
        precentage = (100f - originalOrtographicSize * 100f / a) / 100f;
        oldOrtographicSize = _camera.OrthographicSize;
        if (precentage > 0f) _camera.OrthographicSize *= 1f + precentage;
    }

    /// <summary>Called by name from the level's animations and timelines when a scripted camera move ends.</summary>
    public void CinematicEnd() => EventManager.FireCinematicEndEvent(true);
}
