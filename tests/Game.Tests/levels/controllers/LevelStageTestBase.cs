using Shiftwood.Game.Tests.creatures;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// Builders shared by the tests of the level stages that run on small code-built scenes: the level
/// itself around its controller, props, tap targets, animators that only record, the hero's model
/// and the guide bird.
/// </summary>
public abstract class LevelStageTestBase : SaveTestBase
{
    /// <summary>An animator resting in one state that knows the given triggers (and the "bool_", "channel" and "down" bools).</summary>
    protected static Animator Anim(GameObject go, params string[] triggers)
    {
        var ps = string.Join(",", triggers.Select(t => t.StartsWith("bool_") || t == "channel" || t == "down"
            ? $"{{\"name\":\"{t}\",\"type\":\"bool\"}}" : $"{{\"name\":\"{t}\",\"type\":\"trigger\"}}"));
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson(go.Name, $"{{\"defaultState\":\"rest\",\"parameters\":[{ps}],\"states\":[{{\"name\":\"rest\",\"length\":1}}]}}");
        return a;
    }

    /// <summary>A bare root object of the scene under construction.</summary>
    protected static GameObject Prop(Scene s, string name, bool active = true)
    {
        var go = s.CreateGameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>The level of <paramref name="type"/> opened from save slot 100 with the given progress, stepped once.</summary>
    protected static TestWorld Level(Type type, Action<Scene, LevelController> build, string scene = "LevelUnderTest", int progress = 0, int expansion = 0, int mid = 0)
    {
        var world = NewWorld();
        Store(Slot(100, Day(1), progress: progress, expansion: expansion, mid: mid));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        LevelFixture.Open(world, type, scene, build);
        world.Step();
        return world;
    }

    /// <summary>Taps land on layer 13, as the level scenes' tap targets do.</summary>
    protected const int TapLayer = 13;

    /// <summary>An animator with the given states (the first is where it starts), triggers and bools; no transitions, so a fired trigger stays set.</summary>
    protected static Animator States(GameObject go, string[] states, string[] triggers, params string[] bools)
    {
        var ps = triggers.Select(t => $"{{\"name\":\"{t}\",\"type\":\"trigger\"}}")
            .Concat(bools.Select(b => $"{{\"name\":\"{b}\",\"type\":\"bool\"}}"));
        var ss = states.Select(s => $"{{\"name\":\"{s}\",\"length\":1,\"loop\":true,\"playedFromCode\":true}}");
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson(go.Name,
            $"{{\"defaultState\":\"{states[0]}\",\"parameters\":[{string.Join(",", ps)}],\"states\":[{string.Join(",", ss)}]}}");
        return a;
    }

    /// <summary>Something the player can tap: a box on the tap layer, in front of the fixture's camera (which looks along +z from (0, 30, −30)).</summary>
    protected static GameObject Target(Scene s, string name, Vector3 at, bool active = true)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = at;
        go.Layer = TapLayer;
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        go.SetActive(active);
        return go;
    }

    protected static GameObject Hero(Scene s) => s.RootObjects.First(o => o.Name == "Player");

    /// <summary>The hero's model "Dino" with an animator in <paramref name="state"/>; it must exist before the hero wakes.</summary>
    protected static Animator Dino(Scene s, string state = "idle")
    {
        var dino = s.CreateGameObject("Dino");
        dino.Transform.SetParent(Hero(s).Transform);
        string[] states = [state, .. new[] { "idle", "walk", "alert", "sleep" }.Where(x => x != state)];
        return States(dino, states,
            ["trigger_wave", "trigger_startle", "trigger_lookUp", "trigger_wakeUp", "trigger_castLeftStaff", "trigger_dropStaff"],
            "channel", "down", "walk", "bool_loopAlert");
    }

    protected static void Floor(Scene s) =>
        s.CreateGameObject("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(200, 0.5f, 200));

    protected static void CameraWith(Scene s, params string[] parameters)
    {
        var cam = s.RootObjects.First(o => o.Name == "Main Camera").GetComponent<Animator>()!;
        var ps = parameters.Select(p => $"{{\"name\":\"{p}\",\"type\":\"{(p.StartsWith("bool_") ? "bool" : "trigger")}\"}}");
        cam.RuntimeAnimatorController = AnimatorController.FromJson("Cam", $"{{\"defaultState\":\"rest\",\"parameters\":[{string.Join(",", ps)}],\"states\":[{{\"name\":\"rest\",\"length\":1}}]}}");
    }

    protected static void Tap(ITapHandler handler, GameObject? at)
    {
        var p = at == null ? new Vector3(2, 2, 0) : Camera.Main!.WorldToScreenPoint(at.Transform.Position);
        handler.OnTap(new TapGesture(new Vector2(p.X, p.Y), 0.1f));
    }

    protected static int Posted(TestWorld world, string name, GameObject? at = null, AudioAction action = AudioAction.Play) =>
        world.Audio.Recorded.Count(p => p.Event == name && p.Action == action && (at == null || p.At == at));

    protected static Collider Body(TestWorld world) => world.Get("Player").GetComponent<Collider>() ?? world.Get("Player").AddComponent<BoxCollider>();

    protected const string CircleBird = """
        { "defaultState": "perched",
          "parameters": [ { "name": "trigger_fly", "type": "trigger" }, { "name": "trigger_circle", "type": "trigger" },
                          { "name": "trigger_fly03", "type": "trigger" }, { "name": "bool_save", "type": "bool" } ],
          "states": [ { "name": "perched", "length": 1 }, { "name": "circle", "tag": "circle", "length": 1, "loop": true, "playedFromCode": true } ] }
        """;

    protected static RedBird Bird(Scene s)
    {
        var root = Prop(s, "RedBird");
        var anim = root.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("RedBirdPaths", CircleBird);
        var fly = Prop(s, "Fly", false);
        fly.Transform.SetParent(root.Transform);
        var bird = root.AddComponent<RedBird>();
        bird.redBirdControllerAnimator = anim;
        bird.redBirdFly = fly;
        return bird;
    }

}
