namespace Shiftwood.Game;

/// <summary>
/// Two-finger zoom around the point under the fingers, with the camera's own animation paused
/// while it lasts; with fewer (or more) fingers the camera eases back to its rest pose and full
/// size, and once there the animation takes over again. Not during cinematics.
/// </summary>
public sealed class Zoom : Behaviour
{
    public float orthoZoomSpeed = 0.05f;
    public float minZoom = 3f;
    public float maxZoom = 6f;
    /// <summary>The camera's rest pose; the scene sets it (when it does not, the pose at start is taken).</summary>
    public Vector3 cameraStartPosition;
    public Quaternion startRotation;
    public bool zooming;

    private const float RestTolerance = 0.08f;

    [NonSerialized] private Camera? _camera;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private ITextTarget? _log;

    protected override void Start()
    {
        _camera = Camera.Main;
        if (_camera == null) SceneLookup.Missing(this, "main camera", "game.input", "pinches zoom nothing");
        _animator = GetComponent<Animator>();
        _log = GameObject.Find("LOG")?.GetComponent<ITextTarget>();
        if (_camera == null) return;
        if (_camera.OrthographicSize > maxZoom) _camera.OrthographicSize = maxZoom;
        // A rest pose left at its defaults would drag the camera to the world's origin on the
        // first frame without fingers: the pose the camera starts in is its rest pose then.
        if (cameraStartPosition == Vector3.Zero && startRotation == default)
        {
            cameraStartPosition = _camera.Transform.Position;
            startRotation = _camera.Transform.LocalRotation;
        }
    }

    protected override void Update()
    {
        if (_camera == null || GameManager.CinematicRunning) return;
        var t = _camera.Transform;
        int touches = Input.TouchCount;
        if (touches == 2)
        {
            if (!zooming)
            {
                startRotation = t.LocalRotation;
                cameraStartPosition = t.Position;
                zooming = true;
            }
            if (_animator != null) _animator.Enabled = false;
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            Vector2 p0 = a.Position, p1 = b.Position, q0 = a.Position - a.DeltaPosition, q1 = b.Position - b.DeltaPosition;
            float change = Vector2.Distance(q0, q1) - Vector2.Distance(p0, p1);
            if (_log != null) _log.Text = change.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float w = _camera.PixelWidth, h = Math.Max(1, _camera.PixelHeight);
            float s = _camera.OrthographicSize;
            // Out to the old fingers' midpoint, resize, back from the new one: what was under the
            // fingers stays under them.
            t.Translate(new Vector3((q0.X + q1.X - w) * s / h, (q0.Y + q1.Y - h) * s / h, 0f), Space.Self);
            s = Mathf.Clamp(s + change * orthoZoomSpeed * Mathf.Clamp01(Time.FixedDeltaTime * 10f), minZoom, maxZoom);
            _camera.OrthographicSize = s;
            t.Translate(-new Vector3((p0.X + p1.X - w) * s / h, (p0.Y + p1.Y - h) * s / h, 0f), Space.Self);
            return;
        }
        if (touches > 0)
        {
            Return(t, evenAtFullSize: false);
            return;
        }
        var p = t.Position;
        if (_camera.OrthographicSize >= maxZoom - RestTolerance
            && MathF.Abs(p.X - cameraStartPosition.X) <= RestTolerance
            && MathF.Abs(p.Y - cameraStartPosition.Y) <= RestTolerance
            && MathF.Abs(p.Z - cameraStartPosition.Z) <= RestTolerance)
        {
            if (_log != null) _log.Text = "Fin";
            _camera.OrthographicSize = maxZoom;
            t.Position = cameraStartPosition;
            if (_animator != null) _animator.Enabled = true;
            zooming = false;
            return;
        }
        t.LocalRotation = Quat.Slerp(t.LocalRotation, startRotation, Time.FixedDeltaTime * 6f);
        // After two fingers the camera heads home even at full size: a two-finger pan leaves it there
        // but away from its rest pose, and only coming back hands it to its animation again. Before
        // any pinch the animation may move the camera; it is not pulled back then.
        Return(t, evenAtFullSize: zooming);
    }

    /// <summary>
    /// Eases the size towards <see cref="maxZoom"/> and the position towards the rest pose. While a
    /// finger is still down a camera at full size stays where it is.
    /// </summary>
    private void Return(Transform t, bool evenAtFullSize)
    {
        bool fullSize = _camera!.OrthographicSize >= maxZoom;
        if (fullSize && !evenAtFullSize) return;
        float f = Mathf.Clamp01(Time.FixedDeltaTime * 6f);
        if (!fullSize) _camera.OrthographicSize = Mathf.Lerp(_camera.OrthographicSize, maxZoom, f);
        t.Position = Vector3.Lerp(t.Position, cameraStartPosition, f);
    }
}
