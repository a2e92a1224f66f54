/*
 * Turns the JSON of a timeline into a TimelineAsset. Parse checks the root and the duration, then
 * passes the tracks one by one to a TrackReader, which collects their data in lists by kind and
 * puts timed events into one shared cue list. The constructor sorts that list by time into four
 * parallel arrays, whose entries point back into the data arrays. Activation intervals produce no
 * cues and are looked up by time instead. Problems go into a ContentReport while reading carries
 * on, so one pass can find many of them; FromJson turns them into an exception, while callers of
 * Parse must look at the report.
 */
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A scripted sequence played by a <see cref="PlayableDirector"/>, loaded from
/// <c>content/timelines/&lt;Name&gt;.json</c>. Times are seconds from the start.
/// <code>
/// { "duration": 20, "wrap": "hold",
///   "tracks": [
///     { "type": "activation", "path": "CinematicOnTimeline", "active": [ [0, 19.5] ], "afterStop": "leave" },
///     { "type": "animator", "path": "/Main Camera", "cues": [ { "time": 2, "trigger": "triggerCam" },
///         { "time": 4, "bool": "bool_save", "value": true }, { "time": 5, "int": "trigger_level", "value": 2 },
///         { "time": 6, "float": "speed", "value": 0.5 } ] },
///     { "type": "motion", "path": "Hero", "motion": { "position": [ ... ] } },
///     { "type": "signals", "path": "LevelController", "signals": [ { "time": 12, "method": "EndLevel" },
///         { "time": 13, "path": "Vila", "method": "ChangeVila", "argument": { "type": "int", "value": 2 } } ] },
///     { "type": "audio", "posts": [ { "time": 1, "event": "CinematicMusic" } ] } ] }
/// </code>
/// Paths name objects under the director's object first ("" is the director's own object), then
/// from a scene root; a path starting with "/" is only looked up from a scene root. Inactive
/// objects are found too (activation tracks exist to switch them on). Activation intervals are
/// [start, end): an object whose interval ends at the duration is off once the timeline reaches
/// its end; an end past the duration keeps it on there.
/// </summary>
[ContentAsset("timelines")]
public sealed class TimelineAsset : INamedAsset
{
    /// <summary>
    /// Not referenced from the cue arrays: the state of an activation track follows from the
    /// current time through ActiveAt, not from an event that fires once.
    /// </summary>
    internal readonly ActivationTrackData[] activations;
    internal readonly AnimatorTrackData[] animatorTracks;
    internal readonly MotionTrackData[] motions;
    internal readonly SignalData[] signals;
    internal readonly AudioPostData[] audioPosts;
    /// <summary>
    /// cueTimes, cueKinds, cueTrack and cueIndex are parallel: position i in all four describes one
    /// cue, and the times never decrease. Reordering one array alone would pair cues with the wrong
    /// data.
    /// </summary>
    internal readonly float[] cueTimes;
    internal readonly TimelineCueKind[] cueKinds;
    /// <summary>
    /// How to read these depends on the kind. An animator cue is animatorTracks[track].cues[index];
    /// signals and audio posts use track 0 and index straight into signals or audioPosts; motion
    /// keys use motions[track] and an index that packs two numbers.
    /// </summary>
    internal readonly int[] cueTrack, cueIndex;

