/*
 * Lets code that makes something happen (a tile move, a cinematic, a remote gesture, a language
 * change) notify code that reacts to it without either holding a reference to the other. Every
 * event has the same pieces: a delegate type that fixes the arguments, a public event whose
 * accessors edit a private static field, and a fire method that calls what the field holds. A
 * counter table and a test reset go over the same fields, so a new event must be added to both.
 * The fields are static, so subscriptions outlive a scene, and a component has to unsubscribe
 * before it goes away.
 */
namespace Shiftwood.Game;

/// <summary>
/// Has the same signature as the next delegate, yet C# treats the two as unrelated types. A method
/// name converts to either, but a stored value of one type cannot be added to the event of the
/// other.
/// </summary>
public delegate void EnteredWaypoint(string waypointName, Collider entered);
public delegate void EnteredWaypointOther(string waypointName, Collider entered);
/// <summary>
/// Unlike the two delegates for entering, this one carries no collider, so a handler cannot tell
/// from its arguments which object left.
/// </summary>
public delegate void ExitWaypoint(string name);
public delegate void TileSelectedDelegate(GameObject selectedTile, int swipeDirection);
public delegate void TilesMoveStartDelegate(GameObject[] tiles, Vector3[] coords, int direction);
public delegate void TilesMovedDelegate(int direction);
public delegate void RedBirdMoveDelegate(int position);
public delegate void CinematicStartDelegate(bool letterboxCheck);
public delegate void CinematicEndDelegate(bool letterboxCheck);
public delegate void MadeWeb();
public delegate void StartWeb();
public delegate void EnemySliceStart();
public delegate void EnemySliceEnd();
public delegate void EnemySliceEnd2();
public delegate void TilesFliped();
public delegate void TilesOuterRotatedDelegate();
public delegate void GearColliderExitDelegate();
public delegate void LaserEndHitDelegate();
public delegate void LaserEndMissDelegate();
public delegate void CastStaffRightDelegate();
public delegate void CastStaffLeftDelegate();
public delegate void SiriRemoteTap(Vector2 tapPosition);
public delegate void SiriRemoteDoubleTap(Vector2 tapPosition);
/// <summary>
/// The four swipe delegates have equal parameters; the direction is told only by which event fires.
/// Both arguments are floats, so swapping distance and time would still compile: keep the order
/// distance, then time.
/// </summary>
public delegate void SiriRemoteSwipeLeft(float distance, float time);
public delegate void SiriRemoteSwipeUp(float distance, float time);
public delegate void SiriRemoteSwipeDown(float distance, float time);
public delegate void SiriRemoteSwipeRight(float distance, float time);
public delegate void SetArabic();
public delegate void LanguageChange();
public delegate void TrackRotate();

/// <summary>
/// The one global message hub. Each event is a multicast list: subscribing appends, unsubscribing
/// removes the last entry equal to the handler (same component and operation, so a freshly made
/// handler removes an earlier one), and a fire calls the list as it stood when the fire began, in
/// subscription order, inside the caller's call. A handler that throws ends that fire and the
/// exception reaches the code that fired. Lists are immutable values, so handlers may subscribe,
/// unsubscribe or fire (even the same event) during a fire.
/// </summary>
public static class EventManager
{
    /// <summary>
    /// Outside code can only add and remove handlers here. Calling the list goes through the fire
    /// method below, which also deals with the case of no subscribers.
    /// </summary>
    public static event EnteredWaypoint? EnteredWaypointEvent
    {
        // Nothing checks for duplicates: a handler added twice runs twice per fire and needs two
        // removals. Adding null leaves the list as it was.
        add => _EnteredWaypointEvent += value;
        // Removing a handler that is not in the list does nothing, so cleanup code may run whether
        // or not the subscription was made. Removing the last handler leaves the field null, not
        // an empty list.
        remove => _EnteredWaypointEvent -= value;
    }
    /// <summary>
    /// Null means no subscribers, which is also the state at start-up. The delegate holds a strong
    /// reference to each handler's component, so a forgotten unsubscribe keeps that component
    /// reachable and still called.
    /// </summary>
    private static EnteredWaypoint? _EnteredWaypointEvent;

