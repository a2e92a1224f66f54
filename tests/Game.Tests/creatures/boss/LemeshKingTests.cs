/*
 * Plays the boss hand through built worlds: a test lays out a board and one or two hands, makes
 * player moves, and compares the hand's answers, its target and its push with worked-out values.
 * Time passes only through the world's run and step calls, so a check right after a move sees the
 * hand before its push. The chosen start tiles sit in static state on BossController and the
 * events on the static EventManager, so two hands influence each other there. Handlers are added
 * after the world is built and count only what follows.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.boss.BossFixture;

namespace Shiftwood.Game.Tests.creatures.boss;

public sealed class LemeshKingTests
{
    /// <summary>
    /// Counts over the whole log since the world was built, so a decision made before the first
    /// player move would show up in the total.
    /// </summary>
    private static int Decisions(TestWorld world) => world.Runtime.LogBuffer.Entries.Count(e => e.Message == "BOSS DECISION");

    /// <summary>
    /// The cycle ends in show, warn and push. A length of 4 puts one idle move in front of them, 2
    /// leaves out the show, and 1 and -1 both push at every move, while 0 never acts. A delay of 2
    /// is used up first, which gives the two leading dashes, and only then does the cycle begin.
    /// </summary>
    [Theory]
    // cycle length, decisions sat out, what each of the player's moves led to
    [InlineData(3, 0, "show warn push show warn push")]
    [InlineData(3, 2, "- - show warn push")]
    [InlineData(2, 0, "warn push warn push")]
    [InlineData(4, 0, "- show warn push - show")]
    [InlineData(1, 0, "push push push")]
    [InlineData(-1, 0, "push push")]
    [InlineData(0, 0, "- - - -")]
    public void Each_player_move_is_one_step_of_the_hands_cycle_and_its_own_push_is_not_counted(int cycle, int delay, string expected)
    {
        using var world = Build(3, 3, s => AddHand(s, "Ruka", k => { k.moveDecideDelay = cycle; k.delay = delay; }));
        world.RunFor(0.5);

        var seen = new List<string>();
        // The number of words sets the number of player moves, so a row is lengthened by adding
        // words to its expected string.
        foreach (var _ in expected.Split(' '))
        {
            seen.Add(world.PlayerMove()); // refused, and failing here, if the hero's staff stayed down
            Assert.False(world.Hero().noStap, "the hero has her staff back once the hand has decided");
        }

        Assert.Equal(expected, string.Join(" ", seen));
        // For "- - show warn push" that is 5 player moves and 1 push, so 6 decisions. The push is
        // decided on as well, yet it does not advance the cycle.
        int pushes = seen.Count(s => s == "push");
        // One decision for every move on the board, the player's and the hand's own.
        Assert.Equal(seen.Count + pushes, Decisions(world));
    }

    /// <summary>
    /// Forbidding one end of a three-tile line leaves the other end as the start, which makes the
    /// choice predictable. Tiles lie 10 units apart towards negative X and Z, so the line runs from
    /// 0 to -20: the hand stands at 5.2 beyond the first tile or at -25.2 beyond the third, turned
    /// to face along the line.
    /// </summary>
    [Theory]
    // line cells, the designers' forbidden start, the direction left, the start tile, hand (x, z) and yaw, particles (x, z) and their Euler angles
    [InlineData("row", 3, 1, 0, "T11", 5.2f, 0f, 180f, 5.0f, 0f, 0f)]
    [InlineData("row", 1, 1, 1, "T31", -25.2f, 0f, 0f, -25.0f, 0f, 180f)]
    [InlineData("column", 1, 3, 2, "T11", 0f, 5.2f, 90f, 0f, 5.0f, 270f)]
    [InlineData("column", 1, 1, 3, "T13", 0f, -25.2f, 270f, 0f, -25.0f, 90f)]
    public void The_hand_rises_at_the_lines_end_and_pushes_the_whole_line_as_a_swipe_would(
        string shape, int fx, int fy, int direction, string startTile, float hx, float hz, float yaw, float px, float pz, float pYaw)
    {
        bool row = shape == "row";
        var cells = row ? new[] { (1, 1), (2, 1), (3, 1) } : new[] { (1, 1), (1, 2), (1, 3) };
        // Filled in by the build callback, so it may be read only after Build has returned.
        HandRig rig = null!;
        using var world = Build(cells, s =>
        {
            s.CreateGameObject("LemeshBoss").AddComponent<BossController>().forbiddenPositionsToAdd = [new Vector2(fx, fy)];
            rig = AddHand(s, "Ruka");
            // Starts at a rate that is neither the 10 expected at the show nor the 0 expected
            // after the push, so both later checks prove that the hand changed it.
            rig.Particles.Emission.RateOverTime = 3f;
        });
        world.RunFor(0.5);
        var king = rig.King;
        Assert.Equal(direction, king.bossMoveDirection);
        // Read before anything slides. A tile keeps its name but changes its coordinates, so
        // looking the name up after the moves would give another cell than the one the hand chose.
        var chosen = world.TileAt(startTile).coordinates;
        Assert.Equal(chosen, king.nextMoveCoordinates);
        Assert.Equal(3, king.nextNumberOfTiles);

        // The player slides the middle tile of the very line the hand has chosen, so the tiles
        // change places between the choice and the push.
        string playerTile = row ? "T21" : "T12";
        var playerFlag = row ? SwipeDirection.UpperRight : SwipeDirection.UpperLeft;
        Assert.Equal("show", world.PlayerMove(playerTile, playerFlag));
        AssertNear(new Vector3(hx, 0f, hz), rig.Hand.Transform.Position);
        AssertSameRotation(new Vector3(0f, yaw, 0f), rig.Hand.Transform.EulerAngles);
        AssertNear(new Vector3(px, 0.3f, pz), rig.Particles.Transform.Position);
        AssertSameRotation(new Vector3(-90f, pYaw, 90f), rig.Particles.Transform.EulerAngles);
        Assert.Equal(10f, rig.Particles.Emission.RateOverTime);
        Assert.True(rig.Animator.Took("trigger_popUp"));

        Assert.Equal("warn", world.PlayerMove(playerTile, playerFlag));
        Assert.True(rig.Animator.Took("trigger_stage2"));

        // Created after the show and warn moves, so its first entry is the player's third slide
        // and its second is the hand's push.
        var recorder = new MoveRecorder();
        var cinematics = new List<string>();
        EventManager.CinematicStartEvent += l => cinematics.Add("start:" + l);
        EventManager.CinematicEndEvent += l => cinematics.Add("end:" + l);
        // No settling time, because the expected result has to be worked out after the player's
        // slide but before the hand's push rearranges the same line.
        world.PlayerMove(playerTile, playerFlag, settle: 0);
        // The push moves whatever line now runs through the start coordinates.
        var expected = ExpectedPush(world, row ? 3 : 1, row ? 1 : 3, king.nextMoveCoordinates.Cell(), direction);
        world.RunFor(3);

        Assert.Equal(2, recorder.Starts.Count);
        var push = recorder.Starts[1];
        // The event counts directions from 1 and the hand from 0, so the hand's direction 2
        // arrives here as 3.
        Assert.Equal(direction + 1, push.direction);
        // Both name lists are sorted because only the set of pushed tiles matters; where they end
        // up is checked cell by cell next.
        Assert.Equal(expected.Keys.OrderBy(n => n), push.tiles.OrderBy(n => n));
        foreach (var (name, cell) in expected) Assert.Equal(cell, world.Coords(name)[0]);
        // Comparing the complete list also proves that the push opens and closes its cinematic
        // exactly once.
        Assert.Equal(["start:False", "end:False"], cinematics);
        Assert.Equal(0f, rig.Particles.Emission.RateOverTime);
        Assert.True(rig.Animator.Took("trigger_push"));
        Assert.True(world.Get("lemeshKing").GetComponent<Animator>()!.Took("trigger_push"));
        Assert.True(world.Get("Ground").GetComponent<Animator>()!.Took("trigger_swipe"));
        Assert.Equal(1, world.Posts("LemeshHandPullDown"));

        // No other line is left to choose: the hand says so and stands idle. Its own entry is
        // written out and dropped after the push; the designers' entry stays.
        Assert.False(king.HasTarget);
        Assert.True(world.LoggedContaining("no line of two tiles with a free start tile"));
        Assert.True(world.Logged($"({chosen.X}, {chosen.Y})"));
        Assert.Equal([new Vector2(fx, fy)], BossController.forbiddenPosition);
        Assert.Equal("-", world.PlayerMove(playerTile, playerFlag));
    }

    /// <summary>
    /// Two, three and four tiles set 0.4, 0.3 and 0.2 seconds. Five and six set nothing, so those
    /// rows preload bossDelay with 0.25 and 0.35 and expect the same values back.
    /// </summary>
    [Theory]
    // line length, wind-up already on the hand, seconds from the decision to the slide
    [InlineData(2, 0f, 0.4)]
    [InlineData(3, 0f, 0.3)]
    [InlineData(4, 0f, 0.2)]
    [InlineData(5, 0.25f, 0.25)]
    [InlineData(6, 0.35f, 0.35)]
    public void The_wind_up_follows_the_line_length_and_longer_lines_keep_the_last_one(int length, float previous, double windUp)
    {
        var cells = Enumerable.Range(1, length).Select(x => (x, 1)).ToArray();
        HandRig rig = null!;
        // A cycle of 1 makes the first player move lead straight to a push, so one move is enough
        // to measure the wind-up.
        using var world = Build(cells, s => rig = AddHand(s, "Ruka", k => { k.moveDecideDelay = 1; k.bossDelay = previous; }));
        world.RunFor(0.5);
        int? slideFrame = null;
        // The player's own slide raises the same event. Checking bossMove filters it out, and the
        // null-coalescing assignment keeps the first matching frame.
        EventManager.TilesMoveStartEvent += (_, _, _) => { if (Time.FrameCount > 0 && rig.King.bossMove) slideFrame ??= Time.FrameCount; };

        world.PlayerMove("T11", SwipeDirection.UpperRight, settle: 0);
        world.RunUntil(() => slideFrame != null, 120, "the push's slide");
        // The run stopped as the slide began, before the push could bring a decision of its own,
        // so the last entry is the one that started this wind-up.
        int decisionFrame = world.Runtime.LogBuffer.Entries.Last(e => e.Message == "BOSS DECISION").Frame;
        // Frames are turned into seconds with a tolerance of 0.02 either way: four tiles pass
        // between 0.18 and 0.22 seconds.
        Assert.InRange((slideFrame!.Value - decisionFrame) * TestWorld.FrameTime, windUp - 0.02, windUp + 0.02);
        Assert.Equal((float)windUp, rig.King.bossDelay, 3);
    }

    /// <summary>
    /// With soloRuka the staff is back while the pushed line is still sliding. Without it the staff
    /// stays down through the slide and returns only after the push has been decided on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lone_hand_gives_the_staff_back_as_its_line_slides_or_once_the_push_is_decided(bool soloRuka)
    {
        HandRig rig = null!;
        using var world = Build(3, 3, s => rig = AddHand(s, "Ruka", k => { k.moveDecideDelay = 1; k.soloRuka = soloRuka; }));
        world.RunFor(0.5);
        var hero = world.Hero();
        bool pushSlides = false;
        EventManager.TilesMoveStartEvent += (_, _, _) => pushSlides |= rig.King.bossMove;

        world.PlayerMove(settle: 0);
        Assert.True(hero.noStap, "a move takes the staff until the hands have decided");
        world.RunUntil(() => pushSlides, 120, "the push's slide");
        world.Step();
        Assert.True(GameManager.tilesMoving, "the line is still sliding");
        // Has to be read while tilesMoving is still true; two seconds later both cases give false
        // and could not be told apart.
        bool staffDownAsLineSlides = hero.noStap;
        Assert.Equal(!soloRuka, staffDownAsLineSlides);
        world.RunFor(2);
        Assert.False(hero.noStap);
        Assert.Equal("push", world.PlayerMove());
    }

    [Theory]
    // the two hands' cycle lengths, and whether hand B counts every move: in step, one striking at
    // every decision while the other waits its turn, and both striking on the same decision
    [InlineData(3, 3, false)]
    [InlineData(1, 3, false)]
    [InlineData(3, 3, true)]
    public void Two_hands_push_one_at_a_time_and_never_share_a_pending_start_tile_or_take_the_last_one_chosen(int cycleA, int cycleB, bool noDirtyB)
    {
        HandRig a = null!, b = null!;
        using var world = Build(4, 4, s =>
        {
            s.CreateGameObject("LemeshBoss").AddComponent<BossController>();
            a = AddHand(s, "RukaA", k => k.moveDecideDelay = cycleA);
            b = AddHand(s, "RukaB", k => { k.moveDecideDelay = cycleB; k.noDirty = noDirtyB; });
        });
        var recorder = new MoveRecorder();
        // Start events raise the counter and end events lower it, so a value above 1 means that a
        // line began to slide before the previous one had finished.
        int running = 0, overlaps = 0;
        EventManager.TilesMoveStartEvent += (_, _, _) => { if (++running > 1) overlaps++; };
        EventManager.TilesMovedEvent += _ => running--;

        int pushesA = 0, pushesB = 0;
        // Holds the shared last choice as it stood at the end of the previous Watch call, which is
        // the value a new target has to differ from.
        var lastChosen = BossController.forbidden;
        (bool, Vector2) ta = default, tb = default;
        // Compares the targets now with those of the previous call. A target counts as new when
        // its pair of flag and coordinates has changed, and only a new one is held against the
        // last choice.
        void Watch()
        {
            if (a.Animator.Took("trigger_push")) pushesA++;
            if (b.Animator.Took("trigger_push")) pushesB++;
            var na = (a.King.HasTarget, a.King.nextMoveCoordinates);
            var nb = (b.King.HasTarget, b.King.nextMoveCoordinates);
            if (na.HasTarget && na != ta) Assert.NotEqual(lastChosen, na.nextMoveCoordinates);
            // Skipped when hand A also has a new target in this call, since the stored last choice
            // may then be out of date for B. The next check still keeps the two pending tiles
            // apart.
            if (nb.HasTarget && nb != tb && !(na != ta)) Assert.NotEqual(lastChosen, nb.nextMoveCoordinates);
            if (na.HasTarget && nb.HasTarget) Assert.NotEqual(na.nextMoveCoordinates, nb.nextMoveCoordinates);
            // Stored after the checks; storing earlier would compare the new targets with
            // themselves and let everything pass.
            ta = na; tb = nb;
            lastChosen = BossController.forbidden;
        }

        world.RunWatching(0.5, Watch);
        Assert.True(a.King.HasTarget && b.King.HasTarget);
        // Four tiles and two alternating directions over 12 moves give three rounds of T22 right,
        // T33 left, T14 right and T41 left.
        string[] tiles = ["T22", "T33", "T14", "T41"];
        for (int m = 0; m < 12; m++)
        {
            var flag = m % 2 == 0 ? SwipeDirection.UpperRight : SwipeDirection.UpperLeft;
            bool done = false;
            TilesMovedDelegate moved = _ => done = true;
            EventManager.TilesMovedEvent += moved;
            Assert.False(world.Hero().noStap, $"the staff is back before move {m + 1}");
            // Swipes directly instead of through PlayerMove, so that the time after the swipe
            // passes under Watch.
            world.Swipe().OnSwipeSiri(world.Get("Tiles01/" + tiles[m % tiles.Length]), (int)flag);
            world.RunWatching(0.6, Watch);
            Assert.True(done, $"move {m + 1} was refused");
            // Removed before the hands get their 3.5 seconds, because a push raises the same
            // event; the next move adds a fresh handler with its own flag.
            EventManager.TilesMovedEvent -= moved;
            world.RunWatching(3.5, Watch);
        }

        Assert.Equal(0, overlaps);
        Assert.True(pushesA >= 3 && pushesB >= 2, $"both hands push in turn ({pushesA}, {pushesB})");
        // Every slide must be accounted for: with 4 pushes by A and 3 by B the recorder has to
        // hold 19 starts.
        Assert.Equal(12 + pushesA + pushesB, recorder.Starts.Count);
    }

    [Fact]
    public void A_hand_never_takes_another_hands_pending_start_tile_even_after_a_push_dropped_it_from_the_shared_list()
    {
        HandRig a = null!, b = null!;
        using var world = Build(4, 4, s =>
        {
            s.CreateGameObject("LemeshBoss").AddComponent<BossController>();
            a = AddHand(s, "RukaA", k => k.delay = 9);
            b = AddHand(s, "RukaB", k => k.delay = 9);
        });
        // Choosing with B now makes its entry the newest in the shared list, which is the one the
        // release below removes.
        b.King.ChooseNextMove();
        var pending = b.King.nextMoveCoordinates;
        // A push removes the newest entry, whichever hand added it: here hand B's.
        BossController.ReleaseLastForbidden();
        Assert.DoesNotContain(pending, BossController.forbiddenPosition);

        // A single choice could land elsewhere without proving anything, hence 40 of them.
        // Releasing A's entry after each choice keeps the list from filling up and leaving A
        // without a start.
        for (int i = 0; i < 40; i++)
        {
            a.King.ChooseNextMove();
            Assert.True(a.King.HasTarget);
            Assert.NotEqual(pending, a.King.nextMoveCoordinates);
            BossController.ReleaseLastForbidden();
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Different Euler angles can describe one rotation, so the quaternions are compared. The
    /// absolute value is needed because q and -q are the same rotation, and a dot product above
    /// 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    private static void AssertSameRotation(Vector3 expectedEuler, Vector3 actualEuler)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quat.Euler(expectedEuler), Quat.Euler(actualEuler)));
        Assert.True(dot > 0.9999f, $"expected {expectedEuler}, was {actualEuler}");
    }
}
