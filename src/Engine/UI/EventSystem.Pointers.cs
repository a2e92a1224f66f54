/*
 * Turns a frame's touches, mouse position and wheel into enter, exit, down, up and click calls on
 * interface objects, and drives sliders and scroll views. BeforeUpdate matches touches to Pointer
 * slots, and Follow routes a touch's phase to UpdateHover, Press, Move and Release. A press picks
 * its targets once and keeps them in the slot until Release, so later steps work from that choice
 * rather than from what lies under the pointer. Widget and handler code may change the interface,
 * so Invalidate follows those calls and EnsureBuilt comes before a raycast in the frame loop.
 */
using System.Numerics;

namespace Shiftwood.Engine;

// Following the pointers frame by frame: hover chains, presses, drags, releases and clicks.
public sealed partial class EventSystem
{
    /// <summary>
    /// Slots are reused. Reset leaves Id and the positions alone: PointerFor sets Id when it hands
    /// out a finger slot, and Press writes PressPosition and LastDrag before Move reads them.
    /// </summary>
    private sealed class Pointer
    {
        public int Id;
        /// <summary>
        /// InUse means the slot belongs to a pointer; Seen means a touch for it arrived this frame.
        /// </summary>
        public bool InUse, Seen;
        /// <summary>
        /// PressPosition stays put for the whole press to measure the scroll threshold, while
        /// LastDrag advances with the drag to give the step since last time.
        /// </summary>
        public Vector2 Position, PressPosition, LastDrag;
        public bool Down, Dragging, ClickCancelled;
        public GameObject? DownObject, ClickObject;
        public Component? DragTarget;
        /// <summary>The objects the pointer is on, from the one it landed on up to the root.</summary>
        public readonly List<GameObject> Hover = new(16);

        public void Reset()
        {
            InUse = Seen = Down = Dragging = ClickCancelled = false;
            DownObject = ClickObject = null;
            DragTarget = null;
            Hover.Clear();
        }
    }

    // Slot 0 is the mouse (its hover, and its button's touch); the others are fingers.
    private readonly Pointer[] _pointers = CreatePointers();
    /// <summary>
    /// Scratch list refilled by UpdateHover, kept as a field so following pointers does not
    /// allocate a list per look.
    /// </summary>
    private readonly List<GameObject> _chain = new(16);
    private bool _mouseSeen;

    private static Pointer[] CreatePointers()
    {
        // One slot more than MaxTouches, so the mouse does not use up a finger's place.
        var p = new Pointer[InputState.MaxTouches + 1];
        for (int i = 0; i < p.Length; i++) p[i] = new Pointer();
        p[0].Id = InputState.MouseFingerId;
        return p;
    }

