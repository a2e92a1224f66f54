namespace Shiftwood.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, the slopes on either side (used
/// by <see cref="CurveEase.Tangents"/> segments) and the shape of the segment arriving at it.
/// </summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    /// <summary>Slope (value per second) just before the key; infinity holds the previous value.</summary>
    public float InTangent;
    /// <summary>Slope just after the key; infinity holds this value until the next key.</summary>
    public float OutTangent;
    /// <summary>Shape of the segment from the previous key to this one.</summary>
    public CurveEase Ease;

    /// <summary>A key with flat tangents, so a curve of such keys eases in and out of each value.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        Ease = CurveEase.Tangents;
    }

    public Keyframe(float time, float value, CurveEase ease)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
        Ease = ease;
    }

    public override readonly string ToString() => $"({Time}, {Value}, {Ease})";
}
