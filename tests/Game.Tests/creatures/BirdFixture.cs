namespace Shiftwood.Game.Tests.creatures;

/// <summary>
/// Code-built guide-bird scenes: a camera at (0, 0, −30) looking down +Z, perches in a row across
/// the view, a flying bird with a trail and a flap animator, and feather particles.
/// </summary>
internal static class BirdFixture
{
    /// <summary>A one-second flight that lands by clip event, and a one-second circling loop tagged "circle".</summary>
    public const string PathController = """
        { "parameters": [ { "name": "trigger_fly", "type": "trigger" }, { "name": "trigger_circle", "type": "trigger" } ],
          "defaultState": "perched",
          "states": [
            { "name": "perched", "length": 1 },
            { "name": "flight", "length": 1, "events": [ { "time": 1, "function": "RedBirdFlyEnd" } ],
              "motion": { "transforms": [ { "path": "Fly", "position": [ { "time": 0, "value": [-4, 0, 0] }, { "time": 1, "value": [4, 0, 0] } ] } ] } },
            { "name": "circle", "tag": "circle", "length": 1, "loop": true, "events": [ { "time": 1, "function": "RedBirdCircleEnd" } ] } ],
          "transitions": [
            { "from": "*", "to": "flight", "canTransitionToSelf": true, "conditions": [ { "parameter": "trigger_fly" } ] },
            { "from": "*", "to": "circle", "canTransitionToSelf": false, "conditions": [ { "parameter": "trigger_circle" } ] },
            { "from": "flight", "to": "perched", "exitTime": 1 } ] }
        """;

    public const string FlapController = """
        { "parameters": [ { "name": "flapping", "type": "bool" } ], "defaultState": "glide", "states": [ { "name": "glide", "length": 1 } ] }
        """;

    public const string PerchController = """
        { "parameters": [ { "name": "trigger_jump", "type": "trigger" }, { "name": "takeOff", "type": "trigger" } ],
          "defaultState": "sit", "states": [ { "name": "sit", "length": 1 } ] }
        """;

    /// <summary>Numbered flights 1, 2 and 10 ("trigger_fly0" + the number), and a state whose entry asks for a delayed swap.</summary>
    public const string NumberedController = """
        { "parameters": [ { "name": "trigger_fly01", "type": "trigger" }, { "name": "trigger_fly02", "type": "trigger" },
                          { "name": "trigger_fly010", "type": "trigger" }, { "name": "trigger_swapLater", "type": "trigger" } ],
          "defaultState": "rest",
          "states": [
            { "name": "rest", "length": 1 },
            { "name": "swapLater", "length": 1, "events": [ { "time": 0, "function": "DelayedChangeModel", "argument": { "type": "float", "value": 0.5 } } ] } ],
          "transitions": [ { "from": "*", "to": "swapLater", "conditions": [ { "parameter": "trigger_swapLater" } ] } ] }
        """;

    public static readonly string[] NumberedTriggers = ["trigger_fly01", "trigger_fly02", "trigger_fly010"];

    public static TestWorld World()
    {
        var world = new TestWorld();
        var cam = world.Create("Main Camera", new Vector3(0, 0, -30));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        return world;
    }

    /// <summary>An object with a unit cube drawn, so the engine's visibility pass can see it.</summary>
    public static GameObject Model(TestWorld world, string name, Vector3 position, Transform? parent = null)
    {
        var go = world.Create(name, position);
        if (parent != null) go.Transform.SetParent(parent, true);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>The flying bird, hidden: a model with <see cref="RedBirdFly"/>, its flap animator and a child "Trail".</summary>
    public static RedBirdFly FlyingBird(TestWorld world, Transform? parent = null, bool disable = true, bool active = false)
    {
        var fly = Model(world, "Fly", new Vector3(-4, 0, 0), parent);
        fly.SetActive(false);
        fly.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Flap", FlapController);
        var trail = world.Create("Trail");
        trail.Transform.SetParent(fly.Transform, false);
        trail.AddComponent<TrailRenderer>();
        var shadow = world.Create("Shadow");
        shadow.Transform.SetParent(fly.Transform, false);
        var bird = fly.AddComponent<RedBirdFly>();
        bird.disable = disable;
        bird.shadowProjector = shadow.AddComponent<SpriteRenderer>();
        if (active) fly.SetActive(true);
        return bird;
    }

    public static ParticleSystem Particles(TestWorld world, Transform parent)
    {
        var go = world.Create("Particles");
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        return go.AddComponent<ParticleSystem>();
    }

    /// <summary>
    /// A perch-to-perch bird: perches "Perch1".."Perch3" at x = −4, 0, 4, shown as <paramref name="shown"/>
    /// says ('1' shown, '0' hidden), and the bird's counter at <paramref name="counter"/>.
    /// </summary>
    public static RedBird PerchBird(TestWorld world, string shown = "100", int counter = 1, bool flyDisable = true)
    {
        var root = world.Create("RedBird");
        root.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("RedBirdPaths", PathController);
        var fly = FlyingBird(world, root.Transform, flyDisable);
        var perches = new GameObject?[shown.Length];
        for (int i = 0; i < shown.Length; i++)
        {
            var perch = Model(world, "Perch" + (i + 1), new Vector3(-4 + 4 * i, 0, 0), root.Transform);
            perch.SetActive(shown[i] == '1');
            perches[i] = perch;
        }
        var particles = Particles(world, root.Transform);
        var bird = root.AddComponent<RedBird>();
        bird.redBirdStand = perches;
        bird.redBirdFly = fly.GameObject;
        bird.redBirdControllerAnimator = root.GetComponent<Animator>();
        bird.redBirdControllerAnimator!.Enabled = false;
        bird.redBirdParticles = particles;
        bird.redBirdCounter = counter;
        world.Step();
        return bird;
    }

    /// <summary>A numbered-flight bird: a perched bird "Stand" (shown) and a flying bird (hidden) that announces its flights.</summary>
    public static RedBirdScript ScriptBird(TestWorld world, bool flyDisable = false)
    {
        var root = world.Create("RedBirdScript");
        var controller = root.AddComponent<Animator>();
        controller.RuntimeAnimatorController = AnimatorController.FromJson("RedBirdFlights", NumberedController);
        var stand = Model(world, "Stand", new Vector3(0, 0, 0), root.Transform);
        var standAnimator = stand.AddComponent<Animator>();
        standAnimator.RuntimeAnimatorController = AnimatorController.FromJson("Perch", PerchController);
        var fly = FlyingBird(world, root.Transform, flyDisable);
        var script = root.AddComponent<RedBirdScript>();
        script.redBirdStand = stand;
        script.redBirdStandAnimator = standAnimator;
        script.redBirdFly = fly.GameObject;
        script.redBirdControllerAnimator = controller;
        var particles = Particles(world, root.Transform);
        particles.GameObject.SetActive(true);
        script.redBirdParticles = particles;
        world.Step();
        return script;
    }

    /// <summary>Which perches are shown, as '1'/'0' in perch order.</summary>
    public static string Shown(this RedBird bird)
    {
        var chars = new char[bird.redBirdStand.Length];
        for (int i = 0; i < chars.Length; i++) chars[i] = bird.redBirdStand[i]!.ActiveSelf ? '1' : '0';
        return new string(chars);
    }

    public static float Emission(this ParticleSystem? particles) => particles!.Emission.RateOverTime;

    /// <summary>Every number fired on the bus as <c>RedBirdMove</c> from now on.</summary>
    public static List<int> RecordMoves()
    {
        var moves = new List<int>();
        EventManager.RedBirdMoveEvent += moves.Add;
        return moves;
    }
}
