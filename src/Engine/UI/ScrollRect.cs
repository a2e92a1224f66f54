using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (its own rect when none is
/// set), which clips everything below it. The game places the content itself (anchored position and
/// size); the mouse wheel over the view and a drag that starts on it move the content, and those moves
/// keep the content covering the viewport: it never scrolls past its ends, and a content smaller than
/// the viewport stays at the top (left). Positions set by code are left as they are until the player
/// scrolls. A drag started on a button in the view scrolls and cancels that button's click.
/// The view needs a raycast target (a background image) to catch the pointer between its items.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    private float _sensitivity = 60f;

    [SerializeField] public RectTransform? Content { get; set; }
    [SerializeField] public RectTransform? Viewport { get; set; }
    [SerializeField] public bool Horizontal { get; set; } = true;
    [SerializeField] public bool Vertical { get; set; } = true;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    [SerializeField]
    public float ScrollSensitivity
    {
        get => _sensitivity;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"ScrollSensitivity {value} on scroll view '{owner?.Name ?? "(unattached)"}' must be a finite number of at least 0");
            _sensitivity = value;
        }
    }

    /// <summary>The rect that clips and bounds the content.</summary>
    public RectTransform? ViewRect => Viewport is { } v && !v.destroyed ? v : GetComponent<RectTransform>();

    /// <summary>The wheel turned over the view (notches, y positive away from the player: back towards the top).</summary>
    internal void Wheel(Vector2 notches)
    {
        var d = new Vector2(-notches.X, -notches.Y) * _sensitivity;
        // A wheel has one axis; a view that only scrolls sideways takes it as sideways, towards the start.
        if (!Vertical && Horizontal && notches.X == 0f) d = new Vector2(notches.Y * _sensitivity, 0f);
        MoveContent(d);
    }

    /// <summary>The pointer dragged by <paramref name="pixels"/>; the content follows it.</summary>
    internal void DragBy(Vector2 pixels)
    {
        var canvas = Content?.Canvas;
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        MoveContent(pixels / scale);
    }

    /// <summary>Moves the content by a distance in canvas units, kept within the viewport's bounds.</summary>
    public void MoveContent(Vector2 canvasDelta)
    {
        var content = Content;
        var view = ViewRect;
        if (content is null || content.destroyed || view is null) return;
        var c = content.CanvasRect;
        var v = view.CanvasRect;
        var d = new Vector2(
            Horizontal ? ClampAxis(canvasDelta.X, c.XMin, c.XMax, v.XMin, v.XMax, towardsMax: false) : 0f,
            Vertical ? ClampAxis(canvasDelta.Y, c.YMin, c.YMax, v.YMin, v.YMax, towardsMax: true) : 0f);
        if (d == Vector2.Zero) return;
        // Canvas units to the content's own anchored units: divide by the scale of the objects above it.
        var parent = content.Transform.Parent;
        var scale = parent != null ? UiPlacement.Of(parent, out _).Scale : Vector2.One;
        content.AnchoredPosition += new Vector2(scale.X != 0f ? d.X / scale.X : 0f, scale.Y != 0f ? d.Y / scale.Y : 0f);
    }

    /// <summary>
    /// The part of a move along one axis that keeps the content over the whole viewport. A content no
    /// longer than the viewport is pinned to its start: the top (<paramref name="towardsMax"/>) or the left.
    /// </summary>
    private static float ClampAxis(float d, float cMin, float cMax, float vMin, float vMax, bool towardsMax)
    {
        if (cMax - cMin <= vMax - vMin) return towardsMax ? vMax - cMax : vMin - cMin;
        return Mathf.Clamp(d, vMax - cMax, vMin - cMin);
    }
}
