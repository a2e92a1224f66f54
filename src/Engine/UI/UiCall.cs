/*
 * Binds a method name to a delegate and runs it for an event. The events call Invoke on each entry
 * in turn; Invoke has Resolve find the method and pick a shape, then switches on that shape to
 * choose the arguments and the delegate type to cast to. Resolve keeps its result in the
 * non-serialized fields and reuses it while target, method name and argument kind stay the same.
 * The fixed values are read at call time, so changing one needs no new lookup. An exception from
 * the called method is logged here and does not reach the event's loop.
 */
using System.Collections;
using System.Reflection;

namespace Shiftwood.Engine;

/// <summary>
/// One call a scene binds to a button or slider: a method of a target behaviour, by name, with an
/// optional fixed argument (<see cref="Argument"/> picks which of the value fields is passed). The
/// method is looked up once, on the first call, on the target's class and its bases (public or not);
/// an iterator method is started as a timed sequence of the target. A missing target or method is a
/// warning (once per call entry) and the other calls of the event still run.
/// </summary>
[Serializable]
public sealed class UiCall
{
    /// <summary>The behaviour whose method is called (in scene data: an object path and a component type).</summary>
    public Behaviour? Target;
    public string Method = "";
    public UiArgument Argument = UiArgument.None;
    public int IntValue;
    public float FloatValue;
    public bool BoolValue;
    public string StringValue = "";

    public UiCall() { }

    public UiCall(Behaviour? target, string method)
    {
        Target = target;
        Method = method ?? "";
    }

    public static UiCall WithInt(Behaviour? target, string method, int value) => new(target, method) { Argument = UiArgument.Int, IntValue = value };
    public static UiCall WithFloat(Behaviour? target, string method, float value) => new(target, method) { Argument = UiArgument.Float, FloatValue = value };
    public static UiCall WithBool(Behaviour? target, string method, bool value) => new(target, method) { Argument = UiArgument.Bool, BoolValue = value };
    public static UiCall WithString(Behaviour? target, string method, string value) => new(target, method) { Argument = UiArgument.String, StringValue = value ?? "" };

    /// <summary>
    /// Unresolved comes first, so it is the default value: a new entry has no binding and goes
    /// through the full lookup on its first call.
    /// </summary>
    private enum Shape { Unresolved, NoArg, Payload, Fixed, Reflect }

    [NonSerialized] private Shape _shape;
    [NonSerialized] private Behaviour? _boundTarget;
    [NonSerialized] private string? _boundMethod;
    [NonSerialized] private UiArgument _boundArgument;
    [NonSerialized] private Delegate? _bound;
    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private bool _routine;
    [NonSerialized] private bool _warned;

