namespace Shiftwood.Engine;

/// <summary>A key of a <see cref="ParticleCurve"/>: the value at a point of a particle's life, 0..1.</summary>
[Serializable]
public readonly record struct ParticleCurveKey([property: SerializeField] float Time, [property: SerializeField] float Value);

/// <summary>A multiplier over a particle's life, linear between keys sorted by time; the end keys hold outside them.</summary>
[Serializable]
public sealed class ParticleCurve
{
    private ParticleCurveKey[] _keys = [new(0f, 1f), new(1f, 1f)];

    // Two keys is the usual case (fade out, shrink): evaluated without the key search.
    private float _inverseSpan = 1f;

    public ParticleCurve() { }

    public ParticleCurve(float start, float end) : this(new ParticleCurveKey(0f, start), new ParticleCurveKey(1f, end)) { }

    public ParticleCurve(params ParticleCurveKey[] keys) => Keys = keys;

    [SerializeField]
    public ParticleCurveKey[] Keys
    {
        get => _keys;
        set
        {
            if (value == null || value.Length == 0) throw new ArgumentException("a particle curve needs at least one key");
            var k = (ParticleCurveKey[])value.Clone();
            Array.Sort(k, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = k;
            float span = k.Length == 2 ? k[1].Time - k[0].Time : 0f;
            _inverseSpan = span > 0f ? 1f / span : 0f;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Evaluate(float t)
    {
        var k = _keys;
        if (_inverseSpan > 0f && k.Length == 2)
        {
            float u = Math.Clamp((t - k[0].Time) * _inverseSpan, 0f, 1f);
            return k[0].Value + (k[1].Value - k[0].Value) * u;
        }
        return EvaluateKeys(t);
    }

    private float EvaluateKeys(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float u = span > 0f ? (t - k[i - 1].Time) / span : 1f;
                return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * u;
            }
        }
        return k[^1].Value;
    }
}
