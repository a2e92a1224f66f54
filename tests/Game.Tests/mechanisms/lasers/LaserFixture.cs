namespace Shiftwood.Game.Tests.mechanisms.lasers;

/// <summary>
/// Builds laser pieces in code: an emitter whose beam is drawn by a child "Beam", deflectors,
/// blockers, prisms and plain pieces on the beam layer, crystals and the end cube with their own
/// colliders on their layers. Pieces may be given a parent (a tile), so tile moves carry them.
/// </summary>
internal static class LaserFixture
{
    public const int BeamLayer = 16, CrystalLayer = 17, EndLayer = 18;

    /// <summary>
    /// An emitter at <paramref name="at"/> turned <paramref name="yaw"/> degrees about Y (0 shoots
    /// along +Z with +X as its right). Its beam starts at its own position; the line's object sits
    /// <paramref name="lineLift"/> higher, which only prisms' points show.
    /// </summary>
    public static LaserController2 Emitter(TestWorld world, Vector3 at, float yaw = 0f, float lineLift = 0f)
    {
        var go = world.Create("Laser", at);
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        var beam = world.Create("Beam");
        beam.Transform.SetParent(go.Transform, false);
        beam.Transform.LocalPosition = new Vector3(0f, lineLift, 0f);
        var emitter = go.AddComponent<LaserController2>();
        emitter.laser = beam.AddComponent<LineRenderer>();
        emitter.laserStart = go;
        return emitter;
    }

    /// <summary>
    /// A piece on the beam layer, written "Kind@x,z": Up, Down, BlockLaser, Glass (a plain piece), End
    /// (tagged "EndLaser"), WallBlocker (tagged "EndLaser", with a hidden glow child) or Prism
    /// (tagged "Prizma"). Cubes of <paramref name="size"/>, centred at height 1.
    /// </summary>
    public static GameObject Piece(TestWorld world, string layout, float size = 2f, Transform? parent = null)
    {
        var parts = layout.Split('@');
        var xz = parts[1].Split(',');
        var at = new Vector3(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), 1f,
                             float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture));
        var (name, tag) = parts[0] switch
        {
            "End" => ("EndCube", "EndLaser"),
            "WallBlocker" => ("WallBlocker", "EndLaser"),
            "Prism" => ("Prism", "Prizma"),
            var n => (n, "Untagged"),
        };
        var go = Box(world, name, at, size, BeamLayer, parent);
        if (tag != "Untagged") go.Tag = tag;
        if (name == "WallBlocker")
        {
            var glow = world.Create("Glow");
            glow.Transform.SetParent(go.Transform, false);
            glow.SetActive(false);
        }
        return go;
    }

    public static GameObject Box(TestWorld world, string name, Vector3 at, float size, int layer, Transform? parent = null)
    {
        var go = world.Create(name, at);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: true);
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size);
        return go;
    }

    /// <summary>An indicator crystal reading <paramref name="laser"/>, with a glow that starts hidden.</summary>
    public static LaserThrough Crystal(TestWorld world, Vector3 at, LineRenderer laser, Transform? parent = null)
    {
        var go = Box(world, "Crystal", at, 2f, CrystalLayer, parent);
        var crystal = go.AddComponent<LaserThrough>();
        crystal.laser = laser;
        crystal.hitParticles = Hidden(world, "CrystalGlow", go.Transform);
        return crystal;
    }

    public const string EndAnimator = """
        { "parameters": [ { "name": "trigger_open3", "type": "trigger" }, { "name": "trigger_open2", "type": "trigger" },
                          { "name": "trigger_open1", "type": "trigger" }, { "name": "trigger_fold2", "type": "trigger" },
                          { "name": "trigger_fold1", "type": "trigger" }, { "name": "trigger_fold0", "type": "trigger" },
                          { "name": "bool_up", "type": "bool" } ],
          "defaultState": "idle", "states": [ { "name": "idle", "loop": true } ] }
        """;

    /// <summary>
    /// The end cube: its own collider on the end layer (2 wide) around a stopper on the beam layer
    /// (1 wide, tagged "EndLaser"), an animated cube standing at local height 3.34, three lamps, particles
    /// and the two light sets.
    /// </summary>
    public static LaserEnd End(TestWorld world, Vector3 at, LineRenderer laser, int startNumber, LaserThrough[] indicators, Transform? parent = null)
    {
        // Tall, so the beam still meets the end while a tile that carries it overshoots on rising.
        var go = Box(world, "LaserEnd", at, 2f, EndLayer, parent);
        go.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 6f, 2f);
        var stop = Box(world, "EndStop", at, 1f, BeamLayer, go.Transform);
        stop.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 6f, 1f);
        stop.Tag = "EndLaser";
        var cube = world.Create("Cube");
        cube.Transform.SetParent(go.Transform, false);
        cube.Transform.LocalPosition = new Vector3(0f, LaserEnd.RaisedHeight, 0f);
        var anim = cube.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("LaserEndCube", EndAnimator);
        var end = go.AddComponent<LaserEnd>();
        end.laser = laser;
        end.startNumber = startNumber;
        end.indicators = indicators;
        end.laserEndAnimator = anim;
        end.lamps = new[] { Hidden(world, "Lamp1", go.Transform), Hidden(world, "Lamp2", go.Transform), Hidden(world, "Lamp3", go.Transform) };
        end.hitParticles = Hidden(world, "EndParticles", go.Transform);
        end.lightsEnd = Hidden(world, "LightsEnd", go.Transform);
        end.lightsStart = world.Create("LightsStart");
        end.lightsStart.Transform.SetParent(go.Transform, false);
        return end;
    }

    public static GameObject Hidden(TestWorld world, string name, Transform parent)
    {
        var go = world.Create(name);
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The drawn points on the ground plane, as "x,z" with whole or tenth values.</summary>
    public static string Drawn(LineRenderer line)
    {
        var parts = new List<string>();
        for (int i = 0; i < line.PositionCount; i++)
        {
            var p = line.GetWorldPosition(i);
            parts.Add($"{Fmt(p.X)},{Fmt(p.Z)}");
        }
        return string.Join(" ", parts);
    }

    private static string Fmt(float v)
    {
        float r = MathF.Round(v, 1);
        return (r == 0f ? 0f : r).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the bus events of the end cube.</summary>
    internal sealed class EndEvents
    {
        public int Hits, Misses;
        public EndEvents()
        {
            EventManager.LaserEndHitEvent += () => Hits++;
            EventManager.LaserEndMissEvent += () => Misses++;
        }
    }
}
