using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// The game's content folder: the build order, scenes, prefabs and every asset kind marked
/// <see cref="ContentAssetAttribute"/>. It is the runtime's scene source
/// (<c>new Runtime(new RuntimeOptions { Scenes = db })</c>) and answers <see cref="Assets.Load{T}"/>.
/// Files are read and checked when first needed and kept; <see cref="Reload"/> forgets them.
/// <para><b>Layout.</b> <c>build.json</c> is <c>{"scenes": ["SplashScreen", ...]}</c>, the first entry being
/// where the game starts. <c>scenes/&lt;Name&gt;.json</c> is <c>{"objects": [object, ...]}</c>;
/// <c>prefabs/&lt;Name&gt;.json</c> is one object (its name defaults to the file's), or a set of root objects
/// written like a scene, <c>{"objects": [...]}</c>, which a scene places among its own objects with
/// <c>{"prefab": "LevelSkeleton", "overrides": {"InputManager": {patch}, "Hero/Player": {patch}}}</c>
/// (override paths start at the set's roots; the set's references see its own roots and those placed
/// before it); other kinds live in
/// their own folder, <c>&lt;folder&gt;/&lt;Name&gt;.json</c>. Comments and trailing commas are allowed.</para>
/// <para><b>An object</b>: <c>name</c>, <c>tag</c>, <c>layer</c> (0–31), <c>active</c>, <c>position</c> [x, y, z]
/// (local), <c>rotation</c> (local Euler angles in degrees), <c>scale</c> ([x, y, z] or one number),
/// <c>components</c> (a list of <c>"Class"</c> or <c>{"Class": {"field": value, ...}}</c>; a behaviour also takes
/// <c>"enabled"</c>), <c>children</c> (objects). Classes are named by simple name, or by full name when
/// the simple one is ambiguous. Unnamed fields keep their initialisers.</para>
/// <para><b>A prefab instance</b> is an object with <c>"prefab": "TileL"</c>; its other keys override the
/// instance root: name, tag, layer, active, transform, <c>components</c> (the k-th entry of a class patches
/// the k-th component of that class, or adds one), <c>children</c> (added after the prefab's own), and
/// <c>overrides</c>: <c>{"Graphic/frog": {patch}}</c> patching descendants by path. Prefabs may contain
/// prefab instances.</para>
/// <para><b>A grid</b>, <c>{"grid": {...}}</c> in any object list, writes a board compactly: <c>cells</c> maps
/// one character to a prefab (<c>'.'</c> and <c>' '</c> are empty), <c>rows</c> are strings of cells,
/// <c>origin</c> is the local position of the first cell, <c>step</c> is [x per column, z per row]
/// (default [10, -10]), <c>name</c> is a template with {x}, {y} (1-based column and row), {n} (running
/// count), {kind} and {prefab} (default "{prefab}_{x}_{y}"), and <c>overrides</c> patches instances by their
/// generated name with the keys of a prefab instance.</para>
/// <para><b>Values</b> follow the field's type: bool, whole and real numbers, string, enum by name (a list of
/// names for [Flags]), Vector2/3/4 and Vector2Int as arrays (or {"x":..}), Quaternion as Euler degrees,
/// Color as "#RRGGBB(AA)" or [r, g, b(, a)], LayerMask as a number or a list of layers, tuples as arrays,
/// arrays and List&lt;T&gt;, and [Serializable] records as objects of their fields. A GameObject, Transform
/// or component field takes a path: "Tiles01/T3" from a scene root (in a prefab: from the prefab root,
/// by its name), "./Graphic", ".." or "." from the object holding the field; <c>{"path": p, "component":
/// "Class"}</c> picks a component; <c>{"prefab": "Ripple"}</c> refers to a prefab's template. Fields of a
/// content asset type (or one an <see cref="IAssetResolver"/> serves) take the asset's name.</para>
/// </summary>
public sealed class ContentDatabase : ISceneSource, IAssetLookup
{
    /// <summary>Names the folder to use when no path is given.</summary>
    public const string ContentEnvironmentVariable = "SHIFTWOOD_CONTENT";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly object _gate = new();
    private readonly Dictionary<string, IReadOnlyList<string>> _folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _folderSets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneUnit?> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabUnit?> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (GameObject? template, DataError[] errors)> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buildingTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<(string folder, string name), (object? asset, DataError[] errors)> _assets = new();
    private (string[] order, DataError[] errors)? _buildOrder;

