/*
 * Turns a JSON description into the state machine that an Animator plays by index. Parse reads
 * parameters, then states, then transitions, because conditions point at parameters and
 * transitions point at states by list position. Faults go into a shared ContentReport and reading
 * carries on with a stand-by value or without the faulty item, so one load can list many problems.
 * CheckReachable then looks for states nothing leads to, and the private constructor builds the
 * lookup tables. FromJson wraps Parse and turns a report with errors into an exception.
 */
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A state machine for an <see cref="Animator"/>, loaded from <c>content/animators/&lt;Name&gt;.json</c>:
/// <code>
/// { "parameters": [ { "name": "trigger_jump", "type": "trigger" }, { "name": "bool_On", "type": "bool", "default": true },
///                   { "name": "trigger_level", "type": "int", "default": 0 }, { "name": "speed", "type": "float" } ],
///   "defaultState": "idle",
///   "states": [ { "name": "idle", "tag": "calm", "length": 1.5, "loop": true, "speed": 1,
///                 "events": [ { "time": 0.5, "function": "StepSound", "argument": { "type": "int", "value": 2 } } ],
///                 "motion": { ... } },
///               { "name": "switchOn", "length": 0.3, "playedFromCode": true } ],
///   "transitions": [ { "from": "idle", "to": "jump", "conditions": [ { "parameter": "trigger_jump" } ] },
///                    { "from": "jump", "to": "idle", "exitTime": 1 },
///                    { "from": "*", "to": "fall", "conditions": [ { "parameter": "trigger_level", "mode": "greater", "value": 2 } ],
///                      "canTransitionToSelf": false } ] }
/// </code>
/// Condition modes: "set" (triggers; the default for them), "true"/"false" (bools; "true" by
/// default), "equals", "notEqual", "greater", "less" (ints and floats, with a "value").
/// "from": "*" is a transition from any state. Every state must be reachable from the default
/// state through transitions, unless it is marked "playedFromCode".
/// </summary>
[ContentAsset("animators")]
public sealed class AnimatorController : RuntimeAnimatorController
{
    /// <summary>
    /// Position here is the parameter's index everywhere else: Animator sizes its int and float
    /// value arrays from this one, and conditions carry the same index.
    /// </summary>
    internal readonly AnimatorParameter[] parameters;
    internal readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    internal readonly AnimatorState[] states;
    internal readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Transitions written with "from": "*", kept in file order because the first one whose
    /// conditions hold is the one taken.
    /// </summary>
    internal readonly AnimatorTransition[] anyStateTransitions;
    /// <summary>
    /// Indexed by source state, then in file order; a state with no outgoing transitions has an
    /// empty array, not null.
    /// </summary>
    internal readonly AnimatorTransition[][] transitionsFrom;
    internal readonly int defaultState;
    /// <summary>
    /// Runs parallel to states: Animator reads the entry at its current state index, so the two
    /// must keep the same length and order.
    /// </summary>
    private readonly StateContent[] _contents;
    private readonly (string, EventArgumentKind)[] _messages;
    private readonly AnimatorTransition[] _allTransitions;

