namespace Shiftwood.Game;

/// <summary>
/// The black bars of a story cinematic. A cinematic that asks for the letterbox slides a bar in at
/// the top and the bottom of the main camera's view; the end of any cinematic slides them out, since
/// the lock itself is one flag and any end releases it. Gameplay interruptions (no letterbox) leave
/// the view alone. The bars are thin unlit slabs held just past the camera's near plane, so nothing
/// in the world can come between them and the eye.
/// </summary>
public sealed class Letterbox : Behaviour
{
    /// <summary>Part of the view's height each bar covers when fully in.</summary>
    public const float BarFraction = 0.12f;
    /// <summary>Seconds a slide in or out takes.</summary>
    public const float SlideTime = 0.5f;

    [NonSerialized] public Animator? letterboxAnimator;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private Transform? _top, _bottom;
    [NonSerialized] private Material? _black;
    /// <summary>0 with the bars out of view, 1 with them fully in.</summary>
    [NonSerialized] private float _shown;
    [NonSerialized] private float _target;

    /// <summary>How far the bars are in, 0 to 1.</summary>
    public float Shown => _shown;

    /// <summary>Whether the bars are in or going in.</summary>
    public bool Showing => _target > 0f;

    protected override void Start()
    {
        letterboxAnimator = GameObject.GetComponent<Animator>();
        EventManager.CinematicStartEvent += OnCinematicStart;
        EventManager.CinematicEndEvent += OnCinematicEnd;
    }

    protected override void OnDestroy()
    {
        EventManager.CinematicStartEvent -= OnCinematicStart;
        EventManager.CinematicEndEvent -= OnCinematicEnd;
        if (_top != null) Destroy(_top.GameObject);
        if (_bottom != null) Destroy(_bottom.GameObject);
    }

    public void OnCinematicStart(bool letterbox)
    {
        if (!letterbox) return;
        _target = 1f;
        if (letterboxAnimator != null && letterboxAnimator.HasParameter("letterbox")) letterboxAnimator.SetBool("letterbox", true);
    }

    public void OnCinematicEnd(bool letterbox)
    {
        _target = 0f;
        if (letterboxAnimator != null && letterboxAnimator.HasParameter("letterbox")) letterboxAnimator.SetBool("letterbox", false);
    }

    protected override void LateUpdate()
    {
        if (_shown == _target && _shown == 0f) { SetBarsActive(false); return; }
        float step = Time.UnscaledDeltaTime / SlideTime;
        _shown = _target > _shown ? MathF.Min(_target, _shown + step) : MathF.Max(_target, _shown - step);
        if (!EnsureBars()) return;
        SetBarsActive(_shown > 0f);
        Place();
    }

    private bool EnsureBars()
    {
        var main = Camera.Main;
        if (main == null) return false;
        if (main != _camera || _top == null || _bottom == null)
        {
            if (_top != null) Destroy(_top.GameObject);
            if (_bottom != null) Destroy(_bottom.GameObject);
            _camera = main;
            _black ??= new Material("LetterboxBar", ShaderKind.Unlit) { Color = new Color(0f, 0f, 0f, 1f) };
            _top = MakeBar("LetterboxTop", main);
            _bottom = MakeBar("LetterboxBottom", main);
        }
        return true;
    }

    private Transform MakeBar(string name, Camera cam)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(cam.Transform, worldPositionStays: false);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = _black;
        r.CastShadows = false;
        return go.Transform;
    }

    private void SetBarsActive(bool on)
    {
        if (_top != null && _top.GameObject.ActiveSelf != on) _top.GameObject.SetActive(on);
        if (_bottom != null && _bottom.GameObject.ActiveSelf != on) _bottom.GameObject.SetActive(on);
    }

    /// <summary>Sizes the bars to the view at their depth and slides them by <see cref="_shown"/>.</summary>
    private void Place()
    {
        var cam = _camera!;
        float depth = cam.NearClipPlane + 0.01f;
        float viewH = cam.Orthographic ? cam.OrthographicSize * 2f : 2f * depth * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        float viewW = viewH * cam.Aspect;
        float barH = viewH * BarFraction;
        float eased = 1f - (1f - _shown) * (1f - _shown);
        // Fully out, a bar sits just beyond the edge of the view; fully in, it covers its band.
        float y = viewH * 0.5f + barH * 0.5f - barH * eased;
        var size = new Vector3(viewW * 1.05f, barH, 0.001f);
        _top!.LocalPosition = new Vector3(0f, y, depth);
        _top.LocalScale = size;
        _top.LocalRotation = Quaternion.Identity;
        _bottom!.LocalPosition = new Vector3(0f, -y, depth);
        _bottom.LocalScale = size;
        _bottom.LocalRotation = Quaternion.Identity;
    }
}
