namespace Shiftwood.Engine;

/// <summary>What <see cref="ParticleSystem.Stop(bool, ParticleStopBehavior)"/> does to the particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those alive finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles, and those alive vanish at once.</summary>
    StopEmittingAndClear,
}
