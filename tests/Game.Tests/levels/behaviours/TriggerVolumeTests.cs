/*
 * Checks trigger volumes by walking named or tagged colliders into them and running simulated time
 * past their delays. For the shared theory, Build puts one component on the volume and returns a
 * Case saying who sets it off, who must not, how long it waits and how to see that it acted; the
 * test then plays the same walk for each kind. The other tests set up their own volume for
 * behaviour particular to one component, such as order, destruction, parenting, facing and fading.
 * Build runs before the walkers exist, so probes that need the boulder look it up when called.
 */
using static Shiftwood.Game.Tests.levels.behaviours.Volumes;

namespace Shiftwood.Game.Tests.levels.behaviours;

/// <summary>Volumes that do one thing when the right collider walks into them.</summary>
public sealed class TriggerVolumeTests
{
    /// <summary>
    /// One volume under test: who sets it off (by name, or by tag where <see cref="Tag"/> is given),
    /// a look-alike that must not, the wait before it acts, and how to see that it acted.
    /// </summary>
    private sealed record Case(string Who, string WhoTag, string Stranger, string StrangerTag, float Wait, Func<bool> Acted);

    /// <summary>
    /// Adds the component and its targets but no walkers. Strangers mostly carry the tag "Player"
    /// to show that the name decides; HouseBackTrigger turns that round.
    /// </summary>
    private static Case Build(TestWorld world, GameObject volume, string kind)
    {
        switch (kind)
        {
            case nameof(EnableByCollision):
            {
                var target = world.Create("Bridge");
                target.SetActive(false);
                var c = volume.AddComponent<EnableByCollision>();
                (c.otherName, c.objectToEnable, c.delay) = ("Boulder", target, 0.5f);
                return new("Boulder", "Untagged", "Stranger", "Player", 0.5f, () => target.ActiveSelf);
            }
            case nameof(EnableMultipleObjects):
            {
                var crowd = new[] { world.Create("A"), world.Create("B"), world.Create("C") };
                foreach (var go in crowd) go.SetActive(false);
                var c = volume.AddComponent<EnableMultipleObjects>();
                (c.otherName, c.objectsToEnable, c.delay) = ("Boulder", crowd, 0f);
                return new("Boulder", "Untagged", "Stranger", "Player", 0f, () => crowd.All(g => g.ActiveSelf));
            }
            case nameof(DisableByCollision):
            {
                // No other target is given, so the volume has to switch itself off, and the probe
                // watches the volume.
                var c = volume.AddComponent<DisableByCollision>();
                (c.otherName, c.delay) = ("Boulder", 0.5f);
                return new("Boulder", "Untagged", "Stranger", "Player", 0.5f, () => !volume.ActiveSelf);
            }
            case nameof(TriggerAnimationOnCollision):
            {
                var door = Animated(world.Create("Door"), "trigger_open");
                var c = volume.AddComponent<TriggerAnimationOnCollision>();
                (c.animator, c.triggerName, c.otherColliderName, c.delay) = (door, "trigger_open", "Boulder", 0.5f);
                return new("Boulder", "Untagged", "Stranger", "Player", 0.5f, () => door.IsTriggerSet("trigger_open"));
            }
            case nameof(LookAtOnCollision):
            {
                // The boulder is fetched inside the probe because its walker is created only after
                // Build returns.
                var c = volume.AddComponent<LookAtOnCollision>();
                (c.otherName, c.lookAtTarget, c.delay) = ("Boulder", world.Create("Mark", new Vector3(20, 0, 0)).Transform, 0.5f);
                // The walker starts facing +z; facing the mark means facing +x.
                return new("Boulder", "Untagged", "Stranger", "Player", 0.5f,
                    () => Vector3.Dot(world.Get("Boulder").Transform.Forward, Vector3.UnitX) > 0.999f);
            }
            case nameof(ParentObjectOnCollision):
            {
                var raft = world.Create("Raft", new Vector3(5, 0, 5));
                var c = volume.AddComponent<ParentObjectOnCollision>();
                (c.otherName, c.parent, c.delay) = ("Boulder", raft.Transform, 0.5f);
                return new("Boulder", "Untagged", "Stranger", "Player", 0.5f, () => world.Get("Boulder").Transform.Parent == raft.Transform);
            }
            case nameof(TurnOfLight):
            {
                // The probe wants exactly 0, so the dimming has to land on it and not merely come
                // close.
                var lamp = world.Create("Lamp").AddComponent<Light>();
                lamp.Intensity = 2f;
                var c = volume.AddComponent<TurnOfLight>();
                (c.light, c.otherName, c.duration) = (lamp, "Boulder", 0.5f);
                // Dimming over the duration: dark only once it is over.
                return new("Boulder", "Untagged", "Stranger", "Player", 0.5f, () => lamp.Intensity == 0f);
            }
            case nameof(DisableAudioPermanent):
            {
                // The component is given no reference, so the case depends on this object's name;
                // success shows as the name no longer being found.
                world.Create("AudioPersistent");
                volume.AddComponent<DisableAudioPermanent>();
                return new("Player", "Untagged", "Dino", "Player", 0f, () => world.Find("AudioPersistent") == null);
            }
            case nameof(RockFallTrigger):
            {
                var rocks = Animated(world.Create("Rocks"), "trigger_fall");
                volume.AddComponent<RockFallTrigger>().rockAnimator = rocks;
                // Both effects are needed, the animator trigger and the recorded sound. The event
                // name has to match as spelled here.
                return new("Player", "Untagged", "Dino", "Player", 0f,
                    () => rocks.IsTriggerSet("trigger_fall") && world.Audio.Recorded.Any(p => p.Event == "BridgeColapse"));
            }
            case nameof(HouseBackTrigger):
            {
                var mother = Animated(world.Create("Mother"), "trigger_wave");
                volume.AddComponent<HouseBackTrigger>().motherAnimator = mother;
                // By tag here: a collider merely named "Player" is not the hero.
                return new("Hero", "Player", "Player", "Untagged", 0f, () => mother.IsTriggerSet("trigger_wave"));
            }
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData(nameof(EnableByCollision))]
    [InlineData(nameof(EnableMultipleObjects))]
    [InlineData(nameof(DisableByCollision))]
    [InlineData(nameof(TriggerAnimationOnCollision))]
    [InlineData(nameof(LookAtOnCollision))]
    [InlineData(nameof(ParentObjectOnCollision))]
    [InlineData(nameof(TurnOfLight))]
    [InlineData(nameof(DisableAudioPermanent))]
    [InlineData(nameof(RockFallTrigger))]
    [InlineData(nameof(HouseBackTrigger))]
    public void A_volume_ignores_look_alikes_and_acts_for_its_collider_once_its_wait_is_over(string kind)
    {
        using var world = new TestWorld();
        var volume = Volume(world);
        var c = Build(world, volume, kind);
        var stranger = Walker(world, c.Stranger, c.StrangerTag);
        var who = Walker(world, c.Who, c.WhoTag);
        world.Step();

        world.WalkInto(stranger, volume);
        // The stranger gets the full wait plus half a second, so a late reaction would show too.
        // It leaves before the right collider comes in, so the two visits cannot be confused.
        world.RunFor(c.Wait + 0.5);
        Assert.False(c.Acted(), $"{kind} answered '{c.Stranger}'");
        world.WalkAway(stranger);

        world.WalkInto(who, volume);
        // With a wait of 0 the volume may act on entry, so there is no early moment to check. With
        // 0.5 s the checks come at about 0.35 s and 0.85 s.
        if (c.Wait > 0f)
        {
            world.RunFor(c.Wait - 0.15);
            Assert.False(c.Acted(), $"{kind} acted before its wait was over");
        }
        world.RunFor(0.5);
        Assert.True(c.Acted(), $"{kind} did not act for '{c.Who}'");
    }

    [Theory]
    [InlineData("Boulder", "Stranger", false)] // the stranger replaced the boulder before the wait ran out
    [InlineData("Stranger", "Boulder", true)]  // the first wait already finds the boulder
    public void Enable_by_collision_looks_at_whoever_entered_last_when_its_wait_runs_out(string first, string second, bool enabled)
    {
        using var world = new TestWorld();
        var volume = Volume(world);
        var bridge = world.Create("Bridge");
        bridge.SetActive(false);
        var c = volume.AddComponent<EnableByCollision>();
        (c.otherName, c.objectToEnable, c.delay) = ("Boulder", bridge, 0.5f);
        var a = Walker(world, first);
        var b = Walker(world, second);
        world.Step();

        world.WalkInto(a, volume);
        // The entries come at about 0 s and 0.2 s, so the waits end at 0.5 s and 0.7 s, and the
        // checks fall at 0.55 s and 1.05 s. Boulder then stranger: both waits find the stranger,
        // so the bridge stays off. Stranger then boulder: the first wait finds the boulder, so the
        // bridge is on at the first check.
        world.RunFor(0.2);
        world.WalkInto(b, volume);
        world.RunFor(0.35); // the first wait is over, the second not yet
        Assert.Equal(enabled, bridge.ActiveSelf);
        world.RunFor(0.5);
        Assert.Equal(enabled, bridge.ActiveSelf);
    }

    /// <summary>Notes the frame in which its object is switched on.</summary>
    private sealed class OnFrame : Behaviour
    {
        /// <summary>
        /// -1 stands for an object that has not been switched on; the test takes 0 or more as proof
        /// that the guest came.
        /// </summary>
        public long frame = -1;
        protected override void OnEnable() => frame = Runtime.Current!.FrameCount;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Enable_multiple_objects_switches_them_on_in_order_each_at_most_its_delay_after_the_last(float delay)
    {
        using var world = new TestWorld();
        var volume = Volume(world);
        var crowd = Enumerable.Range(0, 5).Select(i =>
        {
            var go = world.Create("Guest" + i);
            // Switched off before OnFrame is added, so that adding it does not count as being
            // enabled.
            go.SetActive(false);
            go.AddComponent<OnFrame>();
            return go;
        }).ToArray();
        var c = volume.AddComponent<EnableMultipleObjects>();
        // A hole in the list (a guest deleted from the scene) is stepped over.
        (c.otherName, c.objectsToEnable, c.delay) = ("Boulder", crowd.Select((g, i) => i == 3 ? null : g).ToArray(), delay);
        var boulder = Walker(world, "Boulder");
        world.Step();

        world.WalkInto(boulder, volume);
        // Read straight after the walk as the frame of entry. The first guest has to come in that
        // same frame, with no wait before it.
        long entered = world.Runtime.FrameCount;
        world.RunFor(5 * delay + 0.2);
        // The fourth guest was replaced by null in the component's list, so it is left out here
        // and must still be off at the end.
        long[] frames = crowd.Where((_, i) => i != 3).Select(g => g.GetComponent<OnFrame>()!.frame).ToArray();
        Assert.All(frames, f => Assert.True(f >= 0, "every guest came"));
        Assert.Equal(entered, frames[0]);
        // The delay in frames at 60 per second, plus one to spare: 31 for 0.5 s and 1 for 0. The
        // range below allows gaps of up to 62 or 2 frames, and its lower bound of 0 keeps the
        // guests in list order.
        int most = (int)Math.Ceiling(delay * 60) + 1;
        long previous = entered;
        foreach (var f in frames)
        {
            Assert.InRange(f - previous, 0, 2 * most); // the hole adds one more wait
            previous = f;
        }
        Assert.False(crowd[3].ActiveSelf);
        // Without a delay, the last of the four guests may come at most four frames after the
        // entry.
        if (delay == 0f) Assert.True(frames[^1] - entered <= frames.Length, $"frames {string.Join(",", frames)}");
        else Assert.True(frames[^1] > entered, "a delay spreads them out");
    }

    [Theory]
    [InlineData(true, true, false, "off", "on")]
    [InlineData(true, false, true, "gone", "-")]
    [InlineData(false, true, false, "on", "off")]
    [InlineData(false, true, true, "on", "gone")]
    [InlineData(false, false, true, "on", "-")] // no target at all: nothing is touched
    public void Disable_by_collision_switches_off_or_destroys_its_own_object_or_the_other(bool disableThisObject, bool withOther, bool destroy, string self, string other)
    {
        using var world = new TestWorld();
        var volume = Volume(world);
        var gate = withOther ? world.Create("Gate") : null;
        var c = volume.AddComponent<DisableByCollision>();
        (c.otherName, c.disableThisObject, c.objectToDisabele, c.delay, c.destroy) = ("Boulder", disableThisObject, gate, 0.2f, destroy);
        var boulder = Walker(world, "Boulder");
        world.Step();

        world.WalkInto(boulder, volume);
        world.RunFor(0.4);
        // The order of the questions matters: "is null" finds a link that was never set, while "==
        // null" also holds for a destroyed object, so asking the second first would report both as
        // gone.
        static string State(GameObject? go) => go is null ? "-" : go == null ? "gone" : go.ActiveSelf ? "on" : "off";
        // Comparing the pair also shows what must stay: with disableThisObject on and a gate
        // given, the volume goes off and the gate stays on.
        Assert.Equal((self, other), (State(volume), State(gate)));
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_parented_by_a_volume_keeps_her_agent_off_and_is_logged_by_name(bool resetPos)
    {
        using var world = new TestWorld();
        // Volume and lift stand apart, so her position tells which rule applied: (4, 0, 4) if
        // parenting keeps her place in the world, the origin if resetPos is set.
        var volume = Volume(world, at: new Vector3(4, 0, 4));
        var lift = world.Create("Lift", new Vector3(10, 2, 10));
        var c = volume.AddComponent<ParentObjectOnCollision>();
        (c.otherName, c.parent, c.delay, c.resetPos) = ("Player", lift.Transform, 0.3f, resetPos);
        var hero = Walker(world, "Player");
        var player = hero.AddComponent<Player>();
        world.Step();

        world.WalkInto(hero, volume);
        Assert.True(world.Logged("Player"), "the entry is logged at once");
        Assert.Null(hero.Transform.Parent);
        world.RunFor(0.4);
        Assert.Same(lift.Transform, hero.Transform.Parent);
        Assert.True(player.agentOverride);
        // The reset goes to the world origin, not to the lift at (10, 2, 10).
        Assert.Equal(resetPos ? Vector3.Zero : new Vector3(4, 0, 4), hero.Transform.Position);
        // Moving the lift by 1 along x must carry her by the same amount in both cases, which
        // shows that she hangs on it and that nothing pulls her back.
        lift.Transform.Position += new Vector3(1, 0, 0);
        Assert.Equal(resetPos ? new Vector3(1, 0, 0) : new Vector3(5, 0, 4), hero.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animation_volume_can_turn_the_hero_upright_towards_its_target(bool lookAt)
    {
        using var world = new TestWorld();
        var volume = Volume(world);
        var door = Animated(world.Create("Door"), "trigger_open");
        // She stands on a raised tile: facing the point at height 0 must not tip her forwards.
        var hero = world.Create("Player", new Vector3(0, 3, 20));
        // The well lies 10 away along -x and 4 higher, so a direct look would tilt her up by about
        // 22 degrees; only the level direction may be used. The boulder sets the volume off while
        // she stands elsewhere.
        var c = volume.AddComponent<TriggerAnimationOnCollision>();
        (c.animator, c.triggerName, c.otherColliderName, c.lookAt, c.lookAtTarget, c.delay) =
            (door, "trigger_open", "Boulder", lookAt, world.Create("Well", new Vector3(-10, 7, 20)).Transform, 0.2f);
        var boulder = Walker(world, "Boulder");
        world.Step();

        world.WalkInto(boulder, volume);
        world.RunFor(0.5);
        Assert.True(door.IsTriggerSet("trigger_open"));
        var facing = lookAt ? -Vector3.UnitX : Vector3.UnitZ;
        Assert.True(Vector3.Dot(hero.Transform.Forward, facing) > 0.999f, $"she faces {hero.Transform.Forward}");
        Assert.True(Vector3.Dot(hero.Transform.Up, Vector3.UnitY) > 0.999f, "upright");
        Assert.True(Vector3.Dot(boulder.Transform.Forward, Vector3.UnitZ) > 0.999f, "only the hero turns");
    }

    /// <summary>
    /// Builds scene A from files given as text. B is in the build list too, so a load would have
    /// somewhere to go, and staying in A with none pending means something.
    /// </summary>
    private static TestWorld FadeWorld() => TestWorld.FromFiles("A",
        ("build.json", """{ "scenes": ["A", "B"] }"""),
        ("scenes/A.json", """
            { "objects": [
              { "name": "UIcam", "components": [{ "Camera": { "IsUiCamera": true, "Depth": 10, "ClearFlags": "DepthOnly" } }] },
              { "prefab": "FadeCanvas" } ] }
            """),
        ("scenes/B.json", """{ "objects": [{ "name": "InB" }] }"""));

    [Fact]
    public void A_fade_volume_darkens_the_screen_at_its_speed_even_over_the_scene_fade_in_and_loads_nothing()
    {
        using var world = FadeWorld();
        var volume = Volume(world);
        var c = volume.AddComponent<FadeOutOnCollision>();
        (c.otherName, c.delay, c.fadeSpeed) = ("Player", 0.2f, 0.5f);
        var hero = Walker(world, "Player");
        var overlay = world.Get("FadeCanvas/FadeOverlay").GetComponent<Image>()!;
        world.Step();

        world.WalkInto(hero, volume); // the scene's 1.5 s fade-in is still running
        // Counting from entry, the delay ends at 0.2 s and the fade takes 0.5 s, so the overlay is
        // part way at 0.5 s and full by 0.75 s. At 0.15 s it still shows the scene's fade-in.
        world.RunFor(0.15);
        Assert.True(overlay.Alpha < 1f);
        // Kept for the last assertion, which confirms that the fade-in had not finished, so the
        // two fades really did overlap.
        float before = overlay.Alpha;
        world.RunFor(0.35);
        Assert.InRange(overlay.Alpha, 0.05f, 0.95f);
        world.RunFor(0.25);
        Assert.Equal(1f, overlay.Alpha);
        world.RunFor(2.0); // past the moment the fade-in would have hidden its overlay
        Assert.True(overlay.GameObject.ActiveInHierarchy, "the screen stays dark");
        Assert.Equal(1f, overlay.Alpha);
        Assert.Equal("A", world.ActiveScene.Name);
        Assert.False(world.Runtime.SceneManager.IsLoadPending);
        Assert.True(before > 0f);
    }
}
