using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.creatures.robot;

/// <summary>
/// A robot level built in code, along −X on walk plates 10 × 10: the robot on "Start" at the origin,
/// "Bridge1" (belongs at x −10), "TargetPlate" at x −20 with <see cref="Robot.targetToGo"/>, "Bridge2"
/// (belongs at x −30) and "FinalPlate" at x −40 with <see cref="Robot.finalTarget"/>. A bridge that is
/// out of place waits at z +20, where it touches nothing. The end gear "EndGearCollider" stands off the
/// board; its drive "Drive" (tagged "GearStart") closes the train when it is moved onto the gear. A
/// first board "Tiles01" holds one tile with a hidden solved light and one without. The scene has the
/// sliding platform, the machines and the named triggers the robot finds, and a fade unless told not to.
/// </summary>
internal sealed class RobotScene : IDisposable
{
    public const string RobotController = """
        { "parameters": [ { "name": "trigger_dead", "type": "trigger" }, { "name": "trigger_idle", "type": "trigger" },
                          { "name": "trigger_idle2", "type": "trigger" }, { "name": "trigger_wakeUp", "type": "trigger" },
                          { "name": "trigger_valve", "type": "trigger" }, { "name": "trigger_valve2", "type": "trigger" },
                          { "name": "trigger_lookUp", "type": "trigger" }, { "name": "bool_walking", "type": "bool" } ],
          "defaultState": "idle", "states": [ { "name": "idle", "length": 1, "loop": true } ] }
        """;

    public const string EndController = """
        { "parameters": [ { "name": "trigger_end", "type": "trigger" }, { "name": "trigger_up", "type": "trigger" } ],
          "defaultState": "rest", "states": [ { "name": "rest", "length": 1 } ] }
        """;

    public static readonly Vector3 BridgeAside = new(0f, 0f, 20f);
    public static readonly Vector3 DriveAway = new(60f, 0f, 60f);
    public static readonly Vector3 GearAt = new(40f, 0f, 40f);

    public readonly TestWorld World;
    public readonly Robot Robot;
    public readonly Zupcanik Gear;

    private RobotScene(TestWorld world)
    {
        World = world;
        Robot = world.Get("Robot").GetComponent<Robot>()!;
        Gear = world.Get(Zupcanik.EndGearName).GetComponent<Zupcanik>()!;
    }

    /// <param name="sceneName">The level's scene name (the achievement looks at it).</param>
    /// <param name="bridge1Home">The path to <see cref="Robot.targetToGo"/> is open from the start.</param>
    /// <param name="bridge2Home">The path on to the final target is open from the start.</param>
    /// <param name="connected">The drive already touches the end gear.</param>
    /// <param name="fade">The scene has its "FadeCanvas".</param>
    public static RobotScene Build(string sceneName = "Level05_2", bool bridge1Home = false, bool bridge2Home = false,
        bool connected = false, bool fade = true, Action<Robot, Scene>? configure = null)
    {
        var world = new TestWorld();
        world.Runtime.MakeCurrent();
        world.AddScene(sceneName, s =>
        {
            s.CreateGameObject("GameManager").AddComponent<GameManager>();
            if (fade) Fade(s);
            var board = s.CreateGameObject("BoardManager");
            var platform = s.CreateGameObject("SlidingParts");

            Plate(s, "Start", Vector3.Zero);
            Plate(s, "Bridge1", new Vector3(-10f, 0f, 0f) + (bridge1Home ? Vector3.Zero : BridgeAside));
            Plate(s, "TargetPlate", new Vector3(-20f, 0f, 0f));
            Plate(s, "Bridge2", new Vector3(-30f, 0f, 0f) + (bridge2Home ? Vector3.Zero : BridgeAside));
            Plate(s, "FinalPlate", new Vector3(-40f, 0f, 0f));

            var gear = s.CreateGameObject(Zupcanik.EndGearName);
            gear.Transform.Position = GearAt;
            gear.Tag = Zupcanik.GearTag;
            Trigger(gear, 2f);
            gear.AddComponent<Zupcanik>().endZupcanik = true;
            var drive = s.CreateGameObject("Drive");
            drive.Tag = Zupcanik.StartTag;
            drive.Transform.Position = connected ? GearAt : DriveAway;
            Trigger(drive, 2f);

            var tiles = s.CreateGameObject("Tiles01");
            var lit = Child(s, "T1", tiles.Transform);
            var graphic = Child(s, "Graphic", lit.Transform);
            Child(s, "Base", graphic.Transform);
            Child(s, "SolvedLight", graphic.Transform).SetActive(false);
            var plain = Child(s, "T2", tiles.Transform);
            Child(s, "Only", Child(s, "Graphic", plain.Transform).Transform).SetActive(false);

            // Found by name at the robot's start.
            s.CreateGameObject(Robot.WaypointTriggerName);
            s.CreateGameObject(Robot.CameraTriggerName);
            s.CreateGameObject(Robot.CartPullUpName).AddComponent<Animator>().RuntimeAnimatorController =
                AnimatorController.FromJson("CartPullUp", EndController);
            s.CreateGameObject(Robot.SteelMachineColliderName);
            s.CreateGameObject(Robot.IronMachinePipesName);
            s.CreateGameObject(Robot.PlaneDropletsColliderName);

            var go = s.CreateGameObject("Robot");
            go.SetActive(false); // settings first, then it goes live, as when a scene loads
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 20f;
            agent.Acceleration = 200f;
            var animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = AnimatorController.FromJson("Robot", RobotController);
            var robot = go.AddComponent<Robot>();
            robot.agent = agent;
            robot.robotAnimator = animator;
            robot.eyesMaterial = new Material("Eyes") { Color = new Color(0.5f, 0.5f, 0.5f, 1f) };
            robot.targetToGo = Marker(s, "RobotTarget", new Vector3(-20f, 0f, 0f)).Transform;
            robot.finalTarget = Marker(s, "FinalTarget", new Vector3(-40f, 0f, 0f));
            robot.tireRight = Child(s, "TireRight", go.Transform).Transform;
            robot.tireLeft = Child(s, "TireLeft", go.Transform).Transform;
            robot.rotationSpeedMultiplier = 10f;
            robot.slidingParts = platform;
            robot.camAnimator = EndAnimator(s, "CameraRig");
            robot.cartAnimator = EndAnimator(s, "Cart");
            robot.puzzleSolvedGlow = Hidden(s, "PuzzleSolvedGlow");
            robot.startMunje = Hidden(s, "StartMunje");
            robot.endMunje = Hidden(s, "EndMunje");
            robot.ironMachineZupcanik = s.CreateGameObject("IronMachineZupcanik");
            robot.endMachineRobotZupcanik = s.CreateGameObject("EndMachineRobotZupcanik");
            robot.pticaTrigger = Hidden(s, "PticaTrigger");
            robot.camTrigger = Hidden(s, "CamTrigger");
            robot.levelToUnlock = 30;
            robot.idle2Time = 1000f; // no fidgets unless a test asks for them
            configure?.Invoke(robot, s);
            go.SetActive(true);
        });
        world.AddScene(LevelController.WorldMapScene, _ => { });
        world.Load(sceneName);
        world.Step();
        return new RobotScene(world);
    }

