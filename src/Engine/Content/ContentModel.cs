using System.Collections;
using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// One content file as read: its bytes (kept for line numbers) and its report. The line index is
/// built on the first error that needs a line, so clean files never pay for it.
/// </summary>
internal sealed class FileUnit
{
    private JsonLineIndex? _lines;

    public FileUnit(string file, byte[] bytes)
    {
        File = file;
        Bytes = bytes;
        Report = new ContentReport(file, LineOf);
    }

    /// <summary>Path relative to the content folder, "scenes/Level01_1.json".</summary>
    public string File { get; }
    public byte[] Bytes { get; }
    public ContentReport Report { get; }

    public int LineOf(string path)
    {
        _lines ??= new JsonLineIndex(Bytes);
        return _lines.LineOf(path);
    }

    public DataError ErrorAt(JPath path, string message)
    {
        var p = path.ToString();
        return new DataError(File, p, LineOf(p), message);
    }
}

/// <summary>An object of a scene or prefab file, or (with <see cref="Prefab"/> set) an instance of a prefab with its overrides.</summary>
internal sealed class NodeDef
{
    public required JPath Path { get; init; }
    public string? Name;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public string? Prefab;
    public JPath? PrefabPath;
    public List<ComponentDef>? Components;
    public List<NodeDef>? Children;
    public List<OverrideDef>? Overrides;
}

/// <summary>A patch of a prefab instance aimed at a descendant by a path relative to the instance ("Graphic/frog").</summary>
internal sealed class OverrideDef
{
    public required string Target { get; init; }
    public required JPath Path { get; init; }
    public required NodeDef Patch { get; init; }
}

internal sealed class ComponentDef
{
    public required Type Type { get; init; }
    public required JPath Path { get; init; }
    public bool? Enabled;
    public required FieldDef[] Fields { get; init; }
}

internal sealed class FieldDef
{
    public required SerializedMember Member { get; init; }
    public required Val Value { get; init; }
    public required JPath Path { get; init; }
}

internal sealed class SceneUnit
{
    public required FileUnit File { get; init; }
    public required List<NodeDef> Roots { get; init; }
}

internal sealed class PrefabUnit
{
    public required string Name { get; init; }
    public required FileUnit File { get; init; }
    public NodeDef? Root { get; init; }
    /// <summary>For a set of root objects (<c>{"objects": [...]}</c>): its objects, placed at the top of the scene that uses it.</summary>
    public List<NodeDef>? Roots { get; init; }
}

/// <summary>
/// A field value read from content, ready to be made into a fresh object for each object built
/// (arrays, lists and records must not be shared between instances). Values that hold references
/// are made after the whole tree exists.
/// </summary>
internal abstract class Val
{
    public bool HasRefs { get; protected init; }

    public abstract object? Create(RefContext? ctx);

    /// <summary>Sets a member: records merge into the record already there, so field initialisers survive.</summary>
    public static void Assign(object target, SerializedMember member, Val value, RefContext? ctx)
    {
        if (value is RecordVal record && member.Get(target) is { } existing && existing.GetType() == record.Shape.Type)
        {
            record.MergeInto(existing, ctx);
            member.Set(target, existing); // writes a boxed struct back; harmless for classes
        }
        else member.Set(target, value.Create(ctx));
    }
}

internal sealed class ConstVal(object? value) : Val
{
    public object? Value { get; } = value;
    public override object? Create(RefContext? ctx) => Value;
}

internal sealed class ArrayVal : Val
{
    private readonly Type _elementType;
    private readonly Type? _listType;
    private readonly Val[] _items;
    private readonly Array? _constant; // every item constant: copy this instead of rebuilding

    public ArrayVal(Type elementType, Type? listType, Val[] items)
    {
        _elementType = elementType;
        _listType = listType;
        _items = items;
        bool refs = false, constant = true;
        foreach (var i in items)
        {
            refs |= i.HasRefs;
            constant &= i is ConstVal;
        }
        HasRefs = refs;
        if (constant)
        {
            _constant = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) _constant.SetValue(((ConstVal)items[i]).Value, i);
        }
    }

    public override object? Create(RefContext? ctx)
    {
        Array array;
        if (_constant != null) array = (Array)_constant.Clone();
        else
        {
            array = Array.CreateInstance(_elementType, _items.Length);
            for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Create(ctx), i);
        }
        if (_listType == null) return array;
        var list = (IList)Activator.CreateInstance(_listType, array.Length)!;
        foreach (var item in array) list.Add(item);
        return list;
    }
}

internal sealed class RecordVal : Val
{
    private readonly (SerializedMember member, Val value)[] _fields;

    public RecordVal(TypeShape shape, (SerializedMember, Val)[] fields)
    {
        Shape = shape;
        _fields = fields;
        foreach (var f in fields) HasRefs |= f.Item2.HasRefs;
    }

    public TypeShape Shape { get; }

    public override object? Create(RefContext? ctx)
    {
        var obj = Activator.CreateInstance(Shape.Type)!;
        MergeInto(obj, ctx);
        return obj;
    }

    public void MergeInto(object target, RefContext? ctx)
    {
        foreach (var (member, value) in _fields) Assign(target, member, value, ctx);
    }
}

/// <summary>A scene object or a component on it, by path ("Tiles01/T3", "./Graphic", "..").</summary>
internal sealed class ObjectRefVal : Val
{
    public ObjectRefVal() => HasRefs = true;
    public required string ObjectPath { get; init; }
    /// <summary>What the field wants: GameObject, Transform, a component class, or EngineObject.</summary>
    public required Type Target { get; init; }
    /// <summary>The component named in the reference, when it names one.</summary>
    public Type? Component { get; init; }
    public required JPath Path { get; init; }
    public required FileUnit File { get; init; }
    public override object? Create(RefContext? ctx) => ctx?.ResolveObject(this);
}

/// <summary>A named asset: a prefab template (or a component on its root), a content asset or a resolver's asset.</summary>
internal sealed class AssetRefVal : Val
{
    public AssetRefVal() => HasRefs = true;
    public required string Name { get; init; }
    public required Type Target { get; init; }
    public bool IsPrefab { get; init; }
    public Type? Component { get; init; }
    public required JPath Path { get; init; }
    public required FileUnit File { get; init; }
    public override object? Create(RefContext? ctx) => ctx?.ResolveAsset(this);
}

/// <summary>Where references are being resolved: the scope of the file that wrote them and the object holding the field.</summary>
internal sealed class RefContext(SceneBuilder builder, BuildScope scope, GameObject owner)
{
    public object? ResolveObject(ObjectRefVal r) => builder.ResolveObject(r, scope, owner);
    public object? ResolveAsset(AssetRefVal r) => builder.ResolveAsset(r);
}
