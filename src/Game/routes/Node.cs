namespace Shiftwood.Game;

/// <summary>
/// One place of the lily-pad route search: on every pond tile (its coordinates copied from the tile at
/// each graph rebuild) and on the two mushrooms (coordinates set in the level). Costs and parent are
/// the search's scratch state and stay from one search to the next; a search rewrites them for every
/// node it reaches.
/// </summary>
public sealed class Node : Behaviour
{
    /// <summary>Tile coordinates (column x, row y).</summary>
    public Vector2 coordinates;
    /// <summary>Extra cost of passing here, set in the level.</summary>
    public int traversalCost;
    /// <summary>Predecessor on the best route found so far.</summary>
    [NonSerialized] public Node? parent;
    /// <summary>Cost from the start of the last search that reached this node.</summary>
    [NonSerialized] public int gCost;
    /// <summary>Estimated cost to that search's target.</summary>
    [NonSerialized] public int hCost;

    public int fCost => gCost + hCost;

    /// <summary>Same grid place (the coordinates hold whole values, so only a rounding slip can differ).</summary>
    public bool SamePlace(Node other) => Vector2.DistanceSquared(coordinates, other.coordinates) < 1e-10f;
}
