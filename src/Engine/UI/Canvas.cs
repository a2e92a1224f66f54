using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The root of a piece of interface: every UI object below it is laid out in its units and drawn on
/// it. A canvas covers the whole screen (<see cref="CanvasRenderMode.ScreenSpaceOverlay"/>) or the
/// screen rect of a camera (<see cref="CanvasRenderMode.ScreenSpaceCamera"/>, e.g. the scene's "UIcam").
/// <para>
/// Units. Menus are laid out for a reference screen of 1920×1080 and scaled to the real one by
/// <see cref="ScaleFactor"/> = exp((1 − m)·ln(w / 1920) + m·ln(h / 1080)) with m =
/// <see cref="MatchWidthOrHeight"/> (0.5: width and height count alike), so a layout neither overflows a
/// narrow screen nor shrinks to nothing on a wide one; <see cref="CanvasScaleMode.FitReference"/> takes
/// the smaller ratio instead, for menus that must fit whole. The canvas is then <see cref="Size"/> = pixels ÷
/// scale units big; canvas units have their origin at the bottom left and y up.
/// </para>
/// <para>
/// Order. Canvases drawn by cameras come first, in camera depth order; overlays last. Among canvases of
/// the same camera (or among overlays) a higher <see cref="SortOrder"/> is drawn later, ties in hierarchy
/// order. What is drawn later is on top, for the pointer too. A canvas inside another canvas is part of
/// the outer one (it neither sorts nor scales on its own).
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private float _constantScale = 1f;

    [NonSerialized] internal bool registered;

    [SerializeField] public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera that draws this canvas in camera mode. Fades point it at the scene's "UIcam".</summary>
    [SerializeField] public Camera? WorldCamera { get; set; }

    /// <summary>Higher draws later, on top of lower ones of the same camera (or of the overlay).</summary>
    [SerializeField] public int SortOrder { get; set; }

    /// <summary>Distance in front of the camera at which the host places a camera canvas (world units); it does not change the layout.</summary>
    [SerializeField] public float PlaneDistance { get; set; } = 100f;

    [SerializeField] public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for, pixels.</summary>
    [SerializeField]
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"ReferenceResolution {value} on canvas '{OwnerName}' must be positive");
            _referenceResolution = value;
        }
    }

    /// <summary>0 scales by width only, 1 by height only; 0.5 weighs both alike.</summary>
    [SerializeField]
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), $"MatchWidthOrHeight {value} on canvas '{OwnerName}' must lie in 0..1");
            _match = value;
        }
    }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    [SerializeField]
    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"ConstantScale {value} on canvas '{OwnerName}' must be positive");
            _constantScale = value;
        }
    }

    private string OwnerName => owner?.Name ?? "(unattached)";

    internal override void FacilityEnabled(Runtime runtime) => runtime.GetSystem<EventSystem>().Register(this);
    internal override void FacilityDisabled(Runtime runtime) => runtime.FindSystem<EventSystem>()?.Unregister(this);

    /// <summary>The camera that draws it, or null when it is an overlay (camera mode without a camera counts as overlay).</summary>
    public Camera? RenderCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { } c && c ? c : null;

    /// <summary>Drawn at all: an overlay, or a camera canvas whose camera is enabled on an active object.</summary>
    public bool IsRendered => RenderCamera is not { } c || c.IsActiveAndEnabled;

    /// <summary>No canvas above it: it sorts and scales on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = owner?.Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The part of the screen it covers, in pixels (origin bottom left).</summary>
    public UiRect PixelRect
    {
        get
        {
            var s = Screen.Current;
            var cam = RenderCamera;
            if (cam == null) return new UiRect(0f, 0f, s.Width, s.Height);
            var r = cam.Rect.ClampedToScreen();
            return new UiRect(r.X * s.Width, r.Y * s.Height, r.Width * s.Width, r.Height * s.Height);
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScale(PixelRect.Size);

    internal float ComputeScale(Vector2 pixels)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
        // A screen of no size (a minimised window) keeps the layout sane instead of dividing by zero.
        float w = MathF.Max(pixels.X, 1f), h = MathF.Max(pixels.Y, 1f);
        if (ScaleMode == CanvasScaleMode.FitReference) return MathF.Min(w / _referenceResolution.X, h / _referenceResolution.Y);
        float lw = MathF.Log(w / _referenceResolution.X), lh = MathF.Log(h / _referenceResolution.Y);
        return MathF.Exp(lw + (lh - lw) * _match);
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var px = PixelRect;
            return px.Size / ComputeScale(px.Size);
        }
    }

    /// <summary>Canvas units (origin bottom left of the canvas) to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var px = PixelRect;
        return px.Min + canvasPoint * ComputeScale(px.Size);
    }

    /// <summary>Screen pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var px = PixelRect;
        return (screenPoint - px.Min) / ComputeScale(px.Size);
    }
}
