using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Path queries over the current runtime's walkable surfaces (see <see cref="NavWorld"/>). Query
/// points snap to the nearest walkable cell within <see cref="SnapHorizontal"/> units in plan and
/// <see cref="SnapVertical"/> units in height: a start farther away gives an invalid path, a target
/// farther away a partial one. A changed surface or obstacle is seen by the very next query.
/// </summary>
public static class NavMesh
{
    /// <summary>Area mask that admits every area.</summary>
    public const int AllAreas = -1;
    /// <summary>Farthest a query point may lie from the walkable area in plan and still snap onto it (world units).</summary>
    public const float SnapHorizontal = 2f;
    /// <summary>Farthest a query point may lie above or below the walkable area and still snap onto it (world units).</summary>
    public const float SnapVertical = 3f;

    private static NavWorld World => (Runtime.Current ?? throw new InvalidOperationException("NavMesh used with no runtime running")).GetSystem<NavWorld>();

    /// <summary>
    /// Fills <paramref name="path"/> with a walk for agent type 0 from <paramref name="from"/> to
    /// <paramref name="to"/> over the areas in <paramref name="areaMask"/>. Returns false when the
    /// start is off the walkable area (status invalid); a partial path returns true.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) =>
        World.CalculatePath(from, to, areaMask, 0, path);

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, int, NavMeshPath)"/>, on the walk grid of the given agent type.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, int agentTypeId, NavMeshPath path) =>
        World.CalculatePath(from, to, areaMask, agentTypeId, path);

    /// <summary>The walkable point (agent type 0) nearest to <paramref name="point"/> within <paramref name="maxDistance"/> world units.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask) =>
        World.SamplePosition(point, out hit, maxDistance, areaMask, 0);
}
