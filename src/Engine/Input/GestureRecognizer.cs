using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Turns the frame's touches (the mouse counts as one) and the mouse wheel into taps, swipes, drags
/// and pinches, and hands each to every enabled gesture handler of the loaded scenes in hierarchy
/// order (<see cref="ITapHandler"/>, <see cref="ISwipeHandler"/>, <see cref="IDragHandler"/>,
/// <see cref="IPinchHandler"/>). It runs at the start of each frame, before Update. One recognizer
/// works at a time: the first enabled; a second one waits until the first goes away.
/// <para>
/// One finger. A press is tracked from the frame it begins. It becomes a drag once it has travelled
/// more than <see cref="DragThreshold"/> from where it went down (Began), reports Changed on every
/// frame it moves and Ended when lifted. On release it is a swipe if it travelled at least
/// <see cref="SwipeMinDistance"/> at an average speed of at least <see cref="SwipeMinSpeed"/>;
/// otherwise a tap if it lasted at most <see cref="TapMaxDuration"/> and never strayed more than
/// <see cref="TapMaxTravel"/>. Order on the release frame: drag end, then swipe or tap.
/// A press that begins on interactive interface (<see cref="IPointerBlocker"/>) reports nothing.
/// </para>
/// <para>
/// Two fingers. When a second finger lands during a press, the press stops being a tap, swipe or
/// drag (an open drag reports Ended) and a pinch begins, unless either finger began on interface.
/// The pinch reports every frame until one of its fingers lifts. After two fingers, nothing new
/// starts until every finger is off the screen. Further fingers are ignored.
/// </para>
/// <para>
/// Wheel. Turning the wheel (not over interface) is a pinch of <see cref="WheelNotchCentimetres"/>
/// per notch; it reports every frame and ends <see cref="WheelPinchEndDelay"/> after the last turn.
/// </para>
/// All distances are centimetres of screen (pixels through the screen's dpi); times are real seconds.
/// </summary>
public sealed class GestureRecognizer : Behaviour
{
    private float _tapMaxDuration = 0.35f;
    private float _tapMaxTravel = 0.5f;
    private float _swipeMinDistance = 1f;
    private float _swipeMinSpeed = 3f;
    private float _dragThreshold = 0.5f;
    private float _wheelNotch = 0.5f;
    private float _wheelEndDelay = 0.25f;

    /// <summary>Longest press that still counts as a tap, seconds.</summary>
    [SerializeField] public float TapMaxDuration { get => _tapMaxDuration; set => _tapMaxDuration = NonNegative(value, nameof(TapMaxDuration)); }
    /// <summary>Farthest a tap may stray from where it went down, cm.</summary>
    [SerializeField] public float TapMaxTravel { get => _tapMaxTravel; set => _tapMaxTravel = NonNegative(value, nameof(TapMaxTravel)); }
    /// <summary>Shortest travel from press to release that makes a swipe, cm.</summary>
    [SerializeField] public float SwipeMinDistance { get => _swipeMinDistance; set => _swipeMinDistance = NonNegative(value, nameof(SwipeMinDistance)); }
    /// <summary>Lowest average speed from press to release that makes a swipe, cm/s.</summary>
    [SerializeField] public float SwipeMinSpeed { get => _swipeMinSpeed; set => _swipeMinSpeed = NonNegative(value, nameof(SwipeMinSpeed)); }
    /// <summary>Travel from where the press went down past which it is a drag, cm.</summary>
    [SerializeField] public float DragThreshold { get => _dragThreshold; set => _dragThreshold = NonNegative(value, nameof(DragThreshold)); }
    /// <summary>Pinch per wheel notch, cm (spreading for a turn away from the player).</summary>
    [SerializeField] public float WheelNotchCentimetres { get => _wheelNotch; set => _wheelNotch = NonNegative(value, nameof(WheelNotchCentimetres)); }
    /// <summary>Real seconds without a wheel turn after which a wheel pinch ends.</summary>
    [SerializeField] public float WheelPinchEndDelay { get => _wheelEndDelay; set => _wheelEndDelay = NonNegative(value, nameof(WheelPinchEndDelay)); }

