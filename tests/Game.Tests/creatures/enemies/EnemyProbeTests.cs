/*
 * Checks what an enemy's probe reports about the neighbouring cell and what follows when the hero
 * stands there. The upper probe of an enemy on (1, 1) covers (1, 2), and the tests place tiles,
 * webs, heroes or other enemies on that cell and later move the visitors to Away. Reports change
 * through trigger contacts, so a few world steps must follow each placement before anything is
 * checked. The later tests cover the reaction: the threat, the turn towards the hero and the
 * hero's own channelling.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.enemies.EnemyFixture;

namespace Shiftwood.Game.Tests.creatures.enemies;

public sealed class EnemyProbeTests
{
    /// <summary>
    /// The cells used here lie between 0 and -20 on both axes, so anything moved to this point
    /// leaves the probes' triggers.
    /// </summary>
    private static readonly Vector3 Away = new(500f, 0f, 500f);

    [Theory]
    // what lies on the cell above a vertical enemy at (1, 1), whether that cell has a tile,
    // the report, and the report once the hero or the other enemy has gone again
    [InlineData("tile", true, Tester.Tile, Tester.Tile)]
    [InlineData("web", true, Tester.Web, Tester.Web)]
    [InlineData("nothing", false, Tester.None, Tester.None)]
    [InlineData("hero", true, Tester.Player, Tester.Tile)]
    [InlineData("hero", false, Tester.Player, Tester.None)]   // beside the board: leaving frees no cell
    [InlineData("enemy", true, Tester.Enemy, Tester.Tile)]
    [InlineData("enemy beside", true, Tester.Tile, Tester.Tile)] // only a probe claims a cell, not a body standing on it
    public void The_probe_reports_what_lies_on_its_tile_and_frees_it_only_when_a_tile_is_left(string what, bool tile, Tester report, Tester afterwards)
    {
        var cells = tile ? new[] { (1, 1), (1, 2) } : new[] { (1, 1) };
        using var world = BoardFixture.Build(new BoardLayout { Cells = cells });
        if (what == "web") world.TileAt("T12").mreza = true;
        var rig = AddEnemy(world, 1, 1, vertical: true);
        GameObject? visitor = what switch
        {
            "hero" => AddHero(world, Cell(1, 2)).GameObject,
            "enemy" => AddEnemy(world, 1, 3, vertical: true, number: 2, name: "Other").Root, // its down probe lies on (1, 2)
            "enemy beside" => AddEnemy(world, 1, 2, vertical: false, number: 2, name: "Other").Root,
            _ => null,
        };
        world.Step(3);

        var probe = rig.Up;
        Assert.Equal(report, probe.inTester);
        // A web counts as ground to step on, so test is true together with webTest; for the hero,
        // another enemy or a missing tile it is false.
        Assert.Equal(report is Tester.Tile or Tester.Web, probe.test);
        Assert.Equal(report == Tester.Web, probe.webTest);
        Assert.Equal(what == "hero", probe.playerTest);
        Assert.Equal(report == Tester.Enemy, probe.enemyTest);

        // The tile, web and nothing rows have no visitor that could leave, so they end here.
        if (visitor == null) return;
        visitor.Transform.Position = Away;
        world.Step(3);
        // Leaving brings back what lies underneath: with a tile on (1, 2) the report returns to
        // Tile, and without one it becomes None and test stays false.
        Assert.Equal(afterwards, probe.inTester);
        Assert.Equal(afterwards == Tester.Tile, probe.test);
        Assert.False(probe.playerTest || probe.enemyTest);
    }

    [Fact]
    public void With_two_creatures_probes_on_the_cell_it_is_free_only_once_both_have_left()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = new[] { (1, 1), (1, 2), (1, 3), (2, 2) } });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        // This enemy stands at z -20 and its lower probe is offset by +10, which puts it at z -10,
        // the same place as the first enemy's upper probe.
        var above = AddEnemy(world, 1, 3, vertical: true, number: 2, name: "Above");   // its down probe lies on (1, 2)
        var beside = AddEnemy(world, 2, 2, vertical: false, number: 0, name: "Beside"); // its left probe lies on (1, 2)
        world.Step(3);
        Assert.Equal(Tester.Enemy, rig.Up.inTester);

        // Only one of the two foreign probes goes, so the report must stay Enemy; the cell counts
        // as free after the second has gone as well.
        above.Root.Transform.Position = Away;
        world.Step(3);
        Assert.Equal((Tester.Enemy, false), (rig.Up.inTester, rig.Up.test));

        beside.Root.Transform.Position = Away;
        world.Step(3);
        Assert.Equal((Tester.Tile, true), (rig.Up.inTester, rig.Up.test));
    }

    [Fact]
    public void The_threat_starts_once_per_stay_a_walk_pauses_it_and_only_leaving_rearms_it()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(1, 2) });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        var hero = AddHero(world, Cell(1, 2));
        world.Step(3);

        Assert.True(rig.Animator.GetBool("intimidate"));
        Assert.Equal(1, world.Posts("LemeshFightOpen"));
        Assert.Equal(new Vector3(0, 0, -1), rig.Facing()); // turned to her, on cell y + 1
        Assert.True(rig.Up.intimidate);

        // She starts walking without leaving the cell, which ends the threat and posts a Stop for
        // its sound.
        hero.walking = true;
        world.Step(3);
        Assert.False(rig.Animator.GetBool("intimidate"));
        Assert.Equal(1, world.Posts("LemeshFightOpen", AudioAction.Stop));

        // Standing still again does not bring the threat back: the animator's bool stays false and
        // the count of Play posts remains at one.
        hero.walking = false;
        world.Step(3);
        Assert.False(rig.Animator.GetBool("intimidate"));
        Assert.Equal(1, world.Posts("LemeshFightOpen"));

        // Leaving clears the probe's intimidate flag, and her return then starts a second threat
        // with a second sound.
        hero.Transform.Position = Away;
        world.Step(2);
        Assert.False(rig.Up.intimidate);
        hero.Transform.Position = Cell(1, 2);
        world.Step(3);
        Assert.True(rig.Animator.GetBool("intimidate"));
        Assert.Equal(2, world.Posts("LemeshFightOpen"));
    }

    [Theory]
    [InlineData("idle", 0.0, false)]
    [InlineData("slice", 1.4, false)]
    [InlineData("sliceWeb", 2.5, false)]
    [InlineData("sliceWeb-Tile", 2.0, false)]
    [InlineData("slice", 1.4, true)]    // she left before the cut ended: it does not turn to an empty cell
    public void During_a_cut_the_creature_turns_to_the_hero_only_when_the_cut_is_over(string state, double delay, bool leaves)
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(1, 2) });
        var rig = AddEnemy(world, 1, 1, vertical: true);
        world.Step();
        // The cut is already playing before the hero appears, so her arrival falls within it.
        rig.Animator.Play(state);
        world.Step();
        var hero = AddHero(world, Cell(1, 2));
        var toHero = new Vector3(0, 0, -1);

        world.Step(2);
        Assert.True(rig.Animator.GetBool("intimidate"), "the threat itself starts at once");
        if (delay > 0)
        {
            // The two waits bracket the turn: for a delay of 1.4 s the creature must not face her
            // at 1.25 s but must at 1.55 s. The delay belongs to the state and need not equal its
            // clip, as "slice" lasts 3 s in the controller.
            world.RunFor(delay - 0.15);
            Assert.NotEqual(toHero, rig.Facing());
            if (leaves) hero.Transform.Position = Away;
            world.RunFor(0.3);
        }
        // If she left during the wait, the graphic keeps its initial direction, +Z, because the
        // hero is checked again when the cut is over.
        Assert.Equal(leaves ? new Vector3(0, 0, 1) : toHero, rig.Facing());
    }

    [Fact]
    public void The_hero_next_to_it_channels_her_staff_at_the_creature_until_she_leaves()
    {
        using var world = BoardFixture.Build(new BoardLayout { Cells = BoardFixture.Square(1, 2) });
        AddEnemy(world, 1, 1, vertical: true);
        var go = world.Create("Player", Cell(1, 2));
        go.Tag = "Player";
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.5f;
        var hero = go.AddComponent<Player>();
        world.RunFor(0.8);

        Assert.True(hero.lemeshFight);
        Assert.True(hero.chanellOverride);
        Assert.True(world.Posts("StaffChannel") >= 1);

        go.Transform.Position = Away;
        world.Step(2);
        Assert.False(hero.lemeshFight);
        Assert.False(hero.chanellOverride);
    }
}
