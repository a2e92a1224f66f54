/*
 * Builds a live copy of an object tree in two passes. CopyTree first creates the objects and
 * components and records source-to-copy pairs in a map; only then does CopyFields fill the
 * components, with CopyValue using the map to redirect references inside the tree. Clone then
 * places the copy and activates it last, so hooks see finished fields and the final pose.
 * Reflected field lists are cached per type in a shared, locked dictionary.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Shiftwood.Engine;

/// <summary>
/// Copies an object tree for <see cref="EngineObject.Instantiate{T}(T)"/>. Every instance field of
/// each component is copied, except fields marked <see cref="NonSerializedAttribute"/> (runtime
/// state) and delegates. References into the copied tree point at the copies; references outside
/// it stay. Arrays, lists and [Serializable] records are copied deeply. Copies keep the original
/// names, because game code finds instantiated objects by the names it gives them.
/// </summary>
internal static class Cloner
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject src, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(src, map);
        // Runs after the whole tree exists, so a field pointing at a later sibling already finds
        // its copy in the map. Transforms are skipped because CopyTree has set their pose and
        // links.
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);

        var rt = Runtime.Current ?? throw new InvalidOperationException("Instantiate with no runtime running");
        // Place the copy, then let it go live (Awake/OnEnable run inside Instantiate).
        var ct = copy.Transform;
        // A destroyed parent compares equal to null here, so the copy then becomes a scene root.
        if (parent != null)
        {
            parent.AttachChildRaw(ct);
            if (position.HasValue) { ct.Position = position.Value; ct.Rotation = rotation ?? Quaternion.Identity; }
            else if (worldPositionStays) { ct.Position = src.Transform.Position; ct.Rotation = src.Transform.Rotation; }
        }
        else
        {
            rt.SceneManager.ActiveScene.AddRoot(copy);
            if (position.HasValue) { ct.LocalPosition = position.Value; ct.LocalRotation = rotation ?? Quaternion.Identity; }
            else if (src.Scene != null)
            {
                // The copy has no parent, so the source's world pose becomes its local pose. A
                // detached template skips this and keeps the local pose set by CopyTree.
                ct.LocalPosition = src.Transform.Position;
                ct.LocalRotation = src.Transform.Rotation;
                ct.LocalScale = src.Transform.LossyScale;
            }
        }
        copy.OnHierarchyChanged(false);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var go = GameObject.CreateDetached(src.Name);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActiveSelfRaw(false);
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // FieldsOf stops before Behaviour, so the enabled state has to be carried over here.
            if (c is Behaviour b) ((Behaviour)nc).SetEnabledRaw(b.Enabled);
            map[c] = nc;
        }
        // Attached in source order, because Pick in EngineObject finds a component's copy by its
        // index. OnAttached runs here, before fields are copied, so it sees the values the
        // constructor left.
        foreach (var c in src.components)
            if (c is not Transform && !c.destroyed) go.AttachComponent((Component)map[c]);
        foreach (var child in src.Transform.children)
        {
            // Objects awaiting destruction never enter the map, so references to them keep
            // pointing at the source.
            if (child.GameObject.IsDestroyPending) continue;
            var cc = CopyTree(child.GameObject, map);
            go.Transform.AttachChildRaw(cc.Transform);
        }
        return go;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Stopping before the engine bases keeps owner, sequence and the destroyed flag from
            // overwriting the new component's own. Each level is read separately, because
            // reflection does not return private base fields for a derived type.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(Flags))
                    if (!fi.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(fi.FieldType) && !fi.IsInitOnly)
                        list.Add(fi);
            f = list.ToArray();
            FieldCache[type] = f;
            return f;
        }
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        // Component hooks for state that is not a plain field (e.g. a material instance).
        if (from is ICloneHook hook) hook.CopiedTo(to, map);
    }

    internal static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Primitive and enum elements hold no references, so a shallow clone is enough.
                if (et.IsPrimitive || et.IsEnum) return arr.Clone();
                var na = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
                return na;
            }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) nl.Add(CopyValue(item, map));
            return nl;
        }
        // A record without a public parameterless constructor falls through and stays shared.
        // Readonly fields keep what the constructor gave them.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var nv = Activator.CreateInstance(type)!;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(Flags))
                    if (!fi.IsDefined(typeof(NonSerializedAttribute), false) && !fi.IsInitOnly) fi.SetValue(nv, CopyValue(fi.GetValue(v), map));
            return nv;
        }
        return v; // assets and other shared objects stay shared
    }
}

/// <summary>Lets a component copy state that field copying cannot (called after its fields are copied).</summary>
internal interface ICloneHook
{
    /// <summary>
    /// Other components in the map may not have their fields yet, since hooks run as the loop in
    /// Clone reaches each one. Adding to the map here would break that loop's enumeration.
    /// </summary>
    void CopiedTo(object copy, Dictionary<EngineObject, EngineObject> map);
}