    /// <summary>Opens the content folder at <paramref name="root"/>, or the one <see cref="FindContentRoot(string?)"/> finds.</summary>
    public ContentDatabase(string? root = null)
    {
        var found = FindContentRoot(root) ?? throw new DirectoryNotFoundException(
            $"no content folder found: pass its path, set {ContentEnvironmentVariable}, or run from inside a checkout (a folder holding content/build.json above {AppContext.BaseDirectory})");
        if (!Directory.Exists(found)) throw new DirectoryNotFoundException($"content folder '{found}' does not exist");
        Root = found;
        Files = ContentFiles.FromDirectory(found);
    }

    public ContentDatabase(ContentFiles files)
    {
        Files = files ?? throw new ArgumentNullException(nameof(files));
        Root = null;
    }

    /// <summary>The folder on disk, or null for content held in memory.</summary>
    public string? Root { get; }
    public ContentFiles Files { get; }

    // ---- where the content is ----

    /// <summary>
    /// The content folder: <paramref name="explicitPath"/> if given, else the SHIFTWOOD_CONTENT variable,
    /// else the first "content" folder holding build.json found walking up from the program's folder.
    /// </summary>
    public static string? FindContentRoot(string? explicitPath = null) =>
        FindContentRoot(explicitPath, Environment.GetEnvironmentVariable(ContentEnvironmentVariable), AppContext.BaseDirectory);

