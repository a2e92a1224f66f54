/*
 * Checks how the camera components react to screen shape, touches, the mouse wheel, cinematics,
 * moving targets and trigger volumes, by running them in a simulated world and reading back the
 * camera's size, position and rotation. World builds the scene but runs no frame, so a test can
 * add and configure its component first and then step once to let it start. ZoomWorld wraps it for
 * the Zoom tests and takes that first step itself. Touches are written to the input state and a
 * step follows to deliver them; FingersDown and Gap share finger ids 1 and 2, so the fingers have
 * to be down before Gap moves them.
 */
namespace Shiftwood.Game.Tests.input;

public sealed class CameraTests
{
    /// <summary>
    /// One state and no transitions, so no change of state can use up a trigger: once a volume has
    /// set it, IsTriggerSet still reports it 0.1 s later. The two parameter names have to match the
    /// ones the volumes set.
    /// </summary>
    private const string RotatorController =
        """{ "defaultState": "rest", "parameters": [ { "name": "trigger_Left", "type": "trigger" }, { "name": "trigger_Right", "type": "trigger" } ], "states": [ { "name": "rest", "length": 1 } ] }""";

    /// <summary>A world with the game manager and an orthographic main camera of the given size at (0, 20, −20).</summary>
    private static (TestWorld world, Camera cam) World(float size, int width = 1920, int height = 1080)
    {
        // The screen size goes in when the world is made, ahead of the components, because the
        // aspect fit and the pinch's widthRatio depend on it.
        var world = new TestWorld(screenWidth: width, screenHeight: height);
        world.Create("GameManager").AddComponent<GameManager>();
        world.Create("InputManager").AddComponent<GestureRecognizer>();
        var go = world.Create("Main Camera", new Vector3(0, 20, -20));
        go.Tag = Camera.MainCameraTag;
        // With a 45 degree pitch, a move up the screen changes world Y and Z together, so the
        // tests compare whole positions and not single axes.
        go.Transform.EulerAngles = new Vector3(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        return (world, cam);
    }

    [Theory]
    [InlineData(1440, 1080, 24.98f)] // 4:3: narrower than the layout, the view widens
    [InlineData(1920, 1080, 20f)]    // 16:9: left alone
    [InlineData(2400, 1080, 20f)]    // wider still: left alone
    public void The_aspect_fit_widens_the_view_only_on_narrow_screens(int width, int height, float expected)
    {
        var (world, cam) = World(20f, width, height);
        using var _ = world;
        var fit = cam.GameObject.AddComponent<CameraController>();
        // Has to be set before the step below, which is the one that applies the fit.
        fit.originalOrtographicSize = 20f;
        world.Step();

        // Keeping the full 16:9 width at 4:3 would take 20 × (16/9) / (4/3) = 26.67. The expected
        // 24.98 is less, so the fit widens the view but still gives up a little at the sides.
        Assert.Equal(expected, cam.OrthographicSize, 0.01f);
        // The remembered size stays at the 20 that was asked for, even while the camera shows
        // 24.98. If the widened size were remembered as a new request, the five steps below could
        // widen it again.
        Assert.Equal(20f, fit.oldOrtographicSize);
        world.Step(5);
        Assert.Equal(expected, cam.OrthographicSize, 0.01f); // once, unless the scene asks for more
    }

    /// <summary>Two fingers level around the screen's middle, 6 cm apart, down for one frame.</summary>
    private static (int a, int b) FingersDown(TestWorld world, float gapCm)
    {
        var input = world.Input.State;
        // Gestures are given in centimetres and turned into pixels with the input's own density,
        // so the expected sizes hold whatever that density is. Half the gap goes to either side,
        // which keeps the middle at c.
        float g = gapCm * input.PixelsPerCentimetre;
        var c = new Vector2(world.Runtime.Screen.Width / 2f, world.Runtime.Screen.Height / 2f);
        input.TouchDown(1, c - new Vector2(g / 2f, 0));
        input.TouchDown(2, c + new Vector2(g / 2f, 0));
        world.Step();
        return (1, 2);
    }

    /// <summary>Moves the two fingers to a new gap over the given frames, keeping their middle.</summary>
    private static void Gap(TestWorld world, float fromCm, float toCm, int frames, Vector2? middle = null)
    {
        var input = world.Input.State;
        var c = middle ?? new Vector2(world.Runtime.Screen.Width / 2f, world.Runtime.Screen.Height / 2f);
        // Counting from 1 makes the first frame move already and the last land on toCm: 6 to 9
        // over 6 frames gives 6.5, 7 and so on up to 9. fromCm has to be the gap the fingers have
        // now, or the first frame jumps; with 0 frames nothing moves.
        for (int i = 1; i <= frames; i++)
        {
            float g = (fromCm + (toCm - fromCm) * i / frames) * input.PixelsPerCentimetre;
            input.TouchMove(1, c - new Vector2(g / 2f, 0));
            input.TouchMove(2, c + new Vector2(g / 2f, 0));
            world.Step();
        }
    }

    [Fact]
    public void Squeezing_shrinks_the_view_down_to_its_overshoot_spreading_does_nothing_and_the_end_springs_back()
    {
        var (world, cam) = World(12f);
        using var _ = world;
        var pinch = cam.GameObject.AddComponent<PinchZoom>();
        world.Step();
        Assert.Equal((12f, 1f), (pinch.startFov, pinch.widthRatio));

        FingersDown(world, 6f);
        // Spreading first shows that a pinch can be active without changing the size, and leaves
        // the fingers 9 cm apart for the squeeze that follows.
        Gap(world, 6f, 9f, 6);
        Assert.Equal(12f, cam.OrthographicSize, 1e-4f);
        Assert.True(pinch.pinchActive);

        Gap(world, 9f, 7f, 4); // 2 cm closer at 1920 pixels across: 2 × 1.8 smaller
        Assert.Equal(12f - 3.6f, cam.OrthographicSize, 0.01f);
        world.Step(10); // still fingers: the last report is not applied again
        Assert.Equal(12f - 3.6f, cam.OrthographicSize, 0.01f);
        Gap(world, 7f, 9f, 4); // spreading does not give the squeeze back
        Assert.Equal(12f - 3.6f, cam.OrthographicSize, 0.01f);
        // Closing by 6 cm would take 6 × 1.8 = 10.8 off the current 8.4 and end below zero, so
        // this reaches the floor: 8, which is 4 under the starting size of 12.
        Gap(world, 9f, 3f, 4);
        Assert.Equal(8f, cam.OrthographicSize, 1e-4f); // never below start − overshoot

        world.Input.State.TouchUp(1);
        world.Input.State.TouchUp(2);
        world.Step();
        Assert.False(pinch.pinchActive);
        // From 8 the view has 4 units to win back. After 0.3 s it must have regained at least 2.5
        // of them without having arrived, which rules out a snap; after about 0.65 s it has to be
        // at 12.
        world.RunFor(0.3);
        Assert.InRange(cam.OrthographicSize, 10.5f, 11.99f);
        world.RunFor(0.35);
        Assert.Equal(12f, cam.OrthographicSize, 1e-3f);
    }

    [Fact]
    public void The_wheel_stands_in_for_a_squeeze()
    {
        var (world, cam) = World(12f);
        using var _ = world;
        cam.GameObject.AddComponent<PinchZoom>();
        world.Step();

        // The size is read straight after this call with no step in between, so the call itself
        // has to carry the squeeze through to the camera. No finger is ever lifted here, so the
        // return to 12 must start without a touch ending.
        world.Input.Wheel(-2f); // two notches towards the player: 1 cm of closing
        Assert.Equal(12f - 1.8f, cam.OrthographicSize, 0.01f);
        world.RunFor(1.5);
        Assert.Equal(12f, cam.OrthographicSize, 1e-3f);
    }

    private static (TestWorld world, Camera cam, Zoom zoom, Animator anim) ZoomWorld()
    {
        // Size 8 lies above Zoom's cap, so the step below brings it down to 6. That 6 is the
        // resting size the Zoom tests compare with.
        var (world, cam) = World(8f);
        // The animator and its controller are in place before Zoom is added, so Zoom finds them
        // whenever it looks. Zoom switches this animator off while it moves the camera and on
        // again at rest.
        var anim = cam.GameObject.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("Rot", RotatorController);
        var zoom = cam.GameObject.AddComponent<Zoom>();
        world.Step();
        return (world, cam, zoom, anim);
    }

    [Fact]
    public void Two_still_fingers_keep_the_view_spreading_zooms_in_about_them_and_lifting_one_eases_back_to_rest()
    {
        var (world, cam, zoom, anim) = ZoomWorld();
        using var _ = world;
        var rest = cam.Transform.Position;
        Assert.Equal(6f, cam.OrthographicSize); // capped at maxZoom at start
        Assert.Equal(rest, zoom.cameraStartPosition);

        // Well off the screen's centre of (960, 540) on purpose: zooming about the centre needs no
        // camera movement, while here the camera must shift as the size shrinks to keep the same
        // spot under the fingers.
        var middle = new Vector2(1300, 400);
        var input = world.Input.State;
        float g = 4f * input.PixelsPerCentimetre;
        input.TouchDown(1, middle - new Vector2(g / 2f, 0));
        input.TouchDown(2, middle + new Vector2(g / 2f, 0));
        world.Step(5);
        Assert.True(zoom.zooming);
        Assert.False(anim.Enabled);
        Assert.Equal(6f, cam.OrthographicSize, 1e-4f);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-3f, $"camera moved to {cam.Transform.Position}");

        // The same screen point and depth are used before and after the zoom, so any difference
        // between the two world points comes from the camera alone. Gap gets the same middle and
        // starts from the 4 cm the fingers already have.
        var under = cam.ScreenToWorldPoint(new Vector3(middle, 10f));
        Gap(world, 4f, 6f, 5, middle);
        Assert.True(cam.OrthographicSize < 6f, $"size {cam.OrthographicSize}");
        var stillUnder = cam.ScreenToWorldPoint(new Vector3(middle, 10f));
        Assert.True(Vector3.Distance(under, stillUnder) < 0.01f, $"{under} moved to {stillUnder}");

        // With one finger left there is no gap to measure, so the size starts back, yet zooming
        // stays true until the camera has settled.
        input.TouchUp(2);
        world.Step();
        float zoomed = cam.OrthographicSize;
        world.Step(3);
        Assert.True(cam.OrthographicSize > zoomed, "one finger: the size eases back");
        Assert.True(zoom.zooming);

        input.TouchUp(1);
        // Size and position are compared without a tolerance, so the easing has to finish by
        // landing on the stored rest values; stopping merely close to them would fail.
        world.RunUntil(() => !zoom.zooming, 300, "the camera back at rest");
        Assert.Equal(6f, cam.OrthographicSize);
        Assert.Equal(rest, cam.Transform.Position);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void A_two_finger_pan_at_full_size_eases_back_to_rest_and_hands_the_camera_to_its_animation()
    {
        var (world, cam, zoom, anim) = ZoomWorld();
        using var _ = world;
        var rest = cam.Transform.Position;
        var input = world.Input.State;
        float g = 4f * input.PixelsPerCentimetre;
        var middle = new Vector2(640, 360);
        input.TouchDown(1, middle - new Vector2(g / 2f, 0));
        input.TouchDown(2, middle + new Vector2(g / 2f, 0));
        world.Step();
        for (int i = 1; i <= 10; i++) // both fingers slide together: the gap, and so the size, stay
        {
            // After ten frames the fingers have slid 200 by 120 pixels. At size 6 the 1080 pixels
            // of height span 12 units, or 90 pixels a unit, so that is roughly 2.6 units across
            // the view, against the 1 unit asked for below.
            var shift = new Vector2(20f * i, 12f * i);
            input.TouchMove(1, middle + shift - new Vector2(g / 2f, 0));
            input.TouchMove(2, middle + shift + new Vector2(g / 2f, 0));
            world.Step();
        }
        Assert.Equal(6f, cam.OrthographicSize, 1e-4f);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) > 1f, "the pan moved the camera");

