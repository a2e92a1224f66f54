using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A float over time, given by keys. Game code evaluates curves set in scenes (a light's flare
/// over its life); animator and timeline motions are made of them. Evaluation allocates nothing.
/// <para>
/// Content form: either an array of keys or <c>{ "keys": [...], "preWrap": "clamp", "postWrap": "loop" }</c>.
/// A key is <c>{ "time": 0.5, "value": 1, "ease": "outQuad" }</c> (the ease shapes the segment that
/// arrives at the key; default linear) or carries tangents <c>"in"</c>/<c>"out"</c> (slopes per second),
/// which make the segments on those sides cubic; a missing tangent there is the straight-line slope.
/// </para>
/// </summary>
[ContentAsset("curves")]
public sealed class AnimationCurve : INamedAsset
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public string Name { get; set; } = "";

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    /// <summary>A copy of the keys in time order (writing it replaces them all).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first and last key (0 for an empty curve).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key, keeping time order; returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int at = 0;
        while (at < _keys.Length && _keys[at].Time < key.Time) at++;
        if (at < _keys.Length && _keys[at].Time == key.Time) return -1;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, at);
        next[at] = key;
        Array.Copy(_keys, at, next, at + 1, _keys.Length - at);
        _keys = next;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"curve '{Name}' has {_keys.Length} keys; key {index} asked");
        var next = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, next, 0, index);
        Array.Copy(_keys, index + 1, next, index, _keys.Length - index - 1);
        _keys = next;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, CurveEase.Linear), new Keyframe(timeEnd, valueEnd, CurveEase.Linear));

    /// <summary>A smooth start and stop from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, CurveEase.Linear), new Keyframe(timeEnd, value, CurveEase.Linear));

    /// <summary>The curve's value at <paramref name="time"/>; outside the keys it follows the wrap modes.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].Value;
        float start = k[0].Time, end = k[n - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);
        if (time <= start) return k[0].Value;
        if (time >= end) return k[n - 1].Value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(in k[lo], in k[hi], time);
    }

    private static float Wrap(float time, float start, float end, CurveWrapMode mode)
    {
        float span = end - start;
        if (span <= 0f) return start;
        return mode switch
        {
            CurveWrapMode.Loop => start + Mathf.Repeat(time - start, span),
            CurveWrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        if (b.Ease != CurveEase.Tangents) return a.Value + (b.Value - a.Value) * CurveEasing.Apply(b.Ease, s);
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }

    // ---- content ----

    /// <summary>A named curve file in <c>content/curves/</c>.</summary>
    public static AnimationCurve? Parse(string name, JsonElement root, ContentReport report)
    {
        var curve = Read(root, "$", report);
        if (curve != null) curve.Name = name;
        return curve;
    }

    /// <summary>Reads a curve written inline (in a scene field, a motion or a timeline); null when unusable.</summary>
    public static AnimationCurve? Read(JsonElement e, string path, ContentReport report)
    {
        JsonElement keysElement;
        var pre = CurveWrapMode.Clamp;
        var post = CurveWrapMode.Clamp;
        string keysPath = path;
        if (e.ValueKind == JsonValueKind.Object)
        {
            AnimJson.CheckKeys(e, path, report, "keys", "preWrap", "postWrap");
            if (!e.TryGetProperty("keys", out keysElement))
            {
                report.Error(AnimJson.Child(path, "keys"), "missing");
                return null;
            }
            keysPath = AnimJson.Child(path, "keys");
            pre = AnimJson.Enum(e, "preWrap", path, report, CurveWrapMode.Clamp);
            post = AnimJson.Enum(e, "postWrap", path, report, CurveWrapMode.Clamp);
        }
        else keysElement = e;

        if (keysElement.ValueKind != JsonValueKind.Array)
        {
            report.Error(keysPath, $"expected an array of keys, found {AnimJson.Describe(keysElement)}");
            return null;
        }
        int n = keysElement.GetArrayLength();
        if (n == 0)
        {
            report.Error(keysPath, "a curve needs at least one key");
            return null;
        }
        var keys = new Keyframe[n];
        var hasIn = new bool[n];
        var hasOut = new bool[n];
        var eases = new CurveEase?[n];
        bool ok = true;
        for (int i = 0; i < n; i++)
        {
            var kp = AnimJson.Index(keysPath, i);
            var ke = keysElement[i];
            if (!AnimJson.ExpectObject(ke, kp, report)) { ok = false; continue; }
            AnimJson.CheckKeys(ke, kp, report, "time", "value", "ease", "in", "out");
            keys[i].Time = AnimJson.Number(ke, "time", kp, report, 0f, required: true);
            keys[i].Value = AnimJson.Number(ke, "value", kp, report, 0f, required: true);
            if (AnimJson.Has(ke, "in")) { keys[i].InTangent = AnimJson.Number(ke, "in", kp, report, 0f); hasIn[i] = true; }
            if (AnimJson.Has(ke, "out")) { keys[i].OutTangent = AnimJson.Number(ke, "out", kp, report, 0f); hasOut[i] = true; }
            if (AnimJson.Has(ke, "ease")) eases[i] = AnimJson.Enum(ke, "ease", kp, report, CurveEase.Linear);
            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
            {
                report.Error(AnimJson.Child(kp, "time"), $"keys must be in increasing time order ({keys[i].Time} follows {keys[i - 1].Time})");
                ok = false;
            }
        }
        if (!ok) return null;
        for (int i = 0; i < n; i++)
        {
            bool cubic = hasIn[i] || (i > 0 && hasOut[i - 1]);
            if (eases[i] is { } ease)
            {
                keys[i].Ease = ease;
                if (cubic && ease != CurveEase.Tangents)
                    report.Error(AnimJson.Index(keysPath, i), "a key has either an ease or tangents, not both");
            }
            else keys[i].Ease = cubic ? CurveEase.Tangents : CurveEase.Linear;
            // A missing tangent on a cubic side takes the straight-line slope of that segment.
            if (i > 0 && keys[i].Ease == CurveEase.Tangents)
            {
                float slope = (keys[i].Value - keys[i - 1].Value) / (keys[i].Time - keys[i - 1].Time);
                if (!hasIn[i]) keys[i].InTangent = slope;
                if (!hasOut[i - 1]) keys[i - 1].OutTangent = slope;
            }
        }
        return new AnimationCurve(keys) { PreWrapMode = pre, PostWrapMode = post };
    }
}
