namespace Shiftwood.Game;

/// <summary>
/// Resolves the scene objects a behaviour works with, once, in its Awake or Start. A missing object
/// costs one warning that names who looked, what was missing and what goes without it; the caller
/// keeps null and does without, rather than searching again on every gesture and giving up unheard.
/// </summary>
public static class SceneLookup
{
    /// <summary>The <typeparamref name="T"/> on the active object named <paramref name="objectName"/>, or null after one warning.</summary>
    public static T? Component<T>(Component who, string objectName, string category, string without) where T : class
    {
        var go = GameObject.Find(objectName);
        if (go == null)
        {
            Missing(who, $"\"{objectName}\"", category, without);
            return null;
        }
        var component = go.GetComponent<T>();
        if (component == null) Missing(who, $"{typeof(T).Name} on \"{objectName}\"", category, without);
        return component;
    }

    /// <summary>The camera on <paramref name="who"/>'s own object, else the main camera, or null after one warning.</summary>
    public static Camera? OwnOrMainCamera(Component who, string category, string without)
    {
        var camera = who.GetComponent<Camera>() ?? Camera.Main;
        if (camera == null) Missing(who, "camera on its object and no main camera", category, without);
        return camera;
    }

    /// <summary>The one warning: "Who on 'object' found no what; what goes without it".</summary>
    public static void Missing(Component who, string what, string category, string without) =>
        Log.Warning(category, $"{who.GetType().Name} on '{who.Name}' found no {what}; {without}");
}
