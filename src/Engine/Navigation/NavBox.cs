using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// One walkable box of a <see cref="NavSurface"/>, in the surface object's local space. Only its top
/// face (local +Y) is walked on, and only while that face looks up no steeper than the agent type's
/// slope limit, so a flipped or tilted tile stops carrying walkers.
/// </summary>
[Serializable]
public struct NavBox : IEquatable<NavBox>
{
    /// <summary>Centre in local units.</summary>
    public Vector3 Center;
    /// <summary>Full size in local units (the top face is Size.X by Size.Z, Size.Y/2 above the centre).</summary>
    public Vector3 Size;

    public NavBox(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public readonly bool Equals(NavBox other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is NavBox b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(NavBox a, NavBox b) => a.Equals(b);
    public static bool operator !=(NavBox a, NavBox b) => !a.Equals(b);

    public override readonly string ToString() => $"NavBox(center {Center}, size {Size})";
}