    private TimelineAsset(string name, double duration, TimelineWrapMode wrap, ActivationTrackData[] activations,
        AnimatorTrackData[] animatorTracks, MotionTrackData[] motions, SignalData[] signals, AudioPostData[] audioPosts,
        List<(float time, int order, TimelineCueKind kind, int track, int index)> cues)
    {
        Name = name;
        Duration = duration;
        WrapMode = wrap;
        this.activations = activations;
        this.animatorTracks = animatorTracks;
        this.motions = motions;
        this.signals = signals;
        this.audioPosts = audioPosts;
        // Same-time cues fire in file order of their tracks, then of the cues in a track.
        var ordered = cues.OrderBy(c => c.time).ThenBy(c => c.order).ToArray();
        // The order number is unique per cue, so the sort leaves no ties: cues at 2 s with orders
        // 0 and 5 keep that sequence, and one at 1 s with order 9 goes before both.
        cueTimes = ordered.Select(c => c.time).ToArray();
        cueKinds = ordered.Select(c => c.kind).ToArray();
        cueTrack = ordered.Select(c => c.track).ToArray();
        cueIndex = ordered.Select(c => c.index).ToArray();
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration { get; }

    public TimelineWrapMode WrapMode { get; }

    /// <summary>Paths of the objects the activation tracks switch.</summary>
    public IEnumerable<string> ActivationPaths
    {
        // Yields one path per activation track in file order, so a path used by two tracks comes
        // out twice.
        get { foreach (var a in activations) yield return a.path; }
    }

    /// <summary>Parses a timeline written as JSON text; throws <see cref="ContentException"/> listing every problem.</summary>
    public static TimelineAsset FromJson(string name, string json)
    {
        var report = new ContentReport("timelines/" + name + ".json");
        // The document is disposed when this method returns, so nothing kept in the asset may hold
        // on to a JsonElement from it.
        using var doc = JsonDocument.Parse(json);
        var t = Parse(name, doc.RootElement, report);
        // Any reported error rejects the timeline, even if Parse built an asset. The substitute
        // error covers a null result with an empty report, so the exception has at least one
        // entry.
        if (report.HasErrors || t == null) throw new ContentException(report.Errors.Count > 0 ? report.Errors : [new DataError(report.File, "$", 0, "no timeline")]);
        return t;
    }

    // ---- content ----

    private static readonly string[] TrackTypes = ["activation", "animator", "motion", "signals", "audio"];

    /// <summary>
    /// Returns null only when the root is no object or the duration is not positive. Other problems
    /// still give an asset, built from the entries that could be read, so a non-null result does
    /// not mean the content is valid.
    /// </summary>
    public static TimelineAsset? Parse(string name, JsonElement root, ContentReport report)
    {
        if (!AnimJson.ExpectObject(root, "$", report)) return null;
        AnimJson.CheckKeys(root, "$", report, "duration", "wrap", "tracks");
        float duration = AnimJson.Number(root, "duration", "$", report, 0f, required: true);
        // Cue times and interval starts are checked against the duration, so reading stops here
        // rather than piling up errors measured against a useless length.
        if (duration <= 0f)
        {
            report.Error("$.duration", $"a timeline lasts more than 0 s (is {duration})");
            return null;
        }
        var wrap = AnimJson.Enum(root, "wrap", "$", report, TimelineWrapMode.Hold);
        // One reader serves the whole file, because its order counter has to run on from track to
        // track for same-time cues to keep file order.
        var ctx = new TrackReader(report, duration);
        if (AnimJson.Array(root, "tracks", "$", report, required: true) is { } arr)
        {
            int i = 0;
            foreach (var te in arr)
            {
                // The index advances before any check can skip the element, so reported paths
                // match positions in the file.
                var tp = AnimJson.Index("$.tracks", i++);
                if (!AnimJson.ExpectObject(te, tp, report)) continue;
                var type = AnimJson.String(te, "type", tp, report, required: true);
                switch (type)
                {
                    case null: break;
                    case "activation": ctx.Activation(te, tp); break;
                    case "animator": ctx.Animator(te, tp); break;
                    case "motion": ctx.Motion(te, tp); break;
                    case "signals": ctx.Signals(te, tp); break;
                    case "audio": ctx.Audio(te, tp); break;
                    default: report.UnknownName(AnimJson.Child(tp, "type"), "track type", type, TrackTypes); break;
                }
            }
        }
        return new TimelineAsset(name, duration, wrap, ctx.activations.ToArray(), ctx.animators.ToArray(), ctx.motions.ToArray(),
            ctx.signals.ToArray(), ctx.audio.ToArray(), ctx.cues);
    }

    /// <summary>
    /// Collects the contents of the tracks. Cues store positions in these lists, so entries may
    /// only be appended, never removed or reordered once a cue has been queued for them.
    /// </summary>
    private sealed class TrackReader(ContentReport report, float duration)
    {
        public readonly List<ActivationTrackData> activations = new();
        public readonly List<AnimatorTrackData> animators = new();
        public readonly List<MotionTrackData> motions = new();
        public readonly List<SignalData> signals = new();
        public readonly List<AudioPostData> audio = new();
        public readonly List<(float, int, TimelineCueKind, int, int)> cues = new();
        /// <summary>
        /// Counts queued cues across tracks and breaks ties between equal times.
        /// </summary>
        private int _order;

        /// <summary>
        /// Callers pass the current Count of the target list as the index, so the cue must be
        /// queued before its data is added, and the data must then really be added.
        /// </summary>
        private void Cue(float time, TimelineCueKind kind, int track, int index) => cues.Add((time, _order++, kind, track, index));

        /// <summary>
        /// Returns the time even when it is out of range: the error is reported, and the caller
        /// goes on checking the rest of the entry.
        /// </summary>
        private float Time(JsonElement e, string path)
        {
            float t = AnimJson.Number(e, "time", path, report, 0f, required: true);
            // The small tolerance absorbs float rounding for cues placed at the end: with a
            // duration of 20, a cue at 20.00005 passes and one at 20.001 is reported.
            if (t < 0f) report.Error(AnimJson.Child(path, "time"), $"time {t} is negative");
            else if (t > duration + 1e-4f) report.Error(AnimJson.Child(path, "time"), $"at {t} s, after the end of the timeline ({duration} s)");
            return t;
        }

        public void Activation(JsonElement te, string tp)
        {
            AnimJson.CheckKeys(te, tp, report, "type", "path", "active", "afterStop");
            var path = AnimJson.String(te, "path", tp, report, required: true);
            if (path != null && path.Length == 0) report.Error(AnimJson.Child(tp, "path"), "an activation track cannot switch the director's own object (it would stop itself)");
            var after = AnimJson.Enum(te, "afterStop", tp, report, ActivationAfterStop.Leave);
            var intervals = new List<(double, double)>();
            if (AnimJson.Array(te, "active", tp, report, required: true) is { } arr)
            {
                int i = 0;
                foreach (var ie in arr)
                {
                    var ip = AnimJson.Index(AnimJson.Child(tp, "active"), i++);
                    if (ie.ValueKind != JsonValueKind.Array || ie.GetArrayLength() != 2)
                    {
                        report.Error(ip, $"expected [start, end] in seconds, found {AnimJson.Describe(ie)}");
                        continue;
                    }
                    float s = AnimJson.Number(ie[0], AnimJson.Index(ip, 0), report, 0f);
                    float e = AnimJson.Number(ie[1], AnimJson.Index(ip, 1), report, 0f);
                    // A bad start is reported but does not by itself drop the interval. The end is
                    // not compared with the duration, since an end beyond it has a meaning of its
                    // own.
                    if (s < 0f) report.Error(AnimJson.Index(ip, 0), $"start {s} is negative");
                    else if (s >= duration) report.Error(AnimJson.Index(ip, 0), $"starts at {s} s, at or after the end of the timeline ({duration} s)");
                    // An empty interval such as [3, 3] is refused too. Order is checked against
                    // the last accepted interval only, and touching is allowed: [0, 2] then [2, 5]
                    // passes, [0, 3] then [2, 5] is reported.
                    if (e <= s) report.Error(ip, $"ends ({e} s) before it starts ({s} s)");
                    else if (intervals.Count > 0 && s < intervals[^1].Item2)
                        report.Error(ip, "intervals must be in order and must not overlap");
                    else intervals.Add((s, e));
                }
            }
            // A track with a missing or empty path is left out. That shifts no numbering, because
            // no cue refers to an activation track.
            if (path is { Length: > 0 }) activations.Add(new ActivationTrackData(path, intervals.ToArray(), after));
        }

        public void Animator(JsonElement te, string tp)
        {
            AnimJson.CheckKeys(te, tp, report, "type", "path", "cues");
            var path = AnimJson.String(te, "path", tp, report, required: true) ?? "";
            var list = new List<AnimatorCueData>();
            // The number this track will have once it is added at the end of the method. The cues
            // queued in between rely on it.
            int track = animators.Count;
            if (AnimJson.Array(te, "cues", tp, report, required: true) is { } arr)
            {
                int i = 0;
                foreach (var ce in arr)
                {
                    var cp = AnimJson.Index(AnimJson.Child(tp, "cues"), i++);
                    if (!AnimJson.ExpectObject(ce, cp, report)) continue;
                    AnimJson.CheckKeys(ce, cp, report, "time", "trigger", "bool", "int", "float", "value");
                    float t = Time(ce, cp);
                    AnimatorParameterType? kind = null;
                    string? parameter = null;
                    int given = 0;
                    // Goes through all four keys instead of stopping at the first hit, so that a
                    // cue with both "trigger" and "bool" counts 2 and is refused below, as is one
                    // with none.
                    foreach (var (key, k) in new[] { ("trigger", AnimatorParameterType.Trigger), ("bool", AnimatorParameterType.Bool), ("int", AnimatorParameterType.Int), ("float", AnimatorParameterType.Float) })
                    {
                        if (!AnimJson.Has(ce, key)) continue;
                        given++;
                        kind = k;
                        parameter = AnimJson.String(ce, key, cp, report);
                    }
                    if (given != 1)
                    {
                        report.Error(cp, "a cue names exactly one parameter: \"trigger\", \"bool\", \"int\" or \"float\"");
                        continue;
                    }
                    if (parameter == null) continue;
                    // One double carries the value of any parameter type: 0 for a trigger, 1 or 0
                    // for a bool, and an int without loss, as a double represents every 32-bit
                    // integer exactly.
                    double value = 0;
                    if (kind == AnimatorParameterType.Trigger)
                    {
                        if (AnimJson.Has(ce, "value")) report.Error(AnimJson.Child(cp, "value"), "a trigger cue takes no value");
                    }
                    else if (!ce.TryGetProperty("value", out var ve)) { report.Error(AnimJson.Child(cp, "value"), "missing"); continue; }
                    else if (kind == AnimatorParameterType.Bool)
                    {
                        if (ve.ValueKind is JsonValueKind.True or JsonValueKind.False) value = ve.GetBoolean() ? 1 : 0;
                        else { report.Error(AnimJson.Child(cp, "value"), $"expected true or false, found {AnimJson.Describe(ve)}"); continue; }
                    }
                    else if (kind == AnimatorParameterType.Int)
                    {
                        // TryGetInt32 fails for fractions and for numbers outside the 32-bit
                        // range, so 2.5 and 3000000000 are both reported instead of being rounded
                        // or wrapped.
                        if (ve.ValueKind == JsonValueKind.Number && ve.TryGetInt32(out int iv)) value = iv;
                        else { report.Error(AnimJson.Child(cp, "value"), $"expected a whole number, found {AnimJson.Describe(ve)}"); continue; }
                    }
                    else value = AnimJson.Number(ve, AnimJson.Child(cp, "value"), report, 0f);
                    Cue(t, TimelineCueKind.AnimatorCue, track, list.Count);
                    list.Add(new AnimatorCueData(t, kind!.Value, parameter, value));
                }
            }
            // Added even when no cue was accepted, so the track numbers already handed out stay
            // right.
            animators.Add(new AnimatorTrackData(path, list.ToArray()));
        }

        public void Motion(JsonElement te, string tp)
        {
            AnimJson.CheckKeys(te, tp, report, "type", "path", "motion");
            var path = AnimJson.String(te, "path", tp, report, required: true) ?? "";
            if (!te.TryGetProperty("motion", out var me)) { report.Error(AnimJson.Child(tp, "motion"), "missing"); return; }
            // Needs the Engine qualifier because the plain name Motion means this method here. A
            // null result leaves before any cue is queued, so no cue points to a missing track.
            var motion = Engine.Motion.Read(me, AnimJson.Child(tp, "motion"), report, duration, "timeline");
            if (motion == null) return;
            int track = motions.Count;
            // The index packs the activation number into the upper 16 bits and the key number into
            // the lower 16: activation 2, key 5 gives 131077. Key numbers must therefore stay
            // below 65536. Activation keys are queued before field keys, so within a track they
            // come first at equal times.
            for (int a = 0; a < motion.activations.Length; a++)
                for (int k = 0; k < motion.activations[a].times.Length; k++)
                    Cue(motion.activations[a].times[k], TimelineCueKind.MotionActivationKey, track, a << 16 | k);
            for (int f = 0; f < motion.fields.Length; f++)
                for (int k = 0; k < motion.fields[f].times.Length; k++)
                    Cue(motion.fields[f].times[k], TimelineCueKind.MotionFieldKey, track, f << 16 | k);
            motions.Add(new MotionTrackData(path, motion));
        }

        /// <summary>
        /// Signals from different tracks end up in one flat list, so a cue needs only the index and
        /// its track is 0.
        /// </summary>
        public void Signals(JsonElement te, string tp)
        {
            AnimJson.CheckKeys(te, tp, report, "type", "path", "signals");
            var trackPath = AnimJson.String(te, "path", tp, report) ?? "";
            if (AnimJson.Array(te, "signals", tp, report, required: true) is not { } arr) return;
            int i = 0;
            foreach (var se in arr)
            {
                var sp = AnimJson.Index(AnimJson.Child(tp, "signals"), i++);
                if (!AnimJson.ExpectObject(se, sp, report)) continue;
                AnimJson.CheckKeys(se, sp, report, "time", "path", "method", "argument");
                float t = Time(se, sp);
                // Only a null path falls back to the track's. An explicit "" is kept and addresses
                // the director's own object even if the track names another.
                var path = AnimJson.String(se, "path", sp, report) ?? trackPath;
                var method = AnimJson.String(se, "method", sp, report, required: true);
                if (method is { Length: 0 }) { report.Error(AnimJson.Child(sp, "method"), "empty method name"); method = null; }
                // Read before the entry can be skipped for its method, so mistakes in the argument
                // show up in the same pass.
                var arg = EventArgument.Read(se, sp, report);
                if (method == null) continue;
                Cue(t, TimelineCueKind.Signal, 0, signals.Count);
                signals.Add(new SignalData(t, path, method, arg));
            }
        }

        public void Audio(JsonElement te, string tp)
        {
            AnimJson.CheckKeys(te, tp, report, "type", "path", "posts");
            // Stays null when absent, unlike the signal track's path, because AudioPostData gives
            // null a meaning.
            var trackPath = AnimJson.String(te, "path", tp, report);
            if (AnimJson.Array(te, "posts", tp, report, required: true) is not { } arr) return;
            int i = 0;
            foreach (var pe in arr)
            {
                var pp = AnimJson.Index(AnimJson.Child(tp, "posts"), i++);
                if (!AnimJson.ExpectObject(pe, pp, report)) continue;
                AnimJson.CheckKeys(pe, pp, report, "time", "event", "path");
                float t = Time(pe, pp);
                var ev = AnimJson.String(pe, "event", pp, report, required: true);
                var path = AnimJson.String(pe, "path", pp, report) ?? trackPath;
                // An empty name becomes null and so takes the same exit as a missing one, after
                // its own error.
                if (ev is { Length: 0 }) { report.Error(AnimJson.Child(pp, "event"), "empty event name"); ev = null; }
                if (ev == null) continue;
                Cue(t, TimelineCueKind.AudioPost, 0, audio.Count);
                audio.Add(new AudioPostData(t, ev, path));
            }
        }
    }
}

internal enum TimelineCueKind : byte { AnimatorCue, Signal, AudioPost, MotionActivationKey, MotionFieldKey }

internal sealed record ActivationTrackData(string path, (double start, double end)[] intervals, ActivationAfterStop afterStop)
{
    /// <summary>
    /// The end is exclusive, so with [0, 2] and [2, 5] exactly one interval matches at 2 s, and [0,
    /// 19.5] is already off at 19.5.
    /// </summary>
    public bool ActiveAt(double t)
    {
        foreach (var (s, e) in intervals)
            if (t >= s && t < e) return true;
        return false;
    }
}

internal sealed record AnimatorCueData(float time, AnimatorParameterType kind, string parameter, double value);
/// <summary>
/// Record equality compares the array by reference, so two tracks with identical cues are not
/// equal.
/// </summary>
internal sealed record AnimatorTrackData(string path, AnimatorCueData[] cues);
internal sealed record MotionTrackData(string path, Motion motion);
internal sealed record SignalData(float time, string path, string method, EventArgument argument);
/// <summary>Posted at the object at <c>path</c>, or at the director's object when none is given.</summary>
internal sealed record AudioPostData(float time, string eventName, string? path);