    /// <summary>
    /// Expects input that Parse has already checked: at least one state, unique names, and
    /// transition indexes that fit the states array. It repeats none of those checks.
    /// </summary>
    private AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState, AnimatorTransition[] transitions)
        : base(name)
    {
        this.parameters = parameters;
        for (int i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
        this.states = states;
        // Writes the index into the state object itself, so a state instance belongs to one
        // controller and must not be shared with another.
        for (int i = 0; i < states.Length; i++) { states[i].index = i; stateIndex[states[i].Name] = i; }
        this.defaultState = defaultState;
        _allTransitions = transitions;
        var any = new List<AnimatorTransition>();
        var from = new List<AnimatorTransition>[states.Length];
        for (int i = 0; i < from.Length; i++) from[i] = new();
        foreach (var t in transitions)
        {
            // A negative fromIndex is the mark for "from any state". With states idle (0) and jump
            // (1), a transition from jump goes to from[1], while one from "*" has -1 and goes to
            // the any list.
            if (t.fromIndex < 0) any.Add(t);
            else from[t.fromIndex].Add(t);
        }
        anyStateTransitions = any.ToArray();
        transitionsFrom = Array.ConvertAll(from, l => l.ToArray());
        _contents = new StateContent[states.Length];
        // The last argument tells the content whether the state plays backwards, which is the case
        // when its speed is below 0.
        for (int i = 0; i < states.Length; i++)
            _contents[i] = new StateContent(states[i].Length, states[i].events, states[i].Motion, states[i].Speed < 0f);
        // Built from the contents, so it has to come after the loop that fills them. Animator
        // allocates one receiver slot per entry of this table.
        _messages = BuildMessageTable(_contents);
    }

    /// <summary>
    /// Animator compares this reference when its controller is swapped: the same structure keeps
    /// the state, progress and parameters, a different one starts afresh. A plain controller is its
    /// own structure.
    /// </summary>
    internal override AnimatorController Structure => this;
    internal override StateContent[] Contents => _contents;
    internal override (string method, EventArgumentKind kind)[] MessageTable => _messages;

    public string DefaultState => states[defaultState].Name;
    /// <summary>
    /// Holds both kinds of transition together in file order, unlike the two grouped tables.
    /// </summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _allTransitions;

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    /// <summary>Parses a controller written as JSON text; throws <see cref="ContentException"/> listing every problem.</summary>
    public static AnimatorController FromJson(string name, string json)
    {
        var report = new ContentReport("animators/" + name + ".json");
        // A JsonElement cannot be read once its document is disposed, so nothing that Parse builds
        // may hold on to one.
        using var doc = JsonDocument.Parse(json);
        var c = Parse(name, doc.RootElement, report);
        // Parse can return a controller although errors were reported, so both are tested. The
        // single "no controller" entry covers a null result with an empty report, so the exception
        // still carries a reason.
        if (report.HasErrors || c == null) throw new ContentException(report.Errors.Count > 0 ? report.Errors : [new DataError(report.File, "$", 0, "no controller")]);
        return c;
    }

    // ---- content ----

    public static AnimatorController? Parse(string name, JsonElement root, ContentReport report)
    {
        // Returns null just when the root is not an object or no usable state was read. In other
        // cases a controller comes back even if errors were reported, so a caller must check
        // report.HasErrors before using it.
        if (!AnimJson.ExpectObject(root, "$", report)) return null;
        AnimJson.CheckKeys(root, "$", report, "parameters", "defaultState", "states", "transitions");

        var parameters = ReadParameters(root, report);
        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // ReadParameters has already dropped repeated names, so each index here matches the
        // position in the list and later in the controller's array.
        for (int i = 0; i < parameters.Count; i++) paramIndex.TryAdd(parameters[i].Name, i);

        var states = new List<AnimatorState>();
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var statePaths = new List<string>();
        if (AnimJson.Array(root, "states", "$", report, required: true) is { } sarr)
        {
            int i = 0;
            foreach (var se in sarr)
            {
                var sp = AnimJson.Index("$.states", i++);
                var s = ReadState(se, sp, report);
                if (s == null) continue;
                // The index stored is the place the state is about to take in the list, not its
                // place in the file. For idle, idle, jump the second idle is reported and skipped,
                // and jump gets index 1 although it is third in the file.
                if (!stateIndex.TryAdd(s.Name, states.Count))
                {
                    report.Error(AnimJson.Child(sp, "name"), $"a second state named '{s.Name}'");
                    continue;
                }
                states.Add(s);
                // Since skipped states shift the numbering, the file path is kept beside each
                // state so that CheckReachable can point at the right entry.
                statePaths.Add(sp);
            }
        }
        if (states.Count == 0)
        {
            report.Error("$.states", "a controller needs at least one state");
            return null;
        }

        int defaultState = 0;
        var defaultName = AnimJson.String(root, "defaultState", "$", report, required: true);
        // A missing name skips the lookup and leaves 0, so the first state stands in and the
        // remaining checks can still run.
        if (defaultName != null && !stateIndex.TryGetValue(defaultName, out defaultState))
        {
            report.UnknownName("$.defaultState", "state", defaultName, stateIndex.Keys);
            defaultState = 0;
        }

        var transitions = new List<AnimatorTransition>();
        // Edges between known states, kept even when a transition has other faults, so one typo in
        // a condition does not also make its target look unreachable.
        var edges = new List<(int from, int to)>();
        if (AnimJson.Array(root, "transitions", "$", report) is { } tarr)
        {
            int i = 0;
            foreach (var te in tarr)
            {
                var tp = AnimJson.Index("$.transitions", i++);
                // A faulty transition returns null and is left out, but it may already have added
                // its edge.
                var t = ReadTransition(te, tp, report, stateIndex, parameters, paramIndex, edges);
                if (t != null) transitions.Add(t);
            }
        }

        CheckReachable(states, statePaths, defaultState, edges, report);
        return new AnimatorController(name, parameters.ToArray(), states.ToArray(), defaultState, transitions.ToArray());
    }

    private static List<AnimatorParameter> ReadParameters(JsonElement root, ContentReport report)
    {
        var list = new List<AnimatorParameter>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (AnimJson.Array(root, "parameters", "$", report) is not { } arr) return list;
        int i = 0;
        foreach (var pe in arr)
        {
            var pp = AnimJson.Index("$.parameters", i++);
            if (!AnimJson.ExpectObject(pe, pp, report)) continue;
            AnimJson.CheckKeys(pe, pp, report, "name", "type", "default");
            var name = AnimJson.String(pe, "name", pp, report, required: true);
            var typeName = AnimJson.String(pe, "type", pp, report, required: true);
            if (name == null || typeName == null) continue;
            if (!AnimJson.TryEnum(typeName, out AnimatorParameterType type))
            {
                report.UnknownName(AnimJson.Child(pp, "type"), "parameter type", typeName, AnimJson.EnumNames<AnimatorParameterType>());
                continue;
            }
            // The name is claimed only after the type has been accepted, so an entry with an
            // unknown type does not block a later valid one. Among valid entries the first wins.
            if (!seen.Add(name))
            {
                report.Error(AnimJson.Child(pp, "name"), $"a second parameter named '{name}'");
                continue;
            }
            // One value per parameter kind; the switch sets at most the one that fits the type,
            // and the others stay at 0 or false.
            float f = 0f;
            int n = 0;
            bool b = false;
            // An explicit null counts as no default at all.
            if (pe.TryGetProperty("default", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                var dp = AnimJson.Child(pp, "default");
                switch (type)
                {
                    case AnimatorParameterType.Trigger:
                        report.Error(dp, "triggers start unset; they take no default");
                        break;
                    case AnimatorParameterType.Bool:
                        if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) b = d.GetBoolean();
                        else report.Error(dp, $"expected true or false, found {AnimJson.Describe(d)}");
                        break;
                    case AnimatorParameterType.Int:
                        // A fraction such as 2.5, or a number outside the int range, is reported
                        // and leaves 0. The parameter is still added, so conditions that name it
                        // do not raise a second, misleading error.
                        if (d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out int iv)) n = iv;
                        else report.Error(dp, $"expected a whole number, found {AnimJson.Describe(d)}");
                        break;
                    case AnimatorParameterType.Float:
                        f = AnimJson.Number(d, dp, report, 0f);
                        break;
                }
            }
            list.Add(new AnimatorParameter(name, type, f, n, b));
        }
        return list;
    }

    /// <summary>
    /// Reads the whole state before giving up on a missing name, so faults in its events or motion
    /// are reported in the same pass.
    /// </summary>
    private static AnimatorState? ReadState(JsonElement se, string sp, ContentReport report)
    {
        if (!AnimJson.ExpectObject(se, sp, report)) return null;
        AnimJson.CheckKeys(se, sp, report, "name", "tag", "length", "loop", "speed", "events", "motion", "playedFromCode");
        var name = AnimJson.String(se, "name", sp, report, required: true);
        var tag = AnimJson.String(se, "tag", sp, report) ?? "";
        float length = AnimJson.Number(se, "length", sp, report, 1f);
        // Animator divides elapsed time by the length to get normalised time, so it must be above
        // 0. After the error, 1 s is used so that events and motion can still be read against
        // something.
        if (length <= 0f)
        {
            report.Error(AnimJson.Child(sp, "length"), $"a state's length must be more than 0 s (is {length})");
            length = 1f;
        }
        bool loop = AnimJson.Bool(se, "loop", sp, report, false);
        float speed = AnimJson.Number(se, "speed", sp, report, 1f);
        bool fromCode = AnimJson.Bool(se, "playedFromCode", sp, report, false);
        var events = ReadEvents(se, sp, report, length);
        Motion? motion = null;
        if (se.TryGetProperty("motion", out var me) && me.ValueKind != JsonValueKind.Null)
            motion = Motion.Read(me, AnimJson.Child(sp, "motion"), report, length, "state");
        return name == null ? null : new AnimatorState(name, tag, length, loop, speed, fromCode, events, motion);
    }

    /// <summary>Events of a state (or an override entry), sorted by time; times past <paramref name="length"/> are reported.</summary>
    internal static ClipEvent[] ReadEvents(JsonElement owner, string ownerPath, ContentReport report, float length)
    {
        if (AnimJson.Array(owner, "events", ownerPath, report) is not { } arr) return [];
        var list = new List<ClipEvent>();
        int i = 0;
        foreach (var ee in arr)
        {
            var ep = AnimJson.Index(AnimJson.Child(ownerPath, "events"), i++);
            if (!AnimJson.ExpectObject(ee, ep, report)) continue;
            AnimJson.CheckKeys(ee, ep, report, "time", "function", "argument");
            float t = AnimJson.Number(ee, "time", ep, report, 0f, required: true);
            // A time out of range is reported but the event stays in the list, as the error
            // already marks the content as bad. The small margin absorbs float rounding: with
            // length 0.3, an event at 0.30005 passes and one at 0.31 does not.
            if (t < 0f) report.Error(AnimJson.Child(ep, "time"), $"event time {t} is negative");
            else if (t > length + 1e-4f) report.Error(AnimJson.Child(ep, "time"), $"event at {t} s is after the end of the state ({length} s)");
            var fn = AnimJson.String(ee, "function", ep, report, required: true);
            if (fn != null && fn.Length == 0) { report.Error(AnimJson.Child(ep, "function"), "empty method name"); fn = null; }
            // Read even when the function name is missing or empty, so faults in the argument are
            // reported too.
            var arg = EventArgument.Read(ee, ep, report);
            if (fn != null) list.Add(new ClipEvent(t, fn, arg));
        }
        // Same-time events keep their file order.
        return list.Select((e, idx) => (e, idx)).OrderBy(x => x.e.Time).ThenBy(x => x.idx).Select(x => x.e).ToArray();
    }

    private static AnimatorTransition? ReadTransition(JsonElement te, string tp, ContentReport report,
        Dictionary<string, int> stateIndex, List<AnimatorParameter> parameters, Dictionary<string, int> paramIndex, List<(int, int)> edges)
    {
        if (!AnimJson.ExpectObject(te, tp, report)) return null;
        AnimJson.CheckKeys(te, tp, report, "from", "to", "conditions", "exitTime", "canTransitionToSelf");
        var from = AnimJson.String(te, "from", tp, report, required: true);
        var to = AnimJson.String(te, "to", tp, report, required: true);
        bool ok = from != null && to != null;
        // The -1 in fromIndex survives only when the lookup is skipped, as it is for "*". A failed
        // TryGetValue writes 0, which is a real state index, so each failure must also clear ok.
        int fromIndex = -1, toIndex = -1;
        if (from != null && from != "*" && !stateIndex.TryGetValue(from, out fromIndex))
        {
            report.UnknownName(AnimJson.Child(tp, "from"), "state", from, stateIndex.Keys);
            ok = false;
        }
        if (to != null && !stateIndex.TryGetValue(to, out toIndex))
        {
            report.UnknownName(AnimJson.Child(tp, "to"), "state", to, stateIndex.Keys);
            ok = false;
        }
        // Added before the exit time and conditions are read, so faults found further down do not
        // remove it. For "*" the edge starts at -1.
        if (ok) edges.Add((fromIndex, toIndex));
        float? exitTime = null;
        if (AnimJson.Has(te, "exitTime"))
        {
            float e = AnimJson.Number(te, "exitTime", tp, report, 0f);
            if (e < 0f) { report.Error(AnimJson.Child(tp, "exitTime"), "exit time must be 0 or more (normalised)"); ok = false; }
            exitTime = e;
        }
        bool canSelf = AnimJson.Bool(te, "canTransitionToSelf", tp, report, false);

        var conditions = new List<AnimatorCondition>();
        if (AnimJson.Array(te, "conditions", tp, report) is { } carr)
        {
            int i = 0;
            foreach (var ce in carr)
            {
                var cp = AnimJson.Index(AnimJson.Child(tp, "conditions"), i++);
                var c = ReadCondition(ce, cp, report, parameters, paramIndex);
                // One bad condition drops the whole transition. Keeping it with the remaining
                // tests would let it fire more easily than written.
                if (c == null) ok = false;
                else conditions.Add(c);
            }
        }
        // Testing ok avoids a second error when the list is empty because its conditions were
        // faulty and already reported.
        if (conditions.Count == 0 && exitTime == null && ok)
        {
            report.Error(tp, "a transition needs conditions or an exit time (otherwise it fires on every update)");
            ok = false;
        }
        if (!ok) return null;
        var t = new AnimatorTransition(from == "*" ? null : from, to!, conditions.ToArray(), exitTime, canSelf)
        {
            fromIndex = fromIndex,
            toIndex = toIndex,
        };
        // Distinct parameter indexes of the triggers this transition tests. Conditions on trigger
        // 2, bool 0 and trigger 2 again give just [2].
        var triggers = new List<int>();
        foreach (var c in conditions)
            if (c.parameterType == AnimatorParameterType.Trigger && !triggers.Contains(c.parameterIndex)) triggers.Add(c.parameterIndex);
        t.triggers = triggers.ToArray();
        return t;
    }

    /// <summary>
    /// Returns null when no usable test can be built, which makes ReadTransition drop the
    /// transition. A wrong "value" is reported but still yields a condition.
    /// </summary>
    private static AnimatorCondition? ReadCondition(JsonElement ce, string cp, ContentReport report, List<AnimatorParameter> parameters, Dictionary<string, int> paramIndex)
    {
        if (!AnimJson.ExpectObject(ce, cp, report)) return null;
        AnimJson.CheckKeys(ce, cp, report, "parameter", "mode", "value");
        var pname = AnimJson.String(ce, "parameter", cp, report, required: true);
        if (pname == null) return null;
        if (!paramIndex.TryGetValue(pname, out int pi))
        {
            report.UnknownName(AnimJson.Child(cp, "parameter"), "parameter", pname, paramIndex.Keys);
            return null;
        }
        var type = parameters[pi].Type;
        // Ints and floats get null because no comparison is an obvious default; leaving out their
        // mode is an error.
        var defaultMode = type switch
        {
            AnimatorParameterType.Trigger => AnimatorConditionMode.Set,
            AnimatorParameterType.Bool => AnimatorConditionMode.True,
            _ => (AnimatorConditionMode?)null,
        };
        AnimatorConditionMode mode;
        if (AnimJson.Has(ce, "mode"))
        {
            var ms = AnimJson.String(ce, "mode", cp, report);
            if (ms == null) return null;
            if (!AnimJson.TryEnum(ms, out mode))
            {
                report.UnknownName(AnimJson.Child(cp, "mode"), "condition mode", ms, AnimJson.EnumNames<AnimatorConditionMode>());
                return null;
            }
        }
        else if (defaultMode is { } dm) mode = dm;
        else
        {
            report.Error(AnimJson.Child(cp, "mode"), $"missing: {type.ToString().ToLowerInvariant()} '{pname}' is compared with equals, notEqual, greater or less");
            return null;
        }
        // Rejects a mode that exists but does not suit the type, such as "greater" on a bool or
        // "set" on an int.
        bool fits = type switch
        {
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.Set,
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.True or AnimatorConditionMode.False,
            _ => mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual or AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        };
        if (!fits)
        {
            report.Error(AnimJson.Child(cp, "mode"), $"'{AnimJson.CamelName(mode.ToString())}' does not test a {type.ToString().ToLowerInvariant()} parameter ('{pname}')");
            return null;
        }
        float threshold = 0f;
        bool compares = type is AnimatorParameterType.Int or AnimatorParameterType.Float;
        if (compares)
        {
            if (!AnimJson.Has(ce, "value")) { report.Error(AnimJson.Child(cp, "value"), "missing"); return null; }
            threshold = AnimJson.Number(ce, "value", cp, report, 0f);
            // Thresholds are floats even for int parameters, so a fraction has to be caught here:
            // 2 equals its floor and passes, 2.5 has floor 2 and is reported.
            if (type == AnimatorParameterType.Int && threshold != MathF.Floor(threshold))
                report.Error(AnimJson.Child(cp, "value"), $"int '{pname}' is compared with a whole number (is {threshold})");
        }
        else if (AnimJson.Has(ce, "value"))
            report.Error(AnimJson.Child(cp, "value"), $"a {type.ToString().ToLowerInvariant()} condition takes no value");
        // The parameter is bound by position as well as by name; this holds because the list
        // becomes the controller's array in the same order.
        return new AnimatorCondition(pname, mode, threshold) { parameterIndex = pi, parameterType = type };
    }

    /// <summary>
    /// Breadth-first search over the edges from several starting states. With idle as default and
    /// edges idle to jump and "*" to fall, idle and fall are starting points, jump is reached from
    /// idle, and a state named in no edge is reported.
    /// </summary>
    private static void CheckReachable(List<AnimatorState> states, List<string> paths, int defaultState, List<(int from, int to)> edges, ContentReport report)
    {
        var reached = new bool[states.Count];
        var queue = new Queue<int>();
        // Marks a state as it is queued, not as it is taken out, so it enters the queue at most
        // once and cycles such as idle to jump to idle come to an end.
        void Reach(int i)
        {
            if (reached[i]) return;
            reached[i] = true;
            queue.Enqueue(i);
        }
        Reach(defaultState);
        // States played from code are starting points too, so whatever they lead to also counts as
        // reached.
        for (int i = 0; i < states.Count; i++) if (states[i].PlayedFromCode) Reach(i);
        // A transition from any state can fire wherever the animator is.
        foreach (var (from, to) in edges) if (from < 0) Reach(to);
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            // Edges from "*" carry -1 and never match a queued index; their targets were queued
            // before this loop.
            foreach (var (from, to) in edges) if (from == s) Reach(to);
        }
        for (int i = 0; i < states.Count; i++)
            if (!reached[i])
                report.Error(AnimJson.Child(paths[i], "name"),
                    $"state '{states[i].Name}' cannot be reached from the default state '{states[defaultState].Name}'; add a transition to it, or mark it \"playedFromCode\": true if code plays it");
    }
}
