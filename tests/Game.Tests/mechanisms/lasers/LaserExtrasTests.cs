/*
 * Checks the emitter whose beam bends at most once, and the repeating sounds of the laser level.
 * The beam tests place pieces in front of an emitter, step the world and compare the drawn points
 * as text, while the sound test counts posted events against elapsed time.
 */
using static Shiftwood.Game.Tests.mechanisms.lasers.LaserFixture;

namespace Shiftwood.Game.Tests.mechanisms.lasers;

/// <summary>The single-turn emitter and the laser level's sound loops.</summary>
public sealed class LaserExtrasTests
{
    private static LaserController SingleTurn(TestWorld world)
    {
        var go = world.Create("SimpleLaser", new Vector3(0f, 1f, 0f));
        var beam = world.Create("Beam");
        beam.Transform.SetParent(go.Transform, false);
        var emitter = go.AddComponent<LaserController>();
        emitter.laser = beam.AddComponent<LineRenderer>();
        return emitter;
    }

    /// <summary>
    /// Pieces are cubes 2 wide, so one centred at z = 10 stops the beam at its near face, 9. The
    /// turned leg runs level with the centre instead, at z = 10, and a block centred at x = −20
    /// ends it at −19.
    /// </summary>
    [Theory]
    [InlineData("", "0,0 0,100")]
    [InlineData("Wall@0,10", "0,0 0,9")]                           // any other object just ends the beam
    [InlineData("Up@0,10", "0,0 0,9 -100,10")]                     // on along −R from the object's centre
    [InlineData("Up@0,10;BlockLaser@-20,10", "0,0 0,9 -19,10")]    // ... to whatever that ray hits
    [InlineData("Left@0,10;BlockLaser@20,10", "0,0 0,9 100,10")]   // 100 units along +R, through everything
    public void The_single_turn_beam_turns_once_at_Up_or_Left(string pieces, string expected)
    {
        using var world = new TestWorld();
        var emitter = SingleTurn(world);
        // Empty entries are dropped because Piece reads the text after '@' and would throw on one.
        foreach (var p in pieces.Split(';', StringSplitOptions.RemoveEmptyEntries)) Piece(world, p);
        world.Step(2);
        Assert.Equal(expected, Drawn(emitter.laser!));
        Assert.Equal(emitter.laser!.PositionCount, emitter.laserNodes);
    }

    [Fact]
    public void The_single_turn_beam_is_redrawn_every_fifteen_hundredths_of_a_second()
    {
        using var world = new TestWorld();
        var emitter = SingleTurn(world);
        var up = Piece(world, "Up@0,10");
        world.Step();
        Assert.Equal("0,0 0,9 -100,10", Drawn(emitter.laser!));

        // The cube now spans x from 9 to 11 and clears the beam, but only the next timed redraw
        // shows it.
        up.Transform.Position = new Vector3(10f, 1f, 10f);
        world.Step();
        Assert.Equal("0,0 0,9 -100,10", Drawn(emitter.laser!)); // not yet
        world.RunFor(LaserController.Interval);
        Assert.Equal("0,0 0,100", Drawn(emitter.laser!));
    }

    [Fact]
    public void The_level_hums_every_second_and_idles_every_six_for_as_long_as_it_lives()
    {
        using var world = new TestWorld();
        var sounds = world.Create<LaserLevelSounds>("LaserSounds");
        world.RunFor(12.5);
        int Count(string e) => world.Audio.Recorded.Count(p => p.Event == e);
        Assert.Equal(13, Count("LaserStart"));     // at 0, 1, ..., 12 s
        Assert.Equal(3, Count("TileCenterIdle"));  // at 0, 6 and 12 s
        Assert.All(world.Audio.Recorded, p => Assert.Same(sounds.GameObject, p.At));

        // Seven more seconds outlast both periods: the next idle would fall at 18 s, and the run
        // ends at 19.5 s.
        EngineObject.Destroy(sounds.GameObject);
        world.RunFor(7);
        Assert.Equal(13, Count("LaserStart"));
        Assert.Equal(3, Count("TileCenterIdle"));
    }
}
