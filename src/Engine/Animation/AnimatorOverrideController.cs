using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// An override set, loaded from <c>content/animator-overrides/&lt;Name&gt;.json</c>: it plays its
/// base controller's parameters, states and transitions, with the length, events and motion of
/// named states replaced (a hero without her staff walks and idles differently but answers the
/// same triggers).
/// <code>
/// { "base": "Dino",
///   "states": [ { "name": "idle", "length": 2.0, "events": [ ... ], "motion": { ... } } ] }
/// </code>
/// An entry replaces only what it lists. The base is a controller loaded from content/animators;
/// the loader links it by name after parsing (<see cref="Link"/>), which also reports entries
/// naming states the base lacks and keys or events past a state's (new) length.
/// </summary>
[ContentAsset("animator-overrides")]
public sealed class AnimatorOverrideController : RuntimeAnimatorController, ILinkedAsset
{
    private readonly List<Entry> _entries = new();
    private AnimatorController? _base;
    private StateContent[]? _contents;
    private (string, EventArgumentKind)[] _messages = [];

    private sealed record Entry(string State, string Path, float? Length, ClipEvent[]? Events, Motion? Motion);

    private AnimatorOverrideController(string name, string baseName) : base(name) => BaseName = baseName;

    /// <summary>An override set of <paramref name="baseController"/> built in code; add replacements with <see cref="Override"/>.</summary>
    public AnimatorOverrideController(string name, AnimatorController baseController) : base(name)
    {
        BaseName = baseController.Name;
        _base = baseController;
        Rebuild();
    }

    /// <summary>Name of the base controller as written in content.</summary>
    public string BaseName { get; }

    /// <summary>The controller this set overrides (what game code switches back to); null until linked.</summary>
    public AnimatorController? BaseController => _base;

    /// <summary>The same as <see cref="BaseController"/>, for code that asks an override set for its underlying controller.</summary>
    public AnimatorController? RuntimeAnimatorController => _base;

    internal override AnimatorController? Structure => _contents == null ? null : _base;
    internal override StateContent[]? Contents => _contents;
    internal override (string method, EventArgumentKind kind)[] MessageTable => _messages;

    /// <summary>States this set replaces something of.</summary>
    public IEnumerable<string> OverriddenStates
    {
        get { foreach (var e in _entries) yield return e.State; }
    }

    /// <summary>Replaces what plays in a state (null keeps the base's value). Unknown states throw.</summary>
    public void Override(string state, float? length = null, ClipEvent[]? events = null, Motion? motion = null)
    {
        if (_base == null) throw new InvalidOperationException($"override set '{Name}' is not linked to its base '{BaseName}' yet");
        if (!_base.stateIndex.ContainsKey(state))
            throw new ArgumentException($"override set '{Name}': base controller '{_base.Name}' has no state '{state}'", nameof(state));
        if (length is <= 0f) throw new ArgumentOutOfRangeException(nameof(length), $"override set '{Name}': length of '{state}' must be more than 0");
        _entries.RemoveAll(e => e.State == state);
        _entries.Add(new Entry(state, "", length, events == null ? null : SortEvents(events), motion));
        Rebuild();
    }

    private static ClipEvent[] SortEvents(ClipEvent[] events) =>
        events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToArray();

    // ---- content ----

