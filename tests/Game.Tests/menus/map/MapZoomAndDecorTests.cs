/*
 * Checks the map's moving parts by stepping a simulated world: pinch zoom with its spring-back,
 * the elevator, bobbing fragments and clouds that rise inside a trigger volume. The zoom tests
 * share Map(), which builds and opens the map through MapFixture; the others assemble a few
 * objects by hand, using Triggers where a trigger volume is needed. Each test places its objects
 * first, advances frames or physics steps, and only then reads a transform or the camera size.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus.map;

public sealed class MapZoomAndDecorTests : SaveTestBase
{
    /// <summary>The map with the hero off every marker, so only pinches move the camera.</summary>
    private static (TestWorld world, Camera cam, MapCameraZoom zoom) Map()
    {
        var world = MapFixture.World(new MapFixture.Options { HeroOn = null });
        MapFixture.Save(4);
        MapFixture.Open(world);
        var cam = world.MapCamera();
        return (world, cam, cam.GameObject.GetComponent<MapCameraZoom>()!);
    }

    /// <summary>
    /// Sizes start at 20. Closing by 4 cm adds 4 × 2.7 = 10.8, so the peak is 30.8 and the rest
    /// size 30; closing by 2 cm gives 25.4, which is in range and stays. Closing by 20 cm would
    /// reach 74 and is held at 40. Spreading by 3 cm would reach 11.9 and is held at 16.
    /// </summary>
    [Theory]
    // closing fingers widens (2.7 size per cm at 1280 pixels): past maxUnzoom 30 it springs back to 30
    [InlineData(-4f, 30.8f, 30f, true)]
    [InlineData(-20f, 40f, 30f, true)]   // held at maxUnzoom + 10 while pinching
    [InlineData(3f, 16f, 20f, false)]    // spreading closes in, at most 4 past the start, then back to it
    [InlineData(-2f, 25.4f, 25.4f, false)] // within the range it stays
    public void A_pinch_overshoots_within_its_bounds_and_springs_back_in_six_tenths_of_a_second(float cm, float peak, float settled, bool zoomedOut)
    {
        var (world, cam, zoom) = Map();
        // Map() hands the world over to its caller, so this declaration disposes it at the end of
        // the test, also when an assertion fails.
        using var _ = world;
        world.Input.Pinch(cm);
        // The release frame has already started the spring-back: it has not got far yet.
        Assert.InRange(cam.OrthographicSize, Math.Min(peak, settled) - 1f, Math.Max(peak, settled) + 0.05f);
        // A peak that must spring back has already moved a little in the release frame, hence the
        // tolerance of 1; a peak that is also the rest size must match closely.
        Assert.Equal(peak, cam.OrthographicSize, peak == settled ? 0.05f : 1f);
        Assert.False(zoom.pinchActive);
        world.RunFor(0.6);
        Assert.Equal(settled, cam.OrthographicSize, 0.05f);
        // Resting at 30 counts as zoomed out; resting at 20 or 25.4 does not.
        Assert.Equal(zoomedOut, zoom.zoomedOut);
    }

    [Fact]
    public void Pinches_are_ignored_during_a_cinematic_and_with_a_menu_open()
    {
        var (world, cam, _) = Map();
        using var __ = world;
        EventManager.FireCinematicStartEvent(false);
        world.Input.Pinch(-4f);
        // The cinematic ends before the menu opens, so each pinch is blocked by one cause alone.
        EventManager.FireCinematicEndEvent(false);
        GameManager.menuOpen = true;
        world.Input.Pinch(3f);
        world.RunFor(0.7);
        Assert.Equal(MapFixture.StartSize, cam.OrthographicSize, 0.01f);
    }

    [Theory]
    [InlineData("Level03_2", 1.5f)]
    [InlineData("Level04_1", 0f)]
    [InlineData("", 1.5f)] // no level played yet: the lower chapters
    public void The_elevator_waits_at_the_lower_stop_until_chapter_four_and_carries_the_hero(string lastLevel, float offset)
    {
        var world = NewWorld();
        using var _ = world;
        PlayerPrefs.SetString("lastLevelName", lastLevel);
        var lift = Triggers.Zone<MapElevator>(world, "Elevator");
        var hero = Triggers.Body(world, "Player", "Player");
        world.Step();
        Assert.Equal(offset, lift.Transform.LocalPosition.Z, 0.001f);

        // MoveIn puts the hero at the origin, so the lift has to be there too: at Z 1.5 its zone
        // would span 0.5 to 2.5 and only touch the hero's box, which ends at 0.5.
        lift.Transform.Position = Vector3.Zero;
        Triggers.MoveIn(world, hero);
        // Raised to 0.6, the hero's box spans 0.1 to 1.1 and still overlaps the zone, which ends
        // at 1. The lift then takes the hero's height.
        hero.Transform.Position = new Vector3(0, 0.6f, 0);
        world.StepFixed();
        world.StepFixed();
        Assert.Equal(0.6f, lift.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Fragments_bob_about_their_start_height_big_ones_less()
    {
        using var world = new TestWorld();
        var group = world.Create("Fragments");
        var heights = new Dictionary<string, (float start, float min, float max)>();
        for (int i = 0; i < 6; i++)
        {
            var child = world.Create("Fragment" + i, (i * 3f, 5f, 0f));
            if (i % 2 == 0) child.Tag = MapFragments.BigTag;
            child.Transform.SetParent(group.Transform, true);
        }
        // Added after the six children, so that they are all present when the component starts.
        group.AddComponent<MapFragments>();
        world.Step();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            world.Step();
            foreach (Transform t in Enumerable.Range(0, 6).Select(i => group.Transform.GetChild(i)))
            {
                float y = t.LocalPosition.Y;
                // The first sighting of a fragment sets both extremes to its current height; later
                // frames only widen them.
                heights[t.GameObject.Name] = heights.TryGetValue(t.GameObject.Name, out var h) ? (5f, Math.Min(h.min, y), Math.Max(h.max, y)) : (5f, y, y);
            }
        }
        for (int i = 0; i < 6; i++)
        {
            var (start, min, max) = heights["Fragment" + i];
            // Even fragments carry the big tag and must stay within 3 to 7; odd ones may range
            // from 2 to 8.
            float reach = i % 2 == 0 ? 2f : 3f;
            Assert.InRange(min, start - reach - 1e-3f, start + 1e-3f + reach);
            Assert.InRange(max, start - reach - 1e-3f, start + reach + 1e-3f);
            // Each one leaves its start height and comes back to it (it bobs for ever, not once).
            Assert.True(max - min > 0.01f, $"fragment {i} did not move");
            // One extreme has to lie within 0.05 of the start height, so the motion runs to one
            // side of it: a swing of equal size both ways would fail.
            Assert.True(Math.Min(Math.Abs(min - start), Math.Abs(max - start)) < 0.05f, $"fragment {i} did not return to its start height");
        }
    }

    [Fact]
    public void Clouds_beyond_the_seventh_start_sunk_rise_in_the_volume_and_sink_when_they_leave()
    {
        using var world = new TestWorld();
        var clouds = world.Create("Clouds");
        for (int i = 0; i < 9; i++)
        {
            var cloud = world.Create("Cloud" + i, (50f + i * 5f, 4f, 0f));
            cloud.Tag = CloudChecker.CloudTag;
            cloud.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            cloud.Transform.SetParent(clouds.Transform, true);
        }
        var volume = Triggers.Zone<CloudChecker>(world, "CloudVolume");
        // Reaches 10 to each side and 50 up and down, so a cloud sunk to -16 is inside once its X
        // is 0, while the row from X 50 to 90 stays outside.
        volume.GetComponent<BoxCollider>()!.Size = new Vector3(20, 100, 20);
        world.Step();
        var c1 = clouds.Transform.GetChild(1);
        var c8 = clouds.Transform.GetChild(8);
        Assert.Equal(4f, c1.Position.Y);
        // Index 8 is the ninth cloud and starts 20 below its placed height of 4; index 1 is among
        // the first seven and keeps its height.
        Assert.Equal(-16f, c8.Position.Y);

        c8.Position = new Vector3(0, c8.Position.Y, 0);
        world.RunFor(2.5);
        Assert.Equal(4f, c8.Position.Y, 0.01f);

        c8.Position = new Vector3(80, c8.Position.Y, 0);
        world.RunFor(2.5);
        Assert.Equal(CloudChecker.SunkHeight, c8.Position.Y, 0.01f);
        Assert.Equal(4f, c1.Position.Y); // never inside: untouched
    }
}
