using System.Reflection;

namespace Shiftwood.Engine;

/// <summary>One member content may set: a public instance field, or a field or property marked [SerializeField].</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The settable members of a component or record class, computed once per type. Keys are the
/// members' own names; PascalCase engine members are also reachable by their camelCase spelling
/// ("sharedMesh"), unless another member already has that name.
/// </summary>
internal sealed class TypeShape
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, TypeShape> Cache = new();

    private readonly Dictionary<string, SerializedMember> _byName = new(StringComparer.Ordinal);

    private TypeShape(Type type)
    {
        Type = type;
        var names = new List<string>();
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                if (_byName.ContainsKey(f.Name)) continue; // a derived class's member hides the base one
                _byName[f.Name] = new SerializedMember(f);
                names.Add(f.Name);
            }
            foreach (var p in t.GetProperties(Flags))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute), false) || p.GetSetMethod(true) == null || p.GetIndexParameters().Length > 0) continue;
                if (_byName.ContainsKey(p.Name)) continue;
                _byName[p.Name] = new SerializedMember(p);
                names.Add(p.Name);
            }
        }
        foreach (var n in names)
        {
            if (!char.IsAsciiLetterUpper(n[0])) continue;
            var camel = char.ToLowerInvariant(n[0]) + n[1..];
            _byName.TryAdd(camel, _byName[n]);
        }
        names.Sort(StringComparer.Ordinal);
        Names = names;
    }

    public Type Type { get; }

    /// <summary>Member names as declared, for "did you mean" hints.</summary>
    public IReadOnlyList<string> Names { get; }

    public SerializedMember? Find(string name) => _byName.GetValueOrDefault(name);

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    public static TypeShape For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var shape)) Cache[type] = shape = new TypeShape(type);
            return shape;
        }
    }
}