    /// <summary>
    /// DeclaredOnly limits each query to one class, and Find walks the bases itself. Reflection
    /// does not return a base class's private methods when asked through a derived type, so a
    /// single query would miss them.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Calls the method. <paramref name="payloadType"/> is the type of the event's value (null for a plain event).</summary>
    internal void Invoke<T>(T payload, Type? payloadType, Component? owner, string eventName, int index)
    {
        if (!Resolve(payloadType, owner, eventName, index)) return;
        var target = _boundTarget!;
        try
        {
            IEnumerator? routine = null;
            switch (_shape)
            {
                case Shape.NoArg:
                    if (_routine) routine = ((Func<IEnumerator>)_bound!)();
                    else ((Action)_bound!)();
                    break;
                case Shape.Payload:
                    if (_routine) routine = ((Func<T, IEnumerator>)_bound!)(payload);
                    else ((Action<T>)_bound!)(payload);
                    break;
                case Shape.Fixed:
                    routine = CallFixed();
                    break;
                case Shape.Reflect:
                    // Reached by methods that return something other than void or IEnumerator,
                    // such as a bool. With no fixed argument, one parameter means that Find
                    // matched the payload type, so the event's value is passed; the result is
                    // dropped unless it is an IEnumerator.
                    var args = _method!.GetParameters().Length == 0 ? null
                        : _boundArgument == UiArgument.None ? new object?[] { payload } : new object?[] { FixedValue() };
                    routine = _method.Invoke(target, args) as IEnumerator;
                    break;
            }
            // When the target's object is inactive the sequence is dropped, not postponed. The
            // body of an iterator method has not started by then, because it runs only once it is
            // advanced.
            if (routine != null && target.owner is { ActiveInHierarchy: true }) target.StartCoroutine(routine);
        }
        catch (Exception e)
        {
            // MethodInfo.Invoke wraps what the method throws, while a delegate does not;
            // unwrapping makes both paths log the method's own exception.
            Lifecycle.LogHookException(target, Method, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
    }

    /// <summary>
    /// Returns the sequence for Invoke to start, or null when the method ran to its end here. The
    /// default case is String, since Resolve picks the Fixed shape only for kinds that ArgumentType
    /// maps to a type.
    /// </summary>
    private IEnumerator? CallFixed()
    {
        switch (_boundArgument)
        {
            case UiArgument.Int:
                if (_routine) return ((Func<int, IEnumerator>)_bound!)(IntValue);
                ((Action<int>)_bound!)(IntValue);
                return null;
            case UiArgument.Float:
                if (_routine) return ((Func<float, IEnumerator>)_bound!)(FloatValue);
                ((Action<float>)_bound!)(FloatValue);
                return null;
            case UiArgument.Bool:
                if (_routine) return ((Func<bool, IEnumerator>)_bound!)(BoolValue);
                ((Action<bool>)_bound!)(BoolValue);
                return null;
            default:
                if (_routine) return ((Func<string, IEnumerator>)_bound!)(StringValue);
                ((Action<string>)_bound!)(StringValue);
                return null;
        }
    }

    private object FixedValue() => _boundArgument switch
    {
        UiArgument.Int => IntValue,
        UiArgument.Float => FloatValue,
        UiArgument.Bool => BoolValue,
        _ => StringValue,
    };

    private static Type? ArgumentType(UiArgument a) => a switch
    {
        UiArgument.Int => typeof(int),
        UiArgument.Float => typeof(float),
        UiArgument.Bool => typeof(bool),
        UiArgument.String => typeof(string),
        _ => null,
    };

    private bool Resolve(Type? payloadType, Component? owner, string eventName, int index)
    {
        var target = Target;
        // The payload type is not compared, so an entry must stay with events of one value type.
        // The destroyed check comes on every call because a target can be destroyed after it was
        // bound.
        if (_shape != Shape.Unresolved && ReferenceEquals(target, _boundTarget) && _boundMethod == Method && _boundArgument == Argument && target is not null && !target.destroyed)
            return true;
        // Clearing first means that a failed lookup leaves the entry unresolved: the next call
        // searches again and works if the target or method has been set by then.
        _shape = Shape.Unresolved;
        _bound = null;
        _method = null;
        if (target is null || target.destroyed)
        {
            Warn(owner, eventName, index, $"its target for '{Method}' is missing");
            return false;
        }
        var argType = ArgumentType(Argument);
        MethodInfo? m = null;
        Shape shape;
        if (argType != null)
        {
            m = Find(target.GetType(), Method, argType);
            shape = Shape.Fixed;
        }
        else
        {
            // Example for a slider's float: with both Set(float) and Set() the first is bound as
            // Payload; with only Set() the search falls back to NoArg; with only Set(int) nothing
            // matches and the call is skipped. A fixed argument has no such fallback.
            shape = Shape.NoArg;
            if (payloadType != null)
            {
                m = Find(target.GetType(), Method, payloadType);
                if (m != null) shape = Shape.Payload;
            }
            m ??= Find(target.GetType(), Method, null);
        }
        if (m == null)
        {
            string sig = argType?.Name ?? (payloadType != null ? $"{payloadType.Name} or nothing" : "");
            Warn(owner, eventName, index, $"{target.GetType().Name} on '{target.Name}' has no method {Method}({sig})");
            return false;
        }
        if (m.GetParameters().Length == 0) shape = Shape.NoArg;
        _routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        var paramType = m.GetParameters().Length == 1 ? m.GetParameters()[0].ParameterType : null;
        Type? delegateType = null;
        if (m.ReturnType == typeof(void))
            delegateType = paramType == null ? typeof(Action) : typeof(Action<>).MakeGenericType(paramType);
        else if (m.ReturnType == typeof(IEnumerator))
            delegateType = paramType == null ? typeof(Func<IEnumerator>) : typeof(Func<,>).MakeGenericType(paramType, typeof(IEnumerator));
        // The delegate has the target built in, so later calls need no reflection. Other return
        // types get no delegate type above and go through MethodInfo.Invoke.
        if (delegateType != null) _bound = Delegate.CreateDelegate(delegateType, target, m);
        else shape = Shape.Reflect;
        _method = m;
        _shape = shape;
        _boundTarget = target;
        _boundMethod = Method;
        _boundArgument = Argument;
        return true;
    }

    private static MethodInfo? Find(Type type, string name, Type? parameter)
    {
        // Starts at the target's own class, so a method declared there wins over one with the same
        // name and parameters in a base. Methods declared on object itself are not found.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // The parameter type must be equal, not just convertible: a float value does not
                // match a double or object parameter.
                if (parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter) return m;
            }
        }
        return null;
    }

    private void Warn(Component? owner, string eventName, int index, string problem)
    {
        // Since a failed lookup is repeated on each call, this flag keeps a broken entry from
        // filling the log. It is not reset, so a later, different problem with the entry stays
        // silent too.
        if (_warned) return;
        _warned = true;
        string where = owner is null ? eventName : $"{owner.GetType().Name} '{(owner.owner != null ? owner.GameObject.Path : "(unattached)")}' {eventName}";
        Log.Warning("engine.ui", $"{where}[{index}]: {problem}; the call is skipped");
    }
}
