/*
 * Turns a JSON motion description into tracks of keys and curves, reporting content errors on the
 * way, so that playback needs no parsing. Motion.Read is the entry: it hands each section to a
 * reader that returns a finished track, or null when that track is unusable, and collects the
 * survivors. MotionBinding then finds the target of each track and writes the values; its Resolve
 * has to run first, because Sample and ApplyKey skip a track whose target is not yet found.
 * StateContent takes the key times of the activation and field tracks and merges them with a
 * state's events. Both refer to tracks by array index.
 */
using System.Numerics;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A procedural movement played by an animator state or a timeline track: keyed curves for the
/// local position, rotation (Euler degrees) and scale of the owner's object or of descendants
/// named by path, activation keys for descendants, and field keys that write a named field or
/// property of a component. Curves are written every frame, and only for the axes they key, so
/// code may move the others; activation and field keys take effect when the playhead reaches
/// them (before a track's first key nothing is written), so code may change them in between.
/// Key times are seconds from the start of the state or timeline.
/// <para>Content form:</para>
/// <code>
/// { "position": [ { "time": 0, "value": [0,0,0] }, { "time": 0.3, "value": [0,1,0], "ease": "outQuad" } ],
///   "transforms": [ { "path": "Graphic", "rotation": { "y": [ ...curve keys... ] }, "scale": [...] } ],
///   "activation": [ { "path": "Web", "keys": [ { "time": 0.5, "active": true } ] } ],
///   "fields": [ { "component": "StormController", "field": "triggerStorm", "keys": [ { "time": 1.2, "value": true } ] },
///               { "path": "Glow", "field": "intensity", "curve": [ ...curve keys... ] } ] }
/// </code>
/// <c>position</c>/<c>rotation</c>/<c>scale</c> at the top level animate the owner's own object.
/// A vector property is either keys with <c>[x, y, z]</c> values or an object of per-axis curves.
/// </summary>
public sealed class Motion
{
    /// <summary>
    /// Track order is part of the contract: MotionBinding keeps arrays parallel to these three, and
    /// StateContent stores track indexes in its cues. Replacing or reordering elements after
    /// construction would send values to the wrong target.
    /// </summary>
    internal readonly TransformTrack[] transforms;
    internal readonly ActivationTrack[] activations;
    internal readonly FieldTrack[] fields;

    internal Motion(TransformTrack[] transforms, ActivationTrack[] activations, FieldTrack[] fields)
    {
        this.transforms = transforms;
        this.activations = activations;
        this.fields = fields;
        // Starts at zero, so a motion without tracks ends at 0. With a transform track ending at
        // 0.3 and an activation key at 0.5, EndTime becomes 0.5.
        float end = 0f;
        foreach (var t in transforms) end = MathF.Max(end, t.EndTime);
        // The readers accept only increasing times, so the last key is also the latest. The length
        // test is needed because indexing from the end of an empty array throws.
        foreach (var a in activations) if (a.times.Length > 0) end = MathF.Max(end, a.times[^1]);
        foreach (var f in fields) end = MathF.Max(end, f.EndTime);
        EndTime = end;
        // A field track counts as continuous when it has a curve and as discrete otherwise, so a
        // motion with both sorts sets both flags.
        HasContinuous = transforms.Length > 0 || Array.Exists(fields, f => f.curve != null);
        HasDiscrete = activations.Length > 0 || Array.Exists(fields, f => f.curve == null);
    }

    /// <summary>Time of the last key, in seconds.</summary>
    public float EndTime { get; }

    /// <summary>Paths of the objects whose transforms this motion moves ("" is the owner itself).</summary>
    public IEnumerable<string> AnimatedPaths
    {
        // Yields one path per track, evaluated as the caller enumerates, so an object moved by two
        // tracks appears twice.
        get { foreach (var t in transforms) yield return t.path; }
    }

    /// <summary>Has curves, written every frame.</summary>
    internal readonly bool HasContinuous;

    /// <summary>Has activation or field keys, applied when reached.</summary>
    internal readonly bool HasDiscrete;