    public static AnimatorOverrideController? Parse(string name, JsonElement root, ContentReport report)
    {
        if (!AnimJson.ExpectObject(root, "$", report)) return null;
        AnimJson.CheckKeys(root, "$", report, "base", "states");
        var baseName = AnimJson.String(root, "base", "$", report, required: true);
        if (baseName == null) return null;
        var result = new AnimatorOverrideController(name, baseName);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (AnimJson.Array(root, "states", "$", report, required: true) is { } arr)
        {
            int i = 0;
            foreach (var se in arr)
            {
                var sp = AnimJson.Index("$.states", i++);
                if (!AnimJson.ExpectObject(se, sp, report)) continue;
                AnimJson.CheckKeys(se, sp, report, "name", "length", "events", "motion");
                var state = AnimJson.String(se, "name", sp, report, required: true);
                if (state == null) continue;
                if (!seen.Add(state)) { report.Error(AnimJson.Child(sp, "name"), $"state '{state}' is overridden twice"); continue; }
                float? length = null;
                if (AnimJson.Has(se, "length"))
                {
                    float l = AnimJson.Number(se, "length", sp, report, 1f);
                    if (l <= 0f) report.Error(AnimJson.Child(sp, "length"), $"a state's length must be more than 0 s (is {l})");
                    else length = l;
                }
                // Times are checked against the final length when the base is known.
                var events = AnimJson.Has(se, "events") ? AnimatorController.ReadEvents(se, sp, report, float.PositiveInfinity) : null;
                Motion? motion = null;
                if (se.TryGetProperty("motion", out var me) && me.ValueKind != JsonValueKind.Null)
                    motion = Motion.Read(me, AnimJson.Child(sp, "motion"), report, float.PositiveInfinity, "state");
                if (length == null && events == null && motion == null)
                    report.Error(sp, $"the entry for '{state}' replaces nothing (give a length, events or a motion)");
                result._entries.Add(new Entry(state, sp, length, events, motion));
            }
        }
        return result;
    }

    void ILinkedAsset.LinkAssets(IAssetLookup lookup, ContentReport report) =>
        Link(lookup.Find<AnimatorController>, report, lookup.NamesOf<AnimatorController>());

    /// <summary>Parses and links in one go (tests, tools): <paramref name="findBase"/> looks up controllers by name.</summary>
    public static AnimatorOverrideController? ParseAndLink(string name, JsonElement root, ContentReport report, Func<string, AnimatorController?> findBase)
    {
        var o = Parse(name, root, report);
        o?.Link(findBase, report);
        return o;
    }

    /// <summary>
    /// Ties the set to its base controller (looked up by <see cref="BaseName"/>) and checks its
    /// entries against it. Reports an unknown base, states the base lacks, and keys or events past
    /// a state's length. Returns whether the set is playable.
    /// </summary>
    public bool Link(Func<string, AnimatorController?> findBase, ContentReport report, IEnumerable<string>? knownControllers = null)
    {
        var b = findBase(BaseName);
        if (b == null)
        {
            if (knownControllers != null) report.UnknownName("$.base", "animator controller", BaseName, knownControllers);
            else report.Error("$.base", $"unknown animator controller '{BaseName}'");
            return false;
        }
        _base = b;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!b.stateIndex.TryGetValue(e.State, out int si))
            {
                var hint = DidYouMean.Closest(e.State, b.stateIndex.Keys);
                report.Error(AnimJson.Child(e.Path, "name"), $"base controller '{b.Name}' has no state '{e.State}'" + (hint == null ? "" : $" (did you mean '{hint}'?)"));
                _entries.RemoveAt(i);
                continue;
            }
            float length = e.Length ?? b.states[si].Length;
            var events = e.Events ?? b.states[si].events;
            for (int k = 0; k < events.Length; k++)
                if (events[k].Time > length + 1e-4f)
                    report.Error(e.Events != null ? AnimJson.Index(AnimJson.Child(e.Path, "events"), k) : AnimJson.Child(e.Path, "length"),
                        $"event {events[k].Function} at {events[k].Time} s is after the end of state '{e.State}' ({length} s)");
            var motion = e.Motion ?? b.states[si].Motion;
            if (motion != null && motion.EndTime > length + 1e-4f)
                report.Error(e.Motion != null ? AnimJson.Child(e.Path, "motion") : AnimJson.Child(e.Path, "length"),
                    $"the motion of state '{e.State}' has keys up to {motion.EndTime} s, after its end ({length} s)");
        }
        Rebuild();
        return true;
    }

    private void Rebuild()
    {
        var b = _base!;
        // Every state gets its own content (even unchanged ones), since events are numbered per controller.
        var contents = new StateContent[b.states.Length];
        for (int i = 0; i < contents.Length; i++)
        {
            var s = b.states[i];
            var e = _entries.Find(x => x.State == s.Name);
            contents[i] = new StateContent(e?.Length ?? s.Length, e?.Events ?? s.events, e?.Motion ?? s.Motion, s.Speed < 0f);
        }
        _messages = BuildMessageTable(contents);
        _contents = contents;
    }
}
