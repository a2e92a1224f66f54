/*
 * Tests which camera Camera.Main picks and what Camera.AllCameras lists. The tests build cameras
 * with Cam, then change the tag, enabled flag, active state, depth or scene and read the static
 * properties again. Most of these reads come without a Step between, so an answer kept from an
 * earlier read must not go stale.
 */
namespace Shiftwood.Engine.Tests.Cameras;

public sealed class MainCameraTests
{
    /// <summary>
    /// The parent and the tag are set before the Camera is added, so the component starts out in
    /// its final place and with its final tag.
    /// </summary>
    private static Camera Cam(TestWorld world, string name, bool tagged = true, Transform? parent = null)
    {
        var go = world.Create(name);
        if (parent != null) go.Transform.SetParent(parent);
        if (tagged) go.Tag = Camera.MainCameraTag;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_camera_in_hierarchy_order()
    {
        using var world = new TestWorld();
        Cam(world, "Untagged", tagged: false);
        var rigRoot = world.Create("Rig");
        var late = Cam(world, "Late");
        // Made after "Late" but placed under an earlier root: hierarchy order, not creation order, decides.
        var inRig = Cam(world, "InRig", parent: rigRoot.Transform);

        Assert.Same(inRig, Camera.Main);

        inRig.Enabled = false;
        Assert.Same(late, Camera.Main);           // same frame: disabling a camera is seen at once

        late.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        late.GameObject.SetActive(true);
        inRig.Enabled = true;
        // The order is checked again after a frame has passed; which camera wins directly after
        // the two are switched back on is not asserted.
        world.Step();
        Assert.Same(inRig, Camera.Main);
    }

    [Fact]
    public void A_kept_main_camera_that_loses_its_tag_is_replaced_and_a_newly_tagged_one_is_found()
    {
        using var world = new TestWorld();
        var a = Cam(world, "A");
        var b = Cam(world, "B", tagged: false);
        Assert.Same(a, Camera.Main);

        a.Tag = "Untagged";
        // An untagged camera does not step in, even though B is enabled.
        Assert.Null(Camera.Main);

        b.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
    }

    [Fact]
    public void Cameras_of_the_active_scene_come_before_persistent_ones()
    {
        using var world = new TestWorld();
        var kept = Cam(world, "Kept");
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        world.AddScene("Level", s => s.CreateGameObject("LevelCam").AddComponent<Camera>().Tag = Camera.MainCameraTag);

        Assert.Same(kept, Camera.Main);
        // Kept survives the load and is still tagged, but the camera of the newly active scene now
        // wins.
        world.Load("Level");
        Assert.Equal("LevelCam", Camera.Main!.Name);
    }

    [Fact]
    public void All_cameras_lists_enabled_cameras_in_drawing_order()
    {
        using var world = new TestWorld();
        var ui = Cam(world, "UIcam", tagged: false);
        ui.Depth = 5f;
        ui.IsUiCamera = true;
        var main = Cam(world, "Main");
        main.Depth = -1f;
        var off = Cam(world, "Off");
        off.Enabled = false;

        // Lower depth is drawn first. The UI camera is listed as well, and neither camera here
        // needs the main tag to appear.
        Assert.Equal(["Main", "UIcam"], Camera.AllCameras.Select(c => c.Name));

        // The order has to follow a depth that changes after the list was first read.
        main.Depth = 10f;
        Assert.Equal(["UIcam", "Main"], Camera.AllCameras.Select(c => c.Name));
        Assert.Equal(2, Camera.AllCamerasCount);
    }
}
