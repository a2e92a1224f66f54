namespace Shiftwood.Game.Tests.mechanisms.gears;

/// <summary>
/// A tile gear chain built in code: tiles "Tile0".."TileN" (tagged "Tile", with "Graphic"/"Graphic")
/// 10 units apart along −X; gear i ("Gear{i}", tagged "Gear", a trigger sphere of radius 6 and a
/// turning "Model") sits on the inner "Graphic" of tile i, so it touches only the gears of the
/// neighbouring tiles. The drive "Drive" (tagged "GearStart") stands off the board at x +10 and
/// touches gear 0 only. Extra tiles without gears follow the chain. A game manager follows the
/// tile moves' flags.
/// </summary>
internal sealed class GearChain : IDisposable
{
    public const string FoldController =
        """{ "defaultState": "open", "parameters": [ { "name": "bool_folded", "type": "bool" } ], "states": [ { "name": "open", "length": 1 } ] }""";

    public readonly TestWorld World;
    public readonly GameObject[] Tiles;
    public readonly Zupcanik[] Gears;
    public readonly GameObject Drive;
    public readonly TileZupcanikSoundEvents? Group;

    private GearChain(TestWorld world, GameObject[] tiles, Zupcanik[] gears, GameObject drive, TileZupcanikSoundEvents? group)
    {
        World = world;
        Tiles = tiles;
        Gears = gears;
        Drive = drive;
        Group = group;
    }

    /// <param name="reverse">Make the gears' triggers last to first, so each physics step hands power on by exactly one contact.</param>
    /// <param name="drive">Whether the drive is there.</param>
    /// <param name="settle">Run three physics steps, so the chain has formed.</param>
    /// <param name="group">Put the gears under one "Gears" object carrying the group sound.</param>
    public static GearChain Build(int gears, int spareTiles = 0, bool reverse = false, bool group = false, bool drive = true, bool settle = true, Action<Zupcanik[]>? configure = null)
    {
        var world = new TestWorld();
        world.Create("GameManager").AddComponent<GameManager>();

        var tiles = new GameObject[gears + spareTiles];
        var inner = new Transform[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i] = world.Create("Tile" + i, new Vector3(-10f * i, 0f, 0f));
            tiles[i].Tag = "Tile";
            var g1 = world.Create("Graphic");
            g1.Transform.SetParent(tiles[i].Transform, false);
            var g2 = world.Create("Graphic");
            g2.Transform.SetParent(g1.Transform, false);
            inner[i] = g2.Transform;
        }

        var zs = new Zupcanik[gears];
        var objects = new GameObject[gears];
        for (int i = 0; i < gears; i++)
        {
            var go = world.Create("Gear" + i);
            go.SetActive(false); // settings first, then it goes live, as when a scene loads
            go.Tag = Zupcanik.GearTag;
            go.Transform.SetParent(inner[i], false);
            var model = world.Create("Model");
            model.Transform.SetParent(go.Transform, false);
            zs[i] = go.AddComponent<Zupcanik>();
            zs[i].zupcanik = model.Transform;
            objects[i] = go;
        }
        for (int k = 0; k < gears; k++)
        {
            int i = reverse ? gears - 1 - k : k;
            var trigger = objects[i].AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 6f;
        }

        var driveObject = world.Create("Drive", new Vector3(10f, 0f, 0f));
        driveObject.Tag = Zupcanik.StartTag;
        driveObject.SetActive(drive);
        var reach = driveObject.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 6f;

        TileZupcanikSoundEvents? sound = null;
        if (group)
        {
            // The group object holds the tiles, so its search finds every gear beneath it.
            var holder = world.Create("Gears");
            foreach (var t in tiles) t.Transform.SetParent(holder.Transform, true);
            sound = holder.AddComponent<TileZupcanikSoundEvents>();
        }

        configure?.Invoke(zs);
        foreach (var go in objects) go.SetActive(true);
        if (settle) world.StepFixed(3);
        return new GearChain(world, tiles, zs, driveObject, sound);
    }

    public Zupcanik this[int i] => Gears[i];

    /// <summary>Gives gear <paramref name="i"/> a folding big-gear animator.</summary>
    public static Animator AddFolding(Zupcanik gear)
    {
        var a = gear.GameObject.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson("BigGear", FoldController);
        gear.bigZupcanikAnimator = a;
        return a;
    }

    /// <summary>Tilts tile <paramref name="i"/>'s picture about x, as a flip or a twist does.</summary>
    public void Tilt(int i, float degrees) =>
        Tiles[i].Transform.Find("Graphic/Graphic")!.LocalEulerAngles = new Vector3(degrees, 0f, 0f);

    /// <summary>Which gears are powered, as "1" and "0" in chain order.</summary>
    public string Powered() => string.Concat(Gears.Select(g => g.connected ? "1" : "0"));

    /// <summary>The model's turn since <paramref name="before"/>, degrees in (−180, 180], about z (x for second-kind gears).</summary>
    public float TurnSince(int i, Quaternion before)
    {
        var g = Gears[i];
        var now = g.zupcanik!.LocalRotation;
        var delta = Quaternion.Inverse(before) * now;
        var axis = g.zupcanikLevel2 ? Vector3.UnitX : Vector3.UnitZ;
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), axis), delta.W) * 180f / MathF.PI;
        // Rounded: the inverse of an unchanged rotation is identity only to float noise.
        return MathF.Round(Mathf.DeltaAngle(0f, angle), 3);
    }

    public Quaternion[] Poses() => Gears.Select(g => g.zupcanik!.LocalRotation).ToArray();

    /// <summary>
    /// A tile move as the input performs it: TilesMoveStart, the tile sliding <paramref name="by"/> over
    /// <paramref name="frames"/> frames, then TilesMoved. A zero offset is a move elsewhere on the board.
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

    public int Posts(string name, AudioAction action) => World.Audio.Recorded.Count(p => p.Event == name && p.Action == action);

    public void Dispose() => World.Dispose();
}
