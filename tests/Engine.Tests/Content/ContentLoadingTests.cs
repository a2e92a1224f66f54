/*
 * Takes scenes from JSON to a running state and checks what comes out: hook order, failed loads,
 * build order, content on disk and localization tables. Most tests build a content database or a
 * test world, ask for a scene, then call Step, because a requested load is carried out by the next
 * step. ContentRecorder components write their hooks to the log, and GameLines reads them back as
 * one ordered list. Worlds and runtimes are disposed at the end of their scope.
 */
using System.Text;

namespace Shiftwood.Engine.Tests.Content;

/// <summary>Scenes loaded from content: hook order, failed loads, build order, where the content is found, shipped files.</summary>
public sealed class ContentLoadingTests
{
    /// <summary>
    /// Keeps only Info lines with an empty category, so lines logged under another level or
    /// category can't upset the exact comparisons below.
    /// </summary>
    private static List<string> GameLines(TestWorld world) =>
        world.LogLines.Where(l => l.Level == LogLevel.Info && l.Category == "").Select(l => l.Message).ToList();

    [Fact]
    public void A_loaded_scene_awakens_everything_then_notifies_then_starts()
    {
        // Covers three cases: a parent with a child, an inactive object, and an object whose first
        // recorder is disabled while its second is enabled.
        var db = TestWorld.InlineContent(("scenes/S.json", """
            { "objects": [
              { "name": "A", "components": [{ "ContentRecorder": { "id": "A" } }], "children": [
                { "name": "A1", "components": [{ "ContentRecorder": { "id": "A1" } }] } ] },
              { "name": "Off", "active": false, "components": [{ "ContentRecorder": { "id": "Off" } }] },
              { "name": "B", "components": [{ "ContentRecorder": { "id": "B", "enabled": false } }, { "ContentRecorder": { "id": "B2" } }] }
            ] }
            """));
        using var world = new TestWorld(content: db);
        // The handler writes to the same log as the hooks, so the position of "loaded S" shows
        // when the event fires. It has to be subscribed before the load.
        world.Runtime.SceneManager.SceneLoaded += s => Log.Info("loaded " + s.Name);

        world.Load("S");
        world.Step();

        // Awake and OnEnable run as a pair per component, parent before child, not in two passes.
        // "Off" logs nothing because its object is inactive; B is disabled on an active object, so
        // it gets Awake but no OnEnable, Start or Update.
        Assert.Equal(
            ["Awake A", "OnEnable A", "Awake A1", "OnEnable A1", "Awake B", "Awake B2", "OnEnable B2", "loaded S",
             "Start A", "Start A1", "Start B2", "Update A", "Update A1", "Update B2"],
            GameLines(world));
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_running_scene_untouched()
    {
        using var world = TestWorld.FromFiles("Good",
            ("scenes/Good.json", """{ "objects": [{ "name": "G", "components": [{ "ContentRecorder": { "id": "G" } }] }] }"""),
            ("scenes/Bad.json", """{ "objects": [{ "components": ["ContentRecordr"] }] }"""));
        world.Step();

        SceneManager.LoadScene("Bad");
        // LoadScene only records the request. The content error surfaces from the step that
        // carries it out, so only Step is expected to throw.
        var e = Assert.Throws<ContentException>(() => world.Step());
        // The format is file(line), then the JSON path, then the message. The hint appears because
        // the name is one letter short of a known component.
        Assert.Equal("scenes/Bad.json(1): $.objects[0].components[0]: unknown component 'ContentRecordr' (did you mean 'ContentRecorder'?)",
            Assert.Single(e.Errors).ToString());

        Assert.Equal("Good", world.ActiveScene.Name);
        // The failed request must be dropped, otherwise the next Step would try it again and
        // throw.
        Assert.False(world.Runtime.SceneManager.IsLoadPending);
        world.Step();
        var lines = GameLines(world);
        // Step is called three times, counting the one that throws, and G is expected to update
        // three times.
        Assert.Equal(3, lines.Count(l => l == "Update G"));
        Assert.DoesNotContain("OnDisable G", lines);
        Assert.DoesNotContain("OnDestroy G", lines);
    }

    [Fact]
    public void The_build_order_drives_loads_by_index_and_next_and_assets_follow_the_runtime()
    {
        var db = Inline.Db(
            ("build.json", """{ "scenes": ["First", "Second"] }"""),
            ("scenes/First.json", """{ "objects": [{ "name": "One" }] }"""),
            ("scenes/Second.json", """{ "objects": [{ "name": "Two" }] }"""),
            ("prefabs/Lamp.json", "{}"));
        using var rt = new Runtime(new RuntimeOptions { Scenes = db });

        Assert.Equal(["First", "Second"], rt.SceneManager.BuildOrder);
        rt.SceneManager.Load(0);
        rt.Step(1 / 60.0);
        Assert.Equal(("First", 0), (rt.SceneManager.ActiveScene.Name, rt.SceneManager.ActiveScene.BuildIndex));
        Assert.NotNull(GameObject.Find("One"));

        // An index of -1 means the next scene in the build order, here from 0 to 1.
        SceneManager.LoadScene(-1);
        rt.Step(1 / 60.0);
        Assert.Equal(("Second", 1), (rt.SceneManager.ActiveScene.Name, rt.SceneManager.ActiveScene.BuildIndex));
        // The load replaces the active scene, so objects of the first one can no longer be found.
        Assert.Null(GameObject.Find("One"));
        Assert.NotNull(GameObject.Find("Two"));

        // Nothing here sets Assets.Database; creating the runtime with this database is enough.
        Assert.Same(db, Assets.Database);
        Assert.NotNull(Assets.Load<GameObject>("Lamp"));
    }

    [Fact]
    public void A_content_folder_on_disk_loads_through_the_test_world()
    {
        var root = Path.Combine(Path.GetTempPath(), "shiftwood-content-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "prefabs"));
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Room"] }""");
            // Editors on some systems save a byte order mark; it must not break the file.
            File.WriteAllText(Path.Combine(root, "scenes", "Room.json"), """
                // comments and trailing commas are allowed in content
                { "objects": [{ "prefab": "Lamp", "position": [1, 2, 3], }, ] }
                """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            // The prefab gives no name, so its instance is found as "Lamp", after its file. The
            // amount comes from here and the position from the scene.
            File.WriteAllText(Path.Combine(root, "prefabs", "Lamp.json"), """{ "components": [{ "ContentData": { "amount": 4 } }] }""");

            using var world = TestWorld.WithContent(root);
            world.LoadContentScene("Room");

            var lamp = world.Get("Lamp");
            Assert.Equal(new Vector3(1, 2, 3), lamp.Transform.Position);
            Assert.Equal(4, lamp.GetComponent<ContentData>()!.amount);
            Assert.Equal(["Room"], world.Runtime.SceneManager.BuildOrder);
            Assert.Empty(world.Content!.ValidateAll());
        }
        finally
        {
            // Runs even when an assertion fails. The world belongs to the try block, so it is
            // disposed before its folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_content_folder_is_the_given_path_else_the_variable_else_the_nearest_checkout()
    {
        var top = Path.Combine(Path.GetTempPath(), "shiftwood-root-" + Guid.NewGuid().ToString("N")[..8]);
        var deep = Path.Combine(top, "bin", "Debug", "net10.0");
        try
        {
            Directory.CreateDirectory(deep);
            // The arguments are the given path, the variable's value and the folder to search
            // from. With no content folder yet, the result is null.
            Assert.Null(ContentDatabase.FindContentRoot(null, null, deep));

            Directory.CreateDirectory(Path.Combine(top, "content"));
            File.WriteAllText(Path.Combine(top, "content", "build.json"), "{}");
            // An empty variable counts as unset, so the search climbs three levels from the build
            // folder to the one holding content/build.json.
            Assert.Equal(Path.Combine(top, "content"), ContentDatabase.FindContentRoot(null, "", deep));
            // This folder is not created by the test: an explicit setting wins over the checkout
            // that the search would find. GetFullPath keeps the expected value right where rooted
            // paths gain a drive letter.
            Assert.Equal(Path.GetFullPath("/srv/env"), ContentDatabase.FindContentRoot(null, "/srv/env", deep));
            Assert.Equal(Path.GetFullPath("/srv/given"), ContentDatabase.FindContentRoot("/srv/given", "/srv/env", deep));
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    [Fact]
    public void Attaching_content_installs_its_localization_tables_and_leaves_out_a_broken_one()
    {
        var db = Inline.Db(
            ("build.json", """{ "scenes": ["First"] }"""),
            ("scenes/First.json", """{ "objects": [] }"""),
            ("localization/English.json", """{ "41": "Play", "42": "Continue" }"""),
            ("localization/German.json", """{ "41": "Spielen", "42": 3 }"""),
            ("localization/French.json", """{ "41": "Jouer", "42": "Continuer" }"""));
        using var rt = new Runtime(new RuntimeOptions { Scenes = db });
        var texts = rt.GetSystem<LocalizationSystem>();
        // Before Attach no table is installed, and Translate falls back to returning the key
        // itself.
        Assert.Equal("41", texts.Translate("41"));

        db.Attach(rt);

        Assert.Equal("Play", texts.Translate("41"));
        Assert.Equal("Continuer", texts.Translate("42", "French"));
        // The number under "42" rejects the whole German table, including its valid "41", while
        // the other two languages are still installed.
        Assert.Null(texts.TableOf("German"));
    }
}
