using System.Reflection;
using System.Text.RegularExpressions;

namespace Shiftwood.Game;

/// <summary>
/// Checks every level scene against the skeleton the game's code expects to find in it, and every
/// scene name that content or code loads against the build order, so that a level missing a piece
/// is caught by <c>--validate</c> instead of by a player. Scenes are built detached (nothing runs).
/// <para><b>Level scenes</b> are the scene files named like "Level01_1", "Level09_0a" (Level, two
/// digits, an underscore, a stage) or "ExpansionWinter01_2": the names the map, the hub and the
/// build order give to playable stages. "Level_map", "Level06intro" and the front-end scenes are
/// not levels. A level file is checked whether or not the build order lists it yet.</para>
/// <para>Frog levels ("Level07_…") lose the hero early and end on the lily-pad route, so they need
/// no "Player"/"Dino"; expansion levels have no level controller.</para>
/// </summary>
public static partial class SceneLint
{
    [GeneratedRegex(@"^(Level\d\d_\d+[a-z]?|ExpansionWinter\d\d_\d+)$")]
    private static partial Regex LevelNamePattern();

    // What code might load by name: every scene-shaped literal, not the pieces of concatenated names.
    [GeneratedRegex(@"^(Level\d\d_\d+[a-z]?|Level\d\dintro|Level_map|ExpansionWinter\d\d_\d+|ExpansionWinterLevelSelect|SplashScreen|StartMenu|Credits|MenuDeluxe|LevelEditor)$")]
    private static partial Regex SceneLiteralPattern();

    /// <summary>Components that end a level on their own, for levels that have no exit.</summary>
    private static readonly Type[] ScriptedEnds =
    [
        typeof(LokvanjTraversal), typeof(Robot), typeof(PickupStaffEnd), typeof(LemeshFinalCinematic), typeof(Pauk),
        typeof(LaserTreeLevelController), typeof(Level0Controller), typeof(Level06_0Controller), typeof(Level6_0Controller),
    ];

    /// <summary>Content fields that name a scene to load.</summary>
    private static readonly (Type type, string field)[] SceneFields =
    [
        (typeof(LoadLevelOnPlayerEnter), nameof(LoadLevelOnPlayerEnter.levelToLoad)),
        (typeof(LokvanjTraversal), nameof(LokvanjTraversal.nextScene)),
        (typeof(BackToMain), nameof(BackToMain.levelName)),
    ];

    public const string WaypointEndLevelTrigger = "WaypointEndLevelTrigger";
    /// <summary>The layer every tap target sits on (tap-to-move casts against it: mask 8192).</summary>
    public const int TapLayer = 13;

    /// <summary>A scene name the level checks apply to.</summary>
    public static bool IsLevelScene(string name) => LevelNamePattern().IsMatch(name);

    /// <summary>Frog levels: the hero is gone after the opening, the route ends the level.</summary>
    public static bool IsFrogLevel(string name) => name.StartsWith("Level07_", StringComparison.Ordinal);

    public static bool IsExpansionLevel(string name) => name.StartsWith("ExpansionWinter", StringComparison.Ordinal);

    /// <summary>
    /// Every finding of the content: the skeleton of each level scene, and every scene name that a
    /// scene (exits, routes, menu buttons, map markers) or the game's code loads but the build order lacks.
    /// Scenes that do not build are left to the content errors.
    /// </summary>
    public static IReadOnlyList<LintFinding> Check(ContentDatabase db)
    {
        var findings = new List<LintFinding>();
        var order = new HashSet<string>(db.BuildOrder, StringComparer.Ordinal);
        foreach (var scene in db.SceneNames) CheckScene(db, scene, order, findings);
        CheckCode(order, findings);
        return findings;
    }

    /// <summary>The findings of one scene file: its skeleton when it is a level, and the scenes it loads by name.</summary>
    public static IReadOnlyList<LintFinding> CheckScene(ContentDatabase db, string scene)
    {
        var findings = new List<LintFinding>();
        CheckScene(db, scene, new HashSet<string>(db.BuildOrder, StringComparer.Ordinal), findings);
        return findings;
    }

    private static void CheckScene(ContentDatabase db, string scene, HashSet<string> order, List<LintFinding> findings)
    {
        var roots = db.BuildDetached(scene, out var errors);
        if (roots == null || errors.Count > 0) return;
        var file = $"scenes/{scene}.json";
        if (IsLevelScene(scene)) CheckLevel(scene, file, roots, findings);
        CheckLoadedNames(file, roots, order, findings);
    }

    // ---------------- the level skeleton ----------------

