namespace Shiftwood.Game.Tests.levels.scripts;

/// <summary>
/// Pieces of the code-built level scenes the level scripts play in: animators whose states never
/// leave, so a trigger stays set until a test reads it; a hero with "Dino" and an agent on a floor;
/// tap targets on layer 13 in front of the level camera (at (0, 30, −30), looking down +Z).
/// </summary>
internal static class ScriptScene
{
    /// <summary>Height of the tap targets, level with the camera, so a tap at their centre hits them.</summary>
    public const float TapHeight = 30f;

    /// <summary>
    /// An animator on <paramref name="go"/> that declares <paramref name="parameters"/> (a "b:" prefix makes a
    /// bool, anything else a trigger) and rests in <paramref name="state"/>.
    /// </summary>
    public static Animator Anim(GameObject go, string state, params string[] parameters)
    {
        var list = string.Join(", ", parameters.Select(p => p.StartsWith("b:", StringComparison.Ordinal)
            ? $$"""{ "name": "{{p[2..]}}", "type": "bool" }"""
            : $$"""{ "name": "{{p}}", "type": "trigger" }"""));
        var json = $$"""{ "parameters": [ {{list}} ], "defaultState": "{{state}}", "states": [ { "name": "{{state}}", "length": 1, "loop": true } ] }""";
        var anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson(go.Name + "Controller", json);
        return anim;
    }

    public static readonly string[] HeroParameters =
    [
        "trigger_lookUp", "trigger_fallWeb", "trigger_fall", "trigger_wave", "trigger_lookDown", "trigger_startle",
        "b:channel", "b:walk", "b:down",
    ];

    /// <summary>
    /// Gives the fixture's "Player" a child "Dino" with an animator resting in <paramref name="state"/>,
    /// an agent, and a floor 80 units square around the origin, its top at <paramref name="floorY"/>, to walk on.
    /// </summary>
    public static GameObject Hero(Scene s, Vector3 at, string state = "idle", float floorY = 0f)
    {
        s.CreateGameObject("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, floorY - 0.25f, 0), new Vector3(80, 0.5f, 80));
        var hero = s.RootObjects.First(o => o.Name == "Player");
        hero.Transform.Position = at;
        hero.AddComponent<NavMeshAgent>();
        var dino = s.CreateGameObject("Dino");
        dino.Transform.SetParent(hero.Transform, false);
        Anim(dino, state, HeroParameters);
        return hero;
    }

    public static GameObject Object(Scene s, string name, bool active = false)
    {
        var go = s.CreateGameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>The recogniser that turns the test's pointer input into taps (a scene has one, on "InputManager").</summary>
    public static GameObject InputManager(Scene s)
    {
        var go = s.CreateGameObject("InputManager");
        go.AddComponent<GestureRecognizer>();
        return go;
    }

    /// <summary>A tap target on layer 13 at <paramref name="x"/> across the camera's view.</summary>
    public static GameObject Tappable(Scene s, string name, float x)
    {
        var go = s.CreateGameObject(name);
        go.Layer = 13;
        go.Transform.Position = new Vector3(x, TapHeight, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        return go;
    }

    public static void Tap(this TestWorld world, string name)
    {
        world.Input.Tap(world.Input.ScreenPointOf(world.Get(name)));
        world.Step();
    }

    public static Animator HeroAnim(this TestWorld world) => GameObject.Find("Player")!.Transform.Find("Dino")!.GameObject.GetComponent<Animator>()!;

    public static Collider HeroCollider(this TestWorld world) =>
        world.Get("Player").GetComponent<Collider>() ?? world.Get("Player").AddComponent<BoxCollider>();

    public static void Enter(this TestWorld world, string waypoint) => EventManager.FireEnteredWaypointEvent(waypoint, world.HeroCollider());

    public static int Posts(this TestWorld world, string eventName)
    {
        int n = 0;
        foreach (var p in world.Audio.Recorded) if (p.Event == eventName && p.Action == AudioAction.Play) n++;
        return n;
    }

    public static bool Heading(this TestWorld world, Vector3 to) =>
        world.Get("Player").GetComponent<NavMeshAgent>() is { HasPath: true } a && Vector3.Distance(a.Destination, to) < 0.5f;

    public static bool Active(string name) => GameObject.FindIncludingInactive(name)!.ActiveSelf;
}

/// <summary>Runs a test's check at the end of every frame, to see what happens between two waits.</summary>
internal sealed class FrameProbe : Behaviour
{
    [NonSerialized] public Action? each;

    protected override void LateUpdate() => each?.Invoke();
}
