/*
 * Tests how renderers learn that they came into a camera's view or left it. Scene sets up a
 * camera, a BoxRenderer out of view and a Watcher on the same object; a test then moves or
 * switches things, calls Step so that the visibility pass runs, and compares IsVisible with the
 * callbacks the Watcher has written down. Callbacks arrive during Step, so a change that is not
 * followed by one has not been reported yet.
 */
namespace Shiftwood.Engine.Tests.Cameras;

public sealed class VisibilityTests
{
    /// <summary>A renderer whose world bounds are a box of <see cref="Size"/> around its object.</summary>
    private sealed class BoxRenderer : Renderer
    {
        public Vector3 Size = Vector3.One;
        /// <summary>
        /// Worked out from the transform at each read, so moving the object moves its box without a
        /// further call.
        /// </summary>
        public override Bounds Bounds => new(Transform.Position, Size);
    }

    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// A list rather than a counter, because the tests check the order of the callbacks too.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void OnBecameVisible() => Events.Add("visible");
        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    /// <summary>Camera at the origin looking along +Z; the renderer starts far off to the side.</summary>
    private static (Camera cam, BoxRenderer r, Watcher w) Scene(TestWorld world)
    {
        var cam = world.Create<Camera>("Cam");
        cam.FieldOfView = 60f;
        // At depth 10 a 60° view reaches about 5.8 units up and 10.3 to the side on a 16:9 screen,
        // so x = 100 is far outside.
        var go = world.Create("Thing", (100f, 0f, 10f));
        var r = go.AddComponent<BoxRenderer>();
        var w = go.AddComponent<Watcher>();
        return (cam, r, w);
    }

    [Fact]
    public void Entering_and_leaving_the_view_report_once_each()
    {
        using var world = new TestWorld();
        var (_, r, w) = Scene(world);
        world.Step(2);
        Assert.False(r.IsVisible);
        // A renderer that starts out of view reports nothing; "invisible" comes only after a
        // "visible".
        Assert.Empty(w.Events);

        r.Transform.Position = new Vector3(0f, 0f, 10f);
        // Three steps with one expected callback: staying in view must not be reported again.
        world.Step(3);
        Assert.True(r.IsVisible);
        Assert.Equal(["visible"], w.Events);

        r.Transform.Position = new Vector3(0f, 0f, -10f); // behind the camera
        world.Step();
        Assert.False(r.IsVisible);
        Assert.Equal(["visible", "invisible"], w.Events);
    }

    [Theory]
    [InlineData("ui camera")]
    [InlineData("culling mask")]
    [InlineData("camera disabled")]
    [InlineData("camera object inactive")]
    public void Only_enabled_world_cameras_that_draw_the_layer_make_a_renderer_visible(string setup)
    {
        using var world = new TestWorld();
        var (cam, r, w) = Scene(world);
        r.Transform.Position = new Vector3(0f, 0f, 10f);
        // A layer of its own lets the culling mask case below shut out this object alone.
        r.GameObject.Layer = 8;
        switch (setup)
        {
            case "ui camera": cam.IsUiCamera = true; break;
            // Clears bit 8 and leaves the other bits set, so the camera draws every layer but the
            // renderer's. The box itself stays within the frustum.
            case "culling mask": cam.CullingMask = LayerMask.Everything.Value & ~(1 << 8); break;
            case "camera disabled": cam.Enabled = false; break;
            case "camera object inactive": cam.GameObject.SetActive(false); break;
        }
        world.Step();
        Assert.False(r.IsVisible);
        Assert.Empty(w.Events);

        // A second, ordinary camera sees it.
        world.Create<Camera>("Other");
        world.Step();
        Assert.True(r.IsVisible);
        Assert.Equal(["visible"], w.Events);
    }

    [Fact]
    public void Switching_a_visible_renderer_off_reads_invisible_at_once_and_reports_in_pairs()
    {
        using var world = new TestWorld();
        var (_, r, w) = Scene(world);
        r.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Step();
        Assert.Equal(["visible"], w.Events);

        r.GameObject.SetActive(false);
        // Read before the next step: the property changes at once, while the "invisible" callback
        // arrives with the step below.
        Assert.False(r.IsVisible);
        world.Step();
        Assert.Equal(["visible", "invisible"], w.Events);

        r.GameObject.SetActive(true);
        world.Step();
        Assert.True(r.IsVisible);
        Assert.Equal(["visible", "invisible", "visible"], w.Events);

        // Off and on again between two passes: nothing changed as far as the object can tell.
        r.Enabled = false;
        r.Enabled = true;
        world.Step();
        Assert.Equal(["visible", "invisible", "visible"], w.Events);
    }

