namespace Shiftwood.Engine.Tests.Navigation;

/// <summary>Small walkable layouts built in code: a surface object stands at the centre of its walkable top face.</summary>
internal static class NavFixtures
{
    public const float Thick = 0.5f;

    /// <summary>A walkable plate whose top face is centred on <paramref name="top"/>, <paramref name="sizeX"/> by <paramref name="sizeZ"/>.</summary>
    public static NavSurface Plate(TestWorld world, string name, Vector3 top, float sizeX, float sizeZ, int area = 0)
    {
        var go = world.Create(name, top);
        var s = go.AddComponent<NavSurface>();
        s.AddBox(new Vector3(0f, -Thick / 2f, 0f), new Vector3(sizeX, Thick, sizeZ));
        s.Area = area;
        return s;
    }

    /// <summary>A 10 × 10 tile top at (x, y, z), the way board tiles sit 10 units apart.</summary>
    public static NavSurface Tile(TestWorld world, string name, float x, float z, float y = 0f) =>
        Plate(world, name, new Vector3(x, y, z), 10f, 10f);

    public static NavObstacle Obstacle(TestWorld world, string name, Vector3 centre, Vector3 size)
    {
        var go = world.Create(name, centre);
        var o = go.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    public static NavMeshAgent Agent(TestWorld world, string name, Vector3 at, float baseOffset = 0f, float speed = 3.5f)
    {
        // Settings first, then the object goes live, as when a scene loads.
        var go = world.Create(name, at + new Vector3(0f, baseOffset, 0f));
        go.SetActive(false);
        var a = go.AddComponent<NavMeshAgent>();
        a.BaseOffset = baseOffset;
        a.Speed = speed;
        go.SetActive(true);
        return a;
    }

    /// <summary>
    /// A path along X at ground level (x −10..10, z −1..1) crossed by a bridge along Z whose deck
    /// (z −3..3) lies 3 units up, with ramps down to two landing pads north and south.
    /// </summary>
    public static void BridgeOverPath(TestWorld world)
    {
        Plate(world, "LowerPath", new Vector3(0f, 0f, 0f), 20f, 2f);
        Plate(world, "Deck", new Vector3(0f, 3f, 0f), 2f, 6f);
        float len = MathF.Sqrt(6f * 6f + 3f * 3f);
        float angle = MathF.Atan2(3f, 6f) * Mathf.Rad2Deg;
        var north = Plate(world, "RampNorth", new Vector3(0f, 1.5f, 6f), 2f, len);
        north.Transform.Rotation = Quat.Euler(angle, 0f, 0f);   // +Z runs downhill
        var south = Plate(world, "RampSouth", new Vector3(0f, 1.5f, -6f), 2f, len);
        south.Transform.Rotation = Quat.Euler(-angle, 0f, 0f);
        Plate(world, "PadNorth", new Vector3(0f, 0f, 11f), 4f, 4f);
        Plate(world, "PadSouth", new Vector3(0f, 0f, -11f), 4f, 4f);
    }

    /// <summary>Height of the bridge route's surface at z (pads 0, ramps linear, deck 3).</summary>
    public static float BridgeHeightAt(float z)
    {
        float a = MathF.Abs(z);
        if (a <= 3f) return 3f;
        if (a >= 9f) return 0f;
        return 3f - (a - 3f) * 0.5f;
    }

    public static NavMeshPath Path(Vector3 from, Vector3 to, int areaMask = NavMesh.AllAreas)
    {
        var p = new NavMeshPath();
        NavMesh.CalculatePath(from, to, areaMask, p);
        return p;
    }

    public static Vector3 Last(NavMeshPath p) => p.GetCorner(p.CornerCount - 1);
}
