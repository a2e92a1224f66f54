using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus.map;

/// <summary>
/// A small world map built in code: a top-down orthographic camera (size 20, local y 53) over a
/// row of level markers 10 units apart along x (marker i at x = −20 + 10 i), each with its
/// particle marker under "LevelParticles" and its walk target under "LevelTargets"; a hero that
/// walks on a ground surface with a visible mesh "Dino001"; the guide bird, fog, obstacle, the
/// shared effects, the fade, a game manager and a gesture recognizer. It tests the map's own moves
/// (walks, camera, teleport, pinch) on a row laid out for measuring; what the shipped map holds is
/// tested on "Level_map" itself (<c>LevelMapTests</c>). Its markers are named after shipped scenes
/// in the build, so each stays open (a marker whose scene is missing stays closed); only
/// "Level01_1" carries a level number, the others enter nothing when tapped.
/// </summary>
public static class MapFixture
{
    public static readonly string[] Levels = ["SplashScreen", "StartMenu", "Level01_1", "Playground", "Credits"];
    public const float StartSize = 20f;
    public const float MaxUnzoom = 30f;

    public const string BirdController = """
        { "parameters": [ { "name": "trigger_level", "type": "int" }, { "name": "trigger_fly", "type": "trigger" } ],
          "defaultState": "perch", "states": [ { "name": "perch", "length": 1 } ] }
        """;

    public static float MarkerX(int i) => -20f + 10f * i;

    /// <summary>Options of one map; the defaults make the map the game ships.</summary>
    public sealed record Options
    {
        public string[] Levels { get; init; } = MapFixture.Levels;
        /// <summary>How many particle markers "LevelParticles" holds (all by default).</summary>
        public int? Markers { get; init; }
        /// <summary>Where the hero starts: on marker i, or off screen (null).</summary>
        public int? HeroOn { get; init; } = 0;
    }