    [Fact]
    public void A_destroyed_renderer_reports_nothing_more()
    {
        using var world = new TestWorld();
        var (_, r, w) = Scene(world);
        r.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Step();
        EngineObject.Destroy(r.GameObject);
        world.Step(2);
        // Destroying a visible renderer does not add an "invisible", unlike switching it off.
        Assert.Equal(["visible"], w.Events);
        // The system must also drop the renderer from its own list, or destroyed ones would pile
        // up there.
        Assert.Equal(0, world.Runtime.GetSystem<VisibilitySystem>().RendererCount);
    }

    [Fact]
    public void A_callback_that_hides_its_object_does_not_disturb_the_others()
    {
        using var world = new TestWorld();
        var cam = world.Create<Camera>("Cam");
        var hider = world.Create("Hider", (0f, 0f, 10f));
        hider.AddComponent<BoxRenderer>();
        hider.AddComponent<HideWhenSeen>();
        var other = world.Create("Other", (1f, 0f, 10f));
        var r2 = other.AddComponent<BoxRenderer>();
        var w2 = other.AddComponent<Watcher>();

        // The hider switches its object off from inside its own callback, while the system is
        // still reporting. The second renderer must get its callback exactly once all the same,
        // and no error may be recorded.
        world.Step(2);

        Assert.False(hider.ActiveSelf);
        Assert.True(r2.IsVisible);
        Assert.Equal(["visible"], w2.Events);
        Assert.Empty(world.Errors);
        Assert.NotNull(cam);
    }

    /// <summary>
    /// Counts changes without allocating. A Watcher would not do in the allocation test, because
    /// its list has to grow as callbacks are added.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Changes;
        protected internal override void OnBecameVisible() => Changes++;
        protected internal override void OnBecameInvisible() => Changes++;
    }

    private sealed class HideWhenSeen : Behaviour
    {
        protected internal override void OnBecameVisible() => GameObject.SetActive(false);
    }

    [Fact]
    public void A_steady_frame_of_many_renderers_allocates_nothing()
    {
        using var world = new TestWorld();
        world.Create<Camera>("Cam");
        var ui = world.Create<Camera>("UI");
        ui.IsUiCamera = true;
        var renderers = new List<BoxRenderer>();
        for (int i = 0; i < 300; i++)
        {
            // x runs from -3 to 3 and z from 10 to 39.9, so every box starts within the view.
            var go = world.Create("R" + i, (i % 7 - 3f, 0f, 10f + i / 10f));
            renderers.Add(go.AddComponent<BoxRenderer>());
            go.AddComponent<Counter>();
        }
        // Lets the first callbacks and one-time allocations happen before the measurement starts.
        world.Step(5);
        Assert.All(renderers, r => Assert.True(r.IsVisible));
        // Each renderer has already reported coming into view, so the check at the end has to
        // subtract these.
        int changesBefore = renderers.Sum(r => r.GetComponent<Counter>()!.Changes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // With 60 frames and 300 renderers each frame moves a different one. Even frames send
        // theirs 100 units back, behind the camera; odd frames send theirs 100 forward, where it
        // is still in view. So 30 renderers leave and none of them returns.
        for (int f = 0; f < 60; f++)
        {
            // Some renderers go in and out of the view every frame.
            renderers[f % 300].Transform.Position += new Vector3(0f, 0f, f % 2 == 0 ? -100f : 100f);
            world.Step();
        }
        // Taken before the assertions, since the LINQ calls and messages below allocate on this
        // thread as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 300 renderers less the 30 that were sent behind the camera.
        Assert.Equal(270, renderers.Count(r => r.IsVisible));
        // Every renderer sent behind the camera reported leaving the view.
        Assert.Equal(30, renderers.Sum(r => r.GetComponent<Counter>()!.Changes) - changesBefore);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 60 frames");
    }
}