    private static void CheckLevel(string scene, string file, IReadOnlyList<GameObject> roots, List<LintFinding> findings)
    {
        var all = new List<GameObject>();
        foreach (var r in roots) Collect(r, all);
        void Add(string where, string message) => findings.Add(new LintFinding(file, where, message));

        // The game manager lives for the whole run from the splash (a run started on a level gets it
        // before the level loads); a copy in a level would be a second one.
        var managers = With<GameManager>(all);
        if (managers.Count > 0) Add(string.Join(", ", managers.Select(g => g.Path)), "carries a game manager: it comes from the splash, a level holds none");

        CheckNamed(all, "FadeCanvas", typeof(Fade), Add);
        var uiCam = CheckNamed(all, "UIcam", typeof(Camera), Add);
        if (uiCam?.GetComponent<Camera>() is { IsUiCamera: false }) Add(uiCam.Path, "the UI camera's Camera needs IsUiCamera");

        var mainCams = all.Where(g => g.CompareTag("MainCamera") && g.GetComponent<Camera>() != null).ToList();
        if (mainCams.Count != 1) Add("$", $"needs one main camera (a Camera tagged \"MainCamera\"), found {mainCams.Count}");
        foreach (var cam in mainCams)
            if (cam.GetComponent<CameraController>() == null) Add(cam.Path, "the main camera has no CameraController");

        var input = CheckNamed(all, "InputManager", null, Add);
        if (input != null)
            foreach (var t in (Type[])[typeof(GestureRecognizer), typeof(SwipeTiles), typeof(DragTiles), typeof(MoveToTap)])
                if (input.GetComponent(t) == null) Add(input.Path, $"has no {t.Name}");

        var controllers = all.SelectMany(g => g.GetComponents<LevelController>().Select(c => (g, c))).ToList();
        // The prologue is walked and tapped, never slid: its board manager may list no board.
        if (!controllers.Any(p => p.c is Level0Controller)) CheckBoards(all, Add);
        else CheckNamed(all, "BoardManager", typeof(BoardManager), Add);

        if (!IsFrogLevel(scene))
        {
            var player = CheckNamed(all, "Player", typeof(Player), Add);
            if (player != null)
            {
                if (!player.CompareTag("Player")) Add(player.Path, $"is tagged \"{player.Tag}\", the code looks for \"Player\"");
                if (player.Transform.ChildCount == 0 || player.Transform.GetChild(0).GameObject.Name != "Dino")
                    Add(player.Path, "its first child must be \"Dino\" (the hero's animator and model)");
            }
        }

        CheckWalkSurfaces(all, Add);

        // Every tile enemy takes the end of creature number 1's step as its own clock: with none of
        // them numbered 1 they never finish a step, with two the clock ticks twice.
        var enemyGraphics = all.Where(g => g.GetComponent<EnemyMove>() != null).ToList();
        int clocks = enemyGraphics.Count(g => g.GetComponent<EnemyMove>()!.enemyNumber == 1);
        if (enemyGraphics.Count > 0 && clocks != 1)
            Add(string.Join(", ", enemyGraphics.Select(g => g.Path)), $"tile enemies need exactly one EnemyMove with enemyNumber 1, found {clocks}");

        if (IsExpansionLevel(scene))
        {
            if (controllers.Count > 0) Add(controllers[0].g.Path, "expansion levels have no level controller");
        }
        else if (controllers.Count != 1)
            Add(controllers.Count == 0 ? "$" : string.Join(", ", controllers.Select(p => $"{p.g.Path} ({p.c.GetType().Name})")),
                $"needs exactly one level controller, found {controllers.Count}");

        bool ends = all.Any(g => g.GetComponent<LoadLevelOnPlayerEnter>() != null
                                 || (g.Name == WaypointEndLevelTrigger && g.GetComponent<Waypoint>() != null)
                                 || ScriptedEnds.Any(t => g.GetComponent(t) != null));
        if (!ends) Add("$", $"has no way out: no exit (LoadLevelOnPlayerEnter), no \"{WaypointEndLevelTrigger}\" and no scripted end");
    }

    private static void CheckBoards(List<GameObject> all, Action<string, string> add)
    {
        var managerObject = CheckNamed(all, "BoardManager", typeof(BoardManager), add);
        if (managerObject == null) return;
        var manager = managerObject.GetComponent<BoardManager>()!;
        var first = managerObject.Transform.ChildCount > 0 ? managerObject.Transform.GetChild(0).GameObject.Name : null;
        if (first != BoardManager.BoardObjectName(0))
            add(managerObject.Path, $"its first child must be \"{BoardManager.BoardObjectName(0)}\"" + (first == null ? ", it has none" : $", found \"{first}\""));
        if (manager.boards.Length == 0) add(managerObject.Path, "BoardManager lists no board");
        for (int i = 0; i < manager.boards.Length; i++)
        {
            var name = BoardManager.BoardObjectName(i);
            var boardObject = all.FirstOrDefault(g => g.Name == name);
            if (boardObject == null) { add(managerObject.Path, $"board {i + 1} has no object \"{name}\""); continue; }
            CheckBoard(manager.boards[i], boardObject, add);
        }
    }