    public static void FireEnteredWaypointEvent(string waypointName, Collider entered)
    {
        // One read serves both the null test and the call, so the two see the same list. With
        // handlers A and B, if A unsubscribes B during a fire, B still runs in that fire and is
        // skipped from the next one on. A handler must therefore cope with one late call after its
        // own removal.
        var handlers = _EnteredWaypointEvent;
        // A fire without subscribers is a silent no-op. Nothing is queued or remembered, so a
        // handler added afterwards does not hear of it.
        if (handlers == null) return;
        // Runs the handlers one after another before returning, so their work adds to the caller's
        // frame time, and whatever they change is already in place when the caller goes on.
        handlers(waypointName, entered);
    }

    public static event EnteredWaypointOther? EnteredWaypointOtherEvent
    {
        add => _EnteredWaypointOtherEvent += value;
        remove => _EnteredWaypointOtherEvent -= value;
    }
    private static EnteredWaypointOther? _EnteredWaypointOtherEvent;

    /// <summary>
    /// Reaches only the handlers of this event. A listener that wants both kinds of entry must
    /// subscribe to both events, and firing one does not fire the other.
    /// </summary>
    public static void FireEnteredWaypointOtherEvent(string waypointName, Collider entered)
    {
        var handlers = _EnteredWaypointOtherEvent;
        if (handlers == null) return;
        handlers(waypointName, entered);
    }

    public static event ExitWaypoint? ExitWaypointEvent
    {
        add => _ExitWaypointEvent += value;
        remove => _ExitWaypointEvent -= value;
    }
    private static ExitWaypoint? _ExitWaypointEvent;

    public static void FireExitWaypointEvent(string name)
    {
        var handlers = _ExitWaypointEvent;
        if (handlers == null) return;
        handlers(name);
    }

    public static event TileSelectedDelegate? TileSelectedEvent
    {
        // A plain read, combine and write, without the interlocked exchange C# supplies for an
        // event declared with no accessors. This holds for all the accessors here, so subscribe
        // and unsubscribe from a single thread.
        add => _TileSelectedEvent += value;
        remove => _TileSelectedEvent -= value;
    }
    private static TileSelectedDelegate? _TileSelectedEvent;

    /// <summary>
    /// The direction is handed on unchecked. The hub gives its values no meaning, so the firing
    /// code and the handlers have to agree on them.
    /// </summary>
    public static void FireTileSelectedEvent(GameObject selectedTile, int swipeDirection)
    {
        var handlers = _TileSelectedEvent;
        if (handlers == null) return;
        handlers(selectedTile, swipeDirection);
    }

    public static event TilesMoveStartDelegate? TilesMoveStartEvent
    {
        add => _TilesMoveStartEvent += value;
        remove => _TilesMoveStartEvent -= value;
    }
    private static TilesMoveStartDelegate? _TilesMoveStartEvent;

    /// <summary>
    /// Every handler receives the same two array objects, not copies. An element written by one
    /// handler is seen by those after it and by the caller, so treat the arrays as read-only, and
    /// copy them if they are needed after the call.
    /// </summary>
    public static void FireTilesMoveStartEvent(GameObject[] tiles, Vector3[] coords, int direction)
    {
        var handlers = _TilesMoveStartEvent;
        if (handlers == null) return;
        handlers(tiles, coords, direction);
    }

    public static event TilesMovedDelegate? TilesMovedEvent
    {
        add => _TilesMovedEvent += value;
        remove => _TilesMovedEvent -= value;
    }
    private static TilesMovedDelegate? _TilesMovedEvent;

    /// <summary>
    /// If a handler fires this event again, the inner fire finishes first. With A and B subscribed
    /// in that order, when A answers direction 1 by firing direction 2, B receives 2 before 1.
    /// Handlers should not rely on seeing nested fires in the order they were started.
    /// </summary>
    public static void FireTilesMovedEvent(int direction)
    {
        var handlers = _TilesMovedEvent;
        if (handlers == null) return;
        handlers(direction);
    }

    public static event RedBirdMoveDelegate? RedBirdMoveEvent
    {
        add => _RedBirdMoveEvent += value;
        remove => _RedBirdMoveEvent -= value;
    }
    private static RedBirdMoveDelegate? _RedBirdMoveEvent;

    public static void FireRedBirdMoveEvent(int position)
    {
        var handlers = _RedBirdMoveEvent;
        if (handlers == null) return;
        handlers(position);
    }

