/*
 * Turns a solution's JSON into a LevelSolution in two passes that share only the ContentReport.
 * Parse runs first and needs nothing but the file: it hands each section to its own reader, and a
 * reader that meets a fault reports it and goes on with a default or leaves the entry out.
 * CheckNames runs later, on the finished solution, once a ContentDatabase can build the scenes it
 * names; it walks the steps in order and keeps track of which scene is current. Both passes place
 * faults by JSON path, so the path a step gets in Parse is the one CheckNames reports it under.
 */
using System.Globalization;
using System.Text.Json;

namespace Shiftwood.Game;

/// <summary>
/// Reads and checks solution files. <see cref="Parse"/> checks the file's own shape (keys, verbs,
/// directions, keys of the keyboard, conditions, slot fields), reporting each fault at its JSON path
/// with a "did you mean"; <see cref="CheckNames"/> then checks every name against the scenes the
/// steps play in: the solution's scene at first, and after an "until scene" step the scene it waits
/// for. Tiles must be objects with a <see cref="Tile"/>; objects must exist where the steps look.
/// Objects an "until object" waits for are not checked, since a level may create them as it plays.
/// </summary>
public static class SolutionLoader
{
    private static readonly string[] RootKeys = ["start", "goal", "moves", "actions", "expect"];
    private static readonly string[] StartKeys = ["via", "slot"];
    private static readonly string[] GoalKeys = ["kind", "from", "to", "target"];
    /// <summary>
    /// A verb added here also needs a case in ReadAction, whose default branch reads whatever is
    /// left as "until".
    /// </summary>
    private static readonly string[] Verbs = ["swipe", "drag", "tap", "tapCell", "pinch", "key", "wait", "until"];
    /// <summary>
    /// The order must match SolutionCondition: ReadAction casts the position found here to the
    /// enum, and ConditionName indexes back. "scene" stands at 2, as SolutionCondition.Scene does.
    /// Each name that takes an argument is also the key that holds it, so none may equal a verb.
    /// </summary>
    private static readonly string[] ConditionNames = ["heroStill", "tilesStill", "scene", "object", "log"];
    /// <summary>
    /// ReadStart casts the position in this array to SolutionVia, so the order here must follow
    /// that enum's values.
    /// </summary>
    private static readonly string[] ViaNames = ["map", "direct", "boot"];
    /// <summary>
    /// None is left out, so a file can neither write it nor be offered it as a suggestion.
    /// </summary>
    private static readonly string[] WayNames = Enum.GetNames<SwipeDirection>().Where(n => n != nameof(SwipeDirection.None)).ToArray();
    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    /// <summary>The scene whose markers lead to the levels a "map" start goes through.</summary>
    public const string MapScene = "Level_map";

    public static string ConditionName(SolutionCondition c) => ConditionNames[(int)c];

    /// <summary>
    /// A solution read from its file's JSON; faults go to <paramref name="report"/>. Returns the
    /// solution even with faults (what could be read), so one pass reports them all.
    /// </summary>
    public static LevelSolution? Parse(string name, JsonElement root, ContentReport report)
    {
        // A root that is no object is the one case that gives null; with it no key could be looked
        // up at all.
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("$", $"a solution is an object with \"start\", \"goal\", \"actions\" and \"expect\", found {Describe(root)}");
            return null;
        }
        CheckKeys(root, "$", RootKeys, report);
        // These defaults stand in for a section that is missing or of the wrong kind, so the
        // solution can still be built and the other sections still get read.
        SolutionStart start = new(SolutionVia.Map, new Dictionary<string, SlotValue>());
        SolutionGoal goal = new(SolutionGoal.Already);
        var moves = new List<SolutionMove>();
        var actions = new List<SolutionAction>();
        SolutionExpect expect = new(null, new Dictionary<string, SlotValue>());

