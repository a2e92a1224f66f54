using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>One cell of a walk grid as the debug overlay draws it.</summary>
/// <param name="Position">Centre of the cell on its surface (world units).</param>
/// <param name="Area">Area index of the surface.</param>
/// <param name="Clearance">Distance in plan to the nearest carving obstacle; negative inside one, very large when none is near.</param>
/// <param name="Walkable">Open to an agent of the grid type's own radius (not carved away).</param>
public readonly record struct NavCell(Vector3 Position, int Area, float Clearance, bool Walkable);
