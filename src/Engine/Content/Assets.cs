namespace Shiftwood.Engine;

/// <summary>
/// Assets by name for code that asks for them (prefab templates to <c>Instantiate</c>, animator
/// controllers, tables), from the current runtime's content. Each asset is read once per content
/// database and shared. A missing or broken asset gives null and logs why, in the game's gentle
/// way; content validation is where such faults are meant to be caught.
/// </summary>
public static class Assets
{
    /// <summary>The content of the current runtime: the database attached to it, else its scene source if that is one.</summary>
    public static ContentDatabase? Database
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            return rt.FindSystem<ContentLink>()?.Database ?? rt.Options.Scenes as ContentDatabase;
        }
    }

    /// <summary>
    /// The asset named <paramref name="name"/>: for GameObject a prefab's template (pass it to
    /// <c>Instantiate</c>; never change it), for a component type that component on a prefab's root,
    /// for a [ContentAsset] type the asset read from its folder. Null, with an error logged, when missing.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        var db = Database;
        if (db == null)
        {
            Log.Error("engine.content", $"Assets.Load<{typeof(T).Name}>(\"{name}\"): this runtime has no content");
            return null;
        }
        if (db.TryLoad<T>(name, out var asset, out var errors)) return asset;
        foreach (var e in errors) Log.Error("engine.content", $"Assets.Load<{typeof(T).Name}>(\"{name}\"): {e}");
        return null;
    }
}
