using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A view into the world: where it stands (its transform), how it projects (perspective with a
/// vertical <see cref="FieldOfView"/>, or orthographic with a half height of
/// <see cref="OrthographicSize"/>) and which part of the screen it fills (<see cref="Rect"/>).
/// <para>
/// Coordinates. Screen points are pixels of the whole screen with the origin at the bottom left
/// and y up; their z is the distance along the camera's forward axis. Viewport points are the same
/// with (0, 0) at the bottom left of the camera's rect and (1, 1) at its top right. Camera space is
/// left-handed like the world: +X right, +Y up, +Z forward (scale of the camera's object is ignored).
/// <see cref="ProjectionMatrix"/> maps camera space to clip space with x and y in −1..1 and depth
/// 0 (near) to 1 (far); all matrices act on row vectors (<c>Vector4.Transform(v, m)</c>). The host,
/// whose drawing API is right-handed, mirrors Z when it builds its own view from these poses.
/// </para>
/// <para>
/// Visibility. Every enabled camera on an active object takes part in the once-per-frame visibility
/// pass, except a camera marked <see cref="IsUiCamera"/>: cameras that only draw the interface do not
/// make a world object "visible on screen". A renderer counts for a camera only when its object's
/// layer is in the camera's <see cref="CullingMask"/>.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera a candidate for <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private bool _orthographic;
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _depth;
    private ViewportRect _rect = ViewportRect.Full;

    [NonSerialized] internal bool registered;

    /// <summary>Orthographic (parallel) projection instead of perspective.</summary>
    [SerializeField]
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Half the height of an orthographic view, in world units; read, written and tweened by zoom code.</summary>
    [SerializeField]
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"OrthographicSize {value} on camera '{OwnerName}' must be a positive number");
            _orthographicSize = value;
        }
    }

    /// <summary>Vertical field of view of a perspective view, in degrees, between 0 and 180 (both excluded).</summary>
    [SerializeField]
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), $"FieldOfView {value} on camera '{OwnerName}' must lie between 0 and 180 degrees");
            _fieldOfView = value;
        }
    }

    /// <summary>Distance of the near plane along forward, world units.</summary>
    [SerializeField]
    public float NearClipPlane { get => _near; set => _near = Finite(value, nameof(NearClipPlane)); }

    /// <summary>Distance of the far plane along forward, world units. Nothing is seen when it is not beyond the near plane.</summary>
    [SerializeField]
    public float FarClipPlane { get => _far; set => _far = Finite(value, nameof(FarClipPlane)); }

    /// <summary>Drawing order: lower depth draws first, so higher-depth cameras overlay it.</summary>
    [SerializeField]
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = Finite(value, nameof(Depth));
            if (registered) Runtime.Current?.FindSystem<VisibilitySystem>()?.CamerasChanged();
        }
    }

    [SerializeField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    [SerializeField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Layers this camera draws and sees for visibility.</summary>
    [SerializeField]
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The camera only draws the interface; it takes no part in world visibility.</summary>
    [SerializeField]
    public bool IsUiCamera { get; set; }

    /// <summary>Part of the screen this camera draws to, in viewport units; the full screen by default.</summary>
    [SerializeField]
    public ViewportRect Rect
    {
        get => _rect;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
                throw new ArgumentOutOfRangeException(nameof(value), $"Rect {value} on camera '{OwnerName}' has a non-finite value");
            _rect = value;
        }
    }

    private string OwnerName => owner?.Name ?? "(unattached)";

    private float Finite(float value, string what)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(what, $"{what} {value} on camera '{OwnerName}' must be a finite number");
        return value;
    }

    // ---- the cameras of the running game ----

    /// <summary>
    /// The first enabled camera tagged "MainCamera" on an active object, in hierarchy order (active
    /// scene, then persistent objects). The answer is kept for the frame; enabling or disabling a
    /// camera, or the kept camera losing its tag, makes it look again. Null when there is none.
    /// </summary>
    public static Camera? Main => Runtime.Current?.GetSystem<VisibilitySystem>().MainCamera();

    /// <summary>Enabled cameras on active objects in drawing order (ascending depth, ties in hierarchy order).</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        (IReadOnlyList<Camera>?)Runtime.Current?.GetSystem<VisibilitySystem>().SortedCameras() ?? Array.Empty<Camera>();

    public static int AllCamerasCount => Runtime.Current?.FindSystem<VisibilitySystem>()?.CameraCount ?? 0;

    internal override void FacilityEnabled(Runtime runtime) => runtime.GetSystem<VisibilitySystem>().Register(this);
    internal override void FacilityDisabled(Runtime runtime) => runtime.FindSystem<VisibilitySystem>()?.Unregister(this);

    // ---- size on screen ----

    private static Screen CurrentScreen => Screen.Current;

    /// <summary>The camera's rect on the screen in pixels (fractional): x, y of its bottom left, width, height.</summary>
    private (float x, float y, float w, float h) PixelRectF()
    {
        var s = CurrentScreen;
        var r = _rect.ClampedToScreen();
        return (r.X * s.Width, r.Y * s.Height, r.Width * s.Width, r.Height * s.Height);
    }

    public int PixelWidth => Mathf.RoundToInt(PixelRectF().w);
    public int PixelHeight => Mathf.RoundToInt(PixelRectF().h);

    /// <summary>Width over height of the camera's pixels (1 while the screen has no height, so nothing divides by zero).</summary>
    public float Aspect
    {
        get
        {
            var (_, _, w, h) = PixelRectF();
            return h > 0f && w > 0f ? w / h : 1f;
        }
    }

    // ---- matrices ----

    /// <summary>World to camera space (left-handed, +Z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera to world space (the inverse of <see cref="ViewMatrix"/>).</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    /// <summary>Camera space to clip space: x, y in −1..1 across the view, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            float n = _near, f = _far;
            float range = f - n;
            if (MathF.Abs(range) < 1e-12f) range = 1e-12f;
            if (_orthographic)
            {
                return new Matrix4x4(
                    1f / (_orthographicSize * aspect), 0f, 0f, 0f,
                    0f, 1f / _orthographicSize, 0f, 0f,
                    0f, 0f, 1f / range, 0f,
                    0f, 0f, -n / range, 1f);
            }
            float yScale = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                yScale / aspect, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, f / range, 1f,
                0f, 0f, -n * f / range, 0f);
        }
    }

    /// <summary>The planes of what this camera sees, in world space.</summary>
    public Frustum CalculateFrustum() => new(ViewMatrix * ProjectionMatrix);

    /// <summary>The box is at least partly inside this camera's view (conservative near the corners).</summary>
    public bool FrustumIntersects(in Bounds bounds) => CalculateFrustum().Intersects(bounds);

    // ---- conversions ----

    /// <summary>Half width and half height of the view at one unit of depth (perspective) or in total (orthographic).</summary>
    private Vector2 HalfExtent()
    {
        float aspect = Aspect;
        if (_orthographic) return new Vector2(_orthographicSize * aspect, _orthographicSize);
        float t = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector2(t * aspect, t);
    }

    /// <summary>Viewport point of a world point; z is the distance along forward (negative behind the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var h = HalfExtent();
        float x = p.X / h.X, y = p.Y / h.Y;
        if (!_orthographic)
        {
            // A point in the eye's plane has no projection; treat it as a hair in front.
            float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0f ? -1e-6f : 1e-6f) : p.Z;
            x /= z;
            y /= z;
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, p.Z);
    }

    /// <summary>Screen point (pixels, origin bottom left) of a world point; z is the distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point at viewport (x, y) and depth z along forward. Depth 0 is valid for orthographic cameras (the camera's plane).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var h = HalfExtent();
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 local = _orthographic
            ? new Vector3(nx * h.X, ny * h.Y, viewport.Z)
            : new Vector3(nx * h.X * viewport.Z, ny * h.Y * viewport.Z, viewport.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    /// <summary>World point at screen (x, y) and depth z along forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToWorldPoint(float x, float y, float depth) => ScreenToWorldPoint(new Vector3(x, y, depth));

    /// <summary>
    /// Ray through a viewport point: for an orthographic camera it starts on the near plane and runs
    /// along forward; for a perspective camera it starts at the eye.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var h = HalfExtent();
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var t = Transform;
        var rot = t.Rotation;
        if (_orthographic)
        {
            var origin = Vector3.Transform(new Vector3(nx * h.X, ny * h.Y, _near), CameraToWorldMatrix);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        var dir = Vector3.Transform(new Vector3(nx * h.X, ny * h.Y, 1f), rot);
        return new Ray(t.Position, dir);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    /// <summary>Ray through a screen point (pixels, origin bottom left); the point's z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var (x, y, w, h) = PixelRectF();
        return new Vector3((screen.X - x) / MathF.Max(w, 1e-6f), (screen.Y - y) / MathF.Max(h, 1e-6f), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var (x, y, w, h) = PixelRectF();
        return new Vector3(x + viewport.X * w, y + viewport.Y * h, viewport.Z);
    }
}