    /// <summary>
    /// Every tile on the board's 10-unit grid at local height 0; active tiles on distinct cells inside
    /// the line limits. Inactive tiles may wait off the board (they drop in later), so only their grid is checked.
    /// </summary>
    private static void CheckBoard(BoardManager.Board board, GameObject boardObject, Action<string, string> add)
    {
        var taken = new Dictionary<(int, int), string>();
        var t = boardObject.Transform;
        if (t.ChildCount == 0) add(boardObject.Path, "the board has no tiles");
        for (int k = 0; k < t.ChildCount; k++)
        {
            var tile = t.GetChild(k).GameObject;
            if (tile.GetComponent<Tile>() == null) { add(tile.Path, "a child of a board without a Tile component"); continue; }
            var local = tile.Transform.LocalPosition;
            if (MathF.Abs(local.Y) > 1e-3f) add(tile.Path, $"sits at local height {local.Y:0.###}, tiles sit at 0");
            var world = tile.Transform.Position;
            float cx = (board.startBoardOffsetX - world.X) / BoardManager.TileSpacing + 1f;
            float cy = (board.startBoardOffsetY - world.Z) / BoardManager.TileSpacing + 1f;
            if (MathF.Abs(cx - MathF.Round(cx)) > 1e-3f || MathF.Abs(cy - MathF.Round(cy)) > 1e-3f)
            {
                add(tile.Path, $"at x {world.X:0.###}, z {world.Z:0.###} is off the 10-unit grid of the board's offsets ({board.startBoardOffsetX}, {board.startBoardOffsetY})");
                continue;
            }
            if (!tile.ActiveSelf) continue;
            int x = (int)MathF.Round(cx), y = (int)MathF.Round(cy);
            if (taken.TryGetValue((x, y), out var other)) add(tile.Path, $"shares cell ({x}, {y}) with {other}");
            else taken[(x, y)] = tile.Path;
            bool inRow = y >= 1 && y <= board.levelLimitsX.Length && x >= board.levelLimitsX[y - 1].X && x <= board.levelLimitsX[y - 1].Y;
            bool inColumn = x >= 1 && x <= board.levelLimitsY.Length && y >= board.levelLimitsY[x - 1].X && y <= board.levelLimitsY[x - 1].Y;
            if (!inRow || !inColumn) add(tile.Path, $"cell ({x}, {y}) is outside the board's limits");
        }
    }

    private static void CheckWalkSurfaces(List<GameObject> all, Action<string, string> add)
    {
        foreach (var name in (string[])["navmeshTight", "navmeshBig"])
        {
            var surfaces = all.Where(g => g.Name == name).ToList();
            if (surfaces.Count == 0) { add("$", $"has no walk surface \"{name}\""); continue; }
            foreach (var s in surfaces)
            {
                if (s.GetComponent<Collider>() == null) add(s.Path, "a walk surface without a collider cannot be tapped");
                else if (s.Layer != TapLayer) add(s.Path, $"a walk surface on layer {s.Layer}; taps find layer {TapLayer}");
            }
        }
    }

    // ---------------- scene names ----------------

    private static void CheckLoadedNames(string file, IReadOnlyList<GameObject> roots, HashSet<string> order, List<LintFinding> findings)
    {
        var all = new List<GameObject>();
        foreach (var r in roots) Collect(r, all);
        foreach (var go in all)
        {
            foreach (var (type, field) in SceneFields)
            {
                var c = go.GetComponent(type);
                if (c == null) continue;
                var name = type.GetField(field)!.GetValue(c) as string;
                if (!string.IsNullOrEmpty(name) && !order.Contains(name))
                    findings.Add(new LintFinding(file, go.Path, $"{type.Name}.{field} loads \"{name}\", which the build order lacks"));
            }
            if (go.GetComponent<MapLevel>() != null && !order.Contains(go.Name))
                findings.Add(new LintFinding(file, go.Path, $"the map marker opens \"{go.Name}\", which the build order lacks"));
        }
    }

