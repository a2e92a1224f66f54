using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Particles simulated in the engine, so game code and tests can count them and the host only
/// draws them (as camera-facing quads). Settings live in three modules — <see cref="Main"/>,
/// <see cref="Emission"/>, <see cref="Shape"/> — plus optional colour and size over lifetime.
/// <para>
/// Playing: <see cref="Play"/> starts a cycle of <see cref="ParticleMainModule.Duration"/> with
/// emission over time, over distance and bursts; a looping system runs cycle after cycle, a
/// one-shot stops emitting after its cycle and stops playing when its last particle dies.
/// <see cref="Stop"/> ends emission (and optionally clears), <see cref="Pause"/> freezes
/// everything, <see cref="Emit"/> adds particles at once whether playing or not. Disabling the
/// system or deactivating its object clears it; enabling it again replays it from the start when
/// <see cref="ParticleMainModule.PlayOnAwake"/> is set ("restart" = deactivate + activate).
/// </para>
/// Play, Stop, Pause and Clear act on the systems of child objects too unless told otherwise,
/// so an effect built of several systems behaves as one. Random values come from a stream of the
/// system's own, seeded from the runtime's seed (or <see cref="RandomSeed"/>), so the game's
/// random numbers do not depend on how many particles were made, and runs repeat exactly.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Downward acceleration at a gravity modifier of 1, units per second².</summary>
    public const float Gravity = 9.81f;

    private ParticleMainModule _main = new();
    private ParticleEmissionModule _emission = new();
    private ParticleShapeModule _shape = new();
    private int _randomSeed;

    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing, _emitting, _paused;
    [NonSerialized] private double _time;             // seconds into the current cycle
    [NonSerialized] private double _rateCarry;         // fractional particles owed by the rate over time
    [NonSerialized] private double _distanceCarry;     // and by the rate over distance
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private int[] _burstsFired = Array.Empty<int>();
    [NonSerialized] private RandomSource? _rng;
    [NonSerialized] private ParticleSimulator? _simulator;
    // Box around the live particles in the simulation space (half sizes included), kept up to
    // date in the same passes that move and add particles, so reading the bounds costs nothing.
    [NonSerialized] private Vector3 _boxMin, _boxMax;

    [SerializeField]
    public ParticleMainModule Main
    {
        get => _main;
        set => _main = value ?? throw new ArgumentNullException(nameof(value), $"ParticleSystem on '{owner?.Name}': Main cannot be null");
    }

    [SerializeField]
    public ParticleEmissionModule Emission
    {
        get => _emission;
        set => _emission = value ?? throw new ArgumentNullException(nameof(value), $"ParticleSystem on '{owner?.Name}': Emission cannot be null");
    }

    [SerializeField]
    public ParticleShapeModule Shape
    {
        get => _shape;
        set => _shape = value ?? throw new ArgumentNullException(nameof(value), $"ParticleSystem on '{owner?.Name}': Shape cannot be null");
    }

    /// <summary>Tints each particle's start colour over its life (null: off).</summary>
    [SerializeField] public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>Scales each particle's start size over its life (null: off).</summary>
    [SerializeField] public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>
    /// Seed of this system's random stream; 0 derives one from the runtime's seed, the object's
    /// path and the wake order. Setting it starts the stream afresh from the new seed.
    /// </summary>
    [SerializeField]
    public int RandomSeed
    {
        get => _randomSeed;
        set { _randomSeed = value; _rng = null; }
    }

    // ---- state ----

    /// <summary>Playing and not paused (a stopped system whose last particles still fly is not playing).</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Playing and still making particles from its rates and bursts.</summary>
    public bool IsEmitting => _playing && _emitting && !_paused;
    /// <summary>Not playing, not paused, no particles left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsRunning => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)_time;

    /// <summary>The live particles in the simulation space (local positions for a local system), without copying.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Copies up to <c>destination.Length</c> live particles with positions and velocities in world space; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(_count, destination.Length);
        if (_main.SimulationSpace == ParticleSimulationSpace.World || owner == null)
        {
            _particles.AsSpan(0, n).CopyTo(destination);
            return n;
        }
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var p = _particles[i];
            p.Position = Vector3.Transform(p.Position, m);
            p.Velocity = Vector3.Transform(p.Velocity, rot);
            destination[i] = p;
        }
        return n;
    }

    // ---- control ----

    private enum Op { Play, Stop, StopAndClear, Pause, Clear }

    /// <summary>Starts playing from the beginning of a cycle; resumes a paused system where it was. Does nothing on an inactive object.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren);

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting) =>
        Apply(stopBehavior == ParticleStopBehavior.StopEmittingAndClear ? Op.StopAndClear : Op.Stop, withChildren);

    /// <summary>Freezes particles and emission until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => Apply(Op.Pause, withChildren);

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    /// <summary>Makes <paramref name="count"/> particles now, from the shape, up to the particle limit. Does nothing on an inactive object.</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), $"ParticleSystem on '{owner?.Name}': Emit({count})");
        if (!IsActiveAndEnabled || count == 0) return;
        var t = Transform;
        var m = t.LocalToWorldMatrix;
        var rot = t.Rotation;
        for (int i = 0; i < count; i++)
            if (!Spawn(m, rot, Vector3.Zero)) break;
    }

    private void Apply(Op op, bool withChildren)
    {
        ApplySelf(op);
        if (withChildren && owner != null) ApplyBelow(Transform, op);
    }

    private static void ApplyBelow(Transform t, Op op)
    {
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var comps = kids[i].GameObject.components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is ParticleSystem ps && !ps.destroyed) ps.ApplySelf(op);
            ApplyBelow(kids[i], op);
        }
    }

    private void ApplySelf(Op op)
    {
        switch (op)
        {
            case Op.Play:
                if (!IsActiveAndEnabled) return;
                if (_paused)
                {
                    _paused = false;
                    if (_playing) return;
                }
                if (_playing && _emitting) return;
                Restart();
                break;
            case Op.Stop:
                _playing = _emitting = _paused = false;
                break;
            case Op.StopAndClear:
                _playing = _emitting = _paused = false;
                ClearParticles();
                break;
            case Op.Pause:
                _paused = true;
                break;
            case Op.Clear:
                ClearParticles();
                break;
        }
    }

    private void Restart()
    {
        _playing = _emitting = true;
        _paused = false;
        _time = 0;
        _rateCarry = 0;
        _distanceCarry = 0;
        _lastPosition = Transform.Position;
        Array.Clear(_burstsFired);
    }

    private void ClearParticles()
    {
        _count = 0;
        ResetBox();
    }

    // ---- lifecycle ----

    protected internal override void Awake()
    {
        base.Awake();
        _rng ??= new RandomSource(DeriveSeed());
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        JoinRenderList();
        _simulator = Runtime.Current?.GetSystem<ParticleSimulator>();
        _simulator?.Add(this);
        if (_main.PlayOnAwake) Restart();
    }

    protected internal override void OnDisable()
    {
        _simulator?.Remove(this);
        _simulator = null;
        LeaveRenderList();
        _playing = _emitting = _paused = false;
        ClearParticles();
        base.OnDisable();
    }

    private int DeriveSeed()
    {
        if (_randomSeed != 0) return _randomSeed;
        var rt = Runtime.Current;
        uint h = 2166136261u;
        foreach (char ch in owner?.Path ?? "")
            h = (h ^ ch) * 16777619u;
        h = Mix(h ^ (uint)(rt?.Options.Seed ?? 0));
        h = Mix(h ^ (uint)(rt?.GetSystem<ParticleSimulator>().NextOrdinal() ?? 0));
        return (int)h;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x85EBCA6Bu;
        x ^= x >> 13; x *= 0xC2B2AE35u;
        return x ^ (x >> 16);
    }

    private RandomSource Rng => _rng ??= new RandomSource(DeriveSeed());

    // ---- bounds ----

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = Bounds.FromMinMax(_boxMin, _boxMax);
            return _main.SimulationSpace == ParticleSimulationSpace.Local ? b.Transformed(Transform.LocalToWorldMatrix) : b;
        }
    }

    private void ResetBox()
    {
        _boxMin = new Vector3(float.MaxValue);
        _boxMax = new Vector3(float.MinValue);
    }

    private void IncludeInBox(in Particle p)
    {
        var half = new Vector3(p.Size * 0.5f);
        _boxMin = Vector3.Min(_boxMin, p.Position - half);
        _boxMax = Vector3.Max(_boxMax, p.Position + half);
    }
}
