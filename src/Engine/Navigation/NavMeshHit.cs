using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>Result of <see cref="NavMesh.SamplePosition"/>: the nearest walkable point found.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the walkable surface (world units).</summary>
    public Vector3 Position;
    /// <summary>Up direction of the surface there.</summary>
    public Vector3 Normal;
    /// <summary>Straight-line distance from the asked point to <see cref="Position"/>.</summary>
    public float Distance;
    /// <summary>Area bit of the surface there (1 &lt;&lt; area index); 0 when nothing was found.</summary>
    public int Mask;
    /// <summary>True when a point was found.</summary>
    public bool Hit;
}