    /// <summary>Scene-shaped string literals in the game's code (read from its methods' bodies), by method.</summary>
    public static IReadOnlyList<(string method, string scene)> CodeSceneLiterals()
    {
        var found = new List<(string, string)>();
        var seen = new HashSet<(string, string)>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var module = typeof(SceneLint).Module;
        foreach (var type in module.GetTypes())
        {
            // The game's own code only, not what the compiler generates for its patterns.
            if (type.Namespace?.StartsWith("Shiftwood", StringComparison.Ordinal) != true) continue;
            var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (var m in methods)
            {
                byte[]? il;
                try { il = m.GetMethodBody()?.GetILAsByteArray(); }
                catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { continue; }
                if (il == null || !LoadsScenes(module, m, il)) continue;
                // ldstr is 0x72 followed by a user-string token (table 0x70); a stray match resolves to
                // nothing scene-shaped, so a plain scan is enough.
                for (int i = 0; i + 4 < il.Length; i++)
                {
                    if (il[i] != 0x72 || il[i + 4] != 0x70) continue;
                    int token = BitConverter.ToInt32(il, i + 1);
                    string s;
                    try { s = module.ResolveString(token); }
                    catch (ArgumentException) { continue; }
                    if (!SceneLiteralPattern().IsMatch(s)) continue;
                    var where = Where(type, m);
                    if (seen.Add((where, s))) found.Add((where, s));
                }
            }
        }
        return found;
    }

    /// <summary>
    /// A body whose scene names are loads: it calls a scene load (SceneManager.LoadScene, the fade's
    /// load-by-name) or a game method taking a string that does, or it hands its caller the scene to
    /// load (a string method named "…Scene…"). Bodies that only compare the active scene's name
    /// with a literal are not loads.
    /// </summary>
    private static bool LoadsScenes(Module module, MethodBase m, byte[] il)
    {
        if (m is MethodInfo mi && mi.ReturnType == typeof(string) && m.Name.Contains("Scene", StringComparison.Ordinal)) return true;
        foreach (var callee in Callees(module, m, il))
        {
            if (IsSceneLoad(callee)) return true;
            if (callee.Module == module && callee.GetParameters().Any(p => p.ParameterType == typeof(string))
                && callee.GetMethodBody()?.GetILAsByteArray() is { } inner && Callees(module, callee, inner).Any(IsSceneLoad))
                return true;
        }
        return false;
    }

    private static bool IsSceneLoad(MethodBase m) => m.Name.Contains("LoadScene", StringComparison.Ordinal);

    /// <summary>The methods a body calls (call and callvirt of a method token).</summary>
    private static IEnumerable<MethodBase> Callees(Module module, MethodBase m, byte[] il)
    {
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] is not (0x28 or 0x6F) || il[i + 4] is not (0x06 or 0x0A or 0x2B)) continue;
            MethodBase? callee;
            try { callee = module.ResolveMethod(BitConverter.ToInt32(il, i + 1), m.DeclaringType?.GetGenericArguments(), null); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMethodException or TypeLoadException) { continue; }
            if (callee != null) yield return callee;
        }
    }

    private static void CheckCode(HashSet<string> order, List<LintFinding> findings)
    {
        foreach (var (method, scene) in CodeSceneLiterals())
            if (!order.Contains(scene))
                findings.Add(new LintFinding("code", method, $"names the scene \"{scene}\", which the build order lacks"));
    }

    /// <summary>
    /// "Type.Method" as a reader knows it: the body of an iterator or a lambda lives in a type the
    /// compiler nests as "&lt;Method&gt;d__7", so its owner and the method in the brackets are named.
    /// </summary>
    private static string Where(Type type, MethodBase method)
    {
        string name = method.IsConstructor ? "ctor" : method.Name;
        while (type.DeclaringType != null && type.Name.StartsWith('<'))
        {
            int close = type.Name.IndexOf('>');
            if (close > 1) name = type.Name[1..close];
            type = type.DeclaringType;
        }
        int bracket = name.IndexOf('>');
        if (name.StartsWith('<') && bracket > 1) name = name[1..bracket]; // a local function or lambda body
        return $"{type.Name}.{name}";
    }

    // ---------------- helpers ----------------

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    private static List<GameObject> With<T>(List<GameObject> all) where T : class => all.Where(g => g.GetComponent<T>() != null).ToList();

    /// <summary>The one object of that name (with that component, when given); a finding when there is none or several.</summary>
    private static GameObject? CheckNamed(List<GameObject> all, string name, Type? component, Action<string, string> add)
    {
        var named = all.Where(g => g.Name == name).ToList();
        if (named.Count == 0) { add("$", $"has no \"{name}\""); return null; }
        if (named.Count > 1) add(string.Join(", ", named.Select(g => g.Path)), $"holds {named.Count} objects named \"{name}\"; the code finds only one");
        var go = named[0];
        if (component != null && go.GetComponent(component) == null) add(go.Path, $"has no {component.Name}");
        return go;
    }
}
