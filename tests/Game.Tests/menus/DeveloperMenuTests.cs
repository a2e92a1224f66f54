/*
 * Swipes through a carousel of three levels and checks its speed, its end state and the scene its
 * button loads. The helper stores the starting level, loads the menu scene and hands back the
 * world with the controller; the caller has to dispose that world. A swipe only starts a spin, so
 * the tests wait until the controller stops rotating before they read the new level.
 */
namespace Shiftwood.Game.Tests.menus;

public sealed class DeveloperMenuTests
{
    private static (TestWorld world, MenuController carousel) Carousel(int currentLevel)
    {
        var world = MenuFixture.World();
        world.AddScene("MenuDeluxe", scene =>
        {
            var container = scene.CreateGameObject("Container");
            foreach (var n in (string[])["Level 1", "Level 2", "Level 3"]) MenuFixture.Child(scene, container, n);
            var c = scene.CreateGameObject("Carousel").AddComponent<MenuController>();
            c.container = container.Transform;
            c.levelCaption = MenuFixture.TextOn(scene, "Caption");
        });
        // Index 1 of the carousel, shown as Level 2, loads this scene, so it has to exist for the
        // load to succeed.
        world.AddScene("Level02_1", _ => { });
        // The preferences are written before the scene is loaded, so the controller finds them
        // when it starts.
        PlayerPrefs.SetInt("currentLevel", currentLevel);
        PlayerPrefs.SetInt("debug", 1);
        world.Load("MenuDeluxe");
        world.Step();
        return (world, world.Get("Carousel").GetComponent<MenuController>()!);
    }

    [Fact]
    public void A_swipe_spins_the_carousel_to_the_next_level_which_its_button_then_loads()
    {
        var (world, carousel) = Carousel(0);
        using var _ = world;
        Assert.True(world.Get("Container/Level 1").ActiveSelf);
        Assert.False(world.Get("Container/Level 2").ActiveSelf);
        Assert.Equal("Level 1", world.Get("Caption").GetComponent<Text>()!.Text);

        // At index 0 there is nothing to go back to, so even a fast swipe must not start a spin.
        carousel.Swipe(next: false, 3000f);
        Assert.False(carousel.rotating, "no level before the first");
        carousel.Swipe(next: true, 700f);
        Assert.True(carousel.rotating);
        Assert.Equal(400f, carousel.speed);
        Assert.False(world.Get("Caption").ActiveSelf);
        // A press during the spin has to be ignored: after one more step the menu is still the
        // active scene.
        carousel.OnButtonLoad();
        world.Step();
        Assert.Equal("MenuDeluxe", world.ActiveScene.Name);

        world.RunUntil(() => !carousel.rotating, 3000, "the carousel to settle");
        Assert.Equal(1, carousel.currentLevel);
        // The container is back at angle 0 after the spin; what has changed is which level object
        // is active.
        Assert.Equal(0f, world.Get("Container").Transform.EulerAngles.Y, 3);
        Assert.True(world.Get("Container/Level 2").ActiveSelf);
        Assert.False(world.Get("Container/Level 1").ActiveSelf);
        Assert.Equal("Level 2", world.Get("Caption").GetComponent<Text>()!.Text);

        carousel.OnButtonLoad();
        world.Step();
        Assert.Equal("Level02_1", world.ActiveScene.Name);
    }

    [Theory]
    [InlineData(20000f, 1500f)]
    [InlineData(3500f, 1000f)]
    public void The_spin_speed_follows_the_swipe_within_its_bounds(float velocity, float speed)
    {
        var (world, carousel) = Carousel(1);
        using var _ = world;
        carousel.Swipe(next: false, velocity);
        // The sign carries the direction, negative for the previous level. The size is limited:
        // 20000 is nearly six times 3500, yet the speed is only 1500 against 1000.
        Assert.Equal(-speed, carousel.speed);
        world.RunUntil(() => !carousel.rotating, 3000, "the carousel to settle");
        Assert.Equal(0, carousel.currentLevel);
    }
}
