namespace Shiftwood.Engine;

/// <summary>Errors of one load or validation, across files, each reported once (a prefab used 200 times has its faults listed once).</summary>
internal sealed class ErrorSink
{
    private readonly HashSet<DataError> _seen = new();
    private readonly List<DataError> _all = new();
    private readonly HashSet<FileUnit> _files = new();

    public IReadOnlyList<DataError> All => _all;
    public int Count => _all.Count;

    public void Add(DataError e)
    {
        if (_seen.Add(e)) _all.Add(e);
    }

    public void Add(FileUnit file, JPath path, string message) => Add(file.ErrorAt(path, message));

    public void AddRange(IEnumerable<DataError> errors)
    {
        foreach (var e in errors) Add(e);
    }

    /// <summary>Takes in the read-time errors of a file the first time the file is used.</summary>
    public void AddFile(FileUnit file)
    {
        if (_files.Add(file)) AddRange(file.Report.Errors);
    }
}

/// <summary>
/// Where references written in one file resolve. A scene's paths start at its root objects; a
/// prefab's paths start at the prefab's root (its first step is the root's name as the prefab file
/// gives it). Reference fields wait here until their scope's tree is complete.
/// </summary>
internal sealed class BuildScope
{
    public required FileUnit File { get; init; }
    /// <summary>The instance being built, for a prefab's scope; null for a scene's and a set of root objects'.</summary>
    public GameObject? PrefabRoot { get; set; }
    public string? PrefabName { get; init; }
    public List<GameObject>? SceneRoots { get; init; }
    public readonly List<(object target, SerializedMember member, Val value, GameObject owner, JPath path)> Deferred = new();
}

