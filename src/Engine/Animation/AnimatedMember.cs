using System.Linq.Expressions;
using System.Reflection;

namespace Shiftwood.Engine;

/// <summary>
/// Writes a named field or property of a component from a double without boxing, for motion
/// field keys (a controller's <c>triggerStorm</c> flag, a shake amount). Setters are compiled once
/// per type and member and shared by every animator and timeline.
/// </summary>
internal static class AnimatedMember
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), Action<object, double>?> Cache = new();

    /// <summary>Types a field key can drive: the value is converted (bools: non-zero is true; ints round half to even).</summary>
    public static bool IsAnimatable(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool) || t == typeof(long);

    /// <summary>A setter for <paramref name="member"/> on <paramref name="type"/>, or null when it has no such writable member.</summary>
    public static Action<object, double>? For(Type type, string member)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, member), out var s)) return s;
            s = Build(type, member);
            Cache[(type, member)] = s;
            return s;
        }
    }

    private static Action<object, double>? Build(Type type, string member)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(member, Flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly && !f.IsLiteral && IsAnimatable(f.FieldType)) return Compile(type, f, f.FieldType);
            var p = t.GetProperty(member, Flags | BindingFlags.DeclaredOnly);
            if (p != null && p.CanWrite && p.GetIndexParameters().Length == 0 && IsAnimatable(p.PropertyType)) return Compile(type, p, p.PropertyType);
        }
        return null;
    }

    private static Action<object, double> Compile(Type owner, MemberInfo m, Type valueType)
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return Reflective(m, valueType);
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(double), "value");
        Expression converted = valueType == typeof(bool)
            ? Expression.NotEqual(value, Expression.Constant(0.0))
            : valueType == typeof(double)
                ? value
                : valueType == typeof(float)
                    ? Expression.Convert(value, typeof(float))
                    : Expression.Convert(Expression.Call(typeof(Math).GetMethod(nameof(Math.Round), [typeof(double)])!, value), valueType);
        var typed = Expression.Convert(target, owner);
        Expression assign = m is FieldInfo f
            ? Expression.Assign(Expression.Field(typed, f), converted)
            : Expression.Assign(Expression.Property(typed, (PropertyInfo)m), converted);
        return Expression.Lambda<Action<object, double>>(assign, target, value).Compile();
    }

    private static Action<object, double> Reflective(MemberInfo m, Type valueType)
    {
        object Convert(double v) =>
            valueType == typeof(bool) ? v != 0.0
            : valueType == typeof(float) ? (float)v
            : valueType == typeof(int) ? (int)Math.Round(v)
            : valueType == typeof(long) ? (long)Math.Round(v)
            : v;
        return m is FieldInfo f
            ? (o, v) => f.SetValue(o, Convert(v))
            : (o, v) => ((PropertyInfo)m).SetValue(o, Convert(v));
    }

    /// <summary>
    /// The component on <paramref name="go"/> that owns the member: of the named type (or a type
    /// deriving from it) when given, else the first component that has it.
    /// </summary>
    public static Component? FindOwner(GameObject go, string? componentType, string member, out Action<object, double>? setter)
    {
        setter = null;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c is Transform) continue;
            if (componentType != null && !IsOfTypeName(c.GetType(), componentType)) continue;
            var s = For(c.GetType(), member);
            if (s == null) continue;
            setter = s;
            return c;
        }
        return null;
    }

    private static bool IsOfTypeName(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (x.Name == name) return true;
        return false;
    }
}
