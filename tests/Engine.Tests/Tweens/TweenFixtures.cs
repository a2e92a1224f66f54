namespace Shiftwood.Engine.Tests.Tweens;

/// <summary>A plain value to tween, with an allocation-free getter/setter pair.</summary>
internal sealed class Box
{
    public float V;

    public Tween To(float end, float duration) =>
        Tween.To(this, static b => b.V, static (b, v) => b.V = v, end, duration);
}

/// <summary>Records a value at the points of the frame a test asks about.</summary>
internal sealed class PhaseProbe : Behaviour
{
    public Func<float> Read = () => 0f;
    public readonly List<float> InUpdate = new(), InLateUpdate = new();

    protected internal override void Update() => InUpdate.Add(Read());
    protected internal override void LateUpdate() => InLateUpdate.Add(Read());
}

internal static class Frames
{
    /// <summary>Frames of 1/60 s in <paramref name="seconds"/> (the tests pick whole multiples).</summary>
    public static int Of(double seconds) => (int)Math.Round(seconds * 60.0);
}
