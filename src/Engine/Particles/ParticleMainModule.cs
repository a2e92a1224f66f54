namespace Shiftwood.Engine;

/// <summary>How a particle system plays and what its particles start with.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Length of one cycle in seconds (bursts are timed within it), at least 0.05.</summary>
    [SerializeField]
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsNaN(value) ? 5f : MathF.Max(0.05f, value);
    }

    /// <summary>Starts the next cycle when one ends; otherwise emission ends with the first cycle.</summary>
    [SerializeField]
    public bool Looping { get; set; } = true;

    /// <summary>Plays by itself each time the system is enabled or its object activated.</summary>
    [SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    [SerializeField]
    public ParticleValue StartLifetime { get; set; } = 5f;
    /// <summary>Units per second along the shape's direction.</summary>
    [SerializeField]
    public ParticleValue StartSpeed { get; set; } = 5f;
    [SerializeField]
    public ParticleValue StartSize { get; set; } = 1f;
    [SerializeField]
    public ParticleColorValue StartColor { get; set; } = Color.White;
    /// <summary>Degrees.</summary>
    [SerializeField]
    public ParticleValue StartRotation { get; set; } = 0f;

    /// <summary>Multiple of the world's gravity (9.81 units/s² down) the particles fall with.</summary>
    [SerializeField]
    public float GravityModifier { get; set; }

    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    [SerializeField]
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value > 0 ? value : 0;
    }

    [SerializeField]

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    [SerializeField]
    public bool UseUnscaledTime { get; set; }
}
