using System.Numerics;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Navigation;

/// <summary>
/// A 100 × 100-unit level: a 7 × 7 board of tiles 10 units apart (x and z from −30 to 30), each
/// carrying a cross of path pieces 2 units wide that meet the neighbours' edge to edge, inside
/// ground. <see cref="Ground.Frame"/> puts the ground round the board (how levels are built: the
/// board's edge paths join it); <see cref="Ground.Full"/> lays one plate under everything, the most
/// cells a level of this size can have.
/// </summary>
public static class NavBenchLevel
{
    public enum Ground { Frame, Full }

    internal static List<NavSurface> Build(TestWorld world, Ground ground)
    {
        var tiles = new List<NavSurface>();
        for (int ix = 0; ix < 7; ix++)
        {
            for (int iz = 0; iz < 7; iz++)
            {
                var go = world.Create($"Tile{ix}{iz}", ((ix - 3) * 10f, 0f, (iz - 3) * 10f));
                var s = go.AddComponent<NavSurface>();
                s.AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 2f));
                s.AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(2f, 0.5f, 10f));
                tiles.Add(s);
            }
        }
        if (ground == Ground.Full)
        {
            // One plate a step below the paths: the paths join it wherever they touch it.
            Plate(world, "Ground", new Vector3(0f, -0.3f, 0f), 100f, 100f);
        }
        else
        {
            Plate(world, "GroundNorth", new Vector3(0f, 0f, 42.5f), 100f, 15f);
            Plate(world, "GroundSouth", new Vector3(0f, 0f, -42.5f), 100f, 15f);
            Plate(world, "GroundEast", new Vector3(42.5f, 0f, 0f), 15f, 70f);
            Plate(world, "GroundWest", new Vector3(-42.5f, 0f, 0f), 15f, 70f);
        }
        return tiles;
    }

    private static void Plate(TestWorld world, string name, Vector3 top, float sx, float sz) =>
        world.Create(name, top).AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(sx, 1f, sz));
}
