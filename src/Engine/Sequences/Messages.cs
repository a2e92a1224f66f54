using System.Collections;
using System.Reflection;

namespace Shiftwood.Engine;

/// <summary>
/// Calls by method name: animation clip events, timeline signals, delayed calls and scene data
/// that names an operation. A method takes no argument or one (float, int, string, bool or an
/// object); lookups are resolved once per type and name.
/// </summary>
public static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] Methods(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            var list = new List<MethodInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var mi in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (mi.Name == name && mi.GetParameters().Length <= 1 && !mi.IsGenericMethodDefinition
                        && !list.Exists(x => x.GetBaseDefinition() == mi.GetBaseDefinition()))
                        list.Add(mi);
            m = list.ToArray();
            Cache[(type, name)] = m;
            return m;
        }
    }

    private static MethodInfo? Pick(MethodInfo[] candidates, object? arg)
    {
        MethodInfo? noArg = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noArg ??= m; continue; }
            if (arg == null) continue;
            var pt = ps[0].ParameterType;
            if (pt.IsInstanceOfType(arg) || CanConvert(arg, pt)) return m;
        }
        if (noArg != null) return noArg;
        // An argument-taking method called with no argument gets the parameter type's default.
        foreach (var m in candidates) if (m.GetParameters().Length == 1 && arg == null) return m;
        return null;
    }

    private static bool CanConvert(object arg, Type target) =>
        (target == typeof(float) || target == typeof(int) || target == typeof(double) || target == typeof(bool))
        && arg is IConvertible && arg is not string;

    private static object?[] Args(MethodInfo m, object? arg)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return Array.Empty<object?>();
        var pt = ps[0].ParameterType;
        if (arg == null) return [pt.IsValueType ? Activator.CreateInstance(pt) : null];
        if (pt.IsInstanceOfType(arg)) return [arg];
        return [Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture)];
    }

    /// <summary>Calls <paramref name="methodName"/> on every behaviour of the object that has it. Returns whether any had it.</summary>
    public static bool Send(GameObject go, string methodName, object? argument, bool requireReceiver)
    {
        bool any = false;
        foreach (var c in go.components.ToArray())
        {
            if (c is not Behaviour b || c.destroyed) continue;
            var m = Pick(Methods(b.GetType(), methodName), argument);
            if (m == null) continue;
            any = true;
            try
            {
                var result = m.Invoke(b, Args(m, argument));
                // A message that names an iterator method starts it as a sequence, as scene data expects.
                if (result is IEnumerator routine && go.ActiveInHierarchy) b.StartCoroutine(routine);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Lifecycle.LogHookException(b, methodName, e.InnerException);
            }
        }
        if (!any && requireReceiver)
            Log.Warning("engine", $"SendMessage {methodName} has no receiver on '{go.Name}'");
        return any;
    }

    /// <summary>A no-argument call of the named method on this behaviour, or null when it has none.</summary>
    internal static Action? BindNoArg(Behaviour b, string name)
    {
        foreach (var m in Methods(b.GetType(), name))
        {
            if (m.GetParameters().Length != 0) continue;
            if (m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), b, m);
            if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return () => { if (m.Invoke(b, null) is IEnumerator r && b.GameObject.ActiveInHierarchy) b.StartCoroutine(r); };
            return () => m.Invoke(b, null);
        }
        return null;
    }

    internal static IEnumerator? InvokeForIterator(Behaviour b, string name, object? arg)
    {
        var m = Pick(Methods(b.GetType(), name), arg);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error("engine", $"Coroutine '{name}' couldn't be started: {b.GetType().Name} has no such iterator method");
            return null;
        }
        return (IEnumerator?)m.Invoke(b, Args(m, arg));
    }

    /// <summary>True when the behaviour type has a method of that name callable by message.</summary>
    public static bool HasReceiver(Type behaviourType, string methodName) => Methods(behaviourType, methodName).Length > 0;
}
