namespace Shiftwood.Game.Tests.mechanisms.trains;

/// <summary>
/// A two-stage train puzzle built in code, on track plates 10 × 10 (walk surfaces 10 apart).
/// Area A along +X at z 0: "A0" under the locomotive, the movable "A1" (home x 10, pushed aside to
/// z 30), "A2", "A3". On A2 the portal: its entrance "PortalInTrigger" at x 16 and its exit (a
/// <see cref="TeleportTrigger"/>) at x 24, before "Target0" at x 28. Area B along +X at z 100:
/// "ExitPoint" on "B0" where the train comes out, the movable "B1" (home x 10, aside z 130), the
/// stage's "Destination0" on "B2" and "Station" on "B3", where the ride ends ("RideEnd").
/// Stage 0 is solved once A1 and B1 are both home; after the portal the station is the last target.
/// The hero ("Player") waits at z −20 by the boarding waypoint; "PlayerVoz" sits hidden in the locomotive.
/// </summary>
internal sealed class TrackScene : IDisposable
{
    public const string VehicleAnimator = """
        { "parameters": [ { "name": "trigger_walk", "type": "trigger" }, { "name": "trigger_break", "type": "trigger" },
                          { "name": "trigger_portalIn", "type": "trigger" }, { "name": "trigger_portalOut", "type": "trigger" } ],
          "defaultState": "idle", "states": [ { "name": "idle", "loop": true } ] }
        """;
    public const string RampAnimator = """
        { "parameters": [ { "name": "trigger_open", "type": "trigger" } ],
          "defaultState": "closed", "states": [ { "name": "closed", "loop": true } ] }
        """;

    public static readonly Vector3 A1Home = new(10f, 0f, 0f), A1Aside = new(10f, 0f, 30f);
    public static readonly Vector3 B1Home = new(10f, 0f, 100f), B1Aside = new(10f, 0f, 130f);

    public readonly TestWorld World;
    public readonly Train Loco;
    public readonly NavMeshAgent Agent;
    public readonly Animator Body;
    public readonly GameObject A1, B1, Hero, Seated, Waypoint;
    public readonly Animator[] Ramps;
    public readonly GameObject[] Marks;
    public readonly GameObject Burst, ExitBurst;
    public readonly DinaTrainCollider RideEnd;
    public readonly Transform Wheel;
    public readonly ParticleSystem Smoke;

    public TrackScene(bool a1Home = false, bool b1Home = false, int nonPuzzleStages = 0, Action<Train>? configure = null)
    {
        World = new TestWorld();
        var w = World;
        w.Create("GameManager").AddComponent<GameManager>();

        Plate("A0", new Vector3(0f, 0f, 0f));
        A1 = Plate("A1", a1Home ? A1Home : A1Aside);
        Plate("A2", new Vector3(20f, 0f, 0f));
        Plate("A3", new Vector3(30f, 0f, 0f));
        Plate("B0", new Vector3(0f, 0f, 100f));
        B1 = Plate("B1", b1Home ? B1Home : B1Aside);
        Plate("B2", new Vector3(20f, 0f, 100f));
        Plate("B3", new Vector3(30f, 0f, 100f));

        Trigger(Train.PortalInTriggerName, new Vector3(16f, 1f, 0f));
        var exit = Trigger("PortalExit", new Vector3(24f, 1f, 0f)).AddComponent<TeleportTrigger>();
        exit.teleportTarget = Point("ExitPoint", new Vector3(0f, 0f, 100f));
        ExitBurst = Hidden("ExitBurst");
        exit.particleBurstTeleport = ExitBurst;

        var loco = w.Create("Loco", Vector3.Zero);
        loco.SetActive(false); // set up first, then live, as a scene load does
        loco.Tag = Train.VehicleTag;
        var body = loco.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.75f, 0f);
        body.Size = new Vector3(1.5f, 1.5f, 1.5f);
        Agent = loco.AddComponent<NavMeshAgent>();
        Agent.Speed = 8f;
        Agent.Acceleration = 40f;
        Agent.AngularSpeed = 720f;
        var model = Child("Model", loco.Transform);
        Body = Child("Body", model.Transform).AddComponent<Animator>();
        Body.RuntimeAnimatorController = AnimatorController.FromJson("Vehicle", VehicleAnimator);
        Wheel = Child("Wheel", loco.Transform).Transform;
        Smoke = Child("Smoke", loco.Transform).AddComponent<ParticleSystem>();
        Seated = Child("PlayerVoz", loco.Transform);
        Seated.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Seated.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Seated.SetActive(false);