    private static void Fade(Scene s)
    {
        var fade = s.CreateGameObject(LevelController.FadeCanvasName);
        fade.AddComponent<Canvas>();
        var overlay = s.CreateGameObject("FadeOverlay");
        overlay.Transform.SetParent(fade.Transform);
        overlay.AddComponent<RectTransform>();
        overlay.AddComponent<Image>();
        fade.AddComponent<Fade>().startFadeIn = false;
    }

    private static void Plate(Scene s, string name, Vector3 top)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = top;
        go.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
    }

    private static void Trigger(GameObject go, float size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, size);
        box.IsTrigger = true;
    }

    private static GameObject Child(Scene s, string name, Transform parent)
    {
        var go = s.CreateGameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Marker(Scene s, string name, Vector3 at)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = at;
        return go;
    }

    private static GameObject Hidden(Scene s, string name)
    {
        var go = s.CreateGameObject(name);
        go.SetActive(false);
        return go;
    }

    private static Animator EndAnimator(Scene s, string name)
    {
        var a = s.CreateGameObject(name).AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson(name, EndController);
        return a;
    }

    public GameObject Get(string name) => World.Get(name);

    public Vector3 RobotAt => Robot.Transform.Position;

    /// <summary>Moves the drive onto the end gear (closing the train) or away from it.</summary>
    public void SetDrive(bool touching)
    {
        Get("Drive").Transform.Position = touching ? GearAt : DriveAway;
        World.Step(3);
    }

    /// <summary>A tile move that puts a bridge home (or aside) between the two events, one frame apart from each.</summary>
    public void MoveBridge(string bridge, bool home, bool finish = true)
    {
        var b = Get(bridge);
        EventManager.FireTilesMoveStartEvent([b], [Vector3.Zero], 1);
        World.Step();
        float x = bridge == "Bridge1" ? -10f : -30f;
        b.Transform.Position = new Vector3(x, 0f, 0f) + (home ? Vector3.Zero : BridgeAside);
        World.Step();
        if (!finish) return;
        EventManager.FireTilesMovedEvent(1);
        World.Step();
    }

    /// <summary>A 4 × 4 × 4 trigger volume with this name, put where the robot stands now.</summary>
    public GameObject VolumeAtRobot(string name)
    {
        var go = World.Create(name, RobotAt);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        return go;
    }

    public int Posts(string name, AudioAction action = AudioAction.Play) =>
        World.Audio.Recorded.Count(p => p.Event == name && p.Action == action);

    public int LogCount(string line) => World.LogLines.Count(l => l.Message == line);

    public void Dispose() => World.Dispose();
}
