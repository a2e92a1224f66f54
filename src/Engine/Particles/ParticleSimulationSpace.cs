namespace Shiftwood.Engine;

/// <summary>Whether live particles move with their system's object or stay where they were born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles are carried along when the object moves or turns.</summary>
    Local,
    /// <summary>Particles stay in the world; a moving system leaves a trail of them.</summary>
    World,
}
