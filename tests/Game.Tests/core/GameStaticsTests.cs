using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shiftwood.Game.Tests.core;

/// <summary>
/// Every piece of class-level state in the game assembly goes back to a fresh process's value when
/// <see cref="GameStatics.ResetForTests"/> runs. A new static field that nobody resets lets one test
/// see what the previous one left behind; this finds it without anyone keeping a list.
/// </summary>
public sealed class GameStaticsTests
{
    /// <summary>
    /// Read-only collections that are tables, filled once when their type loads and never changed
    /// by play. Anything else that holds state is reset; a new entry here needs its reason.
    /// </summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["EventManager.Counters"] = "the bus's event names and the subscriber count of each, fixed at load",
        ["AchievementIds.Stems"] = "each achievement's localization stem, read from the identifier constants at load",
    };

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The assignable static fields of the game's own types (auto-property backing fields included),
    /// and the read-only ones holding a growable collection. Caches the compiler makes for lambdas and
    /// method groups are left out: they hold the same delegate whatever ran before. Read-only arrays
    /// are lookup tables or scratch space that every use overwrites before it reads.
    /// </summary>
    internal static List<FieldInfo> StateFields()
    {
        var found = new List<FieldInfo>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsGrowable(f.FieldType)) continue;
                if (f.IsInitOnly && Tables.ContainsKey(Name(f))) continue;
                found.Add(f);
            }
        }
        return found;
    }

    private static bool IsCompilerMade(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.Name.Contains('<') || x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static bool IsGrowable(Type t) => !t.IsArray && (typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t)
        || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    [Fact]
    public void Every_static_field_of_the_game_returns_to_its_fresh_value_after_the_reset()
    {
        GameStatics.ResetForTests();
        var fields = StateFields();
        var fresh = fields.Select(Snapshot).ToArray();
        var undo = new List<Action>();
        try
        {
            foreach (var f in fields) undo.Add(Scribble(f));
            GameStatics.ResetForTests();
            var kept = new List<string>();
            for (int i = 0; i < fields.Count; i++)
                if (!Same(fresh[i], Snapshot(fields[i])))
                    kept.Add($"{Name(fields[i])} keeps {Show(Snapshot(fields[i]))} (fresh: {Show(fresh[i])})");
            Assert.True(kept.Count == 0,
                "GameStatics.ResetForTests leaves class-level state behind; give the type a ResetForTests and call it from GameStatics:\n  "
                + string.Join("\n  ", kept));
        }
        finally
        {
            for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
            GameStatics.ResetForTests();
        }
    }

    [Fact]
    public void The_search_sees_plain_fields_property_backing_fields_and_growable_read_only_collections()
    {
        var names = StateFields().Select(Name).ToHashSet();
        Assert.Contains("GameManager.tilesMoving", names);
        Assert.Contains("BossController.liveHands", names);
        Assert.DoesNotContain("EventManager.Counters", names);
        Assert.DoesNotContain(names, n => n.Contains('<') && !n.Contains("k__BackingField"));
        // A table named as one must still exist, or the exemption hides nothing and should go.
        foreach (var table in Tables.Keys)
        {
            var parts = table.Split('.');
            var type = typeof(GameStatics).Assembly.GetTypes().Single(t => t.Name == parts[0]);
            Assert.NotNull(type.GetField(parts[1], Statics));
        }
    }

    /// <summary>The field's value; a collection is copied so that later changes to it show.</summary>
    private static object? Snapshot(FieldInfo f)
    {
        var v = f.GetValue(null);
        return v is IEnumerable e and not string ? e.Cast<object?>().ToList() : v;
    }

    private static bool Same(object? a, object? b) =>
        a is List<object?> la && b is List<object?> lb ? la.SequenceEqual(lb) : Equals(a, b);

    private static string Show(object? v) => v switch
    {
        null => "null",
        List<object?> l => $"{l.Count} entries",
        Delegate d => $"a {d.GetType().Name}",
        _ => v.ToString() ?? v.GetType().Name,
    };

    /// <summary>Gives the field a value a fresh process would not have; returns how to put the old one back.</summary>
    private static Action Scribble(FieldInfo f)
    {
        var old = f.GetValue(null);
        if (f.IsInitOnly)
        {
            // Read-only: the collection itself is the state, so it grows by one entry.
            var extra = Add(old!, f.FieldType);
            return extra;
        }
        f.SetValue(null, Different(f.FieldType, old));
        return () => f.SetValue(null, old);
    }

    private static Action Add(object collection, Type type)
    {
        if (collection is IList list)
        {
            int at = list.Add(Sample(ElementType(type, 0)));
            return () => { if (at < list.Count) list.RemoveAt(at); };
        }
        if (collection is IDictionary dict)
        {
            var key = Sample(ElementType(type, 0))!;
            dict[key] = Sample(ElementType(type, 1));
            return () => dict.Remove(key);
        }
        var element = ElementType(type, 0);
        var item = Sample(element);
        var iface = typeof(ICollection<>).MakeGenericType(element);
        iface.GetMethod("Add")!.Invoke(collection, [item]);
        return () => iface.GetMethod("Remove")!.Invoke(collection, [item]);
    }

    private static Type ElementType(Type collection, int n)
    {
        var generic = collection.IsGenericType ? collection : collection.GetInterfaces().First(i => i.IsGenericType);
        return generic.GetGenericArguments()[n];
    }

    private static object? Different(Type t, object? old)
    {
        if (t == typeof(bool)) return !(bool)old!;
        if (t == typeof(string)) return (string?)old + "~";
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            foreach (var v in values) if (!Equals(v, old)) return v;
            return old;
        }
        if (t.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(old) + 1, t);
        if (t == typeof(Vector2)) return (Vector2)old! + Vector2.One;
        if (t == typeof(Vector3)) return (Vector3)old! + Vector3.One;
        if (t.IsValueType) throw new InvalidOperationException($"no different value for a {t.Name}; teach {nameof(Different)} one");
        if (old != null) return null;
        return Sample(t);
    }

    /// <summary>Some non-default value of <paramref name="t"/>: a delegate that does nothing, a one-entry list, a bare object.</summary>
    private static object? Sample(Type t)
    {
        if (t == typeof(string)) return "~";
        if (t.IsValueType) return Different(t, Activator.CreateInstance(t));
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), ps).Compile();
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            list.Add(Sample(t.GetGenericArguments()[0]));
            return list;
        }
        if (t.IsAbstract || t.IsInterface) throw new InvalidOperationException($"no sample of {t.Name}; teach {nameof(Sample)} one");
        return RuntimeHelpers.GetUninitializedObject(t);
    }
}
