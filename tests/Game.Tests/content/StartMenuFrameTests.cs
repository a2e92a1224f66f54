using System.Text.Json;
using Shiftwood.Game.Tests.menus;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped start menu as the frame of the game: its intro and the skip, the backdrop that comes
/// alive, and the Bonus button whether or not the expansion is in the build, pressed through its own
/// buttons and taps.
/// </summary>
public sealed class StartMenuFrameTests : SaveTestBase
{
    private const string Menu = "Canvas/Menu";
    private const string Hub = "ExpansionWinterLevelSelect";

    /// <summary>The shipped content with the start menu loaded, its build order with or without the expansion hub.</summary>
    private static TestWorld World(bool withHub)
    {
        var order = TestWorld.RepoContent.BuildOrder.Where(s => s != Hub).ToList();
        var files = new List<(string path, string json)>();
        if (withHub)
        {
            order.Add(Hub);
            // The hub's own scene comes with the expansion; until then an empty island stands in for it.
            if (!TestWorld.RepoContent.HasScene(Hub)) files.Add(($"scenes/{Hub}.json", """{ "objects": [] }"""));
        }
        files.Add(("build.json", JsonSerializer.Serialize(new { scenes = order })));
        var world = TestWorld.FromFiles("StartMenu", files.ToArray());
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>The start menu's intro skipped by a tap on the backdrop, with the column up.</summary>
    private static void OpenMenu(TestWorld world)
    {
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), "the main column is up");
    }

    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    [Fact]
    public void Bonus_without_the_hub_in_the_build_says_so_and_leaves_every_button_working()
    {
        using var world = World(withHub: false);
        Store(Slot(1, Day(1), progress: 0));
        OpenMenu(world);
        const string caption = Menu + "/MainMenu/Bonus/Caption/Text";
        Assert.Equal("A winter chapter", TextOf(world, caption));

        world.UI.Click(Menu + "/MainMenu/Bonus");
        world.RunFor(1);
        Assert.Equal("StartMenu", world.ActiveScene.Name);
        Assert.Equal("Not in this build yet", TextOf(world, caption));
        Assert.True(world.Get(Menu + "/MainMenu/Bonus/Caption").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), "the column stays, nothing started");
        Assert.False(world.Get("Backdrop/GameStart").ActiveSelf);
        world.RunFor(3);
        Assert.Equal("A winter chapter", TextOf(world, caption));

        // The game-starting guard was never taken: Play still starts the game.
        world.UI.Click(Menu + "/MainMenu/Play");
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the game");
        Assert.Equal("Level01_1", world.ActiveScene.Name);
    }

    [Fact]
    public void Bonus_with_the_hub_in_the_build_fades_into_it()
    {
        using var world = World(withHub: true);
        Store(Slot(1, Day(1), progress: 3));
        OpenMenu(world);
        world.UI.Click(Menu + "/MainMenu/Bonus");
        world.Step();
        Assert.False(world.Get(Menu + "/MainMenu/Bonus/Caption").ActiveSelf);
        Assert.True(world.Get("Backdrop/GameStart").ActiveSelf);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the hub");
        Assert.Equal(Hub, world.ActiveScene.Name);
    }
}
