using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The raw input of one runtime. The host (or a test) feeds what the devices do at any time
/// (<see cref="SetKey"/>, <see cref="SetMouseButton"/>, <see cref="TouchDown"/>, …); at the start of
/// each frame, before Update, this system turns what was fed into the frame's view: held keys and
/// buttons with their down/up edges, touches with phases and deltas, the wheel turned since the last
/// frame, the axes and buttons, and then lets the gesture recognizer read it. Game code reads the
/// frame's view through <see cref="Input"/>; it stays the same for the whole frame.
/// <para>
/// Edges. Each key or button changes at most once per frame, so a press and release that both happen
/// between two frames are seen as "down" in one frame and "up" in the next, never lost.
/// Touches likewise: a finger put down and lifted between two frames is Began, then Ended.
/// The mouse's left button acts as a touch (finger <see cref="MouseFingerId"/>) while no real finger
/// is down; a real finger arriving during a mouse press cancels that mouse touch silently.
/// </para>
/// </summary>
public sealed class InputState : RuntimeSystem
{
    /// <summary>Fingers tracked at once; more are ignored (with one warning).</summary>
    public const int MaxTouches = 10;
    /// <summary>Finger id of the touch that stands for the mouse's left button.</summary>
    public const int MouseFingerId = -1;
    public const int MouseButtonCount = 3;

    private static readonly int KeyCount = ComputeKeyCount();

    /// <summary>Before every other system's BeforeUpdate, so they see this frame's input.</summary>
    public override int Order => -1000;

    // ---- what was fed ----

    private struct Digital
    {
        public bool Fed;      // as the device says now
        public bool Held;     // as this frame sees it
        public byte Pending;  // changes not yet shown, one per frame
        public bool Down, Up; // edges of this frame

        public void Feed(bool down)
        {
            if (down == Fed) return;
            Fed = down;
            // Up to press, release, press is played out frame by frame; a longer burst between two
            // frames drops whole press/release pairs, so the key still ends as the device says.
            Pending = (byte)(Pending >= 3 ? Pending - 1 : Pending + 1);
        }

        public void Advance()
        {
            Down = Up = false;
            if (Pending == 0) return;
            Pending--;
            Held = !Held;
            if (Held) Down = true; else Up = true;
        }
    }

    private struct Finger
    {
        public int Id;
        public Vector2 Position, Reported;
        public bool Shown;    // its Began was reported
        public bool Release;  // lifted; Ended is reported next
        public bool Cancel;
        // Put down again after the lift, before the Ended was reported: it begins the frame after.
        public bool Again, AgainReleased;
        public Vector2 AgainPosition;
    }

    private readonly Digital[] _keys = new Digital[KeyCount];
    private readonly Digital[] _buttons = new Digital[MouseButtonCount];
    private readonly Finger[] _fingers = new Finger[MaxTouches];
    private int _fingerCount;
    private bool _warnedTooManyFingers;
    private Vector2 _fedMouse;
    private Vector2 _fedScroll;
    private Vector2 _fedStick;

    // ---- the frame's view ----

    private readonly Touch[] _touches = new Touch[MaxTouches + 1];
    private int _touchCount;
    private Vector2 _mouse, _mouseDelta, _scroll, _stick;
    private bool _mouseTouchActive;
    private Vector2 _mouseTouchReported;
    private float _smoothH, _smoothV;

    // ---- gestures and the interface ----

    private readonly List<GestureRecognizer> _recognizers = new();
    private readonly List<Behaviour> _handlers = new();
    private Behaviour[] _deliverScratch = new Behaviour[16];
    private int _snapshotCount, _snapshotFrame = -1;
    private bool _handlersDirty = true;
    private readonly List<IPointerBlocker> _blockers = new();

    /// <summary>Keyboard axes move towards a pressed direction at this rate (units per second, real time).</summary>
    public float KeyAxisSensitivity { get; set; } = 3f;
    /// <summary>Keyboard axes fall back to 0 at this rate when released (units per second, real time).</summary>
    public float KeyAxisGravity { get; set; } = 3f;
    /// <summary>Stick values whose size is at most this read as 0; the rest is rescaled to 0..1.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>The system of the running runtime.</summary>
    public static InputState Current =>
        (Runtime.Current ?? throw new InvalidOperationException("Input used with no runtime running")).GetSystem<InputState>();

