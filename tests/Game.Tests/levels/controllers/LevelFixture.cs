namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>
/// A level scene built in code around one level controller: the game manager, the fade on
/// "FadeCanvas", a main camera with an animator that knows "bool_save", the hero on "Player", and
/// the scenes a level can leave for.
/// </summary>
internal static class LevelFixture
{
    public const string CameraController = """
        { "defaultState": "rest", "parameters": [ { "name": "bool_save", "type": "bool" } ], "states": [ { "name": "rest", "length": 1 } ] }
        """;

    /// <summary>
    /// Loads <paramref name="sceneName"/> holding a controller of <paramref name="type"/> on
    /// "Controller"; <paramref name="build"/> adds the level's own objects and sets the controller's
    /// fields before it starts. The world has not stepped yet.
    /// </summary>
    public static TestWorld Open(TestWorld world, Type type, string sceneName = "LevelUnderTest", Action<Scene, LevelController>? build = null)
    {
        world.AddScene(sceneName, s =>
        {
            s.CreateGameObject("GameManager").AddComponent<GameManager>();
            var fade = s.CreateGameObject(LevelController.FadeCanvasName);
            fade.AddComponent<Canvas>();
            var overlay = s.CreateGameObject("FadeOverlay");
            overlay.Transform.SetParent(fade.Transform);
            overlay.AddComponent<RectTransform>();
            overlay.AddComponent<Image>();
            fade.AddComponent<Fade>();
            var cam = s.CreateGameObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 30, -30);
            cam.AddComponent<Camera>();
            cam.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Cam", CameraController);
            s.CreateGameObject("Player").AddComponent<Player>();
            // Inactive while it is set up, so its Awake and Start see the scene's values.
            var host = s.CreateGameObject("Controller");
            host.SetActive(false);
            var controller = (LevelController)host.AddComponent(type);
            build?.Invoke(s, controller);
            host.SetActive(true);
        });
        foreach (var next in new[] { LevelController.WorldMapScene, Level06_0Controller.NextScene })
            if (next != sceneName) world.AddScene(next, _ => { });
        world.Load(sceneName);
        return world;
    }

    public static T Controller<T>(this TestWorld world) where T : LevelController =>
        world.Get("Controller").GetComponent<T>()!;

    public static bool Locked => GameManager.CinematicRunning;

    public static GameObject Marker(Scene s, string name, Vector3 at)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = at;
        return go;
    }
}
