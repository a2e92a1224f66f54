/*
 * Delivers a named message with one optional argument to the behaviours of a game object. Send
 * compares the object and its components with the snapshot from the last bind and calls Bind when
 * they differ. Bind asks Plan for a method per behaviour and wraps what it finds in a MessageCall,
 * which converts the argument to the parameter's type when invoked. Plan's answers are shared
 * between bindings through a locked static dictionary, while the snapshot and the calls belong to
 * one binding.
 */
using System.Collections;
using System.Reflection;

namespace Shiftwood.Engine;

/// <summary>
/// A message call by name (clip event, timeline signal) bound to the behaviours of one object.
/// The matching method of each behaviour is looked up once and wrapped in a typed delegate, so
/// a steady stream of events with number or text arguments allocates nothing; the binding is
/// rebuilt only when the object's components change. Method choice follows the engine's message
/// rules: a one-argument method that takes the argument's kind, else a method without arguments,
/// else (no argument given) a one-argument method called with the default value. Every behaviour
/// of the object is called, enabled or not, in component order.
/// </summary>
internal sealed class MessageBinding
{
    /// <summary>
    /// DeclaredOnly because Choose climbs the base types itself; that climb also finds private
    /// methods of base classes, which a lookup on the derived type alone would leave out.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keyed by kind as well, since the same name can resolve to another overload for another
    /// argument. Null results are stored too, so a type without the method is searched only once.
    /// </summary>
    private static readonly Dictionary<(Type, string, EventArgumentKind), MethodInfo?> Plans = new();

    private readonly string _method;
    private readonly EventArgumentKind _kind;
    private readonly string _what;
    private GameObject? _go;
    private Component[] _snapshot = System.Array.Empty<Component>();
    private MessageCall[] _calls = System.Array.Empty<MessageCall>();
    private bool _warned;

    /// <param name="what">How warnings name the sender ("clip event", "timeline signal").</param>
    public MessageBinding(string method, EventArgumentKind kind, string what)
    {
        _method = method;
        _kind = kind;
        _what = what;
    }

    public string Method => _method;

    /// <summary>Calls the method on every behaviour of <paramref name="go"/> that has it; a missing receiver is warned about once per binding.</summary>
    public void Send(GameObject go, in EventArgument arg, GameObject? objectArg)
    {
        if (!ReferenceEquals(go, _go) || !SnapshotMatches(go)) Bind(go);
        // A receiver may send through this binding again and cause a rebind, which replaces the
        // field; the local keeps this loop on the array it started with.
        var calls = _calls;
        if (calls.Length == 0)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning("engine.animation", $"{_what} '{_method}' has no receiver on '{go.Name}'");
            }
            return;
        }
        for (int i = 0; i < calls.Length; i++)
        {
            var c = calls[i];
            // An earlier receiver in this loop can destroy a later one, and the array is not
            // rebuilt midway, so the state is tested just before each call.
            if (c.target.destroyed || c.target.pendingRemoval) continue;
            try { c.Invoke(in arg, objectArg); }
            catch (TargetInvocationException e) when (e.InnerException != null) { Lifecycle.LogHookException(c.target, _method, e.InnerException); }
            catch (Exception e) { Lifecycle.LogHookException(c.target, _method, e); }
        }
    }

    /// <summary>
    /// Compares by reference and position, so adding, removing, swapping or reordering components
    /// forces a new bind.
    /// </summary>
    private bool SnapshotMatches(GameObject go)
    {
        var list = go.components;
        var snap = _snapshot;
        if (list.Count != snap.Length) return false;
        for (int i = 0; i < snap.Length; i++)
            if (!ReferenceEquals(list[i], snap[i])) return false;
        return true;
    }

    private void Bind(GameObject go)
    {
        _go = go;
        // Holds components that are not behaviours too, because SnapshotMatches compares against
        // the object's full list.
        _snapshot = go.components.ToArray();
        var calls = new List<MessageCall>();
        foreach (var c in _snapshot)
        {
            if (c is not Behaviour b || c.destroyed) continue;
            var m = Plan(b.GetType(), _method, _kind);
            if (m != null) calls.Add(MessageCall.Create(b, m));
        }
        _calls = calls.ToArray();
        // Finding a receiver re-arms the warning, so an object that later loses its last one is
        // reported again.
        if (_calls.Length > 0) _warned = false;
    }

    /// <summary>The method a behaviour type answers a message with, or null.</summary>
    internal static MethodInfo? Plan(Type type, string name, EventArgumentKind kind)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue((type, name, kind), out var m)) return m;
            m = Choose(type, name, kind);
            Plans[(type, name, kind)] = m;
            return m;
        }
    }

    /// <summary>
    /// Collects candidates from the most derived type upwards, so a derived method is considered
    /// before an inherited one. Comparing base definitions makes an override and the virtual method
    /// it overrides count once.
    /// </summary>
    private static MethodInfo? Choose(Type type, string name, EventArgumentKind kind)
    {
        var candidates = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var mi in t.GetMethods(Flags))
                if (mi.Name == name && mi.GetParameters().Length <= 1 && !mi.IsGenericMethodDefinition
                    && !candidates.Exists(x => x.GetBaseDefinition() == mi.GetBaseDefinition()))
                    candidates.Add(mi);
        MethodInfo? noArg = null, anyOneArg = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noArg ??= m; continue; }
            anyOneArg ??= m;
            if (kind != EventArgumentKind.None && Accepts(ps[0].ParameterType, kind)) return m;
        }
        // For an Int argument, Hit(string) is not accepted, so Hit() is chosen if it exists,
        // otherwise null. With no argument, Hit() still comes first, and Hit(string) is called
        // with null only when it stands alone.
        return noArg ?? (kind == EventArgumentKind.None ? anyOneArg : null);
    }

    private static bool Accepts(Type p, EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.Float or EventArgumentKind.Int =>
            p == typeof(float) || p == typeof(double) || p == typeof(int) || p == typeof(long) || p == typeof(bool),
        EventArgumentKind.String => p == typeof(string) || p == typeof(object),
        EventArgumentKind.Object => p == typeof(object) || typeof(EngineObject).IsAssignableFrom(p),
        _ => false,
    };
}