        input.TouchUp(1);
        input.TouchUp(2);
        // The size never left 6 in this test, so zooming must wait for the position too; ending on
        // size alone would leave the camera off its rest place.
        world.RunUntil(() => !zoom.zooming, 300, "the camera back at rest after a pan");
        Assert.Equal(rest, cam.Transform.Position);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void Zoom_stands_still_during_a_cinematic()
    {
        var (world, cam, zoom, _) = ZoomWorld();
        using var w = world;
        var rest = cam.Transform.Position;
        // Fired after ZoomWorld's step, so Zoom has already started and has to react to the event
        // itself. The gesture that follows would otherwise zoom in, as the gap grows from 4 to 7
        // cm.
        EventManager.FireCinematicStartEvent(false);
        FingersDown(world, 4f);
        Gap(world, 4f, 7f, 5);
        Assert.Equal(6f, cam.OrthographicSize);
        Assert.Equal(rest, cam.Transform.Position);
        Assert.False(zoom.zooming);
    }

    [Fact]
    public void Followers_keep_their_offsets_and_the_delayed_body_steers_towards_its_target()
    {
        var (world, cam) = World(8f);
        using var _ = world;
        var hero = world.Create("Player", new Vector3(5, 0, 5));
        var follower = world.Create("CamRig", new Vector3(5, 10, -5));
        var follow = follower.AddComponent<CameraFollow>();
        follow.player = hero.Transform;
        // At 1 the follower has to be in place in the very next step, so the value acts as a share
        // of the way covered and not as a time in seconds.
        follow.smoothTime = 1f;
        // Scene objects get their values before they wake: the offset is taken on waking.
        var label = world.Create("Label", new Vector3(5, 3, 5));
        label.SetActive(false);
        var behind = label.AddComponent<followBehind>();
        behind.target = hero.Transform;
        behind.lookAtCamera = true;
        label.SetActive(true);
        var chaser = world.Create("Chaser", Vector3.Zero);
        var body = chaser.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var delay = chaser.AddComponent<FollowDelay>();
        delay.target = world.Create("Goal", new Vector3(10, 0, 0)).Transform;
        delay.speed = 4f;
        delay.weight = 2f;
        delay.rigid = body;
        world.Step();

        Assert.Equal(new Vector3(0, 10, -10), follow.offset);
        Assert.Equal(new Vector3(0, 3, 0), behind.positionOffset);
        hero.Transform.Position = new Vector3(-5, 0, 20);
        // The second of exactly two steps, and the velocity check counts on that. With the goal
        // along +x, d is 1 and not the distance of 10: 0 + (4 − 0) / 2 = 2, then 2 + (4 − 2) / 2 =
        // 3. One more step would give 3.5.
        world.Step();
        Assert.True(Vector3.Distance(new Vector3(-5, 10, 10), follower.Transform.Position) < 1e-3f, $"follower at {follower.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(-5, 3, 20), label.Transform.Position) < 1e-4f);
        var toCamera = Vector3.Normalize(cam.Transform.Position - label.Transform.Position);
        Assert.True(Vector3.Dot(label.Transform.Forward, toCamera) > 0.999f, "the label faces the camera");
        // Velocity v → v + (d × speed − v) / weight: 2, then 3 along +x.
        Assert.InRange(body.Velocity.X, 2.999f, 3.001f);
    }

    [Fact]
    public void Trigger_volumes_turn_the_camera_for_the_hero_and_shake_it_after_their_delay_for_the_named_object()
    {
        var (world, cam) = World(8f);
        using var _ = world;
        var rotator = cam.GameObject.AddComponent<Animator>();
        rotator.RuntimeAnimatorController = AnimatorController.FromJson("Rot", RotatorController);
        // Makes a 2 unit trigger box. The volumes stand 20 units apart, so an object placed in one
        // cannot touch the next.
        GameObject Volume(string name, Vector3 at)
        {
            var v = world.Create(name, at);
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            return v;
        }
        Volume("TurnLeft", new Vector3(0, 0, 0)).AddComponent<RotateCamLeft>().cameraRotateAnimator = rotator;
        Volume("TurnRight", new Vector3(20, 0, 0)).AddComponent<RotateCamRight>().cameraRotateAnimator = rotator;
        var shake = Volume("Rumble", new Vector3(40, 0, 0)).AddComponent<ShakeCamOnCollision>();
        (shake.otherName, shake.delay, shake.shakeDuration, shake.shakeStrength, shake.vibrato, shake.randomness, shake.fadeOut) = ("Boulder", 0.3f, 0.5f, 20f, 10, 90f, true);
        // Hero and boulder wait 50 units up, clear of the volumes, so that entering one is caused
        // by the moves below and not by the starting layout.
        var hero = world.Create("Player", new Vector3(0, 50, 0));
        hero.AddComponent<SphereCollider>().IsTrigger = true;
        var boulder = world.Create("Boulder", new Vector3(0, 50, 0));
        boulder.AddComponent<SphereCollider>().IsTrigger = true;
        world.Step();
        // Reference for the shake checks. A dot product above 0.99999 means less than about 0.5
        // degrees of turn, and one below 0.9999 means more than about 1.6 degrees, so small
        // rounding counts as neither.
        var still = cam.Transform.Rotation;

        boulder.Transform.Position = Vector3.Zero; // not the hero
        world.RunFor(0.1);
        Assert.False(rotator.IsTriggerSet("trigger_Left"));
        hero.Transform.Position = Vector3.Zero;
        world.RunFor(0.1);
        Assert.True(rotator.IsTriggerSet("trigger_Left"));
        Assert.False(rotator.IsTriggerSet("trigger_Right"));
        hero.Transform.Position = new Vector3(20, 0, 0);
        world.RunFor(0.1);
        Assert.True(rotator.IsTriggerSet("trigger_Right"));

        hero.Transform.Position = new Vector3(40, 0, 0); // the hero is not the named object
        // A shake wrongly set off by the hero would run from 0.3 to 0.8 s, so 0.5 s looks right
        // into the middle of it.
        world.RunFor(0.5);
        Assert.True(Quaternion.Dot(still, cam.Transform.Rotation) > 0.99999f);
        boulder.Transform.Position = new Vector3(40, 0, 0);
        // Counted from the boulder's entry, the checks fall at 0.2 s, before the delay of 0.3 s,
        // at 0.45 s, inside the 0.5 s shake, and at 1.05 s, after its end at 0.8 s.
        world.RunFor(0.2);
        Assert.True(Quaternion.Dot(still, cam.Transform.Rotation) > 0.99999f, "not before the delay");
        world.RunFor(0.25);
        Assert.True(Quaternion.Dot(still, cam.Transform.Rotation) < 0.9999f, "shaking");
        world.RunFor(0.6);
        Assert.True(Quaternion.Dot(still, cam.Transform.Rotation) > 0.99999f, "settled where it was");

        // The shake runs on real time: a paused game's camera still shakes and settles.
        Time.TimeScale = 0f;
        // Called directly, the shake has no delay: 0.2 s is halfway through its 0.4 s, and 0.6 s
        // is past its end.
        CameraShake.ShakeCam(0.4f, 20f, 10, 90f, true);
        world.RunFor(0.2);
        Assert.True(Quaternion.Dot(still, cam.Transform.Rotation) < 0.9999f, "shaking while paused");
        world.RunFor(0.4);
        Assert.True(Quaternion.Dot(still, cam.Transform.Rotation) > 0.99999f);
    }
}