    public static event CinematicStartDelegate? CinematicStartEvent
    {
        add => _CinematicStartEvent += value;
        remove => _CinematicStartEvent -= value;
    }
    private static CinematicStartDelegate? _CinematicStartEvent;

    /// <summary>
    /// The flag goes through untouched. The board flip and the outer-ring turn both pass false, and
    /// both fire this before they start to move any tile.
    /// </summary>
    public static void FireCinematicStartEvent(bool letterboxCheck)
    {
        var handlers = _CinematicStartEvent;
        if (handlers == null) return;
        handlers(letterboxCheck);
    }

    public static event CinematicEndDelegate? CinematicEndEvent
    {
        add => _CinematicEndEvent += value;
        remove => _CinematicEndEvent -= value;
    }
    private static CinematicEndDelegate? _CinematicEndEvent;

    /// <summary>
    /// Nothing here counts or pairs starts with ends, so whoever fires a start must also fire the
    /// end. The ring turn keeps to this by checking for its scene objects before the start: if one
    /// is missing, neither event fires.
    /// </summary>
    public static void FireCinematicEndEvent(bool letterboxCheck)
    {
        var handlers = _CinematicEndEvent;
        if (handlers == null) return;
        handlers(letterboxCheck);
    }

    public static event MadeWeb? MadeWebEvent
    {
        add => _MadeWebEvent += value;
        remove => _MadeWebEvent -= value;
    }
    private static MadeWeb? _MadeWebEvent;