        if (Member(root, "start", "$", report, JsonValueKind.Object) is { } s) start = ReadStart(s, report);
        if (Member(root, "goal", "$", report, JsonValueKind.Object) is { } g) goal = ReadGoal(g, report);
        // "moves" is optional: unlike the members read through Member, its absence is not reported
        // and leaves an empty list.
        if (root.TryGetProperty("moves", out var m)) ReadMoves(m, moves, report);
        if (Member(root, "actions", "$", report, JsonValueKind.Array) is { } a)
        {
            int i = 0;
            foreach (var item in a.EnumerateArray())
            {
                // The index counts faulty steps too, so the path keeps the step's place in the
                // file. If step 1 of three is refused, the list holds two actions, with the paths
                // $.actions[0] and $.actions[2].
                if (ReadAction(item, $"$.actions[{i}]", report) is { } action) actions.Add(action);
                i++;
            }
            // Tests the count of items read, not of actions kept: an array holding only faulty
            // steps has had those faults reported and does not get this one as well.
            if (i == 0) report.Error("$.actions", "a solution needs at least one action");
        }
        if (Member(root, "expect", "$", report, JsonValueKind.Object) is { } e) expect = ReadExpect(e, report);

        return new LevelSolution { Name = name, Start = start, Goal = goal, Moves = moves, Actions = actions, Expect = expect };
    }

    // ---- the file's own shape ----

    private static SolutionStart ReadStart(JsonElement s, ContentReport report)
    {
        CheckKeys(s, "$.start", StartKeys, report);
        // Stays Map when "via" is missing or unknown; either has been reported by then.
        var via = SolutionVia.Map;
        if (Text(s, "via", "$.start", report) is { } v)
        {
            int i = Array.IndexOf(ViaNames, v);
            if (i < 0) report.UnknownName("$.start.via", "way in", v, ViaNames);
            else via = (SolutionVia)i;
        }
        var slot = new Dictionary<string, SlotValue>(StringComparer.Ordinal);
        if (s.TryGetProperty("slot", out var sl))
        {
            // The fields are read even after this report, so faults inside the slot show up in the
            // same pass.
            if (via != SolutionVia.Direct) report.Error("$.start.slot", $"only a \"direct\" start writes a slot; a \"{ViaNames[(int)via]}\" start begins on a fresh profile");
            ReadSlotFields(sl, "$.start.slot", slot, report);
        }
        return new SolutionStart(via, slot);
    }

    private static SolutionGoal ReadGoal(JsonElement g, ContentReport report)
    {
        CheckKeys(g, "$.goal", GoalKeys, report);
        string kind = SolutionGoal.Already;
        if (Text(g, "kind", "$.goal", report) is { } k)
        {
            if (Array.IndexOf(SolutionGoal.Kinds, k) < 0) report.UnknownName("$.goal.kind", "goal kind", k, SolutionGoal.Kinds);
            else kind = k;
        }
        // An absent key gives null without a report, because only the kind decides whether it is
        // needed; the loop below settles that. A key that is present must hold a text that is not
        // empty.
        string? Optional(string key)
        {
            if (!g.TryGetProperty(key, out var p)) return null;
            if (p.ValueKind == JsonValueKind.String && p.GetString() is { Length: > 0 } t) return t;
            report.Error($"$.goal.{key}", $"expected an object path, found {Describe(p)}");
            return null;
        }
        var goal = new SolutionGoal(kind, Optional("from"), Optional("to"), Optional("target"));
        // Looks for the key in the JSON rather than for a value in the goal, so a key with a bad
        // value is not reported twice: a "path" goal with "from": 3 gets the fault at $.goal.from
        // but none for a missing "from". An unknown kind has fallen back to "already", which needs
        // nothing.
        foreach (var need in SolutionGoal.Needs(kind))
            if (!g.TryGetProperty(need, out _)) report.Error("$.goal", $"a \"{kind}\" goal needs \"{need}\"");
        return goal;
    }

    private static void ReadMoves(JsonElement m, List<SolutionMove> moves, ContentReport report)
    {
        if (m.ValueKind != JsonValueKind.Array)
        {
            report.Error("$.moves", $"expected an array of \"<board>/<tile> <way>\", found {Describe(m)}");
            return;
        }
        int i = 0;
        foreach (var item in m.EnumerateArray())
        {
            // The index moves on before any check, so a skipped move does not shift the paths of
            // those after it.
            var path = $"$.moves[{i++}]";
            // An item that is no string becomes an empty array and fails the length test below.
            // Extra spaces between tile and way are dropped, but a space inside a tile name makes
            // three parts and the move is refused.
            var parts = item.ValueKind == JsonValueKind.String ? item.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
            if (parts.Length != 2 || !parts[0].Contains('/'))
            {
                report.Error(path, $"a move is \"<board>/<tile> <way>\", for example \"Tiles01/T11 UpperLeft\"; found {Describe(item)}");
                continue;
            }
            if (Way(parts[1], path, report) is { } way) moves.Add(new SolutionMove(parts[0], way));
        }
    }

    private static SolutionAction? ReadAction(JsonElement item, string path, ContentReport report)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            report.Error(path, $"an action is an object such as {{ \"tap\": \"Exit/LevelEnd\" }}, found {Describe(item)}");
            return null;
        }
        string? verb = null;
        // Finds the verb wherever it stands among the keys. Other keys are passed over here, since
        // which ones are allowed depends on the verb; the CheckKeys call in each case judges them.
        foreach (var p in item.EnumerateObject())
        {
            if (Array.IndexOf(Verbs, p.Name) < 0) continue;
            if (verb != null)
            {
                report.Error($"{path}.{p.Name}", $"one action per step: this step already does \"{verb}\"");
                return null;
            }
            verb = p.Name;
        }
        if (verb == null)
        {
            // With no known verb, the first key is taken for a misspelt one and gets the
            // suggestion: { "tpa": "Exit" } is reported at its "tpa" key.
            string? first = null;
            foreach (var p in item.EnumerateObject()) { first = p.Name; break; }
            if (first == null) report.Error(path, $"an empty action; actions are {string.Join(", ", Verbs)}");
            else report.UnknownName($"{path}.{first}", "action", first, Verbs);
            return null;
        }
        // The line is 0 when the report has no way to map paths to lines.
        int line = report.LineOf?.Invoke(path) ?? 0;
        var value = item.GetProperty(verb);
        var at = $"{path}.{verb}";
        switch (verb)
        {
            case "swipe":
            case "drag":
            {
                // An unknown key is reported but does not cost the step; only a fault in a value
                // the step needs returns null.
                CheckKeys(item, path, [verb, "way"], report);
                var tile = TilePath(value, at, report);
                // The way is read before the tile is judged, so a step with both wrong reports
                // both.
                var wayText = Text(item, "way", path, report);
                var way = wayText == null ? null : Way(wayText, $"{path}.way", report);
                if (tile == null || way == null) return null;
                return new SolutionAction(verb == "swipe" ? SolutionActionKind.Swipe : SolutionActionKind.Drag, line, path) { Target = tile, Way = way.Value };
            }
            case "tap":
            {
                CheckKeys(item, path, ["tap"], report);
                if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } target)
                {
                    report.Error(at, $"expected an object path, found {Describe(value)}");
                    return null;
                }
                return new SolutionAction(SolutionActionKind.Tap, line, path) { Target = target };
            }
            case "tapCell":
            {
                CheckKeys(item, path, ["tapCell"], report);
                // The order of the tests matters: GetArrayLength throws on anything but an array,
                // and TryGetInt32 on anything but a number. After them the GetInt32 calls below
                // cannot throw; [1, 2, 0.5] is refused because 0.5 is no whole number.
                if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)))
                {
                    report.Error(at, $"expected [board, x, y] in whole numbers (board 1 is \"Tiles01\"), found {Describe(value)}");
                    return null;
                }
                int b = value[0].GetInt32(), x = value[1].GetInt32(), y = value[2].GetInt32();
                // The board number is kept as the file writes it, from 1; CheckNames takes 1 off
                // when it asks for the board's object name. The cell's x and y have no range check
                // here.
                if (b < 1) { report.Error(at, $"board numbers start at 1 (\"Tiles01\"), found {b}"); return null; }
                return new SolutionAction(SolutionActionKind.TapCell, line, path) { Cell = (b, x, y) };
            }
            case "pinch":
            {
                CheckKeys(item, path, ["pinch"], report);
                // A number too large for a float, such as 1e40, reads as infinity and is refused
                // by IsFinite; one so small that it rounds to 0 is refused by the last test.
                if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()) || value.GetSingle() == 0f)
                {
                    report.Error(at, $"expected centimetres other than 0 (positive spreads the fingers), found {Describe(value)}");
                    return null;
                }
                return new SolutionAction(SolutionActionKind.Pinch, line, path) { Amount = value.GetSingle() };
            }
            case "key":
            {
                CheckKeys(item, path, ["key"], report);
                // TryParse also turns a string of digits into a value where no member has that
                // number, which is why IsDefined is asked too. Key.None parses but is no key to
                // press.
                if (value.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(value.GetString(), ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key))
                {
                    if (value.ValueKind == JsonValueKind.String) report.UnknownName(at, "key", value.GetString()!, KeyNames);
                    else report.Error(at, $"expected a key name such as \"Escape\", found {Describe(value)}");
                    return null;
                }
                return new SolutionAction(SolutionActionKind.Key, line, path) { Key = key };
            }
            case "wait":
            {
                CheckKeys(item, path, ["wait"], report);
                if (Seconds(value, at, report) is not { } seconds) return null;
                return new SolutionAction(SolutionActionKind.Wait, line, path) { Seconds = seconds };
            }
            // Only "until" reaches this branch, since the verb came from Verbs and the other seven
            // have cases.
            default: // until
            {
                if (value.ValueKind != JsonValueKind.String)
                {
                    report.Error(at, $"expected a condition ({string.Join(", ", ConditionNames)}), found {Describe(value)}");
                    return null;
                }
                var name = value.GetString()!;
                int c = Array.IndexOf(ConditionNames, name);
                if (c < 0)
                {
                    report.UnknownName(at, "condition", name, ConditionNames);
                    return null;
                }
                var condition = (SolutionCondition)c;
                // These conditions take their argument from a key named like the condition: {
                // "until": "scene", "scene": "Level_map", "timeout": 10 }. The argument ends up in
                // Target. The other two take none, so there such a key is reported as unknown.
                bool argued = condition is SolutionCondition.Scene or SolutionCondition.Object or SolutionCondition.Log;
                CheckKeys(item, path, argued ? ["until", name, "timeout"] : ["until", "timeout"], report);
                string? argument = null;
                if (argued)
                {
                    argument = Text(item, name, path, report);
                    if (argument == null) return null;
                }
                double timeout = SolutionAction.DefaultTimeout;
                // Without the key the default of 60 game seconds holds; a timeout that is present
                // but not above 0 drops the step instead of falling back to the default.
                if (item.TryGetProperty("timeout", out var t))
                {
                    if (Seconds(t, $"{path}.timeout", report) is not { } given) return null;
                    timeout = given;
                }
                return new SolutionAction(SolutionActionKind.Until, line, path) { Condition = condition, Target = argument, Seconds = timeout };
            }
        }
    }

    private static SolutionExpect ReadExpect(JsonElement e, ContentReport report)
    {
        string? scene = null;
        var slot = new Dictionary<string, SlotValue>(StringComparer.Ordinal);
        // Slot fields sit beside "scene" in one object, so CheckKeys is not used here;
        // ReadSlotField reports unknown keys and is given "scene" to offer among its suggestions.
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "scene")
            {
                if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } s) scene = s;
                else report.Error("$.expect.scene", $"expected a scene name, found {Describe(p.Value)}");
            }
            else ReadSlotField(p, "$.expect", slot, report, ["scene"]);
        }
        // Looks for the key again so that a "scene" with a bad value, already reported in the
        // loop, is not also called missing. The scene then stays null and CheckNames skips it.
        if (scene == null && !e.TryGetProperty("scene", out _)) report.Error("$.expect", "\"expect\" needs \"scene\": the scene the game goes to after the last action");
        // Every level leaves the slot at some progress, the map's markers open by it: a solution that
        // does not say which would let a level that forgets to save pass its replay.
        if (!e.TryGetProperty("mainProgress", out _)) report.Error("$.expect", "\"expect\" needs \"mainProgress\": the progress the save slot holds after the last action");
        return new SolutionExpect(scene, slot);
    }

    private static void ReadSlotFields(JsonElement sl, string path, Dictionary<string, SlotValue> slot, ContentReport report)
    {
        if (sl.ValueKind != JsonValueKind.Object)
        {
            report.Error(path, $"expected save slot fields such as {{ \"mainProgress\": 3 }}, found {Describe(sl)}");
            return;
        }
        foreach (var p in sl.EnumerateObject()) ReadSlotField(p, path, slot, report, []);
    }

    private static void ReadSlotField(JsonProperty p, string parent, Dictionary<string, SlotValue> slot, ContentReport report, string[] otherKeys)
    {
        var path = $"{parent}.{p.Name}";
        // The table gives both whether the name is allowed and which kind of value it takes.
        if (!SlotValue.Fields.TryGetValue(p.Name, out bool number))
        {
            report.UnknownName(path, "key", p.Name, SlotValue.Fields.Keys.Concat(otherKeys));
            return;
        }
        if (number)
        {
            // The number must fit an int, and negative ones are accepted. A key given twice keeps
            // its last readable value, as the entry is overwritten.
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) slot[p.Name] = new SlotValue(n, null);
            else report.Error(path, $"expected a whole number, found {Describe(p.Value)}");
        }
        else if (p.Value.ValueKind == JsonValueKind.String) slot[p.Name] = new SlotValue(null, p.Value.GetString());
        else report.Error(path, $"expected a text, found {Describe(p.Value)}");
    }

    // ---- names against the scenes ----

    /// <summary>
    /// Checks the scenes and objects a solution names: its own scene (in the build order), the map
    /// marker a "map" start taps, the goal's objects, every step's tile or object in the scene active
    /// at that step, the scenes "until scene" waits for, and the expected scene.
    /// </summary>
    public static void CheckNames(LevelSolution solution, ContentDatabase db, ContentReport report)
    {
        var order = db.BuildOrder;
        // Holds each scene built during this call, null included, so a scene that cannot be built
        // is tried once and not again for every step that plays in it.
        var scenes = new Dictionary<string, SceneNames?>(StringComparer.Ordinal);
        SceneNames? NamesOf(string scene)
        {
            if (!scenes.TryGetValue(scene, out var names))
                scenes[scene] = names = db.BuildDetached(scene, out _) is { } roots ? new SceneNames(roots) : null;
            return names;
        }
        // Two faults are kept apart: a name no scene has, which gets a suggestion, and a scene
        // that exists but is missing from the build order.
        bool SceneKnown(string scene, string path)
        {
            if (!db.HasScene(scene)) { report.UnknownName(path, "scene", scene, order); return false; }
            if (!order.Contains(scene)) { report.Error(path, $"scene '{scene}' is not in the build order (build.json), so the game cannot load it"); return false; }
            return true;
        }

        // Nothing further is checked when the solution's own scene is unknown or not in the build
        // order, as the checks below start from it.
        if (!SceneKnown(solution.Scene, "$"))
            return;
        if (solution.Start.Via == SolutionVia.Map)
        {
            var map = db.HasScene(MapScene) ? NamesOf(MapScene) : null;
            if (map == null) report.Error("$.start.via", $"a \"map\" start needs the scene '{MapScene}' to load without errors");
            else if (!map.Markers.Contains(solution.Scene))
                report.Error("$.start.via", $"no marker on '{MapScene}' leads to '{solution.Scene}' (markers: {string.Join(", ", map.Markers)}); start \"direct\" instead");
        }

        // The scene the first step plays in. A "boot" start begins in the first scene of the build
        // order; "map" and "direct" both begin in the solution's own. Null means the scene is not
        // known, and steps are then not checked.
        string? current = solution.Start.Via == SolutionVia.Boot ? (order.Count > 0 ? order[0] : null) : solution.Scene;
        var own = NamesOf(solution.Scene);
        // The goal and the moves belong to the solution's own scene whatever the start, so they
        // are checked against it and not against the current scene.
        if (own != null)
        {
            if (solution.Goal.From is { } from) own.CheckObject(from, "$.goal.from", solution.Scene, report);
            if (solution.Goal.To is { } to) own.CheckObject(to, "$.goal.to", solution.Scene, report);
            if (solution.Goal.Target is { } target) own.CheckObject(target, "$.goal.target", solution.Scene, report);
            for (int i = 0; i < solution.Moves.Count; i++) own.CheckTile(solution.Moves[i].Tile, $"$.moves[{i}]", solution.Scene, report);
        }
        foreach (var a in solution.Actions)
        {
            // Null when there is no current scene or it could not be built; each case below then
            // skips its lookup, while an "until scene" step is still followed.
            var names = current == null ? null : NamesOf(current);
            switch (a.Kind)
            {
                case SolutionActionKind.Swipe or SolutionActionKind.Drag:
                    names?.CheckTile(a.Target!, $"{a.JsonPath}.{(a.Kind == SolutionActionKind.Swipe ? "swipe" : "drag")}", current!, report);
                    break;
                case SolutionActionKind.Tap:
                    names?.CheckObject(a.Target!, $"{a.JsonPath}.tap", current!, report);
                    break;
                // Only the board is looked up, not the cell on it. Board 1 in the file is index 0
                // for BoardObjectName.
                case SolutionActionKind.TapCell when names != null:
                    if (names.Find(BoardManager.BoardObjectName(a.Cell.board - 1)) == null)
                        report.Error($"{a.JsonPath}.tapCell", $"scene '{current}' has no board \"{BoardManager.BoardObjectName(a.Cell.board - 1)}\" for board {a.Cell.board}");
                    break;
                case SolutionActionKind.Until when a.Condition == SolutionCondition.Scene:
                    // The change takes effect from the next step on. After "until scene" with
                    // "Level_map", a following tap is looked up in Level_map. If the awaited scene
                    // is refused, current becomes null and later steps go unchecked until another
                    // "until scene" names a good one, which avoids a string of false reports from
                    // the wrong scene.
                    current = SceneKnown(a.Target!, $"{a.JsonPath}.scene") ? a.Target : null;
                    break;
            }
        }
        if (solution.Expect.Scene is { } expected) SceneKnown(expected, "$.expect.scene");
    }

    /// <summary>The object paths of one scene built detached, looked up as <c>GameObject.Find</c> looks them up.</summary>
    private sealed class SceneNames
    {
        private readonly IReadOnlyList<GameObject> _roots;
        /// <summary>
        /// This list and the next serve only the suggestions; the lookups walk the objects
        /// themselves.
        /// </summary>
        private readonly List<string> _all = new();
        private readonly List<string> _tiles = new();

        public SceneNames(IReadOnlyList<GameObject> roots)
        {
            _roots = roots;
            foreach (var r in roots) Collect(r);
            foreach (var r in roots)
                foreach (var level in r.GetComponentsInChildren<MapLevel>(includeInactive: true))
                    Markers.Add(level.GameObject.Name);
        }

        /// <summary>Names of the map markers (<see cref="MapLevel"/>) in the scene, in their order.</summary>
        public List<string> Markers { get; } = new();

        private void Collect(GameObject go)
        {
            _all.Add(go.Path);
            // Stored as board name and tile name, the form solutions write, so the closest match
            // can be copied into the file. A tile without a parent has no board to be named by and
            // is left out.
            if (go.GetComponent<Tile>() != null && go.Transform.Parent is { } board) _tiles.Add(board.GameObject.Name + "/" + go.Name);
            foreach (var t in go.Transform.Children) Collect(t.GameObject);
        }

        /// <summary>A root-first path ("Exit/LevelEnd") or, without a slash, a name anywhere (as <c>GameObject.Find</c>).</summary>
        public GameObject? Find(string nameOrPath)
        {
            // For "Exit/LevelEnd" the root must be called "Exit", and "LevelEnd" is then looked up
            // from it. A root that has the name but not the rest does not end the search, so
            // several roots may share a name.
            int slash = nameOrPath.IndexOf('/');
            foreach (var r in _roots)
            {
                if (slash >= 0)
                {
                    if (r.Name != nameOrPath[..slash]) continue;
                    if (r.Transform.Find(nameOrPath[(slash + 1)..]) is { } t) return t.GameObject;
                }
                else if (FindIn(r, nameOrPath) is { } found) return found;
            }
            return null;
        }

        private static GameObject? FindIn(GameObject go, string name)
        {
            // The object itself comes before its children, and children are taken in order, so of
            // several objects with one name the first in depth-first order wins.
            if (go.Name == name) return go;
            foreach (var t in go.Transform.Children)
                if (FindIn(t.GameObject, name) is { } f) return f;
            return null;
        }

        public void CheckObject(string path, string at, string scene, ContentReport report)
        {
            if (Find(path) == null) report.Error(at, Unknown("object", path, scene));
        }

        /// <summary>
        /// A tile is named "<board>/<tile>": the board object by its name wherever it sits (under
        /// "BoardManager" in a level built on the skeleton), then the tile among its children, as the
        /// search names its moves.
        /// </summary>
        public void CheckTile(string path, string at, string scene, ContentReport report)
        {
            var go = FindTile(_roots, path);
            // Two faults are told apart: no such object, which gets a suggestion from the tiles,
            // and an object that is there but carries no Tile.
            if (go == null)
            {
                var best = DidYouMean.Closest(path, _tiles);
                report.Error(at, $"unknown tile '{path}' in scene '{scene}'" + (best != null ? $" (did you mean '{best}'?)" : ""));
            }
            else if (go.GetComponent<Tile>() == null) report.Error(at, $"'{path}' in scene '{scene}' is no tile (it has no Tile)");
        }

        public static GameObject? FindTile(IEnumerable<GameObject> roots, string path)
        {
            // Splits at the last slash: "Tiles01/T11" gives board "Tiles01" and tile "T11". The
            // part before it is compared with whole object names at any depth, not walked as a
            // path. No slash, or one only at the start, leaves no board name and gives null.
            int slash = path.LastIndexOf('/');
            if (slash <= 0) return null;
            // Takes the first board of that name in each root, and goes on to the next root if the
            // tile is not under it.
            foreach (var r in roots)
                if (FindIn(r, path[..slash]) is { } board && board.Transform.Find(path[(slash + 1)..]) is { } t)
                    return t.GameObject;
            return null;
        }

        private string Unknown(string what, string path, string scene)
        {
            var best = DidYouMean.Closest(path, _all);
            return $"unknown {what} '{path}' in scene '{scene}'" + (best != null ? $" (did you mean '{best}'?)" : "");
        }
    }

    // ---- small readers ----

    private static void CheckKeys(JsonElement obj, string path, string[] allowed, ContentReport report)
    {
        // Reports and returns nothing, so callers carry on with the keys they know. The element
        // must be an object, since EnumerateObject throws on other kinds.
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) report.UnknownName($"{path}.{p.Name}", "key", p.Name, allowed);
    }

    private static JsonElement? Member(JsonElement obj, string key, string path, ContentReport report, JsonValueKind kind)
    {
        // A missing key is reported at its parent's path, as it has no place of its own in the
        // file; a value of the wrong kind is reported at the key.
        if (!obj.TryGetProperty(key, out var v))
        {
            report.Error(path, $"missing \"{key}\"");
            return null;
        }
        if (v.ValueKind != kind)
        {
            report.Error($"{path}.{key}", $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}, found {Describe(v)}");
            return null;
        }
        return v;
    }

    private static string? Text(JsonElement obj, string key, string path, ContentReport report)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            report.Error(path, $"missing \"{key}\"");
            return null;
        }
        // An empty text counts as a fault, so a caller that gets a value can rely on at least one
        // character.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) return s;
        report.Error($"{path}.{key}", $"expected a text, found {Describe(v)}");
        return null;
    }

    private static string? TilePath(JsonElement v, string path, ContentReport report)
    {
        // The first slash must not be at the start nor the last character be a slash, so the text
        // before the first slash and after the last one is never empty.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.IndexOf('/') > 0 && !s.EndsWith('/')) return s;
        report.Error(path, $"a tile is \"<board>/<tile>\", for example \"Tiles01/T11\"; found {Describe(v)}");
        return null;
    }

    private static SwipeDirection? Way(string text, string path, ContentReport report)
    {
        // Asking WayNames first keeps out None and strings of digits, which Enum.Parse would
        // accept, and means the parse cannot throw.
        if (Array.IndexOf(WayNames, text) >= 0) return Enum.Parse<SwipeDirection>(text);
        report.UnknownName(path, "direction", text, WayNames);
        return null;
    }

    private static double? Seconds(JsonElement v, string path, ContentReport report)
    {
        // The kind is tested first because GetDouble throws on anything but a number. 0 and
        // negative values are refused, and so is a number such as 1e400, which reads as infinity.
        if (v.ValueKind == JsonValueKind.Number && v.GetDouble() is var d && d > 0 && double.IsFinite(d)) return d;
        report.Error(path, $"expected seconds above 0, found {Describe(v)}");
        return null;
    }

    /// <summary>
    /// Shows a value as a fault message quotes it: numbers as the file spells them, objects and
    /// arrays by kind only, so that a large value does not fill the message.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "null",
    };
}