/// <summary>One behaviour's answer to a message, with the argument converted to its parameter.</summary>
internal abstract class MessageCall
{
    public Behaviour target = null!;

    public abstract void Invoke(in EventArgument arg, GameObject? obj);

    /// <summary>
    /// Expects a method with at most one parameter, as Choose returns. A void method without
    /// parameters takes the first branch and a non-void one fails every return type test, so ps[0]
    /// is read only when it exists.
    /// </summary>
    public static MessageCall Create(Behaviour b, MethodInfo m)
    {
        var ps = m.GetParameters();
        MessageCall call;
        if (m.ReturnType == typeof(void) && ps.Length == 0)
            call = new NoArgCall((Action)Delegate.CreateDelegate(typeof(Action), b, m));
        else if (m.ReturnType == typeof(void) && ps[0].ParameterType == typeof(float))
            call = new FloatCall((Action<float>)Delegate.CreateDelegate(typeof(Action<float>), b, m));
        else if (m.ReturnType == typeof(void) && ps[0].ParameterType == typeof(int))
            call = new IntCall((Action<int>)Delegate.CreateDelegate(typeof(Action<int>), b, m));
        else if (m.ReturnType == typeof(void) && ps[0].ParameterType == typeof(string))
            call = new StringCall((Action<string?>)Delegate.CreateDelegate(typeof(Action<string?>), b, m));
        else if (m.ReturnType == typeof(void) && ps[0].ParameterType == typeof(bool))
            call = new BoolCall((Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), b, m));
        else
            call = new ReflectiveCall(m);
        call.target = b;
        return call;
    }

    private sealed class NoArgCall(Action a) : MessageCall
    {
        public override void Invoke(in EventArgument arg, GameObject? obj) => a();
    }

    private sealed class FloatCall(Action<float> a) : MessageCall
    {
        public override void Invoke(in EventArgument arg, GameObject? obj) => a(arg.Kind == EventArgumentKind.Int ? arg.Int : arg.Float);
    }

    private sealed class IntCall(Action<int> a) : MessageCall
    {
        /// <summary>
        /// A float argument is rounded, not truncated: 2.7 arrives as 3. With no argument, Int is
        /// 0.
        /// </summary>
        public override void Invoke(in EventArgument arg, GameObject? obj) => a(arg.Kind == EventArgumentKind.Float ? Mathf.RoundToInt(arg.Float) : arg.Int);
    }

    private sealed class StringCall(Action<string?> a) : MessageCall
    {
        public override void Invoke(in EventArgument arg, GameObject? obj) => a(arg.Kind == EventArgumentKind.String ? arg.String : null);
    }

    private sealed class BoolCall(Action<bool> a) : MessageCall
    {
        public override void Invoke(in EventArgument arg, GameObject? obj) =>
            a(arg.Kind == EventArgumentKind.Int ? arg.Int != 0 : arg.Kind == EventArgumentKind.Float && arg.Float != 0f);
    }

    /// <summary>Methods that return something (iterators start as timed sequences) or take other types.</summary>
    private sealed class ReflectiveCall(MethodInfo m) : MessageCall
    {
        private readonly object?[] _args = new object?[m.GetParameters().Length];
        private readonly Type? _param = m.GetParameters().Length == 1 ? m.GetParameters()[0].ParameterType : null;

        public override void Invoke(in EventArgument arg, GameObject? obj)
        {
            if (_param != null) _args[0] = Convert(_param, in arg, obj);
            var result = m.Invoke(target, _args);
            // Calling an iterator method runs none of its body, so the result must be started as a
            // coroutine. On an inactive object it is dropped and the body never runs.
            if (result is IEnumerator routine && target.GameObject.ActiveInHierarchy) target.StartCoroutine(routine);
        }

        private static object? Convert(Type p, in EventArgument arg, GameObject? obj)
        {
            switch (arg.Kind)
            {
                case EventArgumentKind.Float:
                case EventArgumentKind.Int:
                {
                    double v = arg.Kind == EventArgumentKind.Int ? arg.Int : arg.Float;
                    if (p == typeof(float)) return (float)v;
                    if (p == typeof(double)) return v;
                    // Math.Round takes halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
                    if (p == typeof(int)) return (int)Math.Round(v);
                    if (p == typeof(long)) return (long)Math.Round(v);
                    if (p == typeof(bool)) return v != 0.0;
                    break;
                }
                case EventArgumentKind.String:
                    if (p == typeof(string) || p == typeof(object)) return arg.String;
                    break;
                case EventArgumentKind.Object:
                    if (obj == null) return null;
                    // The object itself is tried first, which also serves parameters of type
                    // object; after that its transform or a component of the requested type is
                    // passed.
                    if (p.IsInstanceOfType(obj)) return obj;
                    if (p == typeof(Transform)) return obj.Transform;
                    if (typeof(Component).IsAssignableFrom(p)) return obj.GetComponent(p);
                    return null;
            }
            // Reached when no argument was given or the kind does not fit: value types need a
            // boxed default, such as 0 for a number, and reference types get null.
            return p.IsValueType ? Activator.CreateInstance(p) : null;
        }
    }
}
