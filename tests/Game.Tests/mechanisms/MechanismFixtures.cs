namespace Shiftwood.Game.Tests.mechanisms;

/// <summary>
/// A straight water channel built in code: tiles "Tile0".."TileN" 10 units apart along −X, each
/// carrying one piece (the source "waterSource" on Tile0, then "Water1".."WaterN"). A piece is a
/// surface with a mesh, its own trigger and a child "Contact" tagged "WaterCollider" that reaches
/// into the triggers of the pieces on both neighbouring tiles, and no further. A camera looks down
/// on the whole row, so every piece is on screen unless a test hides its mesh.
/// </summary>
internal sealed class WaterRow : IDisposable
{
    public readonly TestWorld World;
    public readonly GameObject[] Tiles;
    public readonly Water[] Pieces;

    private WaterRow(TestWorld world, GameObject[] tiles, Water[] pieces)
    {
        World = world;
        Tiles = tiles;
        Pieces = pieces;
    }

    public static WaterRow Build(int pieces, bool checkWater = true, Action<Water[]>? configure = null)
    {
        var world = new TestWorld();
        world.Create("GameManager").AddComponent<GameManager>().checkWater = checkWater;
        world.Create("WaterAudio").AddComponent<WaterAudioController>();

        var cam = world.Create("Main Camera", new Vector3(-5f * (pieces - 1), 100f, 0f));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 40f;
        c.FarClipPlane = 1000f;

        var tiles = new GameObject[pieces];
        var water = new Water[pieces];
        for (int i = 0; i < pieces; i++)
        {
            tiles[i] = world.Create("Tile" + i, new Vector3(-10f * i, 0f, 0f));
            water[i] = Piece(world, i == 0 ? Water.SourceName : "Water" + i, tiles[i].Transform);
            var surface = water[i].GameObject;
            if (i == 0)
            {
                water[i].connected = water[i].flowing = true;
                surface.Transform.LocalPosition = new Vector3(0f, water[i].height, 0f);
            }
            else surface.Transform.LocalPosition = new Vector3(0f, water[i].depth, 0f);
        }
        configure?.Invoke(water);
        foreach (var w in water) w.GameObject.SetActive(true);
        world.Step();
        return new WaterRow(world, tiles, water);
    }

    public Water this[int i] => Pieces[i];

    /// <summary>
    /// One channel piece under <paramref name="tile"/>, still inactive (settings first, then it goes
    /// live, as when a scene loads): a surface with a mesh and its own trigger, and a child "Contact"
    /// tagged "WaterCollider" reaching ±6.5 along x, into the neighbours' triggers (±4 around ±10) but not past them.
    /// </summary>
    public static Water Piece(TestWorld world, string name, Transform tile)
    {
        var surface = world.Create(name);
        surface.SetActive(false);
        surface.Transform.SetParent(tile, false);
        surface.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        surface.AddComponent<MeshRenderer>();
        var trigger = surface.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(8f, 4f, 8f);
        var contact = world.Create("Contact");
        contact.Tag = Water.ContactTag;
        contact.Transform.SetParent(surface.Transform, false);
        var reach = contact.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = new Vector3(13f, 4f, 1f);
        return surface.AddComponent<Water>();
    }

    public float Level(int i) => Pieces[i].Transform.LocalPosition.Y;

    public bool Full(int i) => Level(i) >= Pieces[i].height;

    public bool Empty(int i) => Level(i) <= Pieces[i].depth;

    /// <summary>
    /// A tile move as the input performs it: TilesMoveStart, the tile sliding <paramref name="by"/>
    /// over <paramref name="frames"/> frames, then TilesMoved. A zero offset is a move elsewhere on the board.
    /// </summary>
    public void Move(int tile, Vector3 by, int frames = 12, Action? eachFrame = null)
    {
        var t = Tiles[tile];
        EventManager.FireTilesMoveStartEvent([t], [Vector3.Zero], 3);
        var from = t.Transform.Position;
        for (int f = 1; f <= frames; f++)
        {
            t.Transform.Position = from + by * (f / (float)frames);
            World.Step();
            eachFrame?.Invoke();
        }
        EventManager.FireTilesMovedEvent(3);
    }

    /// <summary>Posts of one audio event, in order.</summary>
    public List<AudioPost> Posts(string name) => World.Audio.Recorded.Where(p => p.Event == name).ToList();

