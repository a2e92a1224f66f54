namespace Shiftwood.Game;

/// <summary>An object carried into the last chapter's level that goes away as soon as any other scene loads.</summary>
public sealed class DestroyByScene : Behaviour
{
    public const string KeptIn = "Level09_0a";

    [NonSerialized] private SceneManager? _scenes;

    protected override void Awake()
    {
        _scenes = SceneManager.Instance;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != KeptIn) Destroy(GameObject);
    }
}
