/*
 * Tests scene loading and the lookups over a scene's objects in a small world built in code.
 * Loading tests register scenes in build order, load one at once through the world, then ask
 * SceneManager for another and step a frame to let the request take effect. The lifecycle test
 * reads the order of component callbacks from a journal. Lookup tests build a small hierarchy by
 * hand and check which objects are found, in which order, and what an inactive object hides.
 */
namespace Shiftwood.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// The order of the AddScene calls is the build order, so First, Second and Third have indices
    /// 0, 1 and 2. A and B carry a Probe, whose callbacks show up in the journal; C has none.
    /// </summary>
    private static TestWorld ThreeScenes() => new TestWorld()
        .AddScene("First", s => s.CreateGameObject("A").AddComponent<Probe>())
        .AddScene("Second", s => s.CreateGameObject("B").AddComponent<Probe>())
        .AddScene("Third", s => s.CreateGameObject("C"));

    [Fact]
    public void A_load_asked_mid_frame_happens_at_its_end_and_persistent_objects_survive()
    {
        var journal = Journal.Begin();
        using var world = ThreeScenes();
        world.Load("First");
        var keeper = world.Create("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        world.Step();
        // Drops the entries of First's own start, so the lists below hold only what happens from
        // the load request on.
        journal.Clear();

        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().Name); // not yet
        world.Step();
        Assert.Equal("Second", SceneManager.GetActiveScene().Name);
        // A still gets its Update in the frame of the request. It is then torn down before B
        // wakes, and B's Start and first Update wait for the next step.
        Assert.Equal(new[] { "A.Update", "A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable" }, journal);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("A"));
        world.Step();
        Assert.Equal(new[] { "A.Update", "A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable", "B.Start", "B.Update" }, journal);
    }

    [Theory]
    [InlineData(1, "Second")]
    [InlineData(-1, "Second")] // −1: the next scene in build order
    [InlineData(2, "Third")]
    public void Loads_by_build_index(int index, string expected)
    {
        using var world = ThreeScenes();
        world.Load("First");
        SceneManager.LoadScene(index);
        world.Step();
        Assert.Equal(expected, SceneManager.GetActiveScene().Name);
        // The expected index is the name's position in the registration order. From First at index
        // 0, −1 therefore gives 1.
        Assert.Equal(Array.IndexOf(new[] { "First", "Second", "Third" }, expected), SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Unknown_scene_names_and_indices_are_rejected_at_the_call()
    {
        using var world = ThreeScenes();
        world.Load("Third");
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        // Third is the last scene at index 2, so −1 would mean index 3. The exception comes from
        // the call itself, with no step needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(-1)); // no scene after the last
    }

    [Fact]
    public void A_code_scene_over_content_takes_the_shipped_scene_s_place_and_hides_none_of_the_others()
    {
        var shipped = new CodeSceneSource()
            .Add("Menu", s => s.CreateGameObject("ShippedMenu"))
            .Add("Map", s => s.CreateGameObject("ShippedMap"))
            .Add("Level", s => s.CreateGameObject("ShippedLevel"));
        // Map replaces the shipped scene of that name and keeps its place at index 1, while Extra
        // is new and goes to the end. Appending Map instead would change which scene follows it.
        var source = new CodeSceneSource(shipped)
            .Add("Map", s => s.CreateGameObject("CodeMap"))
            .Add("Extra", s => s.CreateGameObject("CodeExtra"));
        Assert.Equal(["Menu", "Map", "Level", "Extra"], source.BuildOrder);

        using var world = new TestWorld(content: source);
        world.Load("Map");
        Assert.NotNull(GameObject.Find("CodeMap"));
        SceneManager.LoadScene(-1); // the next in build order is still the shipped one after the map
        world.Step();
        Assert.NotNull(GameObject.Find("ShippedLevel"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_old_one_running()
    {
        // The builder throws only when the scene is built, so LoadScene accepts the known name and
        // the exception surfaces from the step.
        using var world = new TestWorld()
            .AddScene("Good", s => s.CreateGameObject("G"))
            .AddScene("Broken", _ => throw new ContentException([new DataError("scenes/Broken.json", "$.objects[0]", 3, "bad")]));
        world.Load("Good");
        SceneManager.LoadScene("Broken");
        Assert.Throws<ContentException>(() => world.Step());
        // The old scene must still be active with its object alive, so a failed build may not tear
        // anything down first.
        Assert.Equal("Good", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("G"));
    }

    [Fact]
    public void Lookups_by_name_path_tag_and_type_see_active_objects_in_hierarchy_order()
    {
        using var world = new TestWorld();
        var root = world.Create("Root");
        // Nests a Graphic inside another Graphic, so a lookup by bare name has to choose: the
        // outer one comes first in hierarchy order. A path from the root reaches the inner one.
        var g1 = world.Create("Graphic"); g1.Transform.SetParent(root.Transform);
        var g2 = world.Create("Graphic"); g2.Transform.SetParent(g1.Transform);
        var hidden = world.Create("Hidden"); hidden.Tag = "Player"; hidden.SetActive(false);
        var shown = world.Create("Shown"); shown.Tag = "Player";
        Journal.Current = null;
        hidden.AddComponent<Probe>(); shown.AddComponent<Probe>();

        Assert.Same(g2, GameObject.Find("Root/Graphic/Graphic"));
        Assert.Same(g1, GameObject.Find("Graphic"));
        // A Transform's search is relative to itself, so the path leaves out Root.
        Assert.Same(g2, root.Transform.Find("Graphic/Graphic")!.GameObject);
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden, GameObject.FindIncludingInactive("Hidden"));
        // Hidden has the same tag and was created first, so finding Shown proves that inactive
        // objects are passed over, not merely that the first match wins.
        Assert.Same(shown, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { shown }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(shown.GetComponent<Probe>(), EngineObject.FindObjectOfType<Probe>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void Components_are_found_in_children_in_hierarchy_order_and_in_parents()
    {
        using var world = new TestWorld();
        var a = world.Create("A");
        var b = world.Create("B"); b.Transform.SetParent(a.Transform);
        var c = world.Create("C"); c.Transform.SetParent(b.Transform);
        var d = world.Create("D"); d.Transform.SetParent(a.Transform);
        // Probes are added in the order C, D, A, so the expected A, C, D can only come from the
        // hierarchy, with the object itself first.
        var pc = c.AddComponent<Probe>(); var pd = d.AddComponent<Probe>(); var pa = a.AddComponent<Probe>();
        Assert.Equal(new[] { pa, pc, pd }, a.GetComponentsInChildren<Probe>());
        // Switching off B also hides C below it, though C was never switched off itself.
        b.SetActive(false);
        Assert.Equal(new[] { pa, pd }, a.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { pa, pc, pd }, a.GetComponentsInChildren<Probe>(includeInactive: true));
        // The search upwards begins at the object itself: D has its own Probe, so A's is not
        // reached.
        Assert.Same(pd, d.GetComponentInParent<Probe>());
        // B is inactive and has no Probe, so the search asks for inactive objects and goes on to
        // A.
        Assert.Same(pa, b.GetComponentInParent<Probe>(includeInactive: true));
    }
}