    private static int ComputeKeyCount()
    {
        int max = 0;
        foreach (var k in Enum.GetValues<Key>()) max = Math.Max(max, (int)k);
        return max + 1;
    }

    // =====================================================================
    // Feeding (host and tests)
    // =====================================================================

    public void SetKey(Key key, bool down) => _keys[KeyIndex(key, nameof(SetKey))].Feed(down);

    /// <summary>Mouse position in screen pixels (origin bottom left, y up).</summary>
    public void SetMousePosition(Vector2 position) => _fedMouse = Finite(position, nameof(SetMousePosition));

    /// <summary>Button 0 is the left (primary), 1 the right, 2 the middle button.</summary>
    public void SetMouseButton(int button, bool down) => _buttons[ButtonIndex(button, nameof(SetMouseButton))].Feed(down);

    /// <summary>Position and left button at once (the common case of a pointer trace).</summary>
    public void SetMouse(Vector2 position, bool leftDown)
    {
        SetMousePosition(position);
        SetMouseButton(0, leftDown);
    }

    /// <summary>Wheel movement in notches (y positive away from the player); adds up until the next frame.</summary>
    public void AddScroll(Vector2 notches) => _fedScroll += Finite(notches, nameof(AddScroll));

    public void AddScroll(float notchesY) => AddScroll(new Vector2(0f, notchesY));

    /// <summary>The game pad's left stick, each axis −1..1 (right and up positive).</summary>
    public void SetStick(Vector2 value)
    {
        value = Finite(value, nameof(SetStick));
        _fedStick = Vector2.Clamp(value, new Vector2(-1f), Vector2.One);
    }

