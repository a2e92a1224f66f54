namespace Shiftwood.Game;

/// <summary>
/// The objects that live for the whole run: "GameManager" (the game manager with the interface
/// camera and the menu it hands out, the achievements, the sign-in and the cloud store's handlers)
/// and "MenuParent" (the in-game menu). The splash screen, the first scene of every launch, places
/// them from these prefabs, and no other scene carries a copy. A run that starts on a later scene
/// (a developer's <c>--scene</c>, a test of one level) gets the same prefabs created just before
/// that scene loads, so the scene plays as it does after the splash.
/// </summary>
public static class PersistentObjects
{
    /// <summary>The scene that places the persistent objects itself.</summary>
    public const string SplashScene = "SplashScreen";

    /// <summary>The prefabs of the persistent objects, as the splash places them (each root keeps the prefab's name).</summary>
    public static readonly IReadOnlyList<string> Prefabs = ["GameManager", "MenuParent"];

    /// <summary>The components that only the persistent objects carry; a scene other than the splash holding one is a content fault.</summary>
    public static readonly IReadOnlyList<Type> Components = [typeof(GameManager), typeof(AchievementManager), typeof(PlayerAuthentication), typeof(MenuParent)];

    /// <summary>
    /// Before the first scene of a run loads: unless that scene is the splash, create the persistent
    /// objects the splash would have made. Objects already alive are left alone.
    /// </summary>
    public static void CreateBeforeStartingOn(string startScene)
    {
        if (startScene == SplashScene) return;
        foreach (var name in Prefabs)
        {
            if (GameObject.FindIncludingInactive(name) is { } alive && alive.Scene == SceneManager.Instance.PersistentScene) continue;
            if (Assets.Load<GameObject>(name) is not { } template)
            {
                Log.Warning("game.levels", $"PersistentObjects found no prefab \"{name}\"; '{startScene}' starts without it");
                continue;
            }
            var made = EngineObject.Instantiate(template);
            // Both keep themselves alive from Awake; a prefab that lost that must not die with the first load.
            if (made.Scene != SceneManager.Instance.PersistentScene) EngineObject.DontDestroyOnLoad(made);
        }
    }
}