        Loco = loco.AddComponent<Train>();
        Loco.lokomotiva = true;
        Loco.numberOfNonPuzzleTeleports = nonPuzzleStages;
        Loco.targetsToGo = [Point("Target0", new Vector3(28f, 0f, 0f)), Point("Station", new Vector3(32f, 0f, 100f))];
        Loco.teleportTargets = [exit.teleportTarget];
        Loco.teleportDestinations = [Point("Destination0", new Vector3(20f, 0f, 100f))];
        Ramps = [Ramp("Ramp0"), Ramp("Ramp1")];
        Loco.rampaAnimators = [.. Ramps];
        Marks = [Hidden("Mark0"), Hidden("Mark1")];
        Loco.particlesSolved = [.. Marks];
        Burst = Hidden("PortalBurst0");
        Loco.particlesPortalsBurst = [Burst];
        Loco.wheels = [Wheel];
        Loco.rotationSpeedMultiplier = 10f;
        Loco.smokeParticle = Smoke;
        configure?.Invoke(Loco);

        Hero = w.Create("Player", new Vector3(0f, 0f, -20f));
        Hero.Tag = "Player";
        Hero.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        Hero.AddComponent<Player>();
        Waypoint = Trigger("BoardWaypoint", new Vector3(0f, 1f, -30f));
        Waypoint.AddComponent<DinaTrainWaypoint>();
        RideEnd = Trigger("RideEnd", new Vector3(32f, 1f, 100f)).AddComponent<DinaTrainCollider>();
        RideEnd.walkingDina = Hero;

        loco.SetActive(true);
        w.Step();
    }

    public Player HeroState => Hero.GetComponent<Player>()!;

    private GameObject Plate(string name, Vector3 at)
    {
        var go = World.Create(name, at);
        go.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
        return go;
    }

    private GameObject Trigger(string name, Vector3 at)
    {
        var go = World.Create(name, at);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 3f, 10f);
        return go;
    }

    private Transform Point(string name, Vector3 at) => World.Create(name, at).Transform;

    private GameObject Hidden(string name)
    {
        var go = World.Create(name);
        go.SetActive(false);
        return go;
    }

    private GameObject Child(string name, Transform parent)
    {
        var go = World.Create(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    private Animator Ramp(string name)
    {
        var anim = World.Create(name).AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Ramp", RampAnimator);
        return anim;
    }

    /// <summary>A tile move that puts <paramref name="plate"/> at <paramref name="to"/>: the flag and the bus as the moves set them.</summary>
    public void MovePlate(GameObject plate, Vector3 to)
    {
        EventManager.FireTilesMoveStartEvent([plate], [Vector3.Zero], 1);
        World.Step();
        plate.Transform.Position = to;
        World.Step();
        EventManager.FireTilesMovedEvent(1);
        World.Step();
    }

    public int Posts(string name, AudioAction action = AudioAction.Play) =>
        World.Audio.Recorded.Count(p => p.Event == name && p.Action == action);

    /// <summary>Runs until the stage count reaches <paramref name="stages"/>.</summary>
    public void RunUntilSolved(int stages, int maxFrames = 120) =>
        World.RunUntil(() => Loco.teleportCount >= stages, maxFrames, $"stage {stages} to be solved");

    public void Dispose() => World.Dispose();
}