    protected internal override void BeforeUpdate()
    {
        var input = Runtime.GetSystem<InputState>();
        // The picture is made on the first look of this frame: a frame with no pointer about makes none.
        Invalidate();
        // Cleared before the touches are read, so a finger missing from this frame's list can be
        // told apart below.
        for (int i = 0; i < _pointers.Length; i++) _pointers[i].Seen = false;
        // The mouse counts once it shows it exists; until then its (0, 0) is no position to hover.
        if (!_mouseSeen && (input.MouseDelta != Vector2.Zero || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)))
            _mouseSeen = true;
        if (_mouseSeen) _pointers[0].InUse = true;

        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var p = PointerFor(touches[i].FingerId);
            // No slot is free for a new finger, so its touch is skipped.
            if (p == null) continue;
            p.Seen = true;
            Follow(p, touches[i]);
        }

        var mouse = _pointers[0];
        // When a touch carried the mouse this frame, Follow has already updated its hover and
        // press.
        if (!mouse.Seen)
        {
            // The mouse's touch gave way to a finger without ending: its press is dropped, no click.
            if (mouse.Down) Release(mouse, mouse.Position, click: false);
            if (_mouseSeen) UpdateHover(mouse, input.MousePosition);
        }
        // Fingers that vanished with no Ended or Canceled phase still get their up and exits
        // before the slot is freed. Those that ended normally were reset in Follow and are no
        // longer InUse.
        for (int i = 1; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            if (!p.InUse || p.Seen) continue;
            if (p.Down) Release(p, p.Position, click: false);
            ExitAll(p);
            p.Reset();
        }

        var wheel = input.ScrollDelta;
        if (wheel != Vector2.Zero)
        {
            EnsureBuilt();
            var g = Raycast(input.MousePosition);
            // Climbs from the landing object to the first active scroll view and stops there, so
            // with nested views the outer one stays still.
            for (var t = g?.Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<ScrollRect>() is { } sr && sr.IsActiveAndEnabled)
                {
                    sr.Wheel(wheel);
                    Invalidate();
                    break;
                }
            }
        }

        // Unscaled time keeps tints moving at time scale 0; they run last, once this frame's hover
        // and press state is settled.
        float dt = (float)Runtime.unscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].UpdateTint(dt);
        // Game code runs after this; later questions this frame look again.
        Invalidate();
    }

    private Pointer? PointerFor(int id)
    {
        if (id == InputState.MouseFingerId) { _pointers[0].InUse = true; return _pointers[0]; }
        Pointer? free = null;
        // Looks through the slots for the id before taking a free one, since the finger may sit
        // behind a gap: with slot 1 free and finger 7 in slot 2, id 7 must return slot 2, not
        // start afresh in slot 1.
        for (int i = 1; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            if (p.InUse && p.Id == id) return p;
            if (!p.InUse) free ??= p;
        }
        if (free == null) return null;
        free.Reset();
        free.InUse = true;
        free.Id = id;
        return free;
    }

    private void Follow(Pointer p, in Touch t)
    {
        bool finger = p.Id != InputState.MouseFingerId;
        switch (t.Phase)
        {
            case TouchPhase.Began:
                // A new press on a slot still down closes the old one first, so its object gets an
                // up before the next down.
                if (p.Down) Release(p, p.Position, click: false);
                UpdateHover(p, t.Position);
                Press(p, t.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                UpdateHover(p, t.Position);
                if (p.Down) Move(p, t.Position);
                break;
            case TouchPhase.Ended:
                UpdateHover(p, t.Position);
                if (p.Down)
                {
                    // The last travel counts too: a flick that crosses the scroll threshold in its
                    // final frame must cancel the click before Release looks at it.
                    Move(p, t.Position);
                    Release(p, t.Position, click: true);
                }
                // A lifted finger is nowhere, so it leaves what it hovered; the mouse keeps its
                // hover.
                if (finger) { ExitAll(p); p.Reset(); }
                break;
            case TouchPhase.Canceled:
                if (p.Down) Release(p, t.Position, click: false);
                if (finger) { ExitAll(p); p.Reset(); }
                break;
        }
    }

    // ---- hover ----

    private void UpdateHover(Pointer p, Vector2 position)
    {
        p.Position = position;
        EnsureBuilt();
        var g = Raycast(position);
        _chain.Clear();
        // Stays empty when nothing is hit, which makes the old chain exit in full.
        for (var t = g?.Transform; t != null; t = t.Parent) _chain.Add(t.GameObject);
        var old = p.Hover;
        if (SameChain(old, _chain)) return;
        var e = new UiPointerEvent(p.Id, position, p.PressPosition, p.Down ? p.DownObject : null);
        // Only the difference is told, exits before enters. Going from button A to its sibling B
        // under panel P, the chains are [A, P] and [B, P]: A gets an exit, B an enter, P nothing.
        // Hover is replaced after both loops, so IsHovered answers from the old chain while
        // handlers run.
        for (int i = 0; i < old.Count; i++)
            if (!ContainsRef(_chain, old[i])) SendExit(old[i], e);
        for (int i = 0; i < _chain.Count; i++)
            if (!ContainsRef(old, _chain[i])) SendEnter(_chain[i], e);
        old.Clear();
        old.AddRange(_chain);
    }

    /// <summary>
    /// Must run before Reset, which empties Hover without telling anyone.
    /// </summary>
    private void ExitAll(Pointer p)
    {
        var e = new UiPointerEvent(p.Id, p.Position, p.PressPosition, null);
        for (int i = 0; i < p.Hover.Count; i++) SendExit(p.Hover[i], e);
        p.Hover.Clear();
    }

    private static bool SameChain(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        // Compares position by position, so the same objects in another order count as a changed
        // chain, though none of them then gets an event.
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static bool ContainsRef(List<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], go)) return true;
        return false;
    }

    private void SendEnter(GameObject go, in UiPointerEvent e)
    {
        // Checked at the moment of sending, because a handler called earlier in the same walk may
        // have destroyed or closed this object.
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            if (b is Selectable s) { s.RaisePointerEntered(); Invalidate(); }
            if (b is IPointerEnterHandler h)
            {
                // A throwing handler is logged and the loop goes on, so the remaining components
                // still get the event.
                try { h.OnPointerEnter(e); }
                catch (Exception ex) { Lifecycle.LogHookException(b, nameof(IPointerEnterHandler.OnPointerEnter), ex); }
                Invalidate();
            }
        }
    }

    private void SendExit(GameObject go, in UiPointerEvent e)
    {
        // An object destroyed or switched off while hovered gets no exit call; it just drops out
        // of the chain.
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            if (b is Selectable s) { s.RaisePointerExited(); Invalidate(); }
            if (b is IPointerExitHandler h)
            {
                try { h.OnPointerExit(e); }
                catch (Exception ex) { Lifecycle.LogHookException(b, nameof(IPointerExitHandler.OnPointerExit), ex); }
                Invalidate();
            }
        }
    }

    // ---- press, drag, release ----

    private void Press(Pointer p, Vector2 position)
    {
        EnsureBuilt();
        var hit = Raycast(position)?.GameObject;
        p.Down = true;
        p.Dragging = p.ClickCancelled = false;
        p.PressPosition = p.LastDrag = p.Position = position;
        // The targets are searched separately because different ancestors may take them: for a
        // button inside a scroll view, down and click go to the button and the drag to the scroll
        // view.
        p.DownObject = FindUp(hit, Receiver.Down);
        p.ClickObject = FindUp(hit, Receiver.Click);
        var dragObject = FindUp(hit, Receiver.Drag);
        p.DragTarget = dragObject == null ? null : (Component?)dragObject.GetComponent<Slider>() ?? dragObject.GetComponent<ScrollRect>();

        var selectableObject = FindUp(hit, Receiver.Selectable);
        var selectable = selectableObject?.GetComponent<Selectable>();
        // The search stops at the nearest selectable, so one that is not interactable clears the
        // selection rather than passing it to a parent.
        CurrentSelected = selectable != null && selectable.IsInteractable() ? selectableObject : null;

        var e = new UiPointerEvent(p.Id, position, position, p.DownObject);
        if (p.DownObject != null) SendDown(p.DownObject, e);
        // A slider drags from the press with no threshold and without cancelling the click. One
        // that is not interactable still holds DragTarget, so a scroll view above it does not
        // scroll from this press.
        if (p.DragTarget is Slider slider && slider.IsInteractable())
        {
            p.Dragging = true;
            slider.PointerDown(position);
            Invalidate();
        }
    }

    private void Move(Pointer p, Vector2 position)
    {
        // A button switched off under a held finger (its panel closed) has lost that press for good.
        if (p.ClickObject is { } held && (held.destroyed || !held.ActiveInHierarchy)) p.ClickCancelled = true;
        if (!p.Dragging && p.DragTarget is ScrollRect sr && sr.IsActiveAndEnabled)
        {
            // Centimetres to pixels: 0.25 cm at 40 pixels per centimetre gives 10 pixels. Distance
            // is a straight line from the press point, and exactly 10 does not yet scroll.
            float threshold = _dragThreshold * Runtime.GetSystem<InputState>().PixelsPerCentimetre;
            if (Vector2.Distance(position, p.PressPosition) > threshold)
            {
                // From here the press scrolls: the button it began on will not be clicked.
                p.Dragging = true;
                p.ClickCancelled = true;
            }
        }
        // LastDrag is still the press point when the threshold is crossed, so the first scroll
        // step covers the whole travel: 12 pixels, not the 2 beyond a threshold of 10.
        if (!p.Dragging || position == p.LastDrag) return;
        switch (p.DragTarget)
        {
            case ScrollRect scroll when !scroll.destroyed && scroll.IsActiveAndEnabled:
                // A scroll view takes the step since the last drag; a slider takes the pointer's
                // absolute position.
                scroll.DragBy(position - p.LastDrag);
                Invalidate();
                break;
            case Slider slider when !slider.destroyed && slider.IsInteractable():
                slider.PointerDrag(position);
                Invalidate();
                break;
        }
        // Advances even when the target could not be dragged, so a scroll view switched back on
        // does not jump by the travel it missed.
        p.LastDrag = position;
    }

    private void Release(Pointer p, Vector2 position, bool click)
    {
        // Copied out and cleared before handlers are called, so one that asks IsPressed finds this
        // press already over.
        var down = p.DownObject;
        var clickObject = p.ClickObject;
        bool cancelled = p.ClickCancelled;
        var pressPosition = p.PressPosition;
        p.Down = p.Dragging = p.ClickCancelled = false;
        p.DownObject = p.ClickObject = null;
        p.DragTarget = null;

        var e = new UiPointerEvent(p.Id, position, pressPosition, down);
        // The up is sent for cancelled and dropped presses as well, pairing with the earlier down.
        if (down != null && !down.destroyed) SendUp(down, e);
        if (!click || cancelled || clickObject == null || clickObject.destroyed || !clickObject.ActiveInHierarchy) return;
        // The up handler may have changed the interface, so the click is decided on a fresh look.
        EnsureBuilt();
        var now = FindUp(Raycast(position)?.GameObject, Receiver.Click);
        // Compares click receivers, not the graphics hit: pressing a button's label and releasing
        // on its icon still clicks.
        if (ReferenceEquals(now, clickObject)) SendClick(clickObject, e);
    }

    /// <summary>
    /// May call nothing: an object can be the down receiver just for holding a Selectable.
    /// </summary>
    private void SendDown(GameObject go, in UiPointerEvent e)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPointerDownHandler h || comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            try { h.OnPointerDown(e); }
            catch (Exception ex) { Lifecycle.LogHookException(b, nameof(IPointerDownHandler.OnPointerDown), ex); }
            Invalidate();
        }
    }

    /// <summary>
    /// Goes to the down receiver. An up handler alone does not make an object one; it needs a
    /// Selectable or a down handler beside it.
    /// </summary>
    private void SendUp(GameObject go, in UiPointerEvent e)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPointerUpHandler h || comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            try { h.OnPointerUp(e); }
            catch (Exception ex) { Lifecycle.LogHookException(b, nameof(IPointerUpHandler.OnPointerUp), ex); }
            Invalidate();
        }
    }

    private void SendClick(GameObject go, in UiPointerEvent e)
    {
        var comps = go.components;
        int count = comps.Count;
        // The starting count keeps components added by a click from being clicked too, and the
        // second test stops the loop if the list shrinks.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            switch (b)
            {
                case Button button when button.IsInteractable():
                    button.InvokeClick(this);
                    Invalidate();
                    break;
                case Toggle toggle when toggle.IsInteractable():
                    toggle.InvokeClick();
                    Invalidate();
                    break;
            }
            // Runs apart from the switch, so click handlers are called even when the button or
            // toggle is not interactable.
            if (b is IPointerClickHandler h)
            {
                try { h.OnPointerClick(e); }
                catch (Exception ex) { Lifecycle.LogHookException(b, nameof(IPointerClickHandler.OnPointerClick), ex); }
                Invalidate();
            }
        }
    }

    // ---- who handles what ----

    private enum Receiver { Down, Click, Drag, Selectable }

    private static GameObject? FindUp(GameObject? from, Receiver kind)
    {
        // Starts at the object itself, so the nearest handler wins; a null start gives null.
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (Handles(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    private static bool Handles(GameObject go, Receiver kind)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled behaviours do not count, so the event passes on to a parent.
            // Interactability is not asked here: a button that is not interactable still takes the
            // press.
            if (comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case Receiver.Down when b is Selectable or IPointerDownHandler:
                case Receiver.Click when b is Button or Toggle or IPointerClickHandler:
                case Receiver.Drag when b is Slider or ScrollRect:
                case Receiver.Selectable when b is Selectable:
                    return true;
            }
        }
        return false;
    }

    private static bool IsInteractive(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.IsActiveAndEnabled) continue;
            // Wider than the Receiver kinds: enter, exit and up handlers also make the interface
            // claim the point in BlocksPointer.
            if (b is Selectable or ScrollRect or IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IPointerEnterHandler or IPointerExitHandler)
                return true;
        }
        return false;
    }

    // ---- what a pointer would reach at a point (test drivers, tools) ----

    /// <summary>The object a click at the point would go to, or null.</summary>
    internal GameObject? ClickTargetAt(Vector2 screenPoint)
    {
        // Builds outright, as a caller may ask at any moment in the frame, then searches just as
        // Press does.
        Build();
        return FindUp(Raycast(screenPoint)?.GameObject, Receiver.Click);
    }

    /// <summary>The slider or scroll view a press at the point would drag, or null.</summary>
    internal Component? DragTargetAt(Vector2 screenPoint)
    {
        Build();
        var go = FindUp(Raycast(screenPoint)?.GameObject, Receiver.Drag);
        // The slider comes first when one object has both, matching the choice in Press.
        return go == null ? null : (Component?)go.GetComponent<Slider>() ?? go.GetComponent<ScrollRect>();
    }

    // ---- pointer state for selectables ----

    internal bool IsHovered(GameObject go)
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            // Hover holds the whole chain up to the root, so a parent counts as hovered while the
            // pointer is on its child.
            if (p.InUse && ContainsRef(p.Hover, go)) return true;
        }
        return false;
    }

    internal bool IsPressed(GameObject go)
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            if (!p.InUse || !p.Down || p.ClickCancelled || !ReferenceEquals(p.DownObject, go)) continue;
            // Sliding off without dragging lifts the pressed state and coming back restores it; a
            // dragged slider stays pressed even off its rect. A scroll sets ClickCancelled, which
            // ends the state above.
            if (p.Dragging || ContainsRef(p.Hover, go)) return true;
        }
        return false;
    }
}
