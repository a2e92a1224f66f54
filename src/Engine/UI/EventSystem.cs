using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The interface's side of the pointer: once a frame, right after the input state, it finds what each
/// pointer is over and tells the widgets. The mouse hovers wherever it is (once it has moved or been
/// pressed); a finger hovers only while it is down. Every press is followed from the frame it begins:
/// <list type="bullet">
/// <item>Hit testing: the pointer lands on the topmost enabled <see cref="Graphic"/> with
/// <see cref="Graphic.RaycastTarget"/> whose rect (cut by the clip rects above it) holds the point,
/// under canvas groups that block raycasts. Topmost is the last drawn: later canvases (see
/// <see cref="Canvas"/>), then later in the hierarchy (children over parents, later siblings over
/// earlier). What it lands on passes the event up its parents to the first object that handles it.</item>
/// <item>Hover: pointer enter and exit go to every object between the landing object and the root that
/// the pointer came onto or left (<see cref="IPointerEnterHandler"/>, <see cref="Selectable.PointerEntered"/>).</item>
/// <item>Press: pointer down goes to the nearest handler; the nearest selectable becomes
/// <see cref="CurrentSelected"/> (nothing when it is not interactable). A slider follows the pointer at once;
/// a scroll view takes over once the pointer has travelled <see cref="DragThresholdCentimetres"/>, which
/// also cancels the click of the button it began on.</item>
/// <item>Release: pointer up goes to the object that got the down; the click goes to the object that
/// would get it on press if the release lands on that same object, and it is interactable.</item>
/// <item>Wheel: turns scroll the nearest scroll view under the mouse.</item>
/// </list>
/// It answers the gesture recognizer (<see cref="IPointerBlocker"/>): a point is taken by the interface
/// when what the pointer lands on there is, or sits in, something interactive (a button, slider, toggle,
/// scroll view or a behaviour with a pointer handler), so a press there never becomes a world tap, swipe
/// or drag. Plain images and texts (a dimmer, a fade overlay) hide what is under them from other widgets
/// but let gestures through. Nothing here reads scaled time: menus work at time scale 0.
/// </summary>
public sealed partial class EventSystem : RuntimeSystem, IPointerBlocker
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private bool _blockerAdded;
    private float _dragThreshold = 0.25f;

    /// <summary>Right after the input state, so this frame's touches and wheel are in.</summary>
    public override int Order => -900;

    /// <summary>The system of the running runtime.</summary>
    public static EventSystem Current =>
        (Runtime.Current ?? throw new InvalidOperationException("EventSystem used with no runtime running")).GetSystem<EventSystem>();

    /// <summary>The object of the last selectable pressed (set at the press; a press on nothing selectable clears it).</summary>
    public GameObject? CurrentSelected { get; private set; }

    public void SetSelected(GameObject? selected) => CurrentSelected = selected;

    /// <summary>Screen travel after which a press on a scroll view scrolls it, centimetres.</summary>
    public float DragThresholdCentimetres
    {
        get => _dragThreshold;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"DragThresholdCentimetres {value} must be a finite number of at least 0");
            _dragThreshold = value;
        }
    }

    internal Button? clickingButton;

    // ---- registries (facility hooks of canvases and selectables) ----

    internal void Register(Canvas canvas)
    {
        AddBlocker();
        if (canvas.registered) return;
        canvas.registered = true;
        _canvases.Add(canvas);
        Invalidate();
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.registered) return;
        canvas.registered = false;
        _canvases.Remove(canvas);
        Invalidate();
    }

    internal void Register(Selectable s)
    {
        AddBlocker();
        if (s.registered) return;
        s.registered = true;
        _selectables.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        if (!s.registered) return;
        s.registered = false;
        _selectables.Remove(s);
    }

    private void AddBlocker()
    {
        if (_blockerAdded) return;
        _blockerAdded = true;
        Runtime.GetSystem<InputState>().AddPointerBlocker(this);
    }

    public int CanvasCount => _canvases.Count;

    // ---- questions ----

    /// <summary>The graphic the pointer would land on at a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? GraphicAt(Vector2 screenPoint)
    {
        Build();
        return Raycast(screenPoint);
    }

    /// <summary>The object of <see cref="GraphicAt"/>.</summary>
    public GameObject? ObjectAt(Vector2 screenPoint) => GraphicAt(screenPoint)?.GameObject;

    /// <summary>Every graphic under a point that the pointer could land on, topmost first, into the caller's list.</summary>
    public int RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        Build();
        return RaycastAllInto(screenPoint, results);
    }

    /// <summary>The point is taken by interactive interface (the gesture recognizer asks this).</summary>
    public bool BlocksPointer(Vector2 screenPoint)
    {
        // Asked at a press or a wheel turn, from anywhere in the frame: always about the interface as it is now.
        Build();
        var g = Raycast(screenPoint);
        for (var t = g?.Transform; t != null; t = t.Parent)
            if (IsInteractive(t.GameObject)) return true;
        return false;
    }

    protected internal override void Shutdown()
    {
        _canvases.Clear();
        _selectables.Clear();
        for (int i = 0; i < _pointers.Length; i++) _pointers[i].Reset();
        CurrentSelected = null;
        clickingButton = null;
        Array.Clear(_entries);
        Array.Clear(_sorted);
    }
}