    /// <summary>Sets the stick part of a named axis ("Horizontal" or "Vertical"), −1..1.</summary>
    public void SetAxis(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"SetAxis(\"{name}\", {value}): value must be finite");
        value = Math.Clamp(value, -1f, 1f);
        switch (AxisIndex(name, nameof(SetAxis)))
        {
            case 0: _fedStick.X = value; break;
            default: _fedStick.Y = value; break;
        }
    }

    /// <summary>A finger touches the screen at a point (pixels).</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        position = Finite(position, nameof(TouchDown));
        if (fingerId == MouseFingerId) throw new ArgumentException($"finger id {MouseFingerId} is the mouse's; use another id (TouchDown)", nameof(fingerId));
        int i = FindFinger(fingerId);
        if (i >= 0 && !_fingers[i].Cancel)
        {
            ref var f = ref _fingers[i];
            if (!f.Release) f.Position = position;
            else
            {
                // One finger id is one touch per frame: the new press waits for the old one's Ended.
                f.Again = true;
                f.AgainReleased = false;
                f.AgainPosition = position;
            }
            return;
        }
        if (_fingerCount == MaxTouches)
        {
            if (!_warnedTooManyFingers)
            {
                _warnedTooManyFingers = true;
                Log.Warning("engine.input", $"more than {MaxTouches} fingers on the screen; finger {fingerId} is ignored");
            }
            return;
        }
        _fingers[_fingerCount++] = new Finger { Id = fingerId, Position = position, Reported = position };
    }

    /// <summary>A finger that is down moves to a point. A finger not down is put down there.</summary>
    public void TouchMove(int fingerId, Vector2 position)
    {
        position = Finite(position, nameof(TouchMove));
        int i = FindFinger(fingerId);
        if (i < 0 || _fingers[i].Cancel || (_fingers[i].Release && (!_fingers[i].Again || _fingers[i].AgainReleased))) { TouchDown(fingerId, position); return; }
        if (_fingers[i].Again) _fingers[i].AgainPosition = position;
        else _fingers[i].Position = position;
    }

    /// <summary>A finger is lifted (unknown fingers are ignored: the host may see lifts of fingers it dropped).</summary>
    public void TouchUp(int fingerId)
    {
        int i = FindFinger(fingerId);
        if (i < 0) return;
        if (_fingers[i].Again) _fingers[i].AgainReleased = true;
        else _fingers[i].Release = true;
    }

    /// <summary>The system took a finger away (a call, a system gesture): it ends without becoming a gesture.</summary>
    public void TouchCancel(int fingerId)
    {
        int i = FindFinger(fingerId);
        if (i >= 0) _fingers[i].Cancel = true;
    }

    /// <summary>All fingers on the screen now: new ones go down, known ones move, missing ones are lifted.</summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        for (int i = 0; i < _fingerCount; i++)
        {
            if (_fingers[i].Cancel || (_fingers[i].Release && !_fingers[i].Again) || _fingers[i].AgainReleased) continue;
            bool present = false;
            for (int j = 0; j < points.Length; j++)
                if (points[j].FingerId == _fingers[i].Id) { present = true; break; }
            if (!present) TouchUp(_fingers[i].Id);
        }
        for (int j = 0; j < points.Length; j++) TouchMove(points[j].FingerId, points[j].Position);
    }

    /// <summary>The window lost focus: every key and button is released and every finger cancelled.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i].Feed(false);
        for (int i = 0; i < _buttons.Length; i++) _buttons[i].Feed(false);
        for (int i = 0; i < _fingerCount; i++) _fingers[i].Cancel = true;
        _fedStick = Vector2.Zero;
    }

    private int FindFinger(int id)
    {
        for (int i = 0; i < _fingerCount; i++) if (_fingers[i].Id == id) return i;
        return -1;
    }

    private static Vector2 Finite(Vector2 v, string call)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentOutOfRangeException(nameof(v), $"{call}: {v} is not a finite point");
        return v;
    }

    // =====================================================================
    // The frame
    // =====================================================================

    protected internal override void BeforeUpdate()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i].Advance();
        for (int i = 0; i < _buttons.Length; i++) _buttons[i].Advance();

        _mouseDelta = _fedMouse - _mouse;
        _mouse = _fedMouse;
        _scroll = _fedScroll;
        _fedScroll = Vector2.Zero;
        _stick = _fedStick;

        BuildTouches();
        UpdateAxes((float)Runtime.unscaledDeltaTime);

        var recognizer = ActiveRecognizer;
        if (recognizer != null)
        {
            try { recognizer.Process(this, Runtime.unscaledTime); }
            catch (Exception e) { Log.Exception("GestureRecognizer on '" + recognizer.Name + "'", e); }
        }
    }

    private void BuildTouches()
    {
        _touchCount = 0;
        // Real fingers, oldest first; those that ended last frame are gone now.
        int w = 0;
        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            TouchPhase phase;
            Vector2 delta = f.Position - f.Reported;
            bool keep = true;
            if (!f.Shown)
            {
                // A finger cancelled before it was ever seen never existed for the game.
                if (f.Cancel) continue;
                f.Shown = true;
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
            }
            else if (f.Cancel) { phase = TouchPhase.Canceled; keep = false; }
            else if (f.Release) { phase = TouchPhase.Ended; keep = f.Again; }
            else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            f.Reported = f.Position;
            _touches[_touchCount++] = new Touch(f.Id, f.Position, delta, phase);
            if (f.Again && phase == TouchPhase.Ended)
                f = new Finger { Id = f.Id, Position = f.AgainPosition, Reported = f.AgainPosition, Release = f.AgainReleased };
            if (keep) _fingers[w++] = f;
        }
        for (int i = w; i < _fingerCount; i++) _fingers[i] = default;
        _fingerCount = w;

        int real = _touchCount;
        ref var left = ref _buttons[0];
        if (real > 0)
        {
            _mouseTouchActive = false;
            return;
        }
        if (!_mouseTouchActive)
        {
            if (left.Down)
            {
                _mouseTouchActive = true;
                _mouseTouchReported = _mouse;
                _touches[_touchCount++] = new Touch(MouseFingerId, _mouse, Vector2.Zero, TouchPhase.Began);
            }
            return;
        }
        var d = _mouse - _mouseTouchReported;
        _mouseTouchReported = _mouse;
        if (left.Up || !left.Held)
        {
            _mouseTouchActive = false;
            _touches[_touchCount++] = new Touch(MouseFingerId, _mouse, d, TouchPhase.Ended);
        }
        else _touches[_touchCount++] = new Touch(MouseFingerId, _mouse, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private void UpdateAxes(float dt)
    {
        _smoothH = Smooth(_smoothH, KeyAxisRaw(0), dt);
        _smoothV = Smooth(_smoothV, KeyAxisRaw(1), dt);
    }

    private float Smooth(float value, float target, float dt)
    {
        if (target != 0f)
        {
            // Reversing starts from the middle at once, as players expect of a direction key.
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            return Mathf.MoveTowards(value, target, KeyAxisSensitivity * dt);
        }
        return Mathf.MoveTowards(value, 0f, KeyAxisGravity * dt);
    }

    private float KeyAxisRaw(int axis)
    {
        float v = 0f;
        if (axis == 0)
        {
            if (Held(Key.D) || Held(Key.RightArrow) || Held(Key.GamepadDpadRight)) v += 1f;
            if (Held(Key.A) || Held(Key.LeftArrow) || Held(Key.GamepadDpadLeft)) v -= 1f;
        }
        else
        {
            if (Held(Key.W) || Held(Key.UpArrow) || Held(Key.GamepadDpadUp)) v += 1f;
            if (Held(Key.S) || Held(Key.DownArrow) || Held(Key.GamepadDpadDown)) v -= 1f;
        }
        return v;
    }

    private float StickAxis(int axis)
    {
        float v = axis == 0 ? _stick.X : _stick.Y;
        float dz = Math.Clamp(StickDeadZone, 0f, 0.99f);
        float a = MathF.Abs(v);
        return a <= dz ? 0f : MathF.CopySign((a - dz) / (1f - dz), v);
    }

    private bool Held(Key k) => _keys[(int)k].Held;

    // =====================================================================
    // Reading (game code, through Input)
    // =====================================================================

    public int TouchCount => _touchCount;

    /// <summary>Touches of this frame, oldest finger first.</summary>
    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"GetTouch({index}): there are {_touchCount} touches this frame");
        return _touches[index];
    }

    public Vector2 MousePosition => _mouse;
    /// <summary>Mouse movement since the last frame, pixels.</summary>
    public Vector2 MouseDelta => _mouseDelta;
    /// <summary>Wheel notches turned since the last frame (y positive away from the player).</summary>
    public Vector2 ScrollDelta => _scroll;

    public bool GetMouseButton(int button) => _buttons[ButtonIndex(button, nameof(GetMouseButton))].Held;
    public bool GetMouseButtonDown(int button) => _buttons[ButtonIndex(button, nameof(GetMouseButtonDown))].Down;
    public bool GetMouseButtonUp(int button) => _buttons[ButtonIndex(button, nameof(GetMouseButtonUp))].Up;

    public bool GetKey(Key key) => _keys[KeyIndex(key, nameof(GetKey))].Held;
    public bool GetKeyDown(Key key) => _keys[KeyIndex(key, nameof(GetKeyDown))].Down;
    public bool GetKeyUp(Key key) => _keys[KeyIndex(key, nameof(GetKeyUp))].Up;

    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i].Held) return true;
            for (int i = 0; i < _buttons.Length; i++) if (_buttons[i].Held) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i].Down) return true;
            for (int i = 0; i < _buttons.Length; i++) if (_buttons[i].Down) return true;
            return false;
        }
    }

    /// <summary>
    /// "Horizontal" (right positive) or "Vertical" (up positive), −1..1: the stronger of the keys
    /// (arrows, WASD, d-pad; eased in and out at <see cref="KeyAxisSensitivity"/>) and the stick.
    /// </summary>
    public float GetAxis(string name)
    {
        int a = AxisIndex(name, nameof(GetAxis));
        return Stronger(a == 0 ? _smoothH : _smoothV, StickAxis(a));
    }

    /// <summary>Like <see cref="GetAxis"/> without easing: keys give exactly −1, 0 or 1.</summary>
    public float GetAxisRaw(string name)
    {
        int a = AxisIndex(name, nameof(GetAxisRaw));
        return Stronger(KeyAxisRaw(a), StickAxis(a));
    }

    private static float Stronger(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    /// <summary>"Submit" (Enter, keypad Enter, Space, pad south) or "Cancel" (Escape, pad east) held.</summary>
    public bool GetButton(string name) => ButtonState(name, nameof(GetButton), 0);
    public bool GetButtonDown(string name) => ButtonState(name, nameof(GetButtonDown), 1);
    public bool GetButtonUp(string name) => ButtonState(name, nameof(GetButtonUp), 2);

    private bool ButtonState(string name, string call, int which)
    {
        switch (name)
        {
            case "Submit":
                return Read(Key.Enter, which) || Read(Key.KeypadEnter, which) || Read(Key.Space, which) || Read(Key.GamepadSouth, which);
            case "Cancel":
                return Read(Key.Escape, which) || Read(Key.GamepadEast, which);
            default:
                throw new ArgumentException($"{call}(\"{name}\"): no input button of that name (known: Submit, Cancel)", nameof(name));
        }
    }

    private bool Read(Key k, int which)
    {
        ref var d = ref _keys[(int)k];
        return which == 0 ? d.Held : which == 1 ? d.Down : d.Up;
    }

    // ---- the primary pointer: the first touch, which is the mouse when no finger is down ----

    public bool PointerDown => _touchCount > 0 && _touches[0].Phase == TouchPhase.Began;
    public bool PointerHeld => _touchCount > 0 && _touches[0].IsDown;
    public bool PointerUp => _touchCount > 0 && _touches[0].Phase == TouchPhase.Ended;
    /// <summary>Where the first touch is, or the mouse when there is none.</summary>
    public Vector2 PointerPosition => _touchCount > 0 ? _touches[0].Position : _mouse;

    // ---- the interface's claim on the pointer ----

    public void AddPointerBlocker(IPointerBlocker blocker)
    {
        ArgumentNullException.ThrowIfNull(blocker);
        if (!_blockers.Contains(blocker)) _blockers.Add(blocker);
    }

    public void RemovePointerBlocker(IPointerBlocker blocker) => _blockers.Remove(blocker);

    /// <summary>The point is on interactive interface (so a press there is not a world gesture).</summary>
    public bool IsPointerBlocked(Vector2 screenPoint)
    {
        for (int i = 0; i < _blockers.Count; i++)
        {
            try
            {
                if (_blockers[i].BlocksPointer(screenPoint)) return true;
            }
            catch (Exception e) { Log.Exception("pointer blocker " + _blockers[i].GetType().Name, e); }
        }
        return false;
    }

    // ---- validation ----

    private static int KeyIndex(Key key, string call)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key), $"{call}: {i} is not a key");
        return i;
    }

    private static int ButtonIndex(int button, string call)
    {
        if ((uint)button >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), $"{call}({button}): mouse buttons are 0 (left), 1 (right) and 2 (middle)");
        return button;
    }

    private static int AxisIndex(string name, string call) => name switch
    {
        "Horizontal" => 0,
        "Vertical" => 1,
        _ => throw new ArgumentException($"{call}(\"{name}\"): no input axis of that name (known: Horizontal, Vertical)", nameof(name)),
    };

    // =====================================================================
    // Gesture recognizers and handlers
    // =====================================================================

    /// <summary>The recognizer that works: the first one enabled. Others wait (and say so) so no gesture is reported twice.</summary>
    internal GestureRecognizer? ActiveRecognizer => _recognizers.Count > 0 ? _recognizers[0] : null;

    internal void RecognizerEnabled(GestureRecognizer r)
    {
        if (_recognizers.Contains(r)) return;
        if (_recognizers.Count > 0)
            Log.Warning("engine.input", $"GestureRecognizer on '{r.Name}' waits: the one on '{_recognizers[0].Name}' already reports gestures");
        _recognizers.Add(r);
        if (_recognizers.Count == 1) r.ResetState(this);
    }

    internal void RecognizerDisabled(GestureRecognizer r)
    {
        int i = _recognizers.IndexOf(r);
        if (i < 0) return;
        _recognizers.RemoveAt(i);
        if (i == 0 && _recognizers.Count > 0) _recognizers[0].ResetState(this);
    }

    internal void HandlerEnabled(Behaviour b)
    {
        if (_handlers.Contains(b)) return;
        _handlers.Add(b);
        _handlersDirty = true;
    }

    internal void HandlerDisabled(Behaviour b)
    {
        if (_handlers.Remove(b)) _handlersDirty = true;
    }

    /// <summary>Enabled gesture handlers, for tools and tests.</summary>
    public int HandlerCount => _handlers.Count;

    /// <summary>
    /// The handlers in hierarchy order, in the scratch array; returns how many. The order is taken at
    /// most once a frame (again after a handler comes or goes), so a frame with several gestures sorts once.
    /// </summary>
    private int SnapshotHandlers()
    {
        int frame = Runtime.FrameCount;
        if (!_handlersDirty && frame == _snapshotFrame) return _snapshotCount;
        int n = _handlers.Count;
        if (_deliverScratch.Length < n) _deliverScratch = new Behaviour[Math.Max(n, _deliverScratch.Length * 2)];
        _handlers.CopyTo(_deliverScratch);
        if (_snapshotCount > n) Array.Clear(_deliverScratch, n, _snapshotCount - n);
        HierarchyOrder.Sort(_deliverScratch, n);
        _snapshotCount = n;
        _snapshotFrame = frame;
        _handlersDirty = false;
        return n;
    }

    private static bool CanReceive(Behaviour b) => b.enableCalled && b.started && !b.destroyed;

    internal void Deliver(in TapGesture g)
    {
        int n = SnapshotHandlers();
        for (int i = 0; i < n; i++)
        {
            var b = _deliverScratch[i];
            if (b is ITapHandler h && CanReceive(b))
            {
                try { h.OnTap(g); }
                catch (Exception e) { Lifecycle.LogHookException(b, "OnTap", e); }
            }
        }
    }

    internal void Deliver(in SwipeGesture g)
    {
        int n = SnapshotHandlers();
        for (int i = 0; i < n; i++)
        {
            var b = _deliverScratch[i];
            if (b is ISwipeHandler h && CanReceive(b))
            {
                try { h.OnSwipe(g); }
                catch (Exception e) { Lifecycle.LogHookException(b, "OnSwipe", e); }
            }
        }
    }

    internal void Deliver(in DragGesture g)
    {
        int n = SnapshotHandlers();
        for (int i = 0; i < n; i++)
        {
            var b = _deliverScratch[i];
            if (b is IDragHandler h && CanReceive(b))
            {
                try { h.OnDrag(g); }
                catch (Exception e) { Lifecycle.LogHookException(b, "OnDrag", e); }
            }
        }
    }

    internal void Deliver(in PinchGesture g)
    {
        int n = SnapshotHandlers();
        for (int i = 0; i < n; i++)
        {
            var b = _deliverScratch[i];
            if (b is IPinchHandler h && CanReceive(b))
            {
                try { h.OnPinch(g); }
                catch (Exception e) { Lifecycle.LogHookException(b, "OnPinch", e); }
            }
        }
    }

    /// <summary>Centimetres per pixel of this screen (96 dpi is assumed while the host reports none).</summary>
    public float PixelsPerCentimetre
    {
        get
        {
            float dpi = Runtime.Screen.Dpi;
            if (!(dpi > 0f) || !float.IsFinite(dpi)) dpi = 96f;
            return dpi / 2.54f;
        }
    }

    protected internal override void Shutdown()
    {
        _recognizers.Clear();
        _handlers.Clear();
        Array.Clear(_deliverScratch);
        _snapshotCount = 0;
        _blockers.Clear();
    }
}