    private float NonNegative(float value, string what)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(what, $"{what} {value} on GestureRecognizer '{owner?.Name ?? "(unattached)"}' must be a finite number of at least 0");
        return value;
    }

    // ---- what is going on (runtime only) ----

    [NonSerialized] private bool _pressActive, _pressBlocked, _dragging;
    [NonSerialized] private int _pressId;
    [NonSerialized] private Vector2 _pressStart, _pressLast;
    [NonSerialized] private double _pressTime;
    [NonSerialized] private float _pressMaxTravelPx;

    [NonSerialized] private bool _pinching;
    [NonSerialized] private int _pinchA, _pinchB;
    [NonSerialized] private float _pinchGapPx;
    [NonSerialized] private Vector2 _pinchCenter;

    [NonSerialized] private bool _wheelActive;
    [NonSerialized] private double _wheelLastTurn;

    /// <summary>Fingers are down that this recognizer does not follow; nothing starts until all are up.</summary>
    [NonSerialized] private bool _waitAllUp;

    /// <summary>A press is being followed (tools and tests).</summary>
    public bool IsTracking => _pressActive || _pinching;

    internal override void FacilityEnabled(Runtime runtime) => runtime.GetSystem<InputState>().RecognizerEnabled(this);
    internal override void FacilityDisabled(Runtime runtime) => runtime.FindSystem<InputState>()?.RecognizerDisabled(this);

    /// <summary>Forget any gesture in progress (becoming the working recognizer). Fingers already down are left alone.</summary>
    internal void ResetState(InputState input)
    {
        _pressActive = _pressBlocked = _dragging = _pinching = _wheelActive = false;
        _waitAllUp = false;
        foreach (var t in input.Touches) if (t.IsDown) _waitAllUp = true;
    }

    internal void Process(InputState input, double now)
    {
        var touches = input.Touches;
        float ppcm = input.PixelsPerCentimetre;
        bool pressStarted = false, pinchStarted = false;

        // A followed finger that is simply gone (the mouse touch giving way to a real finger) ends its gesture quietly.
        if (_pressActive && IndexOf(touches, _pressId) < 0) EndPress(input, _pressLast, interrupted: true, now, ppcm);
        if (_pinching && (IndexOf(touches, _pinchA) < 0 || IndexOf(touches, _pinchB) < 0))
        {
            _pinching = false;
            input.Deliver(new PinchGesture(0f, GesturePhase.Ended, _pinchCenter, PinchSource.Touches));
        }

        // Fingers that were already down and that nobody follows keep new presses from starting.
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.IsDown && t.Phase != TouchPhase.Began && !IsFollowed(t.FingerId)) _waitAllUp = true;
        }

        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began || _pinching) continue;
            if (_pressActive)
            {
                // A second finger: the press turns into a pinch.
                bool blocked = _pressBlocked || input.IsPointerBlocked(t.Position);
                int first = _pressId;
                var firstPos = PositionOf(touches, first, _pressLast);
                EndPress(input, firstPos, interrupted: true, now, ppcm);
                _waitAllUp = true;
                if (!blocked)
                {
                    _pinching = true;
                    pinchStarted = true;
                    _pinchA = first;
                    _pinchB = t.FingerId;
                    _pinchGapPx = Vector2.Distance(firstPos, t.Position);
                    _pinchCenter = (firstPos + t.Position) * 0.5f;
                    input.Deliver(new PinchGesture(0f, GesturePhase.Began, _pinchCenter, PinchSource.Touches));
                }
                continue;
            }
            if (_waitAllUp) continue;
            _pressActive = true;
            pressStarted = true;
            _pressId = t.FingerId;
            _pressStart = _pressLast = t.Position;
            _pressTime = now;
            _pressMaxTravelPx = 0f;
            _dragging = false;
            _pressBlocked = input.IsPointerBlocked(t.Position);
        }

        if (_pressActive && !pressStarted) FollowPress(input, touches, now, ppcm);
        if (_pinching && !pinchStarted) FollowPinch(input, touches, ppcm);
        FollowWheel(input, now);

        bool anyDown = false;
        for (int i = 0; i < touches.Length; i++) if (touches[i].IsDown) { anyDown = true; break; }
        if (!anyDown && !_pressActive && !_pinching) _waitAllUp = false;
    }

    private bool IsFollowed(int id) => (_pressActive && id == _pressId) || (_pinching && (id == _pinchA || id == _pinchB));

    private static int IndexOf(ReadOnlySpan<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Length; i++) if (touches[i].FingerId == id) return i;
        return -1;
    }

    private static Vector2 PositionOf(ReadOnlySpan<Touch> touches, int id, Vector2 fallback)
    {
        int i = IndexOf(touches, id);
        return i < 0 ? fallback : touches[i].Position;
    }

    private void FollowPress(InputState input, ReadOnlySpan<Touch> touches, double now, float ppcm)
    {
        var t = touches[IndexOf(touches, _pressId)];
        var pos = t.Position;
        _pressMaxTravelPx = MathF.Max(_pressMaxTravelPx, Vector2.Distance(pos, _pressStart));
        switch (t.Phase)
        {
            case TouchPhase.Canceled:
                EndPress(input, pos, interrupted: true, now, ppcm);
                return;
            case TouchPhase.Ended:
                EndPress(input, pos, interrupted: false, now, ppcm);
                return;
        }
        if (_pressBlocked) return;
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _pressStart) > _dragThreshold * ppcm)
            {
                _dragging = true;
                _pressLast = pos;
                input.Deliver(new DragGesture(_pressStart, pos, pos - _pressStart, GesturePhase.Began));
            }
        }
        else if (pos != _pressLast)
        {
            var delta = pos - _pressLast;
            _pressLast = pos;
            input.Deliver(new DragGesture(_pressStart, pos, delta, GesturePhase.Changed));
        }
    }

    /// <summary>The press is over: released (may be a swipe or a tap) or interrupted (only an open drag is closed).</summary>
    private void EndPress(InputState input, Vector2 pos, bool interrupted, double now, float ppcm)
    {
        _pressActive = false;
        if (_pressBlocked) return;
        if (_dragging)
        {
            _dragging = false;
            var delta = pos - _pressLast;
            _pressLast = pos;
            input.Deliver(new DragGesture(_pressStart, pos, delta, GesturePhase.Ended));
        }
        if (interrupted) return;

        float duration = (float)(now - _pressTime);
        var travel = pos - _pressStart;
        float distanceCm = travel.Length() / ppcm;
        float speedCm = duration > 0f ? distanceCm / duration : float.PositiveInfinity;
        if (distanceCm > 0f && distanceCm >= _swipeMinDistance && speedCm >= _swipeMinSpeed)
        {
            float velocityPx = duration > 0f ? travel.Length() / duration : float.PositiveInfinity;
            input.Deliver(new SwipeGesture(_pressStart, pos, velocityPx, SwipeSectors.FromDelta(travel), duration));
        }
        else if (duration <= _tapMaxDuration && _pressMaxTravelPx / ppcm <= _tapMaxTravel)
        {
            input.Deliver(new TapGesture(_pressStart, duration));
        }
    }

    private void FollowPinch(InputState input, ReadOnlySpan<Touch> touches, float ppcm)
    {
        var a = touches[IndexOf(touches, _pinchA)];
        var b = touches[IndexOf(touches, _pinchB)];
        float gap = Vector2.Distance(a.Position, b.Position);
        float delta = (gap - _pinchGapPx) / ppcm;
        _pinchGapPx = gap;
        var center = (a.Position + b.Position) * 0.5f;
        _pinchCenter = center;
        if (!a.IsDown || !b.IsDown)
        {
            _pinching = false;
            input.Deliver(new PinchGesture(delta, GesturePhase.Ended, center, PinchSource.Touches));
        }
        else input.Deliver(new PinchGesture(delta, GesturePhase.Changed, center, PinchSource.Touches));
    }

    private void FollowWheel(InputState input, double now)
    {
        float notches = input.ScrollDelta.Y;
        var at = input.MousePosition;
        if (notches != 0f && !input.IsPointerBlocked(at))
        {
            var phase = _wheelActive ? GesturePhase.Changed : GesturePhase.Began;
            _wheelActive = true;
            _wheelLastTurn = now;
            input.Deliver(new PinchGesture(notches * _wheelNotch, phase, at, PinchSource.Wheel));
            return;
        }
        if (!_wheelActive) return;
        if (now - _wheelLastTurn >= _wheelEndDelay - 1e-9)
        {
            _wheelActive = false;
            input.Deliver(new PinchGesture(0f, GesturePhase.Ended, at, PinchSource.Wheel));
        }
        else input.Deliver(new PinchGesture(0f, GesturePhase.Changed, at, PinchSource.Wheel));
    }
}
