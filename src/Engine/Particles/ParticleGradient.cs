namespace Shiftwood.Engine;

/// <summary>A colour key of a <see cref="ParticleGradient"/>: the colour (with alpha) at a point of a particle's life, 0..1.</summary>
[Serializable]
public readonly record struct ParticleGradientKey(float Time, Color Color);

/// <summary>
/// Colour (alpha included) over a particle's life, blended linearly between keys sorted by time;
/// before the first key and after the last, their colours hold.
/// </summary>
[Serializable]
public sealed class ParticleGradient
{
    private ParticleGradientKey[] _keys = [new(0f, Color.White), new(1f, Color.White)];

    public ParticleGradient() { }

    public ParticleGradient(Color start, Color end) : this(new ParticleGradientKey(0f, start), new ParticleGradientKey(1f, end)) { }

    public ParticleGradient(params ParticleGradientKey[] keys) => Keys = keys;

    /// <summary>The keys, sorted by time on assignment; at least one.</summary>
    public ParticleGradientKey[] Keys
    {
        get => _keys;
        set
        {
            if (value == null || value.Length == 0) throw new ArgumentException("a particle gradient needs at least one key");
            var k = (ParticleGradientKey[])value.Clone();
            Array.Sort(k, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = k;
        }
    }

    public Color Evaluate(float t)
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
