namespace Shiftwood.Engine;

/// <summary>How a path query ended.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>The start is not on (or near enough to) the walkable area; the path has no corners.</summary>
    Invalid,
}
