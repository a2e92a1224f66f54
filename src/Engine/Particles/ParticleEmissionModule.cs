namespace Shiftwood.Engine;

/// <summary>How many particles a playing system makes: steadily over time, per unit moved, and in bursts.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    private float _rateOverTime = 10f;
    private float _rateOverDistance;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();

    /// <summary>Off: no rate or burst emission (<see cref="ParticleSystem.Emit"/> still works).</summary>
    [SerializeField]
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while playing (≥ 0).</summary>
    [SerializeField]
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = value > 0f ? value : 0f;
    }

    /// <summary>Particles per world unit the system's object moves while playing (≥ 0).</summary>
    [SerializeField]
    public float RateOverDistance
    {
        get => _rateOverDistance;
        set => _rateOverDistance = value > 0f ? value : 0f;
    }

    [SerializeField]

    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set => _bursts = value ?? Array.Empty<ParticleBurst>();
    }
}