    // ---- content ----

    private static readonly string[] MotionKeys = ["position", "rotation", "scale", "transforms", "activation", "fields"];

    /// <summary>Reads a motion; keys after <paramref name="length"/> seconds are reported.</summary>
    internal static Motion? Read(JsonElement e, string path, ContentReport report, float length, string lengthWhat)
    {
        // Only a value that is not an object gives null. Rejected tracks are left out and the rest
        // still load, so the result may hold no tracks at all.
        if (!AnimJson.ExpectObject(e, path, report)) return null;
        AnimJson.CheckKeys(e, path, report, MotionKeys);
        var ctx = new ReadContext(report, length, lengthWhat);
        var transforms = new List<TransformTrack>();
        // The owner's own track goes first. MotionBinding.Sample writes tracks in array order, so
        // a later "transforms" entry for the same object wins on the axes both of them key.
        if (AnimJson.Has(e, "position") || AnimJson.Has(e, "rotation") || AnimJson.Has(e, "scale"))
        {
            var own = ReadTransform(e, path, "", ctx);
            if (own != null) transforms.Add(own);
        }
        if (AnimJson.Array(e, "transforms", path, report) is { } tarr)
        {
            int i = 0;
            foreach (var te in tarr)
            {
                // The index advances before the entry is validated, so reported paths keep
                // matching positions in the content after a bad entry is skipped.
                var tp = AnimJson.Index(AnimJson.Child(path, "transforms"), i++);
                if (!AnimJson.ExpectObject(te, tp, report)) continue;
                AnimJson.CheckKeys(te, tp, report, "path", "position", "rotation", "scale");
                // A missing path falls back to the empty string, which MotionBinding.Find resolves
                // to the root object itself.
                var trackPath = AnimJson.String(te, "path", tp, report) ?? "";
                var t = ReadTransform(te, tp, trackPath, ctx);
                if (t != null) transforms.Add(t);
            }
        }

        var activations = new List<ActivationTrack>();
        if (AnimJson.Array(e, "activation", path, report) is { } aarr)
        {
            int i = 0;
            foreach (var ae in aarr)
            {
                var ap = AnimJson.Index(AnimJson.Child(path, "activation"), i++);
                var a = ReadActivation(ae, ap, ctx);
                if (a != null) activations.Add(a);
            }
        }

        var fields = new List<FieldTrack>();
        if (AnimJson.Array(e, "fields", path, report) is { } farr)
        {
            int i = 0;
            foreach (var fe in farr)
            {
                var fp = AnimJson.Index(AnimJson.Child(path, "fields"), i++);
                var f = ReadField(fe, fp, ctx);
                if (f != null) fields.Add(f);
            }
        }
        return new Motion(transforms.ToArray(), activations.ToArray(), fields.ToArray());
    }

    /// <summary>
    /// Carries what the time checks need through the nested readers. The checks only report: a key
    /// outside the range stays in its track.
    /// </summary>
    private readonly record struct ReadContext(ContentReport Report, float Length, string LengthWhat)
    {
        public void CheckTime(float t, string path)
        {
            // The small margin absorbs float rounding at the very end. With a length of 1 s, a key
            // at 1.00005 passes and one at 1.001 is reported.
            if (t < 0f) Report.Error(path, $"key time {t} is negative");
            else if (t > Length + 1e-4f) Report.Error(path, $"key at {t} s is after the end of the {LengthWhat} ({Length} s)");
        }

        public void CheckCurve(AnimationCurve c, string path)
        {
            // Checks each key but reports against the path of the whole curve, so the time in the
            // message is what identifies the key.
            for (int i = 0; i < c.Length; i++) CheckTime(c[i].Time, path);
        }
    }

