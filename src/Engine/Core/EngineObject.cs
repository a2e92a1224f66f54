using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components. A destroyed object
/// compares equal to null (<c>obj == null</c>) so game code can ask "does it still exist".
/// </summary>
public abstract class EngineObject
{
    /// <summary>Set once the end-of-frame destruction has run.</summary>
    internal bool destroyed;

    public abstract string Name { get; set; }

    /// <summary>False once destroyed (at the end of the frame of the <see cref="Destroy(EngineObject?, float)"/> call).</summary>
    public bool IsAlive => !destroyed;

    public static bool Exists(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool an = a is null || a.destroyed, bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Identity stays reference identity; only comparison with null knows about destruction.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator bool(EngineObject? o) => Exists(o);

    internal void ThrowIfDestroyed(string call)
    {
        if (destroyed)
            throw new InvalidOperationException($"{GetType().Name} '{Name}' used after destroy ({call})");
    }

    // ---- the static verbs every behaviour uses ----

    /// <summary>Destroys an object or a component at the end of this frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var rt = Runtime.Current ?? throw new InvalidOperationException($"Destroy('{obj.Name}') with no runtime running");
        rt.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (tools and tests only).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current?.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject ?? throw new ArgumentException("not a scene object", nameof(obj));
        var rt = Runtime.Current ?? throw new InvalidOperationException("DontDestroyOnLoad with no runtime running");
        rt.SceneManager.MakePersistent(go.Transform.Root.GameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        var src = SourceObject(original);
        var copy = Cloner.Clone(src, parent, null, null, worldPositionStays);
        return Pick(original, src, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var src = SourceObject(original);
        var copy = Cloner.Clone(src, parent, position, rotation, true);
        return Pick(original, src, copy);
    }

    private static GameObject SourceObject(EngineObject original) => original switch
    {
        GameObject g => g,
        Component c => c.GameObject,
        _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}", nameof(original)),
    };

    private static T Pick<T>(T original, GameObject src, GameObject copy) where T : EngineObject
    {
        if (original is GameObject) return (T)(EngineObject)copy;
        var comp = (Component)(EngineObject)original;
        int index = src.components.IndexOf(comp);
        return (T)(EngineObject)copy.components[index];
    }

    // ---- lookups (static, over the loaded scenes) ----

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        Runtime.Current?.SceneManager.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        Runtime.Current?.SceneManager.FindObjectsOfType(list, includeInactive);
        return list;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
