namespace Shiftwood.Engine;

/// <summary>
/// Steps every enabled particle system once a frame, in the animate phase after animators (so
/// emitters moved by animations and tweens emit from where they are now), on scaled time unless
/// a system asks for real time. Systems join in OnEnable and leave in OnDisable.
/// </summary>
public sealed class ParticleSimulator : RuntimeSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private int _ordinal;

    /// <summary>After animators and timelines in the same phase.</summary>
    public override int Order => 900;

    /// <summary>Enabled systems on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Counts systems as they wake, so each gets its own repeatable random stream.</summary>
    internal int NextOrdinal() => ++_ordinal;

    internal void Add(ParticleSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    protected internal override void Animate()
    {
        float dt = (float)Runtime.deltaTime;
        float real = (float)Runtime.unscaledDeltaTime;
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            s.Simulate(s.Main.UseUnscaledTime ? real : dt);
        }
    }

    protected internal override void Shutdown() => _systems.Clear();
}