    public int PostsAt(string name, int piece) => Posts(name).Count(p => p.At == Pieces[piece].GameObject);

    public void Dispose() => World.Dispose();
}

/// <summary>
/// A route puzzle on walk plates 10 × 10: the hero ("Player") stands on "Start" at the origin; a
/// movable "Bridge" plate belongs at x −10 and starts pushed aside to z +20; "Goal" is at x −20
/// beyond it, and "Island" at x +40 is never reachable. The checker agent stands on its own
/// object. Three goal markers and three effects, all shown or hidden as a test asks.
/// </summary>
internal sealed class RouteScene : IDisposable
{
    public readonly TestWorld World;
    public readonly PuzzleSolvedSound Sound;
    public readonly Player Hero;
    public readonly GameObject Bridge;

    public static readonly Vector3 BridgeHome = new(-10f, 0f, 0f);
    public static readonly Vector3 BridgeAside = new(-10f, 0f, 20f);
    public static readonly Vector3 GoalPoint = new(-20f, 0f, 0f);
    public static readonly Vector3 IslandPoint = new(40f, 0f, 0f);

    private RouteScene(TestWorld world, PuzzleSolvedSound sound, Player hero, GameObject bridge)
    {
        World = world;
        Sound = sound;
        Hero = hero;
        Bridge = bridge;
    }

    /// <param name="heroAgent">The hero walks with her own agent (she has none otherwise; the checker stands in for her).</param>
    public static RouteScene Build(string sceneName = "Route", bool bridgeHome = false, Action<PuzzleSolvedSound, Scene>? configure = null, bool heroAgent = false)
    {
        var world = new TestWorld();
        PuzzleSolvedSound sound = null!;
        world.AddScene(sceneName, s =>
        {
            s.CreateGameObject("GameManager").AddComponent<GameManager>();
            Plate(s, "Start", Vector3.Zero);
            Plate(s, "Bridge", bridgeHome ? BridgeHome : BridgeAside);
            Plate(s, "GoalPlate", GoalPoint);
            Plate(s, "Island", IslandPoint);
            var hero = s.CreateGameObject("Player");
            hero.Transform.Position = Vector3.Zero;
            if (heroAgent) hero.AddComponent<NavMeshAgent>();
            hero.AddComponent<Player>();

            var checkerObject = s.CreateGameObject("Checker");
            checkerObject.Transform.Position = new Vector3(0f, 0f, 0f);
            var checker = checkerObject.AddComponent<NavMeshAgent>();

            var host = s.CreateGameObject("PuzzleSolvedSound1");
            host.SetActive(false);
            sound = host.AddComponent<PuzzleSolvedSound>();
            sound.checker = checker;
            sound.target = Marker(s, "Target", GoalPoint);
            sound.target2 = Marker(s, "Target2", GoalPoint + new Vector3(0f, 0f, 2f));
            sound.target3 = Marker(s, "Target3", GoalPoint + new Vector3(0f, 0f, -2f));
            sound.target2.GameObject.SetActive(false);
            sound.target3.GameObject.SetActive(false);
            sound.solvedParticle = Hidden(s, "Solved1");
            sound.solvedParticle2 = Hidden(s, "Solved2");
            sound.solvedParticle3 = Hidden(s, "Solved3");
            configure?.Invoke(sound, s);
            host.SetActive(true);
        });
        world.Load(sceneName);
        world.Step();
        return new RouteScene(world, sound, world.Get("Player").GetComponent<Player>()!, world.Get("Bridge"));
    }

    private static void Plate(Scene s, string name, Vector3 top)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = top;
        go.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
    }

    private static Transform Marker(Scene s, string name, Vector3 at)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }

    private static GameObject Hidden(Scene s, string name)
    {
        var go = s.CreateGameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A tile move that slides the bridge plate to <paramref name="to"/> between the two events.</summary>
    public void MoveBridge(Vector3 to)
    {
        EventManager.FireTilesMoveStartEvent([Bridge], [Vector3.Zero], 1);
        World.Step();
        Bridge.Transform.Position = to;
        World.Step();
        EventManager.FireTilesMovedEvent(1);
        World.Step();
    }

    public int Posts(string name) => World.Audio.Recorded.Count(p => p.Event == name);

    public void Dispose() => World.Dispose();
}
