using System.Reflection;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>An asset kind read from <c>content/&lt;Folder&gt;/</c> by a <see cref="ContentAssetAttribute"/> class.</summary>
internal sealed class AssetKind
{
    public required Type Type { get; init; }
    public required string Folder { get; init; }
    public required Func<string, JsonElement, ContentReport, object?> Parse { get; init; }
}

/// <summary>
/// What content can name, found by reflection once: component classes (by simple name, by full
/// name, and by any dotted tail of it such as "Outer.Inner"), asset kinds and asset resolvers. Only the engine
/// and assemblies that reference it are scanned; assemblies loaded later are added as they load.
/// </summary>
internal static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ComponentsByName = new(StringComparer.Ordinal);
    private static readonly SortedSet<string> SimpleNames = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, AssetKind> KindsByType = new();
    private static readonly Dictionary<string, AssetKind> KindsByFolder = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, IAssetResolver> Resolvers = new();
    private static bool _built;
    // Assemblies loaded after the first scan; drained on the next lookup, never scanned inside the load event.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Assembly> LateLoads = new();

    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;

    private static void EnsureBuilt()
    {
        if (Volatile.Read(ref _built) && LateLoads.IsEmpty) return;
        lock (Gate)
        {
            if (!_built)
            {
                AppDomain.CurrentDomain.AssemblyLoad += (_, e) => LateLoads.Enqueue(e.LoadedAssembly);
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies()) ScanTree(asm);
                Volatile.Write(ref _built, true);
            }
            while (LateLoads.TryDequeue(out var late)) ScanTree(late);
        }
    }

    /// <summary>Scans an assembly if it can hold engine types, then the engine-using assemblies it references
    /// that are not loaded yet (a test assembly pulls in the game assembly this way).</summary>
    private static void ScanTree(Assembly asm)
    {
        if (asm.IsDynamic || Scanned.Contains(asm) || !UsesEngine(asm)) return;
        Scanned.Add(asm);
        Scan(asm);
        foreach (var reference in asm.GetReferencedAssemblies())
        {
            var name = reference.Name ?? "";
            if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                || name is "netstandard" or "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal))
                continue;
            Assembly loaded;
            try { loaded = Assembly.Load(reference); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            ScanTree(loaded);
        }
    }

    private static bool UsesEngine(Assembly asm)
    {
        if (asm == typeof(Component).Assembly) return true;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == EngineName) return true;
        return false;
    }

    private static void Scan(Assembly asm)
    {
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsGenericTypeDefinition) continue;
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform)
                && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
                AddComponent(t);
            var kind = t.GetCustomAttribute<ContentAssetAttribute>(false);
            if (kind != null) AddKind(t, kind.Folder);
            if (typeof(IAssetResolver).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
            {
                var r = (IAssetResolver)Activator.CreateInstance(t)!;
                Resolvers[r.AssetType] = r;
            }
        }
    }

    private static void AddComponent(Type t)
    {
        void Add(string name)
        {
            if (!ComponentsByName.TryGetValue(name, out var list)) ComponentsByName[name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
        Add(t.Name);
        SimpleNames.Add(t.Name);
        if (t.FullName == null) return;
        Add(t.FullName);
        // Every dotted tail of the full name also names the class ("Right.ContentTwin", "Outer.Inner"),
        // so content can say just enough to settle an ambiguity.
        var dotted = t.FullName.Replace('+', '.');
        for (int i = dotted.IndexOf('.'); i >= 0; i = dotted.IndexOf('.', i + 1))
            Add(dotted[(i + 1)..]);
        Add(dotted);
    }

    private static void AddKind(Type t, string folder)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        var parse = t.GetMethod("Parse", flags, [typeof(string), typeof(JsonElement), typeof(ContentReport)]);
        if (parse == null || !t.IsAssignableFrom(parse.ReturnType) || folder is "scenes" or "prefabs")
        {
            // A kind the loader cannot call would silently load nothing; say so where it is noticed.
            Log.Error("engine.content", $"[ContentAsset(\"{folder}\")] {t.FullName} needs public static {t.Name} Parse(string, JsonElement, ContentReport) and a folder other than scenes/prefabs");
            return;
        }
        var kind = new AssetKind
        {
            Type = t,
            Folder = folder,
            Parse = (name, root, report) =>
            {
                try { return parse.Invoke(null, [name, root, report]); }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    report.Error("$", $"{t.Name}.Parse threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
                    return null;
                }
            },
        };
        KindsByType[t] = kind;
        KindsByFolder[folder] = kind;
    }

    /// <summary>
    /// The component class a scene names. When a simple name fits several classes, public ones win
    /// over private test fixtures; if that still leaves several, the name is ambiguous.
    /// </summary>
    public static Type? FindComponent(string name, out string? error)
    {
        EnsureBuilt();
        error = null;
        lock (Gate)
        {
            if (!ComponentsByName.TryGetValue(name, out var list) || list.Count == 0)
            {
                var best = DidYouMean.Closest(name, SimpleNames);
                error = best == null ? $"unknown component '{name}'" : $"unknown component '{name}' (did you mean '{best}'?)";
                return null;
            }
            if (list.Count == 1) return list[0];
            Type? onlyPublic = null;
            int publicCount = 0;
            foreach (var t in list)
                if (t.IsPublic || t.IsNestedPublic) { publicCount++; onlyPublic = t; }
            if (publicCount == 1) return onlyPublic;
            var names = new List<string>();
            foreach (var t in list) names.Add(t.FullName ?? t.Name);
            names.Sort(StringComparer.Ordinal);
            error = $"ambiguous component '{name}': {string.Join(", ", names)}; write the full name";
            return null;
        }
    }

    public static AssetKind? KindOf(Type t)
    {
        EnsureBuilt();
        lock (Gate) return KindsByType.GetValueOrDefault(t);
    }

    /// <summary>Asset kinds whose class derives from <paramref name="t"/> (a field typed by a shared base, such as any animator controller).</summary>
    public static List<AssetKind> KindsAssignableTo(Type t)
    {
        var found = new List<AssetKind>();
        foreach (var k in Kinds())
            if (k.Type != t && t.IsAssignableFrom(k.Type)) found.Add(k);
        return found;
    }

    public static List<AssetKind> Kinds()
    {
        EnsureBuilt();
        lock (Gate)
        {
            var list = new List<AssetKind>(KindsByFolder.Values);
            list.Sort((a, b) => string.CompareOrdinal(a.Folder, b.Folder));
            return list;
        }
    }

    public static IAssetResolver? ResolverFor(Type t)
    {
        EnsureBuilt();
        lock (Gate) return Resolvers.GetValueOrDefault(t);
    }

    public static void Register(IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        EnsureBuilt();
        lock (Gate) Resolvers[resolver.AssetType] = resolver;
    }
}