    public static void FireMadeWebEvent()
    {
        var handlers = _MadeWebEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event StartWeb? StartWebEvent
    {
        add => _StartWebEvent += value;
        remove => _StartWebEvent -= value;
    }
    private static StartWeb? _StartWebEvent;

    public static void FireStartWebEvent()
    {
        var handlers = _StartWebEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event EnemySliceStart? EnemySliceStartEvent
    {
        add => _EnemySliceStartEvent += value;
        remove => _EnemySliceStartEvent -= value;
    }
    private static EnemySliceStart? _EnemySliceStartEvent;

    public static void FireEnemySliceStartEvent()
    {
        var handlers = _EnemySliceStartEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event EnemySliceEnd? EnemySliceEndEvent
    {
        add => _EnemySliceEndEvent += value;
        remove => _EnemySliceEndEvent -= value;
    }
    private static EnemySliceEnd? _EnemySliceEndEvent;

    public static void FireEnemySliceEndEvent()
    {
        var handlers = _EnemySliceEndEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event EnemySliceEnd2? EnemySliceEndEvent2
    {
        add => _EnemySliceEndEvent2 += value;
        remove => _EnemySliceEndEvent2 -= value;
    }
    private static EnemySliceEnd2? _EnemySliceEndEvent2;

    /// <summary>
    /// The digit stands at the end of both the event's and the method's name, after "Event", while
    /// the delegate type is EnemySliceEnd2. The counter table uses the event's spelling,
    /// "EnemySliceEndEvent2".
    /// </summary>
    public static void FireEnemySliceEndEvent2()
    {
        var handlers = _EnemySliceEndEvent2;
        if (handlers == null) return;
        handlers();
    }

    public static event TilesFliped? TilesFlipedEvent
    {
        add => _TilesFlipedEvent += value;
        remove => _TilesFlipedEvent -= value;
    }
    private static TilesFliped? _TilesFlipedEvent;

    public static void FireTilesFlipedEvent()
    {
        var handlers = _TilesFlipedEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event TilesOuterRotatedDelegate? TilesOuterRotatedEvent
    {
        add => _TilesOuterRotatedEvent += value;
        remove => _TilesOuterRotatedEvent -= value;
    }
    private static TilesOuterRotatedDelegate? _TilesOuterRotatedEvent;

    /// <summary>
    /// The ring turn fires this after the tiles are back under their board and their coordinates
    /// recomputed, so handlers can read the new grid. It comes before the cinematic's end event, so
    /// a handler that throws here keeps that sequence from reaching its end event.
    /// </summary>
    public static void FireTilesOuterRotatedEvent()
    {
        var handlers = _TilesOuterRotatedEvent;
        if (handlers == null) return;
        // Written only when someone is subscribed, because the null test comes first. It precedes
        // the handlers, so the line appears even if one of them throws.
        Log.Info("EVENT");
        handlers();
    }

    public static event GearColliderExitDelegate? GearColliderExitEvent
    {
        add => _GearColliderExitEvent += value;
        remove => _GearColliderExitEvent -= value;
    }
    private static GearColliderExitDelegate? _GearColliderExitEvent;

    public static void FireGearColliderExitEvent()
    {
        var handlers = _GearColliderExitEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event LaserEndHitDelegate? LaserEndHitEvent
    {
        add => _LaserEndHitEvent += value;
        remove => _LaserEndHitEvent -= value;
    }
    private static LaserEndHitDelegate? _LaserEndHitEvent;

    /// <summary>
    /// Hit and miss are separate lists, and no current state is kept. A component that subscribes
    /// between two fires learns the laser's state only at the next one.
    /// </summary>
    public static void FireLaserEndHitEvent()
    {
        var handlers = _LaserEndHitEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event LaserEndMissDelegate? LaserEndMissEvent
    {
        add => _LaserEndMissEvent += value;
        remove => _LaserEndMissEvent -= value;
    }
    private static LaserEndMissDelegate? _LaserEndMissEvent;

    public static void FireLaserEndMissEvent()
    {
        var handlers = _LaserEndMissEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event CastStaffRightDelegate? CastStaffRightEvent
    {
        add => _CastStaffRightEvent += value;
        remove => _CastStaffRightEvent -= value;
    }
    private static CastStaffRightDelegate? _CastStaffRightEvent;

    public static void FireCastStaffRightEvent()
    {
        var handlers = _CastStaffRightEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event CastStaffLeftDelegate? CastStaffLeftEvent
    {
        add => _CastStaffLeftEvent += value;
        remove => _CastStaffLeftEvent -= value;
    }
    private static CastStaffLeftDelegate? _CastStaffLeftEvent;

    public static void FireCastStaffLeftEvent()
    {
        var handlers = _CastStaffLeftEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event SiriRemoteTap? SiriRemoteTapEvent
    {
        add => _SiriRemoteTapEvent += value;
        remove => _SiriRemoteTapEvent -= value;
    }
    private static SiriRemoteTap? _SiriRemoteTapEvent;

    public static void FireSiriRemoteTapEvent(Vector2 tapPosition)
    {
        var handlers = _SiriRemoteTapEvent;
        if (handlers == null) return;
        handlers(tapPosition);
    }

    public static event SiriRemoteDoubleTap? SiriRemoteDoubleTapEvent
    {
        add => _SiriRemoteDoubleTapEvent += value;
        remove => _SiriRemoteDoubleTapEvent -= value;
    }
    private static SiriRemoteDoubleTap? _SiriRemoteDoubleTapEvent;

    /// <summary>
    /// Independent of the single tap: nothing here delays or cancels a tap when a double tap
    /// follows. Whether one gesture raises both events is up to the firing code.
    /// </summary>
    public static void FireSiriRemoteDoubleTapEvent(Vector2 tapPosition)
    {
        var handlers = _SiriRemoteDoubleTapEvent;
        if (handlers == null) return;
        handlers(tapPosition);
    }

    public static event SiriRemoteSwipeLeft? SiriRemoteSwipeLeftEvent
    {
        add => _SiriRemoteSwipeLeftEvent += value;
        remove => _SiriRemoteSwipeLeftEvent -= value;
    }
    private static SiriRemoteSwipeLeft? _SiriRemoteSwipeLeftEvent;

    public static void FireSiriRemoteSwipeLeftEvent(float distance, float time)
    {
        var handlers = _SiriRemoteSwipeLeftEvent;
        if (handlers == null) return;
        handlers(distance, time);
    }

    public static event SiriRemoteSwipeUp? SiriRemoteSwipeUpEvent
    {
        add => _SiriRemoteSwipeUpEvent += value;
        remove => _SiriRemoteSwipeUpEvent -= value;
    }
    private static SiriRemoteSwipeUp? _SiriRemoteSwipeUpEvent;

    public static void FireSiriRemoteSwipeUpEvent(float distance, float time)
    {
        var handlers = _SiriRemoteSwipeUpEvent;
        if (handlers == null) return;
        handlers(distance, time);
    }

    public static event SiriRemoteSwipeDown? SiriRemoteSwipeDownEvent
    {
        add => _SiriRemoteSwipeDownEvent += value;
        remove => _SiriRemoteSwipeDownEvent -= value;
    }
    private static SiriRemoteSwipeDown? _SiriRemoteSwipeDownEvent;

    public static void FireSiriRemoteSwipeDownEvent(float distance, float time)
    {
        var handlers = _SiriRemoteSwipeDownEvent;
        if (handlers == null) return;
        handlers(distance, time);
    }

    public static event SiriRemoteSwipeRight? SiriRemoteSwipeRightEvent
    {
        add => _SiriRemoteSwipeRightEvent += value;
        remove => _SiriRemoteSwipeRightEvent -= value;
    }
    private static SiriRemoteSwipeRight? _SiriRemoteSwipeRightEvent;

    public static void FireSiriRemoteSwipeRightEvent(float distance, float time)
    {
        var handlers = _SiriRemoteSwipeRightEvent;
        if (handlers == null) return;
        handlers(distance, time);
    }

    public static event SetArabic? SetArabicEvent
    {
        add => _SetArabicEvent += value;
        remove => _SetArabicEvent -= value;
    }
    private static SetArabic? _SetArabicEvent;

    public static void FireSetArabicEvent()
    {
        var handlers = _SetArabicEvent;
        if (handlers == null) return;
        // Logged only when there is a subscriber, so a missing line can mean that nobody was
        // listening and not that the method was never called.
        Log.Info("ARAB");
        handlers();
    }

    public static event LanguageChange? LanguageChangeEvent
    {
        add => _LanguageChangeEvent += value;
        remove => _LanguageChangeEvent -= value;
    }
    private static LanguageChange? _LanguageChangeEvent;

    /// <summary>
    /// Carries no argument, and the handlers run inside this call. Whatever they need to read about
    /// the new language must therefore be set before firing.
    /// </summary>
    public static void FireLanguageChangeEvent()
    {
        var handlers = _LanguageChangeEvent;
        if (handlers == null) return;
        handlers();
    }

    public static event TrackRotate? TrackRotateEvent
    {
        add => _TrackRotateEvent += value;
        remove => _TrackRotateEvent -= value;
    }
    private static TrackRotate? _TrackRotateEvent;

    /// <summary>
    /// The one fire method without the "Event" ending. The event itself, and so its key in the
    /// counter table, is TrackRotateEvent.
    /// </summary>
    public static void FireTrackRotate()
    {
        var handlers = _TrackRotateEvent;
        if (handlers == null) return;
        handlers();
    }

    /// <summary>
    /// Maps each event's name to a function that reads its field when called, so counts are current
    /// and not those of start-up. A null list counts as 0, and a handler subscribed twice counts as
    /// 2. Keys are matched exactly, case included. An event left out of this table would be missing
    /// from EventNames, and HandlerCount would throw for it.
    /// </summary>
    private static readonly Dictionary<string, Func<int>> Counters = new()
    {
        ["EnteredWaypointEvent"] = () => _EnteredWaypointEvent?.GetInvocationList().Length ?? 0,
        ["EnteredWaypointOtherEvent"] = () => _EnteredWaypointOtherEvent?.GetInvocationList().Length ?? 0,
        ["ExitWaypointEvent"] = () => _ExitWaypointEvent?.GetInvocationList().Length ?? 0,
        ["TileSelectedEvent"] = () => _TileSelectedEvent?.GetInvocationList().Length ?? 0,
        ["TilesMoveStartEvent"] = () => _TilesMoveStartEvent?.GetInvocationList().Length ?? 0,
        ["TilesMovedEvent"] = () => _TilesMovedEvent?.GetInvocationList().Length ?? 0,
        ["RedBirdMoveEvent"] = () => _RedBirdMoveEvent?.GetInvocationList().Length ?? 0,
        ["CinematicStartEvent"] = () => _CinematicStartEvent?.GetInvocationList().Length ?? 0,
        ["CinematicEndEvent"] = () => _CinematicEndEvent?.GetInvocationList().Length ?? 0,
        ["MadeWebEvent"] = () => _MadeWebEvent?.GetInvocationList().Length ?? 0,
        ["StartWebEvent"] = () => _StartWebEvent?.GetInvocationList().Length ?? 0,
        ["EnemySliceStartEvent"] = () => _EnemySliceStartEvent?.GetInvocationList().Length ?? 0,
        ["EnemySliceEndEvent"] = () => _EnemySliceEndEvent?.GetInvocationList().Length ?? 0,
        ["EnemySliceEndEvent2"] = () => _EnemySliceEndEvent2?.GetInvocationList().Length ?? 0,
        ["TilesFlipedEvent"] = () => _TilesFlipedEvent?.GetInvocationList().Length ?? 0,
        ["TilesOuterRotatedEvent"] = () => _TilesOuterRotatedEvent?.GetInvocationList().Length ?? 0,
        ["GearColliderExitEvent"] = () => _GearColliderExitEvent?.GetInvocationList().Length ?? 0,
        ["LaserEndHitEvent"] = () => _LaserEndHitEvent?.GetInvocationList().Length ?? 0,
        ["LaserEndMissEvent"] = () => _LaserEndMissEvent?.GetInvocationList().Length ?? 0,
        ["CastStaffRightEvent"] = () => _CastStaffRightEvent?.GetInvocationList().Length ?? 0,
        ["CastStaffLeftEvent"] = () => _CastStaffLeftEvent?.GetInvocationList().Length ?? 0,
        ["SiriRemoteTapEvent"] = () => _SiriRemoteTapEvent?.GetInvocationList().Length ?? 0,
        ["SiriRemoteDoubleTapEvent"] = () => _SiriRemoteDoubleTapEvent?.GetInvocationList().Length ?? 0,
        ["SiriRemoteSwipeLeftEvent"] = () => _SiriRemoteSwipeLeftEvent?.GetInvocationList().Length ?? 0,
        ["SiriRemoteSwipeUpEvent"] = () => _SiriRemoteSwipeUpEvent?.GetInvocationList().Length ?? 0,
        ["SiriRemoteSwipeDownEvent"] = () => _SiriRemoteSwipeDownEvent?.GetInvocationList().Length ?? 0,
        ["SiriRemoteSwipeRightEvent"] = () => _SiriRemoteSwipeRightEvent?.GetInvocationList().Length ?? 0,
        ["SetArabicEvent"] = () => _SetArabicEvent?.GetInvocationList().Length ?? 0,
        ["LanguageChangeEvent"] = () => _LanguageChangeEvent?.GetInvocationList().Length ?? 0,
        ["TrackRotateEvent"] = () => _TrackRotateEvent?.GetInvocationList().Length ?? 0,
    };

    /// <summary>Names of all the bus's events.</summary>
    public static IEnumerable<string> EventNames => Counters.Keys;

    /// <summary>Handlers now subscribed to the named event (tools and the leak check of scene loads).</summary>
    public static int HandlerCount(string eventName) =>
        Counters.TryGetValue(eventName, out var c) ? c() : throw new ArgumentException($"no event named '{eventName}'", nameof(eventName));

    /// <summary>Empties every list; the one reset path tests use for a fresh process.</summary>
    internal static void ResetForTests()
    {
        // Clearing the fields drops every subscription, including those of components still alive,
        // which must subscribe again to be heard. A fire already under way finishes with the list
        // it read. The counter table needs no reset, as it reads these fields and then reports 0.
        // A field left out here would carry its handlers from one test into the next.
        _EnteredWaypointEvent = null;
        _EnteredWaypointOtherEvent = null;
        _ExitWaypointEvent = null;
        _TileSelectedEvent = null;
        _TilesMoveStartEvent = null;
        _TilesMovedEvent = null;
        _RedBirdMoveEvent = null;
        _CinematicStartEvent = null;
        _CinematicEndEvent = null;
        _MadeWebEvent = null;
        _StartWebEvent = null;
        _EnemySliceStartEvent = null;
        _EnemySliceEndEvent = null;
        _EnemySliceEndEvent2 = null;
        _TilesFlipedEvent = null;
        _TilesOuterRotatedEvent = null;
        _GearColliderExitEvent = null;
        _LaserEndHitEvent = null;
        _LaserEndMissEvent = null;
        _CastStaffRightEvent = null;
        _CastStaffLeftEvent = null;
        _SiriRemoteTapEvent = null;
        _SiriRemoteDoubleTapEvent = null;
        _SiriRemoteSwipeLeftEvent = null;
        _SiriRemoteSwipeUpEvent = null;
        _SiriRemoteSwipeDownEvent = null;
        _SiriRemoteSwipeRightEvent = null;
        _SetArabicEvent = null;
        _LanguageChangeEvent = null;
        _TrackRotateEvent = null;
    }
}
