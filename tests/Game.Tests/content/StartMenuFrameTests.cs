/*
 * Drives the shipped start menu from its intro to the scene it starts, checking cameras, captions,
 * animators and memory through taps and clicks a player could make. World builds the content with
 * a build order that has or lacks the expansion hub, and most tests then call OpenMenu to skip the
 * intro before touching a button. The intro test does its own skipping and uses AssertSettled to
 * compare the camera with one fixed final pose. Time moves only when a test steps or runs the
 * world, so the order of input, waiting and assertion is part of what is tested.
 */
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
        // The hub is taken out of the shipped order first and added back only on request, so both
        // variants come out the same whether or not the shipped order already lists it.
        var order = TestWorld.RepoContent.BuildOrder.Where(s => s != Hub).ToList();
        var files = new List<(string path, string json)>();
        if (withHub)
        {
            order.Add(Hub);
            // The hub's own scene comes with the expansion; until then an empty island stands in for it.
            if (!TestWorld.RepoContent.HasScene(Hub)) files.Add(($"scenes/{Hub}.json", """{ "objects": [] }"""));
        }
        // The build order is generated on every call, even when no island is needed, because it
        // decides whether the hub counts as being in the build.
        files.Add(("build.json", JsonSerializer.Serialize(new { scenes = order })));
        var world = TestWorld.FromFiles("StartMenu", files.ToArray());
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    /// <summary>The start menu's intro skipped by a tap on the backdrop, with the column up.</summary>
    private static void OpenMenu(TestWorld world)
    {
        // The steps come first so that the menu is running when the tap arrives, and 1.6 seconds
        // leave room for the skip to finish. The assertion makes a failed skip show up here and
        // not as a puzzling click failure later in the calling test.
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), "the main column is up");
    }

    /// <summary>
    /// Reads the text afresh on each call, so a caption can be compared before and after a change.
    /// A path to an object with no Text component fails with a null reference.
    /// </summary>
    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    [Fact]
    public void Bonus_without_the_hub_in_the_build_says_so_and_leaves_every_button_working()
    {
        using var world = World(withHub: false);
        Store(Slot(1, Day(1), progress: 0));
        OpenMenu(world);
        const string caption = Menu + "/MainMenu/Bonus/Caption/Text";
        // The resting caption is checked before the click, so that the later return to it is known
        // to be a real change back.
        Assert.Equal("A winter chapter", TextOf(world, caption));

        world.UI.Click(Menu + "/MainMenu/Bonus");
        world.RunFor(1);
        Assert.Equal("StartMenu", world.ActiveScene.Name);
        Assert.Equal("Not in this build yet", TextOf(world, caption));
        Assert.True(world.Get(Menu + "/MainMenu/Bonus/Caption").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")), "the column stays, nothing started");
        // An inactive GameStart object shows that the start sequence was not triggered; the test
        // with the hub in the build expects the same object to be active one step after the click.
        Assert.False(world.Get("Backdrop/GameStart").ActiveSelf);
        // The notice is temporary: it is up one second after the click and must be gone by four
        // seconds, with the first caption back in its place.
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
        // With the hub available the caption object is hidden altogether, whereas without it the
        // object stays active and only its text changes.
        Assert.False(world.Get(Menu + "/MainMenu/Bonus/Caption").ActiveSelf);
        Assert.True(world.Get("Backdrop/GameStart").ActiveSelf);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the hub");
        Assert.Equal(Hub, world.ActiveScene.Name);
    }

    /// <summary>The intro's last camera pose, where the menu settles beside the island.</summary>
    private static readonly Vector3 SettledPosition = new(74.5f, 68f, 57.5f);
    /// <summary>
    /// Euler angles in degrees. AssertSettled compares only X and Y, so the zero for Z is not
    /// enforced.
    /// </summary>
    private static readonly Vector3 SettledRotation = new(35.26f, 225f, 0f);

    /// <summary>
    /// Position may be off by 0.01 units and each angle by 0.05 degrees. The angles are subtracted
    /// directly with no wrap-around, so a yaw reported as -135 would fail against 225 although it
    /// is the same direction. The logo must be fully opaque and the skip hint gone, which separates
    /// the finished intro from a camera merely passing through the pose.
    /// </summary>
    private static void AssertSettled(TestWorld world, string when)
    {
        var cam = world.Get("Main Camera").Transform;
        Assert.True(Vector3.Distance(SettledPosition, cam.Position) < 0.01f, $"{when}: the camera stands at {cam.Position}");
        var e = cam.EulerAngles;
        Assert.True(MathF.Abs(e.X - SettledRotation.X) < 0.05f && MathF.Abs(e.Y - SettledRotation.Y) < 0.05f, $"{when}: the camera looks along {e}");
        Assert.Equal(1f, world.Get("Canvas/Logo").GetComponent<Text>()!.Alpha, 3);
        Assert.False(world.Get("Canvas/SkipHint").ActiveSelf, $"{when}: the skip hint is still up");
    }

    /// <summary>
    /// The three cases share one body: a tap, a key press, and no input at all, where the intro
    /// must reach the same pose by itself.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("key")]
    [InlineData("none")]
    public void The_intro_swings_the_camera_round_says_it_can_be_skipped_and_a_skip_lands_on_its_settled_pose(string skip)
    {
        using var world = World(withHub: false);
        world.Step(2);
        world.RunFor(3);
        var cam = world.Get("Main Camera").Transform;
        // A distance of more than 20 units proves that the intro is still under way, so the later
        // arrival at the settled pose is caused by the skip or by the intro running out.
        Assert.True(Vector3.Distance(SettledPosition, cam.Position) > 20f, $"three seconds in, the camera is already at {cam.Position}");
        Assert.True(world.Get("Canvas/SkipHint").ActiveInHierarchy);
        Assert.Equal("Click or press a key to skip", TextOf(world, "Canvas/SkipHint"));
        Assert.False(world.Get("Backdrop/RedBird").ActiveSelf);
        Vector3 before = cam.Position;
        world.RunFor(0.5);
        Assert.True(Vector3.Distance(before, cam.Position) > 1f, "the camera drifts during the intro");

        if (skip == "tap") world.Input.Tap(new Vector2(1000, 400));
        else if (skip == "key") world.Input.PressKey(Key.Space);
        // About 3.5 seconds have passed here. A skip gets 1.2 seconds to land, while the untouched
        // intro gets 10 more to play to its end.
        world.RunFor(skip == "none" ? 10 : 1.2);
        AssertSettled(world, skip == "none" ? "at the intro's end" : "after the skip");
        Assert.True(world.Get("Backdrop/RedBird").ActiveSelf, "the guide bird comes with the menu");
        Assert.True(MenuFixture.AllActive(world.Get(Menu + "/MainMenu")));
        // Despite its wording, this line is expected in the log only when the intro was skipped;
        // an intro that plays out by itself must not log it.
        Assert.Equal(skip != "none", world.Logged("INTRO FINISHED"));
        // The pose is checked again after 20 seconds, so an animation that keeps running or
        // restarts after the skip and drags the camera away is caught.
        world.RunFor(20);
        AssertSettled(world, "long after");
    }

    [Fact]
    public void A_tapped_creature_bounces_and_the_hero_turns_to_wave_at_it_and_a_tapped_rabbit_hops()
    {
        using var world = World(withHub: false);
        OpenMenu(world);
        var hero = world.Get("Backdrop/Player");
        var critter = world.Get("Backdrop/CritterA");
        Assert.Equal("Creature", critter.Tag);
        // The dot product of the hero's forward direction and the unit direction to the creature
        // is 1 when he faces it, 0 when it is at his side and -1 when it is behind him. The limit
        // of 0.95 used below allows about 18 degrees of error.
        float before = Vector3.Dot(hero.Transform.Forward, Vector3.Normalize(critter.Transform.Position - hero.Transform.Position));

        // The tap is aimed at the creature's Body child, but the animator and the tag are read
        // from the parent, so the hit has to find its way up from the part to the creature.
        world.Input.Tap(world.Input.ScreenPointOf(world.Get("Backdrop/CritterA/Body")));
        world.Step(2);
        Assert.True(critter.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("click"));
        Assert.True(world.Get("Backdrop/Player/Dino").GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("wave"));
        Assert.Contains(world.Audio.Recorded, p => p.Event == "PlayerCall");
        world.RunFor(0.6);
        float after = Vector3.Dot(hero.Transform.Forward, Vector3.Normalize(critter.Transform.Position - hero.Transform.Position));
        Assert.True(after > 0.95f && after > before, $"the hero faces the creature ({before:0.00} → {after:0.00})");

        // The rabbits are gathered into a list once, so the same objects can be checked after the
        // switch has hidden them. What the switch toggles is each rabbit's first child, not the
        // root that carries the Kanin component.
        var rabbits = EngineObject.FindObjectsOfType<Kanin>().Select(k => k.GameObject).ToList();
        Assert.Equal(2, rabbits.Count);
        Assert.All(rabbits, r => Assert.Equal("Kanin", r.Tag));
        var rabbit = rabbits[0];
        world.Input.Tap(world.Input.ScreenPointOf(rabbit.Transform.GetChild(0).Find("kanin/Body")!.GameObject));
        world.Step(2);
        Assert.True(rabbit.Transform.GetChild(0).Find("kanin")!.GameObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("fly"));

        // The settings' rabbit switch hides every rabbit of the backdrop, and shows them again.
        world.UI.Click(Menu + "/MainMenu/Settings");
        world.RunFor(1);
        world.UI.Click(Menu + "/Settings/Pages/General/RabbitsSwitch");
        world.Step();
        Assert.All(rabbits, r => Assert.False(r.Transform.GetChild(0).GameObject.ActiveSelf));
        world.UI.Click(Menu + "/Settings/Pages/General/RabbitsSwitch");
        world.Step();
        Assert.All(rabbits, r => Assert.True(r.Transform.GetChild(0).GameObject.ActiveSelf));
    }

    [Fact]
    public void Starting_a_game_plays_the_short_timeline_the_hero_casts_and_the_camera_closes_in()
    {
        using var world = World(withHub: false);
        Store();
        OpenMenu(world);
        var camera = world.Get("Main Camera").GetComponent<Camera>()!;
        Assert.Equal(22f, camera.OrthographicSize, 2);
        world.UI.Click(Menu + "/MainMenu/Play");
        world.Step(2);
        Assert.True(world.Get("Backdrop/Player/Dino").GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("castLeftStaff"));
        // The menu scene must still be active at this point, as the camera is part of it. Going
        // from 22 to below 19 means the view has closed in by more than 3 units before the fade
        // ends.
        world.RunFor(1.5);
        Assert.Equal("StartMenu", world.ActiveScene.Name);
        Assert.True(camera.OrthographicSize < 19f, $"the camera is still at size {camera.OrthographicSize}");
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade into the game");
    }

    [Fact]
    public void The_intro_and_the_menu_it_settles_into_allocate_almost_nothing_a_frame()
    {
        using var world = World(withHub: false);
        // These steps keep one-time start-up allocations out of the intro's figure; the 10 seconds
        // and 120 steps further down do the same for the change into the menu.
        world.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(300);
        long intro = GC.GetAllocatedBytesForCurrentThread() - before;
        world.RunFor(10);
        world.Step(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long menu = GC.GetAllocatedBytesForCurrentThread() - before;
        // The budget is an average of 64 bytes a frame: 19,200 bytes for 300 frames here and
        // 38,400 for 600 below. The counter covers the current thread only, and it includes
        // whatever the stepping itself allocates.
        Assert.True(intro < 300 * 64, $"{intro} bytes over 300 frames of the intro");
        Assert.True(menu < 600 * 64, $"{menu} bytes over 600 frames of the menu");
    }
}
