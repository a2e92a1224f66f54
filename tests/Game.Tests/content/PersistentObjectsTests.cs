/*
 * Checks that one object of each type in PersistentObjects.Components lives in the persistent
 * scene, whether a run starts at the splash or at another scene. AllPersistent gathers them from a
 * running world for two of the tests, while the remaining test builds each shipped scene detached
 * and looks for copies. The comparisons are by sequence, so the order of
 * PersistentObjects.Components matters throughout.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The objects that live for the whole run come from the splash screen alone: they survive every
/// load into the map as the same objects, exist once, and no other shipped scene carries a copy.
/// </summary>
public sealed class PersistentObjectsTests : SaveTestBase
{
    /// <summary>
    /// Going type by type puts the result in the order of the list, wherever the objects sit in the
    /// hierarchy. Both the persistent and the active scene are searched, inactive objects included,
    /// so a duplicate makes the array longer and breaks the comparison with the list. Only the
    /// exact type counts, not a subclass.
    /// </summary>
    private static Component[] AllPersistent(TestWorld world)
    {
        var found = new List<Component>();
        foreach (var type in PersistentObjects.Components)
            foreach (var root in world.Runtime.SceneManager.PersistentScene.RootObjects.Concat(world.ActiveScene.RootObjects))
                found.AddRange(root.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c.GetType() == type));
        return found.ToArray();
    }

    [Fact]
    public void The_splash_objects_survive_the_start_menu_into_the_map_as_the_same_single_objects()
    {
        using var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        // With this save and these preferences the test expects Play to lead to the map; with
        // nothing stored, MenuLanguageTests sees it lead to the opening level.
        Store(Slot(2, Day(1), progress: 3));
        PlayerPrefs.SetInt("LocalSelectedSlot", 2);
        PlayerPrefs.SetInt("firstTime", 1);

        world.Load("SplashScreen");
        world.Step();
        // Taken while the splash is still the loaded scene, as the baseline for the later
        // comparison.
        var fromSplash = AllPersistent(world);
        Assert.Equal(PersistentObjects.Components, fromSplash.Select(c => c.GetType()).ToArray());
        Assert.All(fromSplash, c => Assert.Same(world.Runtime.SceneManager.PersistentScene, c.GameObject.Scene));

        world.RunUntil(() => world.ActiveScene.Name == "StartMenu", 400, "the start menu after the logo");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400)); // skips the intro
        world.RunFor(1.6);
        world.UI.Click("Canvas/Menu/MainMenu/Play");
        world.RunUntil(() => world.ActiveScene.Name == "Level_map", 600, "the map after Play");
        world.RunFor(0.5);

        Assert.Equal(fromSplash, AllPersistent(world));
        Assert.All(fromSplash, c => Assert.True(c.IsAlive, c.GetType().Name + " died on the way"));
        // The indexes rely on the list naming the game manager first and the achievement manager
        // second; reordering it breaks these two lines.
        Assert.Same(fromSplash[0], GameManager.instance);
        Assert.Same(fromSplash[1], AchievementManager.Instance);
        // The game manager hands out the interface camera and the persistent menu, not scene objects.
        var gm = GameManager.instance!;
        Assert.Same(world.Get("GameManager/UICamera").GetComponent<Camera>(), gm.uiCam);
        Assert.Same(world.Get("MenuParent/TouchMenu"), gm.macMenu);
        Assert.True(world.Get("MenuParent/TouchMenu").ActiveInHierarchy, "the map shows the in-game menu");
    }

    [Fact]
    public void Only_the_splash_among_the_shipped_scenes_places_the_persistent_objects_and_it_places_each_once()
    {
        var db = TestWorld.RepoContent;
        var scenes = db.Files.List("scenes").Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();
        // Without this check a renamed splash scene would leave its branch in the loop unvisited.
        Assert.Contains(PersistentObjects.SplashScene, scenes);
        var carried = new List<string>();
        foreach (var scene in scenes)
        {
            var roots = db.BuildDetached(scene, out var errors);
            Assert.True(roots != null, $"{scene}: {string.Join("; ", errors)}");
            // Types come in hierarchy order here, unlike in AllPersistent, so the splash must also
            // place its objects in the order of the list.
            var types = roots.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true))
                .Select(c => c.GetType()).Where(PersistentObjects.Components.Contains).ToArray();
            // Copies are collected rather than asserted one at a time, so a failure names every
            // offending scene.
            if (scene == PersistentObjects.SplashScene) Assert.Equal(PersistentObjects.Components, types);
            else carried.AddRange(types.Select(t => $"{scene} carries a {t.Name}"));
        }
        Assert.Empty(carried);
    }

    /// <summary>
    /// The splash is not loaded in these runs, yet the result must match a run that began there:
    /// one of each type, in list order, in the persistent scene.
    /// </summary>
    [Theory]
    [InlineData("Level01_1")]
    [InlineData("Level_map")]
    [InlineData("Credits")]
    public void A_run_started_past_the_splash_gets_the_same_objects_once_before_its_scene(string scene)
    {
        using var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        world.Load(scene);
        world.Step(2);
        var found = AllPersistent(world);
        Assert.Equal(PersistentObjects.Components, found.Select(c => c.GetType()).ToArray());
        Assert.All(found, c => Assert.Same(world.Runtime.SceneManager.PersistentScene, c.GameObject.Scene));
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(AchievementManager.Instance);
    }
}
