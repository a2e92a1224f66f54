/*
 * Moves named and tagged bodies in and out of trigger zones and checks what the waypoint does: the
 * events it fires, the hero's stop sound, the stored checkpoint and the delayed end of a
 * cinematic. Listen writes events into _bus as text, so a test can compare their order and
 * arguments in one go. It has to run before the body moves in. The last test covers
 * DisableOnPlayerEnter, a separate trigger that hides itself.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.player;

public sealed class WaypointTests : SaveTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> _bus = new();

    private void Listen()
    {
        EventManager.EnteredWaypointEvent += (name, c) => _bus.Add($"entered {name} {c.Name}");
        EventManager.EnteredWaypointOtherEvent += (name, c) => _bus.Add($"other {name} {c.Name}");
        EventManager.ExitWaypointEvent += name => _bus.Add($"exit {name}");
        EventManager.CinematicEndEvent += letterbox => _bus.Add($"cinematicEnd {letterbox}");
    }

    /// <summary>
    /// The three bodies share the tag "Player", so it is the name that decides. "PlayerShadow"
    /// rules out a match on the start of the name. A null exit means that leaving fires nothing.
    /// </summary>
    [Theory]
    [InlineData("Player", "entered Waypoint3 Player", "exit Waypoint3")]
    [InlineData("Rabbit", "other Waypoint3 Rabbit", null)]
    [InlineData("PlayerShadow", "other Waypoint3 PlayerShadow", null)]
    public void Only_the_hero_fires_the_hero_events(string who, string onEnter, string? onExit)
    {
        using var world = NewWorld();
        Listen();
        Triggers.Zone<Waypoint>(world, "Waypoint3");
        var body = Triggers.Body(world, who, tag: "Player");

        Triggers.MoveIn(world, body);
        Assert.Equal([onEnter], _bus);
        Triggers.MoveOut(world, body);
        Assert.Equal(onExit == null ? [onEnter] : [onEnter, onExit], _bus);
    }

    [Theory]
    [InlineData(false, "Player", false)]
    [InlineData(false, "Frog", false)]
    [InlineData(true, "Player", true)]
    public void A_waypoint_with_its_stop_sound_off_mutes_the_hero_until_anything_leaves(bool stopSound, string who, bool whileInside)
    {
        using var world = NewWorld();
        var waypoint = Triggers.Zone<Waypoint>(world, "Bridge");
        waypoint.stopSound = stopSound;
        var body = Triggers.Body(world, who);
        var other = Triggers.Body(world, "Frog2");

        // With the waypoint's stopSound off, whoever enters sets Player.stopSound to false, the
        // frog included. With it on, the flag stays true.
        Triggers.MoveIn(world, body);
        Assert.Equal(whileInside, Player.stopSound);
        // The first body stays inside while the second comes and goes, so the flag returns to true
        // with someone still in the zone.
        Triggers.MoveIn(world, other);
        Triggers.MoveOut(world, other); // any leaving collider unmutes
        Assert.True(Player.stopSound);
    }

    [Fact]
    public void A_checkpoint_waypoint_stores_its_code_and_the_cinematic_ends_after_its_delay()
    {
        using var world = NewWorld();
        // The slot starts with checkpoint 42, so reading 0 afterwards proves that the waypoint
        // wrote its code.
        Store(Slot(100, Day(1), mid: 42));
        PlayerPrefs.SetInt("LocalSelectedSlot", 100);
        Listen();
        var waypoint = Triggers.Zone<Waypoint>(world, "Checkpoint");
        (waypoint.save, waypoint.saveLevel, waypoint.endCinematic, waypoint.cinematicEndDelay) = (true, 0, true, 0.5f);

        Triggers.MoveIn(world, Triggers.Body(world, "Player"));

        Assert.Equal(0, Saving.GetMidLevelSave()); // 0 clears the checkpoint
        Assert.DoesNotContain("cinematicEnd False", _bus);
        // The delay is 0.5 s, so nothing may have fired at 0.4 s and the event must be there at
        // 0.6 s.
        world.RunFor(0.4);
        Assert.DoesNotContain("cinematicEnd False", _bus);
        world.RunFor(0.2);
        Assert.Equal(["entered Checkpoint Player", "cinematicEnd False"], _bus);
    }

    [Fact]
    public void A_checkpoint_with_no_slot_is_logged_and_the_hero_events_still_fire()
    {
        // No slot is stored, so saving the checkpoint fails. The failure is logged and must not
        // keep the entered event from firing.
        using var world = NewWorld();
        Listen();
        var waypoint = Triggers.Zone<Waypoint>(world, "Checkpoint");
        (waypoint.save, waypoint.saveLevel) = (true, 23);

        Triggers.MoveIn(world, Triggers.Body(world, "Player"));

        Assert.Equal(["entered Checkpoint Player"], _bus);
        Assert.True(world.LoggedContaining("checkpoint 23 of 'Checkpoint' not saved"));
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Untagged", true)]
    public void The_self_hiding_trigger_switches_off_for_the_hero_tag(string tag, bool staysActive)
    {
        using var world = NewWorld();
        var hider = Triggers.Zone<DisableOnPlayerEnter>(world, "Hint");
        // The name is "Anyone" in both cases, so here the tag decides, whereas the waypoint goes
        // by the name.
        Triggers.MoveIn(world, Triggers.Body(world, "Anyone", tag: tag));
        Assert.Equal(staysActive, hider.GameObject.ActiveSelf);
    }
}
