using static Shiftwood.Game.Tests.mechanisms.lasers.LaserFixture;

namespace Shiftwood.Game.Tests.mechanisms.lasers;

/// <summary>The emitter's beam as it is traced each physics step and drawn.</summary>
public sealed class LaserTraceTests
{
    // The emitter stands at (0, 1, 0) and shoots along +Z; its right is +X. Pieces are 2 units wide,
    // so a beam meets a face one unit before the piece's centre.
    public static TheoryData<string, string> Paths => new()
    {
        // pieces ("Kind@x,z;..."), drawn points ("x,z ...")
        { "", "0,0 0,100" },                                           // nothing hit: 100 units out
        { "BlockLaser@0,30", "0,0 0,29" },
        { "End@0,30", "0,0 0,29" },
        { "Up@0,10", "0,0 0,9 -100,10" },                              // +F turns to −R
        { "Down@0,10", "0,0 0,9 100,10" },                             // +F turns to +R
        { "Up@0,10;Up@-20,10", "0,0 0,9 -19,10 -20,-90" },             // Up, Up: along −F
        { "Down@0,10;Down@20,10", "0,0 0,9 19,10 20,-90" },            // Down, Down: along −F too
        { "Up@0,10;Down@-20,10", "0,0 0,9 -19,10 -20,110" },           // −R turned by Down: back to +F
        { "Up@0,10;Up@-20,10;Up@-20,-10;Up@20,-10", "0,0 0,9 -19,10 -20,-9 19,-10 20,90" },   // four Ups: full circle
        { "Down@0,10;Down@20,10;Down@20,-10;Down@-20,-10", "0,0 0,9 19,10 20,-9 -19,-10 -20,90" },
        { "Up@0,10;BlockLaser@-20,10;Up@-40,10", "0,0 0,9 -19,10" },  // a blocker after a turn ends the beam
        { "Up@0,10;End@-20,10", "0,0 0,9 -19,10" },
        { "Glass@0,10", "0,0 0,9 0,110" },                             // a plain piece: on along +F from its centre
        { "Up@0,10;Glass@-20,10", "0,0 0,9 -19,10 -20,110" },          // ... even from a sideways leg: it bends onto +F
        { "Up@0,10;Glass@-20,10;Up@-20,30", "0,0 0,9 -19,10 -20,29 -120,30" }, // it flips the orientation: Up turns +F to −R
        { "Glass@0,10;Up@0,30", "0,0 0,9 0,29 0,11 0,-90" },           // after it, Up reads the beam as sideways: back along −F
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_beam_is_drawn_through_its_corners(string pieces, string expected)
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        foreach (var p in pieces.Split(';', StringSplitOptions.RemoveEmptyEntries)) Piece(world, p);
        world.Step(2);

        Assert.Equal(expected, Drawn(emitter.laser!));
        Assert.Equal(emitter.laser!.PositionCount, emitter.laserNodes);
        Assert.Equal(1, emitter.inverse); // every trace leaves the sign where the next one starts
        Assert.All(emitter.laser.Points, p => Assert.Equal(1f, p.Y));
    }

    [Theory]
    [InlineData("BlockLaser@0,13", "0,0 0,12")] // the face at 12.5 rounds to the even 12
    [InlineData("BlockLaser@0,14", "0,0 0,14")] // 13.5 rounds to 14
    [InlineData("Down@0,10;BlockLaser@13,10", "0,0 0,10 12,10")] // a corner on x: 12.5 to 12 (and 9.5 to 10)
    [InlineData("Down@0,10;BlockLaser@14,10", "0,0 0,10 14,10")]
    public void Corners_round_halves_to_the_even_unit(string pieces, string expected)
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        foreach (var p in pieces.Split(';')) Piece(world, p, size: 1f);
        world.Step(2);
        Assert.Equal(expected, Drawn(emitter.laser!));
    }

    [Theory]
    [InlineData("Prism@0.3,10.4", "0,0 0,9.4")]                   // straight in front of the emitter
    [InlineData("Up@0,10;Prism@-20.4,10.3", "0,0 0,9 -19.4,10")]   // after a turn
    public void A_prism_ends_the_beam_at_the_exact_hit_point_at_the_lines_height(string pieces, string expected)
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f), lineLift: 2f);
        foreach (var p in pieces.Split(';')) Piece(world, p);
        world.Step(2);
        var first = Drawn(emitter.laser!);
        Assert.Equal(expected, first);
        var points = emitter.laser!.Points;
        Assert.Equal(3f, points[^1].Y);          // the exact point sits at the line's own height
        Assert.All(points[..^1], p => Assert.Equal(1f, p.Y)); // the other corners at the start's
        world.Step(3);
        Assert.Equal(first, Drawn(emitter.laser!)); // the next traces start from the same state
        Assert.Equal(1, emitter.inverse);
    }

    [Fact]
    public void A_beam_follows_deflectors_that_move_and_a_wall_blocker_lights_its_glow()
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        var up = Piece(world, "Up@0,10");
        var wall = Piece(world, "WallBlocker@-30,10");
        world.Step(2);
        Assert.Equal("0,0 0,9 -29,10", Drawn(emitter.laser!));
        Assert.True(wall.Transform.GetChild(0).GameObject.ActiveSelf);

        up.Transform.Position = new Vector3(5f, 1f, 10f); // off the beam's line
        world.Step(2);
        Assert.Equal("0,0 0,100", Drawn(emitter.laser!));
    }

    [Fact]
    public void Deflectors_in_a_closed_loop_cut_the_trace_and_say_so_once()
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        // +F → −R → −F → +R, and from the last one +F past the emitter into the first again.
        foreach (var p in new[] { "Up@0,10", "Up@-20,10", "Up@-20,-10", "Up@0,-10" }) Piece(world, p);
        world.Step(10);

        Assert.Equal(2 + LaserController2.MaxBounces, emitter.laser!.PositionCount);
        Assert.Equal(1, emitter.inverse);
        Assert.Equal(1, world.LogLines.Count(l => l.Message.Contains("closed loop")));
    }

    [Fact]
    public void A_steady_trace_allocates_nothing()
    {
        using var world = new TestWorld();
        var emitter = Emitter(world, new Vector3(0f, 1f, 0f));
        foreach (var p in new[] { "Up@0,10", "Up@-20,10", "Up@-20,-10", "Up@20,-10", "End@20,30" }) Piece(world, p);
        world.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(300);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("0,0 0,9 -19,10 -20,-9 19,-10 20,29", Drawn(emitter.laser!));
        Assert.True(spent < 300 * 64, $"{spent} bytes over 300 frames");
    }
}
