using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Starting tweens of any value, and finding and killing them. Other facilities build their own
/// tweens on the getter/setter forms (material properties, light intensity, UI alpha, camera
/// size). The forms that take the object as their first argument allocate nothing when given
/// static lambdas, and a scene object passed there becomes the tween's target (destroying it
/// drops the tween). With the closure forms, a setter that only uses its component's own members
/// makes that component the target in the same way.
/// </summary>
public readonly partial struct Tween
{
    internal static TweenSystem System =>
        (Runtime.Current ?? throw new InvalidOperationException("tweens need a running runtime")).GetSystem<TweenSystem>();

    // ---- closure forms ----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create<float, FloatMath>(getter, setter, endValue, duration, "To float");

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create<Vector2, Vector2Math>(getter, setter, endValue, duration, "To Vector2");

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create<Vector3, Vector3Math>(getter, setter, endValue, duration, "To Vector3");

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Create<Vector4, Vector4Math>(getter, setter, endValue, duration, "To Vector4");

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create<Color, ColorMath>(getter, setter, endValue, duration, "To Color");

    /// <summary>Rotations take the short way (spherical interpolation).</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Create<Quaternion, QuaternionMath>(getter, setter, endValue, duration, "To Quaternion");

    // ---- forms with the object passed in (no closure) ----

    public static Tween To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float endValue, float duration) where TState : class =>
        Create<float, FloatMath, TState>(state, getter, setter, endValue, duration, "To float");

    public static Tween To<TState>(TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 endValue, float duration) where TState : class =>
        Create<Vector2, Vector2Math, TState>(state, getter, setter, endValue, duration, "To Vector2");

    public static Tween To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 endValue, float duration) where TState : class =>
        Create<Vector3, Vector3Math, TState>(state, getter, setter, endValue, duration, "To Vector3");

    public static Tween To<TState>(TState state, Func<TState, Vector4> getter, Action<TState, Vector4> setter, Vector4 endValue, float duration) where TState : class =>
        Create<Vector4, Vector4Math, TState>(state, getter, setter, endValue, duration, "To Vector4");

    public static Tween To<TState>(TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color endValue, float duration) where TState : class =>
        Create<Color, ColorMath, TState>(state, getter, setter, endValue, duration, "To Color");

    public static Tween To<TState>(TState state, Func<TState, Quaternion> getter, Action<TState, Quaternion> setter, Quaternion endValue, float duration) where TState : class =>
        Create<Quaternion, QuaternionMath, TState>(state, getter, setter, endValue, duration, "To Quaternion");

    /// <summary>An empty sequence to fill with Append, Insert, AppendInterval and AppendCallback in the same frame.</summary>
    public static TweenSequence Sequence()
    {
        var c = System.Rent<SequenceCore>();
        c.label = "Sequence";
        return new TweenSequence(c);
    }

    // ---- finding and killing ----

    /// <summary>Kills every tween and sequence with this id (values stay where they are); returns how many. With <paramref name="complete"/> they jump to their end instead.</summary>
    public static int Kill(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return System.Kill(id, complete);
    }

    /// <summary>Kills every tween of a target; for a game object, also those of its components (its transform's moves).</summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.KillTarget(target, complete);
    }

    /// <summary>True if a live tween or sequence has this id or this target.</summary>
    public static bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var rt = Runtime.Current;
        return rt?.FindSystem<TweenSystem>() is { } s && s.IsTweening(idOrTarget);
    }

    // ---- builders the other tween kinds share ----

    /// <summary>
    /// Seconds as the game wrote them: 0.3f is stored as 0.3, not as 0.30000001, so a 0.3-s tween
    /// ends on frame 18 at 60 frames a second instead of a frame late.
    /// </summary>
    internal static double Seconds(float seconds) => (double)(decimal)seconds;

    /// <summary>Throws unless the duration is a finite number of seconds ≥ 0 (the message is only built when it throws).</summary>
    internal static void CheckDuration(float duration, string call, EngineObject? on = null)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            string where = on is null ? call : $"{call} on '{on.Name}'";
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{where}: duration must be a finite number of seconds ≥ 0");
        }
    }

    internal static Tween Create<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration, string label)
        where T : struct where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration, label);
        var c = System.Rent<FuncTween<T, TMath>>();
        c.getter = getter;
        c.setter = setter;
        c.endValue = endValue;
        c.duration = Tween.Seconds(duration);
        c.label = label;
        // A setter written inside a component (v => blend = v) belongs to that component: when
        // it is destroyed the tween goes with it.
        if (setter.Target is EngineObject owner) c.target = owner;
        return new Tween(c);
    }

    internal static Tween Create<T, TMath, TState>(TState state, Func<TState, T> getter, Action<TState, T> setter, T endValue, float duration, string label)
        where T : struct where TMath : struct, ITweenMath<T> where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration, label);
        if (state is EngineObject eo) eo.ThrowIfDestroyed(label);
        var c = System.Rent<StateTween<T, TMath, TState>>();
        c.subject = state;
        c.getter = getter;
        c.setter = setter;
        c.endValue = endValue;
        c.duration = Tween.Seconds(duration);
        c.label = label;
        if (state is EngineObject) c.target = state;
        return new Tween(c);
    }
}