/// <summary>
/// Builds objects from definitions. Order, so no hook sees a half-made tree: objects, then
/// components with their plain fields, then children; a prefab instance is built whole and its
/// own references resolved before the instance's overrides apply; the file's references resolve
/// last. Nothing here runs lifecycle hooks: scenes are not live yet and templates never are.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly ContentDatabase _db;
    private readonly ErrorSink _errors;
    private readonly Func<string, GameObject> _createRoot;
    private readonly List<string> _prefabStack = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _scratch = new();

    public SceneBuilder(ContentDatabase db, ErrorSink errors, Func<string, GameObject> createRoot)
    {
        _db = db;
        _errors = errors;
        _createRoot = createRoot;
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    public void BuildScene(SceneUnit unit)
    {
        _errors.AddFile(unit.File);
        var scope = new BuildScope { File = unit.File, SceneRoots = _roots };
        foreach (var def in unit.Roots) Build(def, null, scope);
        Resolve(scope);
    }

    /// <summary>A prefab as a detached template (the builder must create detached roots).</summary>
    public GameObject? BuildTemplate(PrefabUnit unit)
    {
        var def = new NodeDef { Path = JPath.Root, Prefab = unit.Name, PrefabPath = JPath.Root };
        if (unit.Roots != null)
        {
            // Built only to check it: a set has no one object to copy.
            var top = new BuildScope { File = unit.File, SceneRoots = _roots };
            Build(def, null, top);
            Resolve(top);
            return null;
        }
        var scope = new BuildScope { File = unit.File };
        var go = Build(def, null, scope);
        Resolve(scope);
        return go;
    }

    private GameObject? Build(NodeDef def, GameObject? parent, BuildScope scope)
    {
        if (def.Prefab == null)
        {
            var go = Create(def.Name ?? "GameObject", parent);
            Apply(go, def, scope);
            return go;
        }
        if (def.Prefab.Length == 0) return null; // unknown prefab, already reported
        var unit = _db.GetPrefab(def.Prefab);
        if (unit == null)
        {
            _errors.Add(scope.File, def.PrefabPath ?? def.Path, $"unknown prefab '{def.Prefab}'");
            return null;
        }
        _errors.AddFile(unit.File);
        if (unit.Roots != null)
        {
            BuildSet(def, unit, parent, scope);
            return null;
        }
        if (unit.Root == null) return null;
        if (_prefabStack.Contains(def.Prefab))
        {
            _errors.Add(scope.File, def.PrefabPath ?? def.Path, $"prefab '{def.Prefab}' contains itself ({string.Join(" > ", _prefabStack)} > {def.Prefab})");
            return null;
        }
        _prefabStack.Add(def.Prefab);
        var inner = new BuildScope { File = unit.File, PrefabName = unit.Name };
        var instance = Build(unit.Root, parent, inner);
        if (instance != null)
        {
            inner.PrefabRoot = instance;
            Resolve(inner);
        }
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        if (instance != null) Apply(instance, def, scope);
        return instance;
    }

    /// <summary>
    /// A set of root objects placed in a scene: its objects go to the top of the scene, as if written
    /// there. Its own references resolve as soon as it is built, among the roots that exist by then
    /// (its own and those placed before it), so that the instance's overrides have the last word, as
    /// they have over a prefab's.
    /// </summary>
    private void BuildSet(NodeDef def, PrefabUnit unit, GameObject? parent, BuildScope scope)
    {
        var at = def.PrefabPath ?? def.Path;
        if (parent != null || scope.SceneRoots == null)
        {
            _errors.Add(scope.File, at, $"prefab '{unit.Name}' is a set of root objects: place it among a scene's objects, not inside an object or a one-object prefab");
            return;
        }
        if (def.Name != null || def.Tag != null || def.Layer != null || def.Active != null || def.Position != null
            || def.Rotation != null || def.Scale != null || def.Components != null || def.Children != null)
            _errors.Add(scope.File, def.Path, $"prefab '{unit.Name}' is a set of root objects: it takes only 'overrides', patches by path such as \"InputManager\" or \"Hero/Player\"");
        if (_prefabStack.Contains(unit.Name))
        {
            _errors.Add(scope.File, at, $"prefab '{unit.Name}' contains itself ({string.Join(" > ", _prefabStack)} > {unit.Name})");
            return;
        }
        var roots = scope.SceneRoots;
        int first = roots.Count;
        _prefabStack.Add(unit.Name);
        var inner = new BuildScope { File = unit.File, SceneRoots = roots, PrefabName = unit.Name };
        foreach (var root in unit.Roots!) Build(root, null, inner);
        Resolve(inner);
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        if (def.Overrides == null) return;

        var made = roots.GetRange(first, roots.Count - first);
        var targets = new List<(GameObject target, OverrideDef ov)>(def.Overrides.Count);
        foreach (var ov in def.Overrides)
        {
            var target = FindAmong(made, ov.Target);
            if (target != null) { targets.Add((target, ov)); continue; }
            var known = new List<string>();
            foreach (var r in made)
            {
                known.Add(r.Name);
                CollectPaths(r.Transform, r.Name + "/", known);
            }
            var best = ClosestPath(ov.Target, known);
            _errors.Add(scope.File, ov.Path, $"no object '{ov.Target}' in prefab '{unit.Name}'" + (best != null ? $" (did you mean '{best}'?)" : ""));
        }
        foreach (var (target, ov) in targets) Apply(target, ov.Patch, scope);
    }

    /// <summary>
    /// The known path closest to a mistyped one; a path that names the right object from the wrong
    /// place ("Tiles01" for "BoardManager/Tiles01") is suggested whole, however long its prefix.
    /// </summary>
    private static string? ClosestPath(string target, List<string> known)
    {
        foreach (var k in known)
            if (k.EndsWith("/" + target, StringComparison.Ordinal)) return k;
        return DidYouMean.Closest(target, known);
    }

    /// <summary>"Hero/Player" among a set's roots: the first step names a root, the rest a path below it.</summary>
    private static GameObject? FindAmong(List<GameObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            if (r.Transform.Find(path[(slash + 1)..]) is { } t) return t.GameObject;
        }
        return null;
    }

    private GameObject Create(string name, GameObject? parent)
    {
        if (parent == null)
        {
            var root = _createRoot(name);
            _roots.Add(root);
            return root;
        }
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>Applies a definition to an object: a new object's whole description, or an instance's overrides.</summary>
    private void Apply(GameObject go, NodeDef def, BuildScope scope)
    {
        if (def.Name != null) go.Name = def.Name;
        if (def.Tag != null) go.Tag = def.Tag;
        if (def.Layer is { } layer) go.Layer = layer;
        if (def.Active is { } active) go.SetActiveSelfRaw(active);
        var t = go.Transform;
        if (def.Position is { } p) t.LocalPosition = p;
        if (def.Rotation is { } r) t.LocalRotation = r;
        if (def.Scale is { } s) t.LocalScale = s;

        if (def.Components != null)
            for (int i = 0; i < def.Components.Count; i++) ApplyComponent(go, def.Components, i, scope);

        if (def.Overrides != null) ApplyOverrides(go, def, scope);

        if (def.Children != null)
            foreach (var child in def.Children) Build(child, go, scope);
    }

    /// <summary>
    /// The k-th entry of a class in a component list patches the k-th component of exactly that
    /// class on the object, or adds one when there is none (so plain objects simply add them all).
    /// </summary>
    private void ApplyComponent(GameObject go, List<ComponentDef> defs, int index, BuildScope scope)
    {
        var cdef = defs[index];
        int k = 0;
        for (int i = 0; i < index; i++) if (defs[i].Type == cdef.Type) k++;
        Component? target = null;
        foreach (var c in go.components)
            if (c.GetType() == cdef.Type && k-- == 0) { target = c; break; }
        if (target == null)
        {
            try { target = go.AddComponent(cdef.Type); }
            catch (Exception e)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                _errors.Add(scope.File, cdef.Path, $"creating {cdef.Type.Name} threw {inner.GetType().Name}: {inner.Message}");
                return;
            }
        }
        if (cdef.Enabled is { } enabled && target is Behaviour b) b.SetEnabledRaw(enabled);
        foreach (var f in cdef.Fields)
        {
            if (f.Value.HasRefs) scope.Deferred.Add((target, f.Member, f.Value, go, f.Path));
            else Assign(target, f.Member, f.Value, null, scope.File, f.Path);
        }
    }

    private void ApplyOverrides(GameObject go, NodeDef def, BuildScope scope)
    {
        // Find every target first: a patch that renames a child must not hide it from the next patch.
        var targets = new List<(GameObject target, OverrideDef ov)>(def.Overrides!.Count);
        foreach (var ov in def.Overrides)
        {
            var t = go.Transform.Find(ov.Target);
            if (t != null) { targets.Add((t.GameObject, ov)); continue; }
            var known = new List<string>();
            CollectPaths(go.Transform, "", known);
            var best = ClosestPath(ov.Target, known);
            _errors.Add(scope.File, ov.Path, $"no child '{ov.Target}' in prefab '{def.Prefab}'" + (best != null ? $" (did you mean '{best}'?)" : ""));
        }
        foreach (var (target, ov) in targets) Apply(target, ov.Patch, scope);
    }

    private static void CollectPaths(Transform t, string prefix, List<string> into)
    {
        foreach (var c in t.children)
        {
            var path = prefix + c.GameObject.Name;
            into.Add(path);
            CollectPaths(c, path + "/", into);
        }
    }

    private void Assign(object target, SerializedMember member, Val value, RefContext? ctx, FileUnit file, JPath path)
    {
        try { Val.Assign(target, member, value, ctx); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            _errors.Add(file, path, $"setting {target.GetType().Name}.{member.Name} threw {inner.GetType().Name}: {inner.Message}");
        }
    }

    private void Resolve(BuildScope scope)
    {
        foreach (var (target, member, value, owner, path) in scope.Deferred)
            Assign(target, member, value, new RefContext(this, scope, owner), scope.File, path);
        scope.Deferred.Clear();
    }

    // ---- references ----

    public object? ResolveObject(ObjectRefVal r, BuildScope scope, GameObject owner)
    {
        var go = FindPath(r.ObjectPath, scope, owner, out var failure);
        if (go == null)
        {
            _errors.Add(r.File, r.Path, failure!);
            return null;
        }
        if (r.Component != null)
        {
            var c = go.GetComponent(r.Component);
            if (c != null) return c;
            _scratch.Clear();
            go.GetComponents(_scratch);
            var names = new List<string>();
            foreach (var x in _scratch) names.Add(x.GetType().Name);
            _errors.Add(r.File, r.Path, $"'{r.ObjectPath}' has no {r.Component.Name} (it has {string.Join(", ", names)})");
            return null;
        }
        return r.Target == typeof(Transform) ? go.Transform : go;
    }

    private static GameObject? FindPath(string path, BuildScope scope, GameObject owner, out string? failure)
    {
        failure = null;
        var steps = path.Split('/');
        GameObject? cur;
        int start;
        bool relative = steps[0] is "." or "..";
        if (relative)
        {
            cur = owner;
            start = 0;
        }
        else if (scope.PrefabRoot != null)
        {
            cur = scope.PrefabRoot;
            if (steps[0] != cur.Name)
            {
                failure = $"no object '{path}' in prefab '{scope.PrefabName}' (its paths start at the root '{cur.Name}'; './' starts at the object itself)";
                return null;
            }
            start = 1;
        }
        else
        {
            cur = null;
            var roots = scope.SceneRoots!;
            foreach (var r in roots) if (r.Name == steps[0]) { cur = r; break; }
            if (cur == null)
            {
                var names = new List<string>(roots.Count);
                foreach (var r in roots) names.Add(r.Name);
                failure = NoObject(path, steps, 0, names);
                if (scope.PrefabName != null)
                    failure += $" (a set of root objects such as '{scope.PrefabName}' sees its own roots and those placed before it)";
                return null;
            }
            start = 1;
        }
        // cur == null means the scene's top, above its roots (reached by ".." from a root).
        for (int i = start; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step == "." || (step.Length == 0 && i == steps.Length - 1)) continue;
            if (step == "..")
            {
                if (cur == scope.PrefabRoot && scope.PrefabRoot != null)
                {
                    failure = $"'{path}' leaves prefab '{scope.PrefabName}' (a prefab refers only to its own objects)";
                    return null;
                }
                if (cur == null)
                {
                    failure = $"'{path}' goes above the root of the scene";
                    return null;
                }
                var parent = cur.Transform.Parent;
                if (parent == null && scope.SceneRoots == null)
                {
                    failure = $"'{path}' goes above the root of the scene";
                    return null;
                }
                cur = parent?.GameObject;
                continue;
            }
            GameObject? next = null;
            var names = new List<string>();
            if (cur == null)
            {
                foreach (var r in scope.SceneRoots!)
                {
                    if (r.Name == step) { next = r; break; }
                    names.Add(r.Name);
                }
            }
            else
            {
                foreach (var c in cur.Transform.children)
                {
                    if (c.GameObject.Name == step) { next = c.GameObject; break; }
                    names.Add(c.GameObject.Name);
                }
            }
            if (next == null)
            {
                failure = NoObject(path, steps, i, names);
                return null;
            }
            cur = next;
        }
        if (cur == null) failure = $"'{path}' goes above the root of the scene";
        return cur;
    }

    private static string NoObject(string path, string[] steps, int failed, List<string> siblings)
    {
        var best = DidYouMean.Closest(steps[failed], siblings);
        if (best == null) return $"no object '{path}'";
        var fixedSteps = (string[])steps.Clone();
        fixedSteps[failed] = best;
        return $"no object '{path}' (did you mean '{string.Join("/", fixedSteps)}'?)";
    }

    public object? ResolveAsset(AssetRefVal r)
    {
        if (r.IsPrefab)
        {
            if (_db.GetPrefab(r.Name)?.Roots != null)
            {
                _errors.Add(r.File, r.Path, $"prefab '{r.Name}' is a set of root objects, not one object a field can hold");
                return null;
            }
            var template = _db.GetTemplate(r.Name, _errors, r.File, r.Path);
            if (template == null) return null;
            if (r.Component != null)
            {
                var c = template.GetComponent(r.Component);
                if (c == null) _errors.Add(r.File, r.Path, $"prefab '{r.Name}' has no {r.Component.Name} on its root");
                return c;
            }
            return r.Target == typeof(Transform) ? template.Transform : template;
        }
        var kind = ContentTypes.KindOf(r.Target);
        var resolver = ContentTypes.ResolverFor(r.Target);
        // A content file wins; built-in assets of the same kind (primitive meshes) fill in the rest.
        if (kind != null && (resolver == null || _db.HasFile(kind.Folder, r.Name))) return _db.GetAsset(kind, r.Name, _errors);
        var asset = resolver?.Resolve(r.Name);
        if (asset == null) _errors.Add(r.File, r.Path, $"no {r.Target.Name} named '{r.Name}'");
        return asset;
    }
}