    /// <summary>
    /// Here path is the place in the content used for error messages, while trackPath names the
    /// object to move.
    /// </summary>
    private static TransformTrack? ReadTransform(JsonElement e, string path, string trackPath, ReadContext ctx)
    {
        var pos = ReadVector(e, "position", path, ctx);
        var rot = ReadVector(e, "rotation", path, ctx);
        var scale = ReadVector(e, "scale", path, ctx);
        // A property that ReadVector rejected comes back empty and counts as absent, so a track
        // survives as long as one of the three is usable.
        if (pos.IsEmpty && rot.IsEmpty && scale.IsEmpty)
        {
            ctx.Report.Error(path, "a transform track keys none of position, rotation, scale");
            return null;
        }
        return new TransformTrack(trackPath, pos, rot, scale);
    }

    private static VectorCurves ReadVector(JsonElement owner, string key, string path, ReadContext ctx)
    {
        // An absent or null property is legal and gives the empty default without a report.
        if (!owner.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return default;
        var vp = AnimJson.Child(path, key);
        if (v.ValueKind == JsonValueKind.Object)
        {
            AnimJson.CheckKeys(v, vp, ctx.Report, "x", "y", "z");
            AnimationCurve? Axis(string a)
            {
                // An axis that is not given stays null, which VectorCurves.Evaluate takes as "keep
                // the current value".
                if (!v.TryGetProperty(a, out var ce)) return null;
                var c = AnimationCurve.Read(ce, AnimJson.Child(vp, a), ctx.Report);
                if (c != null) ctx.CheckCurve(c, AnimJson.Child(vp, a));
                return c;
            }
            // Each axis is read on its own, so a bad "x" curve does not cost the track its "y"
            // curve.
            var result = new VectorCurves(Axis("x"), Axis("y"), Axis("z"));
            if (result.IsEmpty) ctx.Report.Error(vp, "no axis keyed (give \"x\", \"y\" or \"z\")");
            return result;
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
        {
            ctx.Report.Error(vp, $"expected keys or per-axis curves, found {AnimJson.Describe(v)}");
            return default;
        }
        int n = v.GetArrayLength();
        // The array form is split into three curves with the same times and easing, one per
        // component, which lets both forms share one representation.
        var xs = new Keyframe[n];
        var ys = new Keyframe[n];
        var zs = new Keyframe[n];
        // Cleared on an error while the loop carries on, so one load reports the problems of all
        // keys rather than just the first.
        bool ok = true;
        for (int i = 0; i < n; i++)
        {
            var kp = AnimJson.Index(vp, i);
            var ke = v[i];
            if (!AnimJson.ExpectObject(ke, kp, ctx.Report)) { ok = false; continue; }
            AnimJson.CheckKeys(ke, kp, ctx.Report, "time", "value", "ease");
            float t = AnimJson.Number(ke, "time", kp, ctx.Report, 0f, required: true);
            ctx.CheckTime(t, AnimJson.Child(kp, "time"));
            // Equal times are refused too: after a key at 0.3, another at 0.3 is an error.
            if (i > 0 && t <= xs[i - 1].Time)
            {
                ctx.Report.Error(AnimJson.Child(kp, "time"), $"keys must be in increasing time order ({t} follows {xs[i - 1].Time})");
                ok = false;
            }
            Vector3 value = default;
            if (!ke.TryGetProperty("value", out var ve)) { ctx.Report.Error(AnimJson.Child(kp, "value"), "missing"); ok = false; }
            else if (!AnimJson.TryVector3(ve, AnimJson.Child(kp, "value"), ctx.Report, out value)) ok = false;
            var ease = AnimJson.Enum(ke, "ease", kp, ctx.Report, CurveEase.Linear);
            xs[i] = new Keyframe(t, value.X, ease);
            ys[i] = new Keyframe(t, value.Y, ease);
            zs[i] = new Keyframe(t, value.Z, ease);
        }
        // Unlike the per-axis form, one malformed key drops the whole property, so no curve is
        // built from a partly filled array.
        if (!ok) return default;
        return new VectorCurves(new AnimationCurve(xs), new AnimationCurve(ys), new AnimationCurve(zs));
    }

    private static ActivationTrack? ReadActivation(JsonElement e, string path, ReadContext ctx)
    {
        if (!AnimJson.ExpectObject(e, path, ctx.Report)) return null;
        AnimJson.CheckKeys(e, path, ctx.Report, "path", "keys");
        var p = AnimJson.String(e, "path", path, ctx.Report, required: true);
        // Reported without returning yet, so that errors in the keys are reported in the same
        // load; the null return comes after ReadSteps.
        if (p != null && p.Length == 0)
            ctx.Report.Error(AnimJson.Child(path, "path"), "activation keys drive descendants; the owner's own object cannot switch itself back on");
        var keys = ReadSteps(e, path, ctx, "active", isBool: true);
        if (p == null || p.Length == 0 || keys == null) return null;
        // ReadSteps stores switches as 1.0 and 0.0, so comparing with zero restores the original
        // booleans exactly.
        var bools = new bool[keys.Value.values.Length];
        for (int i = 0; i < bools.Length; i++) bools[i] = keys.Value.values[i] != 0.0;
        return new ActivationTrack(p, keys.Value.times, bools);
    }

    private static FieldTrack? ReadField(JsonElement e, string path, ReadContext ctx)
    {
        if (!AnimJson.ExpectObject(e, path, ctx.Report)) return null;
        AnimJson.CheckKeys(e, path, ctx.Report, "path", "component", "field", "keys", "curve");
        var p = AnimJson.String(e, "path", path, ctx.Report) ?? "";
        var component = AnimJson.String(e, "component", path, ctx.Report);
        var field = AnimJson.String(e, "field", path, ctx.Report, required: true);
        bool hasKeys = AnimJson.Has(e, "keys"), hasCurve = AnimJson.Has(e, "curve");
        // Equal flags mean that both forms or neither were given, so this one test covers both
        // mistakes.
        if (hasKeys == hasCurve)
        {
            ctx.Report.Error(path, "a field track has either \"keys\" (values set at times) or a \"curve\" (a float written every frame)");
            return null;
        }
        if (field == null) return null;
        if (hasCurve)
        {
            var curve = AnimationCurve.Read(e.GetProperty("curve"), AnimJson.Child(path, "curve"), ctx.Report);
            if (curve == null) return null;
            ctx.CheckCurve(curve, AnimJson.Child(path, "curve"));
            // A curve track gets empty key arrays, so StateContent creates no cues for it and its
            // value is written only by Sample.
            return new FieldTrack(p, component, field, [], [], curve);
        }
        var steps = ReadSteps(e, path, ctx, "value", isBool: false);
        return steps == null ? null : new FieldTrack(p, component, field, steps.Value.times, steps.Value.values, null);
    }

    /// <summary>
    /// Returns parallel, non-empty arrays with times in increasing order, or null after any error
    /// that clears ok. MotionBinding.KeyAt stops at the first time past the playhead and depends on
    /// that order.
    /// </summary>
    private static (float[] times, double[] values)? ReadSteps(JsonElement e, string path, ReadContext ctx, string valueKey, bool isBool)
    {
        if (AnimJson.Array(e, "keys", path, ctx.Report, required: true) is not { } arr) return null;
        var times = new List<float>();
        var values = new List<double>();
        int i = 0;
        bool ok = true;
        foreach (var ke in arr)
        {
            var kp = AnimJson.Index(AnimJson.Child(path, "keys"), i++);
            if (!AnimJson.ExpectObject(ke, kp, ctx.Report)) { ok = false; continue; }
            AnimJson.CheckKeys(ke, kp, ctx.Report, "time", valueKey);
            float t = AnimJson.Number(ke, "time", kp, ctx.Report, 0f, required: true);
            ctx.CheckTime(t, AnimJson.Child(kp, "time"));
            // Compares with the last stored key, so an entry skipped for a missing or mistyped
            // value plays no part in the order check.
            if (times.Count > 0 && t <= times[^1])
            {
                ctx.Report.Error(AnimJson.Child(kp, "time"), $"keys must be in increasing time order ({t} follows {times[^1]})");
                ok = false;
            }
            if (!ke.TryGetProperty(valueKey, out var ve)) { ctx.Report.Error(AnimJson.Child(kp, valueKey), "missing"); ok = false; continue; }
            double value;
            // Booleans and numbers share one double array: true becomes 1.0 and false 0.0. Numbers
            // are accepted only for field keys, so "active": 1 is an error.
            if (ve.ValueKind is JsonValueKind.True or JsonValueKind.False) value = ve.GetBoolean() ? 1.0 : 0.0;
            else if (!isBool && ve.ValueKind == JsonValueKind.Number) value = ve.GetDouble();
            else
            {
                ctx.Report.Error(AnimJson.Child(kp, valueKey), $"expected {(isBool ? "true or false" : "a number, true or false")}, found {AnimJson.Describe(ve)}");
                ok = false;
                continue;
            }
            times.Add(t);
            values.Add(value);
        }
        // An empty list gets its own message only if nothing else failed; otherwise the cause has
        // already been reported.
        if (times.Count == 0 && ok) { ctx.Report.Error(AnimJson.Child(path, "keys"), "no keys"); return null; }
        return ok ? (times.ToArray(), values.ToArray()) : null;
    }
}

/// <summary>Up to three per-axis curves of a vector property; an absent axis is left to code.</summary>
internal readonly struct VectorCurves(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
{
    public readonly AnimationCurve? X = x, Y = y, Z = z;
    /// <summary>
    /// True for the default struct, which is how ReadVector signals a property that is absent or
    /// was rejected.
    /// </summary>
    public bool IsEmpty => X == null && Y == null && Z == null;
    /// <summary>
    /// Lets MotionBinding.Sample skip reading the object's current value when no axis would need
    /// it.
    /// </summary>
    public bool IsFull => X != null && Y != null && Z != null;
    /// <summary>
    /// A missing axis counts as 0, so it never lengthens the track.
    /// </summary>
    public float EndTime => MathF.Max(X?.EndTime ?? 0f, MathF.Max(Y?.EndTime ?? 0f, Z?.EndTime ?? 0f));

    /// <summary>
    /// Absent axes pass through from current. With only Y keyed, a curve value of 1 and current (2,
    /// 0, 5), the result is (2, 1, 5).
    /// </summary>
    public Vector3 Evaluate(float t, Vector3 current) => new(
        X?.Evaluate(t) ?? current.X,
        Y?.Evaluate(t) ?? current.Y,
        Z?.Evaluate(t) ?? current.Z);
}

/// <summary>
/// Holds at least one keyed property, since ReadTransform returns null otherwise. Rotation curves
/// are in Euler degrees and become a quaternion only when sampled.
/// </summary>
internal sealed class TransformTrack(string path, VectorCurves position, VectorCurves rotation, VectorCurves scale)
{
    public readonly string path = path;
    public readonly VectorCurves position = position, rotation = rotation, scale = scale;
    public float EndTime => MathF.Max(position.EndTime, MathF.Max(rotation.EndTime, scale.EndTime));
}

/// <summary>
/// times[i] and values[i] describe the same key, and a cue's index selects from both arrays, so
/// they must stay equal in length.
/// </summary>
internal sealed class ActivationTrack(string path, float[] times, bool[] values)
{
    public readonly string path = path;
    public readonly float[] times = times;
    public readonly bool[] values = values;
}

/// <summary>
/// Comes in two exclusive forms: a curve with empty key arrays, or key arrays with a null curve.
/// The null test on curve is what callers use to tell them apart.
/// </summary>
internal sealed class FieldTrack(string path, string? component, string field, float[] times, double[] values, AnimationCurve? curve)
{
    public readonly string path = path;
    /// <summary>
    /// Null when the content names no component; the owner is then looked up from the field name on
    /// the target object.
    /// </summary>
    public readonly string? component = component;
    public readonly string field = field;
    public readonly float[] times = times;
    public readonly double[] values = values;
    /// <summary>When set, the field is a float written every frame instead of at key times.</summary>
    public readonly AnimationCurve? curve = curve;
    /// <summary>
    /// The curve takes precedence; a key track ends at its last key, and one without keys at 0.
    /// </summary>
    public float EndTime => curve?.EndTime ?? (times.Length > 0 ? times[^1] : 0f);
}
