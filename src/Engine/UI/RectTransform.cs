using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The layout of a UI object inside its parent's rect (the nearest UI object above it; at the top, the
/// canvas). Two anchors pick points of the parent's rect, as fractions of it: equal anchors pin the
/// object to one point, different ones stretch it with the parent. The object's size is the anchors'
/// distance plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a fraction of its own rect) sits at
/// <see cref="AnchoredPosition"/> from the anchor point the pivot names. Units are canvas units
/// (reference pixels of 1920×1080) times the scales of the objects above.
/// <para>
/// The object's <see cref="Transform.LocalScale"/> scales it about its pivot, and its children with it
/// (menus pop buttons in and out that way); its Transform position and rotation do not move UI, so an
/// animator's position track on a UI object writes its anchored position instead (a switch's knob).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    [SerializeField] public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Finite(value, nameof(AnchorMin)); }
    [SerializeField] public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Finite(value, nameof(AnchorMax)); }
    [SerializeField] public Vector2 Pivot { get => _pivot; set => _pivot = Finite(value, nameof(Pivot)); }
    [SerializeField] public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Finite(value, nameof(AnchoredPosition)); }
    [SerializeField] public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, nameof(SizeDelta)); }

    /// <summary>Bottom-left corner relative to the lower anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = Finite(value, nameof(OffsetMin)) - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Top-right corner relative to the upper anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = Finite(value, nameof(OffsetMax)) - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    private Vector2 Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentOutOfRangeException(what, $"{what} {v} on '{owner?.Name ?? "(unattached)"}' must be finite");
        return v;
    }

    /// <summary>Sets all five layout values at once (builders and tests).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
    }

    // ---- computed ----

    internal UiPlacement Placement(out Canvas? canvas) => UiPlacement.Of(Transform, out canvas);

    /// <summary>The outermost canvas above (or on) this object; null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Its rect in its own units, relative to its pivot (x is −pivot.x × width).</summary>
    public UiRect Rect => Placement(out _).Local;

    /// <summary>Its rect in canvas units (origin bottom left of the canvas). Outside a canvas, relative to an empty parent at the origin.</summary>
    public UiRect CanvasRect => Placement(out _).CanvasRect;

    /// <summary>Its rect on the screen in pixels (origin bottom left).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var p = Placement(out var canvas);
            var r = p.CanvasRect;
            if (canvas == null) return r;
            return UiRect.MinMax(canvas.CanvasToScreen(r.Min), canvas.CanvasToScreen(r.Max));
        }
    }

    /// <summary>Its four corners on the screen in pixels: bottom left, top left, top right, bottom right (z is 0).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException($"GetWorldCorners on '{Name}' needs room for 4 corners, got {corners.Length}", nameof(corners));
        var r = ScreenRect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point in this object's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        var p = Placement(out var canvas);
        var c = canvas == null ? screenPoint : canvas.ScreenToCanvas(screenPoint);
        return p.ToLocal(c);
    }

    /// <summary>Keeps the anchors and makes the rect <paramref name="size"/> long along one axis (list contents grow this way).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!float.IsFinite(size)) throw new ArgumentOutOfRangeException(nameof(size), $"SetSizeWithCurrentAnchors({axis}, {size}) on '{Name}': size must be finite");
        var parent = Transform.Parent;
        Vector2 parentSize = parent == null ? Vector2.Zero : UiPlacement.Of(parent, out _).Local.Size;
        var d = _sizeDelta;
        int i = axis == RectAxis.Horizontal ? 0 : 1;
        float span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) d.X = size - span; else d.Y = size - span;
        _sizeDelta = d;
    }
}