    /// <summary>A save-backed world over the shipped scenes, with this map in place of "Level_map" (not yet loaded).</summary>
    public static TestWorld World(Options? options = null)
    {
        var o = options ?? new Options();
        var world = new TestWorld(content: TestWorld.RepoContent);
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = SaveTestBase.ThisDevice };
        world.AddScene("Level_map", scene => Build(scene, o));
        return world;
    }

    /// <summary>
    /// Waits for the entry a tap began and checks it went to <paramref name="scene"/>: the scene loaded,
    /// or, while that scene is not in the build yet, the map named it in its warning and kept her on the map.
    /// </summary>
    public static void AssertEnters(this TestWorld world, string scene)
    {
        if (TestWorld.RepoContent.BuildOrder.Contains(scene))
        {
            world.RunUntil(() => world.ActiveScene.Name != "Level_map", 240, $"the entry into {scene}");
            Assert.Equal(scene, world.ActiveScene.Name);
            return;
        }
        world.RunUntil(() => world.LoggedContaining($"leads to '{scene}', which is not in the build"), 240, $"the dead end at {scene}");
        world.RunFor(2);
        Assert.Equal("Level_map", world.ActiveScene.Name);
        Assert.False(Assert.Single(EngineObject.FindObjectsOfType<MapController>()).levelEntering, "a dead end leaves the map open to taps");
    }

    /// <summary>Writes one selected slot with this progress and checkpoint, and marks the map as shown before.</summary>
    public static void Save(int progress, int checkpoint = 0, int firstTime = 1)
    {
        SaveTestBase.Store(SaveTestBase.Slot(5, SaveTestBase.Day(3), progress: progress, mid: checkpoint));
        PlayerPrefs.SetInt("LocalSelectedSlot", 5);
        PlayerPrefs.SetInt("firstTime", firstTime);
    }

    /// <summary>Loads the map and lets it settle: the camera has closed in on the hero's marker and a bird without an unlock has perched.</summary>
    public static void Open(TestWorld world)
    {
        world.Load("Level_map");
        world.RunFor(0.5);
    }

    private static GameObject Child(Scene scene, GameObject parent, string name, Vector3 position)
    {
        var go = scene.CreateGameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        return go;
    }

    private static void Build(Scene scene, Options o)
    {
        scene.CreateGameObject("GameManager").AddComponent<GameManager>();
        scene.CreateGameObject("InputManager").AddComponent<GestureRecognizer>();

        var camGo = scene.CreateGameObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.Position = new Vector3(0, 53, 0);
        camGo.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = StartSize;
        camGo.AddComponent<MapCameraZoom>().maxUnzoom = MaxUnzoom;

        var fade = scene.CreateGameObject("FadeCanvas");
        fade.AddComponent<Canvas>();
        fade.AddComponent<Fade>().startFadeIn = false;
        var overlay = Child(scene, fade, "FadeOverlay", Vector3.Zero);
        overlay.AddComponent<RectTransform>();
        overlay.AddComponent<Image>().RaycastTarget = false;
        overlay.SetActive(false);

        var ground = scene.CreateGameObject("Ground");
        ground.AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(120, 0.5f, 240));

        var particles = scene.CreateGameObject("LevelParticles");
        var targets = scene.CreateGameObject("LevelTargets");
        int markers = o.Markers ?? o.Levels.Length;
        for (int i = 0; i < o.Levels.Length; i++)
        {
            var at = new Vector3(MarkerX(i), 0, 0);
            if (i < markers) Child(scene, particles, o.Levels[i], at).AddComponent<ParticleSystem>();
            Child(scene, targets, o.Levels[i], at).AddComponent<MapLevelTargetDummy>();
        }

        foreach (var name in new[] { "ParticleLightRays", "ParticlesLevelsBeamUp", "ParticlesLevelsClick" })
            scene.CreateGameObject(name).AddComponent<ParticleSystem>();

        var bird = scene.CreateGameObject("Ptica");
        bird.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Ptica", BirdController);
        var burst = scene.CreateGameObject("UnlockBurst");
        burst.Transform.Position = new Vector3(0, -100, 0);
        var fog = scene.CreateGameObject("Fog");
        var obstacle = scene.CreateGameObject("Obstacle");

        var hero = scene.CreateGameObject("Player");
        hero.Tag = "Player";
        hero.Transform.Position = o.HeroOn is { } on ? new Vector3(MarkerX(on), 0, 0) : new Vector3(0, 0, 100);
        hero.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var agent = hero.AddComponent<NavMeshAgent>();
        agent.Speed = 10;
        agent.Acceleration = 100;
        agent.StoppingDistance = 0;
        var mesh = Child(scene, hero, "Dino001", hero.Transform.Position);
        mesh.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        mesh.AddComponent<MeshRenderer>();

        var map = scene.CreateGameObject("Map");
        var controller = map.AddComponent<MapController>();
        controller.levelZoom = 2;
        controller.pticaAnimator = bird.GetComponent<Animator>();
        controller.fogOfWar = fog;
        controller.mapObstacle = obstacle;
        controller.mapUnlockParticle = burst;
        foreach (var name in o.Levels)
        {
            var level = Child(scene, map, name, Vector3.Zero);
            level.Tag = MapLevel.MarkerTag;
            level.Layer = 13;
            var box = level.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = true;
            level.AddComponent<MapLevel>();
        }
    }

    public static MapController Controller(this TestWorld world) => world.Get("Map").GetComponent<MapController>()!;
    public static MapLevel Level(this TestWorld world, int i) => world.Controller().mapColliders[i];
    public static Camera MapCamera(this TestWorld world) => world.Get("Main Camera").GetComponent<Camera>()!;
    public static Animator Bird(this TestWorld world) => world.Get("Ptica").GetComponent<Animator>()!;

    public static int Posts(this TestWorld world, string eventName) => world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == AudioAction.Play);

    /// <summary>Taps where the camera shows map level i's marker.</summary>
    public static void TapLevel(this TestWorld world, int i) =>
        world.Input.Tap(world.Input.ScreenPointOf(world.Level(i).GameObject));
}
