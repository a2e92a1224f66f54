namespace Shiftwood.Engine;

/// <summary>A colour key of a <see cref="ParticleGradient"/>: the colour (with alpha) at a point of a particle's life, 0..1.</summary>
[Serializable]
public readonly record struct ParticleGradientKey([property: SerializeField] float Time, [property: SerializeField] Color Color);

/// <summary>
/// Colour (alpha included) over a particle's life, blended linearly between keys sorted by time;
/// before the first key and after the last, their colours hold.
/// </summary>
[Serializable]
public sealed class ParticleGradient
{
    private ParticleGradientKey[] _keys = [new(0f, Color.White), new(1f, Color.White)];

    // Two keys is the usual case (fade out, shrink): evaluated without the key search.
    private float _inverseSpan = 1f;

    public ParticleGradient() { }

    public ParticleGradient(Color start, Color end) : this(new ParticleGradientKey(0f, start), new ParticleGradientKey(1f, end)) { }

    public ParticleGradient(params ParticleGradientKey[] keys) => Keys = keys;

    /// <summary>The keys, sorted by time on assignment; at least one.</summary>
    [SerializeField]
    public ParticleGradientKey[] Keys
    {
        get => _keys;
        set
        {
            if (value == null || value.Length == 0) throw new ArgumentException("a particle gradient needs at least one key");
            var k = (ParticleGradientKey[])value.Clone();
            Array.Sort(k, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = k;
            float span = k.Length == 2 ? k[1].Time - k[0].Time : 0f;
            _inverseSpan = span > 0f ? 1f / span : 0f;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public Color Evaluate(float t)
    {
        var k = _keys;
        if (_inverseSpan > 0f && k.Length == 2)
        {
            float u = Math.Clamp((t - k[0].Time) * _inverseSpan, 0f, 1f);
            return Color.LerpUnclamped(k[0].Color, k[1].Color, u);
        }
        return EvaluateKeys(t);
    }

    private Color EvaluateKeys(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float u = span > 0f ? (t - k[i - 1].Time) / span : 1f;
                return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, u);
            }
        }
        return k[^1].Color;
    }
}
