namespace Shiftwood.Engine;

/// <summary>A colour that is either constant or drawn between two colours for each particle.</summary>
[Serializable]
public readonly record struct ParticleColorValue([property: SerializeField] Color Min, [property: SerializeField] Color Max)
{
    public ParticleColorValue(Color constant) : this(constant, constant) { }

    public static implicit operator ParticleColorValue(Color constant) => new(constant);

    internal Color Sample(RandomSource rng) => Min == Max ? Min : Color.LerpUnclamped(Min, Max, rng.Value());
}
