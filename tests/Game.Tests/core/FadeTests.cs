/*
 * Drives the screen fade through small simulated scenes and checks the overlay's alpha, its active
 * state and the loaded scene at chosen moments; it also covers the material fades and a component
 * that removes its object after a scene change. World builds a two-scene game from JSON and runs
 * one step, after which FadeOf and Overlay look up the live components. Times within a test add up
 * from that first step, so changing one RunFor shifts what later assertions see. The material and
 * scene-removal tests build their own worlds or call the blend function directly.
 */
namespace Shiftwood.Game.Tests.core;

public sealed class FadeTests
{
    private const string UiCam = """{ "name": "UIcam", "components": [{ "Camera": { "IsUiCamera": true, "Depth": 10, "ClearFlags": "DepthOnly" } }] }""";

    /// <summary>
    /// The doubled dollar sign keeps single braces as JSON text and fills in only the double-braced
    /// parts. The bool is spelled out by hand because C# would print True, which is not valid JSON.
    /// </summary>
    private static string SceneWithFade(bool startFadeIn = true, string overlayColor = "#000000FF") => $$"""
        { "objects": [
          {{UiCam}},
          { "prefab": "FadeCanvas", "components": [{ "Fade": { "startFadeIn": {{(startFadeIn ? "true" : "false")}} } }],
            "overrides": { "FadeOverlay": { "components": [{ "Image": { "Color": "{{overlayColor}}" } }] } } },
          { "name": "Door", "components": [{ "BoxCollider": { "IsTrigger": true } }] }
        ] }
        """;

    /// <summary>
    /// The build order makes A index 0 and B index 1, which the tests that load by index rely on.
    /// The single step lets the components start before a test reads them.
    /// </summary>
    private static TestWorld World(bool startFadeIn = true, string overlayColor = "#000000FF")
    {
        var world = TestWorld.FromFiles("A",
            ("build.json", """{ "scenes": ["A", "B"] }"""),
            ("scenes/A.json", SceneWithFade(startFadeIn, overlayColor)),
            ("scenes/B.json", """{ "objects": [{ "name": "InB" }] }"""));
        world.Step();
        return world;
    }

    private static Fade FadeOf(TestWorld w) => w.Get("FadeCanvas").GetComponent<Fade>()!;
    private static Image Overlay(TestWorld w) => w.Get("FadeCanvas/FadeOverlay").GetComponent<Image>()!;

