namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>
/// Pieces the machine tests build their small scenes from: a world with the game manager, the gesture input and
/// an orthographic camera looking straight down on a point; boxes; animators that only hold triggers; and readers
/// of the bus and the audio record.
/// </summary>
internal static class Machines
{
    public static TestWorld World(Vector3 lookAt = default, float size = 60f)
    {
        var world = new TestWorld();
        world.Create("GameManager").AddComponent<GameManager>();
        world.Create("InputManager").AddComponent<GestureRecognizer>();
        var cam = world.Create("Main Camera", new Vector3(lookAt.X, 100f, lookAt.Z));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = size;
        c.FarClipPlane = 1000f;
        return world;
    }

    public static GameObject Box(TestWorld world, string name, Vector3 at, float size = 2f, bool trigger = false, string? tag = null)
    {
        var go = world.Create(name, at);
        if (tag != null) go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject Child(TestWorld world, string name, GameObject parent, Vector3 local = default)
    {
        var go = world.Create(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>An animator whose controller has these triggers and one idle state, so a set trigger stays set.</summary>
    public static Animator Animator(GameObject go, params string[] triggers)
    {
        var parameters = string.Join(", ", triggers.Select(t => $$"""{ "name": "{{t}}", "type": "trigger" }"""));
        var json = $$"""{ "parameters": [ {{parameters}} ], "defaultState": "idle", "states": [ { "name": "idle", "loop": true } ] }""";
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.FromJson(go.Name + "Controller", json);
        return animator;
    }

    /// <summary>Records "start" and "end" for every cinematic event from now on.</summary>
    public static List<string> Cinematics()
    {
        var seen = new List<string>();
        EventManager.CinematicStartEvent += _ => seen.Add("start");
        EventManager.CinematicEndEvent += _ => seen.Add("end");
        return seen;
    }

    public static bool Cinematic => GameManager.CinematicRunning;

    public static int Posts(this TestWorld world, string eventName, AudioAction action = AudioAction.Play) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == action);

    public static void TapOn(this TestWorld world, GameObject target) => world.Input.Tap(world.Input.ScreenPointOf(target));

    /// <summary>Puts a body at a point and runs one physics step, so triggers see it arrive or leave.</summary>
    public static void Put(this TestWorld world, GameObject body, Vector3 at)
    {
        body.Transform.Position = at;
        world.StepFixed();
    }
}
