namespace Shiftwood.Engine;

/// <summary>
/// Shape of the curve segment that arrives at a key. <see cref="Tangents"/> is a cubic through the
/// previous key's out-tangent and this key's in-tangent; the others are fixed easing shapes between
/// the two values; <see cref="Step"/> holds the previous value until the key.
/// </summary>
public enum CurveEase
{
    Tangents,
    Linear,
    Step,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
    OutBounce,
}

internal static class CurveEasing
{
    /// <summary>Eased progress 0..1 for a progress 0..1 (back and bounce overshoot on purpose).</summary>
    public static float Apply(CurveEase ease, float s)
    {
        switch (ease)
        {
            case CurveEase.Linear: return s;
            case CurveEase.Step: return s >= 1f ? 1f : 0f;
            case CurveEase.InQuad: return s * s;
            case CurveEase.OutQuad: return 1f - (1f - s) * (1f - s);
            case CurveEase.InOutQuad: return s < 0.5f ? 2f * s * s : 1f - 2f * (1f - s) * (1f - s);
            case CurveEase.InCubic: return s * s * s;
            case CurveEase.OutCubic: { float u = 1f - s; return 1f - u * u * u; }
            case CurveEase.InOutCubic: return s < 0.5f ? 4f * s * s * s : 1f - 4f * (1f - s) * (1f - s) * (1f - s);
            case CurveEase.InSine: return 1f - MathF.Cos(s * MathF.PI * 0.5f);
            case CurveEase.OutSine: return MathF.Sin(s * MathF.PI * 0.5f);
            case CurveEase.InOutSine: return 0.5f - 0.5f * MathF.Cos(s * MathF.PI);
            case CurveEase.InBack: { const float c = 1.70158f; return s * s * ((c + 1f) * s - c); }
            case CurveEase.OutBack: { const float c = 1.70158f; float u = s - 1f; return 1f + u * u * ((c + 1f) * u + c); }
            case CurveEase.OutBounce: return Bounce(s);
            default: return s;
        }
    }

    private static float Bounce(float s)
    {
        const float n = 7.5625f, d = 2.75f;
        if (s < 1f / d) return n * s * s;
        if (s < 2f / d) { s -= 1.5f / d; return n * s * s + 0.75f; }
        if (s < 2.5f / d) { s -= 2.25f / d; return n * s * s + 0.9375f; }
        s -= 2.625f / d;
        return n * s * s + 0.984375f;
    }
}