    [Fact]
    public void A_scene_fades_in_over_1_5_s_on_the_ui_camera_and_then_hides_the_overlay()
    {
        using var world = World();
        Assert.Same(world.Get("UIcam").GetComponent<Camera>(), world.Get("FadeCanvas").GetComponent<Canvas>()!.WorldCamera);
        var overlay = Overlay(world);
        Assert.True(overlay.GameObject.ActiveSelf);
        // Halfway through the 1.5 s fade. The wide range only asks that alpha is between its ends,
        // without fixing the curve.
        world.RunFor(0.75);
        Assert.InRange(overlay.Alpha, 0.2f, 0.9f);
        // The total is now 1.55 s plus the first step, just past the end of the fade.
        world.RunFor(0.8);
        Assert.Equal(0f, overlay.Alpha);
        Assert.False(overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_fade_in_the_overlay_stays_as_the_scene_set_it()
    {
        using var world = World(startFadeIn: false, overlayColor: "#FFFFFF80");
        world.RunFor(3.0);
        var overlay = Overlay(world);
        Assert.True(overlay.GameObject.ActiveSelf);
        // Hex 80 is 128 of 255, about 0.502, which equals 0.5 when rounded to two decimals.
        Assert.Equal(0.5f, overlay.Alpha, 2);
    }

    [Fact]
    public void The_end_level_waypoint_fades_out_per_physics_step_and_loads_the_next_scene()
    {
        using var world = World();
        // The fade-in must be over first, so that the overlay is hidden and a later active overlay
        // can only come from the fade-out.
        world.RunFor(1.6);
        var overlay = Overlay(world);
        var door = world.Get("Door").GetComponent<BoxCollider>()!;

        EventManager.FireEnteredWaypointEvent("SomeOtherWaypoint", door);
        world.Step();
        Assert.False(overlay.GameObject.ActiveSelf);

        EventManager.FireEnteredWaypointEvent(Fade.EndLevelWaypoint, door);
        world.Step();
        Assert.True(overlay.GameObject.ActiveSelf);
        world.RunFor(0.45);
        Assert.Equal(0f, overlay.Alpha); // still waiting out the 0.5 s start delay
        // About 0.95 s of fading follow the 0.5 s delay, or some 48 steps. The bounds of 44 and 52
        // steps allow alpha from about 0.834 to 0.880, which leaves room for how frames and
        // physics steps line up.
        world.RunFor(1.0);
        // Each 0.02 s step covers 4 % of what is left: about 1 − 0.96^n after n steps.
        Assert.InRange(overlay.Alpha, 1f - MathF.Pow(0.96f, 44f), 1f - MathF.Pow(0.96f, 52f));
        Assert.Equal("A", world.ActiveScene.Name);
        world.RunUntil(() => world.ActiveScene.Name == "B", 240, "the next scene");
        // 0.99 takes ln 0.01 / ln 0.96 ≈ 113 steps, 2.26 s after the delay.
        Assert.InRange(world.Runtime.FrameCount * TestWorld.FrameTime, 1.6 + 0.5 + 2.2, 1.6 + 0.5 + 2.4);
    }

    /// <summary>
    /// Guards against two fades writing the same overlay. If the fade-in kept running, alpha would
    /// fall during the 0.5 s delay and the overlay would be switched off at 1.5 s.
    /// </summary>
    [Fact]
    public void A_load_by_name_during_the_fade_in_stops_it_and_rises_from_where_it_was()
    {
        using var world = World();
        world.RunFor(0.5);
        var overlay = Overlay(world);
        float mid = overlay.Alpha;
        Assert.InRange(mid, 0.3f, 0.99f);

        FadeOf(world).FadeOutAndLoadSceneName("B", 2f, 0.5f, 0f);
        world.RunFor(0.4);
        Assert.Equal(mid, overlay.Alpha, 3); // neither fading in any more nor out yet
        // 0.5 + 0.4 + 1.0 gives 1.9 s since the start, of which the last 0.9 s lie after the
        // fade-out's delay.
        world.RunFor(1.0);                   // past the fade-in's planned 1.5 s end
        Assert.True(overlay.GameObject.ActiveSelf);
        Assert.True(overlay.Alpha > mid);
        Assert.Contains(world.Runtime.GetSystem<AudioSystem>().Recorded, p => p.Event == "LevelEnd" && p.Action == AudioAction.StopAll);
        world.RunUntil(() => world.ActiveScene.Name == "B", 240, "scene B");
    }

    [Fact]
    public void An_opaque_overlay_drops_to_clear_before_a_load_by_name_and_fades_up_again()
    {
        using var world = World(startFadeIn: false, overlayColor: "#000000FF");
        var overlay = Overlay(world);
        var fade = FadeOf(world);
        fade.fadeOutColor = new Color(0.2f, 0.1f, 0f, 1f);
        fade.StartCoroutine(fade.FadeOutAndLoadSceneByName(2f, 0.2f, 0f, "B"));
        // No step has run since StartCoroutine, so the coroutine must set the clear colour before
        // its first yield. The red value shows that fadeOutColor is already applied.
        Assert.Equal(0f, overlay.Alpha);
        Assert.Equal(0.2f, overlay.Color.R, 4);
        world.RunFor(1.0);
        Assert.InRange(overlay.Alpha, 0.3f, 0.99f);
        world.RunUntil(() => world.ActiveScene.Name == "B", 240, "scene B");
    }

    /// <summary>
    /// With a target alpha of 0.5 the overlay cannot reach the 0.99 that otherwise ends the fade,
    /// so waiting for that value alone would never load the scene. Index 1 is B in the build order.
    /// </summary>
    [Fact]
    public void A_fade_out_to_a_colour_that_never_gets_opaque_still_loads()
    {
        using var world = World(startFadeIn: false, overlayColor: "#00000000");
        var fade = FadeOf(world);
        fade.fadeOutColor = new Color(1f, 1f, 1f, 0.5f);
        fade.StartCoroutine(fade.FadeOutAndLoad(2f, 0f, 0f, 1));
        world.RunUntil(() => world.ActiveScene.Name == "B", 600, "scene B");
    }

    /// <summary>
    /// The colour's own alpha of 0.3 does not limit the tween: the overlay still ends at 1. Only
    /// the colour channels come from the argument.
    /// </summary>
    [Fact]
    public void FadeOut_tweens_the_overlay_from_clear_to_the_colour()
    {
        using var world = World(startFadeIn: false, overlayColor: "#00000000");
        var overlay = Overlay(world);
        FadeOf(world).FadeOut(1f, new Color(1f, 0f, 0f, 0.3f));
        Assert.Equal(0f, overlay.Alpha);
        world.RunFor(1.05);
        Assert.Equal(1f, overlay.Alpha, 4);
        Assert.Equal(1f, overlay.Color.R);
    }

    [Theory]
    [InlineData("Missing", -2)] // a scene not shipped (yet), by name
    [InlineData(null, 7)]       // past the end of the build order
    public void A_fade_out_to_a_scene_that_does_not_exist_lifts_again_instead_of_staying_black(string? name, int index)
    {
        using var world = World(startFadeIn: false);
        var fade = FadeOf(world);
        // A non-null name picks the load by name and leaves index unused, so the -2 in that row is
        // never passed on. Index 7 lies outside a build order of two scenes.
        fade.StartCoroutine(name != null ? fade.FadeOutAndLoadSceneByName(1f, 0f, 0f, name) : fade.FadeOutAndLoad(1f, 0f, 0f, index));
        world.RunUntil(() => world.LoggedContaining("to load; the fade lifts again"), 900, "the failed load");
        Assert.True(Overlay(world).Alpha > 0.9f, "the screen went dark first");
        world.RunFor(1.2);

        // The failed load leaves A active, clears and hides the overlay within 1.2 s, and is
        // logged without counting as an error.
        Assert.Equal("A", world.ActiveScene.Name);
        Assert.Equal(0f, Overlay(world).Alpha);
        Assert.False(Overlay(world).GameObject.ActiveSelf);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// With a duration of 2 the wave rises for 2 s and falls for 2 s. At time 3 it is one second
    /// into the fall, so 1 − 1/2 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(4f, 0f)]
    public void MaterialFade_is_a_triangle_wave(float time, float t) => Assert.Equal(t, MaterialFade.Blend(time, 2f), 5);

    [Fact]
    public void DestroyByScene_goes_with_any_scene_but_the_last_chapters()
    {
        using var world = TestWorld.FromFiles("Level09_0a",
            ("scenes/Level09_0a.json", """{ "objects": [{ "name": "Keeper", "components": ["DestroyByScene"] }] }"""),
            ("scenes/B.json", """{ "objects": [] }"""));
        world.Step();
        var keeper = world.Get("Keeper");
        Assert.True(keeper.IsAlive); // its own scene keeps it
        // Without this call, loading B would remove the keeper together with its scene and the
        // test would prove nothing about DestroyByScene.
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("B");
        world.Step(2);
        Assert.False(keeper.IsAlive);
    }

    /// <summary>
    /// Lets the test switch the water state by hand through the field that backs the interface
    /// property.
    /// </summary>
    private sealed class WaterStub : Behaviour, IWaterState
    {
        public bool up;
        public bool WaterUp => up;
    }

    [Fact]
    public void FadeMaterial_follows_the_water_of_its_channel()
    {
        using var world = new TestWorld();
        var channel = world.Create("Channel");
        var water = channel.AddComponent<WaterStub>();
        var holder = world.Create("Holder");
        // The stub sits two levels above the surface, so FadeMaterial has to find the water beyond
        // its direct parent. The hierarchy is complete before FadeMaterial is added.
        holder.Transform.SetParent(channel.Transform);
        var surface = world.Create("Surface");
        surface.Transform.SetParent(holder.Transform);
        var rend = surface.AddComponent<MeshRenderer>();
        rend.SharedMaterial = new Material("Water");
        var fade = surface.AddComponent<FadeMaterial>();
        world.Step();

        water.up = true;
        world.RunFor(0.3);
        // An out-quad curve at half time gives 1 − 0.5² = 0.75, inside this range.
        Assert.InRange(fade.blend, 0.5f, 0.95f); // out-quad: well past half at half time
        world.RunFor(0.4);
        Assert.Equal(1f, fade.blend);
        Assert.Equal(1f, rend.Material.GetFloat(FadeMaterial.BlendProperty));
        water.up = false;
        world.RunFor(0.7);
        Assert.Equal(0f, rend.Material.GetFloat(FadeMaterial.BlendProperty));
    }
}
