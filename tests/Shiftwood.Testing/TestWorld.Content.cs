using Shiftwood.Engine;

namespace Shiftwood.Testing;

/// <summary>Worlds whose scenes come from content: inline JSON, or the checkout's content folder.</summary>
public sealed partial class TestWorld
{
    /// <summary>Name of the scene <see cref="FromJson(string, (string name, string json)[])"/> builds.</summary>
    public const string InlineSceneName = "Test";

    private static readonly object RepoContentGate = new();
    private static ContentDatabase? _repoContent;

    /// <summary>The content this world reads scenes and assets from; null for worlds built only in code.</summary>
    public ContentDatabase? Content { get; private set; }

    /// <summary>
    /// The checkout's content folder, shared by every test so each file is read once per test run.
    /// Throws when there is none (the test is not running inside a checkout).
    /// </summary>
    public static ContentDatabase RepoContent
    {
        get
        {
            lock (RepoContentGate) return _repoContent ??= new ContentDatabase();
        }
    }

    /// <summary>
    /// A world whose active scene is built from <paramref name="sceneJson"/> (named "Test"), awake and
    /// ready to step. Prefabs given here come first; prefabs and assets not given are taken from the
    /// checkout's content when there is one. Bad content fails with the loader's whole report.
    /// </summary>
    public static TestWorld FromJson(string sceneJson, params (string name, string json)[] prefabs)
    {
        var files = new (string path, string json)[prefabs.Length + 1];
        files[0] = ($"scenes/{InlineSceneName}.json", sceneJson);
        for (int i = 0; i < prefabs.Length; i++) files[i + 1] = ($"prefabs/{prefabs[i].name}.json", prefabs[i].json);
        return FromFiles(InlineSceneName, files);
    }

    /// <summary>
    /// A world over content files given by path ("scenes/A.json", "prefabs/P.json", "build.json",
    /// any asset folder), with <paramref name="startScene"/> loaded. Without a build.json the build
    /// order is the given scenes in the order given.
    /// </summary>
    public static TestWorld FromFiles(string startScene, params (string path, string json)[] files)
    {
        var db = InlineContent(files);
        var world = new TestWorld(content: db);
        try
        {
            world.UseContent(db);
            world.Load(startScene);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>Content held in memory (over the checkout's content, when found), as <see cref="FromFiles"/> reads it.</summary>
    public static ContentDatabase InlineContent(params (string path, string json)[] files)
    {
        var map = new List<KeyValuePair<string, string>>();
        var scenes = new List<string>();
        bool hasBuildOrder = false;
        foreach (var (path, json) in files)
        {
            map.Add(new(path, json));
            if (path == "build.json") hasBuildOrder = true;
            else if (path.StartsWith("scenes/", StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal))
                scenes.Add(path["scenes/".Length..^".json".Length]);
        }
        if (!hasBuildOrder)
            map.Add(new("build.json", System.Text.Json.JsonSerializer.Serialize(new { scenes })));
        ContentFiles? repo = null;
        var root = ContentDatabase.FindContentRoot();
        if (root != null && Directory.Exists(root)) repo = ContentFiles.FromDirectory(root);
        return new ContentDatabase(ContentFiles.InMemory(map, repo));
    }

    /// <summary>A world over the checkout's content (or the folder given), nothing loaded yet; <paramref name="dataDir"/> as for the constructor.</summary>
    public static TestWorld WithContent(string? contentRoot = null, int seed = 1, string? dataDir = null)
    {
        var db = contentRoot == null ? RepoContent : new ContentDatabase(contentRoot);
        var world = new TestWorld(seed, content: db, dataDir: dataDir);
        world.UseContent(db);
        return world;
    }

    /// <summary>A world over <paramref name="content"/> (say <see cref="InlineContent"/>: the checkout's with a file replaced), nothing loaded yet.</summary>
    public static TestWorld WithContent(ContentDatabase content, int seed = 1)
    {
        var world = new TestWorld(seed, content: content);
        world.UseContent(content);
        return world;
    }

    /// <summary>A world over the checkout's content with <paramref name="sceneName"/> loaded, awake and ready to step.</summary>
    public static TestWorld FromContent(string sceneName, int seed = 1)
    {
        var world = WithContent(seed: seed);
        try
        {
            world.Load(sceneName);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads a scene of this world's content now (a world built in code takes the checkout's content
    /// for it). Throws <see cref="ContentException"/> with the whole report when the scene is broken.
    /// </summary>
    public Scene LoadContentScene(string name)
    {
        if (Content == null)
        {
            var db = RepoContent;
            UseContent(db);
            if (!db.HasScene(name)) throw new ArgumentException($"no scene '{name}' in {db.Files.Description}", nameof(name));
            _scenes.Add(name, db.Populate);
        }
        return Load(name);
    }

    private void UseContent(ContentDatabase db)
    {
        Content = db;
        db.Attach(Runtime);
    }
}
