namespace Shiftwood.Engine;

/// <summary>A number that is either constant or drawn between two values for each particle.</summary>
[Serializable]
public readonly record struct ParticleValue([property: SerializeField] float Min, [property: SerializeField] float Max)
{
    public ParticleValue(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    public static implicit operator ParticleValue(float constant) => new(constant);

    internal float Sample(RandomSource rng) => Min == Max ? Min : rng.Range(Min, Max);
}