    public static string? FindContentRoot(string? explicitPath, string? environment, string startDirectory)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        if (!string.IsNullOrWhiteSpace(environment)) return Path.GetFullPath(environment);
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return null;
    }

    /// <summary>Makes this the database <see cref="Assets.Load{T}"/> uses in <paramref name="runtime"/>, and installs its localization tables there.</summary>
    public void Attach(Runtime runtime)
    {
        runtime.GetSystem<ContentLink>().Database = this;
        // The texts ship with the content, so a runtime that plays it shows them from its first
        // scene on; a table with errors is left out (validation reports it) and the others still load.
        var tables = new List<LocalizationTable>();
        foreach (var name in NamesOf<LocalizationTable>())
            if (TryLoad<LocalizationTable>(name, out var table, out var errors) && table != null) tables.Add(table);
            else Log.Warning("engine.localization", $"the texts of '{name}' are left out: {string.Join("; ", errors)}");
        if (tables.Count > 0) runtime.GetSystem<LocalizationSystem>().UseTables(tables);
    }

    /// <summary>Forgets every file read so far (after content changed on disk). Objects already built keep their data.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            _folders.Clear();
            _folderSets.Clear();
            _scenes.Clear();
            _prefabs.Clear();
            _templates.Clear();
            _assets.Clear();
            _buildOrder = null;
        }
    }

    // ---- asset resolvers (named assets from code) ----

    /// <summary>Adds a source of named assets of one type (primitive meshes, built-in materials). Replaces an earlier one for the same type.</summary>
    public static void RegisterAssetResolver(IAssetResolver resolver) => ContentTypes.Register(resolver);

    public static void RegisterAssetResolver<T>(Func<string, T?> resolve, Func<IEnumerable<string>> names) where T : class =>
        ContentTypes.Register(new DelegateResolver(typeof(T), resolve, names));

    private sealed class DelegateResolver(Type type, Func<string, object?> resolve, Func<IEnumerable<string>> names) : IAssetResolver
    {
        public Type AssetType => type;
        public IEnumerable<string> Names => names();
        public object? Resolve(string name) => resolve(name);
    }

    // ---- the scene source ----

    public IReadOnlyList<string> BuildOrder => ReadBuildOrder().order;

    /// <summary>What is wrong with build.json (unreadable, not the expected shape, a scene named twice or without its file); empty when it is sound.</summary>
    public IReadOnlyList<DataError> BuildOrderErrors => ReadBuildOrder().errors;

    public bool HasScene(string name) => HasFile("scenes", name);

    /// <summary>Builds the scene's objects into <paramref name="scene"/>; throws <see cref="ContentException"/> with every error found.</summary>
    public void Populate(Scene scene)
    {
        var unit = GetScene(scene.Name);
        if (unit == null)
            throw new ContentException([new DataError($"scenes/{scene.Name}.json", "$", 0, $"no scene '{scene.Name}' in {Files.Description}")]);
        var errors = new ErrorSink();
        new SceneBuilder(this, errors, scene.CreateGameObject).BuildScene(unit);
        if (errors.Count > 0) throw new ContentException(errors.All);
        if (Runtime.Current is { } rt)
        {
            var link = rt.GetSystem<ContentLink>();
            link.Database ??= this;
        }
    }

    // ---- validation ----

    /// <summary>Every error of one scene and of the prefabs and assets it uses. Builds nothing that lives.</summary>
    public IReadOnlyList<DataError> ValidateScene(string name)
    {
        var errors = new ErrorSink();
        ValidateScene(name, errors);
        return errors.All;
    }

    private void ValidateScene(string name, ErrorSink errors)
    {
        var unit = GetScene(name);
        if (unit == null)
        {
            errors.Add(new DataError($"scenes/{name}.json", "$", 0, $"no scene '{name}' in {Files.Description}"));
            return;
        }
        try { new SceneBuilder(this, errors, GameObject.CreateDetached).BuildScene(unit); }
        catch (Exception e) { errors.Add(new DataError(unit.File.File, "$", 0, $"building the scene threw {e.GetType().Name}: {e.Message}")); }
    }

    /// <summary>
    /// The scene's root objects built detached: never awakened, in no scene, found by no lookup, so
    /// tools can read a scene's tree and field values without playing it. Null when the scene is
    /// missing or does not build; <paramref name="errors"/> holds everything the build reported.
    /// </summary>
    public IReadOnlyList<GameObject>? BuildDetached(string name, out IReadOnlyList<DataError> errors)
    {
        var sink = new ErrorSink();
        errors = sink.All;
        var unit = GetScene(name);
        if (unit == null)
        {
            sink.Add(UnknownNameError($"scenes/{name}.json", "scene", name, NamesIn("scenes")));
            return null;
        }
        var builder = new SceneBuilder(this, sink, GameObject.CreateDetached);
        try { builder.BuildScene(unit); }
        catch (Exception e) { sink.Add(new DataError(unit.File.File, "$", 0, $"building the scene threw {e.GetType().Name}: {e.Message}")); }
        return sink.Count > 0 ? null : builder.Roots.ToArray();
    }

    /// <summary>Names of the scene files, in ordinal order (the build order is <see cref="BuildOrder"/>).</summary>
    public IReadOnlyList<string> SceneNames => NamesIn("scenes");

    /// <summary>Every error of every content file: the build order, all scenes, all prefabs, every asset of every kind.</summary>
    public IReadOnlyList<DataError> ValidateAll()
    {
        var errors = new ErrorSink();
        errors.AddRange(ReadBuildOrder().errors);
        foreach (var scene in NamesIn("scenes")) ValidateScene(scene, errors);
        foreach (var prefab in NamesIn("prefabs")) GetTemplate(prefab, errors, null, null);
        foreach (var kind in ContentTypes.Kinds())
            foreach (var name in NamesIn(kind.Folder)) GetAsset(kind, name, errors);
        return errors.All;
    }

    // ---- assets by name ----

    /// <summary>
    /// An asset by name: a prefab's template for GameObject (or a component type: that component on the
    /// template's root), a content asset for a <see cref="ContentAssetAttribute"/> type, or a resolver's
    /// asset. False, with the reasons, when it is missing or its file has errors.
    /// </summary>
    public bool TryLoad<T>(string name, out T? asset, out IReadOnlyList<DataError> errors) where T : class
    {
        asset = null;
        var sink = new ErrorSink();
        errors = sink.All;
        var type = typeof(T);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (!HasFile("prefabs", name))
            {
                sink.Add(UnknownNameError($"prefabs/{name}.json", "prefab", name, NamesIn("prefabs")));
                return false;
            }
            var template = GetTemplate(name, sink, null, null);
            if (sink.Count == 0 && GetPrefab(name)?.Roots != null)
                sink.Add(new DataError($"prefabs/{name}.json", "$", 1, $"prefab '{name}' is a set of root objects, placed only at the top of a scene; there is no one object to load"));
            if (template == null || sink.Count > 0) return false;
            if (type == typeof(GameObject)) asset = (T)(object)template;
            else if (type == typeof(Transform)) asset = (T)(object)template.Transform;
            else if (template.GetComponent(type) is T c) asset = c;
            else sink.Add(new DataError($"prefabs/{name}.json", "$", 1, $"prefab '{name}' has no {type.Name} on its root"));
            return asset != null;
        }
        if (ContentTypes.KindOf(type) is { } kind && (ContentTypes.ResolverFor(type) is not { } builtIn || HasFile(kind.Folder, name) || builtIn.Resolve(name) == null))
        {
            if (!HasFile(kind.Folder, name))
            {
                sink.Add(UnknownNameError($"{kind.Folder}/{name}.json", type.Name, name, NamesIn(kind.Folder)));
                return false;
            }
            var obj = GetAsset(kind, name, sink);
            if (sink.Count > 0 || obj is not T t) return false;
            asset = t;
            return true;
        }
        if (ContentTypes.ResolverFor(type) is { } resolver)
        {
            if (resolver.Resolve(name) is T found) { asset = found; return true; }
            sink.Add(UnknownNameError(name, type.Name, name, resolver.Names));
            return false;
        }
        sink.Add(new DataError(name, "$", 0, $"no content kind serves {type.Name} (mark a class [ContentAsset] or register an asset resolver)"));
        return false;
    }

    /// <summary>Names content can use for an asset type: prefab names for GameObject and components, file names for a content kind, a resolver's names.</summary>
    T? IAssetLookup.Find<T>(string name) where T : class => TryLoad<T>(name, out var a, out _) ? a : null;

    public IReadOnlyList<string> NamesOf<T>() where T : class
    {
        var type = typeof(T);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return NamesIn("prefabs");
        if (ContentTypes.KindOf(type) is { } kind) return NamesIn(kind.Folder);
        if (ContentTypes.ResolverFor(type) is { } r) return r.Names.ToArray();
        return Array.Empty<string>();
    }

    private static DataError UnknownNameError(string file, string what, string name, IEnumerable<string> known)
    {
        var best = DidYouMean.Closest(name, known);
        return new DataError(file, "$", 0, best == null ? $"unknown {what} '{name}'" : $"unknown {what} '{name}' (did you mean '{best}'?)");
    }

    // ---- files, cached ----

    internal IReadOnlyList<string> NamesIn(string folder)
    {
        lock (_gate)
        {
            if (!_folders.TryGetValue(folder, out var names))
            {
                names = Files.List(folder);
                _folders[folder] = names;
                _folderSets[folder] = new HashSet<string>(names, StringComparer.Ordinal);
            }
            return names;
        }
    }

    internal bool HasFile(string folder, string name)
    {
        lock (_gate)
        {
            NamesIn(folder);
            return _folderSets[folder].Contains(name);
        }
    }

    /// <summary>Reads and parses a file; a broken document is one error with the parser's line.</summary>
    private (FileUnit? unit, JsonDocument? doc) Open(string relativePath)
    {
        var bytes = Files.Read(relativePath);
        if (bytes == null) return (null, null);
        var unit = new FileUnit(relativePath, bytes);
        try { return (unit, JsonDocument.Parse(bytes, JsonOptions)); }
        catch (JsonException e)
        {
            var message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            unit.Report.AddRange([new DataError(relativePath, e.Path ?? "$", (int)(e.LineNumber ?? -1) + 1, "invalid JSON: " + message.TrimEnd())]);
            return (unit, null);
        }
    }

    internal SceneUnit? GetScene(string name)
    {
        lock (_gate)
        {
            if (_scenes.TryGetValue(name, out var cached)) return cached;
            SceneUnit? unit = null;
            if (HasFile("scenes", name))
            {
                var (file, doc) = Open($"scenes/{name}.json");
                if (file != null)
                {
                    using (doc)
                        unit = doc == null ? null : Guarded(file, () => ContentCompiler.CompileScene(this, file, doc.RootElement));
                    unit ??= new SceneUnit { File = file, Roots = new List<NodeDef>() };
                }
            }
            _scenes[name] = unit;
            return unit;
        }
    }

    internal PrefabUnit? GetPrefab(string name)
    {
        lock (_gate)
        {
            if (_prefabs.TryGetValue(name, out var cached)) return cached;
            PrefabUnit? unit = null;
            if (HasFile("prefabs", name))
            {
                var (file, doc) = Open($"prefabs/{name}.json");
                if (file != null)
                {
                    using (doc)
                        unit = doc == null ? null : Guarded(file, () => ContentCompiler.CompilePrefab(this, file, name, doc.RootElement));
                    unit ??= new PrefabUnit { Name = name, File = file };
                }
            }
            _prefabs[name] = unit;
            return unit;
        }
    }

    /// <summary>Reading a file reports, never throws: a fault in the loader itself becomes one error of the file.</summary>
    private static T? Guarded<T>(FileUnit file, Func<T> compile) where T : class
    {
        try { return compile(); }
        catch (Exception e)
        {
            file.Report.Error("$", $"reading the file threw {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>A prefab built once as a detached template, shared by every reference to it; its errors go to <paramref name="errors"/>.</summary>
    internal GameObject? GetTemplate(string name, ErrorSink errors, FileUnit? from, JPath? at)
    {
        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var cached))
            {
                errors.AddRange(cached.errors);
                return cached.template;
            }
            if (_buildingTemplates.Contains(name))
            {
                var message = $"prefab '{name}' refers to its own template (use a path such as \".\" for the object itself)";
                if (from != null && at != null) errors.Add(from, at, message);
                else errors.Add(new DataError($"prefabs/{name}.json", "$", 0, message));
                return null;
            }
            var unit = GetPrefab(name);
            if (unit == null)
            {
                errors.Add(UnknownNameError($"prefabs/{name}.json", "prefab", name, NamesIn("prefabs")));
                return null;
            }
            _buildingTemplates.Add(name);
            var local = new ErrorSink();
            GameObject? template = null;
            try { template = new SceneBuilder(this, local, GameObject.CreateDetached).BuildTemplate(unit); }
            catch (Exception e) { local.Add(new DataError(unit.File.File, "$", 0, $"building the prefab threw {e.GetType().Name}: {e.Message}")); }
            finally { _buildingTemplates.Remove(name); }
            var found = local.All.ToArray();
            _templates[name] = (template, found);
            errors.AddRange(found);
            return template;
        }
    }

    internal object? GetAsset(AssetKind kind, string name, ErrorSink errors)
    {
        lock (_gate)
        {
            if (!_assets.TryGetValue((kind.Folder, name), out var cached))
            {
                object? asset = null;
                var (file, doc) = Open($"{kind.Folder}/{name}.json");
                if (file == null)
                    cached = (null, [UnknownNameError($"{kind.Folder}/{name}.json", kind.Type.Name, name, NamesIn(kind.Folder))]);
                else
                {
                    using (doc)
                        if (doc != null) asset = kind.Parse(name, doc.RootElement.Clone(), file.Report);
                    if (asset == null && !file.Report.HasErrors) file.Report.Error("$", $"{kind.Type.Name}.Parse returned nothing");
                    if (asset is ILinkedAsset linked)
                    {
                        try { linked.LinkAssets(this, file.Report); }
                        catch (Exception e) { file.Report.Error("$", $"linking failed: {e.Message}"); }
                    }
                    cached = (asset, file.Report.Errors.ToArray());
                }
                _assets[(kind.Folder, name)] = cached;
            }
            errors.AddRange(cached.errors);
            return cached.asset;
        }
    }

    private (string[] order, DataError[] errors) ReadBuildOrder()
    {
        lock (_gate)
        {
            if (_buildOrder is { } done) return done;
            var order = new List<string>();
            var (file, doc) = Open("build.json");
            DataError[] errors;
            if (file == null) errors = [new DataError("build.json", "$", 0, $"no build.json in {Files.Description}")];
            else
            {
                using (doc)
                    if (doc != null) ReadBuildOrder(doc.RootElement, file, order);
                errors = file.Report.Errors.ToArray();
            }
            _buildOrder = (order.ToArray(), errors);
            return _buildOrder.Value;
        }
    }

    private void ReadBuildOrder(JsonElement root, FileUnit file, List<string> order)
    {
        var report = file.Report;
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("$", $"build.json is {{\"scenes\": [names in order]}}, found {ContentCompiler.Describe(root)}");
            return;
        }
        bool hasScenes = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "scenes")
            {
                var best = DidYouMean.Closest(p.Name, ["scenes"]);
                report.Error("$." + p.Name, best != null ? $"unknown key '{p.Name}' (did you mean 'scenes'?)" : $"unknown key '{p.Name}' (build.json holds only 'scenes')");
                continue;
            }
            hasScenes = true;
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                report.Error("$.scenes", $"expected an array of scene names, found {ContentCompiler.Describe(p.Value)}");
                continue;
            }
            var firstAt = new Dictionary<string, int>(StringComparer.Ordinal);
            int i = 0;
            foreach (var item in p.Value.EnumerateArray())
            {
                var path = $"$.scenes[{i}]";
                if (item.ValueKind != JsonValueKind.String)
                {
                    report.Error(path, $"expected a scene name, found {ContentCompiler.Describe(item)}");
                    i++;
                    continue;
                }
                var name = item.GetString()!;
                order.Add(name);
                if (firstAt.TryGetValue(name, out int first))
                    report.Error(path, $"scene '{name}' is listed twice (first at $.scenes[{first}])");
                else
                {
                    firstAt[name] = i;
                    if (!HasFile("scenes", name))
                    {
                        var best = DidYouMean.Closest(name, NamesIn("scenes"));
                        report.Error(path, $"no file scenes/{name}.json" + (best != null ? $" (did you mean '{best}'?)" : ""));
                    }
                }
                i++;
            }
        }
        if (!hasScenes) report.Error("$", "build.json needs 'scenes': the scene names in build order");
    }
}

/// <summary>Ties a content database to a runtime, for <see cref="Assets.Load{T}"/>.</summary>
internal sealed class ContentLink : RuntimeSystem
{
    public ContentDatabase? Database { get; set; }
}
